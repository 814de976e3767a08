/*
 * Builds the fixed scenes that the engine benchmark times: either a canvas of 100 widgets alone,
 * or a floor with 400 boxes, a walking figure with a trail, a flickering fire with particles, and
 * a HUD full of Korean text. RunEngine calls one of the two public methods once, after making its
 * world current, since the objects are created without naming a world. Both go through Panel and
 * Label for their widgets. After that only Walker and Flicker act, setting position and light from
 * engine time on each update.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Effects;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;
using EngineColor = Tarn.Engine.Rendering.Color;

namespace Tarn.Bench.Render;

/// <summary>The bench scene built from engine components, so the whole engine path is measured.</summary>
internal static class EngineScene
{
    /// <summary>
    /// Shared by the fire itself, the gap left among the boxes and the circle the walker follows,
    /// so moving it here keeps the three together, except that the walker's circle stays centred on
    /// X = 0.
    /// </summary>
    private static readonly Vector3 FirePos = new(0f, 0f, 2f);

    /// <summary>Only a canvas like the in-game window: about 100 widgets, 30 of them Korean texts and digits.</summary>
    public static void BuildUiOnly(World world)
    {
        var camObj = new SceneObject("Camera");
        camObj.AddComponent<Camera>().IsMain = true;
        var canvasObj = new SceneObject("Hud");
        canvasObj.AddComponent<Canvas>();
        var t = canvasObj.Transform;
        var colours = new[] { new EngineColor(1f, 0.54f, 0.24f), new EngineColor(0.24f, 0.65f, 1f), new EngineColor(1f, 0.96f, 0.9f) };
        int widgets = 0;
        // Ten columns by seven rows, with anchors spread over the whole canvas: i = 0 sits at (0,
        // 0) and i = 69 at (1, 1).
        for (int i = 0; i < 70; i++, widgets++)
        {
            var img = Panel(t, $"P{i}", new Vector2((i % 10) / 9f, (i / 10) / 6f), Vector2.Zero, new Vector2(150, 90), colours[i % 3]);
            // Every fifth panel is a filled one, 14 of the 70, so both image types are drawn.
            img.Type = i % 5 == 0 ? ImageType.Filled : ImageType.Simple;
            img.FillAmount = 0.6f;
        }
        string[] texts = ["남은 시간 1 : 25", "점수 12340", "불 2 / 3", "공룡 1 / 2", "불꽃 0 / 4", "소화기 ×3", "1단계 - 2", "멈춤", "도움말", "다시 하기"];
        for (int i = 0; i < 30; i++, widgets++)
        {
            // Six columns by five rows, from (-800, 420) to (800, -300); the ten texts come round
            // three times.
            var label = Label(t, $"T{i}", texts[i % texts.Length], new Vector2(-800 + (i % 6) * 320, 420 - (i / 6) * 180));
            label.FontSize = 34;
        }
        Console.WriteLine($"ui-only canvas: {widgets} widgets");
    }

    public static void Build(World world)
    {
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = 55f;
        cam.FarClip = 200f;
        camObj.Transform.Position = new Vector3(-6f, 11f, -14f);
        camObj.Transform.LookAt(new Vector3(0, 0.5f, 4f));
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Intensity = 0.8f;
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.5f, -1f, 0.3f));

        var floor = Primitives.Create(PrimitiveType.Plane, "Floor", material: Material.Opaque(new EngineColor(0.55f, 0.6f, 0.5f)));
        floor.Transform.LocalScale = new Vector3(6f, 1f, 6f);
        // The floor and the boxes are marked Static and nothing here moves them afterwards; the
        // walker's parts move on each update and are left unmarked.
        floor.GetComponent<MeshRenderer>()!.Static = true;

        // The fixed seed gives the same boxes on each run, so timings can be compared. Each box
        // draws height, colour and turn in that order; one more draw in between would change the
        // boxes that follow.
        var rng = new Random(7);
        EngineColor[] palette =
        [
            new(0.90f, 0.30f, 0.25f), new(0.25f, 0.55f, 0.90f), new(0.95f, 0.80f, 0.25f),
            new(0.35f, 0.75f, 0.40f), new(0.85f, 0.85f, 0.85f), new(0.60f, 0.40f, 0.80f),
        ];
        for (int i = 0; i < 400; i++)
        {
            int gx = i % 20, gz = i / 20;
            float h = 0.5f + (float)rng.NextDouble() * 1.5f;
            // A grid of 20 by 20 with 1.6 between centres, x from -15.2 to 15.2 and z from -9.2 to
            // 21.2. Y is half the height, so a box stands on the floor however tall it is.
            var pos = new Vector3((gx - 9.5f) * 1.6f, h * 0.5f, (gz - 9.5f) * 1.6f + 6f);
            // Keeps the fire clear: a box within 2.5 units on the ground, height ignored, moves 4
            // to the right. Column 9, row 7 lies at (-0.8, 2), 0.8 from the fire, and goes to x =
            // 3.2.
            if (Vector3.Distance(pos with { Y = 0 }, FirePos) < 2.5f) pos.X += 4f;
            var box = Primitives.Create(PrimitiveType.Box, $"Box{i}", material: Material.Opaque(palette[rng.Next(palette.Length)]));
            box.Transform.Position = pos;
            box.Transform.LocalScale = new Vector3(0.9f, h, 0.9f);
            box.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, (float)rng.NextDouble() * 45f, 0);
            box.GetComponent<MeshRenderer>()!.Static = true;
        }

        // The Walker moves only this parent; body and head are its children and follow, and the
        // trail sits on the parent itself.
        var walker = new SceneObject("Walker");
        walker.AddComponent<Walker>();
        var body = Primitives.Create(PrimitiveType.Capsule, "Body", walker.Transform, Material.Opaque(new EngineColor(1f, 0.55f, 0.2f)));
        body.Transform.LocalScale = new Vector3(0.8f, 0.5f, 0.8f);
        var head = Primitives.Create(PrimitiveType.Sphere, "Head", walker.Transform, Material.Opaque(new EngineColor(1f, 0.85f, 0.7f)));
        head.Transform.LocalPosition = new Vector3(0, 1.25f, 0);
        head.Transform.LocalScale = new Vector3(0.9f);
        var trail = walker.AddComponent<TrailRenderer>();
        // In 1.2 s the walker turns 0.96 rad on its circle of radius 4, so it covers about 3.8
        // units in the trail's time.
        trail.Time = 1.2f;
        trail.StartWidth = 0.35f;

        var fire = new SceneObject("Fire");
        fire.Transform.Position = FirePos;
        var glow = Primitives.Create(PrimitiveType.Cone, "Glow", fire.Transform, Material.Glowing(new EngineColor(0.3f, 0.2f, 0.1f), new EngineColor(0.5f, 0.18f, 0.02f)));
        glow.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        glow.Transform.LocalScale = new Vector3(2.4f, 0.6f, 2.4f);
        var light = fire.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new EngineColor(1f, 0.55f, 0.2f);
        light.Range = 9f;
        // Flicker looks for the Light on its own object in OnCreate, so the light is added first;
        // without one it does nothing.
        fire.AddComponent<Flicker>();
        // The flames get an object of their own because it is turned to face up; turning the fire
        // itself would tip the glow cone as well.
        var flames = new SceneObject("Flames", fire.Transform);
        flames.Transform.Forward = Vector3.UnitY;
        var ps = flames.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.7f;
        ps.ShapeAngle = 10f;
        ps.StartLifetime = new FloatRange(0.8f, 1.4f);
        ps.StartSpeed = new FloatRange(1.6f, 2.6f);
        ps.StartSize = new FloatRange(0.5f, 1f);
        // Lifetimes average 1.1 s, so 270 a second keeps about 297 particles alive, just under the
        // limit of 300. Raising the rate or the lifetime alone would run into that limit.
        ps.EmissionRate = 270f;
        ps.MaxParticles = 300;
        ps.SimulationSpace = SimulationSpace.World;
        // Particles shrink to 15 % of their size while their alpha falls from 0.9 to 0, so they
        // fade out instead of vanishing at full size.
        ps.SizeOverLifetime = Curve.Linear(1f, 0.15f);
        ps.ColorOverLifetime = Gradient.Between(new EngineColor(1f, 0.9f, 0.35f, 0.9f), new EngineColor(0.9f, 0.15f, 0.02f, 0f));

        BuildHud();
    }

    private static void BuildHud()
    {
        var canvasObj = new SceneObject("Hud");
        canvasObj.AddComponent<Canvas>();
        var t = canvasObj.Transform;
        var panel = new EngineColor(0.1f, 0.12f, 0.2f, 0.72f);
        var left = Panel(t, "Left", new Vector2(0, 0.5f), new Vector2(15, 0), new Vector2(630, 1050), panel);
        var right = Panel(t, "Right", new Vector2(1, 0.5f), new Vector2(-15, 0), new Vector2(630, 1050), panel);
        // Two rows of 14 slots, 42 apart in x and 60 in y; green rises by 0.02 a column, from 0.6
        // to 0.86.
        for (int i = 0; i < 28; i++)
            Panel(t, $"Slot{i}", new Vector2(0.5f, 0), new Vector2(-270 + (i % 14) * 42, 110 - (i / 14) * 60), new Vector2(36, 48),
                new EngineColor(0.95f, 0.6f + 0.02f * (i % 14), 0.2f, 0.9f));
        string[] korean =
        [
            "불이 나면 “불이야!” 하고 큰 소리로 알려요.", "젖은 수건으로 코와 입을 막아요.", "연기가 많으면 몸을 낮추고 기어가요.",
            "엘리베이터 대신 계단을 이용해요.", "문손잡이가 뜨거우면 열지 마세요!", "119에 전화해서 주소를 말해요.",
            "소화기: 안전핀 → 노즐 → 손잡이", "옷에 불이 붙으면 멈추고, 눕고, 굴러요.", "비상구 표시를 따라가요 ★", "‘화재경보기’가 울리면 바로 대피!",
        ];
        // Twenty lines in each side panel, from y = 500 down to -450, which stays inside the
        // panel's height of 1050. The sentences repeat after ten, but the line number makes all
        // forty strings different.
        for (int i = 0; i < 40; i++)
        {
            var parent = i < 20 ? left.Transform : right.Transform;
            Label(parent, $"Line{i}", $"{i + 1,2}. {korean[i % korean.Length]}", new Vector2(0, 500 - (i % 20) * 50));
        }
        var title = Label(t, "Title", "화재 안전 대피 훈련", new Vector2(0, 500));
        title.FontSize = 72;
        title.Alignment = TextAnchor.UpperCenter;
        var bar = Panel(t, "Bar", new Vector2(0.5f, 0.5f), new Vector2(0, 240), new Vector2(450, 24), new EngineColor(0.3f, 0.8f, 1f));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.65f;
    }

    /// <summary>
    /// Returns the image so that callers can change its type and fill. Each panel has a Sprite of
    /// its own, so a new corner radius on one leaves the others as they are.
    /// </summary>
    private static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, EngineColor color)
    {
        var so = new SceneObject(name, parent);
        var rt = so.AddComponent<RectTransform>();
        rt.Place(anchor, anchor, pos, size);
        var img = so.AddComponent<Image>();
        img.Sprite = new Sprite("panel", SpriteShape.RoundedRect) { CornerRadius = 27f };
        img.Color = color;
        return img;
    }

    /// <summary>
    /// Makes a single-line text in a box of 600 by 48 at the parent's centre plus pos. The size of
    /// 36 is a default: BuildUiOnly sets 34 and the title 72 afterwards, without changing the box.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, Vector2 pos)
    {
        var so = new SceneObject(name, parent);
        var rt = so.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pos, new Vector2(600, 48));
        so.GetComponent<RectTransform>();
        var label = so.AddComponent<Text>();
        label.Value = text;
        label.FontSize = 36;
        label.Color = EngineColor.White;
        label.RaycastTarget = false;
        label.Wrap = false;
        return label;
    }

    private sealed class Walker : Behaviour
    {
        protected override void OnUpdate()
        {
            // The position comes from the total time, not from steps added up, so the path does
            // not depend on the frame rate. One lap takes 2π / 0.8, about 7.9 s.
            float a = Tarn.Engine.Timing.Time.TimeSinceStart * 0.8f;
            Transform.Position = new Vector3(MathF.Cos(a) * 4f, 1f, FirePos.Z + MathF.Sin(a) * 4f);
        }
    }

    private sealed class Flicker : Behaviour
    {
        private Light? _light;
        protected override void OnCreate() => _light = GetComponent<Light>();
        protected override void OnUpdate()
        {
            float t = Tarn.Engine.Timing.Time.TimeSinceStart;
            // Two sine waves of different speed make the flicker look irregular; the intensity
            // stays between 1.4 and 3.0.
            if (_light is not null) _light.Intensity = 2.2f + 0.5f * MathF.Sin(t * 13f) + 0.3f * MathF.Sin(t * 7.3f + 1f);
        }
    }
}
