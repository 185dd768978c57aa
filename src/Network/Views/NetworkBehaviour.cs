/*
 * Ties a script's enabled state to its registration with the current NetworkService: enabling adds
 * it as a callback target and disabling removes it. The callbacks have empty virtual bodies, so a
 * subclass overrides some and ignores the rest.
 */
using Engine;

namespace Network;

/// <summary>
/// A script that hears the room service's callbacks while it is enabled (override the ones it needs) and reaches the
/// network view of its object through <see cref="View"/>.
/// </summary>
public abstract class NetworkBehaviour : Behaviour, INetworkCallbacks
{
    private NetworkView? m_view;

    /// <summary>
    /// Looked up on first use and then kept. A null result is not kept, so a view added after the
    /// script, as NetworkObjects does for templates without one, is still found later.
    /// </summary>
    public NetworkView? View => m_view ??= GetComponent<NetworkView>();
    protected static NetworkService Network => NetworkService.Current;

    /// <summary>
    /// An override must call the base method, or the script is never registered and hears no
    /// callbacks.
    /// </summary>
    protected override void OnEnable() => NetworkService.Current.AddCallbackTarget(this);
    protected override void OnDisable() => NetworkService.Current.RemoveCallbackTarget(this);

    public virtual void OnConnectedToServer() { }
    public virtual void OnDisconnected(DisconnectCause cause) { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnLeftLobby() { }
    public virtual void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }
    public virtual void OnLobbyStatisticsUpdate() { }
    public virtual void OnCreatedRoom() { }
    public virtual void OnCreateRoomFailed(RoomErrorCode code, string message) { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnJoinRoomFailed(RoomErrorCode code, string message) { }
    public virtual void OnJoinRandomFailed(RoomErrorCode code, string message) { }
    public virtual void OnLeftRoom() { }
    public virtual void OnPlayerEnteredRoom(NetworkPlayer player) { }
    public virtual void OnPlayerLeftRoom(NetworkPlayer player) { }
    public virtual void OnMasterClientSwitched(NetworkPlayer newMaster) { }
    public virtual void OnPlayerPropertiesUpdate(NetworkPlayer player, PropertyTable changed) { }
    public virtual void OnRoomPropertiesUpdate(PropertyTable changed) { }
}
