/*
 * Turns input and momentum into one velocity for the mover on each physics step. ControllerUpdate
 * probes the ground, picks the state, updates the momentum for it, starts a jump if asked, and
 * sends momentum plus, when grounded, walking velocity. The order matters: the state choice reads
 * the previous momentum, and HandleMomentum branches on the new state. UpdateJumpKey runs per
 * frame and latches key edges in flags that the physics step consumes. UpdateMovingState then
 * feeds path points and animator from the saved velocity.
 */
namespace Tarn;

// The walker: controller states, momentum, jump, slopes, camera-relative input and the path points.
public partial class EmAvatarPlayerController
{
    private Vector3 Up => Unit(Transform.Up);

    public override bool IsGrounded() => _currentControllerState is ControllerState.Grounded or ControllerState.Sliding;

    public bool IsSliding() => _currentControllerState == ControllerState.Sliding;

    public override Vector3 GetVelocity() => _savedVelocity;

    public override Vector3 GetMovementVelocity() => _savedMovementVelocity;

    /// <summary>The momentum in world space.</summary>
    public Vector3 GetMomentum() => MovementSetting.UseLocalMomentum ? Transform.TransformVector(_momentum) : _momentum;

    /// <summary>Stores a world-space momentum.</summary>
    public void SetMomentum(Vector3 newMomentum) =>
        _momentum = MovementSetting.UseLocalMomentum ? Transform.InverseTransformVector(newMomentum) : newMomentum;

    public virtual bool IsJumpKeyPressed() => _playerInput.Exists() && _playerInput.IsJumpKeyPressed();

    // ---- per frame ----

    private void UpdateJumpKey()
    {
        bool pressed = IsJumpKeyPressed();
        if (!_jumpKeyIsPressed && pressed) _jumpKeyWasPressed = true;
        if (_jumpKeyIsPressed && !pressed)
        {
            // The release edge clears the lock set by OnJumpStart, so holding the key through a
            // landing starts no second jump.
            _jumpKeyWasLetGo = true;
            _jumpInputIsLocked = false;
        }
        _jumpKeyIsPressed = pressed;
    }

    // ---- per physics step ----

    private void ControllerUpdate()
    {
        if (_mover is null) return;
        float dt = Time.DeltaTime;
        _mover.ProbeGround();
        _currentControllerState = DetermineControllerState();
        HandleMomentum(dt);

        // The latched press lets a tap that began and ended between two physics steps still start
        // a jump.
        if (_currentControllerState == ControllerState.Grounded && (_jumpKeyIsPressed || _jumpKeyWasPressed) && !_jumpInputIsLocked)
        {
            OnGroundContactLost();
            OnJumpStart();
            _currentControllerState = ControllerState.Jumping;
        }

        // Off the ground, input already acts through the momentum, so adding walking velocity here
        // too would count it twice.
        var velocity = _currentControllerState == ControllerState.Grounded ? CalculateMovementVelocity() : Vector3.Zero;
        velocity += GetMomentum();
        _mover.UseExtendedSensorRange = IsGrounded();
        _mover.SetVelocity(velocity);

        _savedVelocity = velocity;
        // Kept for OnGroundContactLost in a later step, which needs the walking velocity from
        // before contact ended.
        _savedMovementVelocity = CalculateMovementVelocity();
        _jumpKeyWasPressed = false;
        _jumpKeyWasLetGo = false;
        if (_ceilingDetector.Exists()) _ceilingDetector.ResetFlag();
    }

    private void UpdateMovingState()
    {
        float speed = _savedVelocity.Length();
        if (speed > 0f) AddPathPoint(Avatar.Position);
        if (_animator.Exists()) _animator.SetFloat("Moving", speed);
    }

    private ControllerState DetermineControllerState()
    {
        var up = Up;
        float along = Vector3.Dot(GetMomentum(), up);
        // For Grounded and Sliding this outranks contact: upward momentum above 0.001 leaves the
        // ground even while the probe still finds it.
        bool rising = along > 0.001f;
        bool grounded = _mover!.IsGrounded;
        // The normal is read only when the probe found ground; a slope of exactly SlopeLimit is
        // still walkable.
        bool tooSteep = grounded && MathUtil.Angle(_mover.GroundNormal, up) > MovementSetting.SlopeLimit;
        bool ceiling = _ceilingDetector.Exists() && _ceilingDetector.HitCeiling;

        switch (_currentControllerState)
        {
            case ControllerState.Grounded:
                if (rising) return Lost(ControllerState.Rising);
                if (!grounded) return Lost(ControllerState.Falling);
                // Sliding counts as lost contact because walking velocity is not added there; it
                // must first move into the momentum.
                if (tooSteep) return Lost(ControllerState.Sliding);
                return ControllerState.Grounded;

            case ControllerState.Sliding:
                if (rising) return Lost(ControllerState.Rising);
                if (!grounded) return Lost(ControllerState.Falling);
                if (!tooSteep)
                {
                    OnGroundContactRegained();
                    return ControllerState.Grounded;
                }
                return ControllerState.Sliding;

            case ControllerState.Falling:
                if (rising) return ControllerState.Rising;
                return Landing(grounded, tooSteep);

            case ControllerState.Rising:
                if (!rising) return Landing(grounded, tooSteep);
                if (ceiling)
                {
                    OnCeilingContact();
                    return ControllerState.Falling;
                }
                return ControllerState.Rising;

            case ControllerState.Jumping:
                // a key already up ends the jump too: a tap between two physics steps is a short jump
                if (Time.TimeSinceStart - _currentJumpStartTime > JumpSetting.JumpDuration || _jumpKeyWasLetGo || !_jumpKeyIsPressed)
                    return ControllerState.Rising;
                if (ceiling)
                {
                    OnCeilingContact();
                    return ControllerState.Falling;
                }
                return ControllerState.Jumping;
        }
        return ControllerState.Falling;
    }

