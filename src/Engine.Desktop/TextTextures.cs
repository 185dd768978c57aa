using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.Desktop;

/// <summary>
/// Outlined UI text drawn once into a texture of its own (shadow, eight outline copies and the fill)
/// and then shown as one picture every frame, until its text, font, size, colours or box change.
/// Textures of texts that were not drawn for a while are released.
/// </summary>
public sealed class TextTextures : IDisposable
{
    private const int UNUSED_FRAMES = 180;
    /// <summary>A text that changed in two frames running (a running clock) is drawn directly until it has kept still this long.</summary>
    private const int CALM_FRAMES = 30;

    /// <summary>What the picture depends on; fades and positions do not belong here, they apply when it is shown.</summary>
    private readonly record struct Key(string Value, bool Rich, Color Color, Color Tint, string Font, float Size, float Width,
        float BoxWidth, TextAnchor Alignment, float LineSpacing, Color Outline, float OutlineWidth, Color Shadow, System.Numerics.Vector2 ShadowOffset);

    private sealed class Entry
    {
        public Key Key;
        public RenderTarget2D? Texture;
        /// <summary>Where the texture's top-left sits relative to the text block's top-left, in pixels.</summary>
        public XVector2 Offset;
        public int LastUsed;
        public bool HasKey;
        public int ChangedAt;
        /// <summary>Changing every frame: no picture is made, the renderer draws the text copies directly.</summary>
        public bool Volatile;
    }

    private readonly GraphicsDevice m_device;
    private readonly SpriteBatch m_batch;
    private readonly Dictionary<Text, Entry> m_entries = new();
    private readonly List<Text> m_stale = new();
    private int m_frame;

    public TextTextures(GraphicsDevice device)
    {
        m_device = device;
        m_batch = new SpriteBatch(device);
    }

    /// <summary>Textures made since start (tests and benchmarks).</summary>
    public int RenderCount { get; private set; }
    public int Count => m_entries.Count;

    public static bool Wants(Text text) => text.OutlineColor.A > 0;

    /// <summary>
    /// Makes or refreshes the picture of an outlined text. Called before the frame's target is bound:
    /// it renders into a target of its own.
    /// </summary>
    public void Prepare(Text text, float scale, SpriteFontBase font, float boxWidth)
    {
        var layout = text.GetLayout(scale);
        var key = new Key(text.Value ?? "", text.RichText, text.Color, text.Tint with { A = 1f }, text.Font, font.FontSize, layout.Width,
            boxWidth, text.Alignment, text.LineSpacing, text.OutlineColor, text.OutlineWidth * scale, text.ShadowColor, text.ShadowOffset * scale);
        if (!m_entries.TryGetValue(text, out var entry)) m_entries[text] = entry = new Entry();
        entry.LastUsed = m_frame;
        if (entry.HasKey && entry.Key == key && (entry.Texture is not null || entry.Volatile))
        {
            if (entry.Volatile && m_frame - entry.ChangedAt >= CALM_FRAMES)
            {
                entry.Volatile = false;
                Render(entry, layout, font, boxWidth);
            }
            return;
        }
        // A picture made for one frame only costs more than drawing the copies: the software rasteriser
        // has to finish it before the frame can show it, and the frame waits.
        bool again = entry.HasKey && m_frame - entry.ChangedAt <= 1;
        entry.Key = key;
        entry.HasKey = true;
        entry.ChangedAt = m_frame;
        if (again && !entry.Volatile)
        {
            entry.Volatile = true;
            entry.Texture?.Dispose();
            entry.Texture = null;
        }
        if (!entry.Volatile) Render(entry, layout, font, boxWidth);
    }

    /// <summary>Whether the text changes every frame and is drawn without a picture of its own.</summary>
    public bool IsVolatile(Text text) => m_entries.TryGetValue(text, out var e) && e.Volatile;

    private void Render(Entry entry, TextLayout layout, SpriteFontBase font, float boxWidth)
    {
        var k = entry.Key;
        float pad = MathF.Ceiling(k.OutlineWidth + MathF.Max(MathF.Abs(k.ShadowOffset.X), MathF.Abs(k.ShadowOffset.Y))) + 2;
        float left = float.MaxValue, right = float.MinValue;
        foreach (var line in layout.Lines)
        {
            float x = layout.LineOffsetX(line, boxWidth, k.Alignment);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + line.Width);
        }
        if (layout.Lines.Count == 0) { left = 0; right = 1; }
        int w = Math.Clamp((int)MathF.Ceiling(right - left + 2 * pad), 1, 4096);
        int h = Math.Clamp((int)MathF.Ceiling(layout.Height + 2 * pad), 1, 4096);
        if (entry.Texture is null || entry.Texture.Width != w || entry.Texture.Height != h)
        {
            entry.Texture?.Dispose();
            entry.Texture = BlueFirstStorage.Target(m_device, w, h);
        }
        entry.Offset = new XVector2(left - pad, -pad);
        m_device.SetRenderTarget(entry.Texture);
        m_device.Clear(XColor.Transparent);
        m_batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var origin = -entry.Offset;
        float o = k.OutlineWidth;
        var outline = Convert.ToXna(k.Outline);
        foreach (var line in layout.Lines)
        {
            float lineLeft = layout.LineOffsetX(line, boxWidth, k.Alignment);
            foreach (var run in line.Runs)
            {
                var pos = origin + new XVector2(lineLeft + run.X, line.Top);
                if (k.Shadow.A > 0)
                {
                    var sc = Convert.ToXna(k.Shadow with { A = k.Shadow.A * (run.Color.A / MathF.Max(0.001f, k.Color.A)) * k.Color.A });
                    font.DrawText(m_batch, run.Text, pos + new XVector2(k.ShadowOffset.X, -k.ShadowOffset.Y), sc);
                }
                foreach (var d in OUTLINE_DIRECTIONS) font.DrawText(m_batch, run.Text, pos + d * o, outline * k.Color.A);
                var fill = run.Color * k.Tint;
                font.DrawText(m_batch, run.Text, pos, Convert.ToXna(fill with { A = run.Color.A }));
            }
        }
        m_batch.End();
        m_device.SetRenderTarget(null);
        RenderCount++;
    }

    private static readonly XVector2[] OUTLINE_DIRECTIONS =
    {
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new XVector2(-1, -1) * 0.7f, new XVector2(1, 1) * 0.7f, new XVector2(-1, 1) * 0.7f, new XVector2(1, -1) * 0.7f,
    };

    /// <summary>The picture and where its top-left sits relative to the text block's top-left.</summary>
    public (Texture2D texture, XVector2 offset)? Get(Text text) =>
        m_entries.TryGetValue(text, out var e) && e.Texture is { } t ? (t, e.Offset) : null;

    /// <summary>Ends a frame: pictures of destroyed texts, or of texts not drawn for a while, are released.</summary>
    public void EndFrame()
    {
        m_frame++;
        m_stale.Clear();
        foreach (var (text, e) in m_entries)
            if (text.IsDestroyed || m_frame - e.LastUsed > UNUSED_FRAMES) m_stale.Add(text);
        foreach (var text in m_stale)
        {
            m_entries[text].Texture?.Dispose();
            m_entries.Remove(text);
        }
    }

    public void Dispose()
    {
        foreach (var e in m_entries.Values) e.Texture?.Dispose();
        m_entries.Clear();
        m_batch.Dispose();
    }
}
