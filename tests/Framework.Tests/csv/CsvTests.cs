/*
 * Tests the two layers of CSV handling. CsvReader splits text into rows of fields and resolves
 * quoting, and CsvParser uses the header row to fill the fields of a record type by name.
 * Normalize is also tried alone, once for each escape mode. The remaining cases fix what happens
 * with open quotes, short rows, blank cells and values that cannot be converted.
 */
namespace Orvane.Tests;

public class CsvTests
{
    [Fact]
    public void Quoted_fields_keep_commas_line_breaks_and_doubled_quotation_marks()
    {
        // Both CRLF and LF end a row, but a line break inside quotes does not. The blank line
        // yields a row with one empty field, which makes five rows, and a quotation mark in the
        // middle of an unquoted field is kept as plain text.
        var rows = CsvReader.Read("a,\"b,c\",d\r\n\"two\nlines\",x\n\"say \"\"hi\"\"\",\"\"\n\nplain\"quote,z");
        Assert.Equal(5, rows.Count);
        Assert.Equal(new[] { "a", "b,c", "d" }, rows[0]);
        Assert.Equal(new[] { "two\nlines", "x" }, rows[1]);
        Assert.Equal(new[] { "say \"hi\"", "" }, rows[2]);
        Assert.Equal(new[] { "" }, rows[3]);
        Assert.Equal(new[] { "plain\"quote", "z" }, rows[4]);
    }

    [Fact]
    public void A_quoted_field_over_several_lines_with_commas_stays_in_one_row()
    {
        var rows = CsvReader.Read("id,text\n1,\"first, line\nsecond, line\",tail\n2,b");
        Assert.Equal(3, rows.Count);
        Assert.Equal(new[] { "1", "first, line\nsecond, line", "tail" }, rows[1]);
        Assert.Equal(new[] { "2", "b" }, rows[2]);
    }

    /// <summary>
    /// Each mode restores only its own escapes, and Both accepts the two forms in one word. Mode 9
    /// strips the outer quotes but leaves the doubled pair alone. Text after the closing quote is
    /// dropped, so "kept"dropped gives kept.
    /// </summary>
    [Theory]
    [InlineData("\"a\"\"b\"", CsvReader.QuotationEscape.Double, "a\"b")]
    [InlineData("\"a\\\"b\"", CsvReader.QuotationEscape.BackSlash, "a\"b")]
    [InlineData("\"a\"\"b\\\"c\"", CsvReader.QuotationEscape.Both, "a\"b\"c")]
    [InlineData("\"a\"\"b\"", (CsvReader.QuotationEscape)9, "a\"\"b")]
    [InlineData("\"kept\"dropped", CsvReader.QuotationEscape.Double, "kept")]
    public void Normalize_strips_the_outer_quotes_and_restores_escapes(string word, CsvReader.QuotationEscape mode, string expected) =>
        Assert.Equal(expected, CsvReader.Normalize(word, mode));

    [Fact]
    public void Text_that_ends_inside_quotes_keeps_the_open_field()
    {
        // The end of the text closes the field, and the comma and line break read so far remain
        // part of it.
        var rows = CsvReader.Read("a,\"unterminated,still\nhere");
        Assert.Equal(new[] { "a", "unterminated,still\nhere" }, rows.Single());
    }

    public enum Kind { None, Fire, Ice }

    /// <summary>
    /// The initial values matter: a column missing from a short row leaves its field untouched, so
    /// Name stays an empty string and not null.
    /// </summary>
    public class Row
    {
        public int Id;
        public string Name = "";
        public float Power;
        public Kind Kind;
        public bool Rare;
#pragma warning disable CS0649 // filled by the parser
        /// <summary>
        /// Filled through the label "m_hidden", which shows that the parser reaches private fields
        /// too. Hidden exposes it to the assertion.
        /// </summary>
        private int m_hidden;
#pragma warning restore CS0649
        public int Hidden => m_hidden;
    }

    [Fact]
    public void Parser_fills_records_by_header_name_skipping_unknown_labels_and_short_rows()
    {
        // The first row has a label without a matching field, whose value is ignored, and a name
        // whose spaces must survive. The second stops after Kind, so Rare keeps its default, and
        // its empty Power cell gives 0. The third holds an Id alone.
        var list = CsvParser.DeserializeToList<Row>(
            "Id,Name,Power,Kind,Rare,Unknown,m_hidden\n" +
            "1, Flame ,2.5,Fire,true,zzz,4\n" +
            "  ,\"Cold, very\",,2\n" +
            "3");
        Assert.Equal(3, list.Count);
        Assert.Equal((1, " Flame ", 2.5f, Kind.Fire, true, 4), (list[0].Id, list[0].Name, list[0].Power, list[0].Kind, list[0].Rare, list[0].Hidden));
        // A number cell of spaces leaves the field at 0; an enum takes a member number too.
        Assert.Equal((0, "Cold, very", 0f, Kind.Ice, false), (list[1].Id, list[1].Name, list[1].Power, list[1].Kind, list[1].Rare));
        Assert.Equal(3, list[2].Id);
        Assert.Equal("", list[2].Name);
    }

    [Fact]
    public void Parser_errors_name_the_field_and_value()
    {
        var e = Assert.Throws<FormatException>(() => CsvParser.DeserializeToList<Row>("Id\nabc"));
        Assert.StartsWith("Value convert failed. field:Id value:abc exception:", e.Message);
        var none = Assert.Throws<ArgumentException>(() => CsvParser.DeserializeToList<Row>(""));
        Assert.StartsWith("Rows not enough.", none.Message);
        // The optional resolver turns a header label into a field. Here it maps "ID" to the field
        // Id, and 5 lands there.
        var custom = CsvParser.DeserializeToList<Row>("ID\n5", (t, label) => t.GetField(label == "ID" ? "Id" : label));
        Assert.Equal(5, custom.Single().Id);
    }
}
