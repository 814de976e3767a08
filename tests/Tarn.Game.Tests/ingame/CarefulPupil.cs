using Tarn.Engine.Input;
using Tarn.Engine.UI;
using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

/// <summary>
/// Plays a shipped level through the movement axes and the item buttons, as a careful pupil would: takes
/// the nearest thing it can do next, walks there cell by cell, stops short of each fire where the drawn
/// spray covers the flames and holds the spray until the fire is out, taps sparks, breaks the locked door,
/// puts the mask on before the fog, then walks into the meeting place. It keeps the lowest health seen.
/// Given keyboard hands (<see cref="BotHands"/>) it walks with the WASD keys in eight directions and
/// closes the tutorial popups with a click on their close button, as a pupil at a PC does.
/// </summary>
internal sealed class CarefulPupil
{
    /// <summary>Where a pupil stops to spray: the drawn spray's cloud covers the flames from here.</summary>
    public const float SprayDistance = 5.5f;

    private readonly FlowKit _f;
    private readonly LevelData _level;
    private readonly float _standOff;
    private readonly bool _wasteAUnit;
    private readonly HashSet<GridCell> _brokenDoors = new();
    private readonly List<string> _journal = new();
    private readonly BotHands _hands;
    private readonly bool _keyboard;
    private bool _wasted;

    public CarefulPupil(FlowKit f, LevelData level, float standOff = SprayDistance, bool wasteAUnit = false, BotHands? keyboard = null)
    {
        _f = f;
        _level = level;
        _standOff = standOff;
        _wasteAUnit = wasteAUnit;
        _keyboard = keyboard is not null;
        _hands = keyboard ?? new BotHands(f.Host.Input);
    }

    public float LowestHealth { get; private set; } = float.MaxValue;

    /// <summary>Extinguisher units sprayed into the air before the first fire.</summary>
    public float Wasted { get; private set; }

    public string Journal => string.Join(" · ", _journal);

    private EmAvatarPlayerController Player => _f.Player;

    private Vector3 World(Vector3 local) => _f.Map.Transform.TransformPoint(local);

    private Vector3 At => Flat(Player.Transform.Position);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The world frame in which the level was cleared; -1 while it is not.</summary>
    public int ClearedAtFrame { get; private set; } = -1;

    private bool Track()
    {
        LowestHealth = MathF.Min(LowestHealth, Player.CurrentHP);
        if (ClearedAtFrame < 0 && EmNetDataCenter.GameState == eGameState.Result) ClearedAtFrame = _f.Host.Input.LastFrame;
        return false;
    }

    /// <summary>Does every task, then walks into the shelter; false with the journal when something could not be done.</summary>
    public bool Play(float seconds = 400f)
    {
        float deadline = _f.Host.World.Clock.Time + seconds;
        while (EmNetDataCenter.GameState != eGameState.Result && _f.Host.World.Clock.Time < deadline)
        {
            ClosePopups();
            if (!Next())
                return false;
        }
        Track();
        return EmNetDataCenter.GameState == eGameState.Result;
    }

    // one step: the nearest thing that can be done now
    private bool Next()
    {
        var distance = Distances(Cell(At));
        var tasks = Tasks().Where(t => t.Cells.Any(distance.ContainsKey)).ToList();
        if (tasks.Count == 0)
        {
            if (Tasks().Any())
            {
                _journal.Add($"stuck at {At}: {string.Join(", ", Tasks().Select(t => t.Name))} out of reach");
                return false;
            }
            _journal.Add("to the exit");
            var exit = _level.Exit.Cells.Where(distance.ContainsKey).MinBy(c => distance[c]);
            WalkPath(exit);
            bool inside = _keyboard ? WalkTo(World(_level.Exit.Position), 0.3f, 10f) : Pupil.WalkTo(_f, World(_level.Exit.Position), 0.3f, 10f);
            return inside || EmNetDataCenter.GameState == eGameState.Result;
        }
        var task = tasks.MinBy(t => t.Cells.Where(distance.ContainsKey).Min(c => distance[c]))!;
        _journal.Add(task.Name);
        return task.Do();
    }

    private sealed record PupilTask(string Name, IReadOnlyList<GridCell> Cells, Func<bool> Do);

