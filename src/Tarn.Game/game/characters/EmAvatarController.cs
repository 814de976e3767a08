using Tarn.Engine.Animation;
using Tarn.Engine.Movement;

namespace Tarn;

/// <summary>
/// Base of the characters' controllers: the mover, ceiling detector and animator of the character,
/// its avatar, the animation speed following the game's pause, and a delayed call.
/// </summary>
public class EmAvatarController : CharacterControllerBase
{
    protected CharacterMover? _mover;
    protected CeilingDetector? _ceilingDetector;
    protected Animator? _animator;
    [Serialized] private EmAvatar? _avatar;
    private Action<float>? _onChangeTimeScale;

    /// <summary>The avatar on the same object; a controller without one is a template error.</summary>
    public virtual EmAvatar Avatar
    {
        get => _avatar.Exists() ? _avatar : throw new InvalidOperationException($"The controller on '{Name}' has no avatar.");
        set => _avatar = value;
    }

    public virtual Animator? Animator => _animator;

    public CharacterMover? Mover => _mover;

    public EmRoot Root => EmRoot.Instance!;
    public EmScene_Lobby? Scene_Lobby => Root.Manager.Scene_Lobby;
    public EmScene_MainGame? Scene_MainGame => Root.Manager.Scene_MainGame;
    public EmAvatar? MainAvatar => Root.MainAvatar;
    public EmAvatarPlayerController? MainAvatarController => Root.MainAvatarController;

    protected override void OnCreate()
    {
        _animator = GetComponentInChildren<Animator>(true);
        _mover = GetComponent<CharacterMover>();
        if (!_avatar.Exists()) _avatar = GetComponent<EmAvatar>();
    }

    protected override void OnEnable()
    {
        _onChangeTimeScale ??= OnChangeTimeScale;
        KEventHandler.RegisterEvent(EmBase.OnChangeTimeScale, _onChangeTimeScale);
    }

    // only this controller's own listener goes: the name also holds the other characters' and the scene's
    protected override void OnDisable()
    {
        if (_onChangeTimeScale is not null) KEventHandler.UnregisterEvent(EmBase.OnChangeTimeScale, _onChangeTimeScale);
    }

    /// <summary>Animation speed = the game's time scale × <paramref name="speed"/> (0 paused, 1 running).</summary>
    public virtual void OnChangeTimeScale(float speed)
    {
        if (_animator.Exists()) _animator.Speed = EmScene_MainGame.TimeScale * speed;
    }

    /// <summary>Calls back once after <paramref name="delay"/> seconds of engine time, unless the controller's object is deactivated or destroyed first.</summary>
    public Routine DelayRun(float delay, Action callback) => StartRoutine(DelayRoutine(delay, callback));

    private static IEnumerator DelayRoutine(float delay, Action callback)
    {
        yield return new WaitSeconds(delay);
        callback();
    }

    /// <summary>
    /// One physics step of a character that walks on the ground (dinosaurs, monsters): probe, turn
    /// towards the way it goes, fall when airborne, and hand the velocity to the mover.
    /// Returns true when the character touched the ground again in this step.
    /// </summary>
    protected bool StepGroundWalker(ref bool grounded, ref float verticalSpeed, ref Vector3 lastVelocity,
        bool walking, Vector3 direction, float speed, float gravity)
    {
        if (_mover is null) return false;
        float dt = Time.DeltaTime;
        bool now = _mover.ProbeGround();
        bool landed = !grounded && now;
        grounded = now;
        if (walking) Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(direction, Vector3.UnitY), dt * 5f);
        if (!grounded) verticalSpeed -= gravity * dt;
        else if (verticalSpeed <= 0f) verticalSpeed = 0f;
        var velocity = direction * speed + Transform.Up * verticalSpeed;
        lastVelocity = velocity;
        _mover.UseExtendedSensorRange = grounded;
        _mover.SetVelocity(velocity);
        return landed;
    }

    /// <summary>The horizontal unit direction to a target; false when not moving or within 0.1 units of it.</summary>
    protected bool DirectionTo(Vector3 target, bool moving, out Vector3 movement)
    {
        movement = Vector3.Zero;
        var pos = Avatar.Position;
        if (!moving || KUtil.DistanceXZ(pos, target) < 0.1f) return false;
        movement = Vector3.Normalize(new Vector3(target.X - pos.X, 0f, target.Z - pos.Z));
        return true;
    }
}
