/// <summary>The player's race counts as stored in the preference store.</summary>
public sealed class PlayerRecordModel
{
    public int PlayCount { get; set; }

    public int WinCount { get; set; }

    /// <summary>Kept for the stored form; play time is tracked by the play duration instead.</summary>
    public int PlayTime { get; set; }
}
