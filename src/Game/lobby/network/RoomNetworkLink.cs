/*
 * Connects the room controller, reached as Rule, to the network in both directions. Connect
 * registers a handler for each remote call and then gives the controller this object as its
 * RemoteCalls and Members. The controller sends through the Send methods, whose calls arrive at
 * those handlers, and service callbacks are turned into controller methods. Room state is read
 * from Network at each access, and while Rule is null incoming calls and callbacks are dropped.
 */
using Network;

/// <summary>
/// The room controller's link: a scene view of the home scene with the room's calls (the master client's only),
/// the room service's callbacks handed to the controller, and the current room read from the service.
/// </summary>
public sealed class RoomNetworkLink : NetworkLink<RoomController>, IRoomRemoteCalls, IRoomMembers
{
    protected override void Connect()
    {
        LinkView.SetSceneViewId(SceneViewIds.ROOM_CONTROLLER);
        // Each handler reads its arguments by position and type, so they must match what the Send
        // method of the same call passes. Rule is looked up when a call arrives, not at
        // registration.
        Register(nameof(RoomController.RPCStartMatching), CallSender.Master, a => Rule?.RPCStartMatching(a.Bool(0)));
        Register(nameof(RoomController.RPCAssignBot), CallSender.Master, a => Rule?.RPCAssignBot(a.String(0)));
        // Index 0 is the map and index 1 the spawn place, the order used by SendSetMapProperties;
        // both are integers, so a swap would go unnoticed.
        Register(nameof(RoomController.RPCSetMapProperties), CallSender.Master, a => Rule?.RPCSetMapProperties(a.Int(0), a.Int(1)));
        Register(nameof(RoomController.RPCSetBotSpawnIndexes), CallSender.Master, a => Rule?.RPCSetBotSpawnIndexes(a.String(0)));
        Register(nameof(RoomController.RPCShowLoading), CallSender.Master, a => Rule?.RPCShowLoading(a.Bool(0)));
        // Without a controller the handlers stay registered, but there is nothing to hand this
        // link to.
        if (Rule is null) return;
        Rule.RemoteCalls = this;
        Rule.Members = this;
    }

    // ---- the calls ----

    public void SendStartMatching(bool isInRoom) => LinkView.RPC(nameof(RoomController.RPCStartMatching), RpcTarget.All, isInRoom);
    public void SendAssignBot(string json) => LinkView.RPC(nameof(RoomController.RPCAssignBot), RpcTarget.All, json);
    public void SendSetBotSpawnIndexes(string json) => LinkView.RPC(nameof(RoomController.RPCSetBotSpawnIndexes), RpcTarget.All, json);
    public void SendShowLoading(bool hasMatched) => LinkView.RPC(nameof(RoomController.RPCShowLoading), RpcTarget.All, hasMatched);

    public void SendSetMapProperties(int actorNumber, int mapIndex, int spawnIndex)
    {
        // Addressed to one player, since each gets its own spawn index. If that actor is not
        // found, or there is no room, nothing is sent.
        if (Network.CurrentRoom?.GetPlayer(actorNumber) is { } player)
            LinkView.RPC(nameof(RoomController.RPCSetMapProperties), player, mapIndex, spawnIndex);
    }

    // ---- the service's callbacks ----

    public override void OnCreatedRoom() => Rule?.HandleCreatedRoom();
    public override void OnJoinedRoom() => Rule?.HandleJoinedRoom();
    public override void OnLeftRoom() => Rule?.HandleLeftRoom();
    /// <summary>
    /// Entering, leaving and property changes all end in the same refresh. The arguments are not
    /// passed on, so the controller has to read the new state through Members.
    /// </summary>
    public override void OnPlayerEnteredRoom(NetworkPlayer player) => Rule?.RefreshRoom();
    public override void OnPlayerLeftRoom(NetworkPlayer player) => Rule?.RefreshRoom();
    public override void OnPlayerPropertiesUpdate(NetworkPlayer player, PropertyTable changed) => Rule?.RefreshRoom();

    public override void OnMasterClientSwitched(NetworkPlayer newMaster)
    {
        // Just one of the two runs: when this client became master, HandleBecameMaster is called
        // and no separate refresh follows.
        if (BecameMaster(newMaster)) Rule?.HandleBecameMaster();
        else Rule?.RefreshRoom();
    }

    // ---- the current room ----

    public bool InRoom => Network.InRoom;
    public string RoomName => Network.CurrentRoom?.Name ?? "";
    public bool IsVisible => Network.CurrentRoom?.IsVisible ?? false;
    public int PlayerCount => Network.CurrentRoom?.PlayerCount ?? 0;
    public int LocalActorNumber => Network.LocalPlayer.ActorNumber;
    public int MasterActorNumber => Network.CurrentRoom?.MasterClientId ?? -1;

    /// <summary>
    /// Builds a new list at each read, without inactive players and sorted by actor number: actors
    /// 3, 1 (inactive) and 2 give 2, 3. PlayerCount comes from the room itself and does not apply
    /// this filter.
    /// </summary>
    public IReadOnlyList<RoomMember> Players =>
        Network.PlayerList.Where(p => !p.IsInactive).OrderBy(p => p.ActorNumber)
            .Select(p => new RoomMember(p.ActorNumber, p.NickName, p.CustomProperties)).ToList();

    public void LeaveRoom() => Network.LeaveRoom();
}
