/// <summary>
/// The one table of fixed view ids for the scene objects that own a network view: every client gives the same
/// object the same id, because each builds it in its own scene rather than receiving it from the room. Scene views
/// take ids 1..499 (the room server's scene range) and are controlled by the master client; the server relays calls
/// on them and takes their streams from the master client only. The map itself owns no view: its egg and goal do.
/// </summary>
public static class SceneViewIds
{
    // Play scene.
    public const int PLAY_CONTROLLER = 1;
    public const int GIFT = 2;
    public const int GOAL = 3;
    public const int TROLL_KICKER = 7;

    // Home scene.
    public const int ROOM_CONTROLLER = 10;

    /// <summary>Every id of the table with the object that owns it.</summary>
    public static readonly IReadOnlyList<(string Owner, int ViewId)> All = new[]
    {
        (nameof(PlayController), PLAY_CONTROLLER),
        (nameof(GiftController), GIFT),
        (nameof(GoalLocationController), GOAL),
        (nameof(TrollKickerController), TROLL_KICKER),
        (nameof(RoomController), ROOM_CONTROLLER),
    };
}
