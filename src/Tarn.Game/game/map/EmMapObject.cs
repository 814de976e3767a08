using Tarn.Engine.Effects;
using Tarn.Engine.Tweening;

namespace Tarn;

/// <summary>
/// Every fixed thing in a level the player reacts to: signs, fires, gas fog, the shelter, the exit,
/// doors and sparks, told apart by <see cref="MapObjectType"/>. Passive: the player's contact
/// detection, the extinguishers, the axe and the spark's widget act on it.
/// </summary>
public class EmMapObject : EmMapUnit
{
    public const string DoorHudTemplate = "06. Gui/EmHeadUpDisplay_Door";
    public const string SparkHudTemplate = "06. Gui/EmHeadUpDisplay_Spark";
    public const string ExitHudTemplate = "06. Gui/EmHeadUpDisplay_Indicator";

    public const int FireScore = 1000;
    public const int DoorScore = 3000;

    /// <summary>The score at which a spray frame during the first-play tutorial opens its window.</summary>
    public const int InitTutorialScore = 3000;

    /// <summary>Seconds a put-out fire stays (still counting as a fire) before it is gone.</summary>
    public const float FireRemoveDelay = 2f;

    public eMapObjectType MapObjectType = eMapObjectType.Sign;

    /// <summary>Door only: a locked door needs the axe, an unlocked one opens on contact.</summary>
    public bool DoorLock = true;

    /// <summary>Door only: opens by turning −90 degrees instead of +90.</summary>
    public bool IsInverseRotate;

    /// <summary>Door only: seconds the opening turn takes.</summary>
    [Serialized] protected float _doorRotateSpeed = 0.5f;

    protected bool _isDoorOpened;

    /// <summary>Fire only: strength left; the fire goes out at 0.</summary>
    public float Energy = 100f;

    protected bool _isDead;

    /// <summary>Door only: spawned where the door opens or breaks.</summary>
    public SceneObject? EffectTemplate;

    public bool IsDoorOpened => _isDoorOpened;

    public bool IsDead => _isDead;

    public float DoorRotateSpeed
    {
        get => _doorRotateSpeed;
        set => _doorRotateSpeed = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _hudTemplateName = MapObjectType switch
        {
            eMapObjectType.Door => DoorHudTemplate,
            eMapObjectType.Spark => SparkHudTemplate,
            eMapObjectType.Exit => ExitHudTemplate,
            _ => null,
        };
    }

    /// <summary>The player's reaction to being within reach this frame; <paramref name="effect"/> is not used.</summary>
    public virtual void OnContact(EmAvatarPlayerController player, EmEffectBase? effect)
    {
        switch (MapObjectType)
        {
            case eMapObjectType.Fire:
                player.OnContactFire(this);
                break;
            case eMapObjectType.GasFog:
                player.OnContactGasFog(this);
                break;
            case eMapObjectType.Door:
                TouchDoor();
                break;
            case eMapObjectType.Spark:
                ShowHud();
                break;
        }
    }

    public virtual void TouchDoor()
    {
        if (DoorLock) ShowHud();
        else OpenDoor();
    }

    // contact repeats every frame: ask only when the show would change something, so it costs nothing
    private void ShowHud()
    {
        if (!_isActivedHud || (_hud.Exists() && !_hud.SceneObject.ActiveSelf)) _ = SetActiveHud(true);
    }

    public virtual void OpenDoor()
    {
        if (_isDoorOpened) return;
        _isDoorOpened = true;
        SpawnEffect();
        var turn = new Vector3(0f, IsInverseRotate ? -90f : 90f, 0f);
        Transform.DoRotate(MathUtil.ToEulerDegrees(Transform.Rotation) + turn, _doorRotateSpeed);
        _ = SetActiveHud(false);
    }

    /// <summary>The axe: +3000 and the door is gone at the end of the frame; an opened door stays.</summary>
    public virtual void DestroyDoor()
    {
        if (_isDoorOpened) return;
        SpawnEffect();
        EmNetDataCenter.Score += DoorScore;
        DestroyHud();
        Destroy(SceneObject);
    }

    /// <summary>
    /// Spray takes 10 energy a second, a thrown extinguisher all of it. The first time it runs out the
    /// fire scores and counts, its flames die down, and it is gone two seconds later.
    /// </summary>
    public virtual void PutOutFire(eItemType liquidType)
    {
        Energy -= 10f * Time.DeltaTime;
        bool thrown = liquidType == eItemType.ThrowExtinguisher;
        if (thrown) Energy = 0f;
        if ((thrown || Energy <= 0f) && !_isDead)
        {
            _isDead = true;
            EmNetDataCenter.Score += FireScore;
            if (EmStageGameMap.Instance.Exists()) EmStageGameMap.Instance.GameLevelClearCondition.PutOffFiresCount++;
            foreach (var ps in GetComponentsInChildren<ParticleSystem>()) ps.Stop(false);
            // the glow dims with the flames instead of switching off
            foreach (var light in GetComponentsInChildren<Light>())
            {
                var l = light;
                TweenExtensions.To(World!, () => l.Intensity, v => l.Intensity = v, 0f, FireRemoveDelay, l);
            }
            Destroy(SceneObject, FireRemoveDelay);
        }
        if (EmNetDataCenter.Score == InitTutorialScore && EmWindow_InitTutorial.IsTutorial) EmWindow_InitTutorial.Instance?.Open();
    }

    private void SpawnEffect()
    {
        if (EffectTemplate is not null) Instantiate(EffectTemplate, Position, Quaternion.Identity).SetActive(true);
    }
}
