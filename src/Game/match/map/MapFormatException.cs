/// <summary>A map file that cannot be used; the message names the file, layer and object.</summary>
public sealed class MapFormatException : Exception
{
    public MapFormatException(string message) : base(message) { }
    public MapFormatException(string message, Exception inner) : base(message, inner) { }
}
