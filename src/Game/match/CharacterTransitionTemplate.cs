using System.Numerics;
using Engine;

/// <summary>
/// The circular opening of the play scene: a dark square with a round hole in its middle, parented to
/// the main camera, that grows until the hole uncovers the whole view and then removes itself.
/// </summary>
public static class CharacterTransitionTemplate
{
    public const string NAME = ResourceManager.TEMPLATE_PATH + nameof(ResourceManager.Template.CharacterTransition);
    private const int SIZE_PX = 512;
    private const float HOLE_RADIUS_PX = 24f;
    /// <summary>World size of the square at the start: larger than any view, so only the hole shows the scene.</summary>
    private const float START_UNITS = 60f;

    public static Template Create() => new(NAME, () =>
    {
        var go = new GameObject(nameof(ResourceManager.Template.CharacterTransition));
        go.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = RingSprite();
        renderer.SortingLayerName = GameSortingLayers.EFFECT;
        renderer.SortingOrder = 1000;
        float scale = START_UNITS / (SIZE_PX / 100f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var controller = go.AddComponent<CharacterTransitionController>();
        controller.Mask = go.Transform;
        // The hole grows from about two units to well past the corners of the widest view.
        controller.TargetScale = new Vector3(scale * 24f, scale * 24f, 1f);
        controller.TransitionTime = 0.9f;
        return go;
    });

    private static Sprite? s_ring;

    private static Sprite RingSprite()
    {
        if (s_ring is not null) return s_ring;
        var px = new byte[SIZE_PX * SIZE_PX * 4];
        float c = SIZE_PX / 2f;
        for (int y = 0; y < SIZE_PX; y++)
            for (int x = 0; x < SIZE_PX; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                float a = Math.Clamp(d - HOLE_RADIUS_PX, 0f, 1f);
                int i = (y * SIZE_PX + x) * 4;
                px[i] = 30; px[i + 1] = 20; px[i + 2] = 12;
                px[i + 3] = (byte)(a * 255);
            }
        var texture = Texture.FromPixels("CharacterTransition", SIZE_PX, SIZE_PX, px);
        return s_ring = new Sprite(texture.Name, texture, new RectF(0, 0, SIZE_PX, SIZE_PX), new Vector2(0.5f, 0.5f), 100f);
    }
}
