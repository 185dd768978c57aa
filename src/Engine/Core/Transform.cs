using System.Numerics;

namespace Engine;

/// <summary>
/// Position, z rotation (degrees) and scale of a scene object relative to its parent.
/// World values are computed through the parent chain on demand; hierarchies are shallow.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> m_children = new();
    private Transform? m_parent;
    private Vector3 m_localPosition;
    private float m_localRotation;
    private Vector3 m_localScale = Vector3.One;

    public Transform? Parent => m_parent;

    /// <summary>Counts every change of parent or sibling order anywhere, so caches of the hierarchy can tell they are stale.</summary>
    public static int HierarchyVersion { get; private set; }
    public IReadOnlyList<Transform> Children => m_children;
    public int ChildCount => m_children.Count;
    public Transform GetChild(int index) => m_children[index];

    /// <summary>Bumped on every change to this transform or any ancestor's; lets caches notice movement cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>Counts every change of any transform, so a cache of all of them can tell at once that none moved.</summary>
    internal static int ChangeCount { get; private set; }

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set { m_localPosition = value; Touch(); }
    }

    /// <summary>Z rotation in degrees relative to the parent.</summary>
    public float LocalRotation
    {
        get => m_localRotation;
        set { m_localRotation = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set { m_localScale = value; Touch(); }
    }

    public Vector3 Position
    {
        get => m_parent is null ? m_localPosition : m_parent.TransformPoint(m_localPosition);
        set => LocalPosition = m_parent is null ? value : m_parent.InverseTransformPoint(value);
    }

    /// <summary>World z rotation in degrees.</summary>
    public float Rotation
    {
        get => m_parent is null ? m_localRotation : m_parent.Rotation + m_localRotation;
        set => LocalRotation = m_parent is null ? value : value - m_parent.Rotation;
    }

    public Vector3 LossyScale => m_parent is null ? m_localScale : m_parent.LossyScale * m_localScale;

    /// <summary>The x axis of this transform in world space (rotation only).</summary>
    public Vector2 Right
    {
        get
        {
            float r = Rotation * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    public Vector2 Up
    {
        get
        {
            float r = Rotation * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = ApplyLocal(local);
        return m_parent is null ? p : m_parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = m_parent is null ? world : m_parent.InverseTransformPoint(world);
        return UnapplyLocal(p);
    }

    /// <summary>Maps a direction (no translation, with scale) from local to world space.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        var v = TransformPoint(local) - TransformPoint(Vector3.Zero);
        return v;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_parent) return;
        for (var p = parent; p is not null; p = p.m_parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent!.Name}.");

        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        m_parent?.m_children.Remove(this);
        m_parent = parent;
        parent?.m_children.Add(this);
        HierarchyVersion++;
        GameObject.OnParentChanged();

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Touch();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Finds a descendant by a '/'-separated path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!.m_children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.m_parent)
            if (p == other) return true;
        return false;
    }

    public void SetSiblingIndex(int index)
    {
        if (m_parent is null) return;
        m_parent.m_children.Remove(this);
        m_parent.m_children.Insert(Math.Clamp(index, 0, m_parent.m_children.Count), this);
        HierarchyVersion++;
    }

    public int GetSiblingIndex() => m_parent?.m_children.IndexOf(this) ?? 0;

    internal void DetachFromParentForDestroy()
    {
        HierarchyVersion++;
        m_parent?.m_children.Remove(this);
        m_parent = null;
    }

    private Vector3 ApplyLocal(Vector3 p)
    {
        float x = p.X * m_localScale.X, y = p.Y * m_localScale.Y;
        if (m_localRotation != 0f)
        {
            float r = m_localRotation * MathF.PI / 180f;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            (x, y) = (x * c - y * s, x * s + y * c);
        }
        return new Vector3(x + m_localPosition.X, y + m_localPosition.Y, p.Z * m_localScale.Z + m_localPosition.Z);
    }

    private Vector3 UnapplyLocal(Vector3 p)
    {
        float x = p.X - m_localPosition.X, y = p.Y - m_localPosition.Y;
        if (m_localRotation != 0f)
        {
            float r = -m_localRotation * MathF.PI / 180f;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            (x, y) = (x * c - y * s, x * s + y * c);
        }
        return new Vector3(Div(x, m_localScale.X), Div(y, m_localScale.Y), Div(p.Z - m_localPosition.Z, m_localScale.Z));
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    private void Touch()
    {
        Version++;
        ChangeCount++;
        // Indexed: ahead-of-time code calls a list enumerator's MoveNext instead of inlining it, and this runs for every move.
        for (int i = 0; i < m_children.Count; i++) m_children[i].Touch();
    }
}
