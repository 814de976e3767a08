using Tarn.Engine.Hosting;
using Tarn.Engine.Input;
using Tarn.Engine.Physics;
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.characters;

/// <summary>
/// A flat floor, the real character templates and scripted input, with one physics step per frame
/// unless told otherwise. The game is playing; stand-in HUD templates keep the log quiet.
/// </summary>
public sealed class CharacterScene : IDisposable
{
    public const float FixedStep = 0.02f;

    public CharacterScene(float frameTime = FixedStep)
    {
        Kit = GameKit.Empty(frameTime);
        KAssetManager.DefaultAssetType = eAssetType.EngineResources;
        World.Resources.Register(EmAvatarPlayerController.HudTemplate, () => HudTemplate("Player"));
        World.Resources.Register(EmAvatarAIController.HudTemplate, () => HudTemplate("Dinosaur"));
        EmNetDataCenter.GameState = eGameState.Playing;
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), Layers.BGGround);
    }

    public GameKit Kit { get; }
    public HeadlessHost Host => Kit.Host;
    public World World => Kit.World;
    public ScriptedInputSource Input => Host.Input;

    public static SceneObject HudTemplate(string name)
    {
        var t = SceneObject.CreateTemplate("Hud_" + name);
        t.AddComponent<RectTransform>();
        t.AddComponent<KHeadUpDisplay>();
        return t;
    }

    public static SceneObject Box(string name, Vector3 center, Vector3 size, int layer, Quaternion? rotation = null)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = center;
        if (rotation is { } r) so.Transform.Rotation = r;
        so.AddComponent<BoxCollider>().Size = size;
        return so;
    }

    /// <summary>Clones a template inside the world's main-thread context, so its HUD request resumes on the main thread.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, float yawDegrees = 0f) =>
        Host.Run(() => EngineObject.Instantiate(template, position, MathUtil.FromEulerDegrees(0f, yawDegrees, 0f)));

    public EmAvatarPlayerController SpawnPlayer(Vector3 position) =>
        Spawn(CharacterContent.BuildFirefighter(), position).GetComponent<EmAvatarPlayerController>()!;

    public EmAvatarAIController SpawnDinosaur(Vector3 position) =>
        Spawn(CharacterContent.BuildDinosaur(), position).GetComponent<EmAvatarAIController>()!;

    public EmAvatarMonsterController SpawnMonster(Vector3 position, float yawDegrees = 0f) =>
        Spawn(CharacterContent.BuildFireMonster(), position, yawDegrees).GetComponent<EmAvatarMonsterController>()!;

    /// <summary>Steps until the player stands on the floor.</summary>
    public void Settle(EmAvatarPlayerController player) =>
        Assert.True(Host.RunUntil(() => player.CurrentControllerState == EmAvatarPlayerController.ControllerState.Grounded, 3f));

    public void Dispose() => Kit.Dispose();
}
