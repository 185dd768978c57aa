namespace Network;

/// <summary>One view's serialised state inside a stream batch.</summary>
public readonly record struct StreamEntry(int ViewId, byte[] Payload);
