/*
 * Checks how LevelFile turns level text into level data: header settings, grid cells, world
 * positions, and the grouping of doors, roofs and fog. Most tests parse text held in memory,
 * either the shared Good level or a small grid passed through LevelText.Parse, and compare the
 * result with values worked out by hand from the drawing. The failing cases check that a
 * LevelFormatException names the file and the line to blame. Only the Load test touches the disk,
 * in a temporary directory it removes itself.
 */
using System.Text;

namespace Tarn.Game.Tests.levels;

public class LevelFileTests
{
    /// <summary>
    /// The grid is 10 columns by 7 rows. Tests name a cell by column and row, both from 0 at the
    /// top left, so the 'P' is (2, 4) and the 'E' is (8, 5). Changing a row or a setting here
    /// shifts the expected numbers in several tests.
    /// </summary>
    private const string Good = """
        # a comment line
        Title = 부엌 연습   # trailing comment
        Stage = 1
        Level = 2
        GameTime = 95.5
        StartItemsCount = 1, 0, 2, 0, 0, 1
        PutOffAllFires = false
        SaveDinos = TRUE
        MinimapRate = 0.75
        CellSize = 3
        StartFacing = east
        Trigger1 = Popup_1-2
        Sign1 = 모이는 곳
        [Grid]
        WWWWWWWWWW
        W,,|..D.FW   # kitchen row
        W,tW.e...W
        WWWWWW-WWW
        W.P.S..^.W
        W1......EW
        WWWWWWWWWW
        """;

    [Fact]
    public void HeaderSettingsAreRead()
    {
        var level = LevelFile.Parse(Good, "good.txt");

        Assert.Equal("부엌 연습", level.Title);
        Assert.Equal((1, 2), (level.Stage, level.Level));
        // Built from the Stage and Level settings with two digits each, since "good.txt" carries
        // no numbers.
        Assert.Equal("01. Levels/Level01-02", level.TemplateName);
        var s = level.Settings;
        Assert.Equal(95.5f, s.GameTime);
        Assert.Equal([1, 0, 2, 0, 0, 1], s.StartItemsCount);
        Assert.False(s.PutOffAllFires);
        // The file says TRUE in capitals, so flags are read without regard to case.
        Assert.True(s.SaveDinos);
        Assert.True(s.Spark);   // not given: the default
        Assert.True(s.Exit);
        Assert.Equal(0.75f, s.MinimapRate);
        Assert.Equal(3f, s.CellSize);
        Assert.Equal(StartFacing.East, s.StartFacing);
        // StartFacing = east becomes a turn of 90 degrees on the player start.
        Assert.Equal(90f, level.PlayerStart.RotationY);
        Assert.Equal((10, 7), (level.Columns, level.Rows));
        // 10 columns and 7 rows of 3 units each.
        Assert.Equal((30, 21), (level.SizeX, level.SizeZ));
        // Sign1 supplies the text for the grid's only 'S' cell.
        Assert.Equal("모이는 곳", Assert.Single(level.Signs).Text);
        var trigger = Assert.Single(level.Triggers);
        Assert.Equal("Popup_1-2", trigger.PopupName);
        // The digit in the grid ties the cell to its key: the '1' at column 1, row 5 takes its
        // popup from Trigger1.
        Assert.Equal([new GridCell(1, 5)], trigger.Cells);
    }

