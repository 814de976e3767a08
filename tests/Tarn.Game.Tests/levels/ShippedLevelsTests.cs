namespace Tarn.Game.Tests.levels;

public class ShippedLevelsTests
{
    private static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "levels");

    public static TheoryData<string> LevelFiles()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(s_folder, "Level*.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(path));
        return data;
    }

    private static LevelData Load(string name) => LevelFile.Load(Path.Combine(s_folder, name));

    private static LevelData[] Stage1() =>
        Enumerable.Range(1, 5).Select(l => Load($"Level01-{l:00}.txt")).ToArray();

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void ShippedLevelParsesAndEverythingCanBeDone(string name)
    {
        var level = Load(name);

        var problems = LevelReachability.Check(level);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.InRange(level.Columns, 12, 24);
        Assert.InRange(level.Rows, 12, 24);
        Assert.NotEmpty(level.Triggers);
        // A task flag with nothing to do would show the pupil a "0 / 0" counter.
        Assert.Equal(level.Settings.PutOffAllFires, level.Fires.Count > 0);
        Assert.Equal(level.Settings.SaveDinos, level.Dinosaurs.Count > 0);
        Assert.Equal(level.Settings.Spark, level.Sparks.Count > 0);
        Assert.All(level.Triggers, t => Assert.StartsWith("Popup_", t.PopupName));
    }

    [Fact]
    public void StageOneHasFiveLevelsThatTogetherUseEveryMechanic()
    {
        var levels = Stage1();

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
        Assert.Equal(
            ["Popup_1-1", "Popup_1_Cause_of_the_fire"],
            level.Triggers.Select(t => t.PopupName).Order(StringComparer.Ordinal));
        // The tutorial's last step opens while spraying at a score of exactly 3000, and only fires score here (1000 each).
        Assert.Empty(level.Sparks);
        Assert.DoesNotContain(level.Doors, d => d.Locked);
        Assert.True(level.Fires.Count >= 3, $"1-1 has {level.Fires.Count} fire(s); the score never reaches 3000");
        Assert.Empty(level.Monsters);
        Assert.Empty(level.GasFogs);
    }

    [Fact]
    public void LaterLevelsDoNotCarryTheTutorialExtinguisher()
    {
        Assert.All(Stage1().Skip(1), l => Assert.DoesNotContain(l.Items, i => i.ForInitTutorial));
    }

    // A slow, careful pupil takes three times as long as a brisk run; they must still finish.
    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void TimeLimitLeavesRoomForASlowPupil(string name)
    {
        var level = Load(name);

        float slow = 3f * LevelTour.Seconds(level);

        Assert.True(slow <= level.Settings.GameTime,
            $"{name}: a slow pupil needs about {slow:0} s, the level gives {level.Settings.GameTime:0} s");
    }
}
