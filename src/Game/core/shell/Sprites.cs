using Engine;

/// <summary>Sprites by the names the settings assets use ("Characters/Alpace_Body").</summary>
public static class Sprites
{
    /// <summary>The sprite, or null for an empty name or one that is not registered (logged once per name).</summary>
    public static Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var sprite = Resources.Load<Sprite>(name);
        if (sprite is null && s_missing.Add(name)) Debug.LogWarning($"Sprite '{name}' is not registered.");
        return sprite;
    }

    private static readonly HashSet<string> s_missing = new();
}
