using System.Text.Json.Serialization;
using Orvane;

/// <summary>The race notices' timings: the egg reminder, the respawn notice's delay and each type's repeat limit.</summary>
public sealed class NoticeSettings : SettingsSingleton<NoticeSettings>
{
    public const string ASSET_PATH = "Settings/NoticeSettings";

    [JsonInclude]
    private float m_getEggNoticeTimer = 5f;
    [JsonInclude]
    private float m_respawnGiftNoticeTimer = 5f;

    public List<NoticeModel> Models { get; set; } = new();

    public float GetEggNoticeTimer => m_getEggNoticeTimer;
    public float RespawnGiftNoticeTimer => m_respawnGiftNoticeTimer;

    public override string AssetPath() => ASSET_PATH;

    /// <summary>
    /// Seconds a repeat of <paramref name="type"/> is suppressed: the first model of that type; none,
    /// or a negative or non-finite value from a damaged asset, counts as 0.
    /// </summary>
    public float LimitTimeOf(NoticeType type)
    {
        foreach (var model in Models)
        {
            if (model.NoticeType != type) continue;
            return float.IsFinite(model.LimitTime) && model.LimitTime > 0f ? model.LimitTime : 0f;
        }
        return 0f;
    }
}
