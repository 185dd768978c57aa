/*
 * Plays rewarded adverts frame by frame and checks when the reward handler runs and when a failed
 * watch is logged. StartHouseAdverts puts a five-second house advert behind AdManager, and Run
 * then feeds input and advances frames while the test watches provider.Showing. Two fields collect
 * the outcome: m_rewards counts rewards, and m_watchLogs keeps the success flag of each
 * WatchAdsLogEvent.
 */
using Engine;

/// <summary>Rewarded adverts through the advert manager: the house advert's countdown, its reward and its refusals.</summary>
public class AdvertTests : StoreFixture
{
    /// <summary>
    /// Length of the test adverts; the running times in the tests are chosen around it.
    /// </summary>
    private const float SECONDS = 5f;
    private readonly List<bool> m_watchLogs = new();
    private int m_rewards;

    private void HandleWatchAds(WatchAdsLogEvent e) => m_watchLogs.Add(e.IsSuccess);

    public AdvertTests()
    {
        EngineLoop.Install();
        PetModelSettings.Unload();
        DomainEvents.Register<WatchAdsLogEvent>(HandleWatchAds);
    }

    /// <summary>
    /// The provider has to be in place before Init, which makes it ready to show. Returning it
    /// gives the test access to the advert on screen.
    /// </summary>
    private HouseAdProvider StartHouseAdverts()
    {
        var provider = new HouseAdProvider(SECONDS);
        AdManager.UseProvider(provider);
        AdManager.I!.Init();
        AdManager.I.SetRewardAdCallBack(() => m_rewards++);
        return provider;
    }

