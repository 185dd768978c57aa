/*
 * Turns a requested displacement into one the level allows, using rays that start slightly inside
 * the racer's box. Awake fixes the layer masks, the filters and the box every other step relies
 * on, so it has to run first. Queued forces and ResolveCollisions alter a velocity passed by
 * reference, and ResolveCollisions also shifts the body directly. A move then handles descent,
 * sideways travel and vertical travel in that order, each step shortening the same displacement
 * before the body is translated. Contacts found on the way collect in collisionState, which the
 * next move and the gravity calculation read back.
 */
using System.Numerics;
using Engine;

/// <summary>
/// Moves one racer's box through the level by ray casts instead of the physics engine's dynamics:
/// stops at walls, floors and ceilings, climbs and descends slopes, passes up through one-way
/// platforms, pushes racers apart, ejects the body from geometry it ended up inside, and reports
/// what it touched. The owner hands it a velocity each frame (forces, collisions), then calls move.
/// </summary>
public sealed class CharacterController2D : Behaviour, ITriggerReceiver2D
{
    /// <summary>
    /// Slack for the early exit in the ray loops: with a skin of 0.02, a hit nearer than 0.021 ends
    /// the loop, since the body already touches.
    /// </summary>
    private const float kSkinWidthFloatFudgeFactor = 0.001f;
    /// <summary>Slopes within this many degrees of the limit count as at the limit, so float noise never decides a climb.</summary>
    private const float SLOPE_LIMIT_TOLERANCE = 0.001f;

    /// <summary>
    /// Raised at the end of a move, once per recorded hit, when position and velocity are already
    /// updated.
    /// </summary>
    public event Action<RaycastHit2D>? onControllerCollidedEvent;
    public event Action<Collider2D>? onTriggerEnterEvent;
    public event Action<Collider2D>? onTriggerStayEvent;
    public event Action<Collider2D>? onTriggerExitEvent;

    /// <summary>Set by the owner to fall through one-way platforms during the next move; cleared by every move.</summary>
    public bool ignoreOneWayPlatformsThisFrame;

    /// <summary>
    /// How far inside the box the rays start. Change it through skinWidth, because the ray spacing
    /// depends on it.
    /// </summary>
    private float _skinWidth = 0.02f;

    /// <summary>Layers that block the body; one-way platforms and the movable layers are added at creation.</summary>
    public int platformMask;
    private int m_playerMovableMask;
    /// <summary>
    /// Holds only the movable layers, so the separation from racers and the separation from the
    /// level can be measured one after the other.
    /// </summary>
    private ContactFilter2D m_resolveCollisionsFilter;
    /// <summary>
    /// Holds the blocking and one-way layers without the movable ones; Awake builds it before those
    /// are merged into platformMask.
    /// </summary>
    private ContactFilter2D m_resolveCollisionsPlatformFilter;
    /// <summary>The racer's layer ignores physical collisions with every layer not in this mask.</summary>
    public int triggerMask;
    /// <summary>
    /// Needed before Awake, which merges it into platformMask. Each move also reads it to take
    /// these layers out of a cast again.
    /// </summary>
    public int oneWayPlatformMask;
    /// <summary>
    /// Degrees from level ground. At 30 a slope of 29° is climbed, while one of 30° stops the
    /// sideways movement.
    /// </summary>
    public float slopeLimit = 30f;
    /// <summary>
    /// Compared with the vertical displacement of one move, not with a speed: at 60 moves a second,
    /// 0.07 equals 4.2 units per second. At or above it, meeting a slope does not turn into a
    /// climb.
    /// </summary>
    public float jumpingThreshold = 0.07f;
    /// <summary>
    /// Factor on sideways movement by slope angle, negative for downhill and positive for uphill.
    /// It is read only when the settings enable the slope modifier.
    /// </summary>
    public AnimationCurve slopeSpeedMultiplier = new(new Keyframe(-90f, 1.5f), new Keyframe(0f, 1f), new Keyframe(90f, 0f));
    /// <summary>
    /// Rays stacked up the leading side. The spacing is recomputed only when skinWidth is assigned,
    /// so a new count set after Awake needs that assignment too.
    /// </summary>
    public int totalHorizontalRays = 8;
    public int totalVerticalRays = 4;

