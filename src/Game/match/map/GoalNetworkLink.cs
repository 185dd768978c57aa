/*
 * Binds the goal rule to the network in both directions. Connect routes each incoming call to the
 * matching GoalLocationController method, reading arguments by position, so the Send methods must
 * pass them in that same order, with the enums as ints.
 */
using Network;

/// <summary>The goal's link: a scene view with the claim to the master client and the winner it announces.</summary>
public sealed class GoalNetworkLink : NetworkLink<GoalLocationController>, IGoalRemoteCalls
{
    protected override void Connect()
    {
        LinkView.SetSceneViewId(SceneViewIds.GOAL);
        Register(nameof(GoalLocationController.RPCMasterTryPlayerWon), CallSender.Anyone, a =>
            Rule?.RPCMasterTryPlayerWon(a.Int(0), a.String(1), a.Enum<CharacterType>(2), a.Enum<PetType>(3)));
        RegisterOutcome(nameof(GoalLocationController.RPCPlayerWon), a =>
            Rule?.RPCPlayerWon(a.Int(0), a.String(1), a.Enum<CharacterType>(2), a.Enum<PetType>(3)));
        // Gives the rule this link as its way out; with no rule, incoming calls do nothing.
        if (Rule is not null) Rule.RemoteCalls = this;
    }

    public void SendMasterTryPlayerWon(int winnerId, string name, CharacterType characterType, PetType petType) =>
        LinkView.RPC(nameof(GoalLocationController.RPCMasterTryPlayerWon), RpcTarget.MasterClient, winnerId, name, (int)characterType, (int)petType);

    public void SendPlayerWon(int winnerId, string name, CharacterType characterType, PetType petType) =>
        LinkView.RPC(nameof(GoalLocationController.RPCPlayerWon), RpcTarget.All, winnerId, name, (int)characterType, (int)petType);
}
