using System.Numerics;
using Engine;

/// <summary>The circular opening of a scene: a mask grows to its target scale, then the transition goes.</summary>
public sealed class CharacterTransitionController : Behaviour
{
    private Vector3 m_targetScale = new(30f, 30f, 1f);
    private float m_transitionTime = 0.8f;
    private Transform? m_mask;

    public Vector3 TargetScale { get => m_targetScale; set => m_targetScale = value; }
    public float TransitionTime { get => m_transitionTime; set => m_transitionTime = value; }
    public Transform Mask { get => m_mask ?? Transform; set => m_mask = value; }

    public void Initialize()
    {
        Tweens.Scale(this, Mask, m_targetScale, m_transitionTime).OnComplete(() => GameObject.Destroy(GameObject));
    }
}