    /// <summary>
    /// Tangent of a fixed 75°, about 3.73, independent of slopeLimit. It sets how far down the
    /// descent probe reaches.
    /// </summary>
    private readonly float _slopeLimitTangent = MathF.Tan(75f * MathF.PI / 180f);

    private Transform transform = null!;
    private BoxCollider2D boxCollider = null!;
    private Rigidbody2D rigidBody2D = null!;

    /// <summary>
    /// Ordered top-left, top-right, bottom-left, bottom-right; the points and inside flags below
    /// share these indexes.
    /// </summary>
    private readonly Vector3[] m_ejectionCorners = new Vector3[4];
    private readonly Vector2[] m_ejectionPoints = new Vector2[4];
    private readonly bool[] m_ejectionInside = new bool[4];
    private readonly List<Collider2D> m_overlaps = new();
    private readonly List<Collider2D> m_platformOverlaps = new();
    private readonly List<Collider2D> m_platformRecheck = new();

    /// <summary>
    /// Corners of the inset box as they were at the start of the current move; they are not
    /// refreshed while it runs.
    /// </summary>
    private CharacterRaycastOrigins _raycastOrigins;
    private RaycastHit2D _raycastHit;
    private readonly List<RaycastHit2D> _raycastHitsThisFrame = new(2);
    /// <summary>
    /// Gap between the sideways rays, measured up the box; the next field is the gap between the up
    /// and down rays, measured across it.
    /// </summary>
    private float _verticalDistanceBetweenRays;
    private float _horizontalDistanceBetweenRays;
    /// <summary>
    /// Set by a climb, and also when a downward ray finds the ground inside the skin and lifts the
    /// body. It makes the move report no vertical speed.
    /// </summary>
    private bool _isGoingUpSlope;

    private readonly Queue<Vector3> m_forceQueue = new();
    /// <summary>
    /// Kept apart from the ordinary forces because these replace most of the velocity instead of
    /// adding to it.
    /// </summary>
    private readonly Queue<Vector3> m_strictForceQueue = new();
    private PlayerState m_playerState = PlayerState.Normal;

    public CharacterCollisionState2D collisionState { get; } = new();

    /// <summary>Displacement of the last move divided by that frame's time.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>
    /// Reflects the last move. Only a climb or a downward cast sets it, so a move with no vertical
    /// part on flat ground leaves the racer ungrounded.
    /// </summary>
    public bool isGrounded => collisionState.below;

    public PlayerState PlayerState => m_playerState;

    /// <summary>Layers of the bodies that push this racer and are pushed by it (the other racers).</summary>
    public int PlayerMovableMask
    {
        get => m_playerMovableMask;
        // Set it before Awake: the filter and platformMask take their copy there and do not follow
        // later changes.
        set => m_playerMovableMask = value;
    }

    public float skinWidth
    {
        get => _skinWidth;
        set
        {
            _skinWidth = value;
            // Does nothing until Awake has found the box, so the skin may be assigned earlier.
            recalculateDistanceBetweenRays();
        }
    }

