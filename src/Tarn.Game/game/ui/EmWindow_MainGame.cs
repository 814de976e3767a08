/*
 * Runs the in-level window from two sides: per-frame polling in OnUpdate and button or event
 * handlers. OnUpdate first settles held item buttons and the joystick, then rewrites only the
 * texts whose numbers changed, redraws gauges and moves the minimap icons. Item presses are passed
 * to the player's controller, while stock is read back from EmNetDataCenter, so the window keeps
 * no counts of its own beyond the last ones shown. The popup handlers share the time-scale and
 * text helpers here, and restarting a level must call RefreshWindow to hide the retry, result and
 * pause popups again.
 */
using System.Globalization;
using Tarn.Engine.UI;
using EngineInput = Tarn.Engine.Input.Input;

namespace Tarn;

/// <summary>
/// The window shown while a level is played: level, timer and score, the item buttons with their
/// gauges, the task counters, the minimap, and the popups that hold or end play (pause, help,
/// retry, result). Item presses become the player's item actions.
/// </summary>
public partial class EmWindow_MainGame : KWindow_base
{
    /// <summary>Child of <see cref="MiniMap_IconTemplates"/> that is the dinosaur's icon.</summary>
    public const int DinosaurIconIndex = 6;

    public static readonly Color COLOR_ACTIVATE = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_DEACTIVATE = new(0.627451f, 0.627451f, 0.627451f, 1f);

    public static EmWindow_MainGame? Instance;

    public NItemWindow ItemWindow = new();
    public NClearConditionWindow ClearConditionWindow = new();
    public NInformation Information = new();
    public NIndicator Indicator = new();
    public NPopup_Retry Popup_Retry = new();
    public NPopup_Result Popup_Result = new();
    public NPopup_Pause Popup_Pause = new();
    public NPopup_Help Popup_Help = new();
    public NPopup_InitTutorial Popup_InitTutorial = new();

    public SceneObject? MiniMap;
    public SceneObject? MiniMap_IconTemplates;
    public SceneObject? MiniMap_Icons;
    public SceneObject? MiniMap_Player;
    public SceneObject? MiniMap_Exit;
    /// <summary>
    /// Indexed by the item's key. A removed icon leaves a null slot instead of shortening the
    /// array, so the other keys stay valid.
    /// </summary>
    [RuntimeOnly] public NMiniMap_Icon?[] MiniMap_Items = [];
    [RuntimeOnly] public NMiniMap_Icon?[] MiniMap_Avatars = [];
    /// <summary>
    /// One rate per level in stage order, five levels to a stage: stage 2 level 3 reads index (2 -
    /// 1) * 5 + (3 - 1) = 7.
    /// </summary>
    public List<float> MinimapRate = new();

    public Joystick? VirtualJoystick;
    /// <summary>
    /// True from press to release, even when the pressed item had no stock and no use was started.
    /// </summary>
    [RuntimeOnly] public bool ItemOn;
    public bool JoySticOn;
    [RuntimeOnly] public eItemType CurrentItemType = eItemType.Extinguisher;

    /// <summary>
    /// Filled by FindExitObject; until then the exit icon is not moved.
    /// </summary>
    private SceneObject? _exitObject;

    // what the texts show, so a frame that changes nothing formats nothing
    private int _shownStage = -1, _shownLevel = -1, _shownTimer = int.MinValue, _shownScore = int.MinValue;
    /// <summary>
    /// Starts at -1 so that a stock of 0 still counts as a change and gets written the first time.
    /// </summary>
    private readonly int[] _shownCounts = [-1, -1, -1, -1, -1, -1];

