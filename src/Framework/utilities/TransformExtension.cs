using System.Numerics;
using Engine;

namespace Orvane;

public static class TransformExtension
{
    /// <summary>Racers and pets are mirrored with this (x = ±size).</summary>
    public static void SetLocalScaleX(this Transform t, float x)
    {
        var s = t.LocalScale;
        t.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    /// <summary>The engine's rotation is a z angle only, so this sets it outright.</summary>
    public static void SetLocalRotationZ(this Transform t, float z) => t.LocalRotation = z;

    public static void DestroyAllChildren(this Transform t)
    {
        foreach (var child in t.Children.ToArray()) GameObject.Destroy(child.GameObject);
    }

    /// <summary>The <typeparamref name="T"/> of every direct child in order, null where a child has none.</summary>
    public static List<T?> GetComponentsInFirstDepth<T>(this Transform t) where T : class
    {
        var list = new List<T?>(t.ChildCount);
        foreach (var child in t.Children) list.Add(child.GameObject.GetComponent<T>());
        return list;
    }
}
