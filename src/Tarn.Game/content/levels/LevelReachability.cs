namespace Tarn;

public enum LevelProblemKind
{
    /// <summary>A task, item, monster, trigger or the exit cannot be reached from the player start.</summary>
    Unreachable,
    /// <summary>Fires or a monster exist but no extinguisher can be had.</summary>
    NoExtinguisher,
    /// <summary>The extinguishers that can be had are too few for every fire.</summary>
    NotEnoughExtinguisher,
    /// <summary>A walkable cell is not part of any 2 x 2 walkable square: the passage is one cell wide.</summary>
    NarrowPassage,
    /// <summary>The extinguishers cover the fires only with nothing to spare: one missed spray would leave a fire burning.</summary>
    NoSpareExtinguisher,
    /// <summary>An item lies so close to the player start that it is picked up before the pupil moves.</summary>
    ItemAtStart,
}

public sealed record LevelProblem(LevelProblemKind Kind, string Subject, GridCell? Cell, string Message)
{
    public override string ToString() => Message;
}

/// <summary>
/// Checks from the player start, over walkable cells (4-neighbourhood), that a pupil can get to everything the level holds.
/// A locked door opens once an unspent axe has been reached (each door run takes one axe); gas fog is passable only once a
/// gas mask has been reached; a fire is passable once any extinguisher has been reached. Signs and walls block.
/// </summary>
public static class LevelReachability
{
    /// <summary>Seconds one unit of a spraying extinguisher lasts, and seconds of spray one fire takes.</summary>
    public const float SpraySecondsPerUnit = 20f;
    public const float SpraySecondsPerFire = 10f;

    /// <summary>
    /// World units from the player start within which an item is picked up on the first frame: the
    /// player's reach (5 × his 0.5 capsule radius) plus an item's 0.6 trigger radius, with half a unit to spare.
    /// </summary>
    public const float StartPickupReach = 3.6f;

