using Engine;

/// <summary>Removes a one-shot effect once all its particle systems have stopped (or it has none).</summary>
public sealed class ParticleAutoDestruction : Behaviour
{
    public SpriteParticleSystem[] particleSystems = [];

    protected override void Start() => particleSystems = GetComponentsInChildren<SpriteParticleSystem>(true).ToArray();

    protected override void Update()
    {
        foreach (var system in particleSystems)
            if (!system.IsDestroyed && !system.IsStopped) return;
        GameObject.Destroy(GameObject);
    }
}
