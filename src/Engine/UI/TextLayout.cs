/*
 * Turns a marked-up string into positioned, coloured runs grouped in lines. Build pulls pieces
 * through two lazy stages: Parse resolves tags into coloured spans and breaks, and Words cuts
 * those into words, wide characters and spaces. Build then places the pieces from left to right,
 * wraps when one does not fit, and has Merge join neighbours of one colour as each line closes.
 * The offsets for alignment are computed on request afterwards, so the stored lines do not depend
 * on the box or anchor.
 */
using System.Text;

namespace Engine;

/// <summary>
/// Lays text out in pixels: rich-text colour tags (&lt;color=#rrggbb[aa]&gt; or a colour name, &lt;/color&gt;;
/// &lt;b&gt;, &lt;i&gt; and &lt;size&gt; are accepted and dropped), word wrapping at spaces and between wide
/// (CJK) characters, and alignment inside a box. A word longer than the width keeps its own line.
/// </summary>
public sealed class TextLayout
{
    public IReadOnlyList<TextLine> Lines { get; }
    public float LineHeight { get; }
    public float Width { get; }
    public float Height => Lines.Count * LineHeight;

    private TextLayout(IReadOnlyList<TextLine> lines, float lineHeight)
    {
        Lines = lines;
        LineHeight = lineHeight;
        Width = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
    }

    /// <summary>
    /// Parse yields whole spans with IsSpace false, even if they contain spaces; only Words sets
    /// that flag. A break carries empty text.
    /// </summary>
    private readonly record struct Piece(string Text, Color Color, bool IsSpace, bool IsBreak);

    /// <summary>
    /// Tests one UTF-16 unit. Surrogates lie outside these ranges, so characters made of a pair
    /// stay inside words and are not cut in half.
    /// </summary>
    public static bool IsWide(char c) =>
        c >= 0x1100 && (c <= 0x115F || c >= 0x2E80 && c <= 0xA4CF || c >= 0xAC00 && c <= 0xD7A3 ||
                        c >= 0xF900 && c <= 0xFAFF || c >= 0xFE30 && c <= 0xFE4F || c >= 0xFF00 && c <= 0xFF60 ||
                        c >= 0xFFE0 && c <= 0xFFE6);

    /// <summary>The text with markup removed.</summary>
    public static string StripTags(string text)
    {
        var sb = new StringBuilder();
        // Uses the spans from Parse and not Words, so spaces and tabs survive unchanged. The
        // colour passed in has no effect on the result.
        foreach (var p in Parse(text, Color.White, true)) sb.Append(p.IsBreak ? "\n" : p.Text);
        return sb.ToString();
    }

    /// <param name="maxWidth">Wrapping width in pixels, or +infinity for none.</param>
    public static TextLayout Build(string text, bool richText, Color color, string font, float size,
        float maxWidth, float lineSpacing = 1f, ITextMeasurer? measurer = null)
    {
        measurer ??= TextMeasure.Current;
        float lineHeight = measurer.LineHeight(font, size) * lineSpacing;
        var lines = new List<TextLine>();
        var runs = new List<TextRun>();
        float x = 0;
        // Spaces wait here until the next word is known to fit. Those at a wrap or at the end of
        // the text are dropped and add nothing to the line's width.
        var pendingSpaces = new List<Piece>();

        void EndLine()
        {
            // The count is read before the line is added, so the first line has Top 0 and the
            // third 2 * lineHeight.
            lines.Add(new TextLine(Merge(runs), x, lines.Count * lineHeight));
            runs = new List<TextRun>();
            x = 0;
            pendingSpaces.Clear();
        }

        foreach (var piece in Words(Parse(text ?? "", color, richText)))
        {
            if (piece.IsBreak) { EndLine(); continue; }
            // At the start of a line x is 0, so leading spaces are dropped, also after an explicit
            // break.
            if (piece.IsSpace) { if (x > 0) pendingSpaces.Add(piece); continue; }
            float spaceW = 0;
            foreach (var s in pendingSpaces) spaceW += measurer.MeasureWidth(font, size, s.Text);
            float w = measurer.MeasureWidth(font, size, piece.Text);
            // With maxWidth 100, x 60, a space of 5 and a word of 40, the sum 105 wraps. The x > 0
            // test lets an overlong word stay on an empty line instead of leaving a blank one
            // above it; 0.01 absorbs rounding in the summed widths.
            if (x > 0 && x + spaceW + w > maxWidth + 0.01f)
            {
                EndLine();
                spaceW = 0;
            }
            // After a wrap this list is empty, because EndLine cleared it, and the word starts at
            // x 0.
            foreach (var s in pendingSpaces)
            {
                float sw = measurer.MeasureWidth(font, size, s.Text);
                runs.Add(new TextRun(s.Text, s.Color, x));
                x += sw;
            }
            pendingSpaces.Clear();
            runs.Add(new TextRun(piece.Text, piece.Color, x));
            x += w;
        }
        // Empty text still gets one line, so Height is never zero lines, and "a\n" gets a second,
        // empty line after the break.
        if (runs.Count > 0 || lines.Count == 0 || text?.EndsWith('\n') == true) EndLine();
        return new TextLayout(lines, lineHeight);
    }

