using Tarn.Engine.Input;
using Tarn.Engine.UI;
using EngineInput = Tarn.Engine.Input.Input;

namespace Tarn;

/// <summary>
/// Follows the primary pointer (the left mouse button, or the first finger on a touch screen) once
/// per frame and raises the global events "OnTouchDown", "OnTouchDrag", "OnTouchUp" and "OnTouchClick".
/// Positions are screen pixels from the bottom-left, with z = 0.
/// </summary>
public class KInputSystem : Behaviour
{
    public static KInputSystem? Instance;

    private Vector3 _mousePosition;
    private Vector3 _mouseMovement;
    private Vector3 _mouseDownPosition;
    private Vector3 _prevMouseDownPosition;

    // without an instance the queries answer as if nothing moved
    public static Vector3 MousePosition => Instance?._mousePosition ?? Vector3.Zero;
    public static Vector3 MouseMovement => Instance?._mouseMovement ?? Vector3.Zero;

    public static bool IsActive => Instance.Exists() && Instance.SceneObject.ActiveInHierarchy && Instance.Enabled;
    public static bool IsMouseMoved => MouseMovement.Length() != 0f;
    public static bool IsPointerOverUI => IsPointerOverUIObject(new Vector2(MousePosition.X, MousePosition.Y));
    public static float MouseScroll => IsActive ? EngineInput.MouseScrollDelta.Y : 0f;

    /// <summary>True when a UI raycast target lies under the screen point (pixels from the bottom-left).</summary>
    public static bool IsPointerOverUIObject(Vector2 touchPos)
    {
        var world = World.Current;
        var input = EngineInput.Current;
        if (world is null || input is null) return false;
        // the UI hit test works in window pixels from the top-left
        var topLeft = new Vector2(touchPos.X, input.ScreenHeight - touchPos.Y);
        return UiSystem.Of(world).Events.IsPointerOverUi(topLeft);
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnUpdate()
    {
        var input = EngineInput.Current;
        if (input is null) return;
        var pointer = ReadPointer(input);

        _mousePosition = new Vector3(pointer.Position, 0f);
        if (_mousePosition.X < 0f || _mousePosition.Y < 0f || _mousePosition.X > input.ScreenWidth || _mousePosition.Y > input.ScreenHeight)
        {
            _mouseMovement = Vector3.Zero;
            return;
        }

        if (pointer.Down)
        {
            _prevMouseDownPosition = _mouseDownPosition = _mousePosition;
            KEventHandler.ExecuteEvent(KEvents.OnTouchDown);
        }

        // measured from the press position on the press frame, so a press never drags by itself
        _mouseMovement = _mousePosition - _prevMouseDownPosition;
        _prevMouseDownPosition = _mousePosition;

        if (pointer.Held && _mouseMovement.Length() > 0f)
            KEventHandler.ExecuteEvent(KEvents.OnTouchDrag);

        if (pointer.Up)
        {
            KEventHandler.ExecuteEvent(KEvents.OnTouchUp);
            if (Vector3.DistanceSquared(_mousePosition, _mouseDownPosition) < 1e-10f)
                KEventHandler.ExecuteEvent(KEvents.OnTouchClick);
        }
    }

    private readonly record struct PointerState(Vector2 Position, bool Down, bool Held, bool Up);

    // a touch screen's first finger stands for the mouse, as the engine's UI pointer does it
    private static PointerState ReadPointer(InputSystem input)
    {
        if (input.TouchSupported && input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            return new PointerState(t.Position, t.Phase == TouchPhase.Began, t.Phase != TouchPhase.Ended, t.Phase == TouchPhase.Ended);
        }
        return new PointerState(input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0));
    }
}
