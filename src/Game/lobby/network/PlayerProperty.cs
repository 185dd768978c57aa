/// <summary>Keys of the player and room properties the game exchanges.</summary>
public static class PlayerProperty
{
    public const string IS_READY = "IS_READY";
    public const string CHARACTER_TYPE = "CharacterType";
    public const string PET_TYPE = "PetType";
    public const string SPAWNINDEX = "SpawnIndex";
    /// <summary>The index of the course this player has on its device for the coming race (see <see cref="CourseReadiness"/>).</summary>
    public const string MAP_READY = "MapReady";
    /// <summary>Room property: analytics identifier of one match of the room.</summary>
    public const string LOG_ROOM_ID = "LogRoomId";
}
