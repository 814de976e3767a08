using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// A UI widget that follows a world target after every frame's updates: on an Overlay2D canvas
/// at the target's screen point, on a World3D canvas above the target, turned to the camera.
/// </summary>
public class KHeadUpDisplay : KObject
{
    public const string OnHeadUpDisplayInitialized = "OnHeadUpDisplayInitialized";

    /// <summary>A default folder for HUD templates; kept for templates, nothing reads it.</summary>
    public static string _default_path = "06. Gui/";

    /// <summary>An overlay widget whose target is behind the camera is moved this far to the left.</summary>
    public const float OffScreenX = -10000f;

    [Serialized] private eHudBillboardType _billboardType;
    [Serialized] private float _offsetYPos;

    private KHeadUpDisplayCanvas? _hudCanvas;
    private Transform? _targetTM;
    private CanvasGroup? _canvas_group;

    // the rectangle the overlay placement moves, and the parent rectangle it is placed in
    private RectTransform? _rect;
    private RectTransform? _parentRect;
    private Transform? _parentRectOf;
    private Vector3 _screenPoint;
    private Vector3 _followPoint;

    /// <summary>Set in the widget template.</summary>
    public eHudBillboardType Billboard_type
    {
        get => _billboardType;
        set => _billboardType = value;
    }

    /// <summary>Height above the target's position, in world units; set in the widget template.</summary>
    public float OffsetYPos
    {
        get => _offsetYPos;
        set => _offsetYPos = value;
    }

    /// <summary>An overlay widget that must be read (a call-out, a reward) is held inside the screen instead of being cut by its edge.</summary>
    public bool KeepOnScreen;

    /// <summary>Pixels kept between a held widget and the screen's edge.</summary>
    public const float ScreenMargin = 12f;

    public KHeadUpDisplayCanvas? HudCanvas => _hudCanvas;

    public Transform? TargetTM => _targetTM;

    public eHudType HudType => _hudCanvas.Exists() ? _hudCanvas.HudType : eHudType.None;

    /// <summary>The overlay's last screen point: pixels from the bottom-left, z the view depth.</summary>
    public Vector3 ScreenPoint => _screenPoint;

    /// <summary>The world point the widget follows (above its target); its last value once the target is gone.</summary>
    public Vector3 FollowPoint
    {
        get
        {
            if (_targetTM.Exists())
            {
                var p = _targetTM.Position;
                _followPoint = new Vector3(p.X, p.Y + _offsetYPos, p.Z);
            }
            return _followPoint;
        }
    }

    /// <summary>Attaches the widget to its canvas and target; subclasses call it first.</summary>
    public virtual void Initialize(KHeadUpDisplayCanvas? hud_canvas, Transform? targetTM, Transform? parentTM)
    {
        if (!hud_canvas.Exists())
            throw new InvalidOperationException($"The HUD widget '{Name}' has no HUD canvas to go on.");
        _hudCanvas = hud_canvas;
        _targetTM = targetTM;
        _followPoint = Transform.Position;
        Transform.SetParent(parentTM.Exists() ? parentTM : hud_canvas.Transform, true);
        KEventHandler.ExecuteEvent(this, OnHeadUpDisplayInitialized);
    }

    /// <summary>Takes the widget off its canvas and destroys its scene object.</summary>
    public override void Destroy()
    {
        if (_hudCanvas.Exists()) _hudCanvas.RemoveHud(this);
        base.Destroy();
    }

    protected override void OnDestroy()
    {
        // destroyed with its scene object or a whole level: the canvas must not keep it
        if (_hudCanvas is not null) _hudCanvas.Forget(this);
        base.OnDestroy();
    }

    /// <summary>Fades the widget; at 0 it is switched off, above 0 on.</summary>
    public void SetAlpha(float alpha)
    {
        if (!_canvas_group.Exists())
            _canvas_group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _canvas_group.Alpha = alpha;
        SceneObject.SetActive(alpha > 0f);
    }

    protected override void OnLateUpdate()
    {
        if (!_targetTM.Exists() || !_hudCanvas.Exists()) return;
        var camera = _hudCanvas.Camera;
        if (!camera.Exists())
        {
            camera = Camera.Main;
            _hudCanvas.Camera = camera;
            if (!camera.Exists()) return;
        }
        var follow = FollowPoint;
        switch (_hudCanvas.HudType)
        {
            case eHudType.World3D:
                Transform.Position = follow;
                if (_billboardType == eHudBillboardType.RotationY)
                    Transform.Rotation = MathUtil.FromEulerDegrees(0f, MathUtil.ToEulerDegrees(camera.Transform.Rotation).Y, 0f);
                else if (_billboardType == eHudBillboardType.CameraLook)
                    Transform.Rotation = camera.Transform.Rotation;
                break;
            case eHudType.Overlay2D:
                var s = camera.WorldToScreenPoint(follow);
                if (s.Z < 0f) s.X = OffScreenX;
                _screenPoint = s;
                Transform.LocalRotation = Quaternion.Identity;
                Transform.LocalScale = Vector3.One;
                PlaceOnScreen(s);
                break;
        }
    }

    // screen points count y up from the bottom-left; the UI lays out y down from the top-left
    private void PlaceOnScreen(Vector3 s)
    {
        _rect ??= this.GetOrAddRectTransform();
        var parent = Transform.Parent;
        if (parent != _parentRectOf || !_parentRect.Exists())
        {
            _parentRectOf = parent;
            _parentRect = parent?.SceneObject.GetComponentInParent<RectTransform>(true);
        }
        if (_parentRect is null) return;
        var canvas = _parentRect.Canvas;
        if (canvas is null) return;
        float height = canvas.Screen.SafeHeight;
        if (KeepOnScreen && s.X != OffScreenX)
        {
            // the whole widget stays inside the screen, a small margin from its edges
            var half = _rect.SizeDelta * (canvas.ScaleFactor / 2f) + new Vector2(ScreenMargin);
            float width = canvas.Screen.SafeWidth;
            s.X = half.X * 2f < width ? Math.Clamp(s.X, half.X, width - half.X) : width / 2f;
            s.Y = half.Y * 2f < height ? Math.Clamp(s.Y, half.Y, height - half.Y) : height / 2f;
        }
        _rect.LocalPosition = _parentRect.ScreenToLocal(new Vector2(s.X, height - s.Y));
    }
}
