namespace Network;

/// <summary>The wire rule for nicknames: at most <see cref="ProtocolLimits.MAX_NICKNAME_LENGTH"/> characters, no control characters.</summary>
public static class Nicknames
{
    public static string Read(ref WireReader r)
    {
        string nickname = r.ReadString(ProtocolLimits.MAX_NICKNAME_LENGTH);
        foreach (char c in nickname)
            if (char.IsControl(c))
                throw new ProtocolException("control character in nickname");
        return nickname;
    }

    /// <summary>What the client sends for a nickname it was given: cut to the limit.</summary>
    public static string Fit(string? nickname)
    {
        nickname ??= "";
        return nickname.Length > ProtocolLimits.MAX_NICKNAME_LENGTH ? nickname[..ProtocolLimits.MAX_NICKNAME_LENGTH] : nickname;
    }
}
