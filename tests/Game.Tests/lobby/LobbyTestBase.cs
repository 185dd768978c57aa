using Engine;

/// <summary>The game installed (templates, art, texts) with drawing off, and helpers to step frames.</summary>
public abstract class LobbyTestBase : GameTestBase
{
    protected LobbyTestBase()
    {
        GameSetup.Install();
        EngineLoop.RenderEnabled = false;
    }

    public override void Dispose()
    {
        GameSettings.I.IsLocalPlay = false;
        base.Dispose();
    }

    protected static void Seconds(float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f) Frame();
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds or the real-time limit passes. Matching and loading wait on real
    /// time (seconds each), so the limit is generous: it only guards against a hang on a loaded machine.
    /// </summary>
    protected static bool RunUntilRealTime(Func<bool> done, float realSeconds = 45f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < realSeconds)
        {
            if (done()) return true;
            Frame();
            Thread.Sleep(1);
        }
        return done();
    }

    protected static string Text(LocaleStringKey key) => LocaleStringSettings.I.Get(key);

    /// <summary>A canvas to build one screen on, as the home scene does.</summary>
    protected static Transform Canvas()
    {
        UIBuilder.CreateEventSystem();
        return UIBuilder.CreateCanvas("Test Canvas").Transform;
    }

    protected static RoomPlayerModel Player(string name, CharacterType type = CharacterType.Alpace, bool ready = true, bool self = false,
        bool host = false, int actor = 1, PetType pet = PetType.None) =>
        new() { NickName = name, Type = type, IsReady = ready, IsSelf = self, IsHost = host, ActorNumber = actor, PetType = pet };
}
