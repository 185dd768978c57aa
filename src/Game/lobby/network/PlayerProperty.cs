/// <summary>Keys of the player and room properties the game exchanges.</summary>
public static class PlayerProperty
{
    public const string IS_READY = "IS_READY";
    public const string CHARACTER_TYPE = "CharacterType";
    public const string PET_TYPE = "PetType";
    public const string SPAWNINDEX = "SpawnIndex";
    /// <summary>Room property: analytics identifier of one match of the room.</summary>
    public const string LOG_ROOM_ID = "LogRoomId";
}
