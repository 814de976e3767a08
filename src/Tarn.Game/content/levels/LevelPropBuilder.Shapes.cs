/*
 * Draws the look of furniture, fittings and trees from simple boxes, cylinders, cones and spheres.
 * Build calls Place on the pen with a prop's position and turn and then Draw, and BuildTrees does
 * the same before Tree, so the shapes here need no turning of their own. Draw picks the shapes by
 * the kind's name and hands some kinds to helper methods, which Counter, Cooktop and Tree also let
 * several callers share. The same pen collects the shapes of many props, and the caller turns them
 * into meshes once at the end. Colliders are made by Build, so a change of shape here does not
 * change what blocks the mover.
 */
namespace Tarn;

// The look of each prop kind, in the prop's own space: floor at y = 0, the back towards +z,
// w along x and d along z (world units).
public static partial class LevelPropBuilder
{
    /// <summary>
    /// These colours are shared between kinds, so one edit shows in several places: Wood is in the
    /// counter, sink, table, desk, bed, wardrobe, matches and log.
    /// </summary>
    private static readonly Color Wood = UiStyle.Hex(0xB07A4A);
    private static readonly Color WoodDark = UiStyle.Hex(0x82552F);
    private static readonly Color Steel = UiStyle.Hex(0xB9C0C7);
    private static readonly Color SteelDark = UiStyle.Hex(0x6E767E);
    private static readonly Color Black = UiStyle.Hex(0x2C2C30);
    private static readonly Color White = UiStyle.Hex(0xF7F7F2);
    private static readonly Color Plastic = UiStyle.Hex(0xECECE4);
    private static readonly Color PlugRed = UiStyle.Hex(0xD9483B);
    private static readonly Color PlugBlue = UiStyle.Hex(0x3C78C8);
    private static readonly Color PlugYellow = UiStyle.Hex(0xF0C23C);
    private static readonly Color Cord = UiStyle.Hex(0x3A3A3A);
    private static readonly Color Oil = UiStyle.Hex(0xE8B830);
    private static readonly Color GasYellow = UiStyle.Hex(0xF2C21B);
    /// <summary>
    /// Blue, for the ring of the range and the portable burner; the glowing parts of the heater and
    /// the blanket use HeaterGlow and the fire pit uses Ember.
    /// </summary>
    private static readonly Color Flame = UiStyle.Hex(0x4F8DF0);
    private static readonly Color Wax = UiStyle.Hex(0xFFF4D6);
    private static readonly Color Brass = UiStyle.Hex(0xC9A13A);
    private static readonly Color Fabric = UiStyle.Hex(0x5B8BC9);
    private static readonly Color FabricRed = UiStyle.Hex(0xC8584A);
    private static readonly Color Pillow = UiStyle.Hex(0xFFFFFF);
    private static readonly Color Curtain = UiStyle.Hex(0xE58FA7);
    private static readonly Color HeaterGlow = UiStyle.Hex(0xFF7A2E);
    private static readonly Color Blanket = UiStyle.Hex(0xE9A24B);
    private static readonly Color Stone = UiStyle.Hex(0x8F8F88);
    private static readonly Color Ember = UiStyle.Hex(0xE0522B);
    private static readonly Color TentCloth = UiStyle.Hex(0x3FA7A0);
    private static readonly Color ReelRed = UiStyle.Hex(0xD23C2E);
    private static readonly Color Screen = UiStyle.Hex(0x26303C);
    private static readonly Color Book1 = UiStyle.Hex(0x4D7EC2);
    private static readonly Color Book2 = UiStyle.Hex(0xD65A4A);
    private static readonly Color Book3 = UiStyle.Hex(0x5AAE62);

