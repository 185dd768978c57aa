using Engine;

namespace Orvane;

/// <summary>What the source-creating sequence needs: the clip, loop flag, delay and an optional callback.</summary>
public sealed class AudioInfo
{
    public AudioClip Clip { get; }
    public bool IsLoop { get; }
    public float Delay { get; }
    public Action<AudioSource>? Callback { get; }

    public AudioInfo(AudioClip clip, bool isLoop, float delay, Action<AudioSource>? callback)
    {
        Clip = clip;
        IsLoop = isLoop;
        Delay = delay;
        Callback = callback;
    }
}
