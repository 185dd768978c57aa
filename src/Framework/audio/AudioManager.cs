/*
 * Turns requests for music and sound effects into calls on two AudioPlayer children, which do the
 * actual playing. SingletonAwakened creates both, and play and stop requests made while a player
 * field is null have no audible effect. Requests by path load the clip through Resources and then
 * join the clip overloads, where null clips are dropped. New music replaces what is playing, while
 * effects may overlap.
 */
using Engine;

namespace Orvane;

/// <summary>
/// Music and sound effects: one player for each. Music by path is not restarted when the same path
/// is asked again; sounds never loop. Missing clips are logged (music, and sounds by path in the
/// full form) or ignored; nothing here ever throws at the caller.
/// </summary>
public sealed class AudioManager : ComponentSingleton<AudioManager>
{
    /// <summary>
    /// Last music path asked for, or empty after StopMusic; PlayMusic compares against it to skip
    /// repeated requests.
    /// </summary>
    private string m_musicPath = "";
    private AudioPlayer? m_music;
    private AudioPlayer? m_sound;
    /// <summary>
    /// The mute flags are kept here as well as in the players, so a mute set before the players
    /// exist is applied when CreatePlayer runs.
    /// </summary>
    private bool m_isMusicMute;
    private bool m_isSoundMute;

    public AudioPlayer? MusicPlayer => m_music;
    public AudioPlayer? SoundPlayer => m_sound;

    protected override void SingletonAwakened()
    {
        m_music = CreatePlayer("Music", m_isMusicMute, AudioChannel.Music);
        m_sound = CreatePlayer("Sound", m_isSoundMute, AudioChannel.Effects);
    }

    private AudioPlayer CreatePlayer(string name, bool mute, AudioChannel channel)
    {
        var go = new GameObject(name, Transform);
        var player = go.AddComponent<AudioPlayer>();
        player.Mute = mute;
        player.Channel = channel;
        return player;
    }

    /// <summary>
    /// The player copies its volume into each source as it is created, so a change is heard from
    /// the next clip on.
    /// </summary>
    public float MusicVolume
    {
        set { if (m_music is not null) m_music.Volume = value; }
    }

    public float SoundVolume
    {
        set { if (m_sound is not null) m_sound.Volume = value; }
    }

    public bool IsMusicMute
    {
        get => m_isMusicMute;
        set
        {
            m_isMusicMute = value;
            if (m_music is not null) m_music.Mute = value;
        }
    }

    public bool IsSoundMute
    {
        get => m_isSoundMute;
        set
        {
            m_isSoundMute = value;
            if (m_sound is not null) m_sound.Mute = value;
        }
    }

    public void PlayMusic(string path, bool loop = true, float delay = 0f)
    {
        // Returns before loop and delay are looked at, so changing them for the same path takes a
        // StopMusic first.
        if (path == m_musicPath) return;
        // Remembered even when loading fails, so a missing path is not tried every frame.
        m_musicPath = path;
        var clip = Resources.Load<AudioClip>(path);
        if (clip is null)
        {
            Debug.LogWarning("Can not find the music: " + path);
            return;
        }
        PlayMusic(clip, loop, delay);
    }

    public void PlayMusic(AudioClip? clip, bool loop, float delay)
    {
        if (m_music is null || clip is null) return;
        // AudioPlayer layers clips by itself, so without this stop the old track would sound under
        // the new one.
        m_music.Stop();
        m_music.Play(clip, loop, delay);
    }

    public void StopMusic()
    {
        // Forgetting the path lets the same music be started again.
        m_musicPath = "";
        m_music?.Stop();
    }

    public void PlaySound(AudioClip? clip, bool isLoop, float delay, Action<AudioSource>? callback)
    {
        if (m_sound is null || clip is null) return;
        _ = isLoop; // sounds never loop
        // The callback gets the source just after it starts: with a 0.5 s delay and a 2 s clip it
        // runs at about 0.5 s, and the source is removed at about 2.5 s.
        m_sound.Play(clip, false, delay, callback);
    }

    public void PlaySound(AudioClip? clip, Action<AudioSource>? callback = null) => PlaySound(clip, false, 0f, callback);
    public void PlaySound(AudioClip? clip, float delay, Action<AudioSource>? callback = null) => PlaySound(clip, false, delay, callback);
    public void PlaySound(AudioClip? clip, bool isLoop, Action<AudioSource>? callback = null) => PlaySound(clip, isLoop, 0f, callback);

    public void PlaySound(string path, bool isLoop, float delay, Action<AudioSource>? callback)
    {
        var clip = Resources.Load<AudioClip>(path);
        if (clip is null)
        {
            Debug.LogError("Can not find the sound: " + path);
            return;
        }
        PlaySound(clip, isLoop, delay, callback);
    }

    public void PlaySound(string path, Action<AudioSource>? callback = null) => PlaySound(Resources.Load<AudioClip>(path), false, 0f, callback);
    public void PlaySound(string path, float delay, Action<AudioSource>? callback = null) => PlaySound(Resources.Load<AudioClip>(path), false, delay, callback);
    public void PlaySound(string path, bool isLoop, Action<AudioSource>? callback = null) => PlaySound(Resources.Load<AudioClip>(path), isLoop, 0f, callback);

    public void StopSound() => m_sound?.Stop();

    public void StopAll()
    {
        StopMusic();
        StopSound();
    }

    /// <summary>Forgets both players; later calls do nothing.</summary>
    public void ClearAll()
    {
        // Only the references go: the player objects stay and sources already playing carry on,
        // out of reach of StopAll.
        m_music = null;
        m_sound = null;
    }
}
