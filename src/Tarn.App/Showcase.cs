/*
 * Builds two scenes in code for looking at what the engine draws. Build sets up a camera, a sun, a
 * floor, a ring of boxes, a walking figure, a fire and a panel of UI controls; BuildLevel loads
 * one level's template and shows it with coloured spheres where its fires, dinosaurs and items
 * belong. Both only create objects and return. After that the motion in the first scene comes from
 * two small behaviours, one moving the walker and one varying the fire's light, each updated by
 * the engine.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Effects;
using Tarn.Engine.Rendering;
using Tarn;

namespace Tarn.App;

/// <summary>A small scene for checking the drawing: a floor, lit boxes, a walking capsule and a flickering fire.</summary>
public static class Showcase
{
    public static void Build(World world)
    {
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = 50f;
        camObj.Transform.Position = new Vector3(0, 9, -13);
        camObj.Transform.LookAt(new Vector3(0, 0.5f, 0));

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 0.9f;
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.35f));

        var floor = Primitives.Create(PrimitiveType.Plane, "Floor", material: Material.Opaque(new Color(0.78f, 0.74f, 0.66f, 1f)));
        floor.Transform.LocalScale = new Vector3(2.4f, 1f, 2.4f);
        // Static marks what stays put once built: the floor and the boxes. The walker's parts are
        // left out because they move every frame.
        floor.GetComponent<MeshRenderer>()!.Static = true;

        Color[] colours =
        [
            new(0.93f, 0.33f, 0.31f, 1f), new(0.98f, 0.75f, 0.25f, 1f), new(0.36f, 0.72f, 0.4f, 1f),
            new(0.3f, 0.55f, 0.9f, 1f), new(0.62f, 0.45f, 0.85f, 1f), new(0.95f, 0.95f, 0.95f, 1f),
        ];
        // The fixed seed repeats the same scene on each run, so pictures can be compared. Radius,
        // height and turn draw from one sequence, so adding or reordering a NextDouble call
        // changes the boxes that follow.
        var rng = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            // Sixty boxes share a full turn, 6 degrees apart: box 15 has angle pi/2 and lands at x
            // 0, z r. The radius runs from 6 up to 10, which keeps the ring outside the walker's
            // circle of 3.5.
            float a = i / 60f * MathF.Tau;
            float r = 6f + (float)rng.NextDouble() * 4f;
            var box = Primitives.Create(PrimitiveType.Box, $"Box{i}", material: Material.Opaque(colours[i % colours.Length]));
            float h = 0.6f + (float)rng.NextDouble() * 1.6f;
            box.Transform.LocalScale = new Vector3(0.9f, h, 0.9f);
            // Half the height as y stands the box on the floor at y 0: a height of 1.6 puts the
            // centre at 0.8.
            box.Transform.Position = new Vector3(MathF.Cos(a) * r, h / 2f, MathF.Sin(a) * r);
            box.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, (float)rng.NextDouble() * 90f, 0);
            box.GetComponent<MeshRenderer>()!.Static = true;
        }

        var walker = new SceneObject("Walker");
        walker.AddComponent<WalkInCircle>();
        // Body and helmet are children of the walker with local offsets, so WalkInCircle moves and
        // turns both by setting one transform.
        var body = Primitives.Create(PrimitiveType.Capsule, "Body", walker.Transform, Material.Opaque(new Color(0.95f, 0.45f, 0.1f, 1f)));
        body.Transform.LocalPosition = new Vector3(0, 1f, 0);
        body.Transform.LocalScale = new Vector3(0.8f, 0.5f, 0.8f);
        var helmet = Primitives.Create(PrimitiveType.Sphere, "Helmet", walker.Transform, Material.Opaque(new Color(0.95f, 0.85f, 0.2f, 1f)));
        helmet.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        helmet.Transform.LocalScale = new Vector3(0.6f, 0.5f, 0.6f);

        BuildFire(new Vector3(0, 0, 0));
        BuildUi();
    }

    /// <summary>A level's template seen from above, with simple markers for what it holds.</summary>
    public static void BuildLevel(World world, int stage, int level)
    {
        // Each callback gets the parent to place under and puts a marker there instead of the real
        // object. The colour tells the kinds apart.
        var placers = new LevelPlacers
        {
            Fire = (l, f, p) => Marker("Fire", f.Position, p, new Color(1f, 0.45f, 0.1f, 1f)),
            Dinosaur = (l, d, p) => Marker("Dino", d.Position, p, new Color(0.4f, 0.85f, 0.4f, 1f)),
            Item = (l, i, p) => Marker("Item", i.Position, p, new Color(0.3f, 0.6f, 1f, 1f)),
        };
        // Registering comes before the load, which asks for the level by its resource name.
        LevelTemplateBuilder.RegisterFolder(world.Resources, LevelTemplateBuilder.DefaultFolder, placers);
        // Both numbers are padded to two digits, so stage 1, level 2 asks for "01.
        // Levels/Level01-02". A null result becomes an exception naming the level.
        var template = world.Resources.Load<SceneObject>($"01. Levels/Level{stage:00}-{level:00}")
            ?? throw new InvalidOperationException($"There is no level {stage}-{level}.");
        var live = EngineObject.Instantiate(template);
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = 50f;
        var centre = new Vector3(12f, 0, 10f);
        // The camera ends at (12, 26, -10) and looks down at about 52 degrees, so the markers show
        // from above while keeping some depth.
        camObj.Transform.Position = centre + new Vector3(0, 26, -20);
        camObj.Transform.LookAt(centre);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.35f));
        _ = live;
    }

    private static SceneObject Marker(string name, Vector3 at, Transform parent, Color color)
    {
        var so = Primitives.Create(PrimitiveType.Sphere, name, parent, Material.Opaque(color));
        // The position is local to the given parent, so a marker stays in place relative to its
        // level; the half unit lifts the sphere's centre off the ground.
        so.Transform.LocalPosition = at + new Vector3(0, 0.5f, 0);
        return so;
    }

    private static void BuildUi()
    {
        var canvas = UiFactory.Canvas(null, "ShowcaseUi");
        // The controls below are added to this instantiated copy, not to the canvas it was made
        // from.
        var live = EngineObject.Instantiate(canvas.SceneObject);
        var t = live.Transform;
        var panel = UiFactory.Panel(t, "Card", new Vector2(-640, 0), new Vector2(560, 760), UiStyle.Panel);
        UiFactory.Label(panel.Transform, "Title", "불꽃 소방대", UiStyle.HeadingSize, UiStyle.PrimaryDark, new Vector2(0, 300), new Vector2(520, 90));
        UiFactory.Label(panel.Transform, "Body", "불을 보면 \"불이야!\" 외치고\n어른에게 알려요.", UiStyle.BodySize, UiStyle.Ink,
            new Vector2(0, 150), new Vector2(500, 140));
        // The stars sit at x -130, 0 and 130; the flag is true for the first two and false for the
        // third, so both looks appear.
        for (int i = 0; i < 3; i++) UiFactory.Star(panel.Transform, $"Star{i}", new Vector2(-130 + i * 130, 20), 110, i < 2);
        var gauge = UiFactory.Panel(panel.Transform, "Gauge", new Vector2(0, -90), new Vector2(420, 40), UiStyle.Secondary);
        gauge.Type = Tarn.Engine.UI.ImageType.Filled;
        gauge.FillAmount = 0.65f;
        UiFactory.InputField(panel.Transform, "Id", "아이디", new Vector2(0, -190), new Vector2(460, 100));
        UiFactory.Button(panel.Transform, "Start", "시작하기", new Vector2(0, -310), new Vector2(400, 120), UiStyle.Primary);
        // Anchored to the corner at (1, 1) and parented to the canvas rather than the card; the
        // negative offsets move it inwards from that corner.
        UiFactory.RoundButton(t, "Pause", "II", new Vector2(-90, -90), 120, UiStyle.Secondary, anchor: new Vector2(1, 1));
    }

    private static void BuildFire(Vector3 at)
    {
        var fire = new SceneObject("Fire");
        fire.Transform.Position = at;
        var light = fire.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.6f, 0.25f, 1f);
        // Reaches past the walker at 3.5 to the inner boxes, whose ring starts at 6.
        light.Range = 7f;
        light.Intensity = 2.2f;
        // Added after the light, which Flicker looks up once in OnCreate. From its first update
        // Flicker replaces the intensity set above.
        fire.AddComponent<Flicker>();

        var flames = new SceneObject("Flames", fire.Transform);
        flames.Transform.Forward = Vector3.UnitY;
        var ps = flames.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.35f;
        ps.ShapeAngle = 12f;
        ps.StartLifetime = new FloatRange(0.6f, 1.1f);
        ps.StartSpeed = new FloatRange(1.2f, 2.2f);
        ps.StartSize = new FloatRange(0.35f, 0.7f);
        // With lifetimes of at most 1.1 seconds, 140 a second keeps about 154 particles alive,
        // well below the cap of 300.
        ps.EmissionRate = 140f;
        ps.MaxParticles = 300;
        ps.SimulationSpace = SimulationSpace.World;
        ps.SizeOverLifetime = Curve.Linear(1f, 0.2f);
        // Alpha falls to 0 at the end of life while the size shrinks to a fifth, so particles fade
        // away rather than vanish abruptly.
        ps.ColorOverLifetime = new Gradient(
            new GradientKey(0f, new Color(1f, 0.9f, 0.4f, 0.9f)),
            new GradientKey(0.5f, new Color(1f, 0.45f, 0.1f, 0.75f)),
            new GradientKey(1f, new Color(0.5f, 0.15f, 0.05f, 0f)));
    }

    private sealed class WalkInCircle : Behaviour
    {
        private float _angle;

        protected override void OnUpdate()
        {
            // Scaling by the frame time keeps the pace independent of frame rate: 0.6 radians a
            // second is a full circle in about 10.5 seconds.
            _angle += Tarn.Engine.Timing.Time.DeltaTime * 0.6f;
            var pos = new Vector3(MathF.Cos(_angle) * 3.5f, 0, MathF.Sin(_angle) * 3.5f);
            // A point 0.01 radians further on gives the walking direction. At angle 0 the walker
            // is at (3.5, 0, 0) and the difference points almost exactly along +z.
            var next = new Vector3(MathF.Cos(_angle + 0.01f) * 3.5f, 0, MathF.Sin(_angle + 0.01f) * 3.5f);
            Transform.Position = pos;
            Transform.Forward = next - pos;
        }
    }

    /// <summary>Fire light that breathes slowly: well under three changes a second, so nothing flashes.</summary>
    private sealed class Flicker : Behaviour
    {
        private Light? _light;
        protected override void OnCreate() => _light = GetComponent<Light>();

        protected override void OnUpdate()
        {
            float t = Tarn.Engine.Timing.Time.TimeSinceStart;
            // Computed from the total time, so no state builds up. The intensity stays between
            // 1.45 and 2.55, and the faster wave runs at about 0.84 cycles a second; raising 5.3
            // brings it closer to visible flashing.
            if (_light is not null) _light.Intensity = 2.0f + 0.35f * MathF.Sin(t * 5.3f) + 0.2f * MathF.Sin(t * 2.1f + 1f);
        }
    }
}
