/*
 * Moves the racer between Normal, Dash, Squat, Stunned and Immune through m_characterState, with
 * stored sequences and timers ending the temporary states. TryAttack, TryDash and TrySquat return
 * without effect when their conditions are not met. An online hit travels from SendAttack through
 * RPCPlayerAttacked and a domain event to HandlePlayerAttacked, then to OnPlayerAttacked and
 * StunnedSequence; in local play the hitbox calls OnPlayerAttacked directly. A transition that
 * interrupts another has to stop its sequence and do the clean-up that sequence would have done.
 */
using System.Collections;
using System.Numerics;
using Engine;

// Punch, dash, squat, dodge, hits, stun and the egg reminder.
public sealed partial class DemoScene
{
    public void TryAttack()
    {
        if (!m_actionExecutable) return;
        var state = m_characterState.Value;
        // An immune racer may punch, although HandlePlayerAttacked ignores hits on it.
        if (state != CharacterState.Normal && state != CharacterState.Immune) return;
        if (m_hitboxController is null || m_hitboxController.State.CurrentValue != HitboxState.Idle || m_isAttackingCoolDown) return;
        // Set before the punch starts and released by the hitbox, either when its cool-down ends
        // or when TerminateAttack cuts it off.
        m_isAttackingCoolDown = true;
        m_hitboxController.StartAttack();
    }

    public void TryDash()
    {
        if (!m_dash.CanStart(m_actionExecutable, m_characterState.Value)) return;

        // Must come before the area is enabled below: the return to Idle switches the area off,
        // and would otherwise undo the dash's strike.
        if (m_hitboxController is not null && m_hitboxController.State.CurrentValue != HitboxState.Idle)
            m_hitboxController.TerminateAttack();

        var state = m_characterState.Value;
        if (state is CharacterState.Stunned or CharacterState.Immune)
        {
            StopSequence(m_stun.Sequence);
            m_stun.Sequence = null;
            // The stopped stun sequence would have made this call as its last step, so it is made
            // here instead.
            RecheckColliders();
        }
        if (state == CharacterState.Squat)
        {
            m_isSquating = false;
            StopSequence(m_squatSequence);
            m_squatSequence = null;
        }
        // The sequences cut off above no longer reach the lines that clear their animator flags,
        // so the flags are cleared here.
        SetAnimatorBool(PARAM_IS_ATTACKING, false);
        SetAnimatorBool(PARAM_IS_STUNNED, false);
        SetAnimatorBool(PARAM_IS_IMMUNE, false);
        SetAnimatorBool(PARAM_IS_SQUATTING, false);

        m_characterState.Value = CharacterState.Dash;
        // Read before m_dash.Start, so that a dash begun during another does not apply the dash
        // movement setting twice.
        bool wasDashing = m_dash.IsDashing;
        m_movementType = MovementType.Dash;
        if (!wasDashing) SetMovementSetting(MovementType.Dash);

        m_hitboxController?.SetColliderEnabled(true);
        m_dash.Start(countsForPlayer: IsPlayerAndMine);

        var scene = Match.Scene;
        if (IsPlayerAndMine)
        {
            scene.InputPanel?.ResetDashEnergy();
            scene.SetMusicMuted(true);
            scene.PlaySound(Sound.DashBGM);
        }
        else if (IsBot)
        {
            StartBotDashCoolDown();
        }
        scene.PlaySound(Sound.DashFire);
        SetAnimatorBool(PARAM_IS_DASHING, true);

        // Replacing the timer makes the dash last DashingTime from the latest start; an older
        // timer would end it early.
        StopSequence(m_dash.EndTimer);
        m_dash.EndTimer = After(GameSettings.I.DashingTime, EndDash);
    }

    /// <summary>
    /// Picks the movement type to return to: SlowGrass or Oil set during the dash stays, otherwise
    /// the first recorded area counts. If the type is still Dash and the recorder is empty, the
    /// result is Default.
    /// </summary>
    private void EndDash()
    {
        m_dash.EndTimer = null;
        m_dash.IsDashing = false;
        // The dash replaced the type with Dash; an area the racer is still inside gives its type back.
        if (m_movementType is not (MovementType.SlowGrass or MovementType.Oil))
            m_movementType = m_movementRecorder.Count > 0 ? m_movementRecorder[0].Value : MovementType.Default;
        SetMovementSetting(m_movementType);
        m_hitboxController?.SetColliderEnabled(false);
        m_characterState.Value = CharacterState.Normal;
        SetAnimatorBool(PARAM_IS_DASHING, false);
        if (IsPlayerAndMine)
        {
            var scene = Match.Scene;
            scene.SetMusicMuted(false);
            var panel = scene.InputPanel;
            // With a panel, IsCharging is held until the panel's callback; without one nothing
            // would ever release it, so it is cleared at once.
            if (panel is not null) panel.StartChargeDashEnergy(() => m_dash.IsCharging = false);
            else m_dash.IsCharging = false;
        }
    }

