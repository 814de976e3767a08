using Tarn.Engine.Hosting;
using Tarn.Engine.Input;
using Tarn.Engine.Physics;

namespace Tarn.Game.Tests.map;

/// <summary>
/// A flat floor, the real map and character templates, scripted input and the game playing, with
/// the stage map and the windows stood in for, recording what they are asked.
/// </summary>
public sealed class MapScene : IDisposable
{
    public const float FixedStep = 0.02f;

    public int FiresOut => Map.GameLevelClearCondition.PutOffFiresCount;
    public int SparksOut => Map.GameLevelClearCondition.PutOffSparksCount;
    public int DinosSaved => Map.GameLevelClearCondition.SaveDinosCount;
    public int RetryPopups => Window.RetryPopups;
    public int InitTutorialsOpened => InitTutorialWindow.Opened;
    public List<string> TutorialsOpened => TutorialWindow.Opened;
    public List<int> MiniMapItemsRemoved => Window.ItemsRemoved;
    public readonly List<EmAvatar> Dinosaurs = new();

    /// <summary>Whether the first-play tutorial runs (the flag the map's units read).</summary>
    public bool InitTutorial
    {
        get => InitTutorialFlag.Get();
        set => InitTutorialFlag.Set(value);
    }

    /// <summary>The level's stage map, inactive: its counters and its dinosaurs, nothing of a real level.</summary>
    public EmStageGameMap Map { get; }
    public RecordingMainWindow Window { get; }
    public RecordingTutorialWindow TutorialWindow { get; }
    public RecordingInitTutorial InitTutorialWindow { get; }

    public MapScene(float frameTime = FixedStep)
    {
        Kit = GameKit.Empty(frameTime);
        KAssetManager.DefaultAssetType = eAssetType.EngineResources;
        MapContent.Register(World.Resources);
        EmNetDataCenter.GameState = eGameState.Playing;
        Map = EmStageGameMap.Instance = StandIns.Install<EmStageGameMap>("Level");
        Window = StandIns.Install<RecordingMainWindow>("EmWindow_MainGame");
        EmWindow_MainGame.Instance = Window;
        TutorialWindow = StandIns.Install<RecordingTutorialWindow>("EmWindow_Tutorial");
        EmWindow_Tutorial.Instance = TutorialWindow;
        InitTutorialWindow = StandIns.Install<RecordingInitTutorial>("EmWindow_InitTutorial");
        EmWindow_InitTutorial.Instance = InitTutorialWindow;
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), Layers.BGGround);
        // the item table only: an inactive root, so it does not switch scenes
        var holder = new SceneObject("EmRoot");
        holder.SetActive(false);
        var root = holder.AddComponent<EmRoot>();
        for (int i = 0; i < ItemNames.Length; i++)
            root.ItemInfos[i] = new EmDataInfo_Item { ItemType = (eItemType)i, ItemName = ItemNames[i] };
        EmRoot.Instance = root;
    }

    public static readonly string[] ItemNames = ["분말 소화기", "강화액 소화기", "투척용 소화기", "확성기", "방독면", "소방 도끼"];

    public GameKit Kit { get; }
    public HeadlessHost Host => Kit.Host;
    public World World => Kit.World;
    public ScriptedInputSource Input => Host.Input;

    public static SceneObject Box(string name, Vector3 center, Vector3 size, int layer, Transform? parent = null)
    {
        var so = new SceneObject(name, parent) { Layer = layer };
        so.Transform.Position = center;
        so.AddComponent<BoxCollider>().Size = size;
        return so;
    }

    /// <summary>Clones a template inside the world's main-thread context, so HUD requests resume on the main thread.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, float yawDegrees = 0f) =>
        Host.Run(() => EngineObject.Instantiate(template, position, MathUtil.FromEulerDegrees(0f, yawDegrees, 0f)));

    public EmMapObject Spawn(Func<SceneObject> build, Vector3 position, float yawDegrees = 0f) =>
        Spawn(build(), position, yawDegrees).GetComponent<EmMapObject>()!;

    /// <summary>The real firefighter, standing on the floor, facing +z.</summary>
    public EmAvatarPlayerController SpawnPlayer(Vector3 position)
    {
        var player = Spawn(CharacterContent.BuildFirefighter(), position).GetComponent<EmAvatarPlayerController>()!;
        Assert.True(Host.RunUntil(() => player.CurrentControllerState == EmAvatarPlayerController.ControllerState.Grounded, 3f));
        return player;
    }

    /// <summary>A dinosaur of the level: the stage map lists it.</summary>
    public EmAvatarAIController SpawnDinosaur(Vector3 position)
    {
        var ai = Spawn(CharacterContent.BuildDinosaur(), position).GetComponent<EmAvatarAIController>()!;
        Dinosaurs.Add(ai.Avatar);
        Map.AllAIAvatars = [.. Map.AllAIAvatars, ai];
        return ai;
    }

    public static EmNetData_Item Stock(eItemType type, float count)
    {
        var item = EmNetDataCenter.GetItem(type);
        item.Count = count;
        return item;
    }

    public int Count(string objectName) => World.FindAll<Transform>().Count(t => t.SceneObject.Name == objectName);

    public void Dispose() => Kit.Dispose();
}
