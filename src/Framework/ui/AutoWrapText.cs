/*
 * Wraps text by inserting line breaks itself. SetText keeps the unwrapped string and UpdateText
 * passes it to GetFormatedText, which cuts it into chunks with GetWordList, measures each through
 * the Text component and fills lines greedily. LateUpdate repeats this from the kept string when
 * the width differs from the last one used. Measuring overwrites the component's text, so the
 * result must be assigned last.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Orvane;

/// <summary>
/// Line breaking for mixed Latin and Japanese text: Latin runs stay whole, Japanese breaks between
/// characters except before characters that may not begin a line and after ones that may not end it.
/// Wraps again when the element's width changes.
/// </summary>
public sealed class AutoWrapText : Behaviour
{
    public static readonly Regex RITCH_TEXT_REPLACE = new("(\\<color=.*\\>|</color>|\\<size=.n\\>|</size>|<b>|</b>|<i>|</i>)", RegexOptions.Compiled);
    public static readonly HashSet<char> HYP_FRONT = new(",)]｝、。）〕〉》」』】〙〗〟’”｠»ァィゥェォッャュョヮヵヶっぁぃぅぇぉっゃゅょゎ‐゠–〜ー?!！？‼⁇⁈⁉・:;。.");
    public static readonly HashSet<char> HYP_BACK = new("(（[｛〔〈《「『【〘〖〝‘“｟«");
    public static readonly HashSet<char> HYP_LATIN = new("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789<>=/().,");

    public string text = "";
    private RectTransform? _rectTransform;
    private Text? _text;
    /// <summary>
    /// NaN means that no text has been laid out yet.
    /// </summary>
    private float m_lastWidth = float.NaN;

    public RectTransform _RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    public Text _Text => _text ??= GetComponent<Text>() ?? GameObject.AddComponent<Text>();

    public static bool CHECK_HYP_FRONT(char c) => HYP_FRONT.Contains(c);
    public static bool CHECK_HYP_BACK(char c) => HYP_BACK.Contains(c);
    public static bool IsLatin(char c) => HYP_LATIN.Contains(c);

    public float textWidth
    {
        get => _RectTransform.CanvasRect.Width;
        // Keeps the part of the width that does not come from SizeDelta: with width 120 and
        // SizeDelta.X 20, asking for 150 sets 150 - 100 = 50.
        set => _RectTransform.SizeDelta = _RectTransform.SizeDelta with { X = value - (_RectTransform.CanvasRect.Width - _RectTransform.SizeDelta.X) };
    }

    public float fontSize
    {
        get => _Text.FontSize;
        set => _Text.FontSize = value;
    }

    public void SetText(string str)
    {
        text = str ?? "";
        UpdateText(text);
    }

    public void UpdateText(string str)
    {
        m_lastWidth = _RectTransform.CanvasRect.Width;
        _Text.Value = GetFormatedText(_Text, str ?? "");
    }

    protected override void LateUpdate()
    {
        float w = _RectTransform.CanvasRect.Width;
        // NaN differs from every number, so without the first test this would replace the
        // component's text before any was set here.
        if (!float.IsNaN(m_lastWidth) && w != m_lastWidth) UpdateText(text);
    }

    public string GetFormatedText(Text component, string msg)
    {
        if (string.IsNullOrEmpty(msg)) return "";
        float width = component.RectTransform.CanvasRect.Width;
        float space = GetSpaceWidth(component);
        component.Wrap = false;
        float line = 0;
        var sb = new StringBuilder();
        foreach (var word in GetWordList(msg))
        {
            // Tags are stripped only for measuring; the chunk is appended with them.
            string measured = component.RichText ? RITCH_TEXT_REPLACE.Replace(word, "") : word;
            float w = GetTextWidth(component, measured);
            if (word == "\n") line = 0;
            else
            {
                line += w + (word == " " ? space : 0);
                // With width 100 and 80 used, a chunk of 30 makes 110, so it moves down and the
                // new line starts at 30. An exact fit stays, and a chunk wider than the line is
                // not split.
                if (line > width)
                {
                    sb.Append('\n');
                    line = w;
                }
            }
            sb.Append(word);
        }
        // Measuring left the last chunk in the component, so the full text is put back.
        component.Value = sb.ToString();
        return component.Value;
    }

    public List<string> GetWordList(string tmpText)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        for (int i = 0; i < tmpText.Length; i++)
        {
            char s = tmpText[i];
            char? p = i > 0 ? tmpText[i - 1] : null;
            char? n = i + 1 < tmpText.Length ? tmpText[i + 1] : null;
            current.Append(s);
            // Joined chunks give back the input exactly. "「日本」" yields "「日" and "本」", since
            // neither bracket may be parted from its neighbour; "ab cd" yields "ab" and " cd",
            // since a Latin character ahead does not close a chunk.
            bool close =
                !IsLatin(s) && p is { } pc && CHECK_HYP_BACK(pc) ||
                n is { } nc && !IsLatin(nc) && !CHECK_HYP_FRONT(nc) && !CHECK_HYP_BACK(s) ||
                n is null;
            if (close)
            {
                words.Add(current.ToString());
                current.Clear();
            }
        }
        return words;
    }

    /// <summary>
    /// Takes the space's width as a difference between two strings: if "m m" measures 25 and "mm"
    /// 20, it is 5.
    /// </summary>
    public float GetSpaceWidth(Text component) => GetTextWidth(component, "m m") - GetTextWidth(component, "mm");

    /// <summary>Measures by setting the component's text and reading its preferred width.</summary>
    public float GetTextWidth(Text component, string message)
    {
        component.Value = message;
        return component.PreferredWidth;
    }
}
