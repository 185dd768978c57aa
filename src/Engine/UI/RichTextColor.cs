/*
 * Turns the value of a colour tag into a Color for TextLayout's parser, which prints the tag as
 * plain text when TryParse returns false.
 */
namespace Engine;

/// <summary>Colour values of rich-text tags: "#rgb", "#rrggbb", "#rrggbbaa" or a few names.</summary>
public static class RichTextColor
{
    public static bool TryParse(string text, out Color color)
    {
        // An out value must be set before the early return; empty text and unknown names therefore
        // report white along with false.
        color = Color.White;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] == '#')
        {
            var s = text[1..];
            // Short form doubles each digit, so "f80" becomes "ff8800". Any other length goes to
            // TryParseHex as it is.
            if (s.Length == 3) s = new string(new[] { s[0], s[0], s[1], s[1], s[2], s[2] });
            return Color.TryParseHex(s, out color);
        }
        switch (text.ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = Color.Yellow; return true;
            case "grey": case "gray": color = Color.Gray; return true;
            case "orange": color = new Color(1f, 0.65f, 0f); return true;
            case "magenta": color = new Color(1f, 0f, 1f); return true;
            default: return false;
        }
    }
}
