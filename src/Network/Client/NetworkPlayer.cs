namespace Network;

/// <summary>A player of the current room (or the local player outside a room, actor number -1).</summary>
public sealed class NetworkPlayer
{
    internal NetworkPlayer(int actorNumber, string nickName, bool isLocal, PropertyTable properties)
    {
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
        CustomProperties = properties;
    }

    public int ActorNumber { get; internal set; }
    public string NickName { get; internal set; }
    public bool IsLocal { get; }
    /// <summary>Always false: the room keeps no inactive seats.</summary>
    public bool IsInactive => false;
    public PropertyTable CustomProperties { get; internal set; }
    public bool IsMasterClient { get; internal set; }

    public override string ToString() => $"#{ActorNumber} '{NickName}'";
}
