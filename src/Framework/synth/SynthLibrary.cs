/*
 * Loads sound descriptions and variant sets from JSON and derives re-voiced copies of a
 * description. Parse and Load deserialize and then validate, so a description they return has
 * passed SynthDescription.Validate. Malformed JSON, failed checks and I/O errors surface as
 * SynthFormatException, which SoundCatalog catches to skip one file and go on.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvane;

/// <summary>
/// Reads sound descriptions from JSON. Unknown fields are errors, so a typo in a
/// description is reported instead of silently falling back to a default.
/// </summary>
public static class SynthLibrary
{
    /// <summary>
    /// Shared by reading and writing, because ApplyVariant copies a description by serializing it
    /// and reading it back; a change here must keep that round trip working.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
        WriteIndented = true,
    };

    public static SynthDescription Parse(string json, string name)
    {
        var description = Deserialize<SynthDescription>(json, name);
        description.Validate(name);
        return description;
    }

    public static SynthDescription Load(string path) =>
        Parse(ReadFile(path), Path.GetFileNameWithoutExtension(path));

    public static SoundVariantSet LoadVariants(string path)
    {
        var name = Path.GetFileName(path);
        var set = Deserialize<SoundVariantSet>(ReadFile(path), name);
        // JSON can set a list to null explicitly despite its initializer, hence the null test.
        // Whether the base sound exists is checked later, in SoundCatalog.
        if (string.IsNullOrWhiteSpace(set.Base) || set.Variants == null || set.Variants.Count == 0)
            throw new SynthFormatException($"{name}: needs a Base and at least one variant");
        foreach (var v in set.Variants)
        {
            if (v == null || string.IsNullOrWhiteSpace(v.Name) || !(v.Pitch > 0.1f && v.Pitch < 10f) || !(v.Brightness > 0f) || !(v.Wobble >= 0f))
                throw new SynthFormatException($"{name}: variant '{v?.Name}' needs a Name, Pitch within 0.1..10, Brightness > 0 and Wobble >= 0");
        }
        return set;
    }

    /// <summary>A copy of <paramref name="description"/> re-voiced by <paramref name="variant"/>.</summary>
    public static SynthDescription ApplyVariant(SynthDescription description, SoundVariant variant)
    {
        // The round trip gives a deep copy, so the base keeps its values for the next variant.
        var copy = Deserialize<SynthDescription>(JsonSerializer.Serialize(description, s_options), variant.Name);
        foreach (var layer in copy.Layers.Concat(copy.Tracks.Select(t => t.Instrument)))
        {
            // Noise layers keep their wave and pitch; the brightness factors below still apply to
            // them.
            if (layer.Wave != Waveform.Noise)
            {
                // Scaling both ends by the same factor keeps the sweep ratio, and a FrequencyEnd
                // of 0 stays 0, meaning no sweep.
                layer.Frequency *= variant.Pitch;
                layer.FrequencyEnd *= variant.Pitch;
                if (variant.Wave is { } wave)
                    layer.Wave = wave;
                if (variant.Wobble > 0f)
                {
                    layer.VibratoDepth += variant.Wobble;
                    // The synthesizer ignores vibrato depth while the rate is 0, so a wobble on a
                    // layer without vibrato needs a rate of its own.
                    layer.VibratoRate = layer.VibratoRate > 0f ? layer.VibratoRate : 14f;
                }
            }
            layer.LowPass *= variant.Brightness;
            layer.LowPassEnd *= variant.Brightness;
        }
        // Scaling can leave the valid range: 4000 Hz with a Pitch of 6 gives 24000 Hz, which is
        // rejected here.
        copy.Validate(variant.Name);
        return copy;
    }

    public static string Serialize(SynthDescription description) => JsonSerializer.Serialize(description, s_options);

    private static string ReadFile(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new SynthFormatException($"{path}: cannot be read ({e.Message})", e);
        }
    }

    private static T Deserialize<T>(string json, string name) where T : class
    {
        try
        {
            // The JSON literal null deserializes to a null reference; the exception thrown for it
            // passes the JsonException handler untouched.
            return JsonSerializer.Deserialize<T>(json, s_options)
                ?? throw new SynthFormatException($"{name}: the file is empty (null)");
        }
        catch (JsonException e)
        {
            throw new SynthFormatException($"{name}: {e.Message}", e);
        }
    }
}
