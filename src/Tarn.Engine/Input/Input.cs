using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Input;

/// <summary>
/// Static view of the current world's <see cref="InputSystem"/> for component code. Without one,
/// nothing is pressed and the pointer rests at the origin.
/// </summary>
public static class Input
{
    private static World? s_world;
    private static InputSystem? s_system;

    public static InputSystem? Current
    {
        get
        {
            var w = World.Current;
            if (w is null) return null;
            if (w != s_world || s_system is null)
            {
                s_world = w;
                s_system = w.GetSystem<InputSystem>();
            }
            return s_system;
        }
    }

    public static float GetAxis(string name) => Current?.GetAxis(name) ?? 0f;
    public static float GetAxisRaw(string name) => Current?.GetAxisRaw(name) ?? 0f;

    public static bool GetKey(Key key) => Current?.GetKey(key) ?? false;
    public static bool GetKeyDown(Key key) => Current?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(Key key) => Current?.GetKeyUp(key) ?? false;
    public static bool AnyKey => Current?.AnyKey ?? false;
    public static bool AnyKeyDown => Current?.AnyKeyDown ?? false;

    /// <summary>Pixels from the bottom-left.</summary>
    public static Vector2 MousePosition => Current?.MousePosition ?? Vector2.Zero;

    /// <summary>Pixels from the top-left, for UI layout.</summary>
    public static Vector2 MousePositionTopLeft => Current?.MousePositionTopLeft ?? Vector2.Zero;

    public static Vector2 MouseScrollDelta => Current?.MouseScrollDelta ?? Vector2.Zero;

    public static bool GetMouseButton(int button) => Current?.GetMouseButton(button) ?? false;
    public static bool GetMouseButtonDown(int button) => Current?.GetMouseButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(int button) => Current?.GetMouseButtonUp(button) ?? false;

    public static bool TouchSupported => Current?.TouchSupported ?? false;
    public static int TouchCount => Current?.TouchCount ?? 0;
    public static Touch GetTouch(int index) => Current?.GetTouch(index) ?? default;

    /// <summary>Text typed this frame, composed Hangul included.</summary>
    public static string InputString => Current?.InputString ?? "";
}
