/// <summary>The form of a content version a server may announce: a short plain name, as the builder writes it.</summary>
public static class ContentVersion
{
    public static bool IsPlain(string text) =>
        text.Length is > 0 and <= 64 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') && text != "." && text != "..";
}
