using System.Numerics;

namespace Network;

/// <summary>A live network-instantiated object as the room keeps it for late joiners. Owner 0 means the room.</summary>
public sealed record NetworkObjectInfo(int ViewId, int OwnerActor, string Template, Vector3 Position, float Rotation, bool IsRoomObject)
{
    public void Write(WireWriter w)
    {
        w.WriteInt(ViewId);
        w.WriteInt(OwnerActor);
        w.WriteString(Template);
        w.WriteVector3(Position);
        w.WriteFloat(Rotation);
        w.WriteBool(IsRoomObject);
    }

    public static NetworkObjectInfo Read(ref WireReader r) => new(r.ReadInt(), r.ReadInt(), r.ReadString(ProtocolLimits.MAX_TEMPLATE_NAME_LENGTH),
        r.ReadFiniteVector3(), r.ReadFiniteFloat(), r.ReadBool());
}
