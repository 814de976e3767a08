/*
 * Drives the joystick, input field and slider from end to end through UiKit's pointer and typed
 * text, and checks their values, visuals and events. The Build helpers assemble the parts a widget
 * needs, because the tests have no ready-made prefab to load. Each gesture goes through canvas
 * coordinates turned into pixels by Px and through at least one host step, so results are read
 * only after the UI has handled the input. Listeners that append to lists show both the order and
 * the number of events.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public class JoystickTests
{
    private static (UiKit Ui, Canvas Canvas, Joystick Stick, RectTransform Handle) Build(int w, int h)
    {
        var ui = new UiKit(w, h);
        var canvas = ui.Canvas();
        var bg = UiKit.Image(canvas, "joystick", new Vector2(-600f, -300f), new Vector2(300f, 300f));
        var stick = bg.SceneObject.AddComponent<Joystick>();
        // The radius is in canvas units, which is why the same drag gives the same direction at
        // both window sizes.
        stick.Radius = 100f;
        // The handle is a child anchored at the background's centre, so its AnchoredPosition is
        // directly its offset from the stick's centre.
        stick.Handle = UiKit.Rect(bg, "handle", Vector2.Zero, new Vector2(60f, 60f));
        return (ui, canvas, stick, stick.Handle);
    }

    // offsets in canvas units from the stick's centre, y up
    [Theory]
    [InlineData(1920, 1080, 100f, 0f, 1f, 0f)]       // on the rim
    [InlineData(1280, 720, 0f, -100f, 0f, -1f)]
    [InlineData(1280, 720, 50f, 0f, 0.5f, 0f)]       // halfway
    [InlineData(1920, 1080, 0f, 140f, 0f, 1f)]       // beyond the rim: clamped to it
    [InlineData(1280, 720, 140f, 140f, 0.70711f, 0.70711f)]
    public void DragGivesDirectionWithinTheUnitCircle(int w, int h, float dx, float dy, float expH, float expV)
    {
        var (ui, canvas, stick, handle) = Build(w, h);
        // The drag starts with a press on the exact centre, which must give no direction; the
        // second move supplies the whole offset.
        ui.PressAt(ui.Px(canvas, -600f, -300f));
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.MoveTo(ui.Px(canvas, -600f + dx, -300f + dy));

        Assert.Equal(expH, stick.Horizontal, 3);
        Assert.Equal(expV, stick.Vertical, 3);
        // In the diagonal case (140, 140) is about 198 long and is scaled back to length 1, giving
        // 0.7071 on each axis. Clamping the axes separately would give (1, 1), of length 1.41. The
        // small excess allows for rounding.
        Assert.True(stick.Direction.Length() <= 1.0001f);
        // The handle follows the clamped direction times the radius, so in the diagonal case it
        // stops near 70.7 and not at 140.
        Assert.Equal(expH * 100f, handle.AnchoredPosition.X, 1);
        Assert.Equal(expV * 100f, handle.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ReleaseAnywhereRecentres()
    {
        var (ui, canvas, stick, handle) = Build(1280, 720);
        ui.PressAt(ui.Px(canvas, -600f, -300f));
        ui.MoveTo(ui.Px(canvas, -450f, -300f));
        Assert.Equal(1f, stick.Horizontal, 3);
        // The stick must keep following its press after the pointer leaves the background, or it
        // would stay deflected when let go elsewhere.
        ui.ReleaseAt(ui.Px(canvas, 500f, 500f)); // far outside the stick

        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);
        Assert.False(stick.IsHeld);
    }
}

public class InputFieldTests
{
    private static (UiKit Ui, Canvas Canvas, InputField Field, Text Label, Text Placeholder) Build(InputContentType type = InputContentType.Standard)
    {
        var ui = new UiKit();
        var canvas = ui.Canvas();
        var bg = UiKit.Image(canvas, "field", Vector2.Zero, new Vector2(400f, 60f));
        var field = bg.SceneObject.AddComponent<InputField>();
        var label = UiKit.Rect(bg, "Text", Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        // The label and placeholder are created with zero size and then stretched over the field.
        label.RectTransform.Stretch();
        var placeholder = UiKit.Rect(bg, "Placeholder", Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        placeholder.RectTransform.Stretch();
        placeholder.Value = "아이디";
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.ContentType = type;
        // Brings the label and placeholder in line with the settings above before the first step
        // has run.
        field.ForceLabelUpdate();
        return (ui, canvas, field, label, placeholder);
    }

    [Fact]
    public void ClickFocusesAndTypedHangulSyllablesAreEnteredAndBackspaceRemovesOne()
    {
        var (ui, canvas, field, label, placeholder) = Build();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        // Text typed without focus is dropped, not kept for later: it is missing from the field
        // after the click and from the list of changes.
        ui.Type("무시"); // not focused yet
        Assert.Equal("", field.Text);
        Assert.True(placeholder.Enabled);

        ui.Click(ui.Px(canvas, 0f, 0f));
        Assert.True(field.IsFocused);
        ui.Type("안");
        ui.Type("녕");
        Assert.Equal("안녕", field.Text);
        Assert.Equal("안녕", label.Value);
        Assert.False(placeholder.Enabled);
        // Each syllable is one char in the string, so the caret counts two here and one backspace
        // removes a whole syllable.
        Assert.Equal(2, field.CaretPosition);

        ui.Type("\b");
        Assert.Equal("안", field.Text);
        Assert.Equal(1, field.CaretPosition);
        // One event for each accepted edit, carrying the full new text; the typing before focus
        // added none.
        Assert.Equal(["안", "안녕", "안"], changes);
    }

    [Fact]
    public void CompositionShowsAtTheCaretWithoutChangingTheText()
    {
        var (ui, canvas, field, label, _) = Build();
        ui.Click(ui.Px(canvas, 0f, 0f));
        ui.Type("안");
        // The unfinished syllable of an input method belongs to the label only. Text stays at the
        // committed part until the syllable arrives as typed input.
        ui.Pointer.Composition = "녀";
        ui.Host.Step();
        Assert.Equal("안", field.Text);
        Assert.Equal("안녀", label.Value);
        // The composition is cleared before the finished syllable is typed, so that the label
        // shows the committed text alone.
        ui.Pointer.Composition = "";
        ui.Type("녕");
        Assert.Equal("안녕", label.Value);
    }

    [Fact]
    public void PasswordIsMaskedAndAContentTypeChangeShowsAtOnceWhenForced()
    {
        var (ui, canvas, field, label, _) = Build(InputContentType.Password);
        ui.Click(ui.Px(canvas, 0f, 0f));
        ui.Type("pw안녕1");
        Assert.Equal("pw안녕1", field.Text);
        // One asterisk for each char, so the two Latin letters, two syllables and one digit give
        // five. Text itself keeps the real value.
        Assert.Equal("*****", label.Value);

        field.ContentType = InputContentType.Standard;
        Assert.Equal("*****", label.Value); // not refreshed by itself within the frame
        field.ForceLabelUpdate();
        Assert.Equal("pw안녕1", label.Value);

        field.ContentType = InputContentType.Password;
        ui.Host.Step(); // or by the next after-frame step
        Assert.Equal("*****", label.Value);
    }

    /// <summary>
    /// Characters are judged one at a time against the text so far. A minus is kept only at the
    /// start and only the first decimal point survives. A limit of 0 means no limit, and rejected
    /// characters do not use it up: the pin drops the letter and still takes four digits.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "ab 12", "ab 12")]
    [InlineData(InputContentType.Standard, 3, "안녕하세요", "안녕하")]
    [InlineData(InputContentType.IntegerNumber, 0, "-1a2-3", "-123")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.2.3", "1.23")]
    [InlineData(InputContentType.Alphanumeric, 0, "a_b 안1", "ab1")]
    [InlineData(InputContentType.Pin, 4, "12a345", "1234")]
    public void ContentTypeAndCharacterLimitFilterTypedText(InputContentType type, int limit, string typed, string expected)
    {
        var (ui, canvas, field, _, _) = Build(type);
        field.CharacterLimit = limit;
        ui.Click(ui.Px(canvas, 0f, 0f));
        ui.Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void EnterOrPressingElsewhereEndsTheEditOnce()
    {
        var (ui, canvas, field, _, _) = Build();
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);

        ui.Click(ui.Px(canvas, 0f, 0f));
        // The line break ends the edit in the middle of the string, so the character after it is
        // lost.
        ui.Type("가\n나");
        Assert.Equal("가", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(["가"], ends);

        ui.Click(ui.Px(canvas, 0f, 0f));
        ui.Type("다");
        // This point lies outside the 400 by 60 field. The second edit continued from the kept
        // text, so its end event carries both syllables.
        ui.Click(ui.Px(canvas, 700f, 400f));
        Assert.False(field.IsFocused);
        Assert.Equal(["가", "가다"], ends);
    }
}

public class SliderTests
{
    [Fact]
    public void PressAndDragSetTheValueFromThePointerAlongTheTrack()
    {
        var ui = new UiKit(1280, 720);
        var canvas = ui.Canvas();
        var bg = UiKit.Image(canvas, "slider", Vector2.Zero, new Vector2(400f, 40f));
        var slider = bg.SceneObject.AddComponent<Slider>();
        var fillArea = UiKit.Rect(bg, "Fill Area", Vector2.Zero, Vector2.Zero);
        // The fill is sized by its anchors, which are fractions of this area, so the area must
        // cover the whole track.
        fillArea.Stretch();
        var fill = UiKit.Rect(fillArea, "Fill", Vector2.Zero, Vector2.Zero);
        fill.SceneObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        ui.PressAt(ui.Px(canvas, -110f, 0f));           // 0.225 along: 2.25 rounds to 2
        Assert.Equal(2f, slider.Value);
        ui.MoveTo(ui.Px(canvas, 110f, 10f));             // 0.775 of the way: 7.75 → 8
        Assert.Equal(8f, slider.Value);
        // The fill shows the rounded value 8 out of 10, not the raw pointer position of 0.775. The
        // pointer's 10 units of height have no effect.
        Assert.Equal(0.8f, fill.AnchorMax.X, 4);
        ui.MoveTo(ui.Px(canvas, 900f, 0f));              // past the end
        ui.ReleaseAt(ui.Px(canvas, 900f, 0f));
        Assert.Equal(10f, slider.Value);
        // Moving past the end clamps to 10, and the release at the same place raises no further
        // event because the value did not change.
        Assert.Equal([2f, 8f, 10f], values);

        slider.Interactable = false;
        // On an enabled slider this press would be 0.025 along the track and round to 0, so an
        // unchanged 10 shows that it was ignored.
        ui.PressAt(ui.Px(canvas, -190f, 0f));
        Assert.Equal(10f, slider.Value);
    }
}