    private static readonly (int, int)[] s_neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    public static IReadOnlyList<LevelProblem> Check(LevelData level)
    {
        var problems = new List<LevelProblem>();
        var doorOf = new int[level.Columns, level.Rows];
        for (int c = 0; c < level.Columns; c++)
            for (int r = 0; r < level.Rows; r++)
                doorOf[c, r] = -1;
        for (int i = 0; i < level.Doors.Count; i++)
            foreach (var cell in level.Doors[i].Cells)
                doorOf[cell.Column, cell.Row] = i;

        var opened = new HashSet<int>();
        var counts = level.Settings.StartItemsCount.ToArray();
        bool[,] reached;
        while (true)
        {
            bool hasExtinguisher = HasAnyExtinguisher(counts);
            bool hasMask = counts[(int)eItemType.GasMask] > 0;
            reached = Flood(level, cell => level[cell].Kind switch
            {
                LevelCellKind.Wall or LevelCellKind.Sign => false,
                LevelCellKind.LockedDoor => opened.Contains(doorOf[cell.Column, cell.Row]),
                LevelCellKind.GasFog => hasMask,
                LevelCellKind.Fire => hasExtinguisher,
                _ => true,
            });

            counts = level.Settings.StartItemsCount.ToArray();
            foreach (var item in level.Items)
                if (reached[item.Cell.Column, item.Cell.Row])
                    counts[(int)item.ItemType]++;

            bool gained = HasAnyExtinguisher(counts) != hasExtinguisher || (counts[(int)eItemType.GasMask] > 0) != hasMask;
            if (gained)
                continue;
            // Spend an axe on the first locked door that can be touched; opening in file order is enough for hand-made levels.
            int next = -1;
            if (counts[(int)eItemType.FireAx] > opened.Count)
                for (int i = 0; i < level.Doors.Count && next < 0; i++)
                    if (level.Doors[i].Locked && !opened.Contains(i) && level.Doors[i].Cells.Any(c => Touches(level, reached, c)))
                        next = i;
            if (next < 0)
                break;
            opened.Add(next);
        }

        var open = Flood(level, cell => level[cell].Kind is not (LevelCellKind.Wall or LevelCellKind.Sign));
        void Require(string subject, IReadOnlyList<GridCell> cells, bool byTouch = false)
        {
            if (cells.Any(c => reached[c.Column, c.Row] || (byTouch && Touches(level, reached, c))))
                return;
            var cell = cells[0];
            string why = cells.Any(c => open[c.Column, c.Row])
                ? "a locked door, gas fog or fire is in the way and the axe, gas mask or extinguisher it needs cannot be had before it"
                : "walls or signs cut it off";
            problems.Add(new LevelProblem(LevelProblemKind.Unreachable, subject, cell,
                $"{level.FileName}: {subject} at {cell} cannot be reached from the player start: {why}"));
        }

        foreach (var item in level.Items)
            Require($"item {item.Key} ({item.ItemType})", [item.Cell]);
        foreach (var dino in level.Dinosaurs)
            Require($"dinosaur {dino.Key}", [dino.Cell]);
        foreach (var fire in level.Fires)
            Require("fire", [fire.Cell], byTouch: true);
        foreach (var spark in level.Sparks)
            Require("spark", [spark.Cell]);
        foreach (var monster in level.Monsters)
            Require("monster", [monster.Cell]);
        foreach (var trigger in level.Triggers)
            Require($"trigger {trigger.Symbol} ({trigger.PopupName})", trigger.Cells);
        Require("exit", level.Exit.Cells);

        int spray = counts[(int)eItemType.Extinguisher] + counts[(int)eItemType.LiquidExtinguisher];
        int throws = counts[(int)eItemType.ThrowExtinguisher];
        if (level.Fires.Count > 0 && spray + throws == 0)
            problems.Add(new LevelProblem(LevelProblemKind.NoExtinguisher, "fires", level.Fires[0].Cell,
                $"{level.FileName}: the level has {level.Fires.Count} fire(s) but no extinguisher can be had"));
        else if (level.Settings.PutOffAllFires && level.Fires.Count > FiresCovered(spray, throws))
            problems.Add(new LevelProblem(LevelProblemKind.NotEnoughExtinguisher, "fires", level.Fires[0].Cell,
                $"{level.FileName}: {level.Fires.Count} fires but the extinguishers that can be had cover only {FiresCovered(spray, throws)}"));
        if (level.Monsters.Count > 0 && spray == 0)
            problems.Add(new LevelProblem(LevelProblemKind.NoExtinguisher, "monster", level.Monsters[0].Cell,
                $"{level.FileName}: a fire monster needs a spraying extinguisher, but none can be had"));
        // only where nothing above was found: a spare is asked of levels that are otherwise enough
        int targets = (level.Settings.PutOffAllFires ? level.Fires.Count : 0) + level.Monsters.Count;
        if (targets > 0 && !problems.Any(p => p.Kind is LevelProblemKind.NoExtinguisher or LevelProblemKind.NotEnoughExtinguisher)
            && !HasSpare(targets, spray, throws))
            problems.Add(new LevelProblem(LevelProblemKind.NoSpareExtinguisher, "fires",
                level.Monsters.Count > 0 && level.Fires.Count == 0 ? level.Monsters[0].Cell : level.Fires[0].Cell,
                $"{level.FileName}: {level.Fires.Count} fire(s) and {level.Monsters.Count} monster(s) with nothing to spare: add an extinguisher, so one missed spray is no dead end"));

        CheckStartItems(level, problems);
        CheckWidth(level, problems);
        return problems;
    }

    /// <summary>
    /// Whether one whole unit (the biggest: a spraying one if there is any) could be wasted and the rest
    /// still put out <paramref name="targets"/> fires and monsters; a monster counts as one fire.
    /// </summary>
    public static bool HasSpare(int targets, int sprayUnits, int throwUnits) =>
        sprayUnits > 0 ? FiresCovered(sprayUnits - 1, throwUnits) >= targets : throwUnits - 1 >= targets;

