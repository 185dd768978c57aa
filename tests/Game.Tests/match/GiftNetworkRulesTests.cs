using System.Numerics;
using Engine;
using Network;

/// <summary>The egg in a networked match as the master client sees it, and the loss's wall check.</summary>
public class GiftNetworkRulesTests : GameTestBase
{
    private sealed class Calls : IGiftRemoteCalls
    {
        public readonly List<string> Sent = new();
        public void SendMasterTryGiftOwned(int ownerId) => Sent.Add($"claim {ownerId}");
        public void SendGiftOwned(int ownerId) => Sent.Add($"owned {ownerId}");
        public void SendGiftLost(Vector3 force) => Sent.Add("lost");
        public void SendGiftCooldownEnded() => Sent.Add("cooldown ended");
        public void SendGiftRespawn(Vector3 position) => Sent.Add("respawn");
        public void SendShowRespawnNotice() => Sent.Add("notice");
    }

    private static DemoScene Racer(Vector3 at)
    {
        var racer = GameObject.Instantiate(new Template("racer", () => RacerTemplates.BuildRacer(GameManager.I.Match))).GetComponent<DemoScene>()!;
        racer.Transform.Position = at;
        GameManager.I.Match.TryAddPlayer(racer);
        return racer;
    }

    [Fact]
    public void The_master_client_accepts_the_first_claim_only_and_applies_loss_and_cooldown_end_before_announcing_them()
    {
        EngineLoop.Install();
        GameManager.I.Match.Room = new FakeRoom { IsConnected = true, IsMaster = true };
        var gift = GiftTemplate.Build(null!, new Vector3(0f, 10f, 0f));
        var calls = new Calls();
        gift.RemoteCalls = calls;
        gift.HandleGameStarted(new OnGameStarted());
        var a = Racer(new Vector3(0f, 9.7f, 0f));
        // Near the egg but not touching it here: its own client may have seen the touch a moment earlier.
        var b = Racer(new Vector3(4f, 9.7f, 0f));
        var far = Racer(new Vector3(50f, 0f, 0f));

        for (int i = 0; i < 3; i++) Frame();
        // A touch is only a claim; the master's decision comes back as a call.
        Assert.Equal(new[] { $"claim {a.ViewId}" }, calls.Sent);
        Assert.Equal(GiftState.Unowned, gift.State.CurrentValue);
        calls.Sent.Clear();

        // A claim for a racer far from the egg here, or for no racer, is refused with a line each.
        gift.RPCMasterTryGiftOwned(far.ViewId);
        gift.RPCMasterTryGiftOwned(123456);
        Assert.Empty(calls.Sent);
        Assert.Equal(2, Lines(LogLevel.Warning).Count(l => l.Contains("Egg claim") && l.Contains("refused")));

        gift.RPCMasterTryGiftOwned(b.ViewId);
        gift.RPCMasterTryGiftOwned(a.ViewId);
        Assert.Equal(new[] { $"owned {b.ViewId}" }, calls.Sent);
        Assert.Same(b, gift.CurrentOwner);

        // The master applies its own decisions when it makes them, so the next one stands on them: right after the
        // loss (before its announcement could come back through the room) a claim finds the egg cooling down.
        calls.Sent.Clear();
        gift.TryLostByPlayer(Vector3.Zero);
        Assert.Equal(new[] { "lost" }, calls.Sent);
        Assert.Equal(GiftState.Cooldown, gift.State.CurrentValue);
        Assert.Null(b.OwnedGift.Value);
        gift.RPCMasterTryGiftOwned(a.ViewId);
        gift.RPCGiftLost(Vector3.Zero);
        Assert.Equal(new[] { "lost" }, calls.Sent);
        gift.RigidBody!.BodyType = RigidbodyType2D.Kinematic;

        for (int i = 0; i < 70; i++) Frame();
        // Free again here first (the racer it fell from, still touching it, claims it at once), then announced.
        Assert.Equal(new[] { "lost", $"claim {b.ViewId}", "cooldown ended" }, calls.Sent);
        Assert.Equal(GiftState.Unowned, gift.State.CurrentValue);
    }

