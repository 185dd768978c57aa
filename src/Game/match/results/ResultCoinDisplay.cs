using System.Globalization;
using Engine;

/// <summary>The coins a result row earned, shown once the reward is known.</summary>
public sealed class ResultCoinDisplay : Behaviour
{
    private Text? m_coinText;

    public string Value => m_coinText?.Value ?? "";

    public void Configure(Text coinText) => m_coinText = coinText;

    public void Perform(int amount)
    {
        GameObject.SetActive(true);
        if (m_coinText is not null) m_coinText.Value = "+ " + amount.ToString("N0", CultureInfo.InvariantCulture);
    }
}