    protected override void Awake()
    {
        platformMask |= oneWayPlatformMask;
        // Must come before the movable layers join platformMask, or other racers would count as
        // level geometry when the body is ejected and separated.
        m_resolveCollisionsPlatformFilter = ContactFilter2D.ForLayers(platformMask);
        platformMask |= m_playerMovableMask;
        m_resolveCollisionsFilter = ContactFilter2D.ForLayers(m_playerMovableMask);

        transform = Transform;
        boxCollider = GetComponent<BoxCollider2D>()!;
        rigidBody2D = GetComponent<Rigidbody2D>()!;
        if (boxCollider is null || rigidBody2D is null)
        {
            Debug.LogError($"CharacterController2D on '{GameObject.Name}' needs a BoxCollider2D and a Rigidbody2D on the same object.");
            return;
        }

        // Not a no-op: the setter computes the ray spacing, which was impossible before the box
        // was known.
        skinWidth = _skinWidth;

        int layer = GameObject.Layer;
        // The shifts below and the layer-pair table need a real layer index.
        if (!LayerMask.IsValidLayer(layer))
        {
            Debug.LogError($"CharacterController2D on '{GameObject.Name}' is on layer {layer}; layers are 0 to 31.");
            return;
        }
        // Switches off whole layer pairs, so it affects every body on this racer's layer. The loop
        // never switches a pair back on.
        for (int i = 0; i < LayerMask.LAYER_COUNT; i++)
            if ((triggerMask & (1 << i)) == 0) Physics2D.IgnoreLayerCollision(layer, i);
    }

    // ---- triggers of the body ----

    void ITriggerReceiver2D.OnTriggerEnter2D(Collider2D other) => onTriggerEnterEvent?.Invoke(other);
    void ITriggerReceiver2D.OnTriggerStay2D(Collider2D other) => onTriggerStayEvent?.Invoke(other);
    void ITriggerReceiver2D.OnTriggerExit2D(Collider2D other) => onTriggerExitEvent?.Invoke(other);

    // ---- forces ----

    public void ApplyForce(Vector3 amount) => m_forceQueue.Enqueue(amount);

    public void ApplyStrictForce(Vector3 amount) => m_strictForceQueue.Enqueue(amount);

    /// <summary>Empties the force queue into v as impulses (force / mass); false if nothing was queued.</summary>
    public bool ResolveForces(ref Vector3 v)
    {
        if (m_forceQueue.Count == 0) return false;
        // An impulse ignores frame time: a force of 10 on a mass of 2 adds 5 to v at once.
        float mass = rigidBody2D.Mass;
        while (m_forceQueue.Count > 0) v += m_forceQueue.Dequeue() / mass;
        return true;
    }

    /// <summary>
    /// Each strict force keeps only the part of v along its own direction (never against it), then adds itself.
    /// A zero force has no direction and changes nothing.
    /// </summary>
    public bool ResolveStrictForces(ref Vector3 v)
    {
        // True means something was queued, even if it was only zero forces that left v unchanged.
        if (m_strictForceQueue.Count == 0) return false;
        float mass = rigidBody2D.Mass;
        while (m_strictForceQueue.Count > 0)
        {
            // Forces apply in the order queued, each working on the result of the one before, so a
            // later force at a right angle wipes out an earlier one.
            var f = m_strictForceQueue.Dequeue();
            // Normalizing a vector without length would put NaN into the velocity.
            if (f.LengthSquared() < 1e-12f) continue;
            var n = Vector3.Normalize(f);
            // With v (3, 4), force (10, 0) and mass 2, the part along the force is 3 and the
            // result is (8, 0). With v (−3, 4) the opposing part is dropped and the result is (5,
            // 0).
            v = n * MathF.Max(0f, Vector3.Dot(v, n)) + f / mass;
        }
        return true;
    }

    /// <summary>Gravity of the given magnitude, turned along the ground on slopes at least as steep as the slide limit.</summary>
    public Vector3 GetGravityVector(float amount)
    {
        // Comes from the last move and is 0 unless that move climbed or descended a slope, which
        // gives plain vertical gravity.
        float theta = collisionState.signedSlopeAngle;
        if (MathF.Abs(theta) < GameSettings.I.MinSlideSlopeDegrees) return new Vector3(0f, amount, 0f);
        float r = theta * MathF.PI / 180f;
        // The sign of amount gives the direction. With −10 on a slope rising 30° to the right
        // (signed angle −30) the result is about (−5, −8.66): it leans downhill and keeps its
        // length of 10.
        return new Vector3(-MathF.Sin(r) * amount, MathF.Cos(r) * amount, 0f);
    }

