/*
 * Registers two store entries for a level file, one that builds its scene template and one that
 * reads its title, and parses the file only when the store calls them. Build creates the named
 * children first, fills Geometry with floor, walls, roofs and props in the stage's palette, hands
 * the level's things to the placers, and last calls Finish with the assembled parts. The geometry
 * methods collect faces in MeshBuilders, which AddStatic turns into one renderer each, while the
 * floor and wall colliders sit on separate objects. No state is kept between builds.
 */
using Tarn.Engine.Assets;
using Tarn.Engine.Physics;

namespace Tarn;

/// <summary>
/// Turns a level file into the template "01. Levels/LevelSS-LL": floors on "BG Ground", walls on
/// "Wall", roofs on "Roof" over roofed rooms, the named children the stage map needs, and the
/// level's things through <see cref="LevelPlacers"/>. Geometry is merged into a few static meshes
/// so a level costs a handful of draw calls; walls get one collider per horizontal run.
/// </summary>
public static class LevelTemplateBuilder
{
    /// <summary>
    /// Height of the wall colliders, which stand on y = 0 because their centre lies at half this
    /// height.
    /// </summary>
    public const float WallHeight = 1.8f;

    /// <summary>Walls are drawn lower than they block, so the camera behind the firefighter sees over them.</summary>
    public const float WallDrawHeight = 1.1f;
    /// <summary>
    /// Height of the roof slab's centre, not its underside: at 0.25 thick the slab spans 3.075 to
    /// 3.325, clear of the 1.8 wall colliders.
    /// </summary>
    public const float RoofHeight = 3.2f;
    public const float RoofThickness = 0.25f;

    public static readonly Color FloorLight = UiStyle.Hex(0xF4E7D3);
    public static readonly Color FloorDark = UiStyle.Hex(0xE6D3B8);
    public static readonly Color RoomFloor = UiStyle.Hex(0xD9A86C);
    public static readonly Color WallColor = UiStyle.Hex(0xFBF3E4);
    public static readonly Color WallTop = UiStyle.Hex(0xE58F5A);
    public static readonly Color RoofColor = UiStyle.Hex(0xC8553D);

    /// <summary>Registers a lazy builder for every level file in a folder (files named LevelSS-LL.txt).</summary>
    public static int RegisterFolder(ResourceStore store, string folder, LevelPlacers? placers = null)
    {
        if (!Directory.Exists(folder))
        {
            KLogger.WriteWarning("No level folder at {0}", folder);
            return 0;
        }
        int n = 0;
        foreach (var path in Directory.EnumerateFiles(folder, "Level??-??.txt").Order(StringComparer.Ordinal))
        {
            var file = path;
            var name = "01. Levels/" + Path.GetFileNameWithoutExtension(file);
            // Nothing is read here. The file is loaded inside the lambda, and null placers fall
            // back to what LevelPlacers.Game holds at that time, not at registration.
            store.Register(name, () =>
            {
                try { return Build(LevelFile.Load(file), placers ?? LevelPlacers.Game); }
                catch (LevelFormatException ex)
                {
                    // Only format errors end as a logged null; other exceptions pass out of the
                    // lambda.
                    KLogger.WriteError("Level {0} could not be built: {1}", name, ex.Message);
                    return null;
                }
            });
            // the lobby's level cards read the title alone, without building the level
            store.Register(TitlePath(name), () =>
            {
                // A malformed file gives a null title with no log line; the level's own builder
                // reports the error.
                try { return LevelFile.Load(file).Title; }
                catch (LevelFormatException) { return null; }
            });
            n++;
        }
        // Counts files, not store entries: a malformed file is counted here and fails only when it
        // is loaded.
        return n;
    }

    /// <summary>Where the store keeps a level's title: "01. Levels/Level02-03/Title".</summary>
    public static string TitlePath(string levelPath) => levelPath + "/Title";

