using Orvane;

/// <summary>
/// The framework logger's master switch in the debug panel: off after start-up (the saved filters are loaded but
/// nothing is written), on for the rest of the run when a tester wants the framework's lines.
/// </summary>
public sealed class LoggerDebugOptions : IDebugOptionContainer
{
    public const string LOGGER = "Logger";

    public static readonly LoggerDebugOptions Instance = new();

    private LoggerDebugOptions()
    {
        Options = new[] { DebugOption.Property(LOGGER, "FrameworkLog", () => LoggerSettings.I.OverrideEnabled, v => LoggerSettings.I.OverrideEnabled = v) };
    }

    public IReadOnlyList<DebugOption> Options { get; }
}
