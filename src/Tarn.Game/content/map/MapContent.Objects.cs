/*
 * Assembles the map's hazards, doors, sign, shelter and tutorial triggers in code as small trees
 * of scene objects. Each builder makes a root, gives it the component that tells the game what it
 * is, adds a collider measured from the root's origin, hangs the visible pieces below and returns
 * the root. Doors also point at shared effect templates, which are built on first use and then
 * kept in static fields. Cell-based areas, gas fog included, get their trigger from one helper, so
 * they share one rule for turning cells into a box.
 */
using Tarn.Engine.Effects;
using Tarn.Engine.Physics;

namespace Tarn;

// Fires, sparks, gas fog, doors, signs, the shelter and tutorial triggers. Hazards differ by shape
// and motion as well as colour: fire rises and breathes, fog swirls low, sparks hop out of an outlet.
public static partial class MapContent
{
    /// <summary>
    /// The flame cones and the flame particles both take these two colours, so a change here keeps
    /// them matched.
    /// </summary>
    private static readonly Color s_flameOuter = UiStyle.Hex(0xFF7A2E);
    private static readonly Color s_flameInner = UiStyle.Hex(0xFFD24A);
    /// <summary>
    /// Used for the unlocked door's panel and also for the splinters of a breaking locked door,
    /// whose own panel is the darker s_lockedWood.
    /// </summary>
    private static readonly Color s_wood = UiStyle.Hex(0xB9793F);
    private static readonly Color s_lockedWood = UiStyle.Hex(0x9A5B34);
    private static readonly Color s_steel = UiStyle.Hex(0xC9CED6);
    /// <summary>
    /// One green for the sign board, the shelter's floor mark and its off-screen marker, so a pupil
    /// can link the three.
    /// </summary>
    private static readonly Color s_safeGreen = UiStyle.Hex(0x3FBF6A);

    /// <summary>
    /// Null until the first locked door is built. Every locked door then holds this same object as
    /// its EffectTemplate, so changing it changes the effect for all of them.
    /// </summary>
    private static SceneObject? s_doorBreakEffect;
    private static SceneObject? s_doorOpenEffect;

    /// <summary>Splinters and a dust puff where a locked door breaks; one template per process.</summary>
    public static SceneObject DoorBreakEffectTemplate => s_doorBreakEffect ??= BuildDoorBreakEffect();

    /// <summary>A small puff where an unlocked door swings open.</summary>
    public static SceneObject DoorOpenEffectTemplate => s_doorOpenEffect ??= BuildDoorOpenEffect();