    [Fact]
    public void PlacedThingsGetCellsAndWorldPositions()
    {
        var level = LevelFile.Parse(Good, "good.txt");
        float cell = 3f;

        // The bottom-left grid cell is the origin; the top-right one is far (+z) and to the right (+x).
        Assert.Equal(Vector3.Zero, level.WorldPosition(new GridCell(0, 6)));
        // Rows count down the page but z grows up it, so z = (rows - 1 - row) * cell. Row 0 of 7
        // gives 6 cells.
        Assert.Equal(new Vector3(9 * cell, 0, 6 * cell), level.WorldPosition(new GridCell(9, 0)));

        Assert.Equal(new GridCell(2, 4), level.PlayerStart.Cell);
        // Row 4 lies two rows above the bottom row 6, hence z = 2 cells.
        Assert.Equal(new Vector3(2 * cell, 0, 2 * cell), level.PlayerStart.Position);
        // The 't' at (2, 2) is the tutorial extinguisher; the 'e' at (5, 2) is an ordinary item
        // and must not carry the flag.
        var tutorial = level.Items.Single(i => i.ForInitTutorial);
        Assert.Equal(new Vector3(2 * cell, 0, 4 * cell), tutorial.Position);
        Assert.Equal(eItemType.Extinguisher, tutorial.ItemType);
        Assert.False(level.Items.Single(i => i.Cell == new GridCell(5, 2)).ForInitTutorial);

        Assert.Equal(new Vector3(8 * cell, 0, 5 * cell), Assert.Single(level.Fires).Position);
        Assert.Equal(new Vector3(6 * cell, 0, 5 * cell), Assert.Single(level.Dinosaurs).Position);

        var exit = level.Exit;
        // Min is the exit's corner cell. With a single 'E' the exit's position is that cell's own
        // position and its size is one cell each way.
        Assert.Equal(new GridCell(8, 5), exit.Min);
        Assert.Equal(new Vector3(8 * cell, 0, 1 * cell), exit.Position);
        Assert.Equal(new Vector2(cell, cell), exit.Size);

        var spark = Assert.Single(level.Sparks);
        // The '^' at (7, 4) points at the wall in row 3, which is the far side, towards +z.
        Assert.Equal(WallSide.Far, spark.Side);
        Assert.Equal(new Vector3(7 * cell, 0, 2 * cell), spark.Position);
        // The spark stays at the middle of its cell, while the outlet moves half a cell to the
        // wall face: 2 + 0.5 cells.
        Assert.Equal(new Vector3(7 * cell, 0, 2.5f * cell), spark.OutletPosition);
        Assert.Equal(180f, spark.RotationY);

        // The '|' has open cells left and right, so the door itself runs along z and is turned by
        // 90 degrees. The '-' in row 3 runs along x.
        var vertical = level.Doors.Single(d => d.Orientation == DoorOrientation.AlongZ);
        Assert.Equal([new GridCell(3, 1)], vertical.Cells);
        Assert.False(vertical.Locked);
        Assert.Equal(90f, vertical.RotationY);
        Assert.Equal([new GridCell(6, 3)], level.Doors.Single(d => d.Orientation == DoorOrientation.AlongX).Cells);

        // The ',' room behind the door is roofed, and so is the tutorial item standing in it.
        var roof = Assert.Single(level.Roofs);
        // Three ',' cells and the 't' make up the room. The door at (3, 1) and the wall at (3, 2)
        // end it, so the roof does not spread to the open floor beyond.
        Assert.Equal([new GridCell(1, 1), new GridCell(2, 1), new GridCell(1, 2), new GridCell(2, 2)], roof.Cells);
        Assert.True(level[2, 2].Roofed);
        // Being roofed is kept apart from the kind of cell, so an item under a roof is still an
        // item.
        Assert.Equal(LevelCellKind.Item, level[2, 2].Kind);
        Assert.False(level[2, 4].Roofed);
    }

    [Fact]
    public void ItemsAndDinosaursAreKeyedInReadingOrder()
    {
        var level = LevelText.Parse("""
            WWWWWWWW
            W.a..D.W
            WD..gl.W
            W.P..E.W
            Wb.D..sW
            WWWWWWWW
            """);

        // Keys run from 0, row by row from the top and left to right within a row. Inserting an
        // item in a drawing therefore renumbers those after it.
        Assert.Equal([0, 1, 2, 3, 4], level.Items.Select(i => i.Key));
        // In this order the letters are a, g, l, b and s.
        Assert.Equal(
            [eItemType.FireAx, eItemType.GasMask, eItemType.LiquidExtinguisher, eItemType.ThrowExtinguisher, eItemType.LoudSpeaker],
            level.Items.Select(i => i.ItemType));
        Assert.Equal([new GridCell(2, 1), new GridCell(4, 2), new GridCell(5, 2), new GridCell(1, 4), new GridCell(6, 4)],
            level.Items.Select(i => i.Cell));
        // Dinosaurs have their own count, so key 0 is used by both the first item and the first
        // dinosaur.
        Assert.Equal([0, 1, 2], level.Dinosaurs.Select(d => d.Key));
        Assert.Equal([new GridCell(5, 1), new GridCell(1, 2), new GridCell(3, 4)], level.Dinosaurs.Select(d => d.Cell));
    }

