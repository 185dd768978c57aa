/*
 * Turns a racer's intent into movement: ApplyIntent fires punch and dash, then Step hands the
 * input to m_motion, which reads the body and changes it through the IRacerBody members here.
 * Facing lives in the sign of the drawn body's x scale, and the pet target is mirrored to match.
 * The surfaces touched are kept in m_movementRecorder in order of arrival, and the matching
 * settings are put on m_motion. While a dash runs, a surface change is remembered as a type but
 * its settings are not applied here.
 */
using System.Numerics;
using Engine;

// The per-frame input and motion step, facing, the pet swing, movement types and the ice sound.
public sealed partial class DemoScene
{
    public const float RUN_INPUT_THRESHOLD = RacerMotion.RUN_INPUT_THRESHOLD;
    public const float PET_SWING_SECONDS = 0.5f;

    /// <summary>
    /// One frame of this racer's own input: the punch and dash presses act first, then the motion step.
    /// The racer runs it every frame once its race has started; nothing else tells it what to do.
    /// </summary>
    public void ApplyIntent(in RacerIntent intent)
    {
        if (intent.Punch) TryAttack();
        if (intent.Dash) TryDash();
        Step(intent.Motion, intent.DropThrough);
    }

    /// <summary>The motion step for an input vector (x the horizontal intent, y +1 jump / −1 squat).</summary>
    public void ApplyMotion(Vector3 input) => Step(input, dropThrough: false);

    private void Step(Vector3 input, bool dropThrough)
    {
        if (_controller is not { } mover) return;
        // Oil settings go along only when a dash meets oil; otherwise null is passed and the step
        // gets no oil override.
        var dashOil = m_dash.IsDashing && IsInsideOil() ? PlayerMovementGroupSettings.I.Get(MovementType.Oil) : null;
        m_motion.Step(mover, this, input, dropThrough, dashOil, GameSettings.I, Time.DeltaTime);
    }

    float IRacerBody.FacingScale => CharacterTransform.LocalScale.X;
    bool IRacerBody.IsStunned => m_characterState.Value == CharacterState.Stunned;
    bool IRacerBody.IsSquatting => m_isSquating;
    void IRacerBody.Turn(bool right) => UpdateDirection(right, false);
    void IRacerBody.StartSquat() => TrySquat();

    void IRacerBody.EndSquat()
    {
        SetAnimatorBool(PARAM_IS_SQUATTING, false);
        m_isSquating = false;
    }

    void IRacerBody.SetJumpingAnimation(bool jumping) => SetAnimatorBool(PARAM_IS_JUMPING, jumping);
    void IRacerBody.SetVelocityAnimation(float speed) => m_animator.SetFloat(PARAM_VELOCITY, speed);

    public bool IsFacingRight => CharacterTransform.LocalScale.X < 0f;

    /// <summary>
    /// Searches the whole list, so oil counts even when an older record decides m_movementType.
    /// </summary>
    private bool IsInsideOil()
    {
        foreach (var entry in m_movementRecorder)
            if (entry.Value == MovementType.Oil) return true;
        return false;
    }

    public void SetAnimationParameters(Vector3 input)
    {
        if (m_motion.JumpState == JumpState.Jumping) SetAnimatorBool(PARAM_IS_JUMPING, true);
        m_animator.SetFloat(PARAM_VELOCITY, MathF.Abs(input.X));
    }

    public void SetJumpState(JumpState state) => m_motion.JumpState = state;

