using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Enumerations in assets may be written by member name ("GoToSnatchEgg") or by number; they are
/// always written back as numbers, so stored and wire forms stay numeric.
/// </summary>
public sealed class EnumJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(EnumConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class EnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var name = reader.GetString();
                // Names only: a numeric string is not a member name.
                if (name is not null && !name.All(char.IsAsciiDigit) && !name.StartsWith('-') && Enum.TryParse<T>(name, ignoreCase: false, out var byName))
                    return byName;
                throw new JsonException($"'{name}' is not a member of {typeof(T).Name}.");
            }
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long number))
                return (T)Enum.ToObject(typeof(T), number);
            throw new JsonException($"A {typeof(T).Name} is a member name or a number.");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(Convert.ToInt64(value));
    }
}
