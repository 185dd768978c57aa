using System.Text.Json.Serialization;

/// <summary>One character's presentation: sprites by name and its jump sound.</summary>
public sealed class CharacterModel
{
    // Authored by name ("PinkAlpace") for readability; integers are accepted too.
    [JsonConverter(typeof(JsonStringEnumConverter<CharacterType>))]
    public CharacterType Type;
    public int Index;
    public string Body = "";
    public string Object = "";
    public CharacterFaceModel Face = new();
    public string ProgressIcon = "";
    public string Squat = "";
    public string JumpSE = "";
}
