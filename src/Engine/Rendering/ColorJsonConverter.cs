/*
 * Reads a colour from a hex string or a channel object, but writes only the string form with
 * alpha, so a colour authored as an object is saved as text with its channels rounded to bytes.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Colours as "#RRGGBB[AA]" strings, or {"r","g","b","a"} objects with 0..1 channels.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var s = reader.GetString();
            return Color.TryParseHex(s, out var c) ? c : throw new JsonException($"'{s}' is not a colour.");
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A colour must be a string or an object.");
        // Channels left out of the object keep these values, opaque black: {"r":1} gives (1, 0, 0,
        // 1).
        float r = 0, g = 0, b = 0, a = 1;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString()!.ToLowerInvariant();
            reader.Read();
            // An unknown property is skipped by the switch, yet its value must be a number or
            // GetSingle throws.
            var f = reader.GetSingle();
            switch (name) { case "r": r = f; break; case "g": g = f; break; case "b": b = f; break; case "a": a = f; break; }
        }
        return new Color(r, g, b, a);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}
