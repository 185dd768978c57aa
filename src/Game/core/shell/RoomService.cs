/// <summary>The process's room service; offline until the networked client is installed at start-up.</summary>
public static class RoomService
{
    private static IRoomService s_current = new OfflineRoomService();

    static RoomService() => Engine.EngineLoop.Resetting += () => s_current = new OfflineRoomService();

    public static IRoomService Current
    {
        get => s_current;
        set => s_current = value ?? new OfflineRoomService();
    }
}
