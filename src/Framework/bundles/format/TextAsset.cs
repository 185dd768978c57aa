namespace Orvane;

/// <summary>A text or byte asset of a bundle (settings JSON, a map, a manifest).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }
    public byte[] Bytes { get; }
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    public override string ToString() => Name;
}
