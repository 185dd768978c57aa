namespace Engine;

/// <summary>The named drawing layers, back to front. Unknown names draw on "Default".</summary>
public static class SortingLayer
{
    public const string DEFAULT = "Default";
    private static readonly List<string> s_layers = new() { "Background", DEFAULT, "Foreground", "Effect" };
    private static readonly HashSet<string> s_warned = new();

    public static IReadOnlyList<string> Layers => s_layers;

    /// <summary>Replaces the layer list; "Default" is added when missing.</summary>
    public static void Define(params string[] namesBackToFront)
    {
        s_layers.Clear();
        s_layers.AddRange(namesBackToFront.Distinct());
        if (!s_layers.Contains(DEFAULT)) s_layers.Insert(0, DEFAULT);
        RenderOrder.Changed();
    }

    public static int GetLayerValue(string? name)
    {
        int i = s_layers.IndexOf(name ?? DEFAULT);
        if (i >= 0) return i;
        if (s_warned.Add(name!)) Debug.LogWarning($"Unknown sorting layer '{name}', drawing on {DEFAULT}");
        return s_layers.IndexOf(DEFAULT);
    }
}
