using System.Numerics;
using Network;

/// <summary>
/// The racer's link: the view identity and ownership, the state stream (with the transform sample), the two calls
/// and the master-client change. A hit is announced by the attacker's controller (its owner, the master client for a
/// bot) on the attacker's view, or by the master client for the troll kick (the holder hits itself); dash energy is
/// handed out by the master client. Every other client checks what it is told before applying it: the sender, that the
/// call speaks for its own view's racer, forces and directions the game can produce, and that the two racers are
/// within a punch's reach here. Outside a room the view has no id and the racer keeps its local one.
/// </summary>
public sealed class RacerNetworkLink : StreamedNetworkLink<DemoScene, RacerStreamState>, IRacerNetworkView
{
    /// <summary>
    /// How much farther apart than a punch reaches two racers may be on this client for a hit to count: other clients'
    /// racers are shown a little late (latency and interpolation), at up to a dash's speed.
    /// </summary>
    public const float REACH_SLACK = 8f;
    /// <summary>Energy orbs start at the hit racer; this far away is no hit of this race.</summary>
    public const float MAX_ORB_DISTANCE = 20f;

    public int ViewId => LinkView.ViewId;
    public bool IsMine => LinkView.IsMine;
    public string OwnerNickname => LinkView.Owner?.NickName ?? "";

    protected override void Connect()
    {
        Register(nameof(DemoScene.RPCPlayerAttacked), CallSender.ControllerOrMaster, ReceivePlayerAttacked);
        Register(nameof(DemoScene.RPCDashEnergyCharged), CallSender.Master, ReceiveDashEnergyCharged);
        Rule?.AttachNetworkView(this);
    }

    protected override void Start()
    {
        if (LinkView is { IsInstantiated: true } && Rule is { PlayerNickName.Length: 0 }) Rule.OnNetworkInstantiated();
    }

    /// <summary>The punch reach of a racer, as far as another client may see it.</summary>
    public static float HitReach(PlayerAttackSettings s) => s.AttackRange.Length() + s.HitboxSize + REACH_SLACK;

    private void ReceivePlayerAttacked(RpcArgs call)
    {
        if (Rule is not { } attacker) return;
        int attackerId = call.Int(0), defenderId = call.Int(1);
        var direction = call.Direction(2);
        bool selfHit = attackerId == defenderId;
        var settings = attacker.OriginalAttackSetting;
        float force = call.Float(3, 0f, selfHit ? TrollKickerController.KICK_HIT_FORCE : settings.HitPower);
        bool dashing = call.Bool(4);
        string method = nameof(DemoScene.RPCPlayerAttacked);
        if (attackerId != ViewId) throw Refused($"it speaks for racer {attackerId} on the view of racer {ViewId}");
        // The troll kick is the master client's; a racer's punch is its own controller's, the master client's only for a bot.
        if (!SentBy(selfHit ? CallSender.Master : CallSender.Controller, call, method)) return;
        if (!selfHit && attacker.Match.FindPlayer(defenderId) is { } defender)
        {
            float distance = Vector3.Distance(attacker.Transform.Position, defender.Transform.Position);
            float reach = HitReach(settings);
            if (distance > reach) throw Refused($"racer {defenderId} is {distance:0.#} units from racer {attackerId}, beyond a punch's {reach:0.#}");
        }
        attacker.RPCPlayerAttacked(attackerId, defenderId, direction, force, dashing);
    }

    private void ReceiveDashEnergyCharged(RpcArgs call)
    {
        if (Rule is not { } hit) return;
        int attackerId = call.Int(0);
        var spawn = call.Position(1);
        var direction = call.Force(2, 1f + CallArguments.UNIT_TOLERANCE);
        if (attackerId == ViewId) throw Refused("a racer earns no energy from hitting itself");
        if (Vector3.Distance(spawn, hit.Transform.Position) > MAX_ORB_DISTANCE) throw Refused($"the orbs start at {spawn}, far from the hit racer");
        hit.RPCDashEnergyCharged(attackerId, spawn, direction);
    }

    public void SendPlayerAttacked(int attackerId, int defenderId, Vector3 hitDirection, float hitForce, bool isDashingAttack) =>
        LinkView.RPC(nameof(DemoScene.RPCPlayerAttacked), RpcTarget.All, attackerId, defenderId, hitDirection, hitForce, isDashingAttack);

    public void SendDashEnergyCharged(int attackerId, Vector3 spawnPosition, Vector3 direction) =>
        LinkView.RPC(nameof(DemoScene.RPCDashEnergyCharged), RpcTarget.All, attackerId, spawnPosition, direction);

    public override void OnMasterClientSwitched(NetworkPlayer newMaster) => Rule?.OnMasterClientSwitched();
}
