namespace Network;

/// <summary>A remote call as delivered: who sent it, on which view, the method name and its arguments in order.</summary>
public sealed record RpcEvent(int SenderActor, int ViewId, string Method, object?[] Args);
