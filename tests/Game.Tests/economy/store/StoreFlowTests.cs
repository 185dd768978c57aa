using System.Diagnostics;
using Engine;
using Network;

/// <summary>
/// A player's way through the store between two races, on the real room server on 127.0.0.1: a quick-play race pays
/// its coins, the store sells a pet for them, the pet's presentation applies it, and the next race runs with it.
/// </summary>
public class StoreFlowTests : LobbyTestBase
{
    private readonly Server.RoomServer m_server = new(log: _ => { });
    private bool m_started;
    private OnPlayerWon? m_won;

    private void HandleGameStarted(OnGameStarted e) => m_started = true;
    private void HandlePlayerWon(OnPlayerWon e) => m_won = e;

    public StoreFlowTests()
    {
        m_server.Start(0, NetworkStartup.LOOPBACK);
        GameManager.I.Match.Room = NetworkStartup.Install($"{NetworkStartup.LOOPBACK}:{m_server.Port}", () => throw new InvalidOperationException("no embedded server here"));
        PlayerRecordManager.IsTutorialPassed = true;
        DomainEvents.Register<OnGameStarted>(HandleGameStarted);
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
        // The shipped catalogue with one pet priced at a won race's coins.
        var catalogue = Resources.Load<PetModelSettings>(new PetModelSettings().AssetPath())!;
        catalogue.GetModelByType(PetType.Cola)!.Price = GameSettings.I.WinCoinAmount;
        PetModelSettings.Override(catalogue);
    }

    public override void Dispose()
    {
        NetworkService.Current.Dispose();
        m_server.Stop();
        PetModelSettings.Unload();
        base.Dispose();
    }

    private static HomeController Home => GameObject.FindObjectOfType<HomeController>()!;

    /// <summary>Quick play from the selection screen, alone: the room fills with bots and the race starts.</summary>
    private DemoScene QuickPlayRace()
    {
        m_started = false;
        m_won = null;
        Assert.True(RunUntilRealTime(() => Home.SelectView.QuickPlayButton.IsInteractable() && NetworkService.Current.InLobby), "the selection screen cannot start a race");
        Home.SelectView.QuickPlayButton.OnClick.Invoke();
        Assert.True(RunUntilRealTime(() => m_started, 30f), "the race never started");
        return GameManager.I.Match.Players.Single(p => p.IsPlayerAndMine);
    }

    [Fact]
    public void Coins_won_in_a_race_buy_a_pet_in_the_store_and_the_next_race_runs_with_it()
    {
        SceneManager.LoadScene(SceneType.Home.ToString());
        Assert.True(RunUntilRealTime(() => GameObject.FindObjectOfType<HomeController>()?.HomeView.PlayButton.IsInteractable() == true && NetworkService.Current.InLobby),
            "the title never came up connected");
        Assert.True(AdManager.I!.IsInitialized, "the advert service was not started with the home screen");
        Home.HomeView.PlayButton.OnClick.Invoke();

        // A race, won: its coins are paid.
        var racer = QuickPlayRace();
        Assert.Equal(PetType.None, racer.PetType);
        DomainEvents.Raise(new RequestWinTheRace(racer));
        Assert.True(RunUntilRealTime(() => m_won is not null), "nobody won");
        Assert.Equal(GameSettings.I.WinCoinAmount, App.I!.UserCoins);
        Button? Leave() => GameObject.Find(ResultsDisplay.LEAVE_BUTTON)?.GetComponent<Button>();
        Assert.True(RunUntilRealTime(() => Leave()?.IsInteractable() == true && Leave()!.GameObject.ActiveInHierarchy), "no way out of the results");
        Leave()!.OnClick.Invoke();

        // Back home, the win has unlocked a character: it is presented once, then the selection screen comes.
        Assert.True(RunUntilRealTime(() => SceneManager.ActiveScene.Name == "Home" && Home.UnlockCharacterView!.IsShowing), "no unlock presentation");
        var unlockCharacter = Home.UnlockCharacterView!;
        Assert.Equal(CharacterType.CalicoCat, unlockCharacter.CharacterType);
        Assert.Equal(ConditionStatus.Unlocked, PlayerRecordManager.CharacterConditionStatuses[CharacterType.CalicoCat]);
        Assert.True(RunUntilRealTime(() => unlockCharacter.LeaveButton.IsInteractable()), "the presentation cannot be left");
        unlockCharacter.LeaveButton.OnClick.Invoke();
        Assert.True(RunUntilRealTime(() => Home.SelectView.GameObject.ActiveInHierarchy), "not back on the selection screen");
        Assert.False(PlayerRecordManager.NeedToPerformUnlockView());

        // The store: the pet the coins reach is marked new; buying it leaves nothing and presents the pet.
        Assert.True(Home.SelectView.StoreBadge.ActiveSelf);
        Home.SelectView.StoreButton.OnClick.Invoke();
        var store = Home.StoreView!;
        Assert.True(RunUntilRealTime(() => store.GameObject.ActiveInHierarchy), "the store never opened");
        var cola = store.Cells.Single(c => c.Model.Type == PetType.Cola);
        Assert.True(cola.IsShowingBadge);
        cola.PurchaseButton.OnClick.Invoke();
        var dialog = GameObject.FindObjectOfType<PurchaseConfirmDialog>()!;
        dialog.PurchaseButton.OnClick.Invoke();
        var unlock = Home.UnlockPetView!;
        Assert.True(RunUntilRealTime(() => unlock.IsShowing && unlock.ApplyButton.IsInteractable()), "the new pet was not presented");
        Assert.Equal(PetType.Cola, unlock.PetType);
        Assert.Equal(0, App.I.UserCoins);
        Assert.False(store.GameObject.ActiveSelf);

        // Applied from its presentation; the store comes back showing it applied.
        unlock.ApplyButton.OnClick.Invoke();
        Assert.True(RunUntilRealTime(() => store.GameObject.ActiveInHierarchy && !unlock.GameObject.ActiveSelf), "the store did not come back");
        Assert.Equal(PetType.Cola, GameManager.I.PetType);
        Assert.Equal(Text(LocaleStringKey.Applied), cola.ApplyCaption);
        store.CancelButton.OnClick.Invoke();
        Assert.True(RunUntilRealTime(() => !store.GameObject.ActiveSelf), "the store never closed");
        Assert.Equal(PetType.Cola, Home.SelectView.Figure.PetType);

        // The next race: the racer has the pet, and the room was told.
        var next = QuickPlayRace();
        Assert.Equal(PetType.Cola, next.PetType);
        Assert.Equal((int)PetType.Cola, NetworkHelper.GetPlayerProperty(NetworkService.Current.LocalPlayer, PlayerProperty.PET_TYPE, -1));
        Assert.Contains(GameObject.FindObjectsOfType<PetController>(), pet => pet.PetType == PetType.Cola);
    }
}
