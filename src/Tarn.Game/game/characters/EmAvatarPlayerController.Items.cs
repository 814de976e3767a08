using Tarn.Engine.Effects;
using Tarn.Engine.Physics;

namespace Tarn;

// The items and actions half: contacts within reach, health, the six items and their gauges,
// the held models and the player state.
public partial class EmAvatarPlayerController
{
    public const float NearReach = 5f;
    public const float FarReach = 22f;
    public const float LeaveDistance = 5f;
    public const float MonsterDamagePerSecond = 20f;
    public const float FireDamagePerSecond = 10f;
    public const float GasFogDamagePerSecond = 10f;
    public const float GaugeDrainPerSecond = 0.05f;
    public const float ThrowDistance = 10f;
    public const float RoofRayLength = 100f;

    public const int ThrowActionFrames = 32;
    public const int ThrowEffectFrames = 17;
    public const int LoudActionFrames = 32;
    public const int LoudEffectFrames = 17;
    public const int AxeActionFrames = 38;
    public const int AxeEffectFrames = 23;

    public const string OnPickupItem = "OnPickupItem";

    public const string NoRetryPopupWarning = "No in-game window for the retry popup; the game is held instead.";

    private static readonly int s_roofMask = Layers.GetMask("Roof");

    public class NItemSetting
    {
        /// <summary>The thrown extinguisher (carries an <see cref="EmMapProjectile"/>).</summary>
        public SceneObject? ThrowItemTemplate;

        /// <summary>Where the projectile is made.</summary>
        public Transform? ThrowItemStartPosition;

        /// <summary>The held item models, index = <see cref="eItemType"/>; an entry may stay empty.</summary>
        public SceneObject?[] EquipItems = new SceneObject?[(int)eItemType.Max];
    }

    public class NExtinguisherSetting
    {
        /// <summary>Shown while a fire is near.</summary>
        public SceneObject? FireRangeEffectRoot;

        /// <summary>Not read.</summary>
        public SceneObject? FireCollider;

        /// <summary>Its particles play while the extinguisher sprays; its box collider is the spray volume of both extinguishers.</summary>
        public SceneObject? ExtinguisherEffectRoot;

        /// <summary>Its particles play while the liquid extinguisher sprays.</summary>
        public SceneObject? LiquidExtinguisherEffectRoot;
    }

    public NItemSetting ItemSetting = new();
    public NExtinguisherSetting ExtinguisherSetting = new();

    protected float _playerStateTimer;
    protected bool _extinguisherFired;
    protected List<ParticleSystem>? _extinguisherEffects;
    protected List<ParticleSystem>? _liquidExtinguisherEffects;
    protected EmMapObject? _touchDoor;
    protected EmMapObject? _touchSpark;

    // reused every frame: contact detection allocates nothing in steady play
    private readonly List<Collider> _near = new();
    private readonly List<Collider> _far = new();
    private readonly List<Collider> _sprayed = new();
    private bool _inGasFog;
    private bool _wasInGasFog;

    public bool IsActionState => _playerState == ePlayerState.Action;

    public bool IsUsingGasMask => EquipModel(eItemType.GasMask) is { ActiveSelf: true };

    public float CurrentHP => _currentHP;

    public float MaxHP => PlayerSetting.InitHP;

    public ePlayerState PlayerState => _playerState;

    public float PlayerStateTimer => _playerStateTimer;

    public bool IsExtinguisherFired => _extinguisherFired;

    public EmMapObject? TouchDoor => _touchDoor;

    public EmMapObject? TouchSpark => _touchSpark;

    private SceneObject? EquipModel(eItemType type)
    {
        var items = ItemSetting.EquipItems;
        int i = (int)type;
        return items is not null && i < items.Length && items[i].Exists() ? items[i] : null;
    }

    // ---- hooks from the movement half ----

    partial void OnCreatedItems()
    {
    }

    partial void OnStartGameLevelItems()
    {
        UnequipAllItems();
        DestroyAllHUD();
    }

    partial void OnDisabledItems() => DestroyAllHUD();

