/*
 * Drives tweens through a headless host with a set frame time, so elapsed time is steps times
 * frame length, and compares the animated property with a value worked out by hand. The fade tests
 * start from FadeImage, while the rotation and move tests build their own objects. Tweens advance
 * as the host steps, so a test creates its tween, steps, and then asserts.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Rendering;
using Tarn.Engine.Tests.UI;
using Tarn.Engine.Tweening;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.Tween;

public class TweenTests
{
    private static (UiKit Ui, Image Image) FadeImage(float alpha)
    {
        var ui = new UiKit(frameTime: 0.1f);
        var canvas = ui.Canvas();
        var image = UiKit.Image(canvas, "fade", Vector2.Zero, new Vector2(100f, 100f));
        image.Color = Color.Black.WithAlpha(alpha);
        return (ui, image);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)] // frames that overshoot the end
    public void FadeEndsExactlyAtTheEndValueAndCompletesOnceInALaterFrame(float frameTime)
    {
        var (ui, image) = FadeImage(0.3f);
        ui.Host.FrameTime = frameTime;
        int completions = 0, completedInFrame = -1;
        ui.Host.Step();
        ui.Host.Run(() =>
            image.DoFade(1f, 1f).SetEase(Ease.InCirc).OnComplete(() => { completions++; completedInFrame = ui.World.Clock.FrameCount; }));

        // Gives 9 frames at 0.1 s and 3 at 0.3 s, 0.9 s in both cases, so the fade is near its end
        // but not there.
        ui.Host.Step((int)(0.95f / frameTime)); // less than the duration
        Assert.Equal(0, completions);
        Assert.True(image.Color.A < 1f);
        ui.Host.StepSeconds(2f);

        // Compared without tolerance: at 0.3 s per frame the elapsed time goes from 0.9 s to 1.2
        // s, and the value must still stop at 1.
        Assert.Equal(1f, image.Color.A);
        Assert.Equal(1, completions);
        Assert.True(completedInFrame >= 1);
        Assert.Equal(0f, image.Color.R); // only the alpha moved
    }

    [Fact]
    public void InCircAtMidTimeIsOneMinusRootThreeQuarters()
    {
        var (ui, image) = FadeImage(0f);
        image.DoFade(1f, 1f).SetEase(Ease.InCirc);
        ui.Host.Step(5); // 0.5 s of engine time

        // InCirc is 1 - sqrt(1 - t²), which at t = 0.5 is about 0.134.
        Assert.Equal(1f - MathF.Sqrt(0.75f), image.Color.A, 4);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InCirc, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void EasesStartAtZeroEndAtOneAndPassTheirMidpoint(Ease ease, float mid)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Only the midpoint gets a tolerance. OutBack is already past its end value there, at
        // about 1.088, so results are not confined to 0 to 1.
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 5);
    }

    [Fact]
    public void KillByTargetStopsItsTweensWithoutCompletingThem_KillCompleteJumpsToTheEnd()
    {
        var (ui, image) = FadeImage(0f);
        var other = UiKit.Image(image, "other", Vector2.Zero, new Vector2(10f, 10f));
        other.Color = Color.White.WithAlpha(0f);
        int completed = 0;
        image.DoFade(1f, 1f).OnComplete(() => completed++);
        image.DoColor(Color.Red, 1f).OnComplete(() => completed++);
        var kept = other.DoFade(1f, 1f);
        ui.Host.Step(3);
        float alpha = image.Color.A;

        // Counts the fade and the colour tween on image; the tween on its child is not matched and
        // runs on. The bare name Tween would bind to this test namespace, hence the qualified one.
        Assert.Equal(2, Tweening.Tween.Kill(image));
        ui.Host.Step(20);
        Assert.Equal(alpha, image.Color.A);
        Assert.Equal(0, completed);
        Assert.True(kept.IsComplete);

        var t = image.DoFade(0.25f, 5f).OnComplete(() => completed++);
        ui.Host.Step();
        // Completion happens inside this call, without a step: alpha jumps to 0.25 and the
        // callback runs. The 100 steps below cover 10 s, twice the duration, and must not run it
        // again.
        t.Kill(complete: true);
        Assert.Equal(0.25f, image.Color.A);
        Assert.Equal(1, completed);
        ui.Host.Step(100);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void DestroyingTheTargetEndsItsTweensWithoutTheCallback()
    {
        var (ui, image) = FadeImage(0f);
        int completed = 0;
        var t = image.DoFade(1f, 1f).OnComplete(() => completed++);
        ui.Host.Step(2);
        EngineObject.Destroy(image.SceneObject);
        ui.Host.Step(20);

        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.Equal(0, completed);
        Assert.Equal(0, TweenSystem.Of(ui.World).ActiveCount);
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsReadWhenItEnds()
    {
        var (ui, image) = FadeImage(0f);
        image.DoFade(1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        ui.Host.Step(3);
        Assert.Equal(0f, image.Color.A);
        image.Color = image.Color.WithAlpha(0.5f); // changed during the delay
        ui.Host.Step(7); // 0.5 s of delay, then 0.5 s of the tween

        // Halfway from 0.5 to 1 is 0.75; a start value captured when the tween was created would
        // give 0.5.
        Assert.Equal(0.75f, image.Color.A, 4);
    }

    [Fact]
    public void RotationTurnsTheShortWayRound()
    {
        var host = Kit.NewHost(0.1f);
        var door = new SceneObject("door");
        door.Transform.EulerAngles = new Vector3(0f, 350f, 0f);
        door.Transform.DoRotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);

        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            float y = door.Transform.EulerAngles.Y;
            // Folds the angle to a signed one, so 350° reads as -10° and the turn runs from -10 to
            // 10 at 2° per step. The long way round would pass through 180° and leave that range.
            seen.Add(y > 180f ? y - 360f : y);
        }

        Assert.All(seen, y => Assert.InRange(y, -10.01f, 10.01f));
        Assert.Equal(0f, seen[4], 2);
        Assert.Equal(10f, seen[9], 2);
    }

    [Fact]
    public void LocalMoveXMovesAUiRectangleThroughItsAnchoredPositionAndAPlainTransformDirectly()
    {
        var ui = new UiKit(1280, 720, frameTime: 0.1f);
        var canvas = ui.Canvas();
        var panel = UiKit.Rect(canvas, "panel", new Vector2(-300f, 20f), new Vector2(200f, 400f), anchor: new Vector2(1f, 0.5f));
        var plain = new SceneObject("plain");
        plain.Transform.LocalPosition = new Vector3(1f, 2f, 3f);

        // The anchor is the canvas's right edge, at local x 960, so local 500 means 460 units left
        // of it; the anchored y of 20 must not change.
        panel.Transform.DoLocalMoveX(500f, 0.5f);
        plain.Transform.DoLocalMoveX(-4f, 0.5f);
        ui.Host.Step(6);

        Assert.Equal(500f, panel.LocalPosition.X, 3);
        Assert.Equal(500f + 960f, panel.CanvasRect.Center.X, 2); // canvas is 1920 wide, its pivot in the middle
        Assert.Equal(20f, panel.AnchoredPosition.Y);
        Assert.Equal(new Vector3(-4f, 2f, 3f), plain.Transform.LocalPosition);
    }
}
