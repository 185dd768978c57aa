using System.Numerics;

/// <summary>The map's bot path segments as the input controllers look them up.</summary>
public interface IBotPathSegments
{
    /// <summary>Segment 0 of region 0.</summary>
    bool TryGetFirstSegment(out int index, out Vector3 direction);
    /// <summary>The segment whose area contains the point.</summary>
    bool TryGetSegmentAt(Vector3 point, out int index, out Vector3 direction);
}