    /// <summary>The folder next to the game's binaries that holds the shipped levels.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    public static SceneObject Build(LevelData level, LevelPlacers placers)
    {
        // Two-digit numbers keep the root's name in step with the file pattern: stage 2, level 3
        // gives Level02-03.
        var root = SceneObject.CreateTemplate($"Level{level.Stage:00}-{level.Level:00}");
        var start = new SceneObject("PlayerStartPosition", root.Transform);
        start.Transform.LocalPosition = level.PlayerStart.Position;
        start.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, level.PlayerStart.RotationY, 0);
        var aiAvatars = new SceneObject("AIAvatars", root.Transform);
        var exit = new SceneObject("MapObject_Exit", root.Transform);
        exit.Transform.LocalPosition = level.Exit.Position;
        var items = new SceneObject("Items", root.Transform);
        var mapObjects = new SceneObject("MapObjects", root.Transform);
        var geometry = new SceneObject("Geometry", root.Transform);

        var palette = StagePalette.Of(level.Stage);
        BuildFloor(level, geometry.Transform, palette);
        BuildWalls(level, geometry.Transform, palette);
        var roofs = BuildRoofs(level, geometry.Transform, palette);
        LevelPropBuilder.Build(level, geometry.Transform);

        // The exit already stands at its position here, so the shelter callback can rely on it.
        placers.Shelter?.Invoke(level, exit);
        foreach (var it in level.Items) Place(placers.Item, level, it, items.Transform);
        foreach (var d in level.Dinosaurs) Place(placers.Dinosaur, level, d, aiAvatars.Transform);
        foreach (var m in level.Monsters) Place(placers.Monster, level, m, aiAvatars.Transform);
        foreach (var f in level.Fires) Place(placers.Fire, level, f, mapObjects.Transform);
        foreach (var s in level.Sparks) Place(placers.Spark, level, s, mapObjects.Transform);
        foreach (var d in level.Doors) Place(placers.Door, level, d, mapObjects.Transform);
        foreach (var g in level.GasFogs) Place(placers.GasFog, level, g, mapObjects.Transform);
        foreach (var s in level.Signs) Place(placers.Sign, level, s, mapObjects.Transform);
        foreach (var t in level.Triggers) Place(placers.Trigger, level, t, mapObjects.Transform);

