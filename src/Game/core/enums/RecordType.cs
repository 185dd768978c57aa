/// <summary>Kind of a character unlock condition.</summary>
public enum RecordType
{
    None = 0,
    PlayCount = 1,
    WinCount = 2,
}
