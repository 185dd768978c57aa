/*
 * Builds positioned objects with colliders for the physics tests and advances the simulation
 * directly, without the engine loop. Box gives a collider with no rigid body, while Body adds one
 * of the chosen type.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics2D;

/// <summary>Small builders of scene objects with colliders for the physics tests.</summary>
internal static class PhysicsFixtures
{
    public static BoxCollider2D Box(Vector2 center, Vector2 size, int layer = 0, string name = "box")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(center, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// The rigid body is added and given its type before the collider, which keeps its default
    /// shape.
    /// </summary>
    public static T Body<T>(Vector2 center, RigidbodyType2D type, int layer = 0, string name = "body") where T : Collider2D, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(center, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        go.AddComponent<T>();
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// Calls Simulate itself, so no frame passes. Fifty default steps make one second.
    /// </summary>
    public static void Steps(int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++) Engine.Physics2D.Simulate(dt);
    }
}