    /// <summary>A tenth of the knock-back when something that blocks lies within the attack gap in its direction.</summary>
    public Vector3 FilterHitVectorCollisions(Vector3 input)
    {
        var dir = new Vector2(input.X, input.Y);
        if (dir.LengthSquared() < 1e-12f) return input;
        var p = boxCollider.Transform.Position;
        var origin = new Vector2(p.X, p.Y) + boxCollider.Offset;
        // After Awake platformMask includes the movable layers, so another racer standing close
        // also weakens the knock-back.
        var hit = Cast(origin, dir, GameSettings.I.PlayerAttackMinGap, platformMask);
        return hit ? input * 0.1f : input;
    }

    // ---- collision resolution ----

    /// <summary>Ejects the body from geometry, separates it from other racers and platforms, and adds the corrections to v.</summary>
    public void ResolveCollisions(ref Vector3 v)
    {
        var settings = GameSettings.I;
        // This and the next value are squared lengths and are compared with LengthSquared;
        // maxDelta is a plain length.
        float s = settings.ResolveCollisionSkinSquared;
        float p = settings.ResolveCollisionMaxPenetrationSquared;
        float maxDelta = settings.MovableCollisionMaxDelta;

        TryEject(ref v);
        // Taken after the ejection, so rewinding to it later undoes the push but keeps the
        // ejection.
        var origin = transform.Position;

        var push = Vector3.Zero;
        Physics2D.OverlapCollider(boxCollider, m_resolveCollisionsFilter, m_overlaps);
        foreach (var other in m_overlaps)
            if (Separation(other, s, out var w)) push += w;
        // Limits the sum, not each push, so a crowd of racers cannot throw the body further than
        // one may.
        if (push.Length() > maxDelta) push = Vector3.Normalize(push) * maxDelta;
        Translate(push);

        var platform = Vector3.Zero;
        // Queried after the push has moved the body, so it also finds geometry the push drove it
        // into.
        Physics2D.OverlapCollider(boxCollider, m_resolveCollisionsPlatformFilter, m_platformOverlaps);
        foreach (var other in m_platformOverlaps)
            if (PlatformSeparation(other, s, out var w)) platform += w;

        // A negative dot product means the level's correction works against the push; simply
        // adding both would let them fight each other.
        if (m_platformOverlaps.Count > 0 && push.LengthSquared() > s && Vector3.Dot(platform, push) < 0f)
        {
            // The push drives the racer into the level: slide it along the surface instead.
            float angle = SignedAngle(new Vector2(push.X, push.Y), new Vector2(platform.X, platform.Y));
            // Turns the level's correction by 90° to the side the push leans to. Push (0.1, −0.1)
            // against a floor correction of (0, 0.05) has a signed angle of +135°, so turned is
            // (0.05, 0) and the push becomes about (0.141, 0), with its full length kept. An
            // exactly opposed push counts as positive.
            var turned = angle < 0f ? new Vector2(-platform.Y, platform.X) : new Vector2(platform.Y, -platform.X);
            var along = turned.LengthSquared() > 1e-12f ? Vector2.Normalize(turned) * push.Length() : Vector2.Zero;
            push = new Vector3(along, 0f);
            // Takes back the blocked push before the slide is applied from the same starting
            // point.
            transform.Position = origin;
            Translate(push);

            bool corrected = false;
            foreach (var other in m_platformOverlaps.ToArray())
            {
                // The separation is measured again at the current position, so a collider already
                // cleared by an earlier correction is skipped, as is one penetrated no deeper than
                // the allowance.
                if (!PlatformSeparation(other, s, out var w) || w.LengthSquared() <= p) continue;
                Physics2D.OverlapCollider(boxCollider, m_resolveCollisionsPlatformFilter, m_platformRecheck);
                foreach (var again in m_platformRecheck)
                {
                    if (!PlatformSeparation(again, s, out var w2)) continue;
                    // The rewind happens once; later corrections build on the earlier ones.
                    if (!corrected)
                    {
                        transform.Position = origin;
                        corrected = true;
                    }
                    Translate(w2);
                    v += w2;
                }
            }
            v += push;
            return;
        }

        // The push is already in the position, so only the level's correction is still to be
        // applied, while v receives both.
        Translate(platform);
        v += push + platform;
    }

