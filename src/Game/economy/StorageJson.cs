/*
 * Turns stored objects into JSON text, using a converter that writes a ReactiveProperty of int as
 * its bare value.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using R3;

/// <summary>JSON text of stored objects for the diagnostics log; observable amounts appear as plain numbers.</summary>
public static class StorageJson
{
    private static readonly JsonSerializerOptions OPTIONS = new()
    {
        IncludeFields = true,
        Converters = { new ObservableIntConverter() },
    };

    /// <summary>
    /// Uses the runtime type, so the actual class's members are written although the parameter is
    /// object. A null value throws at GetType, so callers check first.
    /// </summary>
    public static string Serialize(object value) => JsonSerializer.Serialize(value, value.GetType(), OPTIONS);

    private sealed class ObservableIntConverter : JsonConverter<ReactiveProperty<int>>
    {
        public override ReactiveProperty<int> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            => new(reader.GetInt32());

        public override void Write(Utf8JsonWriter writer, ReactiveProperty<int> value, JsonSerializerOptions options)
            => writer.WriteNumberValue(value.Value);
    }
}
