namespace Orvane;

/// <summary>Decides which log filters write, in which colour, and at which markup size.</summary>
public interface ILoggerSettings
{
    bool IsEnabled(int filter);
    string GetColorHex(int filter);
    int GetFontSize();
}
