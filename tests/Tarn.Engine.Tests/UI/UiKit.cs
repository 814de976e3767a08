/*
 * Gives UI tests a world they can drive by hand: build a kit, create a canvas, add widgets under
 * it, then send pointer or text input and look at the result. The input methods set the state of
 * the shared pointer source first and then step the host, since widgets react during a step. Px
 * turns canvas positions into the pixels those methods expect, so tests can run the same gesture
 * at different window sizes.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Hosting;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

/// <summary>A headless world with a UI system, a scripted pointer and helpers to build widgets.</summary>
public sealed class UiKit
{
    public UiKit(int width = 1920, int height = 1080, float frameTime = 0.1f)
    {
        Host = Kit.NewHost(frameTime);
        Ui = UiSystem.Of(Host.World);
        Ui.Screen.SetSize(width, height);
        Pointer = new ManualPointerSource();
        Ui.Events.Pointer = Pointer;
        Ui.Events.DragThreshold = 5f;
    }

    public HeadlessHost Host { get; }
    public UiSystem Ui { get; }
    public ManualPointerSource Pointer { get; }
    public World World => Host.World;

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var so = new SceneObject(name);
        var c = so.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A child rectangle anchored at the parent's centre unless told otherwise.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 position, Vector2 size,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        var so = new SceneObject(name, parent.Transform);
        var rt = so.AddComponent<RectTransform>();
        // A missing anchor or pivot becomes (0.5, 0.5), so by default the position is the offset
        // between the two centres, y up.
        rt.Place(anchor ?? new Vector2(0.5f), pivot ?? new Vector2(0.5f), position, size);
        return rt;
    }

    public static Image Image(Component parent, string name, Vector2 position, Vector2 size)
    {
        var rt = Rect(parent, name, position, size);
        // The component goes on the object that already carries the rectangle, so both share one
        // layout; Button builds on this in the same way.
        return rt.SceneObject.AddComponent<Image>();
    }

    public static Button Button(Component parent, string name, Vector2 position, Vector2 size)
    {
        var img = Image(parent, name, position, size);
        return img.SceneObject.AddComponent<Button>();
    }

    /// <summary>Screen pixel of a canvas point given in canvas units from the centre, y up.</summary>
    public Vector2 Px(Canvas canvas, float x, float y)
    {
        // The scale and size are read at call time, so a pixel worked out before a resize is out
        // of date after it. At 1280 by 720, (-600, -300) becomes (960 - 600, 540 + 300) * 2/3 =
        // (240, 560).
        float s = canvas.ScaleFactor;
        var size = canvas.Size;
        return new Vector2((size.X / 2f + x) * s, (size.Y / 2f - y) * s);
    }

    public void Click(Vector2 at)
    {
        Pointer.MoveTo(at);
        Pointer.Press();
        // Press and release need a step each; with a single step the UI would see only the final,
        // released state.
        Host.Step();
        Pointer.Release();
        Host.Step();
    }

    public void PressAt(Vector2 at)
    {
        Pointer.MoveTo(at);
        Pointer.Press();
        Host.Step();
    }

    public void MoveTo(Vector2 at)
    {
        Pointer.MoveTo(at);
        Host.Step();
    }

    public void ReleaseAt(Vector2 at)
    {
        Pointer.MoveTo(at);
        Pointer.Release();
        Host.Step();
    }

    public void Type(string text)
    {
        // The whole string is delivered within one step, so a test that needs separate frames must
        // call this once for each piece.
        Pointer.Type(text);
        Host.Step();
    }
}