    // The vector that moves the box out of an overlapping collider, if it is at least the resolve skin long.
    private bool Separation(Collider2D other, float skinSquared, out Vector3 w)
    {
        w = Vector3.Zero;
        var d = Physics2D.Distance(boxCollider, other);
        if (!d.IsOverlapped) return false;
        var diff = d.PointB - d.PointA;
        w = new Vector3(diff, 0f);
        // w is filled in even when the result is false because it is too short, so callers must
        // test the result before using it.
        return w.LengthSquared() >= skinSquared;
    }

    // One-way platforms only ever push up: a racer passing up through one is never pulled back under it.
    private bool PlatformSeparation(Collider2D other, float skinSquared, out Vector3 w)
    {
        if (!Separation(other, skinSquared, out w)) return false;
        // Also refuses a purely sideways correction, where w.Y is 0.
        if (LayerMask.Includes(oneWayPlatformMask, other.GameObject.Layer) && w.Y <= 0f) { w = Vector3.Zero; return false; }
        return true;
    }

    private void TryEject(ref Vector3 v)
    {
        var b = boxCollider.Bounds;
        m_ejectionCorners[0] = new Vector3(b.Min.X, b.Max.Y, 0f);
        m_ejectionCorners[1] = new Vector3(b.Max.X, b.Max.Y, 0f);
        m_ejectionCorners[2] = new Vector3(b.Min.X, b.Min.Y, 0f);
        m_ejectionCorners[3] = new Vector3(b.Max.X, b.Min.Y, 0f);
        var center = (m_ejectionCorners[1] + m_ejectionCorners[2]) * 0.5f;
        // The four corners add up to four centres, so three centres minus the three buried corners
        // leaves the free corner minus the centre. For a box 1 by 2 centred on (5, 5) with only
        // the top-right corner free: (15, 15) − (14.5, 14) = (0.5, 1).
        var eject = 3f * center;
        for (int i = 0; i < 4; i++) m_ejectionPoints[i] = new Vector2(m_ejectionCorners[i].X, m_ejectionCorners[i].Y);
        Physics2D.OverlapPoints(m_ejectionPoints, m_resolveCollisionsPlatformFilter, m_ejectionInside, boxCollider);
        int inside = 0;
        for (int i = 0; i < 4; i++)
        {
            var c = m_ejectionCorners[i];
            if (!m_ejectionInside[i]) continue;
            eject -= c;
            // With one or two corners inside, neither the position nor v changes; those overlaps
            // are left to the separation steps.
            if (++inside == 3)
            {
                // What is left is the vector from the centre to the free corner.
                Translate(eject);
                v += eject;
                return;
            }
        }
    }

    // ---- the move ----

    /// <summary>Moves the body by at most deltaMovement this frame, stopping at whatever blocks it.</summary>
    public void move(Vector3 deltaMovement)
    {
        // Must be read before reset, which clears below.
        collisionState.wasGroundedLastFrame = collisionState.below;
        collisionState.reset();
        _raycastHitsThisFrame.Clear();
        _isGoingUpSlope = false;

        primeRaycastOrigins();

        // Runs first because it changes both parts of the displacement, and the two passes after
        // it have to check the result.
        if (deltaMovement.Y < 0f && collisionState.wasGroundedLastFrame) handleVerticalSlope(ref deltaMovement);
        // Precedes the vertical pass, which casts from the sideways position settled here and
        // checks any rise a climb adds.
        if (deltaMovement.X != 0f) moveHorizontally(ref deltaMovement);
        if (deltaMovement.Y != 0f) moveVertically(ref deltaMovement);

        deltaMovement.Z = 0f;
        Translate(deltaMovement);

        // Keeps the previous velocity when the frame time is zero, avoiding a division by it.
        var measured = velocity;
        if (Time.DeltaTime > 0f) measured = deltaMovement / Time.DeltaTime;
        if (!collisionState.wasGroundedLastFrame && collisionState.below) collisionState.becameGroundedThisFrame = true;
        // The rise of a climb is a change of position only; reported as speed, it would look like
        // a jump.
        if (_isGoingUpSlope) measured.Y = 0f;
        velocity = measured;

        if (onControllerCollidedEvent is not null)
            foreach (var hit in _raycastHitsThisFrame) onControllerCollidedEvent(hit);

        // Cleared after the collision handlers have run, so a value set inside one of them does
        // not reach the next move.
        ignoreOneWayPlatformsThisFrame = false;
    }

