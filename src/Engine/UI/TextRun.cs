namespace Engine;

/// <summary>A piece of one line in one colour, at X pixels from the line's start.</summary>
public readonly record struct TextRun(string Text, Color Color, float X);
