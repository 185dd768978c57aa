namespace Orvane;

public static class StringExtension
{
    /// <summary>The UTF-16 code units in reverse order (surrogate pairs are not kept together).</summary>
    public static string ReverseString(this string input)
    {
        var chars = input.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    /// <summary>Turns the two characters backslash and n into a line break (texts from remote configuration carry them escaped).</summary>
    public static string FixNewlineEscapeCharacter(this string input) => input.Replace("\\n", "\n");
}
