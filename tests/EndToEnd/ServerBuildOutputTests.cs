using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json;

namespace EndToEnd;

/// <summary>The dedicated server ships the protocol, the transport and the analytics database, never the game's engine or its libraries.</summary>
public class ServerBuildOutputTests
{
    private static readonly string[] s_forbidden = { "Engine", "Engine.Desktop", "Network", "Framework", "Game", "Aether.Physics2D", "R3", "MonoGame.Framework", "FontStashSharp" };

    private static IEnumerable<string> ReferencedAssemblies(string dll)
    {
        using var stream = File.OpenRead(dll);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        foreach (var handle in metadata.AssemblyReferences)
            yield return metadata.GetString(metadata.GetAssemblyReference(handle).Name);
    }

    [Fact]
    public void TheServerOutputHoldsNoEnginePhysicsOrReactiveAssembly()
    {
        string dir = Path.GetDirectoryName(BuildOutputs.ServerDll)!;

        // What the server loads at run time, as its dependency manifest lists it...
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "Server.deps.json")));
        var runtime = deps.RootElement.GetProperty("targets").EnumerateObject().Single().Value.EnumerateObject()
            .SelectMany(library => library.Value.TryGetProperty("runtime", out var files) ? files.EnumerateObject().Select(f => Path.GetFileNameWithoutExtension(f.Name)) : [])
            .ToList();
        Assert.Equal(new[] { "LiteNetLib", "Microsoft.Data.Sqlite", "Network.Protocol", "SQLitePCLRaw.batteries_v2", "SQLitePCLRaw.core", "SQLitePCLRaw.provider.e_sqlite3", "Server" },
            runtime.Order(StringComparer.Ordinal));
        // ...what sits beside it...
        var shipped = Directory.GetFiles(dir, "*.dll").Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.Empty(shipped.Intersect(s_forbidden));
        // ...and what its code refers to: the protocol refers to nothing but the base library.
        Assert.Empty(ReferencedAssemblies(BuildOutputs.ServerDll).Intersect(s_forbidden));
        Assert.All(ReferencedAssemblies(Path.Combine(dir, "Network.Protocol.dll")), name => Assert.True(name.StartsWith("System") || name == "netstandard", name));
    }
}