    private void StartBotDashCoolDown()
    {
        // ChargeDashEnergy also stops this timer and clears its handle when CountBotHit returns
        // true.
        StopSequence(m_dash.BotCoolDown);
        m_dash.BotCoolDown = After(GameSettings.I.BotDashCoolDown, () =>
        {
            m_dash.BotCoolDown = null;
            m_dash.IsCharging = false;
        });
    }

    public void TrySquat()
    {
        if (m_motion.JumpState == JumpState.Jumping) return;
        // The hitbox must be fully Idle, so a punch still in its cool-down blocks squatting too.
        if (m_hitboxController is not null && m_hitboxController.State.CurrentValue != HitboxState.Idle) return;
        if (m_characterState.Value != CharacterState.Normal) return;
        m_isSquating = true;
        m_characterState.Value = CharacterState.Squat;
        SetAnimatorBool(PARAM_IS_SQUATTING, true);
        StopSequence(m_squatSequence);
        m_squatSequence = StartSequence(SquatRoutine());
    }

    private IEnumerator SquatRoutine()
    {
        yield return m_animator.PlayToEnd(SQUAT_ANIMATION);
        m_squatSequence = null;
        // The state is checked because something else may have replaced Squat while the animation
        // played; that newer state must not be overwritten.
        if (m_characterState.Value == CharacterState.Squat) m_characterState.Value = CharacterState.Normal;
    }

    public void Dodge()
    {
        SetAnimatorBool(PARAM_IS_DODGED, true);
        // A dodge leaves m_characterState alone, so the racer stays in Squat and can dodge again.
        m_stun.CountDodge();
        After(GameSettings.I.DodgeDuration, () => SetAnimatorBool(PARAM_IS_DODGED, false));
    }

    // ---- hits ----

    /// <summary>Remote call on the attacker's view: every client raises the hit and the defender reacts.</summary>
    public void RPCPlayerAttacked(int attackerId, int defenderId, Vector3 hitDirection, float hitForce, bool isDashingAttack) =>
        DomainEvents.Raise(new OnPlayerAttacked(attackerId, isDashingAttack, defenderId, hitDirection, hitForce));

    private void HandlePlayerAttacked(OnPlayerAttacked e)
    {
        // The event reaches the racers on a client, and this lets just the defender react.
        if (e.DefenderId != ViewId) return;
        var state = m_characterState.Value;
        if (state == CharacterState.Normal)
        {
            OnPlayerAttacked(e.HitDirection, e.HitForce, e.IsDashingAttack);
        }
        else if (state == CharacterState.Squat)
        {
            if (!e.IsDashingAttack)
            {
                Dodge();
                return;
            }
            OnPlayerAttacked(e.HitDirection, e.HitForce, true);
        }
        else
        {
            // Stunned, Immune and Dash end here, so a hit on them brings no stun and no dash
            // energy.
            return;
        }

        // Only the master client sends the reward, so one punch is not paid once per client. A
        // dodged punch has already returned above, and in local play the hitbox charges the
        // attacker itself.
        if (!e.IsDashingAttack && !GameSettings.I.IsLocalPlay && Match.IsMasterClient && e.AttackerId != e.DefenderId)
            if (IsLinked(out var view)) view.SendDashEnergyCharged(e.AttackerId, Transform.Position, e.HitDirection);
    }

    /// <summary>The hit itself: knock-back, the egg knocked loose, stun then immune time.</summary>
    public void OnPlayerAttacked(Vector3 hitDirection, float hitForce, bool isDashingAttack)
    {
        m_animationEventController?.PlaySound(nameof(Sound.Beaten));
        if (m_characterState.Value == CharacterState.Squat) SetAnimatorBool(PARAM_IS_SQUATTING, false);

        var s = m_originalAttackSetting;
        var knock = GetHitVector(hitDirection, hitForce, s.HitForceBaseAngle, s.HitForceLerp);
        // The controller may alter the knock-back for collisions; the egg's force below is
        // computed separately and skips this filter.
        if (_controller is not null) knock = _controller.FilterHitVectorCollisions(knock);

        var eggForce = isDashingAttack
            ? GetHitVector(hitDirection, s.GiftDashHitForceModifer * hitForce, s.GiftDashHitForceBaseAngle, s.GiftDashHitForceLerp)
            : GetHitVector(hitDirection, s.GiftHitForceModifer * hitForce, s.GiftHitForceBaseAngle, s.GiftHitForceLerp);

        // An older stun left running would go on to its Immune and Normal steps and end the new
        // one too early.
        StopSequence(m_stun.Sequence);
        StopSequence(m_squatSequence);
        m_squatSequence = null;
        m_stun.Sequence = StartSequence(StunnedSequence(knock, eggForce, s.StunTimeOnHit, s.ImmuneTimeAfterStun));
    }

