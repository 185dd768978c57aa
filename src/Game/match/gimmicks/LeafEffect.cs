using System.Numerics;
using Engine;

/// <summary>The burst of leaves a grass patch throws up when it is first flattened.</summary>
public static class LeafEffect
{
    public static readonly string TemplateName = nameof(ResourceManager.Template.FX_Leaf);

    public static Template CreateTemplate() => new(TemplateName, () =>
    {
        var go = new GameObject(TemplateName);
        var particles = go.AddComponent<SpriteParticleSystem>();
        particles.Configure(["Props/Leaf_0", "Props/Leaf_1", "Props/Leaf_2"], count: 7, lifetime: 1.1f, speed: 3.5f, gravity: -7f, scale: 0.8f);
        go.AddComponent<ParticleAutoDestruction>();
        return go;
    });

    /// <summary>
    /// Each client flattens its own grass for every racer it sees, so the leaves are made locally: made
    /// for the room they would appear once per client.
    /// </summary>
    public static GameObject? Spawn(Vector3 position)
    {
        if (!Templates.Contains(TemplateName)) Templates.Register(CreateTemplate());
        var template = Templates.Get(TemplateName)!;
        return GameObject.Instantiate(template, position);
    }
}
