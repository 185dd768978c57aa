namespace Network;

/// <summary>A message that does not decode or breaks a protocol limit.</summary>
public sealed class ProtocolException(string message) : Exception(message);