    /// <summary>
    /// Turns seconds into frames at 60 per second, so 2.5 gives 150 and 0.1 gives 6. Rounding
    /// matters because a float product can land just below a whole number, and a plain cast would
    /// lose a frame.
    /// </summary>
    private static void Run(float seconds, params Key[] held)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
        {
            // Input is set before each frame, so the keys count as held throughout the run.
            Input.BeginFrame(new InputFrame { HeldKeys = new HashSet<Key>(held) });
            Frame();
        }
    }

    [Fact]
    public void The_house_advert_counts_down_and_rewards_only_a_close_after_its_end()
    {
        var provider = StartHouseAdverts();
        Assert.True(AdManager.I!.IsLoaded);

        AdManager.I.ShowRewardedVideo();
        var view = provider.Showing!;
        Assert.NotNull(view);
        // While an advert is on screen no other one is ready.
        Assert.False(AdManager.I.IsLoaded);

        Run(2.5f);
        // 2.5 of 5 seconds are left, and the countdown rounds up to 3.
        Assert.Equal("3", view.CountdownText);
        Assert.Equal("Reward in 3", view.RewardText);
        Assert.False(view.CloseButton.Interactable);
        // Calls the handler directly, past the disabled button, so the handler itself must refuse
        // an early close.
        view.OnCloseButtonClicked();
        Run(0.1f);
        Assert.Same(view, provider.Showing);
        Assert.Equal(0, m_rewards);

        // Brings the total to 2.5 + 0.1 + 2.5 = 5.1 seconds, just past the end. Reaching the end
        // earns the reward but does not pay it; that waits for the close.
        Run(2.5f);
        Assert.True(view.CanClose);
        Assert.True(view.CloseButton.Interactable);
        Assert.Equal("Reward earned!", view.RewardText);
        Assert.Equal(0, m_rewards);

        view.OnCloseButtonClicked();
        // The second press must not pay again.
        view.OnCloseButtonClicked();
        Run(0.1f);
        Assert.Equal(1, m_rewards);
        Assert.True(view.IsDestroyed);
        Assert.Null(provider.Showing);
        Assert.True(AdManager.I.IsLoaded);
    }

    public static TheoryData<string> CutsShort => new() { "escape", "scene change" };

    [Theory]
    [MemberData(nameof(CutsShort))]
    public void An_advert_cut_short_gives_no_reward(string how)
    {
        var provider = StartHouseAdverts();
        AdManager.I!.ShowRewardedVideo();
        var view = provider.Showing!;
        // Stops at 4.5 seconds. Six frames of Escape bring it to 4.6, still short of the end.
        Run(SECONDS - 0.5f);

        if (how == "escape") Run(0.1f, Key.Escape);
        else GameObject.Destroy(view.GameObject);
        // Carries the clock past the five-second mark, so a reward still due from the abandoned
        // advert would be counted.
        Run(1f);

        Assert.True(view.IsDestroyed);
        Assert.Equal(0, m_rewards);
        Assert.True(WasLogged("Rewarded advert closed before its end"));
        Assert.True(AdManager.I.IsLoaded);
    }

    [Fact]
    public void Escape_after_the_end_closes_with_the_reward()
    {
        var provider = StartHouseAdverts();
        AdManager.I!.ShowRewardedVideo();
        Run(SECONDS + 0.1f);
        // Escape is held for six frames but must close the advert and pay only once.
        Run(0.1f, Key.Escape);
        Assert.Equal(1, m_rewards);
        Assert.Null(provider.Showing);
    }

    [Fact]
    public void Only_the_last_reward_handler_runs()
    {
        var provider = StartHouseAdverts();
        int first = 0, second = 0;
        // Replaces the handler set by StartHouseAdverts as well, which is why m_rewards stays at 0
        // below.
        AdManager.I!.SetRewardAdCallBack(() => first++);
        AdManager.I.SetRewardAdCallBack(() => second++);
        AdManager.I.ShowRewardedVideo();
        Run(SECONDS + 0.1f);
        provider.Showing!.OnCloseButtonClicked();
        Assert.Equal((0, 1, 0), (first, second, m_rewards));
    }

    [Fact]
    public void Without_a_ready_advert_the_player_gets_nothing_and_a_failed_watch_is_logged()
    {
        // Never started: nothing is ready and asking shows nothing.
        AdManager.UseProvider(new HouseAdProvider(SECONDS));
        Assert.False(AdManager.I!.IsLoaded);
        AdManager.I.ShowRewardedVideo();

        // No advert service at all.
        AdManager.UseProvider(new UnavailableAdProvider());
        AdManager.I.Init();
        Assert.False(AdManager.I.IsLoaded);
        AdManager.I.ShowRewardedVideo();

        // One failed watch for each of the two requests: the provider that was never started and
        // the one with no service.
        Assert.Equal(new[] { false, false }, m_watchLogs);
        Assert.Null(GameObject.FindObjectOfType<HouseAdView>());
        Assert.Equal(0, m_rewards);
    }

    [Fact]
    public void A_second_advert_while_one_shows_fails_instead_of_stacking()
    {
        var provider = StartHouseAdverts();
        AdManager.I!.ShowRewardedVideo();
        var first = provider.Showing;
        AdManager.I.ShowRewardedVideo();
        Assert.Same(first, provider.Showing);
        // The single entry belongs to the refused second request; the first advert is still
        // running and has reported nothing yet.
        Assert.Equal(new[] { false }, m_watchLogs);
    }

    [Fact]
    public void Adverts_take_turns_between_a_locked_character_and_pets_not_owned()
    {
        var inventory = Shop.UserItem;
        var character = HouseAdShowcase.For(0, inventory)!;
        Assert.NotNull(character.Character);
        Assert.False(PlayerRecordManager.IsCharacterAvailable(character.Character!.Value));

        var pets = HouseAdShowcase.For(1, inventory)!;
        Assert.Null(pets.Character);
        Assert.Equal(HouseAdShowcase.PET_COUNT, pets.Pets.Count);
        Assert.All(pets.Pets, pet => Assert.NotEqual(PetType.None, pet.Type));
        // Turns 1 and 3 both show pets, but not the same selection.
        Assert.NotEqual(pets.Pets, HouseAdShowcase.For(3, inventory)!.Pets);

        // Everything owned and every character free: nothing left to advertise, so no advert is ready.
        foreach (var pet in PetCatalogue.StoreModels) inventory.AddItem(ItemType.Pet, pet.ItemId, 1);
        // The counts are set high enough to meet every character's condition, which together with
        // owning all store pets leaves the showcase empty.
        PlayerRecordManager.PlayerRecord = new PlayerRecordModel { PlayCount = 10_000, WinCount = 10_000 };
        Assert.Null(HouseAdShowcase.For(0, inventory));
        StartHouseAdverts();
        Assert.False(AdManager.I!.IsLoaded);
    }
}
