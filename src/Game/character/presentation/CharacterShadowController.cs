using Engine;

/// <summary>A racer's shadow: grounded while it touches an object on the default layer (not counted).</summary>
public sealed class CharacterShadowController : Behaviour
{
    private SpriteRenderer? m_sprite;

    public bool IsGrounded;

    public SpriteRenderer? Sprite { get => m_sprite; set => m_sprite = value; }

    public void SetShadowEnable(bool enable)
    {
        if (m_sprite is not null) m_sprite.Enabled = enable;
    }

    public void OnContactBegin(GameObject other)
    {
        if (other.Layer == (int)Layer.Default) IsGrounded = true;
    }

    public void OnContactEnd(GameObject other)
    {
        if (other.Layer == (int)Layer.Default) IsGrounded = false;
    }
}
