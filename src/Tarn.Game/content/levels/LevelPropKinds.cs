namespace Tarn;

/// <summary>What a prop kind is: its footprint in cells (before rotation) and whether it blocks like a wall.</summary>
public sealed record LevelPropKind(string Name, int Width, int Depth, bool Blocks, string Meaning);

/// <summary>
/// The furniture and fittings a level file can name in its [Props] section. Blocking props are walls
/// for the mover and for the reachability check; the others (the things fires burn on, wall fittings)
/// can share a cell with a fire, a spark or floor.
/// </summary>
public static class LevelPropKinds
{
    public static readonly IReadOnlyList<LevelPropKind> All =
    [
        // kitchen
        new("stove", 1, 1, false, "cooktop with a pan on it: a fire on it burns in the pan"),
        new("oilpan", 1, 1, false, "a pan of cooking oil: a fire on it is an oil fire"),
        new("counter", 1, 1, true, "kitchen counter"),
        new("sink", 1, 1, true, "counter with a sink and tap"),
        new("fridge", 1, 1, true, "tall fridge"),
        new("table", 2, 2, true, "table with four chairs"),
        // living room and study
        new("sofa", 2, 1, true, "sofa"),
        new("desk", 2, 1, true, "desk with a lamp and books"),
        new("shelf", 2, 1, true, "bookshelf"),
        new("tv", 2, 1, true, "low cabinet with a television"),
        new("strip", 1, 1, false, "power strip crowded with plugs"),
        new("outlet", 1, 1, false, "wall socket with plugs, on the wall behind the cell"),
        // gas
        new("range", 1, 1, false, "gas range with a burner: a fire on it burns on the burner"),
        new("burner", 1, 1, false, "portable gas burner with a pot"),
        new("pipe", 1, 1, false, "yellow gas pipe with its valve, on the wall behind the cell"),
        new("boiler", 1, 1, true, "gas boiler on its stand"),
        // bedroom
        new("bed", 2, 3, true, "bed with a pillow and blanket"),
        new("curtain", 1, 1, false, "curtain on the wall behind the cell"),
        new("candle", 1, 1, false, "candle on a holder"),
        new("matches", 1, 1, false, "box of matches and a lighter on the floor"),
        new("wardrobe", 2, 1, true, "wardrobe"),
        // winter house
        new("heater", 1, 1, false, "electric heater glowing"),
        new("blanket", 2, 2, false, "electric blanket with its cord"),
        new("rack", 2, 1, true, "laundry rack with clothes"),
        // camping and hills
        new("tree", 1, 1, true, "tree"),
        new("tent", 2, 2, true, "closed tent"),
        new("firepit", 1, 1, false, "stone ring of a camp fire pit"),
        new("reel", 1, 1, false, "cable reel with its cord wound up"),
        new("log", 2, 1, true, "log bench"),
    ];

    private static readonly Dictionary<string, LevelPropKind> s_byName =
        All.ToDictionary(k => k.Name, StringComparer.OrdinalIgnoreCase);

    public static LevelPropKind? Find(string name) => s_byName.GetValueOrDefault(name);

    /// <summary>Wall fittings are drawn on the wall behind their cell, so that side must be a wall.</summary>
    public static bool OnWall(string name) => name is "outlet" or "pipe" or "curtain";
}
