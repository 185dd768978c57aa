using System.Text;

/// <summary>
/// The one rule for a player's name on screen and on the wire: one line, no control characters, at most
/// <see cref="GameSettings.PlayerNameLength"/> characters (a pair of surrogates is never split). Names from
/// other clients go through it too, so a modified client cannot push a long or multi-line name on everyone.
/// </summary>
public static class Nickname
{
    public static int MaxLength => Math.Max(1, GameSettings.I.PlayerNameLength);

    /// <summary>The name as it is kept and shown; may be empty.</summary>
    public static string Cap(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(Math.Min(name.Length, MaxLength));
        foreach (char c in name)
            if (!char.IsControl(c)) sb.Append(c);
        int max = MaxLength;
        if (sb.Length > max)
        {
            int cut = char.IsHighSurrogate(sb[max - 1]) ? max - 1 : max;
            sb.Length = cut;
        }
        return sb.ToString();
    }

    /// <summary>What the player's own edit becomes: capped, and the default name when nothing is left.</summary>
    public static string FromEdit(string? input)
    {
        var name = Cap(input?.Trim());
        return name.Length == 0 ? NetworkSettings.I.DefaultUserName : name;
    }
}
