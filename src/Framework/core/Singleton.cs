using Engine;

namespace Orvane;

/// <summary>A plain object created on first access and kept for the life of the process.</summary>
public abstract class Singleton<T> where T : Singleton<T>
{
    private static T? m_instance;

    static Singleton() => EngineLoop.Resetting += () => m_instance = null;

    public static T I => m_instance ??= (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;

    public static bool HasInstance => m_instance is not null;
}
