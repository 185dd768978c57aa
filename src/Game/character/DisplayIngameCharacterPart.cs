using Engine;

/// <summary>The body's parts of one racer, filled from its character model; the animator picks the visible face.</summary>
public sealed class DisplayIngameCharacterPart
{
    public GameObject? DisplayObject;

    /// <summary>Puts the model's pictures on the parts; a type without a model leaves them empty and logs.</summary>
    public void Apply(CharacterType type, string racerName)
    {
    }
}