    /// <summary>A fire on the floor: a trigger sphere, breathing flame cones, rising soft flames and a warm light.</summary>
    public static SceneObject BuildFire(Transform? parent = null)
    {
        var root = NewRoot("MapObject_Fire", parent);
        var fire = root.AddComponent<EmMapObject>();
        fire.MapObjectType = eMapObjectType.Fire;
        fire.OutEffectTemplate = SteamEffectTemplate;
        // The sphere is centred above the floor, so it is narrower at the ground: with radius 0.8
        // and centre 0.6 up, it reaches about 0.53 out at y = 0.
        TriggerSphere(root, new Vector3(0f, 0.6f, 0f), 0.8f);

        // What is seen hangs under this child on the Effect layer, while the trigger and the map
        // object stay on the root. The visuals can therefore be moved or scaled without changing
        // where the fire acts.
        var visual = new SceneObject("Visual", root.Transform) { Layer = Layers.Effect };
        Mesh("Embers", visual.Transform, PrimitiveType.Cylinder, Material.Glowing(UiStyle.Hex(0x7A3B1E), UiStyle.Hex(0x5A1A05)),
            new Vector3(0f, 0.03f, 0f), new Vector3(1.2f, 0.03f, 1.2f));
        // Each cone is placed by its centre, about half its height above the floor: 0.55 for 1.1
        // here, 0.4 for 0.75 and 0.35 for 0.65 below. Change height and centre together, or the
        // flame floats or sinks.
        var outer = Mesh("FlameOuter", visual.Transform, PrimitiveType.Cone, Material.Glowing(s_flameOuter, UiStyle.Hex(0xB84A10)),
            new Vector3(0f, 0.55f, 0f), new Vector3(0.9f, 1.1f, 0.9f));
        var inner = Mesh("FlameInner", visual.Transform, PrimitiveType.Cone, Material.Glowing(s_flameInner, UiStyle.Hex(0xC08A10)),
            new Vector3(0.05f, 0.4f, 0.05f), new Vector3(0.5f, 0.75f, 0.5f));
        var side = Mesh("FlameSide", visual.Transform, PrimitiveType.Cone, Material.Glowing(s_flameOuter, UiStyle.Hex(0xB84A10)),
            new Vector3(-0.35f, 0.35f, 0.2f), new Vector3(0.45f, 0.65f, 0.45f));

        // At 14 particles a second living at most 1.4 seconds, about 20 are alive at once, well
        // under the cap of 40. Raising rate or lifetime past the cap would thin the flames.
        var flames = Emitter("Flames", visual.Transform, new Vector3(0f, 0.2f, 0f));
        flames.Shape = ParticleShape.Cone;
        flames.ShapeRadius = 0.4f;
        flames.ShapeAngle = 8f;
        flames.EmissionRate = 14f;
        flames.StartLifetime = new FloatRange(0.9f, 1.4f);
        flames.StartSpeed = new FloatRange(0.8f, 1.3f);
        flames.StartSize = new FloatRange(0.45f, 0.7f);
        flames.SizeOverLifetime = Curve.Linear(1f, 0.2f);
        // The last key has zero alpha, so a particle fades out instead of vanishing at the end of
        // its life.
        flames.ColorOverLifetime = new Gradient(new GradientKey(0f, s_flameInner.WithAlpha(0.9f)),
            new GradientKey(0.5f, s_flameOuter.WithAlpha(0.7f)), new GradientKey(1f, s_flameOuter.WithAlpha(0f)));
        flames.MaxParticles = 40;

        // Starts just above the outer cone's 1.1 tip and widens as it rises, the opposite of the
        // shrinking flames. Three a second for up to 3 seconds gives about 9 alive, within the cap
        // of 12.
        var smoke = Emitter("Smoke", visual.Transform, new Vector3(0f, 1.2f, 0f));
        smoke.Shape = ParticleShape.Cone;
        smoke.ShapeRadius = 0.2f;
        smoke.EmissionRate = 3f;
        smoke.StartLifetime = new FloatRange(2f, 3f);
        smoke.StartSpeed = new FloatRange(0.4f, 0.7f);
        smoke.StartSize = new FloatRange(0.5f, 0.8f);
        smoke.SizeOverLifetime = Curve.Linear(0.6f, 1.6f);
        smoke.ColorOverLifetime = Gradient.FadeOut(new Color(0.55f, 0.5f, 0.5f, 0.35f));
        smoke.MaxParticles = 12;

        var lightObject = new SceneObject("Glow", visual.Transform) { Layer = Layers.Effect };
        lightObject.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = UiStyle.Hex(0xFF9A4A);
        light.Intensity = 1.6f;
        light.Range = 6f;

        // The flicker drives only what it is handed here: the point light and the three cones. A
        // further flame cone must join this array to breathe with the others; the particles move
        // by themselves.
        var flicker = visual.AddComponent<FireFlicker>();
        flicker.Glow = light;
        flicker.Flames = [outer.Transform, inner.Transform, side.Transform];
        return root;
    }

