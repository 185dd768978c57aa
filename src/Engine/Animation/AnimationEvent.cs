namespace Engine;

/// <summary>
/// A call placed in a clip at a normalised time (0 = start, 1 = end of the clip). The receiver
/// chooses what to do by <see cref="FunctionName"/>; the parameters are optional payload.
/// </summary>
public sealed record AnimationEvent(float NormalizedTime, string FunctionName, string StringParameter = "",
    float FloatParameter = 0f, int IntParameter = 0);
