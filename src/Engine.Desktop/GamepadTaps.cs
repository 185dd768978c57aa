namespace Engine.Desktop;

/// <summary>
/// Gamepad button presses queued since the last frame, by controller, so that a tap shorter than a frame is held
/// for that frame. SDL names controllers by instance id, the devices by their index: both count up in the order
/// the controllers were connected, so the n-th lowest instance id with a tap is the n-th connected pad.
/// </summary>
public sealed class GamepadTaps
{
    private readonly SortedDictionary<int, HashSet<GamepadButton>> m_taps = new();

    public void Add(int instanceId, GamepadButton button)
    {
        if (!m_taps.TryGetValue(instanceId, out var buttons))
            m_taps[instanceId] = buttons = new HashSet<GamepadButton>();
        buttons.Add(button);
    }

    /// <summary>The frame's pads with the tapped buttons held too; the taps are used up.</summary>
    public List<GamepadState> HoldOn(List<GamepadState> pads)
    {
        if (m_taps.Count == 0) return pads;
        var connected = pads.Where(p => p.IsConnected).OrderBy(p => p.Index).ToList();
        var result = new List<GamepadState>(pads);
        int n = 0;
        foreach (var buttons in m_taps.Values)
        {
            if (n >= connected.Count) break;
            var pad = connected[n++];
            if (buttons.IsSubsetOf(pad.Held)) continue;
            var held = new HashSet<GamepadButton>(pad.Held);
            held.UnionWith(buttons);
            result[result.IndexOf(pad)] = pad with { Held = held };
        }
        m_taps.Clear();
        return result;
    }
}
