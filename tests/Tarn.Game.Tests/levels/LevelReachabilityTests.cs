/*
 * Checks which problems LevelReachability.Check reports for small hand-drawn floor plans. Each row
 * of Cases goes through Problems, which parses the plan with LevelText, runs the check and reduces
 * the result to sorted "Kind: subject" strings that must equal the expected list exactly. A
 * separate test looks at what those strings drop: the cell and the message of a problem. Nothing
 * is shared between cases, so a row can be added or changed on its own.
 */
namespace Tarn.Game.Tests.levels;

/// <summary>
/// The maps are drawn so that only the problem under test shows up. Gaps between rooms are at least
/// two cells wide except in the NarrowPassage cases, because a one-cell corridor or door is
/// reported by itself, and items stand at least two cells from P except in the ItemAtStart cases,
/// where even a diagonal neighbour counts as too close. Keep to both when drawing a new map, or its
/// expected list needs the extra entry.
/// </summary>
public class LevelReachabilityTests
{
    /// <summary>
    /// Distinct folds problems with the same kind and subject into one string, so a case says which
    /// problems appear and not how many times. Order sorts the strings, so the expected array has
    /// to be written in sorted order too: "NoExtinguisher: fires" comes before "Unreachable: exit",
    /// which comes before "Unreachable: item 0 (Extinguisher)". The header argument adds lines to
    /// the fixed header of LevelText and may stay empty.
    /// </summary>
    private static string[] Problems(string grid, string header = "") =>
        LevelReachability.Check(LevelText.Parse(grid, header))
            .Select(p => $"{p.Kind}: {p.Subject}")
            .Distinct()
            .Order()
            .ToArray();

    // Each case: a floor plan, extra header lines, and the problems expected ("Kind: subject"), none for a good level.
    public static TheoryData<string, string, string, string[]> Cases => new()
    {
        { "open room", """
            WWWWWWWWWWWW
            W.....^....W
            W.P..D...E.W
            W..........W
            WWWWWWWWWWWW
            """, "", [] },
        { "exit walled off", """
            WWWWWWWWWWWW
            W.....W....W
            W.P...W..E.W
            W.....W....W
            WWWWWWWWWWWW
            """, "", ["Unreachable: exit"] },
        { "sign across the room", """
            WWWWWWWWWWWW
            W.....S....W
            W.P...S..E.W
            W.....S....W
            WWWWWWWWWWWW
            """, "", ["Unreachable: exit"] },
        { "axe only behind the locked door", """
            WWWWWWWWWWWW
            W.....W....W
            W.P...H..E.W
            W.....H.a..W
            W.....W....W
            WWWWWWWWWWWW
            """, "", ["Unreachable: exit", "Unreachable: item 0 (FireAx)"] },
        { "axe before the locked door", """
            WWWWWWWWWWWW
            W.....W....W
            W.P...H..E.W
            W.....H....W
            W...a.W....W
            WWWWWWWWWWWW
            """, "", [] },
        { "axe in hand", """
            WWWWWWWWWWWW
            W.....W....W
            W.P...H..E.W
            W.....H....W
            W.....W....W
            WWWWWWWWWWWW
            """, "StartItemsCount = 0 0 0 0 0 1", [] },
        { "one axe for two locked doors", """
            WWWWWWWWWWWWWWWW
            W.....W....W...W
            W.P.a.H....H.E.W
            W.....H....H...W
            W.....W....W...W
            WWWWWWWWWWWWWWWW
            """, "", ["Unreachable: exit"] },
        { "an axe for each of two locked doors", """
            WWWWWWWWWWWWWWWW
            W.....W....W...W
            W.P.a.H..a.H.E.W
            W.....H....H...W
            W.....W....W...W
            WWWWWWWWWWWWWWWW
            """, "", [] },
        { "unlocked door needs nothing", """
            WWWWWWWWWWWW
            W.....W....W
            W.P...|..E.W
            W.....|....W
            W.....W....W
            WWWWWWWWWWWW
            """, "", [] },
        { "gas mask behind the fog", """
            WWWWWWWWWWWW
            W.....~~...W
            W.P...~~.E.W
            W.....~~.g.W
            W.....~~...W
            WWWWWWWWWWWW
            """, "", ["Unreachable: exit", "Unreachable: item 0 (GasMask)"] },
        { "gas mask before the fog", """
            WWWWWWWWWWWW
            W.....~~...W
            W.P...~~.E.W
            W.....~~...W
            W...g.~~...W
            WWWWWWWWWWWW
            """, "", [] },
        { "extinguisher behind the fire that blocks the way", """
            WWWWWWWWWWWW
            W.....W....W
            W.P...F..E.W
            W.....F.e..W
            W.....W....W
            WWWWWWWWWWWW
            """, "", ["NoExtinguisher: fires", "Unreachable: exit", "Unreachable: item 0 (Extinguisher)"] },
        { "extinguisher before the fire that blocks the way", """
            WWWWWWWWWWWW
            W.....W....W
            W.P...F..E.W
            W.....F....W
            W...e.W....W
            WWWWWWWWWWWW
            """, "", ["NoSpareExtinguisher: fires"] },
        { "two fires, two extinguishers: one to spare", """
            WWWWWWWWWWWW
            W.....W....W
            W.P...F..E.W
            W.....F....W
            W...ee.....W
            WWWWWWWWWWWW
            """, "", [] },
        { "three fires, one extinguisher", """
            WWWWWWWWWWWW
            W..F...F...W
            W.P..e...E.W
            W.....F....W
            WWWWWWWWWWWW
            """, "", ["NotEnoughExtinguisher: fires"] },
        { "three fires, one extinguisher, fires not a task", """
            WWWWWWWWWWWW
            W..F...F...W
            W.P..e...E.W
            W.....F....W
            WWWWWWWWWWWW
            """, "PutOffAllFires = false", [] },
        { "three fires, one extinguisher and a throwable", """
            WWWWWWWWWWWW
            W..F...F...W
            W.P..e..bE.W
            W.....F....W
            WWWWWWWWWWWW
            """, "", ["NoSpareExtinguisher: fires"] },
        { "three fires, two extinguishers and a throwable", """
            WWWWWWWWWWWW
            W..F...F...W
            W.P..ee.bE.W
            W.....F....W
            WWWWWWWWWWWW
            """, "", [] },
        { "three fires, one extinguisher in hand and one on the floor, nothing to spare", """
            WWWWWWWWWWWW
            W..F...F...W
            W.P..e...E.W
            W.....F....W
            WWWWWWWWWWWW
            """, "StartItemsCount = 1 0 0 0 0 0", ["NoSpareExtinguisher: fires"] },
        { "a monster and two extinguishers", """
            WWWWWWWWWWWW
            W.......M..W
            W.P..l...E.W
            W....e.....W
            WWWWWWWWWWWW
            """, "", [] },
        { "an item next to the start", """
            WWWWWWWWWWWW
            W..........W
            W.Ps.....E.W
            W..........W
            WWWWWWWWWWWW
            """, "", ["ItemAtStart: item 0 (LoudSpeaker)"] },
        { "an item a diagonal step from the start", """
            WWWWWWWWWWWW
            W..g.......W
            W.P......E.W
            W..........W
            WWWWWWWWWWWW
            """, "", ["ItemAtStart: item 0 (GasMask)"] },
        { "an item two cells from the start", """
            WWWWWWWWWWWW
            W..........W
            W.P.s....E.W
            W..........W
            WWWWWWWWWWWW
            """, "", [] },
        { "monster with only a throwable", """
            WWWWWWWWWWWW
            W.......M..W
            W.P..b...E.W
            W..........W
            WWWWWWWWWWWW
            """, "", ["NoExtinguisher: monster"] },
        { "dinosaur and trigger behind a wall", """
            WWWWWWWWWWWWW
            W.....W..D..W
            W.P.E.W.....W
            W.....W..1..W
            WWWWWWWWWWWWW
            """, "Trigger1 = Popup_1-2", ["Unreachable: dinosaur 0", "Unreachable: trigger 1 (Popup_1-2)"] },
        { "one-cell corridor", """
            WWWWWWWWWWWW
            W...WWWW...W
            W.P......E.W
            W...WWWW...W
            WWWWWWWWWWWW
            """, "", ["NarrowPassage: passage"] },
        { "one-cell door", """
            WWWWWWWWWWWW
            W.....W....W
            W.P...|..E.W
            W.....W....W
            WWWWWWWWWWWW
            """, "", ["NarrowPassage: passage"] },
    };

