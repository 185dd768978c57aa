using Orvane;

/// <summary>One movement model per movement type.</summary>
public sealed class PlayerMovementGroupSettings : SettingsSingleton<PlayerMovementGroupSettings>
{
    public List<PlayerMovementModel> Model = new();

    /// <summary>The settings of the first model of that type, or null when there is none.</summary>
    public PlayerMovementSettings? Get(MovementType type)
    {
        foreach (var m in Model)
            if (m.Type == type) return m.Setting;
        return null;
    }

    public override string AssetPath() => "Settings/PlayerMovementGroupSettings";
}
