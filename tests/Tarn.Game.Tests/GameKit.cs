using Tarn.Engine.Hosting;
using Tarn.Engine.Logging;

namespace Tarn.Game.Tests;

/// <summary>Fresh world and game state for each test, and the engine log captured.</summary>
public sealed class GameKit : IDisposable
{
    public CapturingLogSink LogSink { get; } = new();
    public HeadlessHost Host { get; }
    public World World => Host.World;

    private GameKit(HeadlessHost host)
    {
        Host = host;
        Log.AddSink(LogSink);
    }

    public static void ResetStatics()
    {
        EmNetDataCenter.ResetForNewRun();
        KScene.Current = null;
        KSceneManager.Instance = null;
        EmRoot.Instance = null;
        EmScene_MainGame.Instance = null;
        EmScene_MainGame.TimeScale = 1f;
        KAssetManager.ResetForNewRun();
        KEngineBase.Sound = true;
        KSoundManager.Instance = null;
        KSoundManager.EffectBasePath = ".";
        KSoundManager.IsReadyToLoad = null;
        GameBoot.WarmUpMusicAtBoot = true;
        KInputSystem.Instance = null;
        NetworkManager.ResetForNewRun();
        StarDataManager.ResetForNewRun();
        KWindow_base.GuiPath = "";
        KWindow_base.OnFocusWindow = null;
        KWindow_Loading.Instance = null;
        KWindowManager.PlayButtonSound = null;
        EmAvatarPlayerController.Instance = null;
        EmPlayerKeyboardInput.WindowJoystick = null;
        EmAvatarAIController.MiniMapEscapeHandler = null;
        EmGameLinks.Reset();
        EmEffectManager.Instance = null;
        EmEffectManager.DeltaTime = 0f;
        EmEffectManager.TimeScale = 1f;
        EmStageGameMap.Instance = null;
        EmWindow_MainGame.Instance = null;
        EmWindow_Tutorial.Instance = null;
        EmWindow_InitTutorial.Instance = null;
    }

    /// <summary>An empty world.</summary>
    public static GameKit Empty(float frameTime = 1f / 60f)
    {
        ResetStatics();
        return new GameKit(new HeadlessHost(new World(), frameTime));
    }

    /// <summary>A world booted from the real root template.</summary>
    public static GameKit Booted(float frameTime = 1f / 60f)
    {
        ResetStatics();
        return new GameKit(HeadlessHost.Start(GameBoot.Boot, frameTime));
    }

    public void Dispose() => Log.RemoveSink(LogSink);
}