    /// <summary>A started egg on a client that is not the master client, held (as the master announced) by a racer far from it.</summary>
    private static (FakeRoom, GiftController, Calls, DemoScene) HeldOnAClientThatIsNotMaster()
    {
        EngineLoop.Install();
        var room = new FakeRoom { IsConnected = true, IsMaster = false };
        GameManager.I.Match.Room = room;
        var gift = GiftTemplate.Build(null!, new Vector3(0f, 10f, 0f));
        var calls = new Calls();
        gift.RemoteCalls = calls;
        gift.HandleGameStarted(new OnGameStarted());
        var holder = Racer(new Vector3(30f, 0f, 0f));
        gift.RPCGiftOwned(holder.ViewId);
        return (room, gift, calls, holder);
    }

    [Fact]
    public void A_holder_who_leaves_loses_the_egg_for_everyone_by_the_master_clients_call_also_when_the_master_changes()
    {
        var (room, gift, calls, holder) = HeldOnAClientThatIsNotMaster();
        Assert.Same(holder, gift.CurrentOwner);

        // Not the master client: the holder's departure is the master's to announce.
        GameObject.Destroy(holder.GameObject);
        Frame();
        Assert.Empty(calls.Sent);
        Assert.Equal(GiftState.Owned, gift.State.CurrentValue);

        // The master left too: this client, master now, knocks the egg loose for all.
        room.IsMaster = true;
        gift.TakeOverAsMaster();
        Assert.Equal(new[] { "lost" }, calls.Sent);
        gift.RPCGiftLost(Vector3.Zero);
        Assert.Equal(GiftState.Cooldown, gift.State.CurrentValue);
        Assert.Null(gift.CurrentOwner);

        // As master from the start: a leaving holder is announced at once.
        calls.Sent.Clear();
        gift.RPCGiftCooldownEnded();
        var next = Racer(new Vector3(0f, 30f, 0f));
        gift.RPCGiftOwned(next.ViewId);
        gift.OwnByPlayerAndFollow(next);
        GameObject.Destroy(next.GameObject);
        Frame();
        Assert.Equal(new[] { "lost" }, calls.Sent);
    }

    [Fact]
    public void A_new_master_client_times_the_cooldown_the_old_one_left_running()
    {
        var (room, gift, calls, holder) = HeldOnAClientThatIsNotMaster();
        gift.RPCGiftLost(Vector3.Zero);
        Assert.Equal(GiftState.Cooldown, gift.State.CurrentValue);
        gift.RigidBody!.BodyType = RigidbodyType2D.Kinematic;
        for (int i = 0; i < 90; i++) Frame();
        Assert.Empty(calls.Sent);

        room.IsMaster = true;
        gift.TakeOverAsMaster();
        for (int i = 0; i < 70; i++) Frame();
        Assert.Equal(new[] { "cooldown ended" }, calls.Sent);
    }

    [Fact]
    public void A_punch_knocks_the_egg_some_ten_units_along_flat_ground_not_across_the_course()
    {
        EngineLoop.Install();
        GameSettings.I.IsLocalPlay = true;
        var ground = new GameObject("Ground") { Layer = GameLayers.GROUND };
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(400f, 2f);
        var holder = Racer(new Vector3(0f, 0f, 0f));
        var gift = GiftTemplate.Build(null!, Vector3.Zero);
        gift.HandleGameStarted(new OnGameStarted());
        Frame();
        gift.OwnByPlayerAndFollow(holder);

        // The egg's share of a plain punch to the right, as the stun sequence hands it over.
        var s = new PlayerAttackSettings();
        gift.LostByPlayer(DemoScene.GetHitVector(Vector3.UnitX, s.GiftHitForceModifer * s.HitPower, s.GiftHitForceBaseAngle, s.GiftHitForceLerp));
        float highest = 0f;
        for (int i = 0; i < 240; i++)
        {
            Frame();
            highest = MathF.Max(highest, gift.Transform.Position.Y);
        }
        Assert.InRange(gift.Transform.Position.X, 5f, 20f);
        Assert.InRange(highest, 1f, 6f);
    }

