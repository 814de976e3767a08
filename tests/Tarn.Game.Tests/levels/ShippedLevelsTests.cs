/*
 * Holds the level files next to the test binaries to the rules of the game: they parse, can be
 * finished, teach in the right order and leave enough time. Most theories take one file name from
 * LevelFiles and load it afresh, while the stage tests load five levels together and compare them.
 * Reachability comes from LevelReachability and the time estimate from LevelTour; the popup test
 * does its own flood fill. A new level file matching the name pattern joins the per-file tests by
 * itself, but a new stage must also be added to Stages.
 */
namespace Tarn.Game.Tests.levels;

public class ShippedLevelsTests
{
    private static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "levels");

    public static TheoryData<string> LevelFiles()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the list of cases the same on every machine. Only the file name is
        // passed on, which keeps test names short; Load puts the folder back.
        foreach (var path in Directory.GetFiles(s_folder, "Level*.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(path));
        return data;
    }

    private static LevelData Load(string name) => LevelFile.Load(Path.Combine(s_folder, name));

    /// <summary>
    /// Levels come back in number order, so index 0 is level 1; a missing file makes the load fail
    /// and with it the test.
    /// </summary>
    private static LevelData[] Stage1() =>
        Enumerable.Range(1, 5).Select(l => Load($"Level01-{l:00}.txt")).ToArray();

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void ShippedLevelParsesAndEverythingCanBeDone(string name)
    {
        var level = Load(name);

        // The same check that LevelReachabilityTests pins down with small maps; here its list must
        // be empty, and its messages are printed one per line if not.
        var problems = LevelReachability.Check(level);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Both bounds are inclusive, and the outer walls count towards the size.
        Assert.InRange(level.Columns, 12, 24);
        Assert.InRange(level.Rows, 12, 24);
        Assert.NotEmpty(level.Triggers);
        // A task flag with nothing to do would show the pupil a "0 / 0" counter.
        Assert.Equal(level.Settings.PutOffAllFires, level.Fires.Count > 0);
        // The comparison works both ways: dinosaurs in a level whose flag is off fail it too.
        Assert.Equal(level.Settings.SaveDinos, level.Dinosaurs.Count > 0);
        Assert.Equal(level.Settings.Spark, level.Sparks.Count > 0);
        Assert.All(level.Triggers, t => Assert.StartsWith("Popup_", t.PopupName));
    }

    /// <summary>
    /// A fixed list: a seventh stage gets its stage-wide checks only once its number is added here.
    /// </summary>
    public static TheoryData<int> Stages() => [1, 2, 3, 4, 5, 6];

    private static LevelData[] StageLevels(int stage) =>
        Enumerable.Range(1, 5).Select(l => Load($"Level{stage:00}-{l:00}.txt")).ToArray();

    [Theory]
    [MemberData(nameof(Stages))]
    public void EveryStageHasFiveLevelsThatUseEveryItemAndHazardWithDinosaursEverywhere(int stage)
    {
        // The demands below apply to the five levels taken together unless they use Assert.All, so
        // an item or hazard may appear in just one of them.
        var levels = StageLevels(stage);

        Assert.All(levels, l => Assert.Equal(stage, l.Stage));
        Assert.All(levels, l => Assert.NotEmpty(l.Dinosaurs));
        // Walks the enum from Extinguisher up to but not including Max, so an item type added
        // between them is required in every stage at once. The tutorial's own extinguisher does
        // not count.
        for (var type = eItemType.Extinguisher; type < eItemType.Max; type++)
            Assert.Contains(levels, l => l.Items.Any(i => i.ItemType == type && !i.ForInitTutorial));
        Assert.Contains(levels, l => l.Sparks.Count > 0);
        Assert.Contains(levels, l => l.GasFogs.Count > 0);
        Assert.Contains(levels, l => l.Monsters.Count > 0);
        Assert.Contains(levels, l => l.Doors.Any(d => d.Locked));
        Assert.Contains(levels, l => l.Doors.Any(d => !d.Locked) && l.Roofs.Count > 0);
        // the first level brings few hazards, the last combines them
        int Hazards(LevelData l) => (l.Sparks.Count > 0 ? 1 : 0) + (l.GasFogs.Count > 0 ? 1 : 0) + (l.Monsters.Count > 0 ? 1 : 0) + (l.Doors.Any(d => d.Locked) ? 1 : 0);
        // Hazards counts kinds and not pieces, out of sparks, gas fog, monsters and locked doors.
        // Five sparks and one monster make 2, which is too many for a first level; fires are not
        // counted at all.
        Assert.True(Hazards(levels[0]) <= 1, $"{stage}-1 has {Hazards(levels[0])} kinds of hazard");
        Assert.True(Hazards(levels[4]) >= 3, $"{stage}-5 combines only {Hazards(levels[4])} kinds of hazard");
        // The times must equal their own sorted copy, so they may stay level but not drop: 120,
        // 120, 150 passes and 150, 120 does not.
        Assert.Equal(levels.Select(l => l.Settings.GameTime).Order(), levels.Select(l => l.Settings.GameTime));
        // every level says its own real-life line
        Assert.All(levels, l => Assert.False(string.IsNullOrWhiteSpace(l.RealLife), $"{l.FileName} has no RealLife line"));
        // Lines and titles must differ within a stage; two stages may share one.
        Assert.Equal(5, levels.Select(l => l.RealLife).Distinct().Count());
        Assert.Equal(5, levels.Select(l => l.Title).Distinct().Count());
    }

    // A pupil cannot reach anything the level asks for without walking through its popups first: the stage's
    // cause popup on every first level and the level's own popup on every level. On 1-1 the first-play tutorial's
    // dialogue leads the pupil from the start, so its own popup waits by the stove instead.
    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void PopupTriggersLieAcrossTheWayFromTheStartToEveryTask(string name)
    {
        var level = Load(name);
        bool firstPlay = level is { Stage: 1, Level: 1 };
        // The popup of 1-1 is left out, as explained above; its cause popup is still tested.
        var across = level.Triggers.Where(t => !(firstPlay && t.PopupName == "Popup_1-1")).ToList();
        if (level.Level == 1) Assert.Contains(across, t => t.PopupName == $"Popup_{level.Stage}_Cause_of_the_fire");
        if (!firstPlay) Assert.Contains(across, t => t.PopupName == $"Popup_{level.Stage}-{level.Level}");

        // Floods the level from the start with this trigger's cells treated as a wall. Locked
        // doors, fog and fire count as open, so the popup has to bar the way even for a player who
        // can pass all of them. If a trigger covers three cells of a four-cell gap, the flood
        // slips through the fourth and reaches the tasks behind it.
        foreach (var trigger in across)
        {
            var band = trigger.Cells.ToHashSet();
            // The start goes in without a look at the band, so the flood still spreads when the
            // player starts on a trigger cell.
            var reached = new HashSet<GridCell> { level.PlayerStart.Cell };
            var queue = new Queue<GridCell>(reached);
            while (queue.TryDequeue(out var cell))
                foreach (var n in new[] { cell with { Row = cell.Row - 1 }, cell with { Row = cell.Row + 1 }, cell with { Column = cell.Column - 1 }, cell with { Column = cell.Column + 1 } })
                    if (level.Contains(n) && !band.Contains(n) && level[n].Kind is not (LevelCellKind.Wall or LevelCellKind.Sign) && reached.Add(n))
                        queue.Enqueue(n);

            string where = $"{name}: walked past {trigger.PopupName} to";
            // Fires, dinosaurs and sparks must lie beyond the trigger; items and the exit are not
            // looked at.
            Assert.All(level.Fires, f => Assert.False(reached.Contains(f.Cell), $"{where} the fire at {f.Cell}"));
            Assert.All(level.Dinosaurs, d => Assert.False(reached.Contains(d.Cell), $"{where} the dinosaur at {d.Cell}"));
            Assert.All(level.Sparks, s => Assert.False(reached.Contains(s.Cell), $"{where} the spark at {s.Cell}"));
        }
    }

    // Fires burn on the thing that caused them: a prop that does not block stands on every fire's cell.
    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void EveryFireBurnsOnItsCause(string name)
    {
        var level = Load(name);

        // A prop may cover several cells, and one of them under the fire is enough. A blocking
        // prop does not count.
        foreach (var fire in level.Fires)
            Assert.True(level.Props.Any(p => !p.Kind.Blocks && p.Cells.Contains(fire.Cell)), $"{name}: the fire at {fire.Cell} burns on bare floor");
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void EveryTriggerNamesAPopupThatShips(string name)
    {
        var level = Load(name);
        var tutorials = Path.Combine(AppContext.BaseDirectory, "tutorials");

        Assert.All(level.Triggers, t => Assert.True(File.Exists(Path.Combine(tutorials, t.PopupName + ".txt")), $"{name}: no popup file for {t.PopupName}"));
        // Holds for 1-1 as well: its own popup may lie off the main way but must exist.
        Assert.Contains(level.Triggers, t => t.PopupName == $"Popup_{level.Stage}-{level.Level}");
    }

    // Titles, real-life lines and signs reach the screen: every character must be in the window's font atlas.
    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void EveryTextOfALevelIsInTheFontAtlas(string name)
    {
        var level = Load(name);
        var texts = new[] { level.Title, level.RealLife }.Concat(level.Signs.Select(s => s.Text));

        // Looks at single UTF-16 units and lists each one that is missing together with its text,
        // for example U+00E9 for é, so that one run shows all gaps of a level.
        var missing = texts.SelectMany(t => t.Where(c => !Tarn.Game.Tests.tutorials.FontCoverage.Covers(c)).Select(c => $"U+{(int)c:X4} in \"{t}\"")).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void StageOneHasFiveLevelsThatTogetherUseEveryMechanic()
    {
        var levels = Stage1();

        // The number inside each file must match the one in its name, in order.
        Assert.Equal([1, 2, 3, 4, 5], levels.Select(l => l.Level));
        Assert.All(levels, l => Assert.Equal(1, l.Stage));
        Assert.Contains(levels, l => l.Fires.Count > 0);
        Assert.Contains(levels, l => l.Sparks.Count > 0);
        Assert.Contains(levels, l => l.Dinosaurs.Count > 0);
        Assert.Contains(levels, l => l.Doors.Any(d => d.Locked));
        Assert.Contains(levels, l => l.Doors.Any(d => !d.Locked));
        Assert.Contains(levels, l => l.GasFogs.Count > 0);
        Assert.Contains(levels, l => l.Monsters.Count > 0);
        Assert.Contains(levels, l => l.Roofs.Count > 0);
        Assert.Contains(levels, l => l.Signs.Count > 0);
        for (var type = eItemType.Extinguisher; type < eItemType.Max; type++)
            Assert.Contains(levels, l => l.Items.Any(i => i.ItemType == type && !i.ForInitTutorial));
        // At least one level must leave one of its four tasks switched off.
        Assert.Contains(levels, l => !(l.Settings.PutOffAllFires && l.Settings.SaveDinos && l.Settings.Spark && l.Settings.Exit));
        // The curve: no level gives less time than the one before.
        Assert.Equal(levels.Select(l => l.Settings.GameTime).Order(), levels.Select(l => l.Settings.GameTime));
    }

    [Fact]
    public void FirstLevelIsTheFirstPlayTutorial()
    {
        var level = Load("Level01-01.txt");

        var tutorial = Assert.Single(level.Items, i => i.ForInitTutorial);
        Assert.Equal(eItemType.Extinguisher, tutorial.ItemType);
        Assert.InRange(level.Dinosaurs.Count, 1, 2);
        Assert.True(level.Settings.GameTime >= 120f);
        // The whole list is compared, so a third trigger or a repeated one fails. Ordinal order
        // puts "-" before "_", which is why Popup_1-1 comes first.
        Assert.Equal(
            ["Popup_1-1", "Popup_1_Cause_of_the_fire"],
            level.Triggers.Select(t => t.PopupName).Order(StringComparer.Ordinal));
        // The tutorial's last step opens while spraying at a score of exactly 3000, and only fires score here (1000 each).
        Assert.Empty(level.Sparks);
        Assert.DoesNotContain(level.Doors, d => d.Locked);
        // Three fires at 1000 points bring the score to 3000; a fourth does no harm, because the
        // score still passes through 3000 on its way.
        Assert.True(level.Fires.Count >= 3, $"1-1 has {level.Fires.Count} fire(s); the score never reaches 3000");
        Assert.Empty(level.Monsters);
        Assert.Empty(level.GasFogs);
    }

    [Fact]
    public void LaterLevelsDoNotCarryTheTutorialExtinguisher()
    {
        // Skips 1-1, the only level of the stage that may hold the tutorial item.
        Assert.All(Stage1().Skip(1), l => Assert.DoesNotContain(l.Items, i => i.ForInitTutorial));
    }

    // A slow, careful pupil takes three times as long as a brisk run; they must still finish.
    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void TimeLimitLeavesRoomForASlowPupil(string name)
    {
        var level = Load(name);

        // A tour of 50 seconds thus asks for a limit of at least 150; a limit exactly equal to the
        // slow time passes.
        float slow = 3f * LevelTour.Seconds(level);

        Assert.True(slow <= level.Settings.GameTime,
            $"{name}: a slow pupil needs about {slow:0} s, the level gives {level.Settings.GameTime:0} s");
    }
}