    private IEnumerable<PupilTask> Tasks()
    {
        foreach (var item in _f.Map.GetComponentsInChildren<EmMapItem>())
        {
            var cell = Cell(item.Position);
            yield return new PupilTask($"pick up {item.ItemType}", [cell], () => WalkPath(cell) && (_keyboard ? WalkTo(Flat(item.Position), 0.5f, 5f) : Pupil.WalkTo(_f, Flat(item.Position), 0.5f, 5f)));
        }
        foreach (var dino in _f.Map.GetComponentsInChildren<EmAvatarAIController>())
        {
            // a rescued dinosaur's body stops colliding as it goes to safety
            if (dino.IsFollowing || dino.Avatar.MainCollider is not { Enabled: true }) continue;
            var cell = Cell(dino.Avatar.Position);
            yield return new PupilTask("rescue a dinosaur", [cell], () => WalkPath(cell) && RunUntil(() => dino.Avatar.MainCollider is not { Enabled: true }, 3f));
        }
        bool canSpray = SprayType() is not null;
        foreach (var fire in _f.Map.GetComponentsInChildren<EmMapObject>())
        {
            var cell = Cell(fire.Position);
            switch (fire.MapObjectType)
            {
                case eMapObjectType.Fire when !fire.IsDead && canSpray:
                    if (_wasteAUnit && !_wasted) yield return new PupilTask("waste a whole unit", [Cell(At)], WasteAUnit);
                    else yield return new PupilTask($"put out the fire at {cell}", Around(cell).ToList(), () => PutOut(fire));
                    break;
                case eMapObjectType.Spark:
                    // a spark sits on its outlet in the wall: the pupil stands in the cell in front of it
                    cell = Around(cell).MinBy(c => Vector3.Distance(Centre(c), Flat(fire.Position)));
                    yield return new PupilTask($"tap the spark at {cell}", [cell], () => WalkPath(cell) && TapSpark(fire));
                    break;
                case eMapObjectType.Door when fire.DoorLock && Stock(eItemType.FireAx) > 0f:
                    var door = _level.Doors.First(d => d.Locked && d.Cells.Any(c => Near(Cell(fire.Position), c)));
                    yield return new PupilTask("break the locked door", door.Cells.SelectMany(Around).ToList(), () => BreakDoor(fire, door));
                    break;
            }
        }
        foreach (var monster in _f.Map.GetComponentsInChildren<EmAvatarMonsterController>())
            if (canSpray)
                yield return new PupilTask("douse the monster", [Cell(monster.Avatar.Position)], () => Douse(monster));
    }

    private static bool Near(GridCell a, GridCell b) => Math.Abs(a.Column - b.Column) <= 1 && Math.Abs(a.Row - b.Row) <= 1;

    private IEnumerable<GridCell> Around(GridCell c)
    {
        for (int dc = -1; dc <= 1; dc++)
            for (int dr = -1; dr <= 1; dr++)
            {
                var n = new GridCell(c.Column + dc, c.Row + dr);
                if ((dc != 0 || dr != 0) && _level.Contains(n) && Walkable(n)) yield return n;
            }
    }

    // ---- the grid ----

    private GridCell Cell(Vector3 world)
    {
        var local = _f.Map.Transform.InverseTransformPoint(world);
        float s = _level.Settings.CellSize;
        return new GridCell((int)MathF.Round(local.X / s), _level.Rows - 1 - (int)MathF.Round(local.Z / s));
    }

    private Vector3 Centre(GridCell c)
    {
        float s = _level.Settings.CellSize;
        return Flat(World(new Vector3(c.Column * s, 0f, (_level.Rows - 1 - c.Row) * s)));
    }

    private bool Walkable(GridCell c) => _level[c].Kind switch
    {
        LevelCellKind.Wall or LevelCellKind.Sign => false,
        LevelCellKind.LockedDoor => _brokenDoors.Contains(c),
        LevelCellKind.GasFog => Player.IsUsingGasMask,
        // never into the flames: a fire cell opens once its fire is gone
        LevelCellKind.Fire => !_f.Map.GetComponentsInChildren<EmMapObject>().Any(o => o.MapObjectType == eMapObjectType.Fire && Cell(o.Position) == c),
        _ => true,
    };