    /// <summary>Sparks at a wall outlet, facing out of the wall (+z): small hops of bright specks, a zigzag mark.</summary>
    public static SceneObject BuildSpark(Transform? parent = null)
    {
        var root = NewRoot("MapObject_Spark", parent);
        var spark = root.AddComponent<EmMapObject>();
        spark.MapObjectType = eMapObjectType.Spark;
        // Centred 0.4 out from the wall, so with radius 0.7 most of the sphere lies in the room:
        // it reaches 1.1 in front of the wall plane and 0.3 behind it.
        TriggerSphere(root, new Vector3(0f, 0.6f, 0.4f), 0.7f);

        // a big outlet with a dark rim, so it shows against a light wall and from the camera's height
        Mesh("OutletRim", root.Transform, PrimitiveType.Box, UiStyle.Hex(0x6A5A50), new Vector3(0f, 0.7f, 0.02f), new Vector3(0.9f, 1f, 0.04f));
        // The layers step forward so that no two front faces coincide and shimmer: the rim ends at
        // z = 0.04, the outlet at 0.07 and the sockets at 0.095.
        Mesh("Outlet", root.Transform, PrimitiveType.Box, Color.White, new Vector3(0f, 0.7f, 0.04f), new Vector3(0.78f, 0.88f, 0.06f));
        Mesh("SocketL", root.Transform, PrimitiveType.Box, UiStyle.Hex(0x333333), new Vector3(-0.14f, 0.7f, 0.08f), new Vector3(0.07f, 0.22f, 0.03f));
        Mesh("SocketR", root.Transform, PrimitiveType.Box, UiStyle.Hex(0x333333), new Vector3(0.14f, 0.7f, 0.08f), new Vector3(0.07f, 0.22f, 0.03f));
        var bolt = Material.Glowing(UiStyle.Hex(0xFFE04A), UiStyle.Hex(0xB09000));
        // The two bars lean 30 degrees in opposite directions, one above the other, which makes
        // the zigzag. They share one material.
        Mesh("Bolt1", root.Transform, PrimitiveType.Box, bolt, new Vector3(0.08f, 1.42f, 0.08f), new Vector3(0.1f, 0.34f, 0.04f), new Vector3(0f, 0f, 30f));
        Mesh("Bolt2", root.Transform, PrimitiveType.Box, bolt, new Vector3(-0.02f, 1.2f, 0.08f), new Vector3(0.1f, 0.3f, 0.04f), new Vector3(0f, 0f, -30f));

        // two hops a second, each a short spray of specks arcing down: lively, never a strobe
        var specks = Emitter("Specks", root.Transform, new Vector3(0f, 0.6f, 0.1f), up: false);
        specks.Shape = ParticleShape.Cone;
        specks.ShapeRadius = 0.05f;
        specks.ShapeAngle = 35f;
        // No steady stream: the specks come only from the burst of 7 at the start of each
        // half-second cycle. A speck lives at most 0.6 seconds, so two bursts can overlap, 14
        // specks against a cap of 30.
        specks.EmissionRate = 0f;
        specks.Duration = 0.5f;
        specks.Bursts = [new ParticleBurst(0f, 7)];
        specks.StartLifetime = new FloatRange(0.35f, 0.6f);
        specks.StartSpeed = new FloatRange(1.5f, 2.5f);
        specks.StartSize = new FloatRange(0.06f, 0.12f);
        specks.GravityModifier = 0.6f;
        // Specks already in flight keep their own path if the root moves.
        specks.SimulationSpace = SimulationSpace.World;
        specks.ColorOverLifetime = Gradient.Between(UiStyle.Hex(0xFFF3A0), UiStyle.Hex(0xFFB020, 0f));
        specks.MaxParticles = 30;
        return root;
    }

    /// <summary>
    /// A door across a run of <paramref name="width"/> units, its origin at the hinge (left end) so
    /// it swings open about it. A locked door is darker, with a big axe sign on both faces.
    /// </summary>
    public static SceneObject BuildDoor(bool locked, float width, Transform? parent = null)
    {
        var root = NewRoot(locked ? "MapObject_DoorLocked" : "MapObject_Door", parent);
        var door = root.AddComponent<EmMapObject>();
        door.MapObjectType = eMapObjectType.Door;
        door.DoorLock = locked;
        // Reading either property builds its template if this is the first door of that kind.
        door.EffectTemplate = locked ? DoorBreakEffectTemplate : DoorOpenEffectTemplate;
        float h = LevelTemplateBuilder.WallHeight;
        var box = root.AddComponent<BoxCollider>();
        // The box starts at the hinge and runs along +x: a door 2 units wide covers x from 0 to 2.
        // Collider and panel both hang on the root, so turning the root about y swings them
        // together.
        box.Center = new Vector3(width / 2f, h / 2f, 0f);
        box.Size = new Vector3(width, h, 0.25f);

        var color = locked ? s_lockedWood : s_wood;
        // Slightly smaller than the collider, leaving a gap of 0.03 at each side and 0.02 at top
        // and bottom. The gap is only visible; the collider still closes the full width.
        Mesh("Panel", root.Transform, PrimitiveType.Box, color, new Vector3(width / 2f, h / 2f, 0f), new Vector3(width - 0.06f, h - 0.04f, 0.2f));
        Mesh("Knob", root.Transform, PrimitiveType.Sphere, s_steel, new Vector3(width - 0.3f, h * 0.5f, 0.14f), new Vector3(0.12f));
        if (!locked) return root;

        // The panel's faces lie at z = ±0.1, so each sign's origin sits 0.015 outside its face.
        // The sign of z also picks the side for the pieces below.
        foreach (float z in (ReadOnlySpan<float>)[0.115f, -0.115f])
        {
            string n = z > 0f ? "Front" : "Back";
            var sign = new SceneObject("AxeSign" + n, root.Transform) { Layer = root.Layer };
            sign.Transform.LocalPosition = new Vector3(width / 2f, h * 0.55f, z);
            // The quarter turn about x stands the flat disc upright, so its round face looks along
            // z.
            Mesh("Plate", sign.Transform, PrimitiveType.Cylinder, Material.Glowing(UiStyle.Hex(0xFFD23F), UiStyle.Hex(0x403000)),
                Vector3.Zero, new Vector3(0.95f, 0.02f, 0.95f), new Vector3(90f, 0f, 0f));
            // The offset z * 0.3 carries the sign of z, so it points away from the door on both
            // faces: on the front, 0.115 + 0.0345 puts the handle at about 0.15, clear of the
            // plate.
            Mesh("Handle", sign.Transform, PrimitiveType.Box, UiStyle.Hex(0x7A4A22), new Vector3(0f, 0f, z * 0.3f),
                new Vector3(0.08f, 0.7f, 0.03f), new Vector3(0f, 0f, -35f));
            // The same tilt as the handle, with the centre near the handle's line about 0.23 up
            // from its middle. Altering one tilt alone takes the axe apart.
            Mesh("Blade", sign.Transform, PrimitiveType.Box, UiStyle.Hex(0xD8443A), new Vector3(0.12f, 0.2f, z * 0.3f),
                new Vector3(0.28f, 0.18f, 0.03f), new Vector3(0f, 0f, -35f));
        }
        return root;
    }

