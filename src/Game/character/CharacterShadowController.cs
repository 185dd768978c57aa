using Engine;

/// <summary>A racer's shadow: grounded while it touches an object on the default layer (not counted).</summary>
public sealed class CharacterShadowController : Behaviour
{
    public bool IsGrounded;

    public void OnContactBegin(GameObject other)
    {
        if (other.Layer == (int)Layer.Default) IsGrounded = true;
    }

    public void OnContactEnd(GameObject other)
    {
        if (other.Layer == (int)Layer.Default) IsGrounded = false;
    }
}
