using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The points and a word at the place of a success, floating up and fading over
/// <see cref="Seconds"/>, with a short sound; the anchor and its widget go when it ends.
/// </summary>
public class RewardFloat : Behaviour
{
    public const string HudTemplate = "06. Gui/EmHeadUpDisplay_Reward";
    public const string FireOutWord = "꺼졌어요!";
    public const string RescueWord = "구했어요!";
    public const string DoorOpenWord = "열렸어요!";
    public const float Seconds = 1.8f;
    public const float Rise = 1.2f;
    public const float StartHeight = 1.6f;

    public string Points = "";
    public string Word = "";

    private KHeadUpDisplay? _hud;
    private CanvasGroup? _group;
    private float _elapsed;
    private Vector3 _start;

    public KHeadUpDisplay? Hud => _hud;

    public float Elapsed => _elapsed;

    /// <summary>Shows <paramref name="points"/> and <paramref name="word"/> over <paramref name="at"/> and plays <paramref name="sound"/>.</summary>
    public static RewardFloat Show(Vector3 at, string points, string word, string? sound)
    {
        var anchor = new SceneObject("Reward") { Layer = Layers.Effect };
        anchor.Transform.Position = at + new Vector3(0f, StartHeight, 0f);
        var reward = anchor.AddComponent<RewardFloat>();
        reward.Points = points;
        reward.Word = word;
        if (sound is not null) KSoundManager.Instance?.PlayEffect(sound);
        return reward;
    }

    protected override void OnStart()
    {
        _start = Transform.Position;
        _ = MakeHud();
    }

    private async Task MakeHud()
    {
        var manager = KHeadUpDisplayManager.Instance;
        if (manager is null) return;
        try
        {
            var hud = await manager.MakeHud(eHudType.Overlay2D, HudTemplate, Transform, null);
            if (!hud.Exists()) return;
            if (IsDestroyed)
            {
                hud.Destroy();
                return;
            }
            var texts = hud.GetComponentsInChildren<Text>(true);
            if (texts.Length > 0) texts[0].Value = Points;
            if (texts.Length > 1) texts[1].Value = Word;
            hud.SceneObject.Transform.Find("Points")?.SceneObject.SetActive(Points.Length > 0);
            _group = hud.SceneObject.GetComponent<CanvasGroup>() ?? hud.SceneObject.AddComponent<CanvasGroup>();
            _hud = hud;
        }
        catch (Exception ex)
        {
            KLogger.WriteError("[RewardFloat] {0}", ex.Message);
        }
    }

    protected override void OnUpdate()
    {
        // real frame time: a reward keeps floating while a popup holds the game
        _elapsed += Time.DeltaTime;
        float t = Math.Clamp(_elapsed / Seconds, 0f, 1f);
        // eases out: quick at first, settling at the top
        Transform.Position = _start + new Vector3(0f, Rise * (1f - (1f - t) * (1f - t)), 0f);
        if (_group is not null) _group.Alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        if (_elapsed >= Seconds) Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (_hud.Exists()) _hud.Destroy();
    }
}
