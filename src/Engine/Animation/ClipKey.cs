namespace Engine;

/// <summary>A value at a time (seconds from the clip's start).</summary>
public readonly record struct ClipKey<T>(float Time, T Value);
