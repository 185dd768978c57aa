using System.Numerics;

namespace Network;

/// <summary>An object the sender has built from a template; the room builds it on every client with the same view id.</summary>
public readonly record struct InstantiateMessage(int ViewId, string Template, Vector3 Position, float Rotation, bool IsRoomObject)
    : IWireMessage<InstantiateMessage>
{
    public static MessageType Type => MessageType.Instantiate;

    public void Write(WireWriter w)
    {
        w.WriteInt(ViewId);
        w.WriteString(Template);
        w.WriteVector3(Position);
        w.WriteFloat(Rotation);
        w.WriteBool(IsRoomObject);
    }

    public static InstantiateMessage Read(ref WireReader r)
    {
        var message = new InstantiateMessage(r.ReadInt(), r.ReadString(ProtocolLimits.MAX_TEMPLATE_NAME_LENGTH), r.ReadFiniteVector3(),
            r.ReadFiniteFloat(), r.ReadBool());
        if (message.Template.Length == 0)
            throw new ProtocolException("empty template name");
        return message;
    }
}
