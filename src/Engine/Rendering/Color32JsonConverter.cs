/*
 * Passes both directions to ColorJsonConverter. Reading casts the float colour to bytes, so
 * channels are rounded and clamped to 0..255; writing widens to Color implicitly and gives a
 * #RRGGBBAA string.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Byte colours in JSON use the same forms as <see cref="Color"/>.</summary>
public sealed class Color32JsonConverter : JsonConverter<Color32>
{
    private static readonly ColorJsonConverter s_inner = new();

    public override Color32 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        (Color32)s_inner.Read(ref reader, typeof(Color), options);

    public override void Write(Utf8JsonWriter writer, Color32 value, JsonSerializerOptions options) =>
        s_inner.Write(writer, value, options);
}
