/*
 * Build creates the whole panel in code, fills the component's references and leaves everything
 * hidden. Initialize then shows the panel with headline and winner, and ShowButtons and SetReward
 * complete it later, so the player sees the outcome before the buttons and the coins. The text
 * setters skip missing elements, whereas the button events need a display made by Build.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>The result panel: a headline, the winner, the coins earned and the buttons home.</summary>
public sealed class ResultsDisplay : Behaviour
{
    public const string LEAVE_BUTTON = "LeaveButton";
    public const string PLAY_AGAIN_BUTTON = "PlayAgainButton";

    private GameObject? m_panel;
    private Text? m_headline;
    private Text? m_winnerName;
    private Text? m_coins;
    private Button? m_leaveButton;
    private Button? m_playAgainButton;

    /// <summary>
    /// Throws if the button was never assigned, so listeners can be added only after Build has run.
    /// </summary>
    public UIEvent OnLeaveButtonClicked => m_leaveButton!.OnClick;
    public UIEvent OnPlayAgainButton => m_playAgainButton!.OnClick;
    public string Headline => m_headline?.Value ?? "";

    /// <summary>Builds the hidden panel on a canvas.</summary>
    public static ResultsDisplay Build(Transform canvas)
    {
        var panel = UiStyle.Panel(canvas, "Results", new Vector2(0.74f, 0.5f), new Vector2(820, 560), new Vector2(0, -20));
        // The component sits on the panel's own object, so hiding the panel also deactivates this
        // component.
        var display = panel.GameObject.AddComponent<ResultsDisplay>();
        display.m_panel = panel.GameObject;
        var head = UIBuilder.CreateRect(panel.Transform, "Headline", new Vector2(0.5f, 1f), new Vector2(780, 140), new Vector2(0, -90));
        display.m_headline = UIBuilder.CreateText(head.Transform, "Text", "", 96f, UiStyle.Yellow);
        display.m_headline.OutlineColor = UiStyle.Brown;
        display.m_headline.OutlineWidth = 6f;
        var name = UIBuilder.CreateRect(panel.Transform, "Winner", new Vector2(0.5f, 0.6f), new Vector2(780, 80), Vector2.Zero);
        display.m_winnerName = UIBuilder.CreateText(name.Transform, "Text", "", 52f, UiStyle.Brown);
        var coins = UIBuilder.CreateRect(panel.Transform, "Coins", new Vector2(0.5f, 0.43f), new Vector2(600, 80), Vector2.Zero);
        display.m_coins = UIBuilder.CreateText(coins.Transform, "Text", "", 60f, UiStyle.Brown);
        display.m_leaveButton = UiStyle.Button(panel.Transform, LEAVE_BUTTON, LocaleStringSettings.I.Get(LocaleStringKey.Leave), "Red", UiStyle.Rose,
            new Vector2(0.5f, 0.16f), new Vector2(300, 110), new Vector2(-170, 0), 48f);
        // Both buttons share an anchor and are offset by -170 and 170, so they stand 340 apart; at
        // 300 wide that leaves a gap of 40.
        display.m_playAgainButton = UiStyle.Button(panel.Transform, PLAY_AGAIN_BUTTON, LocaleStringSettings.I.Get(LocaleStringKey.QuickPlay), "Yellow", UiStyle.Yellow,
            new Vector2(0.5f, 0.16f), new Vector2(300, 110), new Vector2(170, 0), 48f);
        display.m_leaveButton.GameObject.SetActive(false);
        display.m_playAgainButton.GameObject.SetActive(false);
        // Hidden last, once the children exist. The buttons have their own inactive state, so
        // showing the panel in Initialize does not reveal them.
        panel.GameObject.SetActive(false);
        return display;
    }

    public void Initialize(bool won, bool tutorial, string winnerName)
    {
        m_panel?.SetActive(true);
        // The tutorial takes precedence over the result: its headline is the same whether won is
        // true or false.
        if (m_headline is not null) m_headline.Value = tutorial ? LocaleStringSettings.I.Get(LocaleStringKey.Complete) : won ? "WIN!" : "LOSE";
        if (m_winnerName is not null) m_winnerName.Value = tutorial ? "" : winnerName;
        // Stays blank until SetReward runs, which the tutorial never reaches.
        if (m_coins is not null) m_coins.Value = "";
    }

    public void SetReward(int amount)
    {
        // The invariant culture keeps the comma grouping the same on every device: 1500 becomes "+
        // 1,500".
        if (m_coins is not null) m_coins.Value = "+ " + amount.ToString("N0", CultureInfo.InvariantCulture);
    }

    public void ShowButtons(bool showPlayAgain)
    {
        m_panel?.SetActive(true);
        m_leaveButton?.GameObject.SetActive(true);
        m_playAgainButton?.GameObject.SetActive(showPlayAgain);
    }
}
