/*
 * Follows racers from creation through race start and win to destruction, and covers the state
 * stream that keeps remote copies in step. Most steps are driven by raising domain events and then
 * running frames, since creation, destruction and bot delays take effect only as time passes.
 * Stream tests write one racer's CaptureState into a RecordingStream and feed what is read back to
 * another racer's ApplyState. Room.IsMaster decides whether a client may take over a bot.
 */
using System.Numerics;
using Engine;

public class RacerLifecycleTests : RacerTestBase
{
    /// <summary>
    /// Collects announced racers. It has to exist before the racer is created, because it hears
    /// only events raised after it registers.
    /// </summary>
    private sealed class Registry
    {
        public readonly List<DemoScene> Created = new();
        public readonly List<DemoScene> Destroyed = new();
        public Registry()
        {
            DomainEvents.Register<OnPlayerCreated>(OnCreated);
            DomainEvents.Register<OnPlayerDestroyed>(OnDestroyed);
        }
        private void OnCreated(OnPlayerCreated e) => Created.Add(e.Player);
        private void OnDestroyed(OnPlayerDestroyed e) => Destroyed.Add(e.Player);
    }

    [Fact]
    public void Racers_announce_themselves_before_their_first_frame_and_when_destroyed()
    {
        var registry = new Registry();
        var r = CreateRacer("r");
        // Creating the racer announces nothing yet; the event comes with the first frame.
        Assert.Empty(registry.Created);
        Frame();
        Assert.Equal(new[] { r.Scene }, registry.Created);
        GameObject.Destroy(r.Scene.GameObject);
        Frame();
        Assert.Equal(new[] { r.Scene }, registry.Destroyed);
        // Both events are raised after the racer is gone, one of them with its view id. The test
        // passes if neither throws.
        DomainEvents.Raise(new OnPlayerAttacked(1, false, r.Scene.ViewId, Vector3.UnitX, 12f));
        DomainEvents.Raise(new OnGameStarted());
    }

    [Fact]
    public void At_race_start_the_player_runs_at_once_and_bots_after_their_delay()
    {
        var player = CreateRacer("p");
        player.Scene.InitializeAsPlayer(CharacterType.Cat, "me", true);
        var bot = CreateRacer("b", x: 5f);
        // A bot starts locked, unlike the player, and gains ActionExecutable only after its own
        // delay from the race start.
        bot.Scene.InitializeAsBot(CharacterType.Pig, "bot", false, 2);
        Assert.True(player.Scene.ActionExecutable);
        Assert.False(bot.Scene.ActionExecutable);
        Assert.Equal(2, bot.Scene.BotModelIndex);

        DomainEvents.Raise(new OnGameStarted());
        Assert.True(player.Scene.IsMotionRunning);
        Assert.True(player.Scene.IsGameStarted);
        Assert.False(bot.Scene.IsMotionRunning);
        Assert.True(bot.Scene.IsDashCharging);
        // The delay lies between the two settings, so the bot is checked 0.05 seconds before the
        // shortest one and, after the next run, 0.05 seconds past the longest.
        RunFor(GameSettings.I.MinBotStartGameDelay - 0.05f);
        Assert.False(bot.Scene.ActionExecutable);
        RunFor(GameSettings.I.MaxBotStartGameDelay - GameSettings.I.MinBotStartGameDelay + 0.1f);
        Assert.True(bot.Scene.ActionExecutable);
        Assert.True(bot.Scene.IsMotionRunning);

        Keys.Held.Add(Key.Right);
        RunFor(0.5f);
        Assert.True(player.Position.X > 1f);
        // The Right key moves the player alone; the bot, though released by now, stays at 5.
        Assert.Equal(5f, bot.Position.X);
    }

    [Fact]
    public void At_the_win_the_winner_hides_its_body_the_others_dance_and_input_freezes()
    {
        var panel = CreatePanel();
        Scene.InputPanel = panel;
        var winner = CreateActiveRacer("w");
        var body = new GameObject("Body", winner.Scene.CharacterTransform);
        winner.Scene.DisplayCharacter = new DisplayIngameCharacterPart { DisplayObject = body };
        var icon = new GameObject("SelfIcon", winner.Scene.Transform);
        winner.Scene.SelfIcon = icon;
        var loser = CreateActiveRacer("l");
        DomainEvents.Raise(new OnGameStarted());
        // The flag is set by hand so that there is something to clear: the dance must not start
        // with a stun still showing.
        loser.Animator.SetBool(DemoScene.PARAM_IS_STUNNED, true);
        Assert.True(panel.IsCharging);

        DomainEvents.Raise(new OnPlayerWon(winner.Scene.ViewId, "w", CharacterType.Alpace, PetType.None));
        Assert.False(body.ActiveSelf);
        Assert.False(icon.ActiveSelf);
        Assert.Equal(DemoScene.DANCING_ANIMATION, loser.Animator.CurrentState);
        Assert.False(loser.Animator.GetBool(DemoScene.PARAM_IS_STUNNED));
        Assert.True(loser.Scene.InputController!.IsFrozen);
        Assert.False(panel.IsCharging);
        // A key held after the win must not move the loser, as its controller is frozen.
        Keys.Held.Add(Key.Right);
        Assert.Equal(Vector3.Zero, loser.Scene.InputController.GetInput());
    }