    private void recalculateDistanceBetweenRays()
    {
        if (boxCollider is null) return;
        var scale = transform.LocalScale;
        float useableHeight = boxCollider.Size.Y * MathF.Abs(scale.Y) - 2f * _skinWidth;
        // N rays leave N − 1 gaps: a box 2 high with a skin of 0.02 and 8 rays gives 1.96 / 7 =
        // 0.28. The lower bound of 1 avoids dividing by zero with a single ray.
        _verticalDistanceBetweenRays = useableHeight / Math.Max(1, totalHorizontalRays - 1);
        float useableWidth = boxCollider.Size.X * MathF.Abs(scale.X) - 2f * _skinWidth;
        _horizontalDistanceBetweenRays = useableWidth / Math.Max(1, totalVerticalRays - 1);
    }

    private void primeRaycastOrigins()
    {
        // Starting inside the box lets a ray still meet a surface the body is touching or has sunk
        // into by less than the skin.
        var b = boxCollider.Bounds.Inset(_skinWidth);
        _raycastOrigins.topLeft = new Vector3(b.Min.X, b.Max.Y, 0f);
        _raycastOrigins.bottomRight = new Vector3(b.Max.X, b.Min.Y, 0f);
        _raycastOrigins.bottomLeft = new Vector3(b.Min, 0f);
    }

    private void moveHorizontally(ref Vector3 deltaMovement)
    {
        bool isGoingRight = deltaMovement.X > 0f;
        // The skin is added because the ray starts that far behind the box's side.
        float rayDistance = MathF.Abs(deltaMovement.X) + _skinWidth;
        var rayDirection = isGoingRight ? Vector2.UnitX : -Vector2.UnitX;
        var initialRayOrigin = isGoingRight ? _raycastOrigins.bottomRight : _raycastOrigins.bottomLeft;

        for (int i = 0; i < totalHorizontalRays; i++)
        {
            var ray = new Vector2(initialRayOrigin.X, initialRayOrigin.Y + i * _verticalDistanceBetweenRays);
            // Only the foot ray, and only after a grounded move, sees one-way platforms. A walking
            // racer can thus climb a sloped one, while a racer in the air passes through its side.
            int mask = i == 0 && collisionState.wasGroundedLastFrame ? platformMask : platformMask & ~oneWayPlatformMask;
            _raycastHit = Cast(ray, rayDirection, rayDistance, mask);
            if (!_raycastHit) continue;

            if (i == 0 && handleHorizontalSlope(ref deltaMovement, _raycastHit.Normal))
            {
                _raycastHitsThisFrame.Add(_raycastHit);
                if (!collisionState.wasGroundedLastFrame)
                    Translate(new Vector3(MathF.Sign(deltaMovement.X) * (_raycastHit.Distance - _skinWidth), 0f, 0f));
                break;
            }

            // A wall 0.22 from the ray's start shortens a step of 0.5 to 0.22, then to 0.20 once
            // the skin is taken off. A hit inside the skin reverses the sign and moves the body
            // back out.
            deltaMovement.X = _raycastHit.Point.X - ray.X;
            // Later rays reach no further than this hit, so only a nearer obstacle can shorten the
            // step again.
            rayDistance = MathF.Abs(deltaMovement.X);
            if (isGoingRight)
            {
                deltaMovement.X -= _skinWidth;
                collisionState.right = true;
            }
            else
            {
                deltaMovement.X += _skinWidth;
                collisionState.left = true;
            }
            _raycastHitsThisFrame.Add(_raycastHit);
            if (rayDistance < _skinWidth + kSkinWidthFloatFudgeFactor) break;
        }
    }

