/*
 * Runs SaveWarmUp.Run against a known play record and checks that it leaves no trace in save
 * files, preference keys, play and win counts or the warning log.
 */
using Engine;

public class SaveWarmUpTests : EconomyTestBase
{
    [Fact]
    public async Task The_warm_up_writes_nothing_and_leaves_the_stored_records_as_they_were()
    {
        PlayerRecordManager.PlayerRecord = new PlayerRecordModel { PlayCount = 3, WinCount = 1 };
        // Each snapshot ends in ToArray, because a lazy query would run only after the warm-up and
        // compare the later state with itself.
        var filesBefore = Directory.GetFiles(DataDir).Order().ToArray();
        var bytesBefore = filesBefore.Select(File.ReadAllBytes).ToArray();
        var keysBefore = PreferenceStore.Keys.Order().ToArray();

        // The limit turns a hang into a failed test.
        await SaveWarmUp.Run().WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(filesBefore, Directory.GetFiles(DataDir).Order().ToArray());
        Assert.Equal(bytesBefore, filesBefore.Select(File.ReadAllBytes).ToArray());
        Assert.Equal(keysBefore, PreferenceStore.Keys.Order().ToArray());
        Assert.Equal((3, 1), (PlayerRecordManager.PlayerRecord.PlayCount, PlayerRecordManager.PlayerRecord.WinCount));
        Assert.Empty(Warnings);
    }
}
