/*
 * Opens the result popup on a level that wins at once, then checks its star animation and its
 * layout. OpenTheResult is the shared start: it registers a level without tasks as 1-2, enters it
 * and waits for the popup. The star test samples the scales on each step to time the animation,
 * while the layout test compares screen rectangles on the card.
 */
using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

public class ResultStarsTests
{
    // a level without tasks is done on its first frame with the whole time left: three stars
    private static EmWindow_MainGame.NPopup_Result OpenTheResult(FlowKit f)
    {
        // Registered before Enter, so that entering 1-2 opens this small map with all four tasks
        // switched off.
        f.RegisterLevel(1, 2, """
            WWWWWWWWWWWW
            WP.......EEW
            WWWWWWWWWWWW
            """, "PutOffAllFires = false\nSaveDinos = false\nSpark = false\nExit = false");
        f.Enter(1, 2);
        var popup = f.Window.Popup_Result;
        Assert.True(f.Host.RunUntil(() => popup.Root!.ActiveSelf, EmWindow_MainGame.ResultPopupDelay + 1f));
        return popup;
    }

    [Fact]
    public void TheWonStarsAppearOneByOneWhenTheResultOpens()
    {
        using var f = FlowKit.Boot();
        var popup = OpenTheResult(f);
        var stars = popup.ClearIcon.Select(i => i!.Transform).ToArray();
        Assert.All(popup.ClearIcon, i => Assert.Same(popup.ClearIcon_fill, i!.Sprite));

        // the moment each star starts to show, frame by frame
        var began = new float?[3];
        float t0 = f.Host.World.Clock.Time;
        Assert.All(stars, s => Assert.Equal(0f, s.LocalScale.X));
        f.Host.RunUntil(() =>
        {
            // Notes only the first time each star grows past 0.01 of its size; the wait ends once
            // the third has begun.
            for (int k = 0; k < 3; k++)
                if (began[k] is null && stars[k].LocalScale.X > 0.01f) began[k] = f.Host.World.Clock.Time - t0;
            return began[2] is not null;
        }, 4f);
        Assert.All(began, b => Assert.NotNull(b));
        // The popup was already open when t0 was read, so the first star may seem up to 0.05 s
        // early.
        Assert.True(began[0] >= EmWindow_MainGame.StarPopInterval - 0.05f);
        // Each gap must be at least a full pop time, so no star starts while the one before is
        // still growing.
        for (int k = 1; k < 3; k++)
            Assert.True(began[k] - began[k - 1] >= EmWindow_MainGame.StarPopTime, $"star {k} began {began[k] - began[k - 1]:0.00} s after the one before");
        f.Host.StepSeconds(1f);
        Assert.All(stars, s => Assert.Equal(1f, s.LocalScale.X, 3));
    }

    [Fact]
    public void TheRealLifeBoxLeavesTheScoreTimeAndButtonsClear()
    {
        using var f = FlowKit.Boot();
        var popup = OpenTheResult(f);
        f.Host.Step(2);
        var card = popup.Root!.Transform.Find("Card")!;
        var box = Rect(card.Find("RealLife")!);
        foreach (var name in new[] { "CurScore", "ReaminTime", "ButtonNext", "ButtonClose", "ButtonLobby" })
        {
            var other = Rect(card.Find(name)!);
            // Two boxes overlap only if they do so on both axes. The comparisons are strict, so
            // boxes that just touch pass: one ending at 100 and the next starting at 100 gives 100
            // < 100, which is false.
            bool overlap = box.X < other.X + other.Width && other.X < box.X + box.Width && box.Y < other.Y + other.Height && other.Y < box.Y + box.Height;
            Assert.False(overlap, $"the real-life box {box} covers {name} {other}");
        }
    }

    private static Tarn.Engine.UI.Rect Rect(Transform t) => t.SceneObject.GetComponent<Tarn.Engine.UI.RectTransform>()!.ScreenRect;
}
