namespace Engine;

/// <summary>One laid-out line: its runs, its width and its top (pixels below the block's top).</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width, float Top);
