using Network;

/// <summary>The options every room of the game is created with; everything else keeps the service default.</summary>
public static class GameRoomOptions
{
    public static RoomOptions Create(bool isVisible, byte maxPlayers) => new()
    {
        MaxPlayers = maxPlayers,
        IsVisible = isVisible,
        IsOpen = true,
        // The sender of a property change hears of it too, after the server has applied it.
        BroadcastPropsChangeToAll = true,
    };
}