    [Fact]
    public void An_egg_knocked_into_a_wall_ends_the_knockout_offset_in_front_of_its_surface()
    {
        EngineLoop.Install();
        GameSettings.I.IsLocalPlay = true;
        var wall = new GameObject("Wall") { Layer = GameLayers.GROUND };
        wall.Transform.Position = new Vector3(-3.2f, 1f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(6f, 4f);
        var holder = Racer(new Vector3(0f, 0f, 0f));
        var gift = GiftTemplate.Build(null!, Vector3.Zero);
        gift.HandleGameStarted(new OnGameStarted());
        Frame();
        gift.OwnByPlayerAndFollow(holder);
        // Facing left the egg sits 0.35 to the left, inside the wall whose face is at x = -0.2.
        Assert.True(gift.Transform.Position.X < -0.2f);

        gift.LostByPlayer(Vector3.Zero);

        var from = new Vector2(0f, 1f);
        var direction = Vector2.Normalize(new Vector2(-0.35f, 0.9f) - from);
        float along = (-0.2f - from.X) / direction.X;
        var expected = from + direction * (along - GameSettings.I.GiftKnockoutOffset);
        Assert.Equal(expected.X, gift.Transform.Position.X, 3);
        Assert.Equal(expected.Y, gift.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_visibility_record_reaches_a_remote_egg_and_a_damaged_one_changes_nothing()
    {
        var owner = GiftTemplate.Build(null!, Vector3.Zero);
        var remote = GiftTemplate.Build(null!, Vector3.Zero);
        owner.HandleGameStarted(new OnGameStarted());
        Assert.False(remote.SpriteRenderer!.Enabled);

        var writer = new WireWriter();
        owner.GetComponent<GiftNetworkLink>()!.OnNetworkSerialize(NetworkStream.ForWriting(writer, 0f));
        remote.GetComponent<GiftNetworkLink>()!.OnNetworkSerialize(NetworkStream.ForReading(writer.ToArray(), 0f, 2));
        Assert.True(remote.SpriteRenderer.Enabled);
        Assert.True(remote.SolidCollider!.Enabled);
        Assert.True(remote.TriggerController!.Collider!.Enabled);

        // Three of the four values: the record is dropped whole.
        var damaged = new WireWriter();
        var stream = NetworkStream.ForWriting(damaged, 0f);
        stream.SendNext(false);
        stream.SendNext(false);
        stream.SendNext(false);
        remote.GetComponent<GiftNetworkLink>()!.OnNetworkSerialize(NetworkStream.ForReading(damaged.ToArray(), 0f, 2));
        Assert.True(remote.SpriteRenderer.Enabled);
        Assert.True(remote.SolidCollider.Enabled);
    }

    [Fact]
    public void A_new_master_client_before_the_start_puts_the_egg_back_on_its_spawn_point()
    {
        var doc = MapDocument.Load(Path.Combine(Application.ContentRoot, "Maps", "Meadow.tmj"));
        var map = MapBuilder.CreateTemplate(doc).Instantiate().GetComponent<MapController>()!;
        var gift = map.GetComponentInChildren<GiftController>()!;
        Assert.NotNull(gift.GetComponent<GiftNetworkLink>());
        gift.Transform.Position += new Vector3(5f, 5f, 0f);

        gift.TakeOverAsMaster();

        Assert.Equal(map.GiftSpawnTransform!.Position, gift.Transform.Position);
    }
}
