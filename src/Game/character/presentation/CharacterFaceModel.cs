/// <summary>The face sprites of one character (sprite names "Sheet/Frame").</summary>
public sealed class CharacterFaceModel
{
    public string Normal = "";
    public string Attack = "";
    public string Dash = "";
    public string Dizzy = "";
    public string Jump = "";
}
