using System.Collections;
using Engine;

namespace Orvane;

/// <summary>
/// Plays each clip on its own short-lived child object, so any number overlap. Later overlapping
/// sources get a more important priority (255 minus the number still counted).
/// </summary>
public sealed class AudioPlayer : Behaviour
{
    public const string SOURCE_PREFIX = "Audio: ";
    private float m_volume = 1f;
    private bool m_isMute;
    private int m_amount;

    /// <summary>Volume of sources created from now on.</summary>
    public float Volume
    {
        get => m_volume;
        set => m_volume = value;
    }

    /// <summary>Mutes every current source under the player and those created later.</summary>
    public bool Mute
    {
        get => m_isMute;
        set
        {
            m_isMute = value;
            foreach (var s in GetComponentsInChildren<AudioSource>(includeInactive: true)) s.Mute = value;
        }
    }

    public int Amount => m_amount;

    /// <summary>The channel its sources play on (the music player's are music), so the player's volumes apply.</summary>
    public AudioChannel Channel { get; set; }

    public void Play(AudioClip clip) => Play(clip, false, 0f, null);
    public void Play(AudioClip clip, bool isLoop) => Play(clip, isLoop, 0f, null);
    public void Play(AudioClip clip, bool isLoop, float delay) => Play(clip, isLoop, delay, null);

    public void Play(AudioClip clip, bool isLoop, float delay, Action<AudioSource>? callback) =>
        StartSequence(CreateSource(new AudioInfo(clip, isLoop, delay, callback)));

    /// <summary>Removes every source object; sequences still waiting on a delay start their sound later.</summary>
    public void Stop()
    {
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject.Name != GameObject.Name) GameObject.Destroy(child.GameObject);
    }

    private IEnumerator CreateSource(AudioInfo info)
    {
        if (info.Delay > 0f) yield return Wait.Seconds(info.Delay);
        var go = new GameObject(SOURCE_PREFIX + info.Clip.Name, Transform);
        var source = go.AddComponent<AudioSource>();
        source.Clip = info.Clip;
        source.Loop = info.IsLoop;
        source.Channel = Channel;
        source.Volume = m_volume;
        source.Mute = m_isMute;
        source.Priority = Math.Max(255 - m_amount, 0);
        source.Play();
        try { info.Callback?.Invoke(source); }
        catch (Exception e) { Debug.LogException(e); }
        m_amount++;
        if (!info.IsLoop) GameObject.Destroy(go, info.Clip.Length);
        yield return Wait.Seconds(info.Clip.Length);
        m_amount--;
    }
}
