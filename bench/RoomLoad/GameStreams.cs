using System.Numerics;
using Network;

namespace RoomLoad;

/// <summary>
/// What one player of a four-racer race with pets streams each tick, as the game writes it: its racer (the transform
/// smoother's sample, then the racer's twelve values) and its pet (sample, facing, pet type, followed racer), and
/// for the master client the egg (sample, four visibility flags). The racer runs, jumps every few seconds, punches
/// now and then and changes path segment; the pet follows; the egg rides with the master's racer. Each view's values
/// go through the same changed-values encoder as the game's, so the bytes on the wire are a race's.
/// </summary>
public sealed class GameStreams(int actor, int seed)
{
    public const int EGG_VIEW_ID = 5;

    private readonly Random m_random = new(seed);
    private readonly ObservedStateEncoder m_racer = new(), m_pet = new(), m_egg = new();
    private readonly WireWriter m_values = new(256);
    private readonly WireWriter m_body = new(256);
    private float m_x = seed % 7, m_speed = 6f;
    private int m_segment, m_facing = -1;

    public int RacerViewId => actor * ProtocolLimits.VIEW_IDS_PER_ACTOR + 1;
    public int PetViewId => actor * ProtocolLimits.VIEW_IDS_PER_ACTOR + 2;

    /// <summary>Hands each view's entry body for this tick to <paramref name="add"/> (a view with nothing new is left out).</summary>
    public void Write(int tick, bool isMaster, Action<int, ReadOnlySpan<byte>> add)
    {
        double seconds = tick / 60.0;
        m_x += m_speed / 60f;
        if (tick % 90 == 0)
            m_speed = 5f + (float)m_random.NextDouble() * 3f;
        if (tick % 600 == 300)
            m_facing = -m_facing;
        double jump = seconds % 2.5;
        float y = jump < 0.6 ? 1.5f + (float)(6 * jump - 10 * jump * jump) : 1.5f;
        bool punching = seconds % 4 is > 1 and < 1.3;
        if (tick % 180 == 0)
            m_segment++;

        var racer = NetworkStream.ForWriting(m_values, (float)seconds);
        racer.SendPosition(new Vector3(m_x, y, 0));
        racer.SendNext(0f);
        racer.SendNext(new Vector3(m_facing, 1, 1));
        racer.SendNext(punching ? new Vector3(0.6f, 0.2f, 0) : new Vector3(0.4f, 0.2f, 0));
        racer.SendNext($"P{actor}");
        racer.SendNext(3);
        racer.SendNext(m_segment);
        racer.SendNext(0);
        racer.SendNext(-1);
        racer.SendNext(jump < 0.3 ? 1 : jump < 0.6 ? 2 : 0);
        racer.SendNext(true);
        racer.SendNext(false);
        racer.SendNext(punching ? 3 : jump < 0.6 ? 1 : 0);
        racer.SendNext(2);
        Add(m_racer, racer, RacerViewId, add);

        var pet = NetworkStream.ForWriting(m_values, (float)seconds);
        pet.SendPosition(new Vector3(m_x - 1.2f * m_facing, y + 1f, 0));
        pet.SendNext(0f);
        pet.SendNext((float)m_facing);
        pet.SendNext(2);
        pet.SendNext(RacerViewId);
        Add(m_pet, pet, PetViewId, add);

        if (!isMaster)
            return;
        var egg = NetworkStream.ForWriting(m_values, (float)seconds);
        egg.SendPosition(new Vector3(m_x + 0.3f, y + 0.4f, 0));
        egg.SendNext(0f);
        egg.SendNext(true);
        egg.SendNext(true);
        egg.SendNext(false);
        egg.SendNext(true);
        Add(m_egg, egg, EGG_VIEW_ID, add);
    }

    private void Add(ObservedStateEncoder encoder, NetworkStream stream, int viewId, Action<int, ReadOnlySpan<byte>> add)
    {
        if (encoder.Encode(m_values.Span, stream.FieldEnds, m_body))
            add(viewId, m_body.Span);
    }
}