    /// <summary>A green sign on a post; its words show over it on screen.</summary>
    public static SceneObject BuildSign(string text, Transform? parent = null)
    {
        var root = NewRoot("MapObject_Sign", parent);
        var sign = root.AddComponent<EmMapObject>();
        sign.MapObjectType = eMapObjectType.Sign;
        var post = root.AddComponent<BoxCollider>();
        // Only the post blocks, from the floor to 1.6. The 1.2 wide board has no collider of its
        // own.
        post.Center = new Vector3(0f, 0.8f, 0f);
        post.Size = new Vector3(0.2f, 1.6f, 0.2f);
        Mesh("Post", root.Transform, PrimitiveType.Cylinder, s_steel, new Vector3(0f, 0.8f, 0f), new Vector3(0.12f, 0.8f, 0.12f));
        Mesh("Board", root.Transform, PrimitiveType.Box, s_safeGreen, new Vector3(0f, 1.75f, 0f), new Vector3(1.2f, 0.6f, 0.08f));
        Mesh("Figure", root.Transform, PrimitiveType.Sphere, Color.White, new Vector3(-0.35f, 1.85f, 0.05f), new Vector3(0.14f));
        Mesh("FigureBody", root.Transform, PrimitiveType.Box, Color.White, new Vector3(-0.35f, 1.65f, 0.05f), new Vector3(0.1f, 0.22f, 0.02f));
        // The words live in this label alone; the board's geometry carries just the white figure.
        root.AddComponent<MapSignLabel>().Text = text;
        return root;
    }

    /// <summary>
    /// The shelter area (the safe meeting place) of <paramref name="size"/> units: its map object,
    /// trigger box, a green floor mark with its sign words, an off-screen marker, and a gentle rising
    /// glow that the stage map plays once every task is done.
    /// </summary>
    public static SceneObject BuildShelter(Vector2 size, Transform? parent = null)
    {
        var root = NewRoot(ShelterName, parent);
        var shelter = root.AddComponent<EmMapObject>();
        shelter.MapObjectType = eMapObjectType.Shelter;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1.5f, 0f);
        // The area's Y is its depth along z: a size of (6, 4) gives a box 6 wide, 3 high and 4
        // deep, standing on the floor.
        box.Size = new Vector3(size.X, 3f, size.Y);

        var glow = Emitter("ShelterGlow", root.Transform, new Vector3(0f, 0.05f, 0f));
        // Keeps the glow silent at the start; otherwise it would signal finished tasks from the
        // first moment.
        glow.PlayOnAwake = false;
        glow.Shape = ParticleShape.Box;
        // The depth goes into the second component and the thin 0.1 into the third, because the
        // shape is given in the emitter's own axes, not the map's. The factor 0.9 leaves a margin
        // of 5 percent at each edge.
        glow.ShapeBoxSize = new Vector3(size.X * 0.9f, size.Y * 0.9f, 0.1f);
        glow.EmissionRate = 10f;
        glow.StartLifetime = new FloatRange(2f, 3f);
        glow.StartSpeed = new FloatRange(0.4f, 0.8f);
        glow.StartSize = new FloatRange(0.15f, 0.3f);
        glow.ColorOverLifetime = new Gradient(new GradientKey(0f, UiStyle.Hex(0xB8FFC8, 0f)), new GradientKey(0.3f, UiStyle.Hex(0xB8FFC8, 0.9f)),
            new GradientKey(1f, UiStyle.Hex(0xFFF6A0, 0f)));
        glow.MaxParticles = 40;

