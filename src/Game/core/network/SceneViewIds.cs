/// <summary>
/// The fixed view ids of the scenes' networked objects (the play scene's, and the home scene's room controller),
/// the same on every client. Scene views take ids 1..499 and are controlled by the master client.
/// </summary>
public static class SceneViewIds
{
    public const int PLAY_CONTROLLER = 1;
    public const int GIFT = 2;
    public const int GOAL = 3;
    public const int TROLL_KICKER = 7;
    public const int ROOM_CONTROLLER = 10;
}
