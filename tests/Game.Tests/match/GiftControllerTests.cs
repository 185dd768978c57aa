/*
 * Plays the egg's life cycle on the Meadow map with one racer: unowned, owned on touch, cooling
 * down after a loss, then unowned again and respawned if nobody takes it. The constructor prepares
 * map, egg, racer and notice list for each test. Tests move the racer by setting its position,
 * start the game, and step frames so that physics and timers can act. The waits are chosen to end
 * just before and just after a limit, so changing one shifts those that follow it.
 */
using System.Numerics;
using Engine;

/// <summary>The egg in local play on a real map with a real racer body: pickup by touch, loss, cooldown, respawn.</summary>
public class GiftControllerTests : GameTestBase
{
    private readonly List<NoticeType> m_notices = new();
    private readonly GiftController m_gift;
    private readonly DemoScene m_racer;
    private readonly MapDocument m_doc;

    public GiftControllerTests()
    {
        EngineLoop.Install();
        // Local play lets the egg decide pickups and losses here, with no master client to ask.
        GameSettings.I.IsLocalPlay = true;
        m_doc = MapDocument.Load(Path.Combine(Application.ContentRoot, "Maps", "Meadow.tmj"));
        var map = MapBuilder.CreateTemplate(m_doc).Instantiate().GetComponent<MapController>()!;
        m_gift = map.GetComponentInChildren<GiftController>()!;
        m_racer = GameObject.Instantiate(new Template("racer", () => RacerTemplates.BuildRacer(GameManager.I.Match))).GetComponent<DemoScene>()!;
        m_racer.Transform.Position = new Vector3(m_doc.SpawnPoints[0].Position, 0f);
        GameManager.I.Match.TryAddPlayer(m_racer);
        DomainEvents.Register<RequestShowNotice>(HandleNotice);
        Frame();
    }

    private void HandleNotice(RequestShowNotice e) => m_notices.Add(e.Type);

    /// <summary>
    /// The handler was registered through a static class, so it is removed here to keep later tests
    /// from reporting to this instance.
    /// </summary>
    public override void Dispose()
    {
        DomainEvents.Unregister<RequestShowNotice>(HandleNotice);
        base.Dispose();
    }

