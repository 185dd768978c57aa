using System.Diagnostics;
using Orvane;

/// <summary>
/// Whether the room's course is on every client before the race loads. The master client announces the course; each
/// client gets it onto its device (a downloadable course is fetched during the loading screen) and then publishes the
/// course's index as its own <see cref="PlayerProperty.MAP_READY"/>. The master client loads the race once every player
/// of the room claims the announced course, or once the others have had their time to give up and leave. The master
/// gives up its own download at <see cref="LimitSeconds"/> and announces a standard course instead (one every client
/// has); a guest gives up a grace later (so that the master's replacement, if it comes, reaches it first) and leaves
/// the room; the master waits for the guests a grace longer still.
/// </summary>
/// <remarks>Times are wall-clock seconds: a download takes real time, whatever pace the game runs at.</remarks>
public sealed class CourseReadiness
{
    /// <summary>How long a client may take to get the course: a few times what a first download takes on a slow line.</summary>
    public const float LIMIT_SECONDS = 20f;
    /// <summary>How much longer than the master a guest waits for the course, and the master then for that guest to be gone.</summary>
    public const float GRACE_SECONDS = 3f;
    public const int NONE = -1;

    private readonly Func<double> m_clock;
    private double m_announcedAt;

    public CourseReadiness(Func<double>? clock = null, float limitSeconds = LIMIT_SECONDS, float graceSeconds = GRACE_SECONDS)
    {
        m_clock = clock ?? WallClock;
        LimitSeconds = limitSeconds;
        GraceSeconds = graceSeconds;
    }

    public float LimitSeconds { get; }
    public float GraceSeconds { get; }
    /// <summary>The course announced last; <see cref="NONE"/> before any.</summary>
    public int MapIndex { get; private set; } = NONE;
    /// <summary>This client has the announced course.</summary>
    public bool IsOwnReady { get; private set; }
    /// <summary>This client could not get the announced course (its download failed, or took too long).</summary>
    public bool HasFailed { get; private set; }
    public double SecondsSinceAnnounced => MapIndex == NONE ? 0 : m_clock() - m_announcedAt;

    /// <summary>A new course for the race (the first, or the master's replacement): nobody here has it yet and the clock starts again.</summary>
    public void Announce(int mapIndex)
    {
        MapIndex = mapIndex;
        IsOwnReady = HasFailed = false;
        m_announcedAt = m_clock();
    }

    /// <summary>No race is on its way (the room was left).</summary>
    public void Reset()
    {
        MapIndex = NONE;
        IsOwnReady = HasFailed = false;
    }

    /// <summary>
    /// Takes the outcome of getting <paramref name="mapIndex"/>; false when it no longer matters (another course was
    /// announced since, or this one was given up already), so a late answer changes nothing.
    /// </summary>
    public bool Settle(int mapIndex, bool ok)
    {
        if (mapIndex != MapIndex || IsOwnReady || HasFailed) return false;
        if (ok) IsOwnReady = true;
        else HasFailed = true;
        return true;
    }

    /// <summary>How long this client waits for the course before it gives up: the master first, then a guest.</summary>
    public float OwnLimitSeconds(bool isMaster) => isMaster ? LimitSeconds : LimitSeconds + GraceSeconds;

    /// <summary>How long the master waits for the guests to have the course (or to be gone).</summary>
    public float RoomLimitSeconds => LimitSeconds + 2 * GraceSeconds;

    /// <summary>The course is still not here when this client's limit has passed: it gives up (once).</summary>
    public bool GiveUpIfOverdue(bool isMaster)
    {
        if (MapIndex == NONE || IsOwnReady || HasFailed || SecondsSinceAnnounced < OwnLimitSeconds(isMaster)) return false;
        HasFailed = true;
        return true;
    }

    /// <summary>Whether a player claims to have the course: its own property names the course's index.</summary>
    public static bool Claims(RoomMember player, int mapIndex) =>
        NetworkHelper.GetProperty(player.Properties, PlayerProperty.MAP_READY, NONE) == mapIndex;

    /// <summary>The players who do not claim the announced course yet.</summary>
    public IReadOnlyList<RoomMember> Waiting(IReadOnlyList<RoomMember> players) =>
        players.Where(p => !Claims(p, MapIndex)).ToList();

    /// <summary>
    /// The master client's decision: the race loads when this client has the course and every player claims it, or
    /// when the players without it have had their time (by then they have left the room).
    /// </summary>
    public bool CanLoadRace(IReadOnlyList<RoomMember> players) =>
        MapIndex != NONE && IsOwnReady && (Waiting(players).Count == 0 || SecondsSinceAnnounced >= RoomLimitSeconds);

    /// <summary>The master's replacement for a course it cannot get: a standard course this client has; <see cref="NONE"/> when there is none.</summary>
    public static int DrawStandard(Func<int, bool> isReady)
    {
        var ready = MapRandomSettings.I.StandardMaps.Where(isReady).ToList();
        return ready.Count == 0 ? NONE : RandomHelper.Pick(ready);
    }

    private static double WallClock() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
