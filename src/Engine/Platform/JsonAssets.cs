/*
 * Builds two frozen JSON option sets, compact and indented, that differ only in layout. Both
 * attach a resolver modifier that the serialiser runs as it builds a type's metadata, adding
 * non-public fields to the public members it has already found. The helpers at the end use the
 * compact set.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// JSON options shared by settings assets, preference values and wire payloads: fields by their
/// declared names (private <c>m_</c> fields included, as the authored assets name them), no naming policy.
/// </summary>
public static class JsonAssets
{
    public static JsonSerializerOptions Options { get; } = Create(indented: false);
    public static JsonSerializerOptions Indented { get; } = Create(indented: true);

    private static JsonSerializerOptions Create(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            PropertyNamingPolicy = null,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { IncludePrivateFields } },
        };
        options.Converters.Add(new Vector2JsonConverter());
        options.Converters.Add(new Vector3JsonConverter());
        options.Converters.Add(new EnumJsonConverterFactory());
        // Freezing stops callers from altering the shared options; it needs a resolver already
        // set, and no converter can be added afterwards.
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Adds non-public instance fields (not compiler-generated, not [JsonIgnore]) of plain classes.</summary>
    private static void IncludePrivateFields(JsonTypeInfo info)
    {
        // Collections, primitives and types with their own converter have no property list to
        // extend.
        if (info.Kind != JsonTypeInfoKind.Object) return;
        // Reflection on a derived type does not return its base classes' private fields, so each
        // level is searched in turn.
        for (var type = info.Type; type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) || field.Name.Contains('<')) continue;
                if (field.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                // The most derived field wins: if a class and its base both declare m_speed, only
                // the class's own is stored.
                if (info.Properties.Any(p => p.Name == field.Name)) continue;
                var prop = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
                var f = field;
                prop.Get = o => f.GetValue(o);
                // Without a setter, a readonly field is written out but its JSON value is ignored
                // on reading.
                if (!f.IsInitOnly) prop.Set = (o, v) => f.SetValue(o, v);
                info.Properties.Add(prop);
            }
        }
    }

    /// <summary>
    /// The text "null" gives null; malformed JSON throws JsonException to the caller.
    /// </summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
    public static object? Deserialize(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);
    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);
}
