/*
 * Draws each known picture keyword on its own into a panel of the size the popup uses, lets a
 * frame pass, and checks that the screen rectangle of every shape lies within the panel's.
 */
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.tutorials;

public sealed class TutorialPictureTests : IDisposable
{
    private readonly TutorialKit _k = new();

    public void Dispose() => _k.Dispose();

    public static TheoryData<string> Keywords() => new(TutorialPictures.Keywords.Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Keywords))]
    public void EveryPictureStaysInsideItsFrame(string keyword)
    {
        var frame = _k.Host.Run(() =>
        {
            var canvas = UiFactory.Canvas(null, "PictureCanvas", 1);
            var f = UiFactory.Panel(canvas.Transform, "Picture", Vector2.Zero, TutorialPopupTemplate.PictureFrameSize, UiStyle.White);
            Assert.True(TutorialPictures.Draw(keyword, f.Transform));
            return f;
        });
        _k.Host.Step();
        var outer = frame.RectTransform.ScreenRect;
        // Only direct children of the frame are measured, so a shape nested inside another would
        // not be checked.
        var shapes = frame.Transform.Children.Select(c => c.SceneObject.GetComponent<RectTransform>()!).ToList();
        Assert.True(shapes.Count >= 3, $"{keyword} draws {shapes.Count} shapes");
        var outside = shapes.Where(r => !Inside(outer, r.ScreenRect)).Select(r => $"{r.SceneObject.Name} {r.ScreenRect}").ToList();
        Assert.True(outside.Count == 0, $"{keyword} spills out of its frame {outer}:\n" + string.Join("\n", outside));
    }

    /// <summary>
    /// Allows half a unit on each side: with an outer right edge at 100, an inner edge at 100.4
    /// passes and one at 100.6 fails.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
