using System.Text.Json.Serialization;

/// <summary>One localised text of <see cref="LocaleStringSettings"/>.</summary>
public sealed class LocaleStringModel
{
    // Authored by name ("QuickPlay") for readability; integers are accepted too.
    [JsonConverter(typeof(JsonStringEnumConverter<LocaleStringKey>))]
    public LocaleStringKey Key;

    public string Value = "";
}
