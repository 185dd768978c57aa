namespace Engine;

/// <summary>A named state of a layer: how long it lasts, whether it loops, and the clip it plays (if any).</summary>
public sealed class AnimatorState
{
    public AnimatorState(string layerName, string name, float length, bool loop, AnimationClipAsset? clip)
    {
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A state length is a finite number of seconds, 0 or more.");
        Name = name;
        Length = length;
        Loop = loop;
        Clip = clip;
        NameHash = AnimationHash.StringToHash(name);
        FullPathHash = AnimationHash.StringToHash(layerName + "." + name);
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public AnimationClipAsset? Clip { get; }
    /// <summary>Playback speed of this state, multiplied with the animator's.</summary>
    public float Speed { get; set; } = 1f;
    public int NameHash { get; }
    public int FullPathHash { get; }
}
