using Engine;

namespace Orvane;

/// <summary>
/// A read-only settings asset loaded on first access from the path its type names,
/// or a default-valued instance when no asset exists.
/// </summary>
public abstract class SettingsSingleton<T> where T : SettingsSingleton<T>, new()
{
    private static T? m_instance;

    static SettingsSingleton() => EngineLoop.Resetting += () => m_instance = null;

    /// <summary>The resource path of the asset; every settings type names its own.</summary>
    public virtual string AssetPath() => "Settings/" + typeof(T).Name;

    public static T I => m_instance ??= AssetUtil.LoadOrCreateAsset<T>(new T().AssetPath());

    public static void Load() => _ = I;

    /// <summary>Compiles the asset's loading on a worker ahead of its first use (<see cref="Resources.WarmUpJson{T}"/>).</summary>
    public static Task WarmUp() => Resources.WarmUpJson<T>(new T().AssetPath());

    /// <summary>Forgets the instance, so that the next access loads the asset again.</summary>
    public static void Unload() => m_instance = null;

    /// <summary>Replaces the instance (debug options and tests tune values at run time).</summary>
    public static void Override(T instance) => m_instance = instance;
}
