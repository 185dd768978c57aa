namespace Engine;

/// <summary>The engine log: standard error, plus a hook for tests and on-screen consoles.</summary>
public static class Debug
{
    private static readonly object s_gate = new();

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? LogReceived;

    /// <summary>Lines below this level are not written to standard error (they still reach LogReceived).</summary>
    public static LogLevel ConsoleLevel { get; set; } =
        Environment.GetEnvironmentVariable("YOLKRUSH_LOG_QUIET") == "1" ? LogLevel.Warning : LogLevel.Info;

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "null");
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    private static void Write(LogLevel level, string message)
    {
        if (level >= ConsoleLevel)
        {
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            lock (s_gate) Console.Error.WriteLine(prefix + message);
        }
        LogReceived?.Invoke(level, message);
    }
}
