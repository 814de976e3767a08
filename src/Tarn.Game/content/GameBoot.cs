using Tarn.Engine.Assets;

namespace Tarn;

/// <summary>Registers the game's templates and builds the root scene in a world.</summary>
public static class GameBoot
{
    public const string RootSceneName = "Root";

    public static void RegisterContent(ResourceStore store)
    {
        store.Register(RootTemplate.Path, () => RootTemplate.Build());
        SoundContent.Register(store, GameAudio.Make);
    }

    /// <summary>Registers everything and instantiates the root template as the first scene.</summary>
    public static void Boot(World world)
    {
        RegisterContent(world.Resources);
        GameAudio.WarmUpMusic();
        world.Scenes.Register(RootSceneName, w =>
        {
            var template = w.Resources.Load<SceneObject>(RootTemplate.Path)
                ?? throw new InvalidOperationException($"The root template '{RootTemplate.Path}' is missing.");
            EngineObject.Instantiate(template);
        });
        world.Scenes.LoadNow(RootSceneName);
    }

    /// <summary>One line about the state of play, for headless runs and bots.</summary>
    public static string Summary() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"scene={KScene.Current?.Name ?? "none"} state={EmNetDataCenter.GameState} stage={EmNetDataCenter.Stage} level={EmNetDataCenter.GameLevel} score={EmNetDataCenter.Score} timer={EmNetDataCenter.GameTimer:0.0}");
}
