namespace Tarn;

/// <summary>A cell of the level grid: column from the left, row from the top of the file.</summary>
public readonly record struct GridCell(int Column, int Row)
{
    public override string ToString() => $"(column {Column + 1}, row {Row + 1})";
}

/// <summary>What a grid cell holds, as far as walking and building need to know.</summary>
public enum LevelCellKind
{
    Wall,
    Floor,
    Door,
    LockedDoor,
    PlayerStart,
    Exit,
    Fire,
    Spark,
    GasFog,
    Dinosaur,
    Monster,
    Item,
    Trigger,
    Sign,
}

/// <summary>One cell: its character in the file, its kind, and whether a roof covers it. A cell under a blocking prop keeps its character and has the kind <see cref="LevelCellKind.Wall"/>.</summary>
public readonly record struct LevelCell(char Symbol, LevelCellKind Kind, bool Roofed);

/// <summary>The wall line a door sits in: along world x (left-right in the file) or along world z (up-down).</summary>
public enum DoorOrientation
{
    AlongX,
    AlongZ,
}

/// <summary>The wall a spark's outlet is on, seen from the spark's cell.</summary>
public enum WallSide
{
    Far,
    Near,
    Left,
    Right,
}

public enum StartFacing
{
    North,
    East,
    South,
    West,
}

/// <summary>The header settings of a level file.</summary>
public sealed record LevelSettings
{
    public float GameTime { get; init; } = 90f;
    /// <summary>Six counts indexed by <see cref="eItemType"/>.</summary>
    public IReadOnlyList<int> StartItemsCount { get; init; } = new int[(int)eItemType.Max];
    public bool PutOffAllFires { get; init; } = true;
    public bool SaveDinos { get; init; } = true;
    public bool Spark { get; init; } = true;
    public bool Exit { get; init; } = true;
    public float MinimapRate { get; init; } = 1f;
    /// <summary>Side of one grid cell in world units.</summary>
    public float CellSize { get; init; } = 2f;
    public StartFacing StartFacing { get; init; } = StartFacing.North;
}

public sealed record LevelPlayerStart(GridCell Cell, Vector3 Position, float RotationY);

/// <summary>The shelter area at the exit: one rectangle of cells.</summary>
public sealed record LevelExit(GridCell Min, GridCell Max, IReadOnlyList<GridCell> Cells, Vector3 Position, Vector2 Size);

/// <summary>A map item; <see cref="Key"/> is its place in reading order among the level's items.</summary>
public sealed record LevelItem(int Key, eItemType ItemType, bool ForInitTutorial, GridCell Cell, Vector3 Position)
{
    /// <summary>The scene object name the first-play tutorial waits for.</summary>
    public const string InitTutorialObjectName = "Item_FireExtinguisher_ForInitTutorial";
}

/// <summary>A dinosaur; <see cref="Key"/> is its place in reading order among the level's dinosaurs.</summary>
public sealed record LevelDinosaur(int Key, GridCell Cell, Vector3 Position);

/// <summary>A fire monster; it stands guard at its cell until the player comes into sight.</summary>
public sealed record LevelMonster(GridCell Cell, Vector3 Position)
{
    public Vector3 GuardPoint => Position;
}

public sealed record LevelFire(GridCell Cell, Vector3 Position);

/// <summary>A spark at a wall outlet: <see cref="OutletPosition"/> is on the wall face, <see cref="RotationY"/> faces out of the wall.</summary>
public sealed record LevelSpark(GridCell Cell, Vector3 Position, WallSide Side, Vector3 OutletPosition, float RotationY);

/// <summary>A door: a run of door cells along one wall line; breaking or opening it acts on the whole run.</summary>
public sealed record LevelDoor(IReadOnlyList<GridCell> Cells, bool Locked, DoorOrientation Orientation, Vector3 Position, float Width, float RotationY);

/// <summary>One gas fog area: a 4-connected group of fog cells.</summary>
public sealed record LevelGasFog(IReadOnlyList<GridCell> Cells, Vector3 Position);

