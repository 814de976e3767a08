using Tarn.Engine.Effects;
using Tarn.Engine.Physics;

namespace Tarn;

/// <summary>
/// A dinosaur: waits where the level put it until the player touches it (then it escapes), or
/// follows the player's path points at its own distance behind. A simple walker: it turns towards
/// its target, walks on the ground at a fixed speed and falls under gravity.
/// </summary>
public class EmAvatarAIController : EmAvatarController
{
    public const string HudTemplate = "06. Gui/EmHeadUpDisplay_Dinosaur";

    public enum eAICommand
    {
        None = 0,
        Wait = 1,
        FollowPlayer = 2,
    }

    public enum eAvatarState
    {
        Idle = 0,
        Moving = 1,
    }

    public class NMovementSetting
    {
        public float MovementSpeed = 7f;

        /// <summary>Not read.</summary>
        public float JumpSpeed = 10f;

        public float Gravity = 10f;
    }

    public class NAISetting
    {
        /// <summary>The visible parts, hidden when the dinosaur escapes.</summary>
        public SceneObject[]? Bodies;

        /// <summary>Each child carries a particle system played on escape.</summary>
        public SceneObject? EscapeEffect;
    }

    public NMovementSetting MovementSetting = new();
    public NAISetting AISetting = new();

    protected eAICommand _command;
    protected eAvatarState _avatarState;
    protected Vector3 _moveTarget;
    protected EmAvatar? _followAvatar;
    protected int _followIndex;
    protected float _currentVerticalSpeed;
    protected bool _isGrounded;
    protected Vector3 _lastVelocity;

    [RuntimeOnly] public bool IsFollowing;

    /// <summary>Rescued (touched by the player): it waits no more, so the loudspeaker marks it no more.</summary>
    [RuntimeOnly] public bool IsRescued;

    private Action? _onPathPointUpdated;

    public eAICommand Command => _command;
    public eAvatarState AvatarState => _avatarState;
    public Vector3 MoveTarget => _moveTarget;
    public int FollowIndex => _followIndex;

    public override Vector3 GetVelocity() => _lastVelocity;
    public override Vector3 GetMovementVelocity() => _lastVelocity;
    public override bool IsGrounded() => _isGrounded;

    protected override void OnCreate()
    {
        base.OnCreate();
        var avatar = GetComponent<EmAvatar>();
        if (avatar is not null) avatar.HudTemplateName = HudTemplate;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _followAvatar = null;
        ChangeCommand(eAICommand.Wait);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _onPathPointUpdated ??= OnEvent_PlayerPathPointUpdated;
        KEventHandler.UnregisterEvent(_followAvatar, EmAvatarPlayerController.OnEvent_PlayerPathPointUpdated, _onPathPointUpdated);
    }

    public virtual void ChangeCommand(eAICommand command)
    {
        _command = command;
        if (command == eAICommand.FollowPlayer) ChangeState(eAvatarState.Moving, false);
        else if (command == eAICommand.Wait) ChangeState(eAvatarState.Idle, false);
    }

    /// <summary>Starts following the player's avatar along its path points; a second call changes nothing.</summary>
    public virtual void FollowAvatar(EmAvatar targetAvatar)
    {
        if (_followAvatar is not null) return;
        var player = targetAvatar.PlayerController
            ?? throw new InvalidOperationException($"'{targetAvatar.Name}' has no player controller to follow.");
        _followAvatar = targetAvatar;
        _followIndex = player.NextAIFollowIndex();
        _onPathPointUpdated ??= OnEvent_PlayerPathPointUpdated;
        KEventHandler.RegisterEvent(targetAvatar, EmAvatarPlayerController.OnEvent_PlayerPathPointUpdated, _onPathPointUpdated);
        Aim();
        ChangeCommand(eAICommand.FollowPlayer);
        IsFollowing = true;
        _mover?.SetColliderThickness(0.1f);
    }

    public virtual void OnEvent_PlayerPathPointUpdated()
    {
        Aim();
        if (_command == eAICommand.FollowPlayer && _avatarState == eAvatarState.Idle) ChangeState(eAvatarState.Moving, false);
    }

    // follower k aims at the point k places behind the player's newest, or stands still until it exists
    private void Aim()
    {
        var player = _followAvatar.Exists() ? _followAvatar.PlayerController : null;
        _moveTarget = player is not null && _followIndex < player.PathPointCount
            ? player.GetPathPoint(_followIndex)
            : Avatar.Position;
    }

    public virtual void ChangeState(eAvatarState s, bool force)
    {
        if (!force && s == _avatarState) return;
        StopAllRoutines();
        _avatarState = s;
        StartRoutine(s == eAvatarState.Moving ? routineState_Moving() : routineState_Idle());
    }

    protected virtual IEnumerator routineState_Idle()
    {
        if (_animator.Exists()) _animator.SetBool("Moving", false);
        yield break;
    }

    protected virtual IEnumerator routineState_Moving()
    {
        if (_animator.Exists()) _animator.SetBool("Moving", true);
        while (true)
        {
            if (!CalculateMovementDirection(out _))
            {
                ChangeState(eAvatarState.Idle, false);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The horizontal unit direction to the target; false within 0.1 units of it or when not moving.</summary>
    public virtual bool CalculateMovementDirection(out Vector3 movement)
        => DirectionTo(_moveTarget, _avatarState == eAvatarState.Moving, out movement);

    protected override void OnPhysicsStep()
    {
        var landingVelocity = _lastVelocity;
        bool walking = CalculateMovementDirection(out var dir);
        if (StepGroundWalker(ref _isGrounded, ref _currentVerticalSpeed, ref _lastVelocity, walking, dir, MovementSetting.MovementSpeed, MovementSetting.Gravity))
            OnGroundContactRegained(landingVelocity);
    }

    protected virtual void OnGroundContactRegained(Vector3 collisionVelocity)
    {
        if (HasLandListeners) RaiseLand(collisionVelocity);
    }

    /// <summary>The rescue: escape effect, collider off, bodies hidden, minimap icon gone; command and state stay.</summary>
    public virtual void EscapeAvatar()
    {
        IsRescued = true;
        if (AISetting.EscapeEffect.Exists())
        {
            foreach (var child in AISetting.EscapeEffect.Transform.Children)
                child.SceneObject.GetComponent<ParticleSystem>()?.Play();
        }
        var capsule = Avatar.MainCollider as CapsuleCollider ?? GetComponent<CapsuleCollider>();
        if (capsule is not null) capsule.Enabled = false;
        EmWindow_MainGame.Instance?.RemoveMiniMapAvatar(Avatar.Key);
        // a happy dinosaur hops and turns to wave before it goes to safety; its own component, so the state routines cannot stop it
        if (SceneObject.ActiveInHierarchy) SceneObject.AddComponent<DinosaurHop>().Begin(AISetting.Bodies ?? [], HideBodies);
        else HideBodies();
    }

    internal void HideBodies()
    {
        if (AISetting.Bodies is null) return;
        foreach (var body in AISetting.Bodies)
            if (body.Exists()) body.SetActive(false);
    }
}