    private bool handleHorizontalSlope(ref Vector3 deltaMovement, Vector2 normal)
    {
        float angle = Angle(normal, Vector2.UnitY);
        // False hands a vertical wall back to the caller's ordinary blocking; true ends the
        // caller's loop, whether the slope was climbed or refused.
        if ((int)MathF.Round(angle) == 90) return false;

        if (angle < slopeLimit - SLOPE_LIMIT_TOLERANCE)
        {
            if (deltaMovement.Y < jumpingThreshold)
            {
                float factor = GameSettings.I.UseSlopeModifier ? slopeSpeedMultiplier.Evaluate(angle) : 1f;
                deltaMovement.X *= factor;
                // Follows the surface for either direction: 0.1 sideways on a 20° slope rises
                // about 0.036.
                deltaMovement.Y = MathF.Abs(MathF.Tan(angle * MathF.PI / 180f) * deltaMovement.X);
                bool isGoingRight = deltaMovement.X > 0f;
                var origin = isGoingRight ? _raycastOrigins.bottomRight : _raycastOrigins.bottomLeft;
                int mask = collisionState.wasGroundedLastFrame ? platformMask : platformMask & ~oneWayPlatformMask;
                var step = new Vector2(deltaMovement.X, deltaMovement.Y);
                float length = step.Length();
                // A zero step, for example when the speed factor is 0, has no direction to divide
                // out.
                if (length > 0f)
                {
                    // Checks the diagonal itself, so the climb ends at anything that stands on the
                    // slope.
                    _raycastHit = Cast(new Vector2(origin.X, origin.Y), step / length, length, mask);
                    if (_raycastHit)
                    {
                        deltaMovement = new Vector3(_raycastHit.Point, 0f) - origin;
                        deltaMovement.X += isGoingRight ? -_skinWidth : _skinWidth;
                    }
                }
                _isGoingUpSlope = true;
                // Needed here because a climb moves upward, and an upward vertical pass sets only
                // above, never below.
                collisionState.below = true;
                // Negative for a climb, positive for a descent; the signed angle instead depends
                // on which way the slope faces and is negative when it rises to the right.
                collisionState.slopeAngle = -angle;
                collisionState.signedSlopeAngle = SignedAngle(normal, Vector2.UnitY);
            }
        }
        else
        {
            // A slope that is too steep stops sideways travel but sets neither left nor right.
            deltaMovement.X = 0f;
        }
        return true;
    }

