namespace Engine;

/// <summary>
/// A snapshot of the state a layer is playing. <see cref="NormalizedTime"/> keeps counting past 1:
/// its integer part is the number of completed passes (loops), for looping and one-shot states alike.
/// </summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? m_name;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speedMultiplier)
    {
        m_name = state?.Name;
        NormalizedTime = normalizedTime;
        Length = state?.Length ?? 0f;
        Loop = state?.Loop ?? false;
        FullPathHash = state?.FullPathHash ?? 0;
        ShortNameHash = state?.NameHash ?? 0;
        Speed = state?.Speed ?? 0f;
        SpeedMultiplier = speedMultiplier;
    }

    public float NormalizedTime { get; }
    /// <summary>The state's length in seconds, as authored (not divided by any speed).</summary>
    public float Length { get; }
    public bool Loop { get; }
    public int FullPathHash { get; }
    public int ShortNameHash { get; }
    public float Speed { get; }
    public float SpeedMultiplier { get; }
    public string Name => m_name ?? "";

    public bool IsName(string name) => m_name is not null &&
        (m_name == name || AnimationHash.StringToHash(name) == FullPathHash);
}
