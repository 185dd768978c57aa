using Engine;

/// <summary>The winner figure of the ending stage.</summary>
public readonly record struct DisplayCharacterPart(GameObject DisplayObject, SpriteRenderer Body, SpriteRenderer Face, SpriteRenderer Object);