    /// <summary>
    /// w and d are the footprint before the turn, already multiplied by the cell size: a 2 x 1 sofa
    /// turned by 90 degrees still arrives with w = 2 cells and d = 1 cell. Kinds of one cell may
    /// use cell instead, since w and d then equal it. Fixed numbers, such as heights, do not grow
    /// with the cell size.
    /// </summary>
    private static void Draw(PropPen p, string kind, float w, float d, float cell)
    {
        // The names must match those in LevelPropKinds exactly, including case. There is no
        // default, so a kind added there without a case here draws nothing, though it still gets
        // its collider if it blocks.
        switch (kind)
        {
            case "stove": Cooktop(p, cell, withOil: false); break;
            case "oilpan": Cooktop(p, cell, withOil: true); break;
            case "counter": Counter(p, w, d); break;
            case "sink":
                Counter(p, w, d);
                // A box is placed by its centre, so this one spans y 0.88 to 0.92 and shows 0.01
                // above the worktop, which ends at 0.91.
                p.Box(new(0f, 0.9f, 0f), new(w * 0.55f, 0.04f, d * 0.45f), SteelDark);
                // A cylinder is placed by its base: the tap rises from 0.9 to 1.25, level with the
                // top of the spout (1.22 + 0.03), which reaches forward over the basin.
                p.Cylinder(new(0f, 0.9f, d * 0.35f), 0.05f, 0.35f, Steel);
                p.Box(new(0f, 1.22f, d * 0.22f), new(0.08f, 0.06f, d * 0.3f), Steel);
                break;
            case "fridge":
                p.Box(new(0f, 0.95f, 0f), new(w * 0.8f, 1.9f, d * 0.75f), White);
                // The body's front face is at -0.375 d, so a strip centred at -0.38 d stands just
                // proud of it and reads as the line between two doors.
                p.Box(new(0f, 1.25f, -d * 0.38f), new(w * 0.78f, 0.03f, 0.02f), SteelDark);
                p.Box(new(w * 0.28f, 0.9f, -d * 0.39f), new(0.06f, 0.5f, 0.05f), Steel);
                break;
            case "table": Table(p, w, d); break;
            case "sofa":
                p.Box(new(0f, 0.25f, 0f), new(w * 0.95f, 0.5f, d * 0.8f), Fabric);
                p.Box(new(0f, 0.65f, d * 0.32f), new(w * 0.95f, 0.6f, d * 0.2f), Fabric * 0.85f);
                p.Box(new(-w * 0.44f, 0.55f, 0f), new(w * 0.08f, 0.4f, d * 0.8f), Fabric * 0.85f);
                p.Box(new(w * 0.44f, 0.55f, 0f), new(w * 0.08f, 0.4f, d * 0.8f), Fabric * 0.85f);
                break;
            case "desk":
                p.Box(new(0f, 0.72f, 0f), new(w * 0.92f, 0.06f, d * 0.7f), Wood);
                foreach (float x in new[] { -0.42f, 0.42f })
                    p.Box(new(w * x, 0.36f, 0f), new(0.08f, 0.72f, d * 0.62f), WoodDark);
                // The lamp stands on the desktop, whose upper face is 0.72 + 0.03 = 0.75. The
                // books rest there too: the lower spans 0.75 to 0.85 and the upper 0.85 to 0.91,
                // so a change of desk height must move them all.
                p.Cylinder(new(w * 0.32f, 0.75f, d * 0.15f), 0.12f, 0.04f, Black);
                p.Cylinder(new(w * 0.32f, 0.79f, d * 0.15f), 0.03f, 0.4f, Black);
                p.Cone(new(w * 0.32f, 1.1f, d * 0.1f), 0.18f, 0.2f, PlugYellow);
                p.Box(new(-w * 0.2f, 0.8f, 0f), new(0.5f, 0.1f, 0.35f), Book1);
                p.Box(new(-w * 0.2f, 0.88f, 0f), new(0.45f, 0.06f, 0.32f), Book2);
                break;
            case "shelf":
                p.Box(new(0f, 0.55f, d * 0.15f), new(w * 0.92f, 1.1f, d * 0.5f), WoodDark);
                // Blocks of books at -0.3 w, 0 and 0.3 w, each 0.22 w wide, which leaves gaps of
                // 0.08 w. They are centred on the case's front face (0.15 d - 0.25 d = -0.1 d), so
                // half their thickness shows.
                for (int k = 0; k < 3; k++)
                    p.Box(new(-w * 0.3f + k * w * 0.3f, 0.55f, -d * 0.1f), new(w * 0.22f, 0.8f, 0.05f), k == 0 ? Book1 : k == 1 ? Book2 : Book3);
                break;
            case "tv":
                p.Box(new(0f, 0.25f, d * 0.1f), new(w * 0.9f, 0.5f, d * 0.5f), WoodDark);
                p.Box(new(0f, 0.95f, d * 0.2f), new(w * 0.7f, 0.8f, 0.08f), Screen);
                break;
            case "strip": Strip(p, cell); break;
            case "outlet": Outlet(p, cell); break;
            case "range":
                p.Box(new(0f, 0.3f, 0f), new(cell * 0.8f, 0.6f, cell * 0.7f), White);
                p.Box(new(0f, 0.62f, 0f), new(cell * 0.78f, 0.04f, cell * 0.68f), Black);
                p.Cylinder(new(0f, 0.64f, 0f), 0.28f, 0.04f, SteelDark);
                // Narrower than the plate below but 0.01 higher (0.69 against 0.68), so the plate
                // shows as a rim around the flame.
                p.Cylinder(new(0f, 0.66f, 0f), 0.18f, 0.03f, Flame);
                p.Cylinder(new(cell * 0.3f, 0.2f, -cell * 0.36f), 0.06f, 0.05f, Black);
                break;
            case "burner":
                p.Box(new(0f, 0.08f, 0f), new(0.9f, 0.16f, 0.6f), Steel);
                p.Cylinder(new(0f, 0.16f, 0f), 0.22f, 0.03f, Flame);
                // The pot's base is the flame's top, 0.16 + 0.03 = 0.19.
                p.Cylinder(new(0f, 0.19f, 0f), 0.45f, 0.3f, SteelDark);
                break;
            case "pipe": Pipe(p, cell); break;
            case "boiler":
                p.Box(new(0f, 0.15f, 0f), new(w * 0.7f, 0.3f, d * 0.6f), SteelDark);
                p.Box(new(0f, 0.95f, d * 0.1f), new(w * 0.6f, 1.3f, d * 0.45f), White);
                p.Box(new(0f, 1.1f, -d * 0.13f), new(w * 0.3f, 0.15f, 0.03f), Screen);
                p.Cylinder(new(-w * 0.15f, 0.3f, 0f), 0.05f, 0.35f, GasYellow);
                p.Cylinder(new(w * 0.15f, 0.3f, 0f), 0.05f, 0.35f, Steel);
                break;
            case "bed":
                p.Box(new(0f, 0.2f, 0f), new(w * 0.9f, 0.4f, d * 0.94f), WoodDark);
                p.Box(new(0f, 0.48f, 0f), new(w * 0.84f, 0.2f, d * 0.9f), White);
                // Slightly wider than the mattress (0.86 w against 0.84 w), so it covers the
                // sides. It ends at 0.23 d, short of the pillow, which starts at 0.29 d; the head
                // of the bed is at the back.
                p.Box(new(0f, 0.62f, -d * 0.1f), new(w * 0.86f, 0.1f, d * 0.66f), FabricRed);
                p.Box(new(0f, 0.66f, d * 0.36f), new(w * 0.5f, 0.16f, d * 0.14f), Pillow);
                p.Box(new(0f, 0.7f, d * 0.47f), new(w * 0.9f, 1f, 0.1f), Wood);
                break;
            case "curtain":
                // Odd folds sit 0.06 further forward, which makes the pleats. In C# -1 % 2 is -1,
                // not 0, so testing for zero treats -1 and 1 alike.
                for (int k = -2; k <= 2; k++)
                    p.Box(new(k * cell * 0.18f, 0.95f, cell * 0.42f - (k % 2 == 0 ? 0f : 0.06f)), new(cell * 0.17f, 1.7f, 0.06f), Curtain);
                p.Box(new(0f, 1.85f, cell * 0.44f), new(cell, 0.05f, 0.05f), Brass);
                break;
            case "candle": Candle(p); break;
            case "matches":
                p.Box(new(0.2f, 0.05f, 0f), new(0.5f, 0.1f, 0.32f), PlugRed);
                // The label's top is at 0.106, just above the box's 0.1, so the two faces do not
                // share a plane.
                p.Box(new(0.2f, 0.101f, 0f), new(0.4f, 0.01f, 0.22f), PlugYellow);
                p.Box(new(-0.3f, 0.12f, 0.1f), new(0.18f, 0.24f, 0.1f), PlugBlue);
                for (int k = 0; k < 3; k++)
                    p.Box(new(-0.1f + k * 0.12f, 0.02f, -0.35f), new(0.03f, 0.03f, 0.3f), Wood);
                break;
            case "wardrobe":
                p.Box(new(0f, 0.95f, d * 0.1f), new(w * 0.92f, 1.9f, d * 0.7f), Wood);
                p.Box(new(0f, 0.95f, -d * 0.26f), new(0.03f, 1.8f, 0.02f), WoodDark);
                break;
            case "heater": Heater(p, cell); break;
            case "blanket":
                p.Box(new(0f, 0.06f, 0f), new(w * 0.85f, 0.12f, d * 0.85f), Blanket);
                // The heating wires lie on the blanket: its top is 0.12 and they span 0.12 to
                // 0.13.
                for (int k = -2; k <= 2; k++)
                    p.Box(new(k * w * 0.16f, 0.125f, 0f), new(0.04f, 0.01f, d * 0.8f), HeaterGlow);
                p.Box(new(w * 0.3f, 0.08f, -d * 0.45f), new(0.2f, 0.1f, 0.14f), Plastic);
                p.Box(new(w * 0.3f, 0.02f, -d * 0.49f - 0.2f), new(0.03f, 0.03f, 0.4f), Cord);
                break;
            case "rack":
                foreach (float x in new[] { -0.45f, 0.45f })
                    p.Box(new(w * x, 0.55f, 0f), new(0.05f, 1.1f, d * 0.6f), Steel);
                p.Box(new(0f, 1.1f, 0f), new(w * 0.92f, 0.04f, 0.04f), Steel);
                // Clothes at -0.33 w, -0.11 w, 0.11 w and 0.33 w, each 0.18 w wide, so 0.04 w
                // stays free between them. Their tops, at 1.075, end just under the rail.
                for (int k = 0; k < 4; k++)
                    p.Box(new(-w * 0.33f + k * w * 0.22f, 0.8f, 0f), new(w * 0.18f, 0.55f, 0.04f), k % 2 == 0 ? Fabric : PlugYellow);
                break;
            case "tree": Tree(p, cell, 1.1f, false); break;
            case "tent":
                p.Box(new(0f, 0.03f, 0f), new(w * 0.95f, 0.06f, d * 0.95f), TentCloth * 0.7f);
                // The smaller side sets the radius, so the round tent stays inside a footprint
                // that is not square.
                p.Cone(new(0f, 0f, 0f), MathF.Min(w, d) * 0.48f, 1.6f, TentCloth);
                p.Box(new(0f, 0.35f, -d * 0.36f), new(0.5f, 0.7f, 0.05f), TentCloth * 0.6f);
                break;
            case "firepit":
                for (int k = 0; k < 8; k++)
                {
                    // Eight stones 45 degrees apart: k = 0 lies towards +x and k = 2 towards the
                    // back.
                    float a = k * MathF.PI / 4f;
                    p.Sphere(new(MathF.Cos(a) * cell * 0.34f, 0.08f, MathF.Sin(a) * cell * 0.34f), new(0.32f, 0.2f, 0.28f), Stone);
                }
                p.LyingCylinder(new(0f, 0.08f, 0f), 0.08f, cell * 0.5f, WoodDark);
                p.Cylinder(new(0f, 0f, 0f), cell * 0.25f, 0.03f, Ember);
                break;
            case "reel":
                p.LyingCylinder(new(0f, 0.42f, 0f), 0.38f, 0.08f, ReelRed);
                // Longer but thinner than the red disc, so the wound cord sticks out 0.13 on
                // either side while the disc's rim stays visible.
                p.LyingCylinder(new(0f, 0.42f, 0f), 0.26f, 0.34f, Cord);
                p.Box(new(0f, 0.2f, 0f), new(0.5f, 0.4f, 0.3f), ReelRed * 0.8f);
                p.Box(new(0f, 0.06f, -cell * 0.3f), new(0.2f, 0.1f, 0.14f), Plastic);
                break;
            case "log":
                p.LyingCylinder(new(0f, 0.25f, 0f), 0.25f, w * 0.9f, Wood);
                break;
        }
    }

