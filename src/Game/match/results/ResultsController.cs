using System.Numerics;
using Engine;
using R3;

/// <summary>
/// Settles the race for the local player when the winner is announced (plays and wins recorded,
/// coins paid into the inventory), shows the result panel on the reveal, and offers the way home
/// once the ending loops.
/// </summary>
public sealed class ResultsController : Behaviour
{
    private ResultsDisplay? m_display;
    private int m_winnerId;
    private bool m_isWinner;
    private int m_rewardAmount;
    private bool m_settled;

    public int RewardAmount => m_rewardAmount;
    public bool IsWinner => m_isWinner;

    public void Configure(ResultsDisplay display) => m_display = display;

    protected override void Awake()
    {
        DomainEvents.Register<OnPlayerWon>(HandlePlayerWon);
        DomainEvents.Register<RequestShowResult>(HandleRequestShowResult);
        DomainEvents.Register<OnGameFinished>(HandleGameFinished);
    }

    protected override void Start()
    {
        m_display?.OnLeaveButtonClicked.AddListener(OnLeaveButtonClicked);
        m_display?.OnPlayAgainButton.AddListener(OnPlayAgainButtonClicked);
    }

    protected override void OnDestroy()
    {
        DomainEvents.Unregister<OnPlayerWon>(HandlePlayerWon);
        DomainEvents.Unregister<RequestShowResult>(HandleRequestShowResult);
        DomainEvents.Unregister<OnGameFinished>(HandleGameFinished);
    }

    public void HandlePlayerWon(OnPlayerWon e)
    {
        if (m_settled) return;
        m_settled = true;
        m_winnerId = e.WinnerId;
        if (GameManager.I.Match.IsTutorial)
        {
            PlayerRecordManager.IsTutorialPassed = true;
            return;
        }
        var record = PlayerRecordManager.PlayerRecord;
        bool raced = false;
        foreach (var racer in GameManager.I.Match.Players)
        {
            if (!racer.IsPlayerAndMine) continue;
            raced = true;
            record.PlayCount++;
            if (racer.ViewId == e.WinnerId)
            {
                record.WinCount++;
                m_isWinner = true;
            }
        }
        // A race of bots alone (local play's development race) was only watched: nothing to pay.
        if (!raced) return;
        PlayerRecordManager.PlayerRecord = record;
        var settings = GameSettings.I;
        m_rewardAmount = m_isWinner ? settings.WinCoinAmount : settings.LoseCoinAmount;
        var app = App.I;
        if (app is null) return;
        app.UserItem.AddItem(ItemType.Coin, 0, m_rewardAmount);
        app.Save(StorageType.Item);
        DomainEvents.Raise(new GetCoinsLogEvent(app.UserCoins, m_rewardAmount, ResourceType.Result));
    }

    public void HandleRequestShowResult(RequestShowResult e)
    {
        m_display?.Initialize(m_winnerId);
        m_display?.SetRaceTime(GetComponent<RaceClock>()?.Seconds ?? 0f);
    }

    public void HandleGameFinished(OnGameFinished e)
    {
        if (m_display is null) return;
        m_display.PlayIn();
        if (GameManager.I.Match.IsTutorial) return;
        // A quick-start room is done with; a room made by code stays together for the next race.
        if (GameManager.I.Match.JoinGameType == JoinGameType.QuickStart) LeaveRoom();
        if (m_rewardAmount <= 0) return;
        m_display.SetReward(m_rewardAmount);
        RxEvents.Raise(new RequestCoinUIVisible { IsVisible = true, Callback = HandleCoinUIShown });
    }

    /// <summary>The counter is on screen: let it roll to the stored total, then put it away.</summary>
    private void HandleCoinUIShown()
    {
        if (IsDestroyed) return;
        var settings = GameSettings.I;
        Observable.Timer(TimeSpan.FromSeconds(settings.CoinUiWaitToGetCoinsTime)).Subscribe(_ =>
        {
            App.I?.SyncDisplayCoins();
            GameManager.I.PlaySound(Sound.Coin);
            Observable.Timer(TimeSpan.FromSeconds(settings.CoinUiWaitToLeaveTime))
                .Subscribe(_ => RxEvents.Raise(new RequestCoinUIVisible { IsVisible = false }))
                .AddTo(this);
        }).AddTo(this);
    }

    /// <summary>Out of the room now: the room controller that answers the leave request lives in the home scene, not here.</summary>
    private static void LeaveRoom()
    {
        if (GameManager.I.Match.Room.InRoom) GameManager.I.Match.Room.LeaveRoom();
    }

    public void OnLeaveButtonClicked()
    {
        GameManager.I.PlaySound(Sound.UIButton);
        RxEvents.Raise(new RequestChangeScene { SceneName = NetworkSettings.I.HomeSceneName });
        if (!GameManager.I.Match.IsTutorial) LeaveRoom();
        if (GameManager.I.Match.IsTutorial) DomainEvents.Raise(new TutorialProgressLogEvent(TutorialProgress.TutorialLeave));
        else DomainEvents.Raise(new ButtonClickLogEvent(nameof(GameView.ResultView), nameof(ButtonName.Leave)));
    }

    /// <summary>
    /// Quick Play: a new race. Local play races again at once; after a quick start the home screen joins the
    /// next random room by itself; a room made or joined by code meets again in its room screen.
    /// </summary>
    public void OnPlayAgainButtonClicked()
    {
        GameManager.I.PlaySound(Sound.UIButton);
        DomainEvents.Raise(new ButtonClickLogEvent(nameof(GameView.ResultView), nameof(ButtonName.PlayAgain)));
        var match = GameManager.I.Match;
        if (GameSettings.I.IsLocalPlay && !match.IsTutorial)
        {
            RxEvents.Raise(new RequestChangeScene { SceneName = NetworkSettings.I.PlaySceneName });
            return;
        }
        if (match.JoinGameType == JoinGameType.QuickStart)
        {
            GameManager.I.QuickStartPlayAgain = true;
            LeaveRoom();
        }
        RxEvents.Raise(new RequestChangeScene { SceneName = NetworkSettings.I.HomeSceneName });
    }
}
