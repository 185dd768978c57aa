using System.Text;

/// <summary>Room codes: a fixed number of characters, each a digit drawn uniformly by one shared generator.</summary>
public static class RoomHelper
{
    private const string DIGITS = "0123456789";
    private static Random? m_random;

    /// <summary>A code of <paramref name="length"/> digits; leading zeros are kept ("007").</summary>
    public static string RandomCode(int length)
    {
        m_random ??= new Random();
        var sb = new StringBuilder(Math.Max(0, length));
        for (int i = 0; i < length; i++) sb.Append(DIGITS[m_random.Next(0, DIGITS.Length)]);
        return sb.ToString();
    }
}
