namespace Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen space.</summary>
    ScreenSpaceOverlay,
    /// <summary>Screen space too, but associated with a world camera (its position maps pointers to the world).</summary>
    ScreenSpaceCamera,
}
