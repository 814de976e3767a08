using Tarn.Engine.Effects;
using Tarn.Engine.Physics;

namespace Tarn;

/// <summary>
/// The root of every level: finds the level's parts, places the player, counts the tasks, and
/// every frame of play checks whether they are done and the player stands in the shelter.
/// </summary>
public partial class EmStageGameMap : EmBaseObject
{
    public const string PlayerStartPositionName = "PlayerStartPosition";
    public const string AIAvatarsName = "AIAvatars";
    public const string ExitName = "MapObject_Exit";

    /// <summary>The exit indicator floats this high above the shelter.</summary>
    public const float ExitIndicatorHeight = 3f;

    /// <summary>The map of the open level; a destroyed level leaves it set until the next is created.</summary>
    public static EmStageGameMap? Instance;

    public NSetting Setting = new();
    public MapInfo MapInfos = new();
    public NGameLevelClearCondition GameLevelClearCondition = new();

    protected EmAvatarAIController[] _aiAvatars = [];
    protected EmMapObject? _shelter;
    protected Transform? _playerStartPosition;
    protected Transform? _aiAvatarRoot;
    protected Transform? _shelterRoot;
    protected ParticleSystem? _shelterEffect;
    protected BoxCollider? _shelterCollider;
    protected EmMapObject[] _mapObjects = [];

    private readonly List<Collider> _overlaps = new();

    public class NSetting
    {
        public float GameTime = 90f;

        /// <summary>The player's stock at level start, indexed by <see cref="eItemType"/>.</summary>
        public int[] StartItemsCount = new int[(int)eItemType.Max];
    }

    public class MapInfo
    {
        public int SizeX;
        public int SizeZ;

        /// <summary>Parent of the level's map items; child i carries the key i.</summary>
        public SceneObject? Items;

        /// <summary>Parent of the level's dinosaurs; child j carries the key j.</summary>
        public SceneObject? AIAvatars;
    }

    public EmAvatarAIController[] AllAIAvatars
    {
        get => _aiAvatars;
        internal set => _aiAvatars = value;
    }

    public EmMapObject? Shelter => _shelter;

    /// <summary>Every active map object at creation, those gone since included.</summary>
    internal IReadOnlyList<EmMapObject> MapObjectsAtStart => _mapObjects;

    protected override void OnCreate()
    {
        Instance = this;
        _playerStartPosition = DirectChild(PlayerStartPositionName);
        _aiAvatarRoot = DirectChild(AIAvatarsName);
        _mapObjects = GetComponentsInChildren<EmMapObject>();
        _shelterRoot = DirectChild(ExitName) ?? throw new InvalidOperationException($"The level '{Name}' has no child '{ExitName}'.");
        _shelter = _shelterRoot.SceneObject.GetComponentInChildren<EmMapObject>();
        _shelterCollider = _shelterRoot.SceneObject.GetComponentInChildren<BoxCollider>();
        _shelterEffect = _shelterRoot.SceneObject.GetComponentInChildren<ParticleSystem>()
            ?? throw new InvalidOperationException($"The exit of the level '{Name}' has no particle effect.");
        _shelterEffect.Stop();
        _aiAvatars = (_aiAvatarRoot ?? throw new InvalidOperationException($"The level '{Name}' has no child '{AIAvatarsName}'."))
            .SceneObject.GetComponentsInChildren<EmAvatarAIController>();
        GameLevelClearCondition.Init(_mapObjects, _aiAvatars);
    }

    protected override void OnEnable()
    {
        PlaceAvatarAndWindow();
    }

    protected override void OnUpdate()
    {
        if (EmNetDataCenter.GameState != eGameState.Playing) return;
        if (CheckGameLevelClearCondition()) EmWindow_MainGame.Instance!.OpenLevelClearPopup();
        else if (CannotFinish()) EmWindow_MainGame.Instance!.OpenRetryPopup(InGameTexts.CannotFinishBody);
    }

    /// <summary>Start of play: timer, score, the item stock from the settings, the player reset.</summary>
    public void OnStartGameLevel()
    {
        EmNetDataCenter.InitGameLevel(Setting.GameTime);
        for (int i = 0; i < (int)eItemType.Max; i++)
            EmNetDataCenter.NetItems[i].Count = Setting.StartItemsCount[i];
        if (GameLevelClearCondition.SaveDinos) GameLevelClearCondition.SaveDinosCount = 0;
        MainAvatarController!.OnStartGameLevel();
    }