    private static void Counter(PropPen p, float w, float d)
    {
        // The body is narrower than the worktop, which takes the full width w, so counters side by
        // side join into one unbroken top. The body ends at 0.86 and the worktop starts at 0.85,
        // so no gap shows between them.
        p.Box(new(0f, 0.43f, 0f), new(w * 0.96f, 0.86f, d * 0.8f), Wood);
        p.Box(new(0f, 0.88f, 0f), new(w, 0.06f, d * 0.84f), Plastic);
    }

    // A low cooktop, so the fire's flames stand on the pan.
    private static void Cooktop(PropPen p, float cell, bool withOil)
    {
        p.Box(new(0f, 0.18f, cell * 0.1f), new(cell * 0.8f, 0.36f, cell * 0.6f), Black);
        p.Cylinder(new(0f, 0.36f, 0f), 0.42f, 0.12f, SteelDark);
        p.Box(new(0f, 0.42f, -0.7f), new(0.08f, 0.05f, 0.5f), Black);
        if (withOil) p.Cylinder(new(0f, 0.43f, 0f), 0.36f, 0.03f, Oil);
    }

    private static void Table(PropPen p, float w, float d)
    {
        p.Box(new(0f, 0.72f, 0f), new(w * 0.6f, 0.06f, d * 0.6f), Wood);
        // Each pair holds the signs of one corner, and each pass draws a leg and a chair. The
        // chairs stand in twos on the -x and +x sides, none at the front or back.
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // With w = 4 the legs are at x = ±1.04, under a top that ends at ±1.2; the seats are
            // at ±1.52 and their backs at ±1.8, so the chairs face the table.
            p.Box(new(x * w * 0.26f, 0.36f, z * d * 0.26f), new(0.08f, 0.72f, 0.08f), WoodDark);
            // a chair by each side
            p.Box(new(x * w * 0.38f, 0.42f, z * d * 0.12f), new(0.45f, 0.06f, 0.45f), Wood);
            p.Box(new(x * w * 0.45f, 0.7f, z * d * 0.12f), new(0.06f, 0.55f, 0.45f), Wood);
        }
    }

    // A strip on the floor with more plugs than it should carry, one of them another strip's.
    private static void Strip(PropPen p, float cell)
    {
        p.Box(new(0f, 0.09f, 0f), new(cell * 0.85f, 0.18f, 0.5f), Plastic);
        Color[] plugs = [PlugRed, PlugBlue, PlugYellow, Black];
        // The bound must match the number of plug colours. The plugs stand at -0.3, -0.1, 0.1 and
        // 0.3 of a cell, within the strip's half length of 0.425.
        for (int k = 0; k < 4; k++)
        {
            float x = -cell * 0.3f + k * cell * 0.2f;
            p.Box(new(x, 0.28f, 0f), new(0.26f, 0.22f, 0.3f), plugs[k]);
            p.Box(new(x, 0.04f, 0.25f + 0.35f), new(0.06f, 0.06f, 0.7f), Cord);
        }
        p.Box(new(cell * 0.38f, 0.03f, -0.1f), new(0.4f, 0.04f, 0.04f), Cord);
    }

    private static void Outlet(PropPen p, float cell)
    {
        // Close to the cell's back edge at 0.5 cell, where LevelPropKinds.OnWall asks for a wall.
        // Smaller z comes out into the room, so the plugs are drawn at z - 0.06.
        float z = cell * 0.47f;
        p.Box(new(0f, 0.45f, z), new(0.5f, 0.32f, 0.05f), Plastic);
        p.Box(new(-0.1f, 0.45f, z - 0.06f), new(0.14f, 0.16f, 0.1f), PlugRed);
        p.Box(new(0.12f, 0.45f, z - 0.06f), new(0.14f, 0.16f, 0.1f), PlugBlue);
        p.Box(new(-0.1f, 0.2f, z - 0.1f), new(0.04f, 0.5f, 0.04f), Cord);
        p.Box(new(0.12f, 0.2f, z - 0.1f), new(0.04f, 0.5f, 0.04f), Cord);
    }

    private static void Pipe(PropPen p, float cell)
    {
        float z = cell * 0.45f;
        p.Box(new(0f, 0.95f, z), new(0.09f, 1.7f, 0.09f), GasYellow);
        // A short branch out of the upright that carries the lever at its front end.
        p.Box(new(0f, 0.6f, z - 0.12f), new(0.09f, 0.09f, 0.25f), GasYellow);
        // the valve's lever across the pipe
        p.Box(new(0f, 0.6f, z - 0.25f), new(0.4f, 0.07f, 0.07f), PlugRed);
        // Runs from the cell's left edge (-0.5 cell) to x = 0, where it meets the upright.
        p.Box(new(-cell * 0.25f, 0.3f, z), new(cell * 0.5f, 0.09f, 0.09f), GasYellow);
    }

    private static void Candle(PropPen p)
    {
        p.Cylinder(new(0f, 0f, 0f), 0.45f, 0.07f, Brass);
        // Each part's base is the height reached so far: 0.07, then 0.07 + 0.2 = 0.27, then 0.27 +
        // 0.06 = 0.33. Changing one height means moving all the parts above it. No flame is drawn
        // here.
        p.Cylinder(new(0f, 0.07f, 0f), 0.1f, 0.2f, Brass);
        p.Cylinder(new(0f, 0.27f, 0f), 0.26f, 0.06f, Brass);
        p.Cylinder(new(0f, 0.33f, 0f), 0.16f, 0.55f, Wax);
    }

    private static void Heater(PropPen p, float cell)
    {
        p.Box(new(0f, 0.06f, 0f), new(1.1f, 0.12f, 0.7f), SteelDark);
        p.Box(new(0f, 0.65f, 0.08f), new(1f, 1.1f, 0.4f), White);
        // Bars at 0.3, 0.52, 0.74 and 0.96. The casing's front is at z = -0.12 and the bars reach
        // -0.17, so they stand out of it.
        for (int k = 0; k < 4; k++)
            p.Box(new(0f, 0.3f + k * 0.22f, -0.14f), new(0.8f, 0.1f, 0.06f), HeaterGlow);
        p.Box(new(0.3f, 0.03f, cell * 0.28f), new(0.05f, 0.05f, cell * 0.4f), Cord);
    }

    /// <summary>
    /// Draw calls this with a fixed height of 1.1, BuildTrees with 1 to 1.32 and alternating
    /// leaves. The height stretches only the vertical sizes; the crown's width follows the cell.
    /// </summary>
    private static void Tree(PropPen p, float cell, float height, bool dark)
    {
        p.Cylinder(new(0f, 0f, 0f), 0.16f, 0.6f * height, TreeTrunkColor);
        var leaves = dark ? StagePalette.TreeLeavesDark : StagePalette.TreeLeaves;
        // The radius is over half a cell, so the crowns of trees on neighbouring cells overlap.
        // The lower cone starts below the trunk's top (0.45 against 0.6) and the upper one inside
        // the lower (0.95 against 1.35), all times height, so no gaps show.
        p.Cone(new(0f, 0.45f * height, 0f), cell * 0.52f, 0.9f * height, leaves);
        p.Cone(new(0f, 0.95f * height, 0f), cell * 0.38f, 0.7f * height, leaves);
    }

    /// <summary>
    /// A property, so the palette is read at each call, as it is for the leaves, and not once when
    /// the class is initialised like the colours above.
    /// </summary>
    private static Color TreeTrunkColor => StagePalette.TreeTrunk;
}
