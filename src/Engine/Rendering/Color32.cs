namespace Engine;

/// <summary>An RGBA colour with byte channels; the form colours are authored in.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(Color32JsonConverter))]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static explicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}