    [Fact]
    public void DoorRunsAndFogAreasAreGrouped()
    {
        // With CellSize 2, the two '=' cells form one door along x and the two stacked 'H' cells
        // one along z. The '~' cells form two separate patches.
        var level = LevelText.Parse("""
            WWWWWWWWWW
            W.P..W..~W
            W....H..~W
            W....H...W
            WWW==WWWWW
            W~~....E.W
            W~.......W
            WWWWWWWWWW
            """, "CellSize = 2");

        var locked = level.Doors.Where(d => d.Locked).ToList();
        // Four door cells but two doors: neighbours in a run are merged into one.
        Assert.Equal(2, locked.Count);
        var across = locked.Single(d => d.Orientation == DoorOrientation.AlongX);
        Assert.Equal([new GridCell(3, 4), new GridCell(4, 4)], across.Cells);
        Assert.Equal(4f, across.Width);
        // The middle of the run: its cells are centred at x = 6 and 8, giving 7, and row 4 of 8
        // gives z = (8 - 1 - 4) * 2 = 6.
        Assert.Equal(new Vector3(7f, 0, 6f), across.Position);
        Assert.Equal(2, locked.Single(d => d.Orientation == DoorOrientation.AlongZ).Cells.Count);
        // The upper right patch has 2 cells, the lower left one 3, joined around its corner.
        // Sorting the counts leaves the order of the fogs open.
        Assert.Equal([2, 3], level.GasFogs.Select(f => f.Cells.Count).Order());
    }

    [Fact]
    public void WindowsLineEndingsAndByteOrderMarkReadTheSame()
    {
        var plain = LevelFile.Parse(Good, "good.txt");
        // The byte order mark lands right before the '#' of the first line, and a '\r' left on a
        // grid row would be an eleventh character in a 10-column row.
        var windows = LevelFile.Parse("\uFEFF" + Good.Replace("\n", "\r\n"), "good.txt");

        Assert.Equal(plain.Title, windows.Title);
        Assert.Equal((plain.Columns, plain.Rows), (windows.Columns, windows.Rows));
        Assert.Equal(plain.Items.Select(i => i.Cell), windows.Items.Select(i => i.Cell));
    }

