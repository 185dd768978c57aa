using System.Numerics;
using Engine;

namespace Orvane;

/// <summary>A component that remembers where and on which layer its object started.</summary>
public abstract class BaseBehaviour : Behaviour
{
    public Vector3 OriginPosition { get; private set; }
    public int OriginLayer { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool Active
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    protected override void Awake()
    {
        OriginPosition = Transform.LocalPosition;
        OriginLayer = GameObject.Layer;
    }

    /// <summary>Destroys this component's object (at the end of the frame) unless it is already gone.</summary>
    public virtual void Destroy()
    {
        if (!GameObject.IsDestroyed) GameObject.Destroy(GameObject);
    }
}
