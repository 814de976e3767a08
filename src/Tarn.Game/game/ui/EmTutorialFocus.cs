using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Keeps one focus target of the first-play tutorial (its ring, arrow and cut-out overlay, all
/// children of this object) over what it points at: a scene object in the level, seen through the
/// main camera, or a widget of the in-game window. Without either it stays at its template place.
/// </summary>
public class EmTutorialFocus : Behaviour
{
    /// <summary>Name of a scene object in the level to follow, e.g. the tutorial's extinguisher.</summary>
    public string WorldTargetName = "";

    /// <summary>A widget to follow, e.g. an item button.</summary>
    public RectTransform? UiTarget;

    /// <summary>The arrow shown above the target when it sits low on the screen, below it otherwise.</summary>
    public Text? ArrowGlyph;

    public const float ArrowOffset = 150f;

    private SceneObject? _worldTarget;

    protected override void OnLateUpdate() => Follow();

    /// <summary>Moves to the target now; true when a target was found.</summary>
    public bool Follow()
    {
        var self = SceneObject.GetComponent<RectTransform>();
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (self is null || parent is null) return false;
        if (!TryTargetScreenPoint(out var screen)) return false;

        var local = parent.ScreenToLocal(screen);
        self.LocalPosition = local;
        if (ArrowGlyph is not null)
        {
            // point down from above a target in the lower half, up from below one in the upper half
            bool low = screen.Y > UiSystem.Of(World!).Screen.SafeHeight / 2f;
            ArrowGlyph.Value = low ? "↓" : "↑";
            ArrowGlyph.RectTransform.AnchoredPosition = new Vector2(0f, low ? ArrowOffset : -ArrowOffset);
        }
        return true;
    }

    // window pixels, top-left origin, y down
    private bool TryTargetScreenPoint(out Vector2 screen)
    {
        screen = default;
        if (UiTarget.Exists() && UiTarget.SceneObject.ActiveInHierarchy)
        {
            screen = UiTarget.ScreenRect.Center;
            return true;
        }
        if (WorldTargetName.Length == 0) return false;
        if (!_worldTarget.Exists()) _worldTarget = SceneObject.Find(WorldTargetName);
        var camera = EmRoot.Instance?.MainCamera ?? Camera.Main;
        if (!_worldTarget.Exists() || camera is null) return false;
        var p = camera.WorldToScreenPoint(_worldTarget.Transform.Position);
        if (p.Z <= 0f) return false;
        screen = new Vector2(p.X, UiSystem.Of(World!).Screen.SafeHeight - p.Y);
        return true;
    }
}
