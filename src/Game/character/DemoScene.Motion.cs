/*
 * Turns one frame of input into movement and keeps facing, pet side and ground settings in step
 * with it. ApplyMotion takes the velocity left by the previous frame, works out run speed, jump,
 * gravity and platform drops, lets the mover resolve and move, then stores the mover's velocity
 * for the next frame. The movement records list the surfaces the racer is on; they select the
 * settings ApplyMotion reads, except that a dash holds the settings in force.
 */
using System.Numerics;
using Engine;

// Motion, facing, the pet swing, movement types and the ice sound.
public sealed partial class DemoScene
{
    public const float RUN_INPUT_THRESHOLD = 0.25f;
    public const float PET_SWING_SECONDS = 0.5f;

    public void ApplyMotion(Vector3 input)
    {
        var mover = _controller;
        if (mover is null) return;
        var s = m_movementSetting;
        float dt = Time.DeltaTime;
        var v = _velocity;

        // A stunned racer still goes through the whole step, so gravity and outside forces keep
        // acting on it.
        if (m_characterState.Value == CharacterState.Stunned) input = Vector3.Zero;
        // Clears the fall speed of a standing racer so that gravity does not pile up; it must come
        // before the jump sets v.Y.
        if (mover.IsBelow) v.Y = 0f;

        if (input.X >= RUN_INPUT_THRESHOLD)
        {
            normalizedHorizontalSpeed = 1f;
            if (CharacterTransform.LocalScale.X > 0f) UpdateDirection(true, false);
        }
        else if (input.X <= -RUN_INPUT_THRESHOLD)
        {
            normalizedHorizontalSpeed = -1f;
            if (CharacterTransform.LocalScale.X < 0f) UpdateDirection(false, false);
        }
        else
        {
            normalizedHorizontalSpeed = 0f;
        }

        // The frame after running off a ledge still counts as ground ("coyote" jump).
        if (input.Y >= 1f && (mover.IsBelow || mover.BecameGroundedThisFrame || (mover.WasGroundedLastFrame && m_jumpState == JumpState.OnGround)))
        {
            // Launch speed that just reaches jumpHeight under a negative gravity: height 3 and
            // gravity -24 give sqrt(144) = 12.
            v.Y = MathF.Sqrt(2f * s.jumpHeight * -s.gravity);
            m_jumpState = JumpState.Jumping;
        }

        if (input.Y <= -1f && !m_isSquating) TrySquat();
        // Input between -1 and 0 neither starts nor ends a squat, so a half-released stick keeps
        // the current pose.
        if (input.Y >= 0f && m_isSquating)
        {
            SetAnimatorBool(PARAM_IS_SQUATTING, false);
            m_isSquating = false;
        }

        // A dash without a direction runs the way the racer faces; input.X is set too, so that the
        // animator shows a run.
        if (m_isDashing && normalizedHorizontalSpeed == 0f)
        {
            float facing = IsFacingRight ? 1f : -1f;
            input.X = facing;
            normalizedHorizontalSpeed = facing;
        }

        SetAnimationParameters(input);

        float damping = mover.IsBelow
            ? (normalizedHorizontalSpeed != 0f ? s.groundDamping : s.groundDampingWithoutInput)
            : s.inAirDamping;

        // False from rest, when braking and without input, since the product is then zero or
        // negative.
        bool accelerating = v.X * normalizedHorizontalSpeed > 0f;
        float a;
        // Oil counts only during a dash, and replaces just the run and limit speeds used for the
        // acceleration; damping and the clamp below stay with the current settings.
        var oil = m_isDashing && IsInsideOil() ? PlayerMovementGroupSettings.I.Get(MovementType.Oil) : null;
        if (oil is not null) a = s.GetCustomAcceleration(v.X, accelerating, oil.runSpeed, oil.limitSpeed);
        else a = s.GetAcceleration(v.X, accelerating);

        // Capped at 1 so a long frame lands on the target speed instead of overshooting it:
        // damping 20 over 0.1 s would give 2.
        float t = Math.Clamp(damping * dt, 0f, 1f);
        // Moves the speed a fraction t towards the target: from 4 towards 8 with t = 0.25 gives 5,
        // and without input 4 falls to 3.
        float x = v.X + (a * normalizedHorizontalSpeed - v.X) * t;

        var g = GameSettings.I;
        if (normalizedHorizontalSpeed == 0f && g.MovementUseMinVelocityThreshold && MathF.Abs(x) < g.MinVelocityThreshold)
            x = MathF.Max(MathF.Abs(x) - g.MinVelocityStep, 0f) * MathF.Sign(x);

        // Limits running only; gravity's sideways part and the resolved forces are added
        // afterwards and may exceed it.
        v.X = Math.Clamp(x, -s.limitSpeed, s.limitSpeed);

        var gravity = mover.GetGravityVector(s.gravity * dt);
        v.X += gravity.X;
        v.Y += gravity.Y;

        // Tests last frame's drop, before this frame can start a new one, so the frame that begins
        // a drop still resolves collisions below.
        bool passingThrough = m_isDroppingThrough && !mover.IsBelow;
        m_isDroppingThrough = passingThrough;
        if (mover.IsBelow && IsDropThroughHeld())
        {
            // Unless a jump began, v.Y holds only this frame's gravity here; tripling it pushes
            // the racer down into the platform.
            v.Y *= 3f;
            mover.IgnoreOneWayPlatformsThisFrame = true;
            m_isDroppingThrough = true;
        }
        else if (passingThrough)
        {
            // Still inside the platform it dropped into: keep ignoring one-way platforms until it stands again.
            mover.IgnoreOneWayPlatformsThisFrame = true;
        }

        mover.ResolveForces(ref v);
        mover.ResolveStrictForces(ref v);
        // The collision correction would lift a racer that is half-way through a one-way platform back onto it.
        if (!passingThrough) mover.ResolveCollisions(ref v);
        mover.Move(v * dt);

        // Here IsBelow reflects the move just made, so a landing restores the ground state in the
        // same frame.
        if (mover.IsBelow) m_jumpState = JumpState.OnGround;
        if (mover.BecameGroundedThisFrame || mover.IsBelow) SetAnimatorBool(PARAM_IS_JUMPING, false);

        _velocity = mover.Velocity;
    }

