using System.Globalization;
using Engine;
using R3;

/// <summary>An item's amount that counts up or down to each new value instead of jumping.</summary>
public sealed class ItemAmountRollingDisplay : Behaviour
{
    public const float DEFAULT_ROLLING_TIME = 1f;

    private Text? m_amountText;
    private float m_rollingTime = DEFAULT_ROLLING_TIME;
    private bool m_displayOnStart = true;
    private int m_amount;
    private Tween? m_tween;
    private IDisposable? m_subscription;

    public string Value => m_amountText?.Value ?? "";

    public void Configure(Text amountText, bool displayOnStart = true, float rollingTime = DEFAULT_ROLLING_TIME)
    {
        m_amountText = amountText;
        m_displayOnStart = displayOnStart;
        m_rollingTime = rollingTime;
    }

    protected override void Start()
    {
        if (m_displayOnStart && App.I is { } app) Display(app.DisplayCoins);
    }

    protected override void OnDestroy() => m_subscription?.Dispose();

    public void Display(Item item)
    {
        m_tween?.Kill();
        m_amount = item.Amount.Value;
        Write(m_amount);
        m_subscription?.Dispose();
        m_subscription = item.Amount.Subscribe(Perform);
    }

    /// <summary>Rolls from the last amount reached to the new one; an interrupted roll starts over from there.</summary>
    public void Perform(int amount)
    {
        m_tween?.Kill();
        m_tween = Tweens.Counter(this, m_amount, amount, m_rollingTime, Write).OnComplete(() => m_amount = amount);
    }

    private void Write(int amount)
    {
        if (m_amountText is not null) m_amountText.Value = amount.ToString("N0", CultureInfo.InvariantCulture);
    }
}
