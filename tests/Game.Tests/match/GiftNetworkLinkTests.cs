/// <summary>
/// Checks that an egg outcome counts only when sender and master numbers match: 2 against 1 is
/// refused.
/// </summary>
public class GiftNetworkLinkTests : GameTestBase
{
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(1, -1, false)]
    public void Egg_outcomes_are_taken_only_from_the_master_client(int sender, int master, bool accepted) =>
        Assert.Equal(accepted, GiftNetworkLink.IsFromMaster(sender, master, nameof(GiftController.RPCGiftOwned)));
}