    /// <summary>
    /// Converts seconds to whole frames at 60 a second: 0.1 gives 6 frames and 1.05 gives 63.
    /// </summary>
    private static void Run(float seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60f); i++) Frame();
    }

    /// <summary>
    /// The racer's origin goes 0.3 below the egg, which makes its body overlap the egg.
    /// </summary>
    private void PutRacerOnEgg() => m_racer.Transform.Position = m_gift.Transform.Position - new Vector3(0f, 0.3f, 0f);

    private void PutRacerAway() => m_racer.Transform.Position = new Vector3(m_doc.SpawnPoints[0].Position, 0f);

    [Fact]
    public void The_egg_is_untouchable_before_the_start_and_snatched_on_contact_after_it_then_rides_with_its_holder()
    {
        Assert.Same(m_gift, GameManager.I.Match.Gift);
        Assert.Same(m_gift, GameManager.I.Match.Egg);
        PutRacerOnEgg();
        Run(0.1f);
        Assert.Equal(GiftState.Unowned, m_gift.State.CurrentValue);

        // The racer already stands on the egg, so the start itself must make the touch count,
        // without a new entry.
        m_gift.HandleGameStarted(new OnGameStarted());
        Run(0.1f);
        Assert.Equal(GiftState.Owned, m_gift.State.CurrentValue);
        Assert.Same(m_gift, m_racer.OwnedGift.Value);
        Assert.Same(m_racer, m_gift.CurrentOwner);
        Assert.Contains(NoticeType.SnatchedTheEgg, m_notices);

        m_racer.Transform.Position += new Vector3(3f, 0f, 0f);
        Frame();
        Assert.Equal(m_racer.Transform.Position.Y + 0.9f, m_gift.Transform.Position.Y, 3);
        // The egg hangs to one side of its holder, so only the distance is checked and not the
        // side.
        Assert.InRange(MathF.Abs(m_gift.Transform.Position.X - m_racer.Transform.Position.X), 0.3f, 0.4f);
    }

    [Fact]
    public void A_knocked_loose_egg_cools_down_for_a_second_and_a_racer_still_on_it_gets_it_back_at_once()
    {
        m_gift.HandleGameStarted(new OnGameStarted());
        PutRacerOnEgg();
        Run(0.1f);
        Assert.Same(m_racer, m_gift.CurrentOwner);

        m_gift.TryLostByPlayer(Vector3.Zero);
        Assert.Equal(GiftState.Cooldown, m_gift.State.CurrentValue);
        Assert.Null(m_racer.OwnedGift.Value);
        Assert.Equal(RigidbodyType2D.Dynamic, m_gift.RigidBody!.BodyType);
        // A second loss report changes nothing.
        m_gift.TryLostByPlayer(new Vector3(5f, 5f, 0f));
        // The first loss had no force and no frame has run since, so any velocity here could only
        // come from the second report.
        Assert.Equal(Vector2.Zero, m_gift.RigidBody.Velocity);

        // Hold the egg still under the racer during the cooldown.
        m_gift.RigidBody.BodyType = RigidbodyType2D.Kinematic;
        // 54 frames stay inside the one-second cooldown, and the 12 after them pass its end.
        Run(0.9f);
        Assert.Equal(GiftState.Cooldown, m_gift.State.CurrentValue);
        Run(0.2f);
        Assert.Equal(GiftState.Owned, m_gift.State.CurrentValue);
        Assert.Same(m_racer, m_gift.CurrentOwner);
    }

    [Fact]
    public void A_left_egg_announces_its_respawn_after_5_s_and_returns_after_15_s_2_units_above_the_ground_under_its_last_holder()
    {
        m_gift.HandleGameStarted(new OnGameStarted());
        PutRacerOnEgg();
        Run(0.1f);
        // The racer must leave before the loss, or it would take the egg back when the cooldown
        // ends.
        PutRacerAway();
        m_gift.TryLostByPlayer(new Vector3(0f, 0.05f, 0f));
        Run(1.05f);
        Assert.Equal(GiftState.Unowned, m_gift.State.CurrentValue);
        m_notices.Clear();

        // The respawn clock starts when the cooldown ends, about 0.05 seconds ago. This wait
        // reaches 4.95 and the next 5.15, around the notice at 5; the later ones reach 14.95 and
        // 15.15, around the return at 15.
        Run(4.9f);
        Assert.DoesNotContain(NoticeType.EggRespawn, m_notices);
        Run(0.2f);
        Assert.Contains(NoticeType.EggRespawn, m_notices);

        var before = m_gift.Transform.Position;
        Run(9.8f);
        Assert.Equal(before.X, m_gift.Transform.Position.X, 2);
        Run(0.2f);
        var p = m_racer.Transform.Position;
        // Repeats the search for ground from half a unit above the racer, to get the height that
        // the egg must be 2 units above.
        var ground = Physics2D.Raycast(new Vector2(p.X, p.Y + 0.5f), -Vector2.UnitY, 50f, GameSettings.I.GiftRespawnLayerMask);
        Assert.Equal(p.X, m_gift.Transform.Position.X, 3);
        Assert.Equal(ground.Point.Y + 2f, m_gift.Transform.Position.Y, 3);
        Assert.Equal(GiftState.Unowned, m_gift.State.CurrentValue);
        Assert.True(GameManager.I.Match.GiftPositionTracker.TrackingFrozen);
        Assert.Equal(RigidbodyType2D.Kinematic, m_gift.RigidBody!.BodyType);
    }

    [Fact]
    public void A_stunned_racer_on_the_egg_does_not_get_it_until_its_stun_and_immune_time_end()
    {
        m_gift.HandleGameStarted(new OnGameStarted());
        // Half a second of stun is followed by half a second of immunity. The checks fall at about
        // 0.3, 0.8 and 1.2 seconds: stunned, immune, free.
        m_racer.StartSequence(m_racer.StunnedSequence(Vector3.Zero, Vector3.Zero, 0.5f, 0.5f));
        Frame();
        Assert.Equal(CharacterState.Stunned, m_racer.State);
        PutRacerOnEgg();
        Run(0.3f);
        Assert.Equal(GiftState.Unowned, m_gift.State.CurrentValue);
        // Immune but still on it: the entry came while stunned, so the egg waits for the re-check at the end.
        Run(0.5f);
        Assert.Equal(CharacterState.Immune, m_racer.State);
        PutRacerOnEgg();
        Assert.Null(m_gift.CurrentOwner);
        Run(0.4f);
        Assert.Same(m_racer, m_gift.CurrentOwner);
    }

    [Fact]
    public void The_opening_egg_stands_in_until_the_start_and_a_leaving_holder_drops_the_egg_for_the_local_racer()
    {
        var opening = GameManager.I.Match.OpeningGift!;
        Assert.True(opening.GameObject.ActiveSelf);
        Assert.Equal(m_gift.Transform.Position, opening.Transform.Position);
        var own = GameObject.Instantiate(new Template("racer", () => RacerTemplates.BuildRacer(GameManager.I.Match))).GetComponent<DemoScene>()!;
        GameManager.I.Match.TryAddPlayer(own);
        // Raised as an event, not called on the egg, because the opening egg has to hear it as
        // well.
        DomainEvents.Raise(new OnGameStarted());
        Assert.False(opening.GameObject.ActiveSelf);

        // As a bot the first racer is no longer a local player, which leaves the second one to
        // become the last owner below.
        m_racer.PlayerType = PlayerType.Bot;
        PutRacerOnEgg();
        Run(0.1f);
        Assert.Same(m_racer, m_gift.CurrentOwner);
        GameObject.Destroy(m_racer.GameObject);
        Frame();
        // A holder who disappears leaves the egg unowned at once, with no cooldown as after a
        // knock.
        Assert.Equal(GiftState.Unowned, m_gift.State.CurrentValue);
        Assert.Null(m_gift.CurrentOwner);
        Assert.Same(own, m_gift.LastOwner);
        Assert.Equal(RigidbodyType2D.Dynamic, m_gift.RigidBody!.BodyType);
    }
}
