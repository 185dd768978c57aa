using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>One client's race as its race report tells it (the game's --race-report lines), in the order it printed them.</summary>
public sealed class RaceLog
{
    public long StartNs { get; private set; }
    public bool StartedAsMaster { get; private set; }
    public int Self { get; private set; }
    /// <summary>Racers by view id: name and whether a bot.</summary>
    public Dictionary<int, (string Name, bool Bot)> Racers { get; } = new();
    /// <summary>The egg's holders one after the other (view ids), each time a racer took it, as this client showed them.</summary>
    public List<int> Holders { get; } = new();
    /// <summary>Racers entering the goal, with whether they held the egg, and the line's index.</summary>
    public List<(int Id, bool Egg, int Line)> GoalEntries { get; } = new();
    /// <summary>The line index at which each racer became the holder.</summary>
    public List<(int Id, int Line)> HolderLines { get; } = new();
    public List<(int Actor, bool Me, int Line)> MasterChanges { get; } = new();
    /// <summary>Each racer's x at each second of the race (the race time in tenths of seconds as key).</summary>
    public List<(float Time, Dictionary<int, float> X, int Line)> Positions { get; } = new();
    public int? Winner { get; private set; }
    public string? WinnerName { get; private set; }
    public int? HolderAtWin { get; private set; }
    public int WinLine { get; private set; } = -1;
    public List<string> ResultRows { get; } = new();
    public int CoinsBefore { get; private set; } = -1;
    public int CoinsAfter { get; private set; } = -1;
    public bool Won { get; private set; }

    private static Dictionary<string, string> Fields(string line) =>
        Regex.Matches(line, @"(\w+)=(\S*)").ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);

    public static RaceLog Parse(string output)
    {
        var log = new RaceLog();
        var lines = output.Split('\n');
        for (int i = 0; i < lines.Length; i++) log.Read(lines[i].TrimEnd('\r'), i);
        return log;
    }

    private void Read(string line, int index)
    {
        var f = Fields(line);
        if (line.StartsWith("RACE-START "))
        {
            StartNs = long.Parse(f["ns"]);
            StartedAsMaster = bool.Parse(f["master"]);
            Self = int.Parse(f["self"]);
        }
        else if (line.StartsWith("ENTRANT ")) Racers[int.Parse(f["id"])] = (f["name"], bool.Parse(f["bot"]));
        else if (line.StartsWith("HOLD "))
        {
            int id = int.Parse(f["id"]);
            Holders.Add(id);
            HolderLines.Add((id, index));
        }
        else if (line.StartsWith("GOAL ")) GoalEntries.Add((int.Parse(f["id"]), bool.Parse(f["egg"]), index));
        else if (line.StartsWith("MASTER ")) MasterChanges.Add((int.Parse(f["actor"]), bool.Parse(f["me"]), index));
        else if (line.StartsWith("POS "))
        {
            var xs = line.Split(' ')[2].Split('|', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => p.Split(':')).ToDictionary(p => int.Parse(p[0]), p => float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
            Positions.Add((float.Parse(f["t"], System.Globalization.CultureInfo.InvariantCulture), xs, index));
        }
        else if (line.StartsWith("WIN "))
        {
            Winner = int.Parse(f["id"]);
            WinnerName = f["name"];
            HolderAtWin = f["holder"] == "none" ? null : int.Parse(f["holder"]);
            WinLine = index;
        }
        else if (line.StartsWith("RESULT ")) ResultRows.AddRange(f["rows"].Split('|', StringSplitOptions.RemoveEmptyEntries));
        else if (line.StartsWith("COINS "))
        {
            CoinsBefore = int.Parse(f["before"]);
            CoinsAfter = int.Parse(f["after"]);
            Won = bool.Parse(f["won"]);
        }
    }

    /// <summary>The rows as every client must agree on them: names with the crown, without this client's own mark.</summary>
    public IEnumerable<string> SharedRows => ResultRows.Select(r => r.Replace("@", "")).Order();

    /// <summary>The row this client marks as its own player's.</summary>
    public string? OwnRow => ResultRows.SingleOrDefault(r => r.Contains('@'));
}
