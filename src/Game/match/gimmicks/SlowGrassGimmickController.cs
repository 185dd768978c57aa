using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// A tall grass patch: the first racer who walks in is slowed while inside; after that the patch lies
/// flat and slows nobody, on each client separately. Its picture is bent and flattened by the grass system.
/// </summary>
public sealed class SlowGrassGimmickController : Behaviour, ITriggerReceiver2D
{
    private SpriteRenderer? m_meshRenderer;
    private AudioSource? m_audioSource;
    private bool m_isPlayedSound;
    private bool m_isSquish;

    public int Key => RuntimeHelpers.GetHashCode(this);
    public SpriteRenderer? MeshRenderer { get => m_meshRenderer; set => m_meshRenderer = value; }
    public AudioSource? AudioSource { get => m_audioSource; set => m_audioSource = value; }
    public bool IsPlayedSound => m_isPlayedSound;
    public bool IsSquish => m_isSquish;
    public Sprite? StandingSprite { get; private set; }
    public Sprite? FlatSprite { get; private set; }
    /// <summary>The clump's scale at full height.</summary>
    public System.Numerics.Vector3 BaseScale { get; private set; } = System.Numerics.Vector3.One;

    public void SetArt(SpriteRenderer renderer, Sprite? flat)
    {
        m_meshRenderer = renderer;
        StandingSprite = renderer.Sprite;
        FlatSprite = flat;
        BaseScale = renderer.Transform.LocalScale;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (m_isSquish) return;
        if (other.GameObject.Layer != GameLayers.RACER || other.GameObject.GetComponentInParent<DemoScene>() is not { } racer) return;
        racer.AddMovementRecord(Key, MovementType.SlowGrass);
        racer.SetMovementType(MovementType.SlowGrass);
        m_isSquish = true;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        m_isPlayedSound = false;
        if (other.GameObject.Layer == GameLayers.RACER && other.GameObject.GetComponentInParent<DemoScene>() is { } racer)
            racer.RemoveMovementRecord(Key);
    }

    public void PlaySound(AudioClip? clip)
    {
        m_isPlayedSound = true;
        if (m_audioSource is null || clip is null) return;
        m_audioSource.Clip = clip;
        m_audioSource.Play();
    }
}
