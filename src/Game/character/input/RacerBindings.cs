/// <summary>
/// Which button of one device gives which racer action: one button per action, never one button for two
/// actions. Rebinding goes through <see cref="Check"/>, which refuses a button another action holds
/// (the player frees it there first) and the buttons the game keeps for itself.
/// </summary>
public abstract class RacerBindings<TButton> where TButton : struct, Enum
{
    public static readonly RacerAction[] ACTIONS = Enum.GetValues<RacerAction>();

    private readonly TButton[] m_buttons;

    protected RacerBindings(IReadOnlyList<TButton> buttons)
    {
        if (buttons.Count != ACTIONS.Length) throw new ArgumentException($"Bindings need one button for each of the {ACTIONS.Length} actions");
        m_buttons = buttons.ToArray();
        foreach (var button in m_buttons)
            if (IsReserved(button)) throw new ArgumentException($"{button} is kept by the game and cannot drive a racer");
        for (int i = 0; i < m_buttons.Length; i++)
            for (int j = i + 1; j < m_buttons.Length; j++)
                if (EqualityComparer<TButton>.Default.Equals(m_buttons[i], m_buttons[j]))
                    throw new ArgumentException($"{m_buttons[i]} is bound to both {ACTIONS[i]} and {ACTIONS[j]}");
    }

    public TButton Of(RacerAction action) => m_buttons[(int)action];

    /// <summary>The action the button gives, or null.</summary>
    public RacerAction? ActionOf(TButton button)
    {
        for (int i = 0; i < m_buttons.Length; i++)
            if (EqualityComparer<TButton>.Default.Equals(m_buttons[i], button)) return ACTIONS[i];
        return null;
    }

    /// <summary>Whether <paramref name="button"/> may give <paramref name="action"/>.</summary>
    public RebindCheck Check(RacerAction action, TButton button)
    {
        if (IsReserved(button)) return RebindCheck.Reserved;
        var holder = ActionOf(button);
        if (holder is null) return RebindCheck.Free;
        return holder == action ? RebindCheck.Unchanged : RebindCheck.Conflict(holder.Value);
    }

    /// <summary>The buttons the game keeps for itself (pause, full screen, ...).</summary>
    protected abstract bool IsReserved(TButton button);

    /// <summary>The buttons with <paramref name="action"/> on <paramref name="button"/>; throws when <see cref="Check"/> refuses it.</summary>
    protected TButton[] Rebound(RacerAction action, TButton button)
    {
        var check = Check(action, button);
        if (!check.Allowed) throw new InvalidOperationException($"{button} cannot give {action}: {check}");
        var buttons = (TButton[])m_buttons.Clone();
        buttons[(int)action] = button;
        return buttons;
    }

    public IReadOnlyList<TButton> Buttons => m_buttons;
}
