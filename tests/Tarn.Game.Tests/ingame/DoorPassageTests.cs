using Tarn.Engine.Physics;
using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

/// <summary>Every door of every shipped level lets the firefighter through from either side, straight or off-centre.</summary>
public class DoorPassageTests
{
    private static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "levels");

    public static TheoryData<int, int, int> LevelsAndSides()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var path in Directory.GetFiles(s_folder, "Level*.txt").Order(StringComparer.Ordinal))
        {
            var level = LevelFile.Load(path);
            if (level.Doors.Count == 0) continue;
            data.Add(level.Stage, level.Level, 1);
            data.Add(level.Stage, level.Level, -1);
        }
        return data;
    }

    // across the width: the middle, and close to either end (the hinge and the latch)
    private static readonly float[] s_offsets = [0f, -0.35f, 0.35f, -0.2f, 0.2f];

    [Theory]
    [MemberData(nameof(LevelsAndSides))]
    public void EveryDoorCanBeWalkedThroughAtOffsetsAcrossItsWidth(int stage, int level, int side)
    {
        using var f = FlowKit.Boot();
        f.Enter(stage, level);
        EmNetDataCenter.GetItem(eItemType.GasMask).Count = 0f;
        var doors = f.Map.GetComponentsInChildren<EmMapObject>().Where(o => o.MapObjectType == eMapObjectType.Door).ToList();
        Assert.NotEmpty(doors);

        foreach (var door in doors)
        {
            // the panel runs along the door's local x from the hinge; its faces look along local z
            float width = door.GetComponent<BoxCollider>()!.Size.X;
            var along = Flat(door.Transform.Right);
            var across = Flat(door.Transform.Forward) * side;
            var middle = Flat(door.Position) + along * (width / 2f);
            // a locked door is broken first, as the axe would
            if (door.DoorLock) f.Host.Run(door.DestroyDoor);
            f.Host.Step(2);

            foreach (float offset in s_offsets)
            {
                var line = middle + along * (offset * width);
                var from = line - across * 3f;
                var to = line + across * 3f;
                f.PlacePlayer(from);
                f.Host.Step(2);
                bool through = Pupil.WalkTo(f, to, within: 0.6f, seconds: 4f);
                var at = Flat(f.Player.Transform.Position);
                Assert.True(through && Vector3.Dot(at - line, across) > 2f,
                    $"Level {stage}-{level}: stuck at {at} going through the door at {middle} (offset {offset:+0.00;-0.00} of its width, side {side})");
                EmNetDataCenter.GameState = eGameState.Playing;
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
