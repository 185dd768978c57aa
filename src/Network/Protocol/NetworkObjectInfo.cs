using System.Numerics;

namespace Network;

/// <summary>A live network-instantiated object as the room keeps it for late joiners. Owner 0 means the room.</summary>
public sealed record NetworkObjectInfo(int ViewId, int OwnerActor, string Template, Vector3 Position, float Rotation, bool IsRoomObject);
