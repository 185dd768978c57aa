namespace Engine;

/// <summary>
/// Which colliders an overlap query reports: by layer mask (when set) and whether triggers count.
/// The default filter reports every solid collider and no trigger.
/// </summary>
public readonly struct ContactFilter2D
{
    public bool UseLayerMask { get; init; }
    public int LayerMask { get; init; }
    public bool UseTriggers { get; init; }

    public static ContactFilter2D NoFilter => new() { UseTriggers = true };

    /// <summary>Solid colliders on the layers of the mask.</summary>
    public static ContactFilter2D ForLayers(int layerMask) => new() { UseLayerMask = true, LayerMask = layerMask };

    public bool Accepts(Collider2D c) =>
        (UseTriggers || !c.IsTrigger) && (!UseLayerMask || Engine.LayerMask.Includes(LayerMask, c.GameObject.Layer));
}
