/*
 * Plays clips through voices that the current audio backend creates. Play keeps one main voice,
 * which lives until Stop, the next Play or disabling, while PlayOneShot adds voices to a list that
 * Update clears as they end. Volume, mute, loop and the listener's settings are never pushed when
 * set: Update recomputes them into the held voices, so a change is heard at the next Update.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Plays a clip with volume, mute, loop and priority (0 most important, 256 least). Only the voice of
/// the last Play is controlled by Stop; PlayOneShot voices run to their end.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioVoice? m_voice;
    /// <summary>
    /// The scale is stored beside its voice because Update recomputes the volume; without it a
    /// quiet one-shot would jump to the source's full volume.
    /// </summary>
    private readonly List<(IAudioVoice voice, float scale)> m_oneShots = new();
    private float m_volume = 1f;
    private int m_priority = 128;
    /// <summary>
    /// The listener's pause state at the last Update, so that Pause and Resume are sent only when
    /// it changes.
    /// </summary>
    private bool m_paused;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Music or effects: the listener's volume of that channel scales this source.</summary>
    public AudioChannel Channel { get; set; }

    public float Volume
    {
        get => m_volume;
        set => m_volume = Math.Clamp(value, 0f, 1f);
    }

    public int Priority
    {
        get => m_priority;
        set => m_priority = Math.Clamp(value, 0, 256);
    }

    public bool IsPlaying => m_voice?.IsPlaying == true;

    /// <summary>
    /// The factors multiply: volume 0.5, scale 0.5, listener 0.8 and channel 1 give 0.2. The scale
    /// is not clamped here.
    /// </summary>
    private float EffectiveVolume(float scale = 1f) => Mute ? 0f : m_volume * scale * AudioListener.Volume * AudioListener.GetChannelVolume(Channel);

    protected override void Start()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    public void Play()
    {
        if (Clip is null) return;
        // The earlier voice is released first, so playing again cuts it off instead of overlapping
        // it.
        m_voice?.Dispose();
        m_voice = AudioDevice.Backend.CreateVoice(Clip);
        m_voice.Loop = Loop;
        m_voice.Volume = EffectiveVolume();
        m_voice.Play();
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        var v = AudioDevice.Backend.CreateVoice(clip);
        v.Volume = EffectiveVolume(volumeScale);
        v.Play();
        m_oneShots.Add((v, volumeScale));
    }

    public void Stop()
    {
        m_voice?.Stop();
        m_voice?.Dispose();
        m_voice = null;
    }

    protected override void Update()
    {
        bool pause = AudioListener.Pause;
        if (pause != m_paused)
        {
            m_paused = pause;
            if (pause) { m_voice?.Pause(); foreach (var (v, _) in m_oneShots) v.Pause(); }
            else { m_voice?.Resume(); foreach (var (v, _) in m_oneShots) v.Resume(); }
        }
        if (m_voice is not null)
        {
            m_voice.Volume = EffectiveVolume();
            m_voice.Loop = Loop;
        }
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = m_oneShots.Count - 1; i >= 0; i--)
        {
            var (v, scale) = m_oneShots[i];
            // A paused voice can report that it is not playing, as the silent one does, so while
            // paused nothing is taken as ended.
            if (!v.IsPlaying && !m_paused) { v.Dispose(); m_oneShots.RemoveAt(i); }
            else v.Volume = EffectiveVolume(scale);
        }
    }

    protected override void OnDisable()
    {
        Stop();
        foreach (var (v, _) in m_oneShots) v.Dispose();
        m_oneShots.Clear();
    }

    /// <summary>A short-lived object that plays the clip once and destroys itself when it ends, so sounds overlap.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var go = new GameObject("One shot audio: " + clip.Name);
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Play();
        // Destroy treats a delay of 0 as a request for this frame, so an empty clip still gets a
        // short delay.
        GameObject.Destroy(go, MathF.Max(clip.Length, 0.01f));
        return s;
    }
}
