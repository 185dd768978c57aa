using System.Globalization;
using Engine;
using R3;

/// <summary>Shows the displayed coin amount, following it as it changes.</summary>
public sealed class CoinLabel : Behaviour
{
    private Text? m_text;

    public void Bind(Text text) => m_text = text;

    protected override void Start()
    {
        var app = App.I;
        if (app is null) return;
        app.DisplayCoins.Amount.Subscribe(v =>
        {
            if (m_text is not null) m_text.Value = v.ToString("N0", CultureInfo.InvariantCulture);
        }).AddTo(this);
    }
}
