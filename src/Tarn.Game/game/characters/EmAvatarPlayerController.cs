using Tarn.Engine.Movement;

namespace Tarn;

/// <summary>
/// The player's firefighter. This file holds the settings, the state shared by both halves and
/// the lifecycle; the walker is in EmAvatarPlayerController.Movement.cs, and the items and actions
/// half plugs in through the partial hooks at the end.
/// <para>Every frame while playing: jump key, then the items half. Every physics step in every game
/// state: the controller update, then the moving state.</para>
/// </summary>
public partial class EmAvatarPlayerController : EmAvatarController
{
    public const string HudTemplate = "06. Gui/EmHeadUpDisplay_Player";
    public const string OnEvent_PlayerPathPointUpdated = "OnEvent_PlayerPathPointUpdated";
    public const int MaxPathPoints = 101;
    public const float PathPointSpacing = 2f;

    /// <summary>The controller created last.</summary>
    public static EmAvatarPlayerController? Instance;

    public enum ControllerState
    {
        Grounded = 0,
        Sliding = 1,
        Falling = 2,
        Rising = 3,
        Jumping = 4,
    }

    public class NPlayerSetting
    {
        /// <summary>Health at level start; also the maximum.</summary>
        public float InitHP = 100f;
    }

    public class NMovementSetting
    {
        /// <summary>Walking speed at full input, units per second.</summary>
        public float MovementSpeed = 10f;

        /// <summary>Decay of horizontal momentum while grounded, units per second per second.</summary>
        public float GroundFriction = 100f;

        /// <summary>Acceleration down the slope while sliding.</summary>
        public float SlideGravity = 5f;

        /// <summary>Steepest walkable slope, degrees between the ground normal and the character's up.</summary>
        public float SlopeLimit = 80f;

        public bool UseLocalMomentum = false;

        /// <summary>The visible model; its forward is the throwing direction.</summary>
        public Transform? ModelTransform;

        /// <summary>The camera whose right and forward define the input axes; none = the character's own.</summary>
        public Transform? CameraTransform;
    }

    public class NJumpSetting
    {
        public float JumpSpeed = 10f;

        /// <summary>Longest time, seconds, the jump keeps pushing while the key is held.</summary>
        public float JumpDuration = 0.2f;

        public float Gravity = 30f;

        /// <summary>How fast input changes horizontal momentum in the air.</summary>
        public float AirControlRate = 2f;

        /// <summary>Decay of horizontal momentum while not grounded.</summary>
        public float AirFriction = 0.5f;
    }

    public NPlayerSetting PlayerSetting = new();
    public NMovementSetting MovementSetting = new();
    public NJumpSetting JumpSetting = new();

    protected EmPlayerInput? _playerInput;
    protected bool _jumpInputIsLocked;
    protected bool _jumpKeyWasPressed;
    protected bool _jumpKeyWasLetGo;
    protected bool _jumpKeyIsPressed;

    /// <summary>Driven by the items half; walking stops while it is <see cref="ePlayerState.Action"/>.</summary>
    protected ePlayerState _playerState = ePlayerState.Stand;

    protected float _currentHP;
    protected ControllerState _currentControllerState = ControllerState.Falling;
    protected Vector3 _momentum;
    protected Vector3 _savedVelocity;
    protected Vector3 _savedMovementVelocity;
    protected float _currentJumpStartTime;
    protected float _movementSpeed;
    protected readonly List<Vector3> _pathPoints = new(MaxPathPoints);
    protected int _aiFollowIndex;

    public ControllerState CurrentControllerState => _currentControllerState;

    /// <summary>Current walking speed; lowered for a frame by gas fog.</summary>
    public float MovementSpeed => _movementSpeed;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
        var avatar = GetComponent<EmAvatar>();
        if (avatar is not null) avatar.HudTemplateName = HudTemplate;
        _playerInput = GetComponent<EmPlayerInput>();
        _ceilingDetector = GetComponent<CeilingDetector>();
        if (_playerInput is null)
            KLogger.WriteWarning("No character input component is attached to '{0}'; it moves only by momentum.", Name);
        OnCreatedItems();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        OnStartGameLevel();
        if (EmRoot.Instance is { } root) root.MainCamera = GetComponentInChildren<Camera>();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        OnDisabledItems();
    }

    /// <summary>Level start (also called by the stage map): path, follower count, speed, health and HUD reset; momentum and state stay.</summary>
    public void OnStartGameLevel()
    {
        ClearPathPoints();
        _aiFollowIndex = 0;
        _movementSpeed = MovementSetting.MovementSpeed;
        _currentHP = PlayerSetting.InitHP;
        var avatar = GetComponent<EmAvatar>();
        if (avatar is not null) _ = avatar.SetActiveHud(true);
        OnStartGameLevelItems();
    }

    protected override void OnUpdate()
    {
        if (EmNetDataCenter.GameState != eGameState.Playing) return;
        UpdateJumpKey();
        // whatever holds the game (time scale 0: the first-play question, dialogue, tutorial popups)
        // holds pickups, rescues and harm too
        if (EmScene_MainGame.TimeScale == 0f) return;
        UpdateItems();
    }

    protected override void OnPhysicsStep()
    {
        ControllerUpdate();
        UpdateMovingState();
    }

    // ---- the items half's hooks: empty until that half implements them ----

    /// <summary>At the end of creation.</summary>
    partial void OnCreatedItems();

    /// <summary>At level start: hide the item models, destroy the touched door's and spark's widgets.</summary>
    partial void OnStartGameLevelItems();

    /// <summary>After the base disabled step: destroy the touched door's and spark's widgets.</summary>
    partial void OnDisabledItems();

    /// <summary>Every frame while playing, after the jump key: contacts, then item gauges.</summary>
    partial void UpdateItems();
}
