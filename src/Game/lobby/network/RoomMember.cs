/// <summary>One player of the current room as the room controller sees it: actor number, nickname and properties.</summary>
public sealed record RoomMember(int ActorNumber, string NickName, IReadOnlyDictionary<string, object?> Properties);
