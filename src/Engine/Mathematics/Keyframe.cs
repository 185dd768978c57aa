namespace Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with in and out slopes.</summary>
public record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