    // Each case: a whole file, the line the error must name, and words the message must contain.
    public static TheoryData<string, string, int, string> BadFiles => new()
    {
        { "unknown character", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWW\nWPEW\nWQ.W\nWWWW\n", 8, "unknown grid character 'Q'" },
        { "hash walls", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWW\nWPEW\n#..#\nWWWW\n", 8, "'#' is not a grid character" },
        { "space in a row", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWW\nWP W\nW.EW\nWWWW\n", 7, "'space'" },
        { "no player start", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWW\nW.EW\nWWWW\n", 5, "no player start" },
        { "two player starts", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWW\nWPEW\nWP.W\nWWWW\n", 8, "second player start" },
        { "no exit", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWW\nWP.W\nWWWW\n", 5, "no exit" },
        { "exit not a rectangle", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWWW\nWPEEW\nW.E.W\nWWWWW\n", 8, "filled rectangle" },
        { "row too short", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWWW\nWPE.W\nW..W\nWWWWW\n", 8, "not rectangular" },
        { "edge not wall", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWW\nWPE.\nWWWW\n", 7, "edge of the grid" },
        { "bad number", "Title = t\nStage = 1\nLevel = 2\nGameTime = 6o\n[Grid]\nWWWW\nWPEW\nWWWW\n", 4, "'GameTime' must be a number" },
        { "number out of range", "Title = t\nStage = 1\nLevel = 2\nGameTime = -5\n[Grid]\nWWWW\nWPEW\nWWWW\n", 4, "between" },
        { "bad whole number", "Title = t\nStage = one\nLevel = 2\nGameTime = 60\n[Grid]\nWWWW\nWPEW\nWWWW\n", 2, "'Stage' must be a whole number" },
        { "bad flag", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\nSpark = yes\n[Grid]\nWWWW\nWPEW\nWWWW\n", 5, "true or false" },
        { "five start items", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\nStartItemsCount = 1 0 0 0 0\n[Grid]\nWWWW\nWPEW\nWWWW\n", 5, "needs 6 whole numbers" },
        { "negative start item", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\nStartItemsCount = 1 0 -1 0 0 0\n[Grid]\nWWWW\nWPEW\nWWWW\n", 5, "entry 3 (ThrowExtinguisher)" },
        { "bad facing", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\nStartFacing = up\n[Grid]\nWWWW\nWPEW\nWWWW\n", 5, "StartFacing" },
        { "duplicated key", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\ngametime = 70\n[Grid]\nWWWW\nWPEW\nWWWW\n", 5, "set twice (first on line 4)" },
        { "unknown key", "Title = t\nStage = 1\nLevel = 2\nGameTim = 60\n[Grid]\nWWWW\nWPEW\nWWWW\n", 4, "unknown key 'GameTim'" },
        { "line without =", "Title = t\nStage = 1\nLevel 2\nGameTime = 60\n[Grid]\nWWWW\nWPEW\nWWWW\n", 3, "expected 'key = value'" },
        { "missing required key", "Title = t\nStage = 1\nLevel = 2\n\n[Grid]\nWWWW\nWPEW\nWWWW\n", 5, "no 'GameTime'" },
        { "no grid", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n", 5, "no [Grid]" },
        { "empty grid", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\n# nothing\n", 5, "no grid rows" },
        { "door without walls beside", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWWW\nWP..W\nW.-.W\nW..EW\nWWWWW\n", 8, "wall running left-right" },
        { "door without passage", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWWW\nWPW.W\nWW|.W\nW.WEW\nWWWWW\n", 8, "open cells left and right" },
        { "spark not at a wall", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWWW\nWP..W\nW.>.W\nW..EW\nWWWWW\n", 8, "not wall" },
        { "mixed roof", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWWW\nWP,,W\nW..EW\nWWWWW\n", 8, "mixes open floor" },
        { "trigger without popup", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWWW\nWP3EW\nWWWWW\n", 7, "trigger '3' has no popup" },
        { "popup not loaded", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\nTrigger1 = Popup_1_Cause_of_the_fire\n[Grid]\nWWWWW\nWP1EW\nWWWWW\n", 5, "loads only Popup_1-2" },
        { "trigger key without cell", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\nTrigger2 = Popup_1-2\n[Grid]\nWWWWW\nWP.EW\nWWWWW\n", 5, "no '2' cell" },
        { "sign text without sign", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\nSign2 = 여기\n[Grid]\nWWWWW\nWPSEW\nWWWWW\n", 5, "has 1 sign" },
        { "two tutorial extinguishers", "Title = t\nStage = 1\nLevel = 2\nGameTime = 60\n[Grid]\nWWWWW\nWPtEW\nWt..W\nWWWWW\n", 8, "second tutorial extinguisher" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesNameFileAndLine(string name, string text, int line, string words)
    {
        var ex = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, "bad.txt"));

        // Written with Assert.True so that a failure shows the case name and the full message, not
        // just two numbers.
        Assert.True(ex.Line == line, $"{name}: expected line {line}, got {ex.Message}");
        Assert.Equal("bad.txt", ex.FileName);
        // Message is the file name and line followed by the text, while Detail holds the text
        // without that prefix.
        Assert.StartsWith($"bad.txt:{line}: ", ex.Message);
        Assert.Contains(words, ex.Detail);
    }

    /// <summary>
    /// The file name says stage 1, level 3. Each case gets one number wrong, and the error must
    /// point at the line of that setting: 1 for Stage, 2 for Level.
    /// </summary>
    [Theory]
    [InlineData("Stage = 2\nLevel = 3", 1, "says stage 1")]
    [InlineData("Stage = 1\nLevel = 4", 2, "says level 3")]
    public void StageAndLevelMustMatchTheFileName(string numbers, int line, string words)
    {
        string text = numbers + "\nTitle = t\nGameTime = 60\n[Grid]\nWWWW\nWPEW\nWWWW\n";

        var ex = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, "levels/Level01-03.txt"));

        Assert.Equal(line, ex.Line);
        Assert.Contains(words, ex.Detail);
        // The same text with matching numbers must parse, which shows that the numbers alone
        // caused the refusal. The slice cuts off the old pair and keeps the rest.
        Assert.Equal(3, LevelFile.Parse("Stage = 1\nLevel = 3" + text[numbers.Length..], "levels/Level01-03.txt").Level);
    }

    [Fact]
    public void LoadReadsAFileAndRefusesBytesThatAreNotUtf8()
    {
        string dir = Directory.CreateTempSubdirectory("levels").FullName;
        try
        {
            // The name has to agree with Stage = 1 and Level = 2 in Good, or the load would be
            // refused.
            string good = Path.Combine(dir, "Level01-02.txt");
            // UTF8Encoding(true) writes a byte order mark, so Load is tested with one in front of
            // the text.
            File.WriteAllText(good, Good, new UTF8Encoding(true));
            Assert.Equal("부엌 연습", LevelFile.Load(good).Title);
            Assert.Equal(good, LevelFile.Load(good).FileName);

            string bad = Path.Combine(dir, "broken.txt");
            // The byte 0xFF cannot occur in UTF-8. A lenient decoder would quietly put replacement
            // characters in the title, whereas Load must refuse the file and name its path.
            File.WriteAllBytes(bad, [.. Encoding.ASCII.GetBytes("Title = "), 0xFF, 0xFE, (byte)'\n']);
            var ex = Assert.Throws<LevelFormatException>(() => LevelFile.Load(bad));
            Assert.Equal(bad, ex.FileName);
            Assert.Contains("not UTF-8", ex.Message);
        }
        finally
        {
            // Runs even when an assertion fails, so no files are left behind; recursive because
            // the directory is not empty.
            Directory.Delete(dir, recursive: true);
        }
    }
}
