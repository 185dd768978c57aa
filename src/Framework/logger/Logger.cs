/*
 * Writes a line to the engine log only when the current Setting enables its filter. Log and
 * LogError check the filter, wrap the message in size and colour markup, then pass it to DoLog or
 * DoLogError, which do no filtering themselves. Setting is shared static state: Init replaces it,
 * as LoggerSettings.Setup does, and an engine reset puts EmptyLoggerSettings back.
 */
using Engine;

namespace Orvane;

/// <summary>
/// Filtered, coloured lines to the engine log. Each line belongs to a numeric filter (a log group);
/// <see cref="Setting"/> decides which filters write and how they are marked up.
/// </summary>
public static class Logger
{
    public const int DefaultFilter = 90000;
    public const int ExceptionFilter = 90001;
    public const int DEFAULT_SIZE = 12;

    public static ILoggerSettings Setting { get; private set; } = new EmptyLoggerSettings();

    static Logger() => EngineLoop.Resetting += () => Setting = new EmptyLoggerSettings();

    /// <summary>
    /// Null falls back to EmptyLoggerSettings, so the logging methods can use Setting without a
    /// null check.
    /// </summary>
    public static void Init(ILoggerSettings debugSetting) => Setting = debugSetting ?? new EmptyLoggerSettings();

    public static void Log(int filter, string message) => Log(filter, null, message);

    public static void Log(int filter, object? context, string message)
    {
        if (Setting.IsEnabled(filter)) DoLog(ApplyColor(message, Setting.GetColorHex(filter)), context);
    }

    public static void LogError(int filter, string message) => LogError(filter, null, message);

    public static void LogError(int filter, object? context, string message)
    {
        if (Setting.IsEnabled(filter)) DoLogError(ApplyColor(message, Setting.GetColorHex(filter)), context);
    }

    public static void LogError(string message) => LogError((object?)null, message);

    public static void LogError(object? context, string message)
    {
        // Without a filter argument the line is governed by DefaultFilter and gets size markup
        // only, no colour.
        if (Setting.IsEnabled(DefaultFilter)) DoLogError(ApplyStyle(message), context);
    }

    public static string ApplyColor(string message, string color)
    {
        int size = Setting.GetFontSize();
        // The size tag is left out when the size equals DEFAULT_SIZE: 12 gives the colour tag
        // alone, while the 13 of EmptyLoggerSettings wraps it in a size tag.
        return size == DEFAULT_SIZE
            ? string.Format("<color={0}>{1}</color>\n", color, message)
            : string.Format("<size={0}><color={1}>{2}</color></size>\n", size, color, message);
    }

    public static string ApplyStyle(string message)
    {
        int size = Setting.GetFontSize();
        return size == DEFAULT_SIZE ? message + "\n" : string.Format("<size={0}>{1}</size>\n", size, message);
    }

    /// <summary>The engine log has no context objects: the context is named after the line.</summary>
    public static void DoLog(string message, object? context) => Debug.Log(WithContext(message, context));

    public static void DoLogError(string message, object? context) => Debug.LogError(WithContext(message, context));

    /// <summary>
    /// Styled messages already end in a line break, so the context lands on the line below.
    /// </summary>
    private static string WithContext(string message, object? context) =>
        context is null ? message : message + "(" + context + ")";
}
