/*
 * Encodes and decodes the argument list shared by RpcMessage and RpcEventMessage, while Skip walks
 * the same layout without building values, so all three methods must change together.
 */
namespace Network;

/// <summary>The argument list of a call: a count, then that many tagged values.</summary>
public static class RpcArguments
{
    public static void Write(WireWriter w, ReadOnlySpan<object?> args)
    {
        // Checked before the count goes out, so a refused list writes nothing here.
        if (args.Length > ProtocolLimits.MAX_RPC_ARGUMENTS)
            throw new ArgumentException($"a call takes at most {ProtocolLimits.MAX_RPC_ARGUMENTS} arguments");
        w.WriteCount(args.Length);
        foreach (var arg in args)
            w.WriteValue(arg);
    }

    public static object?[] Read(ref WireReader r)
    {
        int count = r.ReadCount(ProtocolLimits.MAX_RPC_ARGUMENTS);
        var args = count == 0 ? Array.Empty<object?>() : new object?[count];
        for (int i = 0; i < count; i++)
            args[i] = r.ReadValue();
        return args;
    }

    /// <summary>
    /// RpcRelay.Read slices the encoded arguments by how far this moves the reader.
    /// </summary>
    public static void Skip(ref WireReader r)
    {
        int count = r.ReadCount(ProtocolLimits.MAX_RPC_ARGUMENTS);
        for (int i = 0; i < count; i++)
            r.SkipValue();
    }
}
