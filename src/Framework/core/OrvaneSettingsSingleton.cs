using Engine;

namespace Orvane;

/// <summary>A framework settings asset, always at "Settings/" followed by the type's name.</summary>
public abstract class OrvaneSettingsSingleton<T> where T : OrvaneSettingsSingleton<T>, new()
{
    private static T? m_instance;

    static OrvaneSettingsSingleton() => EngineLoop.Resetting += () => m_instance = null;

    public static T I => m_instance ??= AssetUtil.LoadOrCreateAsset<T>("Settings/" + typeof(T).Name);

    public static void Load() => _ = I;

    public static void Unload() => m_instance = null;
}
