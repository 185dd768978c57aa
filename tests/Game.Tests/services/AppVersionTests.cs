/// <summary>
/// Checks that AppVersion compares dotted versions number by number and rejects malformed text,
/// which makes Compare return null.
/// </summary>
public class AppVersionTests
{
    [Theory]
    [InlineData("1.0.5", "1.0.10", -1)]   // components are numbers, not text
    [InlineData("1.1", "1.1.0", -1)]      // an absent component is lower than any present one
    [InlineData("1.2.0", "1.2.0.0", -1)]
    [InlineData("1.2.0", "1.2.0", 0)]
    [InlineData("2.0", "1.9.9.9", 1)]
    [InlineData("1.0.0", "0.9", 1)]
    [InlineData("01.2", "1.2", 0)]
    public void VersionsCompareComponentByComponent(string a, string b, int expected)
    {
        Assert.Equal(expected, AppVersion.Compare(a, b));
        // Swapping the arguments must flip the sign, and 0 stays 0.
        Assert.Equal(-expected, AppVersion.Compare(b, a));
    }

    /// <summary>
    /// Accepted texts here have two to four components; the last case is too large for a 32-bit
    /// integer.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.x")]
    [InlineData("1..2")]
    [InlineData("1.-2")]
    [InlineData(" 1.2")]
    [InlineData("1.2 beta")]
    [InlineData("99999999999.1")]
    public void TextsThatAreNotVersionsCompareAsNothing(string text)
    {
        Assert.False(AppVersion.TryParse(text, out _));
        Assert.Null(AppVersion.Compare("1.0.0", text));
    }
}
