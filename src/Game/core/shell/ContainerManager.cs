using System.Numerics;
using Engine;
using Orvane;

/// <summary>The play scene's shared cameras, background and input panel.</summary>
public sealed class ContainerManager : ComponentSingleton<ContainerManager>
{
    public Camera? MainCamera { get; set; }
    public VirtualCamera? CharacterCamera { get; set; }
    public VirtualCamera? PerformCamera { get; set; }
    public ParallaxController? ParallaxBackground { get; set; }
    public InputUIController? InputUIController { get; set; }

    /// <summary>A play scene's container lives with that scene, not across loads; each play scene brings its own.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (!IsDestroyed && !IsDestroyPending) SceneManager.MoveToActiveScene(GameObject);
    }

    public void SetPerfomCameraDeadZone(float value)
    {
        if (PerformCamera is not null) PerformCamera.DeadZone = new Vector2(value, value);
    }
}