    /// <summary>
    /// The keyboard's down arrow drops the local human racer through one-way platforms. Bots and the
    /// debug racer on the same keyboard are not dragged along by it.
    /// </summary>
    private bool IsDropThroughHeld() =>
        m_playerType == PlayerType.Player && Match.Keyboard.GetKey(RacerKey.DownArrow);

    /// <summary>
    /// UpdateDirection writes an X scale of -1 for right and 1 for left.
    /// </summary>
    public bool IsFacingRight => CharacterTransform.LocalScale.X < 0f;

    private bool IsInsideOil()
    {
        foreach (var entry in m_movementRecorder)
            if (entry.Value == MovementType.Oil) return true;
        return false;
    }

    public void SetAnimationParameters(Vector3 input)
    {
        if (m_jumpState == JumpState.Jumping) SetAnimatorBool(PARAM_IS_JUMPING, true);
        m_animator.SetFloat(PARAM_VELOCITY, MathF.Abs(input.X));
    }

    public void SetJumpState(JumpState state) => m_jumpState = state;

    /// <summary>
    /// Does nothing while the hitbox is preparing, attacking or retracting; ApplyMotion asks again
    /// each frame the input is held, so the turn follows once the attack is over. Passing true for
    /// isCharacterSpawned turns the body without the pet swing.
    /// </summary>
    public void UpdateDirection(bool isGoingRight, bool isCharacterSpawned)
    {
        var hitbox = m_hitboxController?.State.CurrentValue ?? HitboxState.Idle;
        if (hitbox is HitboxState.Preparing or HitboxState.Attacking or HitboxState.Retracting) return;

        IsGoingRight = isGoingRight;
        float scale = isGoingRight ? -1f : 1f;
        var body = CharacterTransform;
        // Opposite signs mean a real turn: new scale -1 on a body at 1 gives -1.
        m_isTurningRun = scale * body.LocalScale.X < 0f;

        if (m_isTurningRun && !isCharacterSpawned && m_petTarget is not null)
        {
            // Stops an unfinished swing so that two tweens do not write the same X.
            m_turningTween?.Kill();
            var target = m_petTarget;
            float from = target.LocalPosition.X;
            float to = isGoingRight ? -m_petOffset.X : m_petOffset.X;
            m_turningTween = Tweens.Value(this, from, to, PET_SWING_SECONDS, px =>
            {
                // Y and Z are read at each step, so a height set during the swing is kept.
                var p = target.LocalPosition;
                target.LocalPosition = new Vector3(px, p.Y, p.Z);
            }, Ease.OutQuad).OnComplete(() => m_isTurningRun = false);
        }

        var local = body.LocalScale;
        body.LocalScale = new Vector3(scale, local.Y, local.Z);
    }