    private void moveVertically(ref Vector3 deltaMovement)
    {
        bool isGoingUp = deltaMovement.Y > 0f;
        float rayDistance = MathF.Abs(deltaMovement.Y) + _skinWidth;
        var rayDirection = isGoingUp ? Vector2.UnitY : -Vector2.UnitY;
        var initialRayOrigin = isGoingUp ? _raycastOrigins.topLeft : _raycastOrigins.bottomLeft;
        // Casts from where the body will stand after the sideways step, not from where it stands
        // now.
        initialRayOrigin.X += deltaMovement.X;

        int mask = platformMask;
        // A racer rising through the air passes one-way platforms; one rising straight after a
        // grounded move still meets them, as on a sloped platform.
        if ((isGoingUp && !collisionState.wasGroundedLastFrame) || ignoreOneWayPlatformsThisFrame) mask &= ~oneWayPlatformMask;

        for (int i = 0; i < totalVerticalRays; i++)
        {
            var ray = new Vector2(initialRayOrigin.X + i * _horizontalDistanceBetweenRays, initialRayOrigin.Y);
            _raycastHit = Cast(ray, rayDirection, rayDistance, mask);
            if (!_raycastHit) continue;

            deltaMovement.Y = _raycastHit.Point.Y - ray.Y;
            rayDistance = MathF.Abs(deltaMovement.Y);
            if (isGoingUp)
            {
                deltaMovement.Y -= _skinWidth;
                collisionState.above = true;
            }
            else
            {
                deltaMovement.Y += _skinWidth;
                collisionState.below = true;
            }
            _raycastHitsThisFrame.Add(_raycastHit);
            // Ground 0.01 below the ray's start with a skin of 0.02 turns a fall into a lift of
            // 0.01. The flag keeps that lift out of the reported velocity.
            if (!isGoingUp && deltaMovement.Y > 0.00001f) _isGoingUpSlope = true;
            if (rayDistance < _skinWidth + kSkinWidthFloatFudgeFactor) break;
        }
    }

    private void handleVerticalSlope(ref Vector3 deltaMovement)
    {
        float centerOfCollider = (_raycastOrigins.bottomLeft.X + _raycastOrigins.bottomRight.X) * 0.5f;
        // Half the inset width times 3.73: for a width of 0.96 the probe reaches about 1.79 below
        // the feet.
        float slopeCheckRayDistance = _slopeLimitTangent * (_raycastOrigins.bottomRight.X - centerOfCollider);
        var slopeRay = new Vector2(centerOfCollider, _raycastOrigins.bottomLeft.Y);
        _raycastHit = Cast(slopeRay, -Vector2.UnitY, slopeCheckRayDistance, platformMask);
        if (!_raycastHit) return;

        float angle = Angle(_raycastHit.Normal, Vector2.UnitY);
        if (angle == 0f) return;

        // A slope's normal leans downhill, so matching signs mean descent. Without sideways
        // movement the signs differ and nothing is changed.
        bool isMovingDownSlope = MathF.Sign(_raycastHit.Normal.X) == MathF.Sign(deltaMovement.X);
        if (!isMovingDownSlope) return;

        float factor = GameSettings.I.UseSlopeModifier ? slopeSpeedMultiplier.Evaluate(-angle) : 1f;
        // Pulls the body down to the surface and slightly past it, so it does not hop off the
        // slope. The vertical pass then trims the excess and sets below.
        deltaMovement.Y += _raycastHit.Point.Y - slopeRay.Y - _skinWidth;
        // The drop uses the scaled step: 0.1 sideways at 30° goes down a further 0.058.
        float dx = factor * deltaMovement.X;
        // Downhill in either direction: the drop along the slope is always downward.
        deltaMovement = new Vector3(dx, deltaMovement.Y - MathF.Abs(dx * MathF.Tan(angle * MathF.PI / 180f)), 0f);
        collisionState.movingDownSlope = true;
        collisionState.slopeAngle = angle;
        collisionState.signedSlopeAngle = SignedAngle(_raycastHit.Normal, Vector2.UnitY);
    }

    // ---- helpers ----

    // Rays see only solid colliders, never this racer's own body.
    private RaycastHit2D Cast(Vector2 origin, Vector2 direction, float distance, int mask) =>
        Physics2D.Raycast(origin, direction, ContactFilter2D.ForLayers(mask), distance, boxCollider);

    private void Translate(Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        transform.Position += delta;
    }

    /// <summary>Unsigned angle in degrees between two vectors; 0 when either has no length.</summary>
    private static float Angle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        // Rounding can push the quotient just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>Angle in degrees from one vector to the other, counter-clockwise positive.</summary>
    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        // The sign gives the turning direction: from (1, 0) to (0, 1) is +90. Parallel and
        // opposite vectors give 0 and count as positive.
        float cross = from.X * to.Y - from.Y * to.X;
        return cross < 0f ? -angle : angle;
    }
}
