using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

/// <summary>The firefighter walking straight at a block's corner slides round it instead of standing stuck.</summary>
public class BlockCornerTests
{
    // 1-1's kitchen island fills columns 6-9 of rows 4-5 (cells 2 units, centred on even coordinates),
    // so its south-west corner is at local x = 11, z = 13
    private static readonly Vector3 s_corner = new(11f, 0f, 13f);

    [Theory]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(60f)]
    public void WalkingDiagonallyIntoTheIslandsCornerGetsRoundIt(float degrees)
    {
        using var f = FlowKit.Boot();
        f.Enter(1, 1);
        var corner = f.Map.Transform.TransformPoint(s_corner);
        float a = degrees * MathF.PI / 180f;
        var dir = Vector3.Normalize(f.Map.Transform.TransformVector(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a))));
        f.PlacePlayer(corner - dir * 3.5f);
        f.Host.Step(2);

        // stuck, the body stays half a width short of the corner; rounding it carries it on past
        float Progress() => Vector3.Dot(f.Player.Transform.Position - corner, dir);
        bool round = f.Host.RunUntil(() =>
        {
            if (Progress() > 1.5f) return true;
            Pupil.CloseTutorialPopups();
            EmNetDataCenter.GameState = eGameState.Playing;
            Pupil.Steer(f, dir); // aimed right at the corner
            return false;
        }, 3f);
        Pupil.Stop(f);
        Assert.True(round, $"stuck at the island's corner: {f.Player.Transform.Position} (corner {corner}, {Progress():0.00} past it)");
    }
}