    public EmRoot Root => EmRoot.Instance!;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
        EmPlayerKeyboardInput.WindowJoystick = VirtualJoystick;
        // Both delegates look up Instance when called instead of capturing this window, so the
        // flag follows the window created last; with none, it reads false and writes are dropped.
        InitTutorialFlag.Link(() => Instance is { } w && w.Popup_InitTutorial.IsTutorial,
            v => { if (Instance is { } w) w.Popup_InitTutorial.IsTutorial = v; });
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        KEventHandler.ExecuteEvent(EmBase.OnChangeTimeScale, 1f);
        RegisterGlobalEvent<EmMapItem>(EmAvatarPlayerController.OnPickupItem, OnPickupItem, eEntityEventAutoRemove.Disable);
        RefreshWindow();
    }

    protected override void OnUpdate()
    {
        if (ItemOn)
        {
            // The mouse release is polled only with no finger down, so a touch cannot also end the
            // item through this branch.
            if (EngineInput.TouchCount == 0 && EngineInput.GetMouseButtonUp(0)) OnMouseUp_Item(CurrentItemType);
            // With the joystick in use, a single remaining touch cannot be holding an item as
            // well, so both are let go.
            if (ItemOn && EngineInput.TouchCount == 1 && JoySticOn)
            {
                VirtualJoystick?.Release();
                OnMouseUp_Item(CurrentItemType);
            }
        }
        if (EngineInput.TouchCount == 0 && JoySticOn) VirtualJoystick?.Release();

        UpdateInformation();
        UpdateMiniMap();
    }

    // ---- item buttons ----

    public void OnMouseDown_Item(int itemType) => OnMouseDown_Item((eItemType)itemType);

    public void OnMouseDown_Item(eItemType itemType)
    {
        CurrentItemType = itemType;
        ItemOn = true;
        KLogger.Write("OnMouseDown_Item:" + itemType);
        var item = EmNetDataCenter.NetItems[(int)itemType];
        // An empty stock starts nothing, yet the press is still recorded above, so the matching
        // release still reaches UseItemEnd.
        if (item.Count > 0f) Root.MainAvatarController?.UseItemStart(item);
    }

    public void OnMouseUp_Item(int itemType) => OnMouseUp_Item((eItemType)itemType);

    public void OnMouseUp_Item(eItemType itemType)
    {
        // Max marks that no button is held, which makes a later release with CurrentItemType
        // return before it indexes NetItems.
        CurrentItemType = eItemType.Max;
        ItemOn = false;
        KLogger.Write("OnMouseUp_Item:" + itemType);
        // Max means no button is held: there is no item to end
        if (itemType >= eItemType.Max) return;
        Root.MainAvatarController?.UseItemEnd(EmNetDataCenter.NetItems[(int)itemType]);
    }

    public void OnClick_UseItem(int itemType) => OnClick_UseItem((eItemType)itemType);

    public void OnClick_UseItem(eItemType itemType)
    {
        KLogger.Write("OnClick_UseItem:" + itemType);
        var items = EmNetDataCenter.NetItems;
        if ((int)itemType < items.Length && items[(int)itemType] is { } item) Root.MainAvatarController?.UseItem(item);
        RefreshItemWindow();
    }

    public void OnPickupItem(EmMapItem item)
    {
        KLogger.Write("[EmWindow_MainGame] OnPickupItem");
        // Only redraws from the stock in EmNetDataCenter; the picked-up item itself is not read or
        // added here.
        RefreshItemWindow();
    }

    public void RefreshWindow()
    {
        Popup_Retry.Root?.SetActive(false);
        Popup_Result.Root?.SetActive(false);
        Popup_Pause.Root?.SetActive(false);
        RefreshItemWindow();
    }

    public void RefreshItemWindow()
    {
        UpdateItemCounts();
        UpdateOneShotGauges();
        for (int i = 0; i <= (int)eItemType.LiquidExtinguisher; i++)
        {
            // A stock of 2.25 gives a quarter-full gauge. The subtracted constant must stay a
            // double, as it also selects the double Fraction; in float, a stock of 3 would give 0
            // and look empty.
            float count = EmNetDataCenter.NetItems[i].Count;
            // a whole number of units shows a full gauge; in double, since 3f - 1e-7f is still 3f
            SetGauge(i, count <= 0f ? 0f : (float)Math.Clamp(Fraction(count - 0.0000001), 0.0, 1.0));
        }
    }

    // the timer's texts, made once each: a new one every second would be the only garbage of steady play
    private const int WholeSecondTexts = 3601;
    /// <summary>
    /// Built on first use and indexed by the second itself, 0 to 3600; times outside that range are
    /// formatted on the spot.
    /// </summary>
    private static readonly Lazy<string[]> s_wholeSeconds =
        new(() => Enumerable.Range(0, WholeSecondTexts).Select(t => t.ToString(CultureInfo.InvariantCulture)).ToArray());

    public void UpdateInformation()
    {
        var info = Information;
        int stage = EmNetDataCenter.Stage, level = EmNetDataCenter.GameLevel;
        if (stage != _shownStage || level != _shownLevel)
        {
            _shownStage = stage;
            _shownLevel = level;
            SetText(info.Level, string.Format(CultureInfo.InvariantCulture, "{0}-{1}", stage, level));
        }
        // a practice run shows its name where the time would count down
        int timer = EmPractice.IsOn ? int.MinValue + 1 : (int)Math.Round(EmNetDataCenter.GameTimer, MidpointRounding.AwayFromZero);
        // A practice run uses int.MinValue + 1, distinct from the unset int.MinValue, so its text
        // is still written on the first frame. Otherwise halves round up: 12.5 seconds show 13.
        if (timer != _shownTimer)
        {
            _shownTimer = timer;
            SetText(info.Timer, EmPractice.IsOn ? EmPractice.TimerText
                : timer is >= 0 and < WholeSecondTexts ? s_wholeSeconds.Value[timer]
                : string.Format(CultureInfo.InvariantCulture, "{0:0}", EmNetDataCenter.GameTimer));
        }
        if (EmNetDataCenter.Score != _shownScore)
        {
            _shownScore = EmNetDataCenter.Score;
            SetText(info.Score, string.Format(CultureInfo.InvariantCulture, "{0}", _shownScore));
        }
        UpdateItemCounts();
        for (int i = 0; i <= (int)eItemType.LiquidExtinguisher; i++)
        {
            var item = EmNetDataCenter.GetItem((eItemType)i);
            // Only items in use drain between frames; the other gauges wait for RefreshItemWindow.
            if (item.Using) SetGauge(i, Math.Clamp(Fraction(item.Count), 0f, 1f));
        }
        UpdateOneShotGauges();
        ClearConditionWindow.UpdateCounters();
    }

    /// <summary>How visible an item button is while the pupil holds none of that item.</summary>
    public const float EmptyItemAlpha = 0.45f;

    private void UpdateItemCounts()
    {
        var counts = ItemWindow.ItemCounts;
        for (int i = 0; i < counts.Length; i++)
        {
            // Rounds up so a partly used unit still counts: 0.2 left shows 1 and keeps the button
            // fully visible until the stock reaches 0.
            int shown = (int)MathF.Ceiling(EmNetDataCenter.GetItem((eItemType)i).Count);
            // A missing counter text is not skipped, so its button's fading still follows the
            // stock.
            if (i < _shownCounts.Length && shown == _shownCounts[i] && counts[i].Exists()) continue;
            if (i < _shownCounts.Length) _shownCounts[i] = shown;
            SetText(counts[i], string.Format(CultureInfo.InvariantCulture, "{0}", shown));
            if (i < ItemWindow.ItemSlots.Length && ItemWindow.ItemSlots[i].Exists())
                ItemWindow.ItemSlots[i]!.Alpha = shown > 0 ? 1f : EmptyItemAlpha;
        }
    }

    /// <summary>
    /// These items have no partial fill: the gauge is full while anything is in stock, otherwise
    /// empty.
    /// </summary>
    private void UpdateOneShotGauges()
    {
        for (int i = (int)eItemType.ThrowExtinguisher; i < EmNetDataCenter.NetItems.Length; i++)
            SetGauge(i, EmNetDataCenter.NetItems[i].Count > 0f ? 1f : 0f);
    }

    /// <summary>
    /// An index past the gauges or an unset image is ignored, so a template may leave gauges out.
    /// </summary>
    private void SetGauge(int index, float fill)
    {
        var gauges = ItemWindow.ItemGuage;
        if (index < gauges.Length && gauges[index].Exists()) gauges[index]!.FillAmount = fill;
    }

    private static float Fraction(float value) => value - MathF.Floor(value);

    private static double Fraction(double value) => value - Math.Floor(value);

    private static void SetText(Text? text, string value)
    {
        if (text.Exists()) text.Value = value;
    }

    private EmAvatarPlayerController? HudOwner => EmAvatarPlayerController.Instance;

    /// <summary>
    /// Only notifies listeners; callers set EmScene_MainGame.TimeScale separately, and resuming
    /// play needs both.
    /// </summary>
    private static void RaiseTimeScale(float speed) => KEventHandler.ExecuteEvent(EmBase.OnChangeTimeScale, speed);
}