    /// <summary>Where the block's top-left and each line's left edge go inside a box of the given size.</summary>
    public float LineOffsetX(TextLine line, float boxWidth, TextAnchor anchor) => ((int)anchor % 3) switch
    {
        0 => 0,
        1 => (boxWidth - line.Width) * 0.5f,
        _ => boxWidth - line.Width,
    };

    /// <summary>
    /// Dividing the anchor's number by 3 gives the row: 0 top, 1 middle, otherwise bottom. A block
    /// 60 high in a box of 100 starts at 0, 20 or 40; one taller than the box gets a negative
    /// offset in the last two cases.
    /// </summary>
    public float BlockOffsetY(float boxHeight, TextAnchor anchor) => ((int)anchor / 3) switch
    {
        0 => 0,
        1 => (boxHeight - Height) * 0.5f,
        _ => boxHeight - Height,
    };

    /// <summary>
    /// Joins neighbouring runs of equal colour and keeps the X of the first. Nothing is lost, since
    /// Build places each run where the previous one ended.
    /// </summary>
    private static List<TextRun> Merge(List<TextRun> runs)
    {
        var merged = new List<TextRun>();
        var sb = new StringBuilder();
        for (int i = 0; i < runs.Count; i++)
        {
            // The builder is empty only on the first pass, which keeps merged[^1] from being read
            // while the list is empty.
            if (sb.Length == 0 || runs[i].Color != merged[^1].Color)
            {
                if (sb.Length > 0) merged[^1] = merged[^1] with { Text = sb.ToString() };
                sb.Clear();
                merged.Add(runs[i]);
            }
            sb.Append(runs[i].Text);
        }
        // The loop stores a group's text only when the next colour begins, so the last group is
        // stored here.
        if (sb.Length > 0) merged[^1] = merged[^1] with { Text = sb.ToString() };
        return merged;
    }

    /// <summary>Splits coloured spans into words, single wide characters, spaces and line breaks.</summary>
    private static IEnumerable<Piece> Words(IEnumerable<Piece> spans)
    {
        // Kept across spans, so "foo<b>bar</b>" stays one word. A colour change does cut a word,
        // and a line may then wrap at that point.
        var word = new StringBuilder();
        Color wordColor = Color.White;
        foreach (var span in spans)
        {
            if (span.IsBreak)
            {
                if (word.Length > 0) { yield return new Piece(word.ToString(), wordColor, false, false); word.Clear(); }
                yield return span;
                continue;
            }
            foreach (char c in span.Text)
            {
                bool space = c == ' ' || c == '\t' || c == '\u3000';
                bool wide = IsWide(c);
                if (space || wide || word.Length > 0 && wordColor != span.Color)
                {
                    if (word.Length > 0) { yield return new Piece(word.ToString(), wordColor, false, false); word.Clear(); }
                }
                // Checked before wide, because the ideographic space U+3000 also lies in IsWide's
                // ranges. A tab becomes four spaces.
                if (space) { yield return new Piece(c == '\t' ? "    " : c.ToString(), span.Color, true, false); continue; }
                if (wide) { yield return new Piece(c.ToString(), span.Color, false, false); continue; }
                if (word.Length == 0) wordColor = span.Color;
                word.Append(c);
            }
        }
        if (word.Length > 0) yield return new Piece(word.ToString(), wordColor, false, false);
    }

    /// <summary>Turns markup into coloured spans and explicit breaks.</summary>
    private static IEnumerable<Piece> Parse(string text, Color baseColor, bool rich)
    {
        // Holds the colours to return to, while the local colour is the one in force; nested tags
        // thus restore the enclosing colour.
        var stack = new Stack<Color>();
        var color = baseColor;
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            // Dropping carriage returns makes "\r\n" a single break.
            if (c == '\r') { i++; continue; }
            if (c == '\n')
            {
                if (sb.Length > 0) { yield return new Piece(sb.ToString(), color, false, false); sb.Clear(); }
                yield return new Piece("", color, false, true);
                i++;
                continue;
            }
            if (rich && c == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    // For "<color=#f00>" at i = 0, end is 11 and the ten characters between the
                    // brackets are taken.
                    string tag = text.Substring(i + 1, end - i - 1).Trim();
                    string lower = tag.ToLowerInvariant();
                    bool known = true;
                    Color? push = null;
                    bool pop = false;
                    if (lower.StartsWith("color="))
                    {
                        var value = tag[6..].Trim().Trim('"', '\'');
                        // Multiplied by the base alpha so that faded text fades its tagged parts
                        // too: 0.5 in both gives 0.25.
                        if (RichTextColor.TryParse(value, out var parsed)) push = parsed with { A = parsed.A * baseColor.A };
                        else known = false;
                    }
                    else if (lower == "/color") pop = true;
                    else if (lower is not ("b" or "/b" or "i" or "/i" or "/size") && !lower.StartsWith("size=")) known = false;
                    // An unknown tag or an unreadable colour falls through: its '<' is added as
                    // text and scanning goes on with the next character.
                    if (known)
                    {
                        // Text gathered so far belongs to the old colour and must go out before
                        // the colour changes.
                        if (sb.Length > 0) { yield return new Piece(sb.ToString(), color, false, false); sb.Clear(); }
                        if (push is { } p) { stack.Push(color); color = p; }
                        // A closing tag without an opening one is removed from the text but leaves
                        // the colour alone.
                        if (pop && stack.Count > 0) color = stack.Pop();
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        if (sb.Length > 0) yield return new Piece(sb.ToString(), color, false, false);
    }
}
