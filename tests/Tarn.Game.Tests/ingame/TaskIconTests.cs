using Tarn.Engine.UI;
using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

/// <summary>The tasks panel tells fires, dinosaurs and sparks apart by the shape of their icons, not by colour alone.</summary>
public class TaskIconTests
{
    [Fact]
    public void EachTaskHasAnIconOfItsOwnShape()
    {
        using var f = FlowKit.Boot();
        f.Enter(1, 3);
        var c = f.Window.ClearConditionWindow;
        var sprites = new[] { c.FiresCount, c.DinosCount, c.SparksCount }
            .Select(row => row!.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite!)
            .ToArray();
        Assert.Equal([TaskIconSprites.Flame, TaskIconSprites.Dinosaur, TaskIconSprites.Lightning], sprites);

        // the silhouettes (opaque pixels) differ from one another by a good part of their area
        var masks = sprites.Select(s => Mask(s.Texture!)).ToArray();
        for (int i = 0; i < masks.Length; i++)
            for (int j = i + 1; j < masks.Length; j++)
            {
                int differ = masks[i].Zip(masks[j]).Count(p => p.First != p.Second);
                int area = Math.Max(masks[i].Count(b => b), masks[j].Count(b => b));
                Assert.True(differ > area / 3, $"icons {i} and {j} differ in only {differ} of {area} pixels");
            }
    }

    private static bool[] Mask(Texture t)
    {
        var px = t.Pixels;
        var mask = new bool[px.Length / 4];
        for (int i = 0; i < mask.Length; i++) mask[i] = px[i * 4 + 3] > 127;
        return mask;
    }
}
