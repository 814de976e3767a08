using Tarn.Engine.Physics;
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

    /// <summary>Fire only: the flames hurt a player whose centre is this close to the fire's, across the floor.</summary>
    public const float FireHarmRadius = 1.6f;

    /// <summary>Fire only: energy at or below which a fire counts as out, so sums of frame steps never leave a sliver burning.</summary>
    public const float FireOutEnergy = 1f;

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

    /// <summary>Fire only: spawned where the fire goes out (steam).</summary>
    public SceneObject? OutEffectTemplate;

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
                TouchDoor(player.Avatar.Position);
                break;
            case eMapObjectType.Spark:
                ShowHud();
                break;
        }
    }

    public virtual void TouchDoor() => TouchDoor(null);

    /// <summary>A locked door shows its axe widget; an unlocked one opens away from <paramref name="from"/>.</summary>
    public void TouchDoor(Vector3? from)
    {
        if (DoorLock) ShowHud();
        else OpenDoor(from);
    }

    // contact repeats every frame: ask only when the show would change something, so it costs nothing
    private void ShowHud()
    {
        if (!_isActivedHud || (_hud.Exists() && !_hud.SceneObject.ActiveSelf)) _ = SetActiveHud(true);
    }

    /// <summary>Whether the flames can still hurt a player standing at <paramref name="at"/>: only near them, and never once out.</summary>
    public bool HarmsAt(Vector3 at)
    {
        if (MapObjectType != eMapObjectType.Fire || _isDead) return false;
        var d = at - Position;
        return d.X * d.X + d.Z * d.Z <= FireHarmRadius * FireHarmRadius;
    }

    public virtual void OpenDoor() => OpenDoor(null);

    /// <summary>
    /// Opens the door away from <paramref name="from"/> (the player who touched it), so the panel never
    /// swings into him; its solid collider goes at once, so an open door never blocks or traps.
    /// </summary>
    public virtual void OpenDoor(Vector3? from)
    {
        if (_isDoorOpened) return;
        _isDoorOpened = true;
        SpawnEffect();
        foreach (var c in GetComponents<Collider>())
            if (!c.IsTrigger) c.Enabled = false;
        if (from is { } p)
        {
            // the panel's local +z side faces the player: a +90 turn about the hinge swings it to -z
            bool playerOnFront = Transform.InverseTransformPoint(p).Z > 0f;
            IsInverseRotate = !playerOnFront;
        }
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
        // over the middle of the panel, not its hinge
        var box = GetComponent<BoxCollider>();
        RewardFloat.Show(box is null ? Position : Transform.TransformPoint(box.Center), "+" + DoorScore, RewardFloat.DoorOpenWord, "Sfx_DoorBreak");
        DestroyHud();
        Destroy(SceneObject);
    }

    /// <summary>
    /// Spray takes 10 energy a second, a thrown extinguisher all of it; a fire down to its last sliver is
    /// out. The first time it runs out the fire scores and counts, steam rises with the reward words,
    /// its flames die down, and it is gone two seconds later.
    /// </summary>
    public virtual void PutOutFire(eItemType liquidType)
    {
        Energy -= 10f * Time.DeltaTime;
        bool thrown = liquidType == eItemType.ThrowExtinguisher;
        if (thrown || Energy <= FireOutEnergy) Energy = 0f;
        if (Energy <= 0f && !_isDead)
        {
            _isDead = true;
            RewardFloat.Show(Position, "+" + FireScore, RewardFloat.FireOutWord, "Sfx_Star");
            if (OutEffectTemplate is not null) Instantiate(OutEffectTemplate, Position, Quaternion.Identity).SetActive(true);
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
