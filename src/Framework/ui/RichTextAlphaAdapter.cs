using System.Text.RegularExpressions;
using Engine;

namespace Orvane;

/// <summary>Keeps the alpha digits of every colour tag in a text equal to the text's own alpha.</summary>
public sealed class RichTextAlphaAdapter : Behaviour
{
    private Text? m_text;
    private Regex? m_regex;
    private string? m_value;
    private Color m_colorValue;

    protected override void Update()
    {
        m_text ??= GetComponent<Text>();
        if (m_text is null) return;
        if (m_text.Value == m_value && m_text.Color == m_colorValue) return;
        m_colorValue = m_text.Color;
        UpdateAlpha(m_text.Color.A);
    }

    public void UpdateAlpha()
    {
        m_text ??= GetComponent<Text>();
        if (m_text is not null) UpdateAlpha(m_text.Color.A);
    }

    public void UpdateAlpha(float alpha)
    {
        m_text ??= GetComponent<Text>();
        if (m_text is null) return;
        m_regex ??= new Regex("(<color=\"?#[a-f0-9]{6})([a-f0-9]{2})?(\"?>)", RegexOptions.IgnoreCase);
        m_text.Value = m_regex.Replace(m_text.Value ?? "", "${1}" + ConvertTo16(alpha) + "${3}");
        m_value = m_text.Value;
    }

    /// <summary>The alpha as two lowercase hexadecimal digits ("0c" for 0.05, "ff" for 1).</summary>
    public static string ConvertTo16(float alpha) =>
        ((int)(Math.Clamp(float.IsFinite(alpha) ? alpha : 0f, 0f, 1f) * 255f)).ToString("x2");
}
