using R3;

/// <summary>Typed request streams of the home and room screens and of scene changes.</summary>
public static class RxEvents
{
    private static RxEventManager m_manager = new();

    static RxEvents() => Engine.EngineLoop.Resetting += () => m_manager = new RxEventManager();

    public static Observable<T> Get<T>() where T : RxEvent => m_manager.Get<T>();

    public static void Raise<T>(T e) where T : RxEvent => m_manager.Raise(e);
}
