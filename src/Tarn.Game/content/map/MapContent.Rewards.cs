using Tarn.Engine.Assets;
using Tarn.Engine.Effects;
using Tarn.Engine.UI;

namespace Tarn;

// What a pupil sees and hears at the place of every success: the points and a word floating up, a
// puff of steam where a fire went out, a short sound.
public static partial class MapContent
{
    public const string RewardHudPath = RewardFloat.HudTemplate;

    private static SceneObject? s_steam;

    /// <summary>White steam rising where a fire went out; one template per process.</summary>
    public static SceneObject SteamEffectTemplate => s_steam ??= BuildSteamEffect();

    private static void RegisterRewards(ResourceStore store) => store.Register(RewardHudPath, () => BuildRewardHud());

    /// <summary>A gold pill with the points over a white word, both dark-edged so they read on every floor.</summary>
    public static SceneObject BuildRewardHud()
    {
        var root = HudRoot<KHeadUpDisplay>("EmHeadUpDisplay_Reward", new Vector2(280f, 150f), 0f, out var hud);
        hud.KeepOnScreen = true;
        var pill = UiFactory.Panel(root.Transform, "Points", new Vector2(0f, -36f), new Vector2(200f, 70f), UiStyle.Gold, sprite: UiStyle.PillSprite);
        pill.RaycastTarget = false;
        UiFactory.FillLabel(pill.Transform, "Text", "", UiStyle.BodySize, UiStyle.Ink, inset: 4f).RaycastTarget = false;
        var word = UiFactory.Panel(root.Transform, "Word", new Vector2(0f, 38f), new Vector2(260f, 64f), UiStyle.Ink.WithAlpha(0.8f), sprite: UiStyle.PillSprite);
        word.RaycastTarget = false;
        UiFactory.FillLabel(word.Transform, "Text", "", UiStyle.BodySize, UiStyle.White, inset: 4f).RaycastTarget = false;
        return root;
    }

    private static SceneObject BuildSteamEffect()
    {
        var root = NewRoot("Effect_Steam", null, Layers.Effect);
        root.AddComponent<DestroyAfter>().Seconds = 3f;
        var steam = Burst("Steam", root.Transform, 18, new Color(1f, 1f, 1f, 0.85f), new Color(0.85f, 0.9f, 0.95f, 0f),
            new FloatRange(0.8f, 1.6f), new FloatRange(0.5f, 0.9f), new FloatRange(1.4f, 2.2f), -0.15f, ParticleShape.Cone);
        steam.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        steam.Transform.Forward = Vector3.UnitY;
        steam.ShapeAngle = 25f;
        steam.SizeOverLifetime = Curve.Linear(0.6f, 2.2f);
        return root;
    }
}