    private ControllerState Lost(ControllerState next)
    {
        OnGroundContactLost();
        return next;
    }

    /// <summary>
    /// A steep touchdown goes to Sliding without the landing callback, which then waits until the
    /// slope flattens and Sliding turns to Grounded.
    /// </summary>
    private ControllerState Landing(bool grounded, bool tooSteep)
    {
        if (tooSteep) return ControllerState.Sliding;
        if (!grounded) return ControllerState.Falling;
        OnGroundContactRegained();
        return ControllerState.Grounded;
    }

    /// <summary>
    /// Splits the momentum because gravity acts on the vertical part, friction and air control on
    /// the horizontal; the rejoined sum then gets the slide or jump adjustment.
    /// </summary>
    private void HandleMomentum(float dt)
    {
        var up = Up;
        var state = _currentControllerState;
        var m = GetMomentum();
        var vertical = up * Vector3.Dot(m, up);
        var horizontal = m - vertical;

        vertical -= up * JumpSetting.Gravity * dt;
        // Without this, gravity would pile up downward speed while standing and release it on
        // stepping off a ledge.
        if (state == ControllerState.Grounded && Vector3.Dot(vertical, up) < 0f) vertical = Vector3.Zero;

        if (!IsGrounded())
        {
            var mv = CalculateMovementVelocity();
            if (horizontal.Length() > _movementSpeed)
            {
                // past walking speed, input may steer and brake but not push further along
                if (Vector3.Dot(mv, Unit(horizontal)) > 0f) mv = Without(mv, horizontal);
                horizontal += mv * dt * JumpSetting.AirControlRate * 0.25f;
            }
            else
            {
                // With speed 10, rate 2 and a step of 0.02 s, full input adds 0.4 per step, and
                // the clamp below stops the gain at 10.
                horizontal += mv * dt * JumpSetting.AirControlRate;
                horizontal = ClampLength(horizontal, _movementSpeed);
            }
        }

        var groundNormal = _mover!.GroundNormal;
        if (state == ControllerState.Sliding)
        {
            // The ground normal's horizontal part points downhill; taking it out of the input
            // leaves sideways steering, with no climbing.
            var down = Unit(ProjectOnPlane(groundNormal, up));
            horizontal += Without(CalculateMovementVelocity(), down) * dt;
        }

        float friction = state == ControllerState.Grounded ? MovementSetting.GroundFriction : JumpSetting.AirFriction;
        horizontal = TowardsZero(horizontal, friction * dt);
        m = horizontal + vertical;

        if (state == ControllerState.Sliding)
        {
            // Keeps the momentum along the surface; the next line drops any upward part, so old
            // speed cannot carry the slide uphill.
            m = ProjectOnPlane(m, groundNormal);
            if (Vector3.Dot(m, up) > 0f) m = Without(m, up);
            var slide = Unit(ProjectOnPlane(-up, groundNormal));
            m += slide * MovementSetting.SlideGravity * dt;
        }

        if (state == ControllerState.Jumping)
        {
            // Replaces the vertical part, this step's gravity included, so the rise holds at
            // JumpSpeed until the state leaves Jumping.
            m = Without(m, up);
            m += up * JumpSetting.JumpSpeed;
        }
        SetMomentum(m);
    }

    /// <summary>Carries the walking velocity into the momentum without adding speed it already has that way.</summary>
    private void OnGroundContactLost()
    {
        var m = GetMomentum();
        var v = _savedMovementVelocity;
        if (m.LengthSquared() > 0f)
        {
            // p is the part of the momentum along the walking velocity. Walking at 10 with
            // momentum 4 the same way adds the missing 6, giving 10; momentum 12 adds nothing;
            // momentum 3 against it adds all 10, giving 7.
            var p = v.LengthSquared() > 0f ? v * (Vector3.Dot(m, v) / v.LengthSquared()) : Vector3.Zero;
            float d = Vector3.Dot(Unit(p), Unit(v));
            if (d > 0f && p.LengthSquared() >= v.LengthSquared()) v = Vector3.Zero;
            else if (d > 0f) v -= p;
        }
        SetMomentum(m + v);
    }

