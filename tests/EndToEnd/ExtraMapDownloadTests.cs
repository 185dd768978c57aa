using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BundleBuilder;

namespace EndToEnd;

/// <summary>
/// The extra map as a player gets it: the real game (headless) downloads it from the real dedicated server on
/// 127.0.0.1 the first time it is needed, and later starts it from its download folder with no server at all.
/// </summary>
[Collection("content delivery")]
public class ExtraMapDownloadTests
{
    // The game logs to standard error, which the child process collects with this prefix.
    private const string LOADED = "stderr: [MapContent] - Map 'Summit' (index 4) loaded from bundle 'summit'";

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void The_game_downloads_the_extra_map_once_and_then_races_on_it_offline()
    {
        string data = Path.Combine(Path.GetTempPath(), "yolkrush-e2e", Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        try
        {
            int port = FreePort();
            string content = Path.Combine(BuildOutputs.RepoRoot, "content", "Bundles");
            using (var server = new ChildProcess("server", BuildOutputs.ServerDll, $"--port {port} --address 127.0.0.1 --content \"{content}\"", clock))
            {
                server.WaitFor("HTTP LISTENING", 15000);
                using var game = new ChildProcess("game", BuildOutputs.DesktopDll,
                    $"--headless --server 127.0.0.1:{port} --map 4 --quick-play --frames 3000000 --data-dir \"{data}\"", clock);
                game.WaitFor(LOADED, 60000);
                game.Kill();
                Assert.DoesNotContain("not offered", game.Output);
            }
            Assert.True(File.Exists(Path.Combine(data, "Bundles", "summit")));

            // No server now: local play starts on the map from the download folder.
            using var offline = new ChildProcess("offline", BuildOutputs.DesktopDll,
                $"--headless --local-play --map 4 --frames 600 --data-dir \"{data}\"", clock);
            offline.WaitFor(LOADED, 30000);
            Assert.DoesNotContain("[error]", offline.Output);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_served_content_folder_is_what_the_builder_makes_of_the_bundle_sources()
    {
        string root = BuildOutputs.RepoRoot;
        string output = Path.Combine(Path.GetTempPath(), "yolkrush-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            var result = Builder.Build(Path.Combine(root, "content", "BundleSources", "bundles.json"), output);
            foreach (string file in result.Files)
            {
                string committed = Path.Combine(root, "content", "Bundles", Path.GetRelativePath(output, file));
                Assert.True(File.Exists(committed), $"{committed} is missing: rebuild content/Bundles");
                Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{committed} is stale: rebuild content/Bundles");
            }
        }
        finally
        {
            try { Directory.Delete(output, true); } catch (IOException) { }
        }
    }
}
