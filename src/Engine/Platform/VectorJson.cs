/*
 * Parses the JSON forms shared by the Vector2 and Vector3 converters, moving the reader from the
 * opening token to its end token, which is where a converter must leave it.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

internal static class VectorJson
{
    /// <summary>Reads {"x":..,"y":..,"z":..} (any subset, case-insensitive) or [x, y, z].</summary>
    internal static Vector3 ReadComponents(ref Utf8JsonReader reader)
    {
        var v = Vector3.Zero;
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            int i = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                float f = reader.GetSingle();
                // Elements past the third are read but ignored, and a short array leaves the rest
                // at 0: [1, 2] gives (1, 2, 0).
                if (i == 0) v.X = f; else if (i == 1) v.Y = f; else if (i == 2) v.Z = f;
                i++;
            }
            return v;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A vector must be an object or an array.");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!.ToLowerInvariant();
            reader.Read();
            // Runs before the name is matched, so an unknown property must hold a number too, or
            // GetSingle throws.
            float f = reader.GetSingle();
            switch (name)
            {
                case "x": v.X = f; break;
                case "y": v.Y = f; break;
                case "z": v.Z = f; break;
            }
        }
        return v;
    }
}