    /// <summary>
    /// An empty expected list means that no problem at all may be reported, so an extra problem
    /// fails a case just as a missing one does. The fire cases fix the arithmetic of extinguishers:
    /// two fires with one extinguisher give NoSpareExtinguisher and with two give nothing, while
    /// three fires give NotEnoughExtinguisher with one, NoSpareExtinguisher with two and nothing
    /// with three. A throwable or an extinguisher held at the start counts towards these totals,
    /// and PutOffAllFires = false silences the complaint.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void CheckFindsWhatCannotBeDone(string name, string grid, string header, string[] expected)
    {
        // SequenceEqual compares position by position, which is why both sides must be sorted. The
        // message is built before Assert.True runs, so the check is done a second time even when
        // the case passes.
        Assert.True(expected.SequenceEqual(Problems(grid, header)),
            $"{name}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", Problems(grid, header))}]");
    }

    /// <summary>
    /// Covers the parts of a problem that the table above leaves out, using one level blocked by a
    /// wall and one blocked by a locked door.
    /// </summary>
    [Fact]
    public void ProblemsSayWhyAndWhere()
    {
        // The wall has no gap and the level holds no items, so the exit is the one thing that can
        // be out of reach.
        var walled = LevelReachability.Check(LevelText.Parse("""
            WWWWWWWWWWWW
            W.....W....W
            W.P...W..E.W
            W.....W....W
            WWWWWWWWWWWW
            """));
        // The same room with a door two cells high, which avoids a NarrowPassage report, and no
        // axe anywhere to open it.
        var locked = LevelReachability.Check(LevelText.Parse("""
            WWWWWWWWWWWW
            W.....W....W
            W.P...H..E.W
            W.....H....W
            W.....W....W
            WWWWWWWWWWWW
            """));

        // Assert.Single fails on none as well as on several, and hands back the one problem.
        // Unlike Problems, nothing is folded here, so the exit may be reported only once.
        var exit = Assert.Single(walled);
        // Columns and rows count from zero: in "W.P...W..E.W" the E is at column 9, and that line
        // is row 2 of the plan.
        Assert.Equal(new GridCell(9, 2), exit.Cell);
        // LevelText.Parse passes this name to the parser, so finding it here shows that the
        // message tells the reader which level file is at fault.
        Assert.Contains("fixture.txt", exit.Message);
        Assert.Contains("walls", exit.Message);
        // Here the reason must be the door, so the message has to tell a missing axe from a solid
        // wall.
        Assert.Contains("locked door", Assert.Single(locked).Message);
    }
}
