using System.Numerics;
using Engine;

/// <summary>
/// The drawing side of the grass and tree properties, done on the sprites' transforms: a clump leans
/// away from its nearest racer and squashes to its height; a crown sways and settles after a shake.
/// </summary>
public static class GrassShader
{
    private const float BEND_RADIUS = 1.6f;
    private const float MAX_BEND_DEGREES = 28f;
    private const float SHAKE_SECONDS = 2f;
    private const float SHAKE_DEGREES = 7f;
    private const float SHAKE_HZ = 2.2f;

    /// <summary>Leans the clump (pivot at its root) away from the racer and scales it to the patch height.</summary>
    public static void ApplyGrass(SlowGrassGimmickController patch, GrassPropertyBlock block)
    {
        if (patch.MeshRenderer is not { } renderer) return;
        var t = renderer.Transform;
        var player = block.GetVector(GrassPropertyBlock.PLAYER_POSITION);
        float height = block.Has(GrassPropertyBlock.MAX_HEIGHT) ? block.GetFloat(GrassPropertyBlock.MAX_HEIGHT) : 1f;
        var root = t.Position;
        float dx = player.X - root.X, dy = player.Y - root.Y;
        float lean = 0f;
        if (MathF.Abs(dx) < BEND_RADIUS && dy > -1f && dy < 2.5f)
            lean = MathF.Sign(dx) * (1f - MathF.Abs(dx) / BEND_RADIUS) * MAX_BEND_DEGREES;
        t.LocalRotation = lean;

        var baseScale = patch.BaseScale;
        if (height < 1f && patch.FlatSprite is { } flat)
        {
            renderer.Sprite = flat;
            t.LocalScale = new Vector3(baseScale.X, baseScale.X, 1f);
        }
        else
        {
            if (patch.StandingSprite is { } standing) renderer.Sprite = standing;
            t.LocalScale = new Vector3(baseScale.X, baseScale.Y * height, 1f);
        }
    }

    /// <summary>A damped sway of the crown (pivot at its base) for two seconds after its last shake.</summary>
    public static void ApplyTree(SpriteRenderer crown, GrassPropertyBlock block, float now)
    {
        float since = now - block.GetFloat(GrassPropertyBlock.TIME_STAMP);
        float angle = since >= 0f && since < SHAKE_SECONDS
            ? SHAKE_DEGREES * MathF.Sin(since * SHAKE_HZ * 2f * MathF.PI) * MathF.Exp(-2.5f * since)
            : 0f;
        crown.Transform.LocalRotation = angle;
    }
}