    partial void UpdateItems()
    {
        UpdateContacts();
        UpdateItemGauges();
    }

    // ---- contacts ----

    /// <summary>Everything within reach this frame: pickups, rescues, damage, map objects, triggers, the fire warning, the spray, leaving doors and sparks, the roof.</summary>
    internal void UpdateContacts()
    {
        _movementSpeed = MovementSetting.MovementSpeed;
        _wasInGasFog = _inGasFog;
        _inGasFog = false;
        Avatar.OverlapColliders(NearReach, _near);
        Avatar.OverlapColliders(FarReach, _far);
        float dt = Time.DeltaTime;

        for (int i = 0; i < _near.Count; i++)
        {
            var so = _near[i].SceneObject;
            var item = so.GetComponentInParent<EmMapItem>();
            if (item is not null) PickupItem(item);
            var ai = so.GetComponentInParent<EmAvatarAIController>();
            if (ai is not null && !ai.IsFollowing) OnContactAvatar(ai);
            if (so.GetComponentInParent<EmAvatarMonsterController>() is not null) DamageHP(dt * MonsterDamagePerSecond);
            var mapObject = so.GetComponent<EmMapObject>();
            if (mapObject is not null)
            {
                if (mapObject.MapObjectType == eMapObjectType.Door) _touchDoor = mapObject;
                else if (mapObject.MapObjectType == eMapObjectType.Spark) _touchSpark = mapObject;
                mapObject.OnContact(this, null);
            }
            so.GetComponent<EmMapTrigger>()?.OnPlayerEnter();
        }

        UpdateFireWarning();
        if (_extinguisherFired) Spray();

        if (_touchDoor is not null && (!_touchDoor.Exists() || Vector3.Distance(_touchDoor.Position, Avatar.Position) > LeaveDistance))
            _touchDoor = (EmMapObject?)LeaveUnit(_touchDoor);
        if (_touchSpark is not null && (!_touchSpark.Exists() || Vector3.Distance(_touchSpark.Position, Avatar.Position) > LeaveDistance))
            _touchSpark = (EmMapObject?)LeaveUnit(_touchSpark);

        HideRoofAbove();
    }

    // a unit already gone has no widget left to take down
    private static EmMapUnit? LeaveUnit(EmMapObject unit) => unit.Exists() ? unit.DestroyOnlyHud() : null;

    private void UpdateFireWarning()
    {
        var root = ExtinguisherSetting.FireRangeEffectRoot;
        if (!root.Exists()) return;
        bool fireNear = false;
        for (int i = 0; i < _far.Count && !fireNear; i++)
            fireNear = _far[i].SceneObject.GetComponent<EmMapObject>() is { MapObjectType: eMapObjectType.Fire };
        var ps = root.GetComponent<ParticleSystem>();
        if (fireNear)
        {
            if (root.ActiveSelf) return;
            root.SetActive(true);
            ps?.Play();
        }
        else
        {
            root.SetActive(false);
            ps?.Stop();
        }
    }

    // the queried box is twice the collider's size along each axis: the size is passed as half-extents
    private void Spray()
    {
        var root = ExtinguisherSetting.ExtinguisherEffectRoot;
        var box = root.Exists() ? root.GetComponent<BoxCollider>() : null;
        if (box is null) return;
        var t = box.Transform;
        var center = t.TransformPoint(box.Center);
        Physics.OverlapBox(center, box.Size, t.Rotation, _sprayed, Layers.AllLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < _sprayed.Count; i++)
            if (_sprayed[i].SceneObject.GetComponent<EmMapObject>() is { MapObjectType: eMapObjectType.Fire } fire)
                fire.PutOutFire(eItemType.Extinguisher);
        Physics.OverlapBox(center, box.Size, t.Rotation, _sprayed, Layers.AllLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < _sprayed.Count; i++)
            _sprayed[i].SceneObject.GetComponent<EmAvatarMonsterController>()?.PutOutFire(eItemType.Extinguisher);
    }

