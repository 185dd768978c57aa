/*
 * Holds the list of unlock conditions and looks them up by character type.
 */
using Orvane;

/// <summary>The unlock condition of each character; a character without one is always available.</summary>
public sealed class CharacterConditionSettings : SettingsSingleton<CharacterConditionSettings>
{
    public const string ASSET_PATH = "Settings/CharacterConditionSettings";

    private List<CharacterConditionModel> m_models = new();

    public List<CharacterConditionModel> Models => m_models;

    public CharacterConditionSettings() { }

    public CharacterConditionSettings(IEnumerable<CharacterConditionModel> models)
    {
        // Copies the sequence, so later changes to the source list don't reach the settings.
        m_models = models.ToList();
    }

    public override string AssetPath() => ASSET_PATH;

    /// <summary>
    /// Skips null entries; the first match wins over duplicates, and null means no condition.
    /// </summary>
    public CharacterConditionModel? GetModel(CharacterType type) => m_models.FirstOrDefault(model => model != null && model.Type == type);
}