    [Fact]
    public void A_new_master_takes_over_a_started_bot()
    {
        Room.IsConnected = true;
        Room.IsMaster = false;
        var made = 0;
        Match.BotBrainFactory = ((racer, model) => { made++; return racer.GameObject.AddComponent<PlayerInputController>(); });
        var bot = CreateRacer("b");
        bot.Scene.AttachNetworkView(new FakeNetworkView(3001, isMine: false));
        var stream = new RecordingStream();
        var owner = CreateRacer("owner");
        owner.Scene.InitializeAsBot(CharacterType.Dog, "bot", true, 1);
        owner.Scene.StartGame();
        owner.Scene.CaptureState().Write(stream);
        // The copy learns that it is a started bot from the stream alone; InitializeAsBot and
        // StartGame are called only on the owner.
        bot.Scene.ApplyState(RacerStreamState.Read(stream.Reader()));
        Assert.True(bot.Scene.IsBot);
        Assert.True(bot.Scene.IsGameStarted);
        Assert.False(bot.Scene.NetworkViewIsMine);

        // The first notice comes while this client is not the master, so the bot stays idle. It
        // takes over when notified again after becoming master.
        bot.Scene.OnMasterClientSwitched();
        Assert.False(bot.Scene.IsMotionRunning);
        Room.IsMaster = true;
        bot.Scene.OnMasterClientSwitched();
        Assert.True(bot.Scene.ActionExecutable);
        Assert.True(bot.Scene.IsMotionRunning);
        Assert.NotNull(bot.Scene.InputController);
        // Two racers here act as bots, the owner and the copy that was taken over, and two calls
        // to the factory are expected in all.
        Assert.Equal(2, made);
    }

    [Fact]
    public void The_state_stream_carries_the_twelve_values_and_a_remote_racer_takes_the_new_character()
    {
        var owner = CreateActiveRacer("owner", facingRight: true);
        owner.Scene.InitializeAsPlayer(CharacterType.Penguin, "Mia", true);
        owner.Scene.SetPetType(PetType.Rocket);
        owner.Scene.CurrentSegment = 4;
        owner.Scene.TryDash();
        // Moved by hand, so that the remote hitbox can only have this position from the stream.
        owner.Hitbox.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);

        var stream = new RecordingStream();
        owner.Scene.CaptureState().Write(stream);
        Assert.Equal(12, stream.Values.Count);

        var remote = CreateRacer("remote", facingRight: false);
        // Fetched before the state is applied, to show that the existing component is given the
        // new character.
        var animEvents = remote.Scene.AnimationEventController!;
        remote.Scene.ApplyState(RacerStreamState.Read(stream.Reader()));
        Assert.True(remote.Scene.IsFacingRight);
        Assert.Equal(new Vector3(1.5f, 0f, 0f), remote.Hitbox.Transform.LocalPosition);
        Assert.Equal("Mia", remote.Scene.PlayerNickName);
        Assert.Equal(CharacterType.Penguin, remote.Scene.CharacterType);
        Assert.Equal(CharacterType.Penguin, animEvents.CharacterType);
        Assert.Equal(4, remote.Scene.CurrentSegment);
        Assert.Equal(CharacterState.Dash, remote.Scene.State);
        Assert.True(remote.Scene.IsDashing);
        Assert.Equal(PetType.Rocket, remote.Scene.PetType);
    }

    [Fact]
    public void A_stream_value_that_names_no_member_is_logged_and_the_old_value_kept()
    {
        var logs = new List<string>();
        Debug.LogReceived += (_, m) => logs.Add(m);
        var owner = CreateRacer("owner");
        var stream = new RecordingStream();
        owner.Scene.CaptureState().Write(stream);
        // Slots 3 and 10 hold enum values, and neither 999 nor -4 names a member. Each is logged
        // once, while the remote racer keeps the character and state it had.
        stream.Values[3] = 999;
        stream.Values[10] = -4;
        var remote = CreateRacer("remote");
        remote.Scene.ApplyState(RacerStreamState.Read(stream.Reader()));
        Assert.Equal(CharacterType.Alpace, remote.Scene.CharacterType);
        Assert.Equal(CharacterState.Normal, remote.Scene.State);
        Assert.Equal(2, logs.Count(l => l.Contains("Racer stream")));

        // A stream with 11 values instead of 12 is an error that throws, unlike a bad enum value,
        // which is skipped.
        stream.Values.RemoveAt(11);
        Assert.Throws<InvalidDataException>(() => RacerStreamState.Read(stream.Reader()));
    }

    [Fact]
    public void The_ice_sound_plays_every_five_units_at_speed_for_the_local_player_only()
    {
        var me = CreateActiveRacer("me");
        // Distance is measured from here, x 0: 4.9 is too short and 5.1 is enough.
        me.Scene.SetIceStartPosition();
        // The push supplies the speed that the sound needs besides the distance.
        me.Scene.ApplyForce(new Vector3(40f, 0f, 0f));
        Frame();
        me.Scene.ApplyMotion(Vector3.Zero);
        me.Scene.Transform.Position = new Vector3(4.9f, 0f, 0f);
        me.Scene.CheckToPlayIceSound();
        Assert.DoesNotContain(Sound.Ice2, Scene.Sounds);
        me.Scene.Transform.Position = new Vector3(5.1f, 0f, 0f);
        me.Scene.CheckToPlayIceSound();
        // The second call at the same spot stays silent, because the five units are counted afresh
        // after each sound.
        me.Scene.CheckToPlayIceSound();
        Assert.Single(Scene.Sounds, Sound.Ice2);

        var bot = CreateActiveRacer("bot", type: PlayerType.Bot);
        bot.Scene.SetIceStartPosition();
        bot.Scene.ApplyForce(new Vector3(40f, 0f, 0f));
        Frame();
        bot.Scene.ApplyMotion(Vector3.Zero);
        bot.Scene.Transform.Position = new Vector3(6f, 0f, 0f);
        bot.Scene.CheckToPlayIceSound();
        // The bot had the same push and slid 6 units, so the count would be two if bots played the
        // sound as well.
        Assert.Single(Scene.Sounds, Sound.Ice2);
    }
}
