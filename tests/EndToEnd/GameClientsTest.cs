using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>
/// The way into a race across processes: the dedicated room server and real game clients (the executable, headless,
/// each with its own data folder) whose home screens are played by a script, reporting what each player sees.
/// </summary>
public abstract class GameClientsTest(ITestOutputHelper output) : IDisposable
{
    protected readonly ITestOutputHelper Output = output;
    // Generous: the machine may be busy with other builds; every wait is still bounded.
    protected const int START_MS = 60000;
    protected readonly Stopwatch m_clock = Stopwatch.StartNew();
    protected readonly List<ChildProcess> m_processes = new();
    private readonly List<string> m_dataDirs = new();

    public void Dispose()
    {
        foreach (var process in m_processes)
        {
            Output.WriteLine($"---- {process.Name}\n{process.Output}");
            process.Dispose();
        }
        foreach (var dir in m_dataDirs)
            try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    protected int StartServer()
    {
        var server = new ChildProcess("server", BuildOutputs.ServerDll, "--port 0 --address 127.0.0.1 --http-port off", m_clock);
        m_processes.Add(server);
        return int.Parse(server.WaitFor("LISTENING", 15000).Line.Split(' ')[1]);
    }

    protected ChildProcess Client(string name, string server, string script, string extraArguments = "")
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "yolkrush-e2e", Guid.NewGuid().ToString("N"));
        m_dataDirs.Add(dataDir);
        var client = new ChildProcess(name, BuildOutputs.Dll("src/Desktop", "Desktop"),
            $"--headless --data-dir \"{dataDir}\" --server {server} --home-script \"{script}\" {extraArguments}", m_clock);
        m_processes.Add(client);
        return client;
    }

    /// <summary>The English text of a key, as the game's own settings asset has it.</summary>
    protected static string English(string key)
    {
        var path = Path.Combine(BuildOutputs.RepoRoot, "content", "Resources", "Settings", "LocaleStringSettings.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var value = doc.RootElement.GetProperty("m_models").EnumerateArray().First(m => m.GetProperty("Key").GetString() == key).GetProperty("Value").GetString()!;
        return value.Replace("\\n", " ");
    }

    protected static Dictionary<string, string> Fields(string line) =>
        Regex.Matches(line, @"(\w+)=(\S*)").ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);

    protected static void AssertExits(ChildProcess client)
    {
        Assert.True(client.WaitForExit(15000), $"{client.Name} did not finish");
        Assert.Equal(0, client.ExitCode);
        Assert.DoesNotContain("FAILED", client.Output);
        Assert.DoesNotContain("Unhandled exception", client.Output);
    }
}