    public void SetPetOffset(Vector3 postion)
    {
        m_petOffset = postion;
        if (m_petTarget is not null)
            m_petTarget.LocalPosition = new Vector3(IsFacingRight ? -postion.X : postion.X, postion.Y, 0f);
    }

    public void SetPetType(PetType type) => m_petType = type;

    // ---- movement types ----

    public void SetMovementType(MovementType type)
    {
        m_movementType = type;
        // During a dash only the type is stored; the settings in force stay.
        if (!m_isDashing) SetMovementSetting(type);
    }

    public void SetMovementSetting(MovementType type)
    {
        var settings = PlayerMovementGroupSettings.I.Get(type);
        if (settings is null)
        {
            // A missing entry would stop the racer dead in the frame loop; keep the settings in force.
            Debug.LogError($"No movement settings for {type}; racer '{GameObject.Name}' keeps its current movement.");
            return;
        }
        m_movementSetting = settings;
    }

    /// <summary>
    /// Keeps one record per hash, in order of arrival; a repeated hash is ignored, even with
    /// another type.
    /// </summary>
    public void AddMovementRecord(int hash, MovementType type)
    {
        foreach (var entry in m_movementRecorder)
            if (entry.Key == hash) return;
        m_movementRecorder.Add(new KeyValuePair<int, MovementType>(hash, type));
    }

    public void RemoveMovementRecord(int hash)
    {
        int index = m_movementRecorder.FindIndex(e => e.Key == hash);
        if (index < 0) return;
        m_movementRecorder.RemoveAt(index);
        // The oldest remaining record decides: with two records, removing the first puts the
        // second in force, and removing the last restores Default.
        m_movementType = m_movementRecorder.Count > 0 ? m_movementRecorder[0].Value : MovementType.Default;
        if (!m_isDashing) SetMovementSetting(m_movementType);
    }

    public IReadOnlyList<KeyValuePair<int, MovementType>> MovementRecords => m_movementRecorder;

    // ---- ice sound ----

    public void SetIceStartPosition() => m_iceStartPos = Transform.Position;

    public void CheckToPlayIceSound()
    {
        var g = GameSettings.I;
        // Distance is measured from the last sound or the set start, and that point moves only
        // when a sound plays, so a slow racer already far enough is heard as soon as it speeds up.
        if (MathF.Abs(Transform.Position.X - m_iceStartPos.X) < g.IcePlaySeDistance) return;
        if (!IsPlayerAndMine || MathF.Abs(_velocity.X) < g.IcePlaySeVelocity) return;
        Match.Scene.PlaySound(Sound.Ice2);
        m_iceStartPos = Transform.Position;
    }

    /// <summary>
    /// Without a controller the force is dropped, not kept for later.
    /// </summary>
    public void ApplyForce(Vector3 force) => _controller?.ApplyForce(force);

    public void ApplyStrictForce(Vector3 force) => _controller?.ApplyStrictForce(force);
}