    /// <summary>True once the tasks are done and, with the exit task, the player stands in the shelter.</summary>
    public bool CheckGameLevelClearCondition()
    {
        var c = GameLevelClearCondition;
        bool allDone = true;

        c.IsClear[(int)eClearConditions.PutOffAllFires] = true;
        if (c.PutOffAllFires)
        {
            if (AnyLeft(eMapObjectType.Fire))
            {
                c.IsClear[(int)eClearConditions.PutOffAllFires] = false;
                allDone = false;
            }
            if (c.IsClear[(int)eClearConditions.PutOffAllFires]) c.PutOffAllFires = false;
        }

        c.IsClear[(int)eClearConditions.SaveDinos] = true;
        if (c.SaveDinos)
        {
            if (c.SaveDinosCount < _aiAvatars.Length)
            {
                c.IsClear[(int)eClearConditions.SaveDinos] = false;
                allDone = false;
            }
            if (c.IsClear[(int)eClearConditions.SaveDinos]) c.SaveDinos = false;
        }

        c.IsClear[(int)eClearConditions.Spark] = true;
        if (c.Spark)
        {
            if (AnyLeft(eMapObjectType.Spark))
            {
                c.IsClear[(int)eClearConditions.Spark] = false;
                allDone = false;
            }
            if (c.IsClear[(int)eClearConditions.Spark]) c.Spark = false;
        }

        bool result = false;
        if (allDone)
        {
            if (!_shelterEffect!.IsPlaying) ShowExit();
            result = true;
        }

        if (!c.Exit) return result;
        var player = EmAvatarPlayerController.Instance;
        if (player is null || !InShelter(player)) return false;
        var window = Scene_MainGame?.Setting.Window_MainGame;
        if (window.Exists() && window.MiniMap_Exit.Exists()) window.MiniMap_Exit.SetActive(false);
        return result;
    }

    /// <summary>The avatars standing in the shelter area, found anew on each enumeration.</summary>
    public IEnumerable<EmAvatarController> overlapShelterCollider()
    {
        if (!_shelterCollider.Exists()) yield break;
        var t = _shelterCollider.Transform;
        Physics.OverlapBox(t.TransformPoint(_shelterCollider.Center), _shelterCollider.Size / 2f, t.Rotation, _overlaps,
            Layers.AllLayers, QueryTriggerInteraction.Collide);
        // copied first: a caller may enumerate again while this runs
        var found = _overlaps.ToArray();
        foreach (var collider in found)
        {
            var controller = collider.SceneObject.GetComponent<EmAvatarController>();
            if (controller is not null) yield return controller;
        }
    }

    /// <summary>Whether the avatar stands in the shelter area; the per-frame check, so it allocates nothing.</summary>
    private bool InShelter(EmAvatarController avatar)
    {
        if (!_shelterCollider.Exists()) return false;
        var t = _shelterCollider.Transform;
        Physics.OverlapBox(t.TransformPoint(_shelterCollider.Center), _shelterCollider.Size / 2f, t.Rotation, _overlaps,
            Layers.AllLayers, QueryTriggerInteraction.Collide);
        foreach (var collider in _overlaps)
            if (collider.SceneObject.GetComponent<EmAvatarController>() == avatar) return true;
        return false;
    }

    private bool AnyLeft(eMapObjectType type)
    {
        foreach (var o in _mapObjects)
            if (o.Exists() && o.MapObjectType == type) return true;
        return false;
    }

    private void ShowExit()
    {
        _shelterEffect!.Play();
        var window = Scene_MainGame?.Setting.Window_MainGame;
        if (!window.Exists()) return;
        var indicator = window.Indicator.Exit;
        if (indicator.Exists())
        {
            indicator.SetActive(true);
            indicator.Transform.Position = _shelterRoot!.Position + new Vector3(0f, ExitIndicatorHeight, 0f);
        }
        if (window.MiniMap_Exit.Exists()) window.MiniMap_Exit.SetActive(true);
    }

    // the enable step: the avatar to the start, the window's counters and exit marker for this level
    private void PlaceAvatarAndWindow()
    {
        var start = _playerStartPosition ?? throw new InvalidOperationException($"The level '{Name}' has no child '{PlayerStartPositionName}'.");
        var avatar = MainAvatar!;
        avatar.Position = start.Position;
        avatar.Rotation = start.Rotation;
        var window = Scene_MainGame!.Setting.Window_MainGame!;
        window.ClearConditionWindow.Init();
        if (window.Indicator.Exit.Exists()) window.Indicator.Exit.SetActive(false);
        window.FindExitObject();
    }

    /// <summary>Makes this the open level again after a stale opening took the instance and the avatar.</summary>
    internal void Reclaim()
    {
        Instance = this;
        PlaceAvatarAndWindow();
    }

    private Transform? DirectChild(string name)
    {
        foreach (var child in Transform.Children)
            if (child.SceneObject.Name == name) return child;
        return null;
    }
}