        // Covers the same footprint as the trigger, so the pupil sees exactly where the shelter
        // counts. Its underside is at 0.01, just off the floor, which avoids flicker between the
        // two surfaces.
        var mark = Mesh("FloorMark", root.Transform, PrimitiveType.Box, Material.Glowing(s_safeGreen.WithAlpha(1f), UiStyle.Hex(0x0E4020)),
            new Vector3(0f, 0.02f, 0f), new Vector3(size.X, 0.02f, size.Y));
        mark.AddComponent<MapSignLabel>().Text = ShelterText;
        var marker = root.AddComponent<OffscreenMarker>();
        marker.Icon = ShelterIconTexture;
        marker.Arrow = MarkerArrowTexture;
        marker.Color = s_safeGreen;
        return root;
    }

    /// <summary>An invisible tutorial trigger over its cells (offsets from the root).</summary>
    public static SceneObject BuildTrigger(string popupName, IReadOnlyList<Vector3> cellOffsets, float cellSize, Transform? parent = null)
    {
        // Placed on the IgnoreRaycast layer because the box is invisible and should not catch rays
        // meant for things behind it.
        var root = NewRoot("MapTrigger_Tutorial", parent, Layers.IgnoreRaycast);
        var trigger = root.AddComponent<EmMapTrigger>();
        trigger.MapTriggerType = eMapTriggerType.Tutorial;
        trigger.MapTriggerName = popupName;
        AddCellsTrigger(root, cellOffsets, cellSize, 2f);
        return root;
    }

    /// <summary>A trigger box standing on the floor over the bounding rectangle of a group of cells (offsets from the root).</summary>
    private static BoxCollider AddCellsTrigger(SceneObject root, IReadOnlyList<Vector3> cellOffsets, float cellSize, float height)
    {
        // The extremes are reversed so that the first offset replaces both. The list must hold at
        // least one cell, since an empty one would leave these values to size the box.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var o in cellOffsets)
        {
            min = Vector3.Min(min, o);
            max = Vector3.Max(max, o);
        }
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3((min.X + max.X) / 2f, height / 2f, (min.Z + max.Z) / 2f);
        // Offsets are cell centres, so half a cell is added on each side: x offsets 0 and 2 with
        // cells of 2 give centre 1 and size 4, covering -1 to 3. An L-shaped group also covers its
        // empty corner.
        box.Size = new Vector3(max.X - min.X + cellSize, height, max.Z - min.Z + cellSize);
        return box;
    }

    private static SceneObject BuildDoorBreakEffect()
    {
        var root = NewRoot("Effect_DoorBreak", null, Layers.Effect);
        root.AddComponent<EmEffectBase>().Duration = 1.5f;
        // Longer than the effect's own Duration of 1.5, so the object is removed only after the
        // effect has run its time.
        root.AddComponent<DestroyAfter>().Seconds = 3f;
        Burst("Splinters", root.Transform, 24, s_wood, s_wood.WithAlpha(0f), new FloatRange(2f, 4f), new FloatRange(0.1f, 0.22f),
            new FloatRange(0.6f, 1.1f), 1f).Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        Burst("Dust", root.Transform, 12, new Color(0.95f, 0.9f, 0.82f, 0.7f), new Color(0.95f, 0.9f, 0.82f, 0f), new FloatRange(0.5f, 1.2f),
            new FloatRange(0.6f, 1f), new FloatRange(1f, 1.6f), -0.05f).Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        return root;
    }

    private static SceneObject BuildDoorOpenEffect()
    {
        var root = NewRoot("Effect_DoorOpen", null, Layers.Effect);
        root.AddComponent<EmEffectBase>().Duration = 1f;
        // As with the breaking door, removal comes well after the effect's Duration, here 2.5
        // seconds against 1.
        root.AddComponent<DestroyAfter>().Seconds = 2.5f;
        Burst("Puff", root.Transform, 10, new Color(1f, 1f, 1f, 0.8f), new Color(1f, 1f, 1f, 0f), new FloatRange(0.5f, 1f),
            new FloatRange(0.4f, 0.7f), new FloatRange(0.8f, 1.2f), 0f).Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        return root;
    }
}
