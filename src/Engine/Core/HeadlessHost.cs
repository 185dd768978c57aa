namespace Engine;

/// <summary>Steps the loop with a fixed delta as fast as the machine allows, drawing nothing.</summary>
public static class HeadlessHost
{
    /// <summary>Steps until <paramref name="until"/> is true or <paramref name="maxSeconds"/> of game time have passed.</summary>
    /// <returns>True when the condition was met.</returns>
    public static bool Run(Func<bool> until, float maxSeconds = 600f, float delta = 1f / 60f)
    {
        bool render = EngineLoop.RenderEnabled;
        EngineLoop.RenderEnabled = false;
        try
        {
            float end = Time.CurrentTime + maxSeconds;
            while (!until())
            {
                if (Time.CurrentTime >= end) return false;
                EngineLoop.Step(delta);
            }
            return true;
        }
        finally { EngineLoop.RenderEnabled = render; }
    }

    /// <summary>Steps a given number of game seconds.</summary>
    public static void RunFor(float seconds, float delta = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / delta);
        bool render = EngineLoop.RenderEnabled;
        EngineLoop.RenderEnabled = false;
        try
        {
            for (int i = 0; i < frames; i++) EngineLoop.Step(delta);
        }
        finally { EngineLoop.RenderEnabled = render; }
    }
}
