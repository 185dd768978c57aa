using Engine;

namespace Orvane;

/// <summary>Gives every sprite renderer and image below it one colour whenever the group's colour changes.</summary>
public sealed class ColorGroup : Behaviour
{
    private Color m_value = Color.White;
    private Color m_latestValue;

    public Color Value { get => m_value; set => m_value = value; }

    protected override void Start() => m_latestValue = m_value;

    protected override void LateUpdate()
    {
        if (m_value == m_latestValue) return;
        foreach (var r in GetComponentsInChildren<SpriteRenderer>()) r.Color = m_value;
        foreach (var g in GetComponentsInChildren<Image>()) g.Color = m_value;
        m_latestValue = m_value;
    }
}
