using Engine;

namespace Orvane;

/// <summary>
/// Fades every sprite renderer, image and text below it together: each keeps its own alpha as a
/// base and shows Value × base (or Value alone when IgnoreBaseValue). Coloured rich text follows
/// through a RichTextAlphaAdapter. Tweens animate it through IAlphaTarget.
/// </summary>
public sealed class AlphaGroup : Behaviour, IAlphaTarget
{
    private float m_value = 1f;
    private bool m_ignoreBaseValue;
    private readonly Dictionary<Component, float> m_components = new();
    private float m_latestValue;
    private bool m_isInitialize;

    public float Value { get => m_value; set => m_value = value; }
    public bool IgnoreBaseValue { get => m_ignoreBaseValue; set => m_ignoreBaseValue = value; }
    float IAlphaTarget.Alpha { get => m_value; set => m_value = value; }

    public void Initialize()
    {
        if (m_isInitialize) return;
        m_isInitialize = true;
        foreach (var text in GetComponentsInChildren<Text>())
            if (text.GetComponent<RichTextAlphaAdapter>() is null) text.GameObject.AddComponent<RichTextAlphaAdapter>();
        foreach (var r in GetComponentsInChildren<SpriteRenderer>()) m_components[r] = r.Color.A;
        foreach (var g in GetComponentsInChildren<Image>()) m_components[g] = g.Color.A;
        foreach (var t in GetComponentsInChildren<Text>()) m_components[t] = t.Color.A;
    }

    protected override void LateUpdate()
    {
        if (Approximately(m_value, m_latestValue)) return;
        UpdateAlpha();
    }

    public void UpdateAlpha()
    {
        Initialize();
        foreach (var (component, baseAlpha) in m_components)
        {
            if (component.IsDestroyed) continue;
            float a = m_ignoreBaseValue ? m_value : m_value * baseAlpha;
            switch (component)
            {
                case SpriteRenderer r: r.Color = r.Color with { A = a }; break;
                case Graphic g: g.Color = g.Color with { A = a }; break;
            }
        }
        m_latestValue = m_value;
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
