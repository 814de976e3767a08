/*
 * Estimates how many seconds a brisk player needs for a level, from cells walked plus a fixed time
 * for each fire, spark and locked door. Seconds repeatedly asks Distances for the shortest ways
 * from the current cell, goes to the nearest reachable target and picks up what lies there, which
 * may open new ways for the next round. When nothing more can be reached it adds the walk to the
 * exit.
 */
namespace Tarn.Game.Tests.levels;

/// <summary>A rough time for a level played briskly: a greedy walk to the nearest open task, then the exit.</summary>
internal static class LevelTour
{
    private const float WalkSpeed = 10f;      // the player's default walking speed, units per second
    private const float SecondsPerFire = 10f; // one extinguisher takes a full fire down in 10 seconds
    private const float SecondsPerSpark = 2f; // walk up, tap the icon
    private const float SecondsPerDoor = 1.3f; // the axe swing

    public static float Seconds(LevelData level)
    {
        // A set of cells, so an item and a dinosaur on the same cell make one stop.
        var targets = level.Items.Select(i => i.Cell)
            .Concat(level.Dinosaurs.Select(d => d.Cell))
            .Concat(level.Fires.Select(f => f.Cell))
            .Concat(level.Sparks.Select(s => s.Cell))
            .ToHashSet();
        // A copy, because pick-ups are added to it below and the level's settings must stay as
        // loaded.
        var counts = level.Settings.StartItemsCount.ToArray();
        var here = level.PlayerStart.Cell;
        int walked = 0;

        // Each round removes one target, so the loop ends even if some can never be reached.
        while (true)
        {
            // Measured anew each round, since both the position and the items held may have
            // changed.
            var distance = Distances(level, here, counts);
            var open = targets.Where(t => distance.ContainsKey(t)).ToList();
            if (open.Count == 0)
                break;
            var next = open.MinBy(t => distance[t]);
            walked += distance[next];
            here = next;
            targets.Remove(next);
            foreach (var item in level.Items.Where(i => i.Cell == next))
                counts[(int)item.ItemType]++;
        }

        var toExit = Distances(level, here, counts);
        // Takes the nearest exit cell, or adds 0 if none can be reached.
        walked += level.Exit.Cells.Where(toExit.ContainsKey).Select(c => toExit[c]).DefaultIfEmpty(0).Min();

        // With a cell size of 2, for example, 30 cells take 30 * 2 / 10 = 6 seconds, and two fires
        // add 20.
        return walked * level.Settings.CellSize / WalkSpeed
            + level.Fires.Count * SecondsPerFire
            + level.Sparks.Count * SecondsPerSpark
            + level.Doors.Count(d => d.Locked) * SecondsPerDoor;
    }

    /// <summary>
    /// Breadth-first search in four directions; a cell missing from the result cannot be reached
    /// with the items in counts.
    /// </summary>
    private static Dictionary<GridCell, int> Distances(LevelData level, GridCell from, int[] counts)
    {
        bool extinguisher = counts[(int)eItemType.Extinguisher] + counts[(int)eItemType.LiquidExtinguisher] + counts[(int)eItemType.ThrowExtinguisher] > 0;
        bool mask = counts[(int)eItemType.GasMask] > 0;
        bool axe = counts[(int)eItemType.FireAx] > 0;
        var distance = new Dictionary<GridCell, int> { [from] = 0 };
        var queue = new Queue<GridCell>([from]);
        while (queue.TryDequeue(out var cell))
            foreach (var n in new[] { cell with { Column = cell.Column + 1 }, cell with { Column = cell.Column - 1 }, cell with { Row = cell.Row + 1 }, cell with { Row = cell.Row - 1 } })
            {
                if (!level.Contains(n) || distance.ContainsKey(n))
                    continue;
                // Holding the item is enough to pass: nothing is used up, so one axe opens all
                // locked doors here.
                bool passable = level[n].Kind switch
                {
                    LevelCellKind.Wall or LevelCellKind.Sign => false,
                    LevelCellKind.LockedDoor => axe,
                    LevelCellKind.GasFog => mask,
                    LevelCellKind.Fire => extinguisher,
                    _ => true,
                };
                if (!passable)
                    continue;
                distance[n] = distance[cell] + 1;
                queue.Enqueue(n);
            }
        return distance;
    }
}
