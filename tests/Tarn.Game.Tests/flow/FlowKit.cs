using Tarn.Engine.Hosting;
using Tarn.Engine.Physics;
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.flow;

/// <summary>
/// The booted game with levels of the test's own: a level text built with placers that put a
/// fire, a spark, an item, a dinosaur or a monster (as the map content will) on its cell.
/// </summary>
internal sealed class FlowKit : IDisposable
{
    private FlowKit(GameKit kit)
    {
        Kit = kit;
        kit.Host.Step(); // the lobby
    }

    public GameKit Kit { get; }
    public HeadlessHost Host => Kit.Host;
    public EmScene_MainGame Scene => EmRoot.Instance!.Scene_MainGame!;
    public EmWindow_MainGame Window => EmWindow_MainGame.Instance!;
    public EmStageGameMap Map => Scene.GameLevelRoot!;
    public EmAvatarPlayerController Player => EmRoot.Instance!.MainAvatarController!;

    public static FlowKit Boot(float frameTime = 1f / 60f) => new(GameKit.Booted(frameTime));

    /// <summary>Booted straight into a level as the App's <c>--headless --level S-L</c> is, frame for frame, and stepped until it plays.</summary>
    public static FlowKit BootIntoLevel(int stage, int level)
    {
        GameKit.ResetStatics();
        var f = new FlowKit(new GameKit(HeadlessHost.Start(w => GameBoot.BootIntoLevel(w, stage, level))));
        Assert.True(f.Host.RunUntil(() => EmRoot.Instance?.Scene_MainGame?.GameLevelRoot.Exists() == true && EmNetDataCenter.GameState == eGameState.Playing, 5f),
            $"{stage}-{level} did not open");
        return f;
    }

    /// <summary>Placers like the map content's: simple objects of the right components on their cells.</summary>
    public static LevelPlacers Placers() => new()
    {
        Fire = (l, f, p) => MapObject("Fire", eMapObjectType.Fire, f.Position, p),
        Spark = (l, s, p) => MapObject("Spark", eMapObjectType.Spark, s.Position, p),
        Item = (l, i, p) =>
        {
            var so = new SceneObject(i.ForInitTutorial ? LevelItem.InitTutorialObjectName : $"Item_{i.ItemType}", p);
            so.Transform.LocalPosition = i.Position;
            so.AddComponent<SphereCollider>().IsTrigger = true;
            var item = so.AddComponent<EmMapItem>();
            item.NetData = new EmNetData_Item { Key = i.Key, ItemType = i.ItemType, Count = 1f };
            return so;
        },
        Dinosaur = (l, d, p) =>
        {
            var so = CharacterContent.BuildDinosaur(p);
            so.Transform.LocalPosition = d.Position;
            so.GetComponent<EmAvatar>()!.Key = d.Key;
            return so;
        },
        Monster = (l, m, p) =>
        {
            var so = new SceneObject("Monster", p);
            so.Transform.LocalPosition = m.Position;
            return so;
        },
        Finish = StageMapContent.Finish,
    };

    private static SceneObject MapObject(string name, eMapObjectType type, Vector3 at, Transform parent)
    {
        var so = new SceneObject(name, parent);
        so.Transform.LocalPosition = at;
        so.AddComponent<SphereCollider>().IsTrigger = true;
        so.AddComponent<EmMapObject>().MapObjectType = type;
        return so;
    }

    public static string LevelText(int stage, int level, string grid, string header = "") =>
        $"Title = 시험\nStage = {stage}\nLevel = {level}\n{(header.Contains("GameTime") ? "" : "GameTime = 60\n")}{header}\n[Grid]\n{grid.Trim()}\n";

    /// <summary>Registers the level under its template path, replacing a shipped one.</summary>
    public void RegisterLevel(int stage, int level, string grid, string header = "")
    {
        var data = LevelFile.Parse(LevelText(stage, level, grid, header), $"Level{stage:00}-{level:00}.txt");
        Kit.World.Resources.Register(EmScene_MainGame.LevelPath(stage, level), () => LevelTemplateBuilder.Build(data, Placers()));
    }

    /// <summary>A hidden paged popup under "07. Tutorials/" with the given number of pages.</summary>
    public void RegisterTutorial(string name, int pages = 1) =>
        Kit.World.Resources.Register(EmWindow_Tutorial.Folder + name, () => PagedPopup(name, pages));

    public static SceneObject PagedPopup(string name, int pages)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<RectTransform>();
        var contents = new SceneObject("Contents", root.Transform);
        var navigator = new SceneObject("Navigator", root.Transform);
        for (int i = 0; i < pages; i++)
        {
            new SceneObject($"Page{i}", contents.Transform).AddComponent<RectTransform>();
            new SceneObject($"Dot{i}", navigator.Transform).AddComponent<Image>();
        }
        var pagination = new SceneObject("Pagination", root.Transform);
        foreach (var b in new[] { "ButtonPrev", "ButtonNext" })
            new SceneObject(b, pagination.Transform).AddComponent<Image>().SceneObject.AddComponent<Button>();
        new SceneObject("ButtonClose", new SceneObject("Header", root.Transform).Transform).AddComponent<Button>();
        return root;
    }

    /// <summary>Switches to the main game at that level and steps until it plays (the first-play question declined).</summary>
    public void Enter(int stage, int level)
    {
        EmNetDataCenter.Stage = stage;
        EmNetDataCenter.GameLevel = level;
        Host.Run(() => EmRoot.Instance!.Manager.SceneManager!.ChangeScene("EmScene_MainGame", null, null, false));
        Assert.True(Host.RunUntil(() => Scene.GameLevelRoot.Exists() && EmNetDataCenter.GameState == eGameState.Playing, 5f),
            "the level did not open: " + string.Join(" | ", Kit.LogSink.Entries.Where(e => e.Level == Tarn.Engine.Logging.LogLevel.Error).Select(e => e.Message)));
        if (EmScene_MainGame.TimeScale == 0f) DeclineTheFirstPlayQuestion();
    }

    /// <summary>
    /// Says no to 1-1's first-play question as a pupil does: long after the level's popups have loaded, so
    /// the cause-of-fire band the player stands in opens its popup next, which is read and closed.
    /// </summary>
    public void DeclineTheFirstPlayQuestion()
    {
        Assert.True(Host.RunUntil(() => EmWindow_Tutorial.Instance?.IsLoading != true, 5f), "the level's tutorial popups did not load");
        Host.Run(() => EmWindow_InitTutorial.Instance!.OnClick_NoButton());
        Host.Step();
        Host.Run(Tarn.Game.Tests.ingame.Pupil.CloseTutorialPopups);
    }

    /// <summary>Levels open under the main game scene: the stage maps that are there now.</summary>
    public List<EmStageGameMap> LiveLevels() =>
        Scene.Transform.Children.Select(c => c.SceneObject.GetComponent<EmStageGameMap>())
            .Where(m => m is not null && !m.IsDestroyed).Select(m => m!).ToList();

    /// <summary>Puts the player on a spot at once (the mover follows the transform).</summary>
    public void PlacePlayer(Vector3 at) => Host.Run(() => EmRoot.Instance!.MainAvatar!.Position = at);

    public void Dispose() => Kit.Dispose();
}
