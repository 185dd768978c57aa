/*
 * Exercises AudioManager through its sound and music players, with clips made in memory. Every
 * test starts from a reset engine, steps it at 60 frames per second and looks either at the live
 * AudioSource components or at the captured log. Sources started by the manager are caught through
 * its callback or looked up below the player with Sources.
 */
using Engine;
using Orvane;

namespace Framework.Tests.audio;

public sealed class AudioManagerTests : IDisposable
{
    private readonly List<(LogLevel level, string message)> m_log = new();
    private readonly Action<LogLevel, string> m_handler;
    private readonly AudioClip m_clip = AudioClip.FromSamples("Jump", new float[1000], 10000); // 0.1 s

    public AudioManagerTests()
    {
        EngineLoop.Reset();
        // The delegate is kept in a field because Dispose has to remove this same instance from
        // the static event; a new lambda there would not match it.
        m_handler = (l, m) => m_log.Add((l, m));
        Debug.LogReceived += m_handler;
    }

    public void Dispose()
    {
        Debug.LogReceived -= m_handler;
        EngineLoop.Reset();
    }

    private static void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) EngineLoop.Step(1f / 60f);
    }

    /// <summary>
    /// A source whose object is only waiting to be destroyed can still be found below the player,
    /// so it is filtered out along with the destroyed ones.
    /// </summary>
    private static List<AudioSource> Sources(AudioPlayer player) =>
        player.GetComponentsInChildren<AudioSource>().Where(s => !s.GameObject.IsDestroyPending && !s.IsDestroyed).ToList();

    [Fact]
    public void Sounds_started_in_one_frame_all_play_and_later_ones_rank_higher()
    {
        var m = AudioManager.I!;
        var created = new List<AudioSource>();
        m.PlaySound(m_clip, created.Add);
        m.PlaySound(m_clip, created.Add);
        // Priorities count down from 255, and the smaller number is the higher rank, so the later
        // sound outranks the earlier one.
        Assert.Equal(new[] { 255, 254 }, created.Select(s => s.Priority));
        Assert.All(created, s => Assert.True(s.IsPlaying));
        Assert.Equal("Audio: Jump", created[0].GameObject.Name);
        // A sound never loops, whatever the caller asks.
        m.PlaySound(m_clip, true, created.Add);
        Assert.False(created[2].Loop);
        // Ten frames are about 0.17 s, longer than the 0.1 s clip, so the finished sources must be
        // gone by then.
        Frame(10);
        Assert.Empty(Sources(m.SoundPlayer!));
        Assert.Equal(0, m.SoundPlayer!.Amount);
    }

    [Fact]
    public void Muting_sounds_silences_the_playing_ones_and_those_created_later()
    {
        var m = AudioManager.I!;
        var created = new List<AudioSource>();
        for (int i = 0; i < 3; i++) m.PlaySound(m_clip, created.Add);
        m.IsSoundMute = true;
        // This source is created while mute is on, so it shows that the setting also reaches new
        // sources and not just the three already playing.
        m.PlaySound(m_clip, created.Add);
        Assert.All(created, s => Assert.True(s.Mute));
        m.IsSoundMute = false;
        Assert.All(created, s => Assert.False(s.Mute));
    }

    [Fact]
    public void Music_by_the_same_path_plays_once_until_stopped()
    {
        Resources.Register<AudioClip>("Audios/BGM/Home", () => AudioClip.FromSamples("Home", new float[100], 1000));
        var m = AudioManager.I!;
        m.PlayMusic("Audios/BGM/Home", true, 0);
        var first = Sources(m.MusicPlayer!).Single();
        // Asking again for the path that is already playing must keep the same source, so the
        // music does not start over.
        m.PlayMusic("Audios/BGM/Home", true, 0);
        Frame();
        Assert.Same(first, Sources(m.MusicPlayer!).Single());
        Assert.True(first.Loop && first.IsPlaying);
        m.StopMusic();
        m.PlayMusic("Audios/BGM/Home", true, 0);
        Frame();
        var again = Sources(m.MusicPlayer!).Single();
        Assert.NotSame(first, again);
    }

    [Fact]
    public void A_delayed_sound_still_starts_when_its_player_was_stopped_during_the_delay()
    {
        var m = AudioManager.I!;
        AudioSource? played = null;
        m.PlaySound(m_clip, 1f, s => played = s);
        Frame(30);
        m.StopSound();
        // 65 frames are about 1.08 s. The sound starts after its 1 s delay and lasts 0.1 s, so
        // this falls inside the short span in which it is still playing.
        Frame(35);
        Assert.NotNull(played);
        Assert.True(played!.IsPlaying);
    }

    [Fact]
    public void Missing_clips_are_reported_as_the_messages_say_and_nothing_plays()
    {
        var m = AudioManager.I!;
        m.PlayMusic("Audios/BGM/Nope", true, 0);
        m.PlayMusic("Audios/BGM/Nope", true, 0);
        m.PlaySound("Audios/SE/Nope", false, 0f, null);
        m.PlaySound("Audios/SE/Quiet");
        // The repeated music path adds no second warning, and the short PlaySound overload reports
        // nothing of this kind for its missing clip.
        Assert.Equal(new[] { (LogLevel.Warning, "Can not find the music: Audios/BGM/Nope"), (LogLevel.Error, "Can not find the sound: Audios/SE/Nope") },
            m_log.Where(l => l.message.StartsWith("Can not")).ToArray());
        Assert.Empty(Sources(m.MusicPlayer!));
        Assert.Empty(Sources(m.SoundPlayer!));
        // No assertion follows: the test passes if playing after ClearAll does not throw.
        m.ClearAll();
        m.PlaySound(m_clip);
        m.PlayMusic(m_clip, true, 0);
    }
}
