using System.Collections;
using System.Numerics;
using Engine;

// Dash energy for landed punches, bot dash counting and the catch-up rule.
public sealed partial class DemoScene
{
    /// <summary>Remote call from the master client: the attacker earns energy for a landed punch.</summary>
    public void RPCDashEnergyCharged(int attackerId, Vector3 spawnPosition, Vector3 direction) =>
        DomainEvents.Raise(new OnDashEnergyCharged(attackerId, spawnPosition, direction));

    private void HandleDashEnergyCharged(OnDashEnergyCharged e)
    {
        if (e.ChargePlayerId == ViewId) ChargeDashEnergy(e.SpawnPosition, e.HitDirection);
    }

    public void ChargeDashEnergy(Vector3 spawnPosition, Vector3 hitDirection)
    {
        var g = GameSettings.I;
        if (IsPlayerAndMine)
        {
            var force = GetHitVector(hitDirection, g.DashEnergyHitForce, g.DashEnergyHitForceBaseAngle, 1f);
            var position = new Vector3(spawnPosition.X, spawnPosition.Y + g.DashEnergySpawnOffset, 0f);
            DashEnergyController.Spawn(position, force);
        }
        else if (IsBot && NetworkViewIsMine)
        {
            if (m_dash.CountBotHit(g.BotChargeDashPerHitted))
            {
                StopSequence(m_dash.BotCoolDown);
                m_dash.BotCoolDown = null;
            }
        }
    }

    private void StartProgressCheckLoop()
    {
        StopSequence(m_chargeDashProgressCheckLoop);
        m_chargeDashProgressCheckLoop = StartSequence(ProgressCheckRoutine());
    }

    private IEnumerator ProgressCheckRoutine()
    {
        while (true)
        {
            yield return Wait.Seconds(GameSettings.I.ChargeFullDashCheckSeconds);
            CheckPlayerProgress();
        }
    }

    /// <summary>A player far behind the egg holder gets a full dash at once, at most once per pause.</summary>
    public void CheckPlayerProgress()
    {
        var match = Match;
        DemoScene? holder = null;
        foreach (var racer in match.Players)
            if (racer.OwnedGift.Value is not null) { holder = racer; break; }
        if (holder is null || holder == this) return;

        var g = GameSettings.I;
        var progress = match.Progress;
        float lead = progress.GetProgress(holder) - progress.GetProgress(this);
        if (lead < g.ChargeFullDashPlayerProgress) return;
        var panel = match.Scene.InputPanel;
        if (panel is null || !panel.ChargeDashEnergy(g.FullDashEnergy)) return;

        DomainEvents.Raise(new RequestShowNotice(NoticeType.ChargeFullDashEnergy));
        // Stopping the loop ends the routine that is calling us, so the pause lives in its own sequence.
        StopSequence(m_chargeDashProgressCheckLoop);
        m_chargeDashProgressCheckLoop = null;
        StopSequence(m_resetProgressCheckLoop);
        m_resetProgressCheckLoop = After(g.ResetCheckProgressSeconds, () =>
        {
            m_resetProgressCheckLoop = null;
            StartProgressCheckLoop();
        });
    }

    public bool IsProgressCheckRunning => m_chargeDashProgressCheckLoop?.IsRunning ?? false;
}