    private Dictionary<GridCell, GridCell?> Paths(GridCell from)
    {
        var back = new Dictionary<GridCell, GridCell?> { [from] = null };
        var queue = new Queue<GridCell>([from]);
        while (queue.TryDequeue(out var cell))
            foreach (var n in new[] { cell with { Column = cell.Column + 1 }, cell with { Column = cell.Column - 1 }, cell with { Row = cell.Row + 1 }, cell with { Row = cell.Row - 1 } })
            {
                if (!_level.Contains(n) || back.ContainsKey(n) || !Walkable(n)) continue;
                back[n] = cell;
                queue.Enqueue(n);
            }
        return back;
    }

    private Dictionary<GridCell, int> Distances(GridCell from)
    {
        var back = Paths(from);
        var d = new Dictionary<GridCell, int>();
        foreach (var c in back.Keys)
        {
            int n = 0;
            for (var k = (GridCell?)c; back[k!.Value] is { } p; k = p) n++;
            d[c] = n;
        }
        return d;
    }

    /// <summary>Walks cell centre to cell centre along the shortest walkable way.</summary>
    private bool WalkPath(GridCell to)
    {
        var back = Paths(Cell(At));
        if (!back.ContainsKey(to)) return false;
        var path = new List<GridCell>();
        for (var k = (GridCell?)to; k is { } c; k = back[c]) path.Add(c);
        path.Reverse();
        foreach (var c in path.Skip(1))
        {
            if (_level[c].Kind == LevelCellKind.GasFog && !Player.IsUsingGasMask) return false;
            if (!WalkTo(Centre(c), 0.7f, 6f)) return false;
        }
        return true;
    }

    private bool WalkTo(Vector3 target, float within, float seconds)
    {
        bool arrived = _f.Host.RunUntil(() =>
        {
            Track();
            var to = target - At;
            if (to.Length() <= within) return true;
            ClosePopups();
            Steer(Vector3.Normalize(to));
            return false;
        }, seconds);
        StopSteering();
        return arrived;
    }

