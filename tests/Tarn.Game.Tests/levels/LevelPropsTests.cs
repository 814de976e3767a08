using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.levels;

public class LevelPropsTests
{
    // an empty 6 x 6 room: props have space to turn, and the start and exit sit on the bottom row
    private const string OpenRoom = """
        WWWWWWWW
        W......W
        W......W
        W......W
        W......W
        W......W
        W..P.EEW
        WWWWWWWW
        """;

    // a room with a two-cell-wide corridor north of the start; the exit lies beyond it
    private const string Corridor = """
        WWWWWWWW
        W..EE..W
        W..EE..W
        WWW..WWW
        WWW..WWW
        W......W
        W..P...W
        WWWWWWWW
        """;

    private static LevelData Parse(string grid, string props, string header = "") =>
        LevelText.Parse(grid + "\n[Props]\n" + props, header);

    [Fact]
    public void ABlockingPropIsAWallToWalkButKeepsItsCellAndFloor()
    {
        var level = Parse(Corridor, "sofa 4 4   # across the corridor\nstrip 2 6");

        var sofa = level.Props[0];
        Assert.Equal("sofa", sofa.Kind.Name);
        Assert.Equal([new GridCell(3, 3), new GridCell(4, 3)], sofa.Cells);
        Assert.All(sofa.Cells, c => Assert.Equal((LevelCellKind.Wall, '.'), (level[c].Kind, level[c].Symbol)));
        // a strip does not block: its cell stays floor
        Assert.Equal(LevelCellKind.Floor, level[1, 5].Kind);
        // the sofa cuts the exit off
        var problem = Assert.Single(LevelReachability.Check(level), p => p.Kind == LevelProblemKind.Unreachable);
        Assert.Equal("exit", problem.Subject);
        Assert.Empty(LevelReachability.Check(Parse(Corridor, "strip 4 4\nstrip 5 4")));
    }

    [Theory]
    [InlineData("sofa 2 6", 0, new[] { 1, 5, 2, 5 })]          // two wide, one deep
    [InlineData("sofa 2 5 90", 90, new[] { 1, 4, 1, 5 })]      // turned: one wide, two deep
    [InlineData("bed 5 5 270", 270, new[] { 4, 4, 5, 4, 6, 4, 4, 5, 5, 5, 6, 5 })]
    public void ATurnSwapsTheFootprint(string line, float rotation, int[] cells)
    {
        var prop = Assert.Single(Parse(OpenRoom, line).Props);

        Assert.Equal(rotation, prop.RotationY);
        var expected = Enumerable.Range(0, cells.Length / 2).Select(i => new GridCell(cells[2 * i], cells[2 * i + 1]));
        Assert.Equal(expected.OrderBy(c => (c.Row, c.Column)), prop.Cells.OrderBy(c => (c.Row, c.Column)));
    }

    [Theory]
    [InlineData("chair 2 2", "unknown prop 'chair'")]
    [InlineData("sofa 2", "'kind column row [rotation]'")]
    [InlineData("sofa 0 2", "column is a whole number from 1 to 8")]
    [InlineData("sofa 2 9", "row is a whole number from 1 to 8")]
    [InlineData("sofa 8 2", "reaches past the edge")]
    [InlineData("sofa 2 2 45", "rotation is 0, 90, 180 or 270")]
    [InlineData("sofa 1 2", "covers (column 1, row 2), which is 'W'")]
    [InlineData("sofa 3 7", "covers (column 4, row 7), which is 'P'")]
    [InlineData("strip 1 2", "not a wall or door")]
    [InlineData("sofa 2 2\ntable 3 2", "overlaps the blocking prop on line")]
    [InlineData("outlet 3 3", "hangs on the wall behind its cell")]
    public void AWrongPropLineIsRefusedWithItsLine(string props, string message)
    {
        var e = Assert.Throws<LevelFormatException>(() => Parse(OpenRoom, props));

        Assert.Contains(message, e.Detail);
        Assert.True(e.Line > 0);
    }

    [Fact]
    public void PropsThatDoNotBlockShareACellWithAFireAndAWallFittingFindsItsWall()
    {
        var grid = """
            WWWWWWW
            W.F...W
            W.....W
            W.....W
            W..P.EW
            WWWWWWW
            """;
        var level = Parse(grid, "candle 3 2\ncurtain 3 2\noutlet 2 2 270\npipe 6 3 90\n");

        Assert.Equal(4, level.Props.Count);
        Assert.Equal(LevelCellKind.Fire, level[2, 1].Kind);
        Assert.Equal(level.Fires[0].Position, level.Props[0].Position);
    }

    [Fact]
    public void TheLevelsOwnResultLineIsReadFromItsFile()
    {
        var level = LevelText.Parse("WWWW\nWPEW\nWWWW", "RealLife = 밖으로 나오면 다시 들어가지 않아요.");
        Assert.Equal("밖으로 나오면 다시 들어가지 않아요.", level.RealLife);
        Assert.Equal("", LevelText.Parse("WWWW\nWPEW\nWWWW").RealLife);
    }

    // The firefighter walks north into a sofa and stops at it; with a strip there instead he walks on.
    [Theory]
    [InlineData("sofa 3 4\nsofa 5 4", true)]
    [InlineData("strip 4 4", false)]
    public void TheMoverStopsAtABlockingProp(string props, bool blocks)
    {
        const string grid = """
            WWWWWWWW
            W......W
            W......W
            W......W
            W......W
            W......W
            W..P.EEW
            WWWWWWWW
            """;
        using var f = FlowKit.Boot();
        f.RegisterLevel(1, 2, grid + "\n[Props]\n" + props);
        f.Enter(1, 2);
        var start = f.Player.Transform.Position;
        // the sofa's near face: row 4 of 8 is z = (8 - 1 - 3) * 2 = 8, one cell is 2 deep
        float face = 8f - 1f;

        f.Host.Input.SetAxis("Vertical", 1f);
        f.Host.StepSeconds(2f);
        f.Host.Input.SetAxis("Vertical", 0f);

        float z = f.Player.Transform.Position.Z;
        Assert.True(z > start.Z + 1f, $"the player did not walk: from {start.Z} to {z}");
        Assert.Equal(blocks, z < face);
    }

    // In the wood every wall cell is a tree and a roofed room is a tent with a peak that hides with its roof.
    [Theory]
    [InlineData("Level06-02.txt", true)]
    [InlineData("Level01-02.txt", false)]
    public void TheWoodDrawsTreesForWallsAndTentsForRoofs(string file, bool wood)
    {
        var level = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "levels", file));
        var root = LevelTemplateBuilder.Build(level, new LevelPlacers());
        var geometry = root.Transform.Find("Geometry")!;

        Assert.Equal(wood, geometry.Children.Any(c => c.SceneObject.Name.StartsWith("Trees", StringComparison.Ordinal)));
        Assert.NotEmpty(level.Roofs);
        foreach (var roof in geometry.Children.Where(c => c.SceneObject.Name.StartsWith("Roof_", StringComparison.Ordinal)))
            Assert.Equal(wood, roof.Find("TentPeak") is not null);
        // a blocking prop brings its collider on the wall layer
        var blockers = geometry.Find("Props")!.Children.Where(c => c.SceneObject.Name.StartsWith("Prop_", StringComparison.Ordinal)).ToList();
        Assert.Equal(level.Props.Count(p => p.Kind.Blocks), blockers.Count);
        Assert.All(blockers, b => Assert.Equal(LevelData.WallLayer, Layers.LayerToName(b.SceneObject.Layer)));
    }
}
