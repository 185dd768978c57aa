namespace Orvane;

/// <summary>What an asset of a bundle file decodes into.</summary>
public enum BundleAssetKind : byte
{
    /// <summary>Raw bytes, as a <see cref="TextAsset"/>.</summary>
    Bytes = 0,
    /// <summary>UTF-8 text (settings, maps, manifests), as a <see cref="TextAsset"/>.</summary>
    Text = 1,
    /// <summary>A PNG picture, as an <see cref="Engine.Texture"/>.</summary>
    Texture = 2,
    /// <summary>A WAV sound, as an <see cref="Engine.AudioClip"/>.</summary>
    Sound = 3,
    /// <summary>A sprite sheet (atlas JSON and PNG), as an <see cref="Engine.SpriteAtlas"/> with its sprites and texture as sub-assets.</summary>
    SpriteSheet = 4,
}
