using System.Text.Json.Serialization;
using Orvane;

/// <summary>The characters in display order, and the order the selection shows them in.</summary>
public sealed class CharacterModelSettings : SettingsSingleton<CharacterModelSettings>
{
    public List<CharacterModel> Models = new();

    [JsonIgnore]
    private List<CharacterModel>? m_orderModels;

    /// <summary>
    /// Whether a character is unlocked: the play records' answer; tests put their own rule here.
    /// </summary>
    public static Func<CharacterType, bool> IsCharacterAvailable = PlayerRecordManager.IsCharacterAvailable;

    public List<CharacterModel> OrderModels
    {
        get
        {
            if (m_orderModels is null || m_orderModels.Count == 0) UpdateOrderModels();
            return m_orderModels!;
        }
    }

    public CharacterModel? GetModelByType(CharacterType type)
    {
        foreach (var m in Models)
            if (m.Type == type) return m;
        return null;
    }

    /// <summary>Locked characters first, then the available ones, each group keeping the order of <see cref="Models"/>.</summary>
    public void UpdateOrderModels()
    {
        var locked = new List<CharacterModel>();
        var available = new List<CharacterModel>();
        foreach (var m in Models) (IsCharacterAvailable(m.Type) ? available : locked).Add(m);
        locked.AddRange(available);
        m_orderModels = locked;
    }

    public override string AssetPath() => "Settings/CharacterModelSettings";
}
