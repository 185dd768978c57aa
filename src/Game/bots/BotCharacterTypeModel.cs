/// <summary>A character type bots may take, with its weight in the draw.</summary>
public sealed class BotCharacterTypeModel
{
    public CharacterType Type;
    public int Weight;

    public BotCharacterTypeModel() { }

    public BotCharacterTypeModel(CharacterType type, int weight)
    {
        Type = type;
        Weight = weight;
    }
}
