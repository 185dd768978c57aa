namespace Engine;

/// <summary>Fades, disables or hides from pointers a whole branch of UI together.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float m_alpha = 1f;

    public float Alpha
    {
        get => m_alpha;
        set => m_alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