    // items are given at the start through StartItemsCount, or lie where the pupil has to walk to them
    private static void CheckStartItems(LevelData level, List<LevelProblem> problems)
    {
        var start = level.PlayerStart.Cell;
        foreach (var item in level.Items)
        {
            float dc = item.Cell.Column - start.Column, dr = item.Cell.Row - start.Row;
            float distance = MathF.Sqrt(dc * dc + dr * dr) * level.Settings.CellSize;
            if (distance > StartPickupReach)
                continue;
            problems.Add(new LevelProblem(LevelProblemKind.ItemAtStart, $"item {item.Key} ({item.ItemType})", item.Cell,
                $"{level.FileName}: item {item.Key} ({item.ItemType}) at {item.Cell} is {distance:0.0} units from the player start and is picked up before the pupil moves; put it farther than {StartPickupReach} units away or give it through StartItemsCount"));
        }
    }

    /// <summary>How many fires the given units can put out: a spray unit lasts two fires, a thrown one at least one.</summary>
    public static int FiresCovered(int sprayUnits, int throwUnits) =>
        (int)(sprayUnits * SpraySecondsPerUnit / SpraySecondsPerFire) + throwUnits;

    private static bool HasAnyExtinguisher(int[] counts) =>
        counts[(int)eItemType.Extinguisher] + counts[(int)eItemType.LiquidExtinguisher] + counts[(int)eItemType.ThrowExtinguisher] > 0;

    private static bool Touches(LevelData level, bool[,] reached, GridCell cell)
    {
        if (reached[cell.Column, cell.Row])
            return true;
        foreach (var (dc, dr) in s_neighbours)
        {
            var n = new GridCell(cell.Column + dc, cell.Row + dr);
            if (level.Contains(n) && reached[n.Column, n.Row])
                return true;
        }
        return false;
    }

    private static bool[,] Flood(LevelData level, Func<GridCell, bool> passable)
    {
        var reached = new bool[level.Columns, level.Rows];
        var queue = new Queue<GridCell>();
        var start = level.PlayerStart.Cell;
        reached[start.Column, start.Row] = true;
        queue.Enqueue(start);
        while (queue.TryDequeue(out var cell))
            foreach (var (dc, dr) in s_neighbours)
            {
                var n = new GridCell(cell.Column + dc, cell.Row + dr);
                if (!level.Contains(n) || reached[n.Column, n.Row] || !passable(n))
                    continue;
                reached[n.Column, n.Row] = true;
                queue.Enqueue(n);
            }
        return reached;
    }

    /// <summary>The camera follows from above and behind, so every walkable cell must belong to a 2 x 2 walkable square.</summary>
    private static void CheckWidth(LevelData level, List<LevelProblem> problems)
    {
        bool Walkable(int c, int r) =>
            c >= 0 && r >= 0 && c < level.Columns && r < level.Rows
            && level[c, r].Kind is not (LevelCellKind.Wall or LevelCellKind.Sign);

        for (int r = 0; r < level.Rows; r++)
            for (int c = 0; c < level.Columns; c++)
            {
                if (!Walkable(c, r))
                    continue;
                bool inSquare = false;
                for (int dc = -1; dc <= 0 && !inSquare; dc++)
                    for (int dr = -1; dr <= 0 && !inSquare; dr++)
                        inSquare = Walkable(c + dc, r + dr) && Walkable(c + dc + 1, r + dr)
                            && Walkable(c + dc, r + dr + 1) && Walkable(c + dc + 1, r + dr + 1);
                if (!inSquare)
                {
                    var cell = new GridCell(c, r);
                    problems.Add(new LevelProblem(LevelProblemKind.NarrowPassage, "passage", cell,
                        $"{level.FileName}: the passage at {cell} is one cell wide; make corridors and doors at least 2 cells wide"));
                }
            }
    }
}