    /// <summary>
    /// Ignored while a punch prepares, strikes or retracts, so the facing holds until it is over; a
    /// racer without a hitbox counts as idle.
    /// </summary>
    public void UpdateDirection(bool isGoingRight, bool isCharacterSpawned)
    {
        var hitbox = m_hitboxController?.State.CurrentValue ?? HitboxState.Idle;
        if (hitbox is HitboxState.Preparing or HitboxState.Attacking or HitboxState.Retracting) return;

        IsGoingRight = isGoingRight;
        float scale = isGoingRight ? -1f : 1f;
        var body = CharacterTransform;
        // The old scale must still be in place here: facing right (-1) and told to go left (1)
        // gives -1, a turn; the same direction again gives 1, no turn.
        m_isTurningRun = scale * body.LocalScale.X < 0f;

        if (m_isTurningRun && !isCharacterSpawned && m_petTarget is not null)
        {
            // Two live tweens would both write the pet's x. The new one starts from the current
            // position, so a turn in mid-swing does not jump.
            m_turningTween?.Kill();
            var target = m_petTarget;
            float from = target.LocalPosition.X;
            float to = isGoingRight ? -m_petOffset.X : m_petOffset.X;
            m_turningTween = Tweens.Value(this, from, to, PET_SWING_SECONDS, px =>
            {
                var p = target.LocalPosition;
                target.LocalPosition = new Vector3(px, p.Y, p.Z);
            }, Ease.OutQuad).OnComplete(() => m_isTurningRun = false);
        }

        var local = body.LocalScale;
        body.LocalScale = new Vector3(scale, local.Y, local.Z);
    }

    /// <summary>
    /// The offset is stored even without a pet target, because later swings take their end point
    /// from it. An x of 0.4 becomes -0.4 when facing right.
    /// </summary>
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
        if (!m_dash.IsDashing) SetMovementSetting(type);
    }

    /// <summary>
    /// Applies at once, even during a dash; SetMovementType and RemoveMovementRecord check for that
    /// before calling.
    /// </summary>
    public void SetMovementSetting(MovementType type)
    {
        var settings = PlayerMovementGroupSettings.I.Get(type);
        if (settings is null)
        {
            // A missing entry would stop the racer dead in the frame loop; keep the settings in force.
            Debug.LogError($"No movement settings for {type}; racer '{GameObject.Name}' keeps its current movement.");
            return;
        }
        m_motion.Settings = settings;
    }

    /// <summary>
    /// A hash already listed keeps its first type and place. Adding only records the contact; it
    /// does not change the settings.
    /// </summary>
    public void AddMovementRecord(int hash, MovementType type)
    {
        foreach (var entry in m_movementRecorder)
            if (entry.Key == hash) return;
        m_movementRecorder.Add(new KeyValuePair<int, MovementType>(hash, type));
    }

    /// <summary>
    /// The oldest remaining record decides the type: with Oil under hash 1 and Default under hash
    /// 2, removing 1 leaves Default. An unknown hash changes nothing.
    /// </summary>
    public void RemoveMovementRecord(int hash)
    {
        int index = m_movementRecorder.FindIndex(e => e.Key == hash);
        if (index < 0) return;
        m_movementRecorder.RemoveAt(index);
        m_movementType = m_movementRecorder.Count > 0 ? m_movementRecorder[0].Value : MovementType.Default;
        if (!m_dash.IsDashing) SetMovementSetting(m_movementType);
    }

    public IReadOnlyList<KeyValuePair<int, MovementType>> MovementRecords => m_movementRecorder;

    // ---- ice sound ----

    public void SetIceStartPosition() => m_iceStartPos = Transform.Position;

    public void CheckToPlayIceSound()
    {
        var g = GameSettings.I;
        if (MathF.Abs(Transform.Position.X - m_iceStartPos.X) < g.IcePlaySeDistance) return;
        if (!IsPlayerAndMine || MathF.Abs(m_motion.Velocity.X) < g.IcePlaySeVelocity) return;
        Match.Scene.PlaySound(Sound.Ice2);
        // The start point moves only when the sound plays, so distance covered too slowly still
        // counts towards the next one.
        m_iceStartPos = Transform.Position;
    }

    public void ApplyForce(Vector3 force) => _controller?.ApplyForce(force);

    public void ApplyStrictForce(Vector3 force) => _controller?.ApplyStrictForce(force);
}
