/*
 * Answers an operator's query by printing a plain-text report on the analytics database. Run
 * parses the options, settles on one database file, opens it through AnalyticsStore and writes the
 * text that Summary builds from the store's counts. The report and the help go to output with exit
 * code 0; a missing or unreadable database gives 1 and bad arguments give 2, both explained on
 * error.
 */
using System.Globalization;
using System.Text;

namespace Server.Analytics;

/// <summary>
/// The operator's query of the analytics database: <c>Server analytics --summary [--data-dir DIR | --db FILE]</c>
/// prints the events per day and name, the totals per name, and the batches refused per day and reason.
/// </summary>
public static class AnalyticsCommand
{
    public const string NAME = "analytics";

    public static string Help => "usage: Server analytics --summary [--data-dir DIR | --db FILE]\n" +
        "  --summary        events per day and name, totals per name, refused batches per day and reason\n" +
        "  --data-dir DIR   the server's data folder (default as for the server)\n" +
        "  --db FILE        the analytics database itself";

    /// <summary>Runs the command on <paramref name="args"/> (after "analytics"); returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        bool summary = false;
        string? database = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--summary":
                    summary = true;
                    break;
                // The guard needs a following word, so a trailing "--data-dir" falls through to
                // default and is reported as incomplete. The ++i consumes the value, which keeps
                // the loop from reading it as an option. "--db" sets the same variable, so the
                // later of the two wins.
                case "--data-dir" when i + 1 < args.Count:
                    database = Path.Combine(Path.GetFullPath(args[++i]), AnalyticsStore.FILE_NAME);
                    break;
                case "--db" when i + 1 < args.Count:
                    database = Path.GetFullPath(args[++i]);
                    break;
                case "--help":
                    output.WriteLine(Help);
                    return 0;
                default:
                    error.WriteLine($"Unknown or incomplete option '{args[i]}'.\n{Help}");
                    return 2;
            }
        }
        if (!summary)
        {
            error.WriteLine(Help);
            return 2;
        }
        database ??= Path.Combine(ServerOptions.DefaultDataFolder(), AnalyticsStore.FILE_NAME);
        try
        {
            // OpenExisting runs the store's usual constructor, so this query may still create
            // missing tables or add the session column.
            using var store = AnalyticsStore.OpenExisting(database);
            // The text is complete before anything is written, so a database error midway leaves
            // no partial report.
            output.Write(Summary(store));
            return 0;
        }
        catch (Exception e) when (e is FileNotFoundException or Microsoft.Data.Sqlite.SqliteException)
        {
            error.WriteLine($"cannot read the analytics database: {e.Message}");
            return 1;
        }
    }

    public static string Summary(AnalyticsStore store)
    {
        var text = new StringBuilder();
        // One row per day and name, sorted in that order; both total sections below sum these rows
        // instead of querying again.
        var rows = store.CountByDayAndName();
        var (clients, batches, events) = store.Totals();
        text.AppendLine(CultureInfo.InvariantCulture, $"analytics database {store.FilePath}");
        text.AppendLine(CultureInfo.InvariantCulture, $"{events} events in {batches} batches from {clients} clients");
        text.AppendLine();
        text.AppendLine("events per day and name (UTC day of the event)");
        text.AppendLine($"  {"day",-10}  {"name",-24} {"events",8}");
        foreach (var row in rows)
            text.AppendLine(CultureInfo.InvariantCulture, $"  {row.Day,-10}  {row.Name,-24} {row.Events,8}");
        text.AppendLine();
        text.AppendLine("events per name");
        // Width 36 equals 10 + 2 + 24, the day and name columns above, so the counts line up. A
        // name with 3 events one day and 4 the next shows 7.
        foreach (var group in rows.GroupBy(r => r.Name).OrderBy(g => g.Key, StringComparer.Ordinal))
            text.AppendLine(CultureInfo.InvariantCulture, $"  {group.Key,-36} {group.Sum(r => r.Events),8}");
        text.AppendLine();
        text.AppendLine("events per day");
        // Days are yyyy-MM-dd text, so ordinal order is date order.
        foreach (var group in rows.GroupBy(r => r.Day).OrderBy(g => g.Key, StringComparer.Ordinal))
            text.AppendLine(CultureInfo.InvariantCulture, $"  {group.Key,-36} {group.Sum(r => r.Events),8}");
        var refusals = store.Refusals();
        text.AppendLine();
        text.AppendLine(refusals.Count == 0 ? "refused batches: none" : "refused batches per day and reason");
        // This day comes from the time given to CountRefusal, not from any event's time.
        foreach (var (day, reason, count) in refusals)
            text.AppendLine(CultureInfo.InvariantCulture, $"  {day,-10}  {reason,-24} {count,8}");
        return text.ToString();
    }
}
