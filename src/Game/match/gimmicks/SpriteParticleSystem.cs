/*
 * Creates all its sprite particles at once in Start, as child objects, then moves, spins and fades
 * them by hand in Update until each one's age reaches the lifetime. Configure has to come before
 * Start, which reads the sprite names, count, speed and scale only once. ParticleAutoDestruction
 * polls IsStopped to know when the whole effect can go.
 */
using System.Numerics;
using Engine;

/// <summary>
/// A one-shot burst of sprites: each flies out, falls, spins and fades over its lifetime. Stopped once
/// every particle has expired.
/// </summary>
public sealed class SpriteParticleSystem : Behaviour
{
    private sealed class Particle
    {
        public required SpriteRenderer Renderer;
        public Vector2 Velocity;
        public float Spin;
        public float Age;
    }

    private readonly List<Particle> m_particles = new();
    private string[] m_spriteNames = [];
    private int m_count = 6;
    private float m_lifetime = 1.2f;
    private float m_speed = 3f;
    private float m_gravity = -6f;
    private float m_scale = 1f;
    private bool m_emitted;

    /// <summary>
    /// The list is also empty before Start, so the flag keeps a burst that has not begun from
    /// counting as stopped.
    /// </summary>
    public bool IsStopped => m_emitted && m_particles.Count == 0;
    public int AliveCount => m_particles.Count;

    public void Configure(string[] spriteNames, int count, float lifetime, float speed, float gravity, float scale)
    {
        m_spriteNames = spriteNames;
        m_count = count;
        m_lifetime = lifetime;
        m_speed = speed;
        m_gravity = gravity;
        m_scale = scale;
    }

    protected override void Start()
    {
        m_emitted = true;
        var sprites = m_spriteNames.Select(n => Resources.Load<Sprite>(n)).OfType<Sprite>().ToArray();
        // With no sprite loaded the flag is already set and the list stays empty, so the system
        // reports itself stopped at once.
        if (sprites.Length == 0) return;
        // Base angles stay between 27 and 153 degrees: a count of 7 gives 36, 54 and so on to 144,
        // each then shifted by up to 0.15 radians (about 9 degrees).
        for (int i = 0; i < m_count; i++)
        {
            var go = new GameObject("Particle", Transform);
            go.Transform.LocalScale = new Vector3(m_scale, m_scale, 1f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprites[i % sprites.Length];
            r.SortingLayerName = GameSortingLayers.GROUND;
            r.SortingOrder = 20;
            // Spread upward in a fan, with a little randomness so two bursts differ.
            float angle = MathF.PI * (0.15f + 0.7f * (i + 0.5f) / m_count) + (Random.Shared.NextSingle() - 0.5f) * 0.3f;
            float speed = m_speed * (0.7f + 0.6f * Random.Shared.NextSingle());
            m_particles.Add(new Particle
            {
                Renderer = r,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Spin = (Random.Shared.NextSingle() - 0.5f) * 540f,
            });
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Runs backwards so that RemoveAt does not make the loop skip a particle.
        for (int i = m_particles.Count - 1; i >= 0; i--)
        {
            var p = m_particles[i];
            p.Age += dt;
            if (p.Age >= m_lifetime || p.Renderer.IsDestroyed)
            {
                if (!p.Renderer.IsDestroyed) GameObject.Destroy(p.Renderer.GameObject);
                m_particles.RemoveAt(i);
                continue;
            }
            p.Velocity += new Vector2(0f, m_gravity * dt);
            // Drag: a step of 0.02 s keeps 97% of the velocity. The floor of zero stops a step
            // longer than 2/3 s from reversing the motion.
            p.Velocity *= MathF.Max(0f, 1f - 1.5f * dt);
            var t = p.Renderer.Transform;
            t.LocalPosition += new Vector3(p.Velocity * dt, 0f);
            t.LocalRotation += p.Spin * dt;
            // Expired particles have already left the loop, so the age is below the lifetime here
            // and the division is never by zero.
            p.Renderer.Alpha = 1f - p.Age / m_lifetime;
        }
    }
}
