using System.Globalization;
using Tarn.Engine.UI;

namespace Tarn;

// The settings records of the in-game window, filled in its template.
public partial class EmWindow_MainGame
{
    public class NItemWindow
    {
        /// <summary>Fill gauges, indexed by <see cref="eItemType"/>.</summary>
        public Image?[] ItemGuage = new Image?[(int)eItemType.Max];

        /// <summary>Stock counters, indexed by <see cref="eItemType"/>.</summary>
        public Text?[] ItemCounts = new Text?[(int)eItemType.Max];

        /// <summary>Each item button's group, faded while its stock is empty; indexed by <see cref="eItemType"/>.</summary>
        public CanvasGroup?[] ItemSlots = new CanvasGroup?[(int)eItemType.Max];
    }

    /// <summary>The task counters: one row per task the level asks for, rows 150 apart with no gap.</summary>
    public class NClearConditionWindow
    {
        public const string CountChildName = "Count";
        public const float RowSpacing = 150f;

        public SceneObject? ClearConditionRoot;
        public SceneObject? FiresCount;
        public SceneObject? DinosCount;
        public SceneObject? SparksCount;
        [RuntimeOnly] public Text? _firesText;
        [RuntimeOnly] public Text? _dinosText;
        [RuntimeOnly] public Text? _sparksText;
        [RuntimeOnly] public bool isOpened;
        public float _positionX = 250f;
        public float _positionY = -100f;

        // the last counts written, so an unchanged frame formats nothing
        private (int, int, int, int, int, int) _shown = (-1, -1, -1, -1, -1, -1);

        public void Init()
        {
            isOpened = false;
            SetLocal(ClearConditionRoot!, x: -_positionX, y: null);
            _firesText = CountText(FiresCount);
            _dinosText = CountText(DinosCount);
            _sparksText = CountText(SparksCount);
            _shown = (-1, -1, -1, -1, -1, -1);

            var conditions = EmStageGameMap.Instance!.GameLevelClearCondition;
            _positionY = GetLocal(FiresCount!).Y;
            FiresCount!.SetActive(conditions.PutOffAllFires);
            if (conditions.PutOffAllFires) _positionY -= RowSpacing;
            DinosCount!.SetActive(conditions.SaveDinos);
            SetLocal(DinosCount!, x: null, y: _positionY);
            if (conditions.SaveDinos) _positionY -= RowSpacing;
            SparksCount!.SetActive(conditions.Spark);
            SetLocal(SparksCount!, x: null, y: _positionY);
        }

        public void UpdateCounters()
        {
            var map = EmStageGameMap.Instance;
            if (!map.Exists()) return;
            var c = map.GameLevelClearCondition;
            var now = (c.PutOffFiresCount, c._totalFiresCount, c.SaveDinosCount, c._totalDinosCount, c.PutOffSparksCount, c._totalSparksCount);
            if (now == _shown) return;
            _shown = now;
            Set(_firesText, c.PutOffFiresCount, c._totalFiresCount);
            Set(_dinosText, c.SaveDinosCount, c._totalDinosCount);
            Set(_sparksText, c.PutOffSparksCount, c._totalSparksCount);
        }

        private static void Set(Text? text, int done, int total)
        {
            if (text.Exists()) text.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", done, total);
        }

        private static Text? CountText(SceneObject? row) => row?.Transform.Find(CountChildName)?.SceneObject.GetComponent<Text>();

        // a widget's local position is its pivot relative to the parent's pivot (its rect's, not its transform's)
        private static Vector2 GetLocal(SceneObject so) =>
            so.GetComponent<RectTransform>() is { } rt ? rt.LocalPosition : new Vector2(so.Transform.LocalPosition.X, so.Transform.LocalPosition.Y);

        private static void SetLocal(SceneObject so, float? x, float? y)
        {
            var p = GetLocal(so);
            var v = new Vector2(x ?? p.X, y ?? p.Y);
            if (so.GetComponent<RectTransform>() is { } rt) rt.LocalPosition = v;
            else so.Transform.LocalPosition = new Vector3(v.X, v.Y, so.Transform.LocalPosition.Z);
        }
    }

    public class NInformation
    {
        public Text? Level;
        public Text? Timer;
        public Text? Score;
    }

    public class NIndicator
    {
        /// <summary>The marker above the shelter, shown when the tasks are done.</summary>
        public SceneObject? Exit;
    }

    public class NPopup_Retry
    {
        public SceneObject? Root;
        public Text? CurScore;
        public Text? ReaminTime;
    }

    public class NPopup_Result
    {
        public SceneObject? Root;
        public Text? CurScore;
        public Text? ReaminTime;

        /// <summary>The three stars.</summary>
        public Image?[] ClearIcon = new Image?[3];

        public Sprite? ClearIcon_back;
        public Sprite? ClearIcon_fill;
    }

    public class NPopup_Pause
    {
        public SceneObject? Root;
    }

    public class NPopup_Help
    {
        public SceneObject? Root;
    }

    public class NPopup_InitTutorial
    {
        /// <summary>Carries the first-play tutorial window.</summary>
        public SceneObject? Root;

        public bool IsTutorial;
    }

    public class NMiniMap_Icon
    {
        public int Key;
        public SceneObject? IconObject;
    }
}
