using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic camera: OrthographicSize is half the view's height in world units; the view is
/// centred on the transform. Screen coordinates are pixels with (0, 0) at the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> s_all = new();

    static Camera() => EngineLoop.Resetting += s_all.Clear;

    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Cameras draw in increasing depth; the lowest clears the frame.</summary>
    public float Depth { get; set; }

    public static IReadOnlyList<Camera> All => s_all;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in s_all)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>Screen pixels per world unit at the current screen size.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * MathF.Max(OrthographicSize, 1e-4f));

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2((world.X - p.X) * ppu + Screen.Width * 0.5f, (world.Y - p.Y) * ppu + Screen.Height * 0.5f);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var p = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3((screen.X - Screen.Width * 0.5f) / ppu + p.X, (screen.Y - Screen.Height * 0.5f) / ppu + p.Y, 0);
    }

    /// <summary>The world rectangle the camera sees.</summary>
    public RectF ViewRect
    {
        get
        {
            var p = Transform.Position;
            float h = OrthographicSize * 2f, w = h * Aspect;
            return new RectF(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    protected override void Awake() => s_all.Add(this);
    protected override void OnDestroy() => s_all.Remove(this);
}
