using Engine;
using Orvane;

/// <summary>
/// The first save of a process (usually at a race's win) would compile the save format's code, and the first read of
/// the player's records their serialiser, on the main thread in the middle of a frame. Encoding and decoding a
/// throwaway inventory and records once on a worker at start-up does that work off it; nothing is read from or
/// written to disk, and no state of the game is touched. The compiled code lives as long as the process, so the game
/// starts the work once however often it is installed again (tests, the benchmarks' fresh engines).
/// </summary>
public static class SaveWarmUp
{
    private static Task? s_started;

    /// <summary>Starts the warm-up unless this process already did.</summary>
    public static Task Start() => s_started ??= Run();

    /// <summary>One warm-up on a worker.</summary>
    public static Task Run() => Task.Run(() =>
    {
        try
        {
            var data = new ItemData();
            data.GetOrCreateItem(ItemType.Coin, 0).Amount.Value = 300;
            data.GetOrCreateItem(ItemType.Pet, 1).Amount.Value = 1;
            data.NonConsumableTypes.Add(ItemType.Pet);
            ItemData.SaveFormat.Decode(ItemData.SaveFormat.Encode(data));
            PreferenceStore.WarmUp();
            DeviceCache.WarmUp(new PlayerRecordModel { PlayCount = 1, WinCount = 1 });
            DeviceCache.WarmUp(new Dictionary<CharacterType, ConditionStatus> { [CharacterType.Alpace] = ConditionStatus.InProgress });
        }
        catch (Exception e)
        {
            // Only speed is lost: the real save checks its own bytes the same way.
            Debug.LogWarning($"[{nameof(SaveWarmUp)}] - the save format could not be warmed up: {e.Message}");
        }
    });
}