    private void OnJumpStart()
    {
        SetMomentum(GetMomentum() + Up * JumpSetting.JumpSpeed);
        _currentJumpStartTime = Time.TimeSinceStart;
        _jumpInputIsLocked = true;
        if (HasJumpListeners) RaiseJump(GetMomentum());
    }

    protected virtual void OnGroundContactRegained()
    {
        if (HasLandListeners) RaiseLand(GetMomentum());
    }

    protected virtual void OnCeilingContact() => SetMomentum(Without(GetMomentum(), Up));

    /// <summary>Input direction relative to the camera (or the character), length at most 1; zero while not playing or paused.</summary>
    protected virtual Vector3 CalculateMovementDirection()
    {
        if (!_playerInput.Exists() || EmNetDataCenter.GameState != eGameState.Playing) return Vector3.Zero;
        float h = _playerInput.GetHorizontalMovementInput();
        float v = _playerInput.GetVerticalMovementInput();
        float s = EmScene_MainGame.TimeScale;
        Vector3 right, forward;
        var camera = MovementSetting.CameraTransform;
        if (!camera.Exists())
        {
            right = Transform.Right;
            forward = Transform.Forward;
        }
        else
        {
            var up = Up;
            // Flattening and renormalising the camera axes keeps walking speed the same when the
            // camera looks down at an angle.
            right = Unit(ProjectOnPlane(camera.Right, up));
            forward = Unit(ProjectOnPlane(camera.Forward, up));
        }
        var dir = right * h * s + forward * v * s;
        // Input (1, 1) at time scale 1 has length 1.41 and is cut to 1, while a half push keeps
        // its 0.5.
        if (dir.LengthSquared() > 1f) dir = Vector3.Normalize(dir);
        return dir;
    }

    protected virtual Vector3 CalculateMovementVelocity() =>
        _playerState == ePlayerState.Action ? Vector3.Zero : CalculateMovementDirection() * _movementSpeed;

    // ---- path points, newest first ----

    public int PathPointCount => _pathPoints.Count;

    /// <summary>Index 0 is the newest; an index outside the list throws.</summary>
    public Vector3 GetPathPoint(int index) => _pathPoints[index];

    public void ClearPathPoints() => _pathPoints.Clear();

    /// <summary>The next follower's place behind the player: 1 for the first of a level.</summary>
    public int NextAIFollowIndex() => ++_aiFollowIndex;

    /// <summary>Records a point more than 2 units from the newest one, keeping at most 101, and tells the followers.</summary>
    public void AddPathPoint(Vector3 point)
    {
        if (_pathPoints.Count > 0 && Vector3.Distance(point, _pathPoints[0]) <= PathPointSpacing) return;
        // Dropping the oldest point before the insert keeps the count from passing MaxPathPoints.
        if (_pathPoints.Count >= MaxPathPoints) _pathPoints.RemoveAt(_pathPoints.Count - 1);
        _pathPoints.Insert(0, point);
        // Sent after the insert, so a listener reading index 0 gets the new point.
        KEventHandler.ExecuteEvent(Avatar, OnEvent_PlayerPathPointUpdated);
    }

    // ---- vector helpers ----

    // unchanged at exactly unit length; zero stays zero
    private static Vector3 Unit(Vector3 v)
    {
        float l2 = v.LengthSquared();
        return l2 == 1f || l2 == 0f ? v : v / MathF.Sqrt(l2);
    }

    /// <summary>
    /// Removes the part of v along d, whichever way it points: (3, 4, 0) without (0, 2, 0) is (3,
    /// 0, 0). A zero d leaves v unchanged.
    /// </summary>
    private static Vector3 Without(Vector3 v, Vector3 d)
    {
        var n = Unit(d);
        return v - n * Vector3.Dot(v, n);
    }

    /// <summary>
    /// Dividing by the squared length lets n have any length; a zero n returns v unchanged.
    /// </summary>
    private static Vector3 ProjectOnPlane(Vector3 v, Vector3 n)
    {
        float nn = n.LengthSquared();
        return nn > 0f ? v - n * (Vector3.Dot(v, n) / nn) : v;
    }

    /// <summary>
    /// Length 5 with x = 2 becomes 3; a length at or below x becomes zero, so friction cannot
    /// reverse the motion and a zero vector is not divided by its length.
    /// </summary>
    private static Vector3 TowardsZero(Vector3 v, float x)
    {
        float l = v.Length();
        return l <= x ? Vector3.Zero : v * ((l - x) / l);
    }

    private static Vector3 ClampLength(Vector3 v, float x)
    {
        float l = v.Length();
        return l > x && l > 0f ? v * (x / l) : v;
    }
}
