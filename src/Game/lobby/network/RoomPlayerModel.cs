/// <summary>One player or bot of a room. For a bot only Type, NickName and PetType mean anything.</summary>
public sealed class RoomPlayerModel
{
    public CharacterType Type;
    public string NickName = "";
    public bool IsReady;
    public bool IsSelf;
    public bool IsHost;
    public int ActorNumber;
    public PetType PetType;
}