    /// <summary>Blends the hit direction towards the base angle (mirrored for leftward hits) and scales it.</summary>
    public static Vector3 GetHitVector(Vector3 hitDirection, float hitAmount, float baseAngle, float lerpAmount)
    {
        // With a base angle of 60 a rightward hit uses 60 and a leftward one 120; a hit with X of
        // exactly 0 counts as leftward.
        float theta = hitDirection.X > 0f ? baseAngle : 180f - baseAngle;
        float rad = theta * MathF.PI / 180f;
        var b = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f);
        float t = Math.Clamp(lerpAmount, 0f, 1f);
        // The blend is not normalised again: direction (1, 0), base angle 90, blend 0.5 and amount
        // 10 give (5, 5), whose length is about 7.1 and not 10.
        return (hitDirection + (b - hitDirection) * t) * hitAmount;
    }

    public IEnumerator StunnedSequence(Vector3 stunForce, Vector3 giftStunForce, float stunTime, float immuneTime)
    {
        m_characterState.Value = CharacterState.Stunned;
        SetAnimatorBool(PARAM_IS_STUNNED, true);
        _controller?.ApplyForce(stunForce);

        // Read once up front, since the egg is told to leave its owner here. Only the local player
        // gets the notice and the reminder loop.
        var egg = OwnedGift.Value;
        if (egg is not null)
        {
            egg.TryLostByPlayer(giftStunForce);
            if (IsPlayerAndMine)
            {
                DomainEvents.Raise(new RequestShowNotice(NoticeType.EggWasSnatched));
                ActivateGetEggNoticeTimer();
            }
        }

        yield return Wait.Seconds(stunTime);
        SetAnimatorBool(PARAM_IS_STUNNED, false);
        // Immune follows Stunned with no Normal in between, so no hit can land between the two.
        m_characterState.Value = CharacterState.Immune;
        SetAnimatorBool(PARAM_IS_IMMUNE, true);

        yield return Wait.Seconds(immuneTime);
        SetAnimatorBool(PARAM_IS_IMMUNE, false);
        m_characterState.Value = CharacterState.Normal;
        // Cleared once the racer is Normal again, so the handle does not point at a finished
        // sequence.
        m_stun.Sequence = null;
        RecheckColliders();
    }

    public void RecheckColliders() => Match.Egg?.RecheckColliders();

    // ---- egg reminder ----

    public void ActivateGetEggNoticeTimer()
    {
        // Stopping the old loop keeps a single reminder running and starts its wait again from
        // zero.
        StopSequence(m_getEggNoticeLoop);
        m_getEggNoticeLoop = StartSequence(GetEggNoticeRoutine());
    }

    /// <summary>Stops the reminder (the egg does it when this racer takes it).</summary>
    public void StopGetEggNoticeTimer()
    {
        StopSequence(m_getEggNoticeLoop);
        m_getEggNoticeLoop = null;
    }

    private IEnumerator GetEggNoticeRoutine()
    {
        // Has no end of its own and runs until its handle is stopped; while the racer holds an egg
        // it keeps waiting but stays silent.
        while (true)
        {
            yield return Wait.Seconds(NoticeSettings.I.GetEggNoticeTimer);
            if (OwnedGift.Value is null) DomainEvents.Raise(new RequestShowNotice(NoticeType.GoToSnatchEgg));
        }
    }

    /// <summary>Announces a hit by this racer's punch area to every client.</summary>
    public void SendAttack(int defenderId, Vector3 direction, float hitForce, bool isDashingAttack)
    {
        // Without a link or a connection the hit is dropped, not queued.
        if (IsLinked(out var view)) view.SendPlayerAttacked(ViewId, defenderId, direction, hitForce, isDashingAttack);
    }

    /// <summary>The racer's calls go out only while connected, through its link.</summary>
    private bool IsLinked(out IRacerNetworkView view)
    {
        // The view may be null when the result is false, so callers may use it only after a true
        // result.
        view = m_networkView!;
        return m_networkView is not null && Match.IsConnected;
    }
}
