using System.Text.Json.Serialization;
using Engine;

namespace Orvane;

/// <summary>
/// The logger's real settings: per-filter colour and switch, a master switch and the markup size.
/// The filter switches can be saved to the preference store under <see cref="GameCacheKey"/>.
/// </summary>
public sealed class LoggerSettings : OrvaneSettingsSingleton<LoggerSettings>, ILoggerSettings
{
    public const string GameCacheKey = "Logger.Filter";

    public sealed class Info
    {
        private int m_filter;

        [JsonConstructor]
        public Info(int filter) => m_filter = filter;

        public int Filter => m_filter;
        public Color Color = Color.White;
        public bool Enabled;
    }

    /// <summary>The record saved under <see cref="GameCacheKey"/>.</summary>
    public sealed class FilterSet
    {
        public List<Info>? Infos;
    }

    public int FontSize = 14;
    public List<LogGroupModel> GroupModels = new();
    private List<Info> m_infos = new();
    /// <summary>Master switch: every filter is off while it is false.</summary>
    public bool OverrideEnabled = true;
    [JsonIgnore] private Dictionary<int, Info>? m_infoDict;

    private Dictionary<int, Info> InfoDict => m_infoDict ??= BuildDict(m_infos);

    public IReadOnlyList<Info> Infos => m_infos;

    /// <summary>Switches every filter off until <see cref="OverrideEnabled"/> is set again, loads the saved filters and installs these settings.</summary>
    public void Setup()
    {
        OverrideEnabled = false;
        LoadFilter();
        Logger.Init(this);
    }

    public Info GetInfo(int filter) => InfoDict.TryGetValue(filter, out var info) ? info : new Info(filter);

    public void SetInfo(Info info, bool saveToCache)
    {
        int i = m_infos.FindIndex(x => x.Filter == info.Filter);
        if (i >= 0) m_infos[i] = info;
        else m_infos.Add(info);
        InfoDict[info.Filter] = info;
        if (saveToCache) SaveFilter();
    }

    public void SetEnabled(int filter, bool enabled, bool saveToCache)
    {
        var info = GetInfo(filter);
        info.Enabled = enabled;
        SetInfo(info, saveToCache);
    }

    public void SetEnabled(bool enabled, bool saveToCache)
    {
        foreach (var group in GroupModels)
            foreach (var filter in group.Fields.Keys)
                SetEnabled(filter, enabled, false);
        if (saveToCache) SaveFilter();
    }

    public void SaveFilter() => DeviceCache.Set(GameCacheKey, new FilterSet { Infos = m_infos });

    /// <summary>The saved filters, when there are any, replace the authored ones (and the lookup follows them).</summary>
    public void LoadFilter()
    {
        var saved = DeviceCache.Get<FilterSet>(GameCacheKey);
        if (saved?.Infos is null) return;
        m_infos = saved.Infos;
        m_infoDict = BuildDict(m_infos);
    }

    public bool IsEnabled(int filter) => OverrideEnabled && GetInfo(filter).Enabled;

    public string GetColorHex(int filter) => GetInfo(filter).Color.ToHex();

    public int GetFontSize() => FontSize;

    private static Dictionary<int, Info> BuildDict(List<Info> infos)
    {
        var dict = new Dictionary<int, Info>();
        foreach (var info in infos)
            if (info is not null) dict.TryAdd(info.Filter, info);
        return dict;
    }
}
