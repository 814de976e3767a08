/*
 * Places the player under the single roof of level 1-2 and away again, to check that the roof
 * hides once and does not come back.
 */
using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

public class RoofTests
{
    [Fact]
    public void TheRoofOverTheDiningRoomHidesWhenThePlayerWalksUnderItAndStaysHidden()
    {
        using var f = FlowKit.Boot();
        f.Enter(1, 2);
        var geometry = f.Map.Transform.Find("Geometry")!;
        var roofs = geometry.Children.Where(c => c.Name.StartsWith("Roof_", StringComparison.Ordinal)).Select(c => c.SceneObject).ToList();
        var roof = Assert.Single(roofs);
        Assert.True(roof.ActiveSelf);
        f.Host.Step(10);
        Assert.True(roof.ActiveSelf); // the player starts outside the room

        // The roof's own position brought down to floor height, so the player stands right beneath
        // it.
        var under = roof.Transform.Position with { Y = 0f };
        f.PlacePlayer(under);
        Assert.True(f.Host.RunUntil(() => !roof.ActiveSelf, 2f), "the roof above the player stayed");
        Assert.True(geometry.SceneObject.ActiveSelf); // only that roof, not the level's geometry

        f.PlacePlayer(f.Map.Transform.Find("PlayerStartPosition")!.Position);
        // Thirty steps outside give the roof time to reappear if it were going to.
        f.Host.Step(30);
        Assert.False(roof.ActiveSelf);
    }
}
