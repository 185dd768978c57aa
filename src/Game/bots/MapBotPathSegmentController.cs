using System.Numerics;
using Engine;

/// <summary>
/// One numbered area of the bot path. Racers find themselves in it by a point query; bots copy its
/// direction as their input, so they run along the course and jump where it climbs.
/// </summary>
public sealed class MapBotPathSegmentController : Behaviour
{
    private int m_index;
    private Collider2D? m_region;
    private bool m_isGoingRight = true;
    private bool m_isGoingUp;

    public int Index { get => m_index; set => m_index = value; }
    public Collider2D? Region { get => m_region; set => m_region = value; }
    public bool IsGoingRight { get => m_isGoingRight; set => m_isGoingRight = value; }
    public bool IsGoingUp { get => m_isGoingUp; set => m_isGoingUp = value; }

    public Vector3 GetPathDirection() => new(m_isGoingRight ? 1f : -1f, m_isGoingUp ? 1f : 0f, 0f);
}