        // Finish runs last because it receives the whole tree; anything added after it would be
        // missing from what it sees.
        placers.Finish?.Invoke(level, root, new LevelTemplateParts(root, start.Transform, aiAvatars.Transform, exit.Transform,
            items.Transform, mapObjects.Transform, geometry.Transform, roofs));
        return root;
    }

    /// <summary>
    /// A null placer skips its whole kind, and a placer may return null for a single thing. An
    /// object returned under another parent is moved here with its world position kept, so a placer
    /// need not attach what it makes.
    /// </summary>
    private static void Place<T>(Func<LevelData, T, Transform, SceneObject?>? placer, LevelData level, T thing, Transform parent)
    {
        if (placer is null) return;
        var so = placer(level, thing, parent);
        if (so is not null && so.Transform.Parent != parent) so.Transform.SetParent(parent, worldPositionStays: true);
    }

    private static void BuildFloor(LevelData level, Transform parent, StagePalette palette)
    {
        float cell = level.Settings.CellSize;
        var light = new MeshBuilder();
        var dark = new MeshBuilder();
        var room = new MeshBuilder();
        for (int r = 0; r < level.Rows; r++)
            for (int c = 0; c < level.Columns; c++)
            {
                var cellInfo = level[c, r];
                // the floor goes on under blocking props too
                if (cellInfo.Symbol == 'W') continue;
                var p = level.WorldPosition(new GridCell(c, r));
                // A roofed cell takes the room colour whatever its place in the checkerboard.
                // Elsewhere the parity of c + r decides: cell (2, 2) is light, (3, 2) is dark.
                var target = cellInfo.Roofed ? room : ((c + r) % 2 == 0 ? light : dark);
                target.AddFace(p, new Vector3(cell / 2f, 0, 0), new Vector3(0, 0, cell / 2f), Vector3.UnitY);
            }
        AddStatic(parent, "Floor_Light", light, palette.FloorLight, LevelData.GroundLayer);
        AddStatic(parent, "Floor_Dark", dark, palette.FloorDark, LevelData.GroundLayer);
        AddStatic(parent, "Floor_Room", room, palette.RoomFloor, LevelData.GroundLayer);

        // one slab under the whole level: the ground the characters stand on
        var ground = new SceneObject("Ground", parent) { Layer = Layers.NameToLayer(LevelData.GroundLayer) };
        var width = level.Columns * cell;
        var depth = level.Rows * cell;
        // Cell positions are centres, with the first taken to lie at the origin, so the slab
        // starts half a cell before it. Ten columns of size 2 give width 20 and centre 9, spanning
        // -1 to 19. At 0.5 thick and centred on -0.25, its top is y = 0.
        ground.Transform.LocalPosition = new Vector3(width / 2f - cell / 2f, -0.25f, depth / 2f - cell / 2f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 0.5f, depth);
    }

    /// <summary>
    /// Scans row by row, so a wall running along z becomes one collider per row. The drawn faces of
    /// the runs all go into the two shared builders.
    /// </summary>
    private static void BuildWalls(LevelData level, Transform parent, StagePalette palette)
    {
        float cell = level.Settings.CellSize;
        var sides = new MeshBuilder();
        var tops = new MeshBuilder();
        var walls = new SceneObject("Walls", parent) { Layer = Layers.NameToLayer(LevelData.WallLayer) };
        for (int r = 0; r < level.Rows; r++)
        {
            int c = 0;
            while (c < level.Columns)
            {
                // blocking props are walls to walk but carry their own colliders and look
                if (level[c, r].Symbol != 'W') { c++; continue; }
                // The inner loop leaves c just past the run. In WW.WWW the runs start at 0 and 3;
                // with cell size 1 and centres at the column numbers, the second has a.X = 3 and
                // b.X = 5, so it is centred on 4.
                int start = c;
                while (c < level.Columns && level[c, r].Symbol == 'W') c++;
                var a = level.WorldPosition(new GridCell(start, r));
                var b = level.WorldPosition(new GridCell(c - 1, r));
                var center = new Vector3((a.X + b.X) / 2f, WallHeight / 2f, a.Z);
                // The distance from a to b is between cell centres, so one cell is added for the
                // half cells at both ends; a single W comes out one cell long.
                var size = new Vector3(b.X - a.X + cell, WallHeight, cell);
                // a wood's wall is a low hedge under its trees
                float drawHeight = palette.TreesForWalls ? 0.35f : WallDrawHeight;
                // Only Y changes, so the drawn box keeps the collider's footprint and still stands
                // on the floor: 1.1 high, centred at 0.55.
                var drawCenter = center with { Y = drawHeight / 2f };
                var drawSize = size with { Y = drawHeight };
                AddBoxSides(sides, drawCenter, drawSize);
                tops.AddFace(drawCenter + new Vector3(0, drawSize.Y / 2f, 0), new Vector3(drawSize.X / 2f, 0, 0), new Vector3(0, 0, drawSize.Z / 2f), Vector3.UnitY);
                var run = new SceneObject($"WallRun_{r}_{start}", walls.Transform) { Layer = walls.Layer };
                run.Transform.LocalPosition = center;
                run.AddComponent<BoxCollider>().Size = size;
            }
        }
        AddStatic(parent, "Wall_Sides", sides, palette.Wall, LevelData.WallLayer);
        AddStatic(parent, "Wall_Tops", tops, palette.WallTop, LevelData.WallLayer);
        if (palette.TreesForWalls) LevelPropBuilder.BuildTrees(level, parent);
    }

    private static List<SceneObject> BuildRoofs(LevelData level, Transform parent, StagePalette palette)
    {
        float cell = level.Settings.CellSize;
        var list = new List<SceneObject>();
        int i = 0;
        foreach (var roof in level.Roofs)
        {
            // The slab is the bounding rectangle of the room's cells, so an L-shaped room is
            // roofed over its missing corner too. A roof needs at least one cell to replace these
            // starting extremes.
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            foreach (var c in roof.Cells)
            {
                var p = level.WorldPosition(c);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
            // the roof reaches over the surrounding walls so no gap shows from above
            var size = new Vector3(maxX - minX + cell * 2f, RoofThickness, maxZ - minZ + cell * 2f);
            // With cell size 1, a room three cells wide has its outer centres 2 apart and a slab 4
            // wide, which reaches half a cell past the room on each side.
            var center = new Vector3((minX + maxX) / 2f, RoofHeight, (minZ + maxZ) / 2f);
            // a roof is a group over its body, so hiding the parent of the body's collider hides this roof only
            var so = new SceneObject($"Roof_{i++}", parent) { Layer = Layers.NameToLayer(LevelData.RoofLayer) };
            so.Transform.LocalPosition = center;
            var body = Primitives.Create(PrimitiveType.Box, "RoofBody", so.Transform, Material.Opaque(palette.Roof));
            body.Layer = so.Layer;
            body.Transform.LocalScale = size;
            body.GetComponent<MeshRenderer>()!.Static = true;
            // The size stays one because the body's scale already carries the roof's dimensions.
            body.AddComponent<BoxCollider>().Size = Vector3.One;
            // in the wood a roofed room is a tent: a peak over its roof, hidden with it
            if (palette.TreesForWalls) AddTentPeak(so.Transform, size, palette.Roof);
            list.Add(so);
        }
        return list;
    }

    public const float TentPeakHeight = 1.6f;

    /// <summary>
    /// Draws a four-sided pyramid in the space of the roof group. The group is unscaled, so the
    /// corners use real sizes; under the body its scale would stretch them.
    /// </summary>
    private static void AddTentPeak(Transform roof, Vector3 size, Color color)
    {
        var b = new MeshBuilder();
        var h = new Vector3(size.X / 2f, size.Y / 2f, size.Z / 2f);
        // Heights count from the slab's centre: 0.125 plus 1.6 puts the tip 1.725 above it, or
        // 4.925 in the level.
        var apex = new Vector3(0f, h.Y + TentPeakHeight, 0f);
        Vector3[] corners = [new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z)];
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            // The remainder closes the ring: the last side joins corner 3 to corner 0.
            var c = corners[(i + 1) % 4];
            var normal = Vector3.Normalize(Vector3.Cross(c - a, apex - a));
            // With this corner order the cross product points down and inwards, so it is turned up
            // and out. Each side adds its own three vertices, since a shared apex could hold only
            // one normal.
            if (normal.Y < 0f) normal = -normal;
            b.AddTriangle(b.AddVertex(a, normal, Vector2.Zero), b.AddVertex(c, normal, Vector2.Zero), b.AddVertex(apex, normal, Vector2.Zero));
        }
        var peak = new SceneObject("TentPeak", roof) { Layer = roof.SceneObject.Layer };
        var r = peak.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("TentPeak");
        r.Material = Material.Opaque(color * 0.85f);
        r.Static = true;
    }

    /// <summary>
    /// Adds the four upright faces only. The top goes to another builder because it has its own
    /// colour, and the underside rests on the floor.
    /// </summary>
    private static void AddBoxSides(MeshBuilder b, Vector3 c, Vector3 s)
    {
        var h = s / 2f;
        b.AddFace(c + new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX);
        b.AddFace(c - new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX);
        b.AddFace(c + new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ);
        b.AddFace(c - new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ);
    }

    private static void AddStatic(Transform parent, string name, MeshBuilder b, Color color, string layer)
    {
        // An empty builder leaves no object behind, so a level without roofed cells has no
        // Floor_Room child; code that looks these up by name must allow for that.
        if (b.VertexCount == 0) return;
        var so = new SceneObject(name, parent) { Layer = Layers.NameToLayer(layer) };
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = b.Build(name);
        r.Material = Material.Opaque(color);
        r.Static = true;
    }
}
