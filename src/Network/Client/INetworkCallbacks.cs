/*
 * Reports connection, lobby, room and player changes to the targets registered through
 * NetworkService.AddCallbackTarget.
 */
namespace Network;

/// <summary>Callbacks of the room service, run on the thread that polls it. Implement only what you need.</summary>
public interface INetworkCallbacks
{
    void OnConnectedToServer() { }
    /// <summary>
    /// If the connection ends while the client is in a room, OnLeftRoom runs just before this. The
    /// client's state has already been reset by then, so take the reason from the argument.
    /// </summary>
    void OnDisconnected(DisconnectCause cause) { }
    void OnJoinedLobby() { }
    void OnLeftLobby() { }
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }
    void OnLobbyStatisticsUpdate() { }
    void OnCreatedRoom() { }
    void OnCreateRoomFailed(RoomErrorCode code, string message) { }
    void OnJoinedRoom() { }
    void OnJoinRoomFailed(RoomErrorCode code, string message) { }
    void OnJoinRandomFailed(RoomErrorCode code, string message) { }
    void OnLeftRoom() { }
    void OnPlayerEnteredRoom(NetworkPlayer player) { }
    void OnPlayerLeftRoom(NetworkPlayer player) { }
    void OnMasterClientSwitched(NetworkPlayer newMaster) { }
    void OnPlayerPropertiesUpdate(NetworkPlayer player, PropertyTable changed) { }
    void OnRoomPropertiesUpdate(PropertyTable changed) { }
}