    /// <summary>
    /// Walks straight at <paramref name="target"/> and lets go once <paramref name="distance"/> away (what he
    /// glides after letting go included), so he ends up facing it, as a pupil turns by walking toward a fire.
    /// </summary>
    private bool Approach(Vector3 target, float distance)
    {
        const float Glide = 0.45f;
        bool arrived = _f.Host.RunUntil(() =>
        {
            Track();
            var to = target - At;
            if (to.Length() <= distance + Glide) return true;
            Steer(Vector3.Normalize(to));
            return false;
        }, 4f);
        StopSteering();
        _f.Host.Step(10);
        if (_keyboard)
        {
            // a key only touched turns him a little on the spot; he faces one of eight ways
            var before = At;
            _f.Host.RunUntil(() =>
            {
                Track();
                var to = target - At;
                var forward = Player.MovementSetting.ModelTransform!.Forward;
                if (Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)), Vector3.Normalize(to)) > 0.995f) return true;
                if (_f.Host.Input.LastFrame % 4 == 0) Steer(Vector3.Normalize(to));
                else StopSteering();
                return false;
            }, 1.5f);
            StopSteering();
            _f.Host.Step(5);
            _journal.Add($"turned, {Vector3.Distance(before, At):0.00} moved");
            return arrived;
        }
        // a gentle touch of the key toward it turns him on the spot
        _f.Host.RunUntil(() =>
        {
            Track();
            var to = target - At;
            var forward = Player.MovementSetting.ModelTransform!.Forward;
            if (Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)), Vector3.Normalize(to)) > 0.995f) return true;
            Pupil.Steer(_f, Vector3.Normalize(to) * 0.05f);
            return false;
        }, 1.5f);
        StopSteering();
        _f.Host.Step(5);
        return arrived;
    }

    // ---- the movement keys or axes ----

    private void Steer(Vector3 direction)
    {
        if (!_keyboard)
        {
            Pupil.Steer(_f, direction);
            return;
        }
        // camera-relative, as the axes are; a key for each side more than 22.5 degrees off straight
        var cam = EmRoot.Instance!.MainCamera!.Transform;
        float h = Vector3.Dot(direction, Vector3.Normalize(new Vector3(cam.Right.X, 0f, cam.Right.Z)));
        float v = Vector3.Dot(direction, Vector3.Normalize(new Vector3(cam.Forward.X, 0f, cam.Forward.Z)));
        const float Side = 0.3827f;
        var keys = new List<Key>();
        if (v > Side) keys.Add(Key.W);
        if (v < -Side) keys.Add(Key.S);
        if (h > Side) keys.Add(Key.D);
        if (h < -Side) keys.Add(Key.A);
        _hands.HoldOnly([.. keys]);
    }

    private void StopSteering()
    {
        if (_keyboard) _hands.HoldOnly();
        else _f.Host.Input.SetAxis("Horizontal", 0f).SetAxis("Vertical", 0f);
    }

    /// <summary>Tutorial popups met on the way are read and closed: on the keyboard with a click on their close button.</summary>
    private void ClosePopups()
    {
        if (!_keyboard)
        {
            Pupil.CloseTutorialPopups();
            return;
        }
        var window = EmWindow_Tutorial.Instance;
        if (window is null) return;
        // one click, then a few frames for it to land before another
        if (_f.Host.Input.LastFrame < _closeClickedAt + 3) return;
        foreach (var popup in window.CurrentPopups.Values.ToArray())
        {
            if (!popup.Exists() || !popup.ActiveSelf) continue;
            var close = popup.Transform.Find("Header/ButtonClose");
            if (close is null) continue;
            StopSteering();
            // by its name where that name finds this very button
            _hands.Click(Centre(close), ReferenceEquals(_f.Kit.World.Find(close.SceneObject.Name), close.SceneObject) ? close.SceneObject.Name : null);
            _closeClickedAt = _hands.LastActionFrame;
            return;
        }
    }

    private int _closeClickedAt = -10;

    private bool RunUntil(Func<bool> done, float seconds) => _f.Host.RunUntil(() => Track() || done(), seconds);

    // ---- the buttons ----

    private static float Stock(eItemType type) => EmNetDataCenter.GetItem(type).Count;

    private static eItemType? SprayType() =>
        Stock(eItemType.Extinguisher) > 0f ? eItemType.Extinguisher
        : Stock(eItemType.LiquidExtinguisher) > 0f ? eItemType.LiquidExtinguisher
        : null;

    private Vector2 ButtonCentre(eItemType type)
    {
        var button = _f.Window.ItemWindow.ItemGuage[(int)type]!.Transform.Parent!.Find("Button")!;
        return Centre(button);
    }

    // the item's slot in the in-game window, centred on its button
    private static string SlotName(eItemType type) => $"Item_{type}";

    private static Vector2 Centre(Transform t)
    {
        var r = t.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    private void Click(eItemType type)
    {
        var at = ButtonCentre(type);
        _hands.Click(at, SlotName(type));
        _f.Host.Step(3);
        Track();
    }

    /// <summary>Holds the spray button until <paramref name="done"/> or the stock runs dry.</summary>
    private bool Spray(Func<bool> done, float seconds)
    {
        while (SprayType() is { } type)
        {
            var at = ButtonCentre(type);
            _hands.Down(at, SlotName(type));
            _f.Host.Step(2);
            if (!EmNetDataCenter.GetItem(type).Using) return false;
            bool finished = RunUntil(() => done() || !EmNetDataCenter.GetItem(type).Using, seconds);
            _hands.Up();
            _f.Host.Step(2);
            if (done()) return true;
            if (!finished) return false;
        }
        return done();
    }

    // ---- the tasks ----

    /// <summary>Approaches along the line from the fire, so he arrives facing it at the stand-off, then sprays.</summary>
    private bool PutOut(EmMapObject fire)
    {
        var centre = Flat(fire.Position);
        foreach (var dir in Directions(centre))
        {
            var stand = centre + dir * _standOff;
            var cell = Cell(stand);
            if (!_level.Contains(cell) || !Walkable(cell) || !Paths(Cell(At)).ContainsKey(cell) || !ClearLine(centre, stand)) continue;
            if (!WalkPath(cell)) { _journal.Add($"no way to {cell}"); continue; }
            // from a little way back if there is room, so he walks up to it; else straight to the spot, then turns
            bool room = Enumerable.Range(0, 7).All(i => _level.Contains(Cell(stand + dir * (i * 0.4f))) && Walkable(Cell(stand + dir * (i * 0.4f))));
            bool placed = room ? WalkTo(stand + dir * 2.5f, 0.4f, 4f) && Approach(centre, _standOff) : WalkTo(stand, 0.3f, 4f) && Approach(centre, _standOff);
            if (!placed) { _journal.Add($"could not stand at {stand}"); continue; }
            _f.Host.Step(2);
            bool done = Spray(() => fire.IsDead, 14f);
            if (!done) _journal.Add($"sprayed from {At} facing {Player.MovementSetting.ModelTransform!.Forward} at the fire {centre}: energy {fire.Energy:0}, stock {Stock(eItemType.Extinguisher):0.00}/{Stock(eItemType.LiquidExtinguisher):0.00}");
            return done;
        }
        _journal.Add($"no place to spray the fire at {Cell(centre)} from {_standOff} units");
        return false;
    }

    // the eight directions, the ones toward the player first
    private IEnumerable<Vector3> Directions(Vector3 from)
    {
        var toMe = At - from;
        var all = Enumerable.Range(0, 8).Select(i => new Vector3(MathF.Cos(i * MathF.PI / 4f), 0f, MathF.Sin(i * MathF.PI / 4f)));
        return all.OrderByDescending(d => Vector3.Dot(d, toMe));
    }

    // the spray goes through nothing solid: every cell on the way is open, and so is the walk-up behind the stand
    private bool ClearLine(Vector3 fire, Vector3 stand)
    {
        var dir = Vector3.Normalize(stand - fire);
        for (float t = 0.8f; t <= Vector3.Distance(fire, stand); t += 0.4f)
        {
            var c = Cell(fire + dir * t);
            if (!_level.Contains(c) || _level[c].Kind is LevelCellKind.Wall or LevelCellKind.Sign or LevelCellKind.Door or LevelCellKind.LockedDoor) return false;
            if (t > 1.5f && !Walkable(c)) return false;
        }
        return true;
    }

    private bool WasteAUnit()
    {
        _wasted = true;
        var type = SprayType()!.Value;
        float before = Stock(type);
        var at = ButtonCentre(type);
        _hands.Down(at, SlotName(type));
        RunUntil(() => !EmNetDataCenter.GetItem(type).Using && Stock(type) < before, 21f);
        _hands.Up();
        _f.Host.Step(2);
        Wasted = before - Stock(type);
        return true;
    }

    private bool TapSpark(EmMapObject spark)
    {
        if (!RunUntil(() => spark.Hud.Exists() && spark.Hud.SceneObject.ActiveInHierarchy, 2f)) return false;
        _f.Host.Step(2);
        var at = Centre(spark.Hud!.Transform.Find("Icon")!);
        _hands.Click(at);
        return RunUntil(() => !spark.Exists(), 2f);
    }

    private bool BreakDoor(EmMapObject door, LevelDoor cells)
    {
        var stand = cells.Cells.SelectMany(Around).Where(c => Paths(Cell(At)).ContainsKey(c)).MinBy(c => Vector3.Distance(Centre(c), Flat(World(cells.Position))));
        if (!WalkPath(stand)) return false;
        if (!RunUntil(() => Player.TouchDoor == door, 2f)) WalkTo(Flat(World(cells.Position)), 1.4f, 2f);
        Click(eItemType.FireAx);
        bool broken = RunUntil(() => !door.Exists(), 3f);
        if (broken) foreach (var c in cells.Cells) _brokenDoors.Add(c);
        // the room behind is full of smoke: the mask goes on first
        if (Stock(eItemType.GasMask) > 0f && !Player.IsUsingGasMask) Click(eItemType.GasMask);
        return broken;
    }

    private bool Douse(EmAvatarMonsterController monster)
    {
        // walk toward it until it is close, then turn to it and spray
        var cell = Cell(monster.Avatar.Position);
        var back = Paths(Cell(At));
        if (!back.ContainsKey(cell)) return false;
        var path = new List<GridCell>();
        for (var k = (GridCell?)cell; k is { } c; k = back[c]) path.Add(c);
        path.Reverse();
        foreach (var c in path.Skip(1))
        {
            if (!monster.Exists()) return true;
            if (Vector3.Distance(At, Flat(monster.Avatar.Position)) < _standOff + 1f) break;
            if (!WalkTo(Centre(c), 0.7f, 6f)) return false;
        }
        for (int tries = 0; tries < 5 && monster.Exists(); tries++)
        {
            Steer(Vector3.Normalize(Flat(monster.Avatar.Position) - At));
            _f.Host.Step(3);
            StopSteering();
            Spray(() => !monster.Exists(), 1.5f);
        }
        return !monster.Exists();
    }
}
