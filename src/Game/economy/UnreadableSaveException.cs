/// <summary>A save file whose bytes are not an inventory graph this game wrote.</summary>
public sealed class UnreadableSaveException : Exception
{
    public UnreadableSaveException(string message, Exception? inner = null) : base(message, inner) { }
}
