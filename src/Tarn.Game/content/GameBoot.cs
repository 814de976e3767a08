using Tarn.Engine.Assets;

namespace Tarn;

/// <summary>Registers the game's templates and builds the root scene in a world.</summary>
public static class GameBoot
{
    public const string RootSceneName = "Root";
    public const string SplashSceneName = "Splash";

    /// <summary>
    /// Whether booting starts making the music on worker threads. The window App turns it off and
    /// starts the music itself once the lobby's template is built, so the synthesis does not take
    /// the cores the boot needs.
    /// </summary>
    public static bool WarmUpMusicAtBoot = true;

    public static void RegisterContent(ResourceStore store)
    {
        store.Register(RootTemplate.Path, () => RootTemplate.Build());
        SoundContent.Register(store, GameAudio.Make);
        WindowTemplates.Register(store);
        CharacterContent.Register(store);
        KWindowManager.PlayButtonSound ??= static name => KSoundManager.Instance?.PlayEffect(name, 1, 0);
        store.Register(LobbyTemplate.Path, () => LobbyTemplate.Build());
        store.Register(EmBadgeCard.Path, () => BadgeCardTemplate.Build());
        store.Register(EmSettingsPopup.Path, () => SettingsPopupTemplate.Build());
        MapContent.Register(store);
        TutorialTemplates.Register(store);
        store.Register(MainGameWindowTemplate.Path, () => MainGameWindowTemplate.Build());
        // the map's placers fill the level; the stage map's settings go on last
        MapContent.InstallPlacers(LevelPlacers.Game);
        StageMapContent.Install(LevelPlacers.Game);
        LevelTemplateBuilder.RegisterFolder(store, LevelTemplateBuilder.DefaultFolder);
    }

    /// <summary>Boots straight into a level, skipping the lobby (the App's --level).</summary>
    public static void BootIntoLevel(World world, int stage, int level)
    {
        Boot(world);
        EmNetDataCenter.Stage = stage;
        EmNetDataCenter.GameLevel = level;
        // the root switches to its start scene on the first frame
        EmRoot.Instance!.GameSetting.StartScene = "EmScene_MainGame";
    }

    /// <summary>Registers everything and instantiates the root template as the first scene.</summary>
    public static void Boot(World world)
    {
        Register(world);
        world.Scenes.LoadNow(RootSceneName);
    }

    /// <summary>Like <see cref="Boot"/>, but starts with the splash, which then loads the root scene.</summary>
    public static void BootWithSplash(World world)
    {
        Register(world);
        world.Scenes.LoadNow(SplashSceneName);
    }

    private static void Register(World world)
    {
        // nothing of an earlier world's game state survives into this one
        EmStaticState.ResetForBoot();
        RegisterContent(world.Resources);
        world.GetOrAddSystem<EmFullScreenKey>();
        if (WarmUpMusicAtBoot) GameAudio.WarmUpMusic();
        world.Scenes.Register(RootSceneName, w => InstantiateTemplate(w, RootTemplate.Path));
        world.Scenes.Register(SplashSceneName, w => InstantiateTemplate(w, SplashTemplate.Path));
    }

    private static void InstantiateTemplate(World world, string path)
    {
        var template = world.Resources.Load<SceneObject>(path)
            ?? throw new InvalidOperationException($"The template '{path}' is missing.");
        EngineObject.Instantiate(template);
    }

    /// <summary>One line about the state of play, for headless runs and bots: how the level ended and its stars last.</summary>
    public static string Summary() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"scene={KScene.Current?.Name ?? "none"} state={EmNetDataCenter.GameState} stage={EmNetDataCenter.Stage} level={EmNetDataCenter.GameLevel} score={EmNetDataCenter.Score} timer={EmNetDataCenter.GameTimer:0.0} result={ResultWord(LevelResult())} stars={LevelStars()}");

    /// <summary>How the level on screen stands: still going, cleared, or ended in the retry popup.</summary>
    public static LevelOutcome LevelResult()
    {
        if (KScene.Current is not EmScene_MainGame) return LevelOutcome.None;
        if (EmNetDataCenter.GameState == eGameState.Result) return LevelOutcome.Cleared;
        var window = EmWindow_MainGame.Instance;
        if (window.Exists() && window.Popup_Retry.Root is { ActiveSelf: true })
            return EmNetDataCenter.GameTimer <= 0f ? LevelOutcome.OutOfTime : LevelOutcome.Retry;
        return LevelOutcome.Playing;
    }

    /// <summary>The stars of a cleared level (none in practice or before the clear).</summary>
    public static int LevelStars() =>
        LevelResult() == LevelOutcome.Cleared && !EmPractice.IsOn ? EmNetDataCenter.StarCount((int)EmNetDataCenter.GameTimer) : 0;

    public static string ResultWord(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Playing => "playing",
        LevelOutcome.Cleared => "cleared",
        LevelOutcome.OutOfTime => "out-of-time",
        LevelOutcome.Retry => "retry",
        _ => "none",
    };
}

/// <summary>How a level stands for a headless run: none outside a level, playing, cleared, or the retry popup after the time ran out or otherwise.</summary>
public enum LevelOutcome { None, Playing, Cleared, OutOfTime, Retry }
