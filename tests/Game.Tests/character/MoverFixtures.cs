using System.Numerics;
using Engine;

/// <summary>Level pieces and racers for the mover tests, on fixed layers.</summary>
internal static class MoverFixtures
{
    public const int GROUND = 8;
    public const int RACER = 9;
    public const int ONE_WAY = 10;
    public const int GIMMICK = 11;

    /// <summary>Deterministic tuning: no slope speed factor, slides from 50 degrees, resolve skin 0.02.</summary>
    public static void UsePlainSettings(bool slopeModifier = false) =>
        GameSettings.Override(JsonAssets.Deserialize<GameSettings>(
            $$"""{"m_useSlopeModifier":{{(slopeModifier ? "true" : "false")}},"m_minSlideSlopeDegrees":50,"m_resolveCollisionSkinSquared":0.0004}""")!);

    public static BoxCollider2D Block(float minX, float minY, float maxX, float maxY, int layer = GROUND, string name = "block")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(maxX - minX, maxY - minY);
        return box;
    }

    /// <summary>A ramp rising to the right from (footX, baseY) at the angle over the run.</summary>
    public static PolygonCollider2D RampUp(float footX, float baseY, float degrees, float run, string name = "ramp")
    {
        float rise = run * MathF.Tan(degrees * MathF.PI / 180f);
        var go = new GameObject(name) { Layer = GROUND };
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.SetPoints(new Vector2[] { new(footX, baseY), new(footX + run, baseY), new(footX + run, baseY + rise) });
        return poly;
    }

    /// <summary>A ramp falling to the right from (topX, baseY + rise) to its foot at baseY.</summary>
    public static PolygonCollider2D RampDown(float topX, float baseY, float degrees, float run, string name = "ramp")
    {
        float rise = run * MathF.Tan(degrees * MathF.PI / 180f);
        var go = new GameObject(name) { Layer = GROUND };
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.SetPoints(new Vector2[] { new(topX, baseY), new(topX + run, baseY), new(topX, baseY + rise) });
        return poly;
    }

    /// <summary>A 1 × 1 racer whose box bottom centre is at the given point.</summary>
    public static CharacterController2D Racer(Vector2 bottomCenter, string name = "racer")
    {
        var template = new Template(name, () =>
        {
            var go = new GameObject(name) { Layer = RACER };
            go.Transform.Position = new Vector3(bottomCenter.X, bottomCenter.Y + 0.5f, 0f);
            go.AddComponent<BoxCollider2D>().Size = Vector2.One;
            go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
            var cc = go.AddComponent<CharacterController2D>();
            cc.platformMask = 1 << GROUND;
            cc.oneWayPlatformMask = 1 << ONE_WAY;
            cc.PlayerMovableMask = 1 << RACER;
            cc.triggerMask = 1 << GIMMICK;
            return go;
        });
        return template.Instantiate().GetComponent<CharacterController2D>()!;
    }

    public static Vector2 Bottom(CharacterController2D cc)
    {
        var b = cc.GetComponent<BoxCollider2D>()!.Bounds;
        return new Vector2(b.Center.X, b.Min.Y);
    }
}
