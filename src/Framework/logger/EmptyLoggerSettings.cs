using Engine;

namespace Orvane;

/// <summary>The settings until real ones are installed: everything logs in white, with a reminder each time.</summary>
public sealed class EmptyLoggerSettings : ILoggerSettings
{
    public const string NOT_IMPLEMENTED_WARNING = "Debug Setting Not implemented, Default setting using.";

    public bool IsEnabled(int filter)
    {
        Debug.LogWarning(NOT_IMPLEMENTED_WARNING);
        return true;
    }

    public string GetColorHex(int filter) => Color.White.ToHex();

    public int GetFontSize() => 13;
}
