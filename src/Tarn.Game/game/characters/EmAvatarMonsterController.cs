using Tarn.Engine.Effects;
using Tarn.Engine.Physics;

namespace Tarn;

/// <summary>
/// A fire monster: stands guard, chases the player once it comes within sight, gives up when the
/// player gets too far or a wall is in the way, and goes out under the extinguisher's spray.
/// Contact damage is the player's business.
/// </summary>
public class EmAvatarMonsterController : EmAvatarController
{
    public const int PutOutScore = 5000;

    private static readonly int s_wallMask = Layers.GetMask("Wall");

    public enum eAICommand
    {
        None = 0,
        Patrol = 1,
        FollowPlayer = 2,
    }

    public enum eAvatarState
    {
        Idle = 0,
        Moving = 1,
    }

    public class NSetting
    {
        /// <summary>Noticing uses it as a multiple of the capsule radius; losing the player and the wall test as units.</summary>
        public float Eyesight = 10f;

        public float MovementSpeed = 7f;

        public float Gravity = 10f;
    }

    public NSetting Setting = new();

    /// <summary>How much spray the monster withstands.</summary>
    public float Energy = 3f;

    protected eAICommand _command;
    protected eAvatarState _avatarState;
    protected Vector3 _moveTarget;
    protected EmAvatarPlayerController? _targetPlayer;
    protected float _currentVerticalSpeed;
    protected bool _isGrounded;
    protected Vector3 _lastVelocity;

    private bool _putOut;
    private readonly List<Collider> _inSight = new();

    public eAICommand Command => _command;
    public eAvatarState AvatarState => _avatarState;
    public EmAvatarPlayerController? TargetPlayer => _targetPlayer;
    public bool IsPutOut => _putOut;

    public override Vector3 GetVelocity() => _lastVelocity;
    public override Vector3 GetMovementVelocity() => _lastVelocity;
    public override bool IsGrounded() => _isGrounded;

    protected override void OnEnable()
    {
        base.OnEnable();
        _targetPlayer = null;
        ChangeCommand(eAICommand.Patrol);
    }

    protected override void OnUpdate()
    {
        if (EmNetDataCenter.GameState != eGameState.Playing || _command != eAICommand.Patrol) return;
        Avatar.OverlapColliders(Setting.Eyesight, _inSight);
        for (int i = 0; i < _inSight.Count; i++)
        {
            var player = _inSight[i].SceneObject.GetComponentInParent<EmAvatarPlayerController>();
            if (player is not null && _targetPlayer is null)
            {
                _targetPlayer = player;
                ChangeCommand(eAICommand.FollowPlayer);
            }
        }
    }

    public virtual void ChangeCommand(eAICommand command)
    {
        _command = command;
        if (command == eAICommand.FollowPlayer)
        {
            ChangeState(eAvatarState.Moving, false);
        }
        else if (command == eAICommand.Patrol)
        {
            _targetPlayer = null;
            ChangeState(eAvatarState.Idle, false);
        }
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
            if (_targetPlayer.Exists()) _moveTarget = _targetPlayer.Avatar.Position;
            var pos = Avatar.Position;
            float d = KUtil.DistanceXZ(pos, _moveTarget);
            // looks toward the player, not along its own facing: one that starts facing a wall still sees him
            var look = new Vector3(_moveTarget.X - pos.X, 0f, _moveTarget.Z - pos.Z);
            bool wall = d > 0.01f && Physics.Raycast(pos + Vector3.UnitY * 0.5f, look / d, out var hit, Setting.Eyesight, s_wallMask) &&
                        hit.Distance < d;
            if (d > Setting.Eyesight || wall)
            {
                // forgets the player and stands where it lost it
                ChangeCommand(eAICommand.Patrol);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>As the dinosaur's: the horizontal unit direction to the target; false within 0.1 units or when not moving.</summary>
    public virtual bool CalculateMovementDirection(out Vector3 movement)
        => DirectionTo(_moveTarget, _avatarState == eAvatarState.Moving, out movement);

    protected override void OnPhysicsStep()
    {
        var landingVelocity = _lastVelocity;
        bool walking = CalculateMovementDirection(out var dir);
        if (StepGroundWalker(ref _isGrounded, ref _currentVerticalSpeed, ref _lastVelocity, walking, dir, Setting.MovementSpeed, Setting.Gravity))
            OnGroundContactRegained(landingVelocity);
    }

    protected virtual void OnGroundContactRegained(Vector3 collisionVelocity)
    {
        if (HasLandListeners) RaiseLand(collisionVelocity);
    }

    /// <summary>
    /// Spray drains 20 energy a second, a thrown extinguisher all of it. At 0 the monster's flames
    /// stop, the score gains 5000 once, and the monster is gone at the end of the frame.
    /// </summary>
    public virtual void PutOutFire(eItemType liquidType)
    {
        if (liquidType == eItemType.ThrowExtinguisher) Energy = 0f;
        else Energy -= Time.DeltaTime * 20f;
        if (Energy > 0f || _putOut) return;
        _putOut = true;
        RewardFloat.Show(Avatar.Position, "+" + PutOutScore, RewardFloat.FireOutWord, "Sfx_Star");
        foreach (var ps in GetComponentsInChildren<ParticleSystem>()) ps.Stop();
        EmNetDataCenter.Score += PutOutScore;
        Destroy(SceneObject);
    }
}