/// <summary>
/// A prop from the [Props] section: its kind, the cells it covers, and where it stands. <see cref="RotationY"/> turns
/// the prop's back, built towards +z, to the far wall (0), the right (90), the near wall (180) or the left (270).
/// </summary>
public sealed record LevelProp(LevelPropKind Kind, GridCell Anchor, IReadOnlyList<GridCell> Cells, Vector3 Position, float RotationY);

public sealed record LevelSign(GridCell Cell, Vector3 Position, string Text);

/// <summary>A tutorial trigger: every cell with the same digit belongs to one trigger that opens <see cref="PopupName"/>.</summary>
public sealed record LevelTrigger(char Symbol, string PopupName, IReadOnlyList<GridCell> Cells, Vector3 Position);

/// <summary>The roof over one room; the player hides it by walking in.</summary>
public sealed record LevelRoof(IReadOnlyList<GridCell> Cells, Vector3 Position);

/// <summary>A level read from a level file, with every placed thing in grid and world coordinates.</summary>
public sealed class LevelData
{
    public const string WallLayer = "Wall";
    public const string GroundLayer = "BG Ground";
    public const string RoofLayer = "Roof";

    private readonly LevelCell[,] _cells;

    internal LevelData(LevelCell[,] cells) => _cells = cells;

    public required string FileName { get; init; }
    public required int Stage { get; init; }
    public required int Level { get; init; }
    public required string Title { get; init; }
    /// <summary>The "in real life" line of the result popup: what this level taught, as a child does it in a real fire.</summary>
    public string RealLife { get; init; } = "";
    public required LevelSettings Settings { get; init; }

    public int Columns => _cells.GetLength(0);
    public int Rows => _cells.GetLength(1);
    /// <summary>Extent along world x and z: grid size times cell size.</summary>
    public int SizeX => (int)MathF.Round(Columns * Settings.CellSize, MidpointRounding.AwayFromZero);
    public int SizeZ => (int)MathF.Round(Rows * Settings.CellSize, MidpointRounding.AwayFromZero);

    /// <summary>The level's template name, as the main game scene opens it.</summary>
    public string TemplateName => $"01. Levels/Level{Stage:00}-{Level:00}";

    public required LevelPlayerStart PlayerStart { get; init; }
    public required LevelExit Exit { get; init; }
    public required IReadOnlyList<LevelItem> Items { get; init; }
    public required IReadOnlyList<LevelDinosaur> Dinosaurs { get; init; }
    public required IReadOnlyList<LevelMonster> Monsters { get; init; }
    public required IReadOnlyList<LevelFire> Fires { get; init; }
    public required IReadOnlyList<LevelSpark> Sparks { get; init; }
    public required IReadOnlyList<LevelDoor> Doors { get; init; }
    public required IReadOnlyList<LevelGasFog> GasFogs { get; init; }
    public required IReadOnlyList<LevelSign> Signs { get; init; }
    public required IReadOnlyList<LevelTrigger> Triggers { get; init; }
    public required IReadOnlyList<LevelRoof> Roofs { get; init; }
    public IReadOnlyList<LevelProp> Props { get; init; } = [];

    public bool Contains(GridCell cell) =>
        cell.Column >= 0 && cell.Row >= 0 && cell.Column < Columns && cell.Row < Rows;

    public LevelCell this[GridCell cell] => _cells[cell.Column, cell.Row];

    public LevelCell this[int column, int row] => _cells[column, row];

    /// <summary>World position of a cell's centre: the top of the file is far (+z), the lower-left cell is at the origin.</summary>
    public Vector3 WorldPosition(GridCell cell) => WorldPosition(cell.Column, cell.Row, Rows, Settings.CellSize);

    internal static Vector3 WorldPosition(float column, float row, int rows, float cellSize) =>
        new(column * cellSize, 0f, (rows - 1 - row) * cellSize);
}
