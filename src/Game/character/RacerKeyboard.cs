/// <summary>The keyboard the racers read; none pressed until the input device is attached.</summary>
public static class RacerKeyboard
{
    private sealed class NoKeys : IRacerKeyboard
    {
        public bool GetKey(RacerKey key) => false;
        public bool GetKeyDown(RacerKey key) => false;
    }

    private static IRacerKeyboard s_current = new NoKeys();

    static RacerKeyboard() => Engine.EngineLoop.Resetting += () => s_current = new NoKeys();

    public static IRacerKeyboard Current
    {
        get => s_current;
        set => s_current = value ?? new NoKeys();
    }
}