    /// <summary>
    /// Hides the roof straight above. Each roof of our levels is one object on the "Roof" layer
    /// under the level's shared geometry, so its parent is hidden only when that is a roof too.
    /// </summary>
    private void HideRoofAbove()
    {
        if (!Physics.Raycast(Avatar.Position, Vector3.UnitY, out var hit, RoofRayLength, s_roofMask)) return;
        var so = hit.Collider!.SceneObject;
        var parent = so.Transform.Parent?.SceneObject;
        // levels group each roof over its body; a lone roof object is hidden itself
        (parent is not null && parent.Layer == Layers.Roof ? parent : so).SetActive(false);
    }

    private void UpdateItemGauges()
    {
        float drain = Time.DeltaTime * GaugeDrainPerSecond;
        var items = EmNetDataCenter.NetItems;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (!item.Using) continue;
            item.Count -= drain;
            if (item.Count <= 0f) UseItemEnd(item);
        }
    }

    // ---- pickups, health, contact handlers ----

    public void PickupItem(EmMapItem item)
    {
        EmNetDataCenter.NetItems[(int)item.ItemType].Count += 1f;
        item.OnPickup(this);
        KEventHandler.ExecuteEvent(OnPickupItem, item);
    }

    /// <summary>Health going below 0 opens the retry popup, once: later damage in the same frame does not open it again.</summary>
    public void DamageHP(float damage)
    {
        bool wasStanding = _currentHP >= 0f;
        _currentHP -= damage;
        if (_currentHP < 0f && wasStanding) OpenRetryPopup();
    }

    private static void OpenRetryPopup()
    {
        if (EmWindow_MainGame.Instance.Exists())
        {
            EmWindow_MainGame.Instance.OpenRetryPopup();
            return;
        }
        KLogger.WriteWarning(NoRetryPopupWarning);
        EmNetDataCenter.GameState = eGameState.Pause;
    }

    /// <summary>Only flames close by hurt, and a fire already out hurts no more while it fades.</summary>
    public void OnContactFire(EmMapObject mapObject)
    {
        if (mapObject.HarmsAt(Avatar.Position)) DamageHP(Time.DeltaTime * FireDamagePerSecond);
    }

    /// <summary>Without the mask: half speed for this frame and 10 health a second. Logged when the player walks in.</summary>
    public void OnContactGasFog(EmMapObject mapObject)
    {
        if (!_wasInGasFog && !_inGasFog) KLogger.Write("[EmAvatarPlayerController] OnContactGasFog");
        _inGasFog = true;
        if (IsUsingGasMask) return;
        _movementSpeed = MovementSetting.MovementSpeed * 0.5f;
        DamageHP(Time.DeltaTime * GasFogDamagePerSecond);
    }

    public void OnContactAvatar(EmAvatarAIController aiAvatar)
    {
        if (EmStageGameMap.Instance.Exists()) EmStageGameMap.Instance.GameLevelClearCondition.SaveDinosCount++;
        RewardFloat.Show(aiAvatar.Avatar.Position, "", RewardFloat.RescueWord, "Sfx_Rescue");
        _ = aiAvatar.Avatar.SetActiveHud(false);
        aiAvatar.EscapeAvatar();
    }

    public void OnContactMonster(EmAvatarAIController aiAvatar) => DamageHP(Time.DeltaTime * MonsterDamagePerSecond);

    /// <summary>
    /// Takes down the widgets of the touched door and spark; the references stay. The spark stays
    /// in the level, so its request is forgotten too: the next contact, once the popup has closed,
    /// shows its tap icon again.
    /// </summary>
    public void DestroyAllHUD()
    {
        if (_touchDoor.Exists()) _touchDoor.DestroyHud();
        if (_touchSpark.Exists())
        {
            _touchSpark.DestroyHud();
            _touchSpark.DestroyOnlyHud();
        }
    }

    // ---- held models ----

    public void EquipItem(eItemType itemType)
    {
        var items = ItemSetting.EquipItems;
        if (itemType == eItemType.GasMask)
        {
            EquipModel(eItemType.GasMask)?.SetActive(true);
            return;
        }
        for (int i = 0; i < items.Length; i++)
        {
            if (i == (int)eItemType.GasMask || !items[i].Exists()) continue;
            items[i]!.SetActive(i == (int)itemType);
        }
    }

    public void UnequipItem(eItemType itemType) => EquipModel(itemType)?.SetActive(false);

    public void UnequipAllItems()
    {
        foreach (var item in ItemSetting.EquipItems)
            if (item.Exists()) item.SetActive(false);
    }

    public void UnequipAllItems(eItemType except)
    {
        var items = ItemSetting.EquipItems;
        for (int i = 0; i < items.Length; i++)
            if (i != (int)except && items[i].Exists()) items[i]!.SetActive(false);
    }

    // ---- hold-to-use ----

    public void UseItemStart(EmNetData_Item netItem)
    {
        if (netItem.Count <= 0f) return;
        netItem.Using = true;
        if (netItem.ItemType == eItemType.LiquidExtinguisher) FireLiquidExtinguisher();
        else if (netItem.ItemType == eItemType.Extinguisher) FireExtinguisher();
        EquipItem(netItem.ItemType);
    }

    public void UseItemEnd(EmNetData_Item netItem)
    {
        if (!netItem.Using) return;
        netItem.Using = false;
        if (netItem.ItemType is eItemType.Extinguisher or eItemType.LiquidExtinguisher) StopExtinguisher();
    }

    public void FireExtinguisher() =>
        Fire(ref _extinguisherEffects, ExtinguisherSetting.ExtinguisherEffectRoot);

    public void FireLiquidExtinguisher() =>
        Fire(ref _liquidExtinguisherEffects, ExtinguisherSetting.LiquidExtinguisherEffectRoot);

    private void Fire(ref List<ParticleSystem>? effects, SceneObject? root)
    {
        effects ??= root.Exists() ? new List<ParticleSystem>(root.GetComponentsInChildren<ParticleSystem>(true)) : new List<ParticleSystem>();
        foreach (var ps in effects)
            if (ps.Exists()) ps.Play(false);
        _extinguisherFired = true;
        if (_animator.Exists()) _animator.SetBool("UsingExtinguish", true);
    }

    public void StopExtinguisher()
    {
        StopAll(_extinguisherEffects);
        StopAll(_liquidExtinguisherEffects);
        _extinguisherFired = false;
        if (_animator.Exists()) _animator.SetBool("UsingExtinguish", false);
    }

    private static void StopAll(List<ParticleSystem>? effects)
    {
        if (effects is null) return;
        foreach (var ps in effects)
            if (ps.Exists()) ps.Stop(false);
    }

    // ---- click items ----

    public void UseItem(EmNetData_Item netItem)
    {
        if (netItem.Count <= 0f) return;
        switch (netItem.ItemType)
        {
            case eItemType.ThrowExtinguisher: ThrowItem(netItem); break;
            case eItemType.LoudSpeaker: UseLoudSpeaker(netItem); break;
            case eItemType.GasMask: UseGasMask(netItem); break;
            case eItemType.FireAx: UseFireAx_OpenDoor(netItem); break;
        }
    }

    public void ThrowItem(EmNetData_Item netItem) =>
        StartAction(netItem, "Throw", ThrowActionFrames, ThrowEffectFrames, LaunchProjectile);

    public void UseLoudSpeaker(EmNetData_Item netItem) =>
        StartAction(netItem, "Loud", LoudActionFrames, LoudEffectFrames, CallDinosaurs);

    public void UseFireAx_OpenDoor(EmNetData_Item netItem)
    {
        if (!_touchDoor.Exists() || !_touchDoor.DoorLock) return;
        StartAction(netItem, "UseAxe", AxeActionFrames, AxeEffectFrames, BreakTouchedDoor);
    }

    /// <summary>On at once and until the next level start; walking speed back to full.</summary>
    public void UseGasMask(EmNetData_Item netItem)
    {
        netItem.Count -= 1f;
        EquipItem(eItemType.GasMask);
        _movementSpeed = MovementSetting.MovementSpeed;
    }

    private void StartAction(EmNetData_Item netItem, string trigger, int actionFrames, int effectFrames, Action effect)
    {
        if (_animator.Exists()) _animator.SetTrigger(trigger);
        ChangeState(ePlayerState.Action, KUtil.FrameToTime(actionFrames), false);
        EquipItem(netItem.ItemType);
        netItem.Count -= 1f;
        DelayRun(KUtil.FrameToTime(effectFrames), effect);
    }

    private void LaunchProjectile()
    {
        var template = ItemSetting.ThrowItemTemplate
            ?? throw new InvalidOperationException($"'{Name}' has no throw item template.");
        var start = ItemSetting.ThrowItemStartPosition;
        var position = start.Exists() ? start.Position : Avatar.Position;
        var projectile = Instantiate(template, position, Quaternion.Identity);
        projectile.SetActive(true);
        var model = MovementSetting.ModelTransform;
        var forward = model.Exists() ? model.Forward : Transform.Forward;
        var flying = projectile.GetComponent<EmMapProjectile>()
            ?? throw new InvalidOperationException($"The throw item template '{template.Name}' carries no projectile.");
        flying.Throw(ThrowTarget(forward));
    }

    /// <summary>Half-angle, degrees, of the cone ahead in which a burning fire is aimed at.</summary>
    public const float ThrowAimAngle = 50f;

    /// <summary>Where a throw lands: on the nearest burning fire ahead within <see cref="ThrowDistance"/>, else that far ahead.</summary>
    public Vector3 ThrowTarget(Vector3 forward)
    {
        var from = Avatar.Position;
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        float cos = MathF.Cos(ThrowAimAngle * MathF.PI / 180f);
        Physics.OverlapSphere(from, ThrowDistance, _sprayed, Layers.AllLayers, QueryTriggerInteraction.Collide);
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _sprayed.Count; i++)
        {
            if (_sprayed[i].SceneObject.GetComponent<EmMapObject>() is not { MapObjectType: eMapObjectType.Fire, IsDead: false } fire) continue;
            var to = fire.Position - from;
            to.Y = 0f;
            float d = to.Length();
            if (d > ThrowDistance || d >= bestDistance || (d > 0.01f && Vector3.Dot(to / d, flat) < cos)) continue;
            best = new Vector3(fire.Position.X, from.Y, fire.Position.Z);
            bestDistance = d;
        }
        return best ?? from + flat * ThrowDistance;
    }

    private void CallDinosaurs()
    {
        var map = EmStageGameMap.Instance;
        if (!map.Exists()) return;
        foreach (var ai in map.AllAIAvatars)
        {
            // only the dinosaurs still waiting: neither following nor rescued
            if (!ai.Exists() || ai.IsFollowing || ai.IsRescued) continue;
            _ = ai.Avatar.SetActiveHud(true);
        }
    }

    private void BreakTouchedDoor()
    {
        if (_touchDoor.Exists()) _touchDoor.DestroyDoor();
    }

    // ---- player state ----

    /// <summary>Same state without <paramref name="force"/>: nothing (a running action keeps its timer). Otherwise every routine here stops, pending item effects included.</summary>
    public void ChangeState(ePlayerState s, float actionTimer, bool force)
    {
        if (!force && s == _playerState) return;
        StopAllRoutines();
        _playerState = s;
        _playerStateTimer = actionTimer;
        StartRoutine(s == ePlayerState.Action ? routineState_Action() : routineState_Stand());
    }

    protected virtual IEnumerator routineState_Action()
    {
        while (true)
        {
            yield return null;
            _playerStateTimer -= Time.DeltaTime;
            if (_playerStateTimer <= 0f)
            {
                ChangeState(ePlayerState.Stand, 0f, false);
                yield break;
            }
        }
    }

    protected virtual IEnumerator routineState_Stand()
    {
        UnequipAllItems(eItemType.GasMask);
        yield return null;
    }
}
