using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Orvane;

/// <summary>
/// Splits comma-separated text into rows of fields. A field that starts with a quotation mark may hold
/// commas and line breaks until its quotation marks pair up; its outer quotes are removed and its
/// escaped quotation marks restored.
/// </summary>
public static class CsvReader
{
    public enum QuotationEscape
    {
        Double = 0,
        BackSlash = 1,
        Both = 2,
    }

    public sealed record Config(QuotationEscape QuotationEscape);

    public const char Quotation = '"';
    public const char Separator = ',';
    public const char ReturnCode = '\n';

    public static readonly Regex DoubleEscapePattern = new("\"\"", RegexOptions.Compiled);
    // A backslash before a quotation mark in the data: \" becomes ".
    public static readonly Regex BackSlashEscapePattern = new(@"\\""", RegexOptions.Compiled);
    public static readonly Regex BothEscapePattern = new(@"(?:"""")|(?:\\"")", RegexOptions.Compiled);

    public static readonly Config DefaultConfig = new(QuotationEscape.Double);

    public static List<List<string>> Read(string text, Config? config = null)
    {
        using var reader = new StringReader(text);
        return ReadAll(reader, config);
    }

    public static List<List<string>> Read(TextReader reader, Config? config = null) => ReadAll(reader, config);

    public static List<List<string>> ReadAll(TextReader reader, Config? config = null)
    {
        var mode = (config ?? DefaultConfig).QuotationEscape;
        var rows = new List<List<string>>();
        List<string>? row = null;
        var field = new StringBuilder();
        bool open = false;
        int count = 0;
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            var fragments = line.Split(Separator);
            for (int i = 0; i < fragments.Length; i++)
            {
                var fragment = fragments[i];
                if (!open)
                {
                    count = CheckQuotation(fragment);
                    field.Clear().Append(fragment);
                    open = true;
                }
                else
                {
                    field.Append(fragment);
                    count += CountQuotation(fragment);
                }

                if (count % 2 == 0)
                {
                    if (row is null)
                    {
                        row = new List<string>();
                        rows.Add(row);
                    }
                    var text = field.ToString();
                    row.Add(count > 0 ? Normalize(text, mode) : text);
                    count = 0;
                    open = false;
                }
                else if (i < fragments.Length - 1)
                {
                    field.Append(Separator);
                }
            }
            if (open) field.Append(ReturnCode);
            else row = null;
        }
        if (open)
        {
            // Text ended inside quotes: keep what was read rather than dropping it.
            Debug.LogWarning("CSV text ends inside a quoted field; the field is kept as read.");
            var text = field.ToString().TrimEnd(ReturnCode);
            if (row is null)
            {
                row = new List<string>();
                rows.Add(row);
            }
            row.Add(text.Length > 0 && text[0] == Quotation ? text[1..] : text);
        }
        return rows;
    }

    /// <summary>Drops the opening quote and everything from the last quotation mark on, then restores escaped quotation marks.</summary>
    public static string Normalize(string word, QuotationEscape quotationEscape)
    {
        int last = word.LastIndexOf(Quotation);
        string stripped = last >= 1 ? word[1..last] : (word.Length > 0 ? word[1..] : "");
        return quotationEscape switch
        {
            QuotationEscape.Double => DoubleEscapePattern.Replace(stripped, "\""),
            QuotationEscape.BackSlash => BackSlashEscapePattern.Replace(stripped, "\""),
            QuotationEscape.Both => BothEscapePattern.Replace(stripped, "\""),
            _ => stripped,
        };
    }

    /// <summary>0 unless the fragment starts with a quotation mark; otherwise its number of quotation marks.</summary>
    public static int CheckQuotation(string fragment) =>
        fragment.Length > 0 && fragment[0] == Quotation ? CountQuotation(fragment) : 0;

    public static int CountQuotation(string fragment)
    {
        int n = 0;
        foreach (char c in fragment)
            if (c == Quotation) n++;
        return n;
    }
}
