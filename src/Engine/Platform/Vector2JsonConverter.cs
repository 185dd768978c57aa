/*
 * Reads a Vector2 through VectorJson.ReadComponents, so the object and array forms both work, and
 * writes only the object form. A z in the input must still be a number, but its value is dropped.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Vectors as {"x":..,"y":..} objects, the form authored assets use.</summary>
public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = VectorJson.ReadComponents(ref reader);
        return new Vector2(v.X, v.Y);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteEndObject();
    }
}
