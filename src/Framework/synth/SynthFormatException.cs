namespace Orvane;

/// <summary>A sound or music description that cannot be rendered; the message names the file and field.</summary>
public sealed class SynthFormatException : Exception
{
    public SynthFormatException(string message) : base(message) { }
    public SynthFormatException(string message, Exception inner) : base(message, inner) { }
}
