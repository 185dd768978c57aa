/*
 * Three domain events drive this in sequence. The win event stores the winner's id and settles
 * counts and coins; the reveal event compares that id with the racers to fill the panel and pick
 * the sound; the finish event shows the buttons and the stored reward. Until the win event arrives
 * the id and the reward are 0, so the later handlers depend on it having run first. Both buttons
 * lead to the home scene.
 */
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
        // A second win event would count another play and pay the coins again, so the first one
        // decides for the lifetime of this component.
        if (m_settled) return;
        m_settled = true;
        m_winnerId = e.WinnerId;
        // The tutorial leaves here, before records and coins, so m_rewardAmount stays 0 and
        // m_isWinner stays false even when the local racer won.
        if (GameManager.I.IsTutorial)
        {
            PlayerRecordManager.IsTutorialPassed = true;
            return;
        }
        var record = PlayerRecordManager.PlayerRecord;
        foreach (var racer in GameManager.I.Players)
        {
            // Remote racers and others not controlled by this player leave the record untouched.
            if (!racer.IsPlayerAndMine) continue;
            record.PlayCount++;
            if (racer.ViewId == e.WinnerId)
            {
                record.WinCount++;
                m_isWinner = true;
            }
        }
        PlayerRecordManager.PlayerRecord = record;
        var settings = GameSettings.I;
        m_rewardAmount = m_isWinner ? settings.WinCoinAmount : settings.LoseCoinAmount;
        var app = App.I;
        // Without an App nothing is paid or saved, yet m_rewardAmount is already set and the panel
        // will still show it.
        if (app is null) return;
        app.UserItem.AddItem(ItemType.Coin, 0, m_rewardAmount);
        app.Save(StorageType.Item);
    }

    public void HandleRequestShowResult(RequestShowResult e)
    {
        if (m_display is null) return;
        var local = GameManager.I.Players.FirstOrDefault(p => p.IsPlayerAndMine);
        // Compared afresh instead of reading m_isWinner, which the tutorial never sets; a tutorial
        // win therefore still plays the win sound.
        bool won = local is not null && local.ViewId == m_winnerId;
        var winner = GameManager.I.Players.FirstOrDefault(p => p.ViewId == m_winnerId);
        m_display.Initialize(won, GameManager.I.IsTutorial, winner?.PlayerNickName ?? "");
        GameManager.I.PlaySound(won ? Sound.Win : Sound.Lose);
    }

    public void HandleGameFinished(OnGameFinished e)
    {
        if (m_display is null) return;
        m_display.ShowButtons(showPlayAgain: !GameManager.I.IsTutorial);
        if (GameManager.I.IsTutorial) return;
        m_display.SetReward(m_rewardAmount);
        // The coins were added at the win; only the coin display and its sound wait here.
        // AddTo(this) cancels the timer if this component is destroyed first.
        Observable.Timer(TimeSpan.FromSeconds(GameSettings.I.CoinUiWaitToGetCoinsTime)).Subscribe(_ =>
        {
            App.I?.SyncDisplayCoins();
            GameManager.I.PlaySound(Sound.Coin);
        }).AddTo(this);
    }

    public void OnLeaveButtonClicked()
    {
        GameManager.I.PlaySound(Sound.UIButton);
        RxEvents.Raise(new RequestChangeScene { SceneName = NetworkSettings.I.HomeSceneName });
    }

    public void OnPlayAgainButtonClicked()
    {
        GameManager.I.PlaySound(Sound.UIButton);
        // The flag is set before the scene change is raised, and only for games joined by quick
        // start; other join types just return home.
        if (GameManager.I.JoinGameType == JoinGameType.QuickStart) GameManager.I.QuickStartPlayAgain = true;
        RxEvents.Raise(new RequestChangeScene { SceneName = NetworkSettings.I.HomeSceneName });
    }
}
