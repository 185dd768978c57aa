/// <summary>The current room as the room controller reads it; its link answers from the room service.</summary>
public interface IRoomMembers
{
    bool InRoom { get; }
    string RoomName { get; }
    /// <summary>Listed in the lobby: a quick-start room, or a private room while it is matching.</summary>
    bool IsVisible { get; }
    int PlayerCount { get; }
    int LocalActorNumber { get; }
    int MasterActorNumber { get; }
    /// <summary>The players in actor order (the service's order), inactive ones left out.</summary>
    IReadOnlyList<RoomMember> Players { get; }
    void LeaveRoom();
}
