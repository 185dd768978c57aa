namespace Engine;

/// <summary>
/// A visible UI element in its rectangle. Color is the authored colour; Tint is applied on top by
/// widgets (button states) and fade groups multiply the alpha when drawing.
/// </summary>
public abstract class Graphic : Behaviour, IAlphaTarget
{
    public Color Color { get; set; } = Color.White;
    /// <summary>The state colour a widget puts on top of Color (button hover and press).</summary>
    public Color Tint { get; private set; } = Color.White;
    /// <summary>Whether pointers can hit this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>Set by widgets for their visual state.</summary>
    public void SetTint(Color tint) => Tint = tint;
}
