/*
 * Builds a repeatable test scene once, then describes it as a render frame for any moment. The
 * constructor fills the box, flame and text tables from a seeded generator; Fill reads them and
 * adds camera, lights, meshes, billboards, a trail and the HUD to the frame it is given. Motion
 * depends on t alone, so the same t and size give the same content, with no state carried between
 * calls. MakeIcon needs no instance and only returns pixels; Fill takes its texture as a number
 * and creates none.
 */
using System.Numerics;
using Tarn.Engine.Rendering.Frames;

namespace Tarn.Bench.Render;

/// <summary>A frame shaped like a busy level: floor, 400 boxes, a character, a fire, HUD text and panels.</summary>
internal sealed class Scene
{
    public const int IconSize = 64;
    private const int Flames = 300;
    private static readonly Vector3 FirePos = new(0f, 0f, 2f);

    private readonly (Matrix4x4 world, Vector4 color)[] _boxes = new (Matrix4x4, Vector4)[400];
    private readonly (Vector3 offset, float phase, float speed)[] _flames = new (Vector3, float, float)[Flames];
    private readonly string[] _lines;
    /// <summary>
    /// Scratch buffer that Fill rewrites completely on each call, which saves an allocation per
    /// frame but means two Fill calls on one Scene must not overlap.
    /// </summary>
    private readonly Vector3[] _trail = new Vector3[24];

    public Scene()
    {
        // The fixed seed gives the same scene on each run. Boxes and flames draw from this one
        // sequence, so an extra draw in the box loop changes everything generated after it.
        var rng = new Random(7);
        Vector4[] palette =
        [
            new(0.90f, 0.30f, 0.25f, 1), new(0.25f, 0.55f, 0.90f, 1), new(0.95f, 0.80f, 0.25f, 1),
            new(0.35f, 0.75f, 0.40f, 1), new(0.85f, 0.85f, 0.85f, 1), new(0.60f, 0.40f, 0.80f, 1),
        ];
        for (int i = 0; i < _boxes.Length; i++)
        {
            int gx = i % 20, gz = i / 20;
            float h = 0.5f + (float)rng.NextDouble() * 1.5f;
            // Centres a 20 × 20 grid with 1.6 spacing: x runs from -15.2 to 15.2 and z from -9.2
            // to 21.2. Y is half the height, so a box of any height stands on y = 0.
            var pos = new Vector3((gx - 9.5f) * 1.6f, h * 0.5f, (gz - 9.5f) * 1.6f + 6f);
            if (Vector3.Distance(pos with { Y = 0 }, FirePos) < 2.5f) pos.X += 4f; // keep the fire visible
            float yaw = (float)rng.NextDouble() * 0.8f;
            _boxes[i] = (Matrix4x4.CreateScale(0.9f, h, 0.9f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(pos),
                palette[rng.Next(palette.Length)]);
        }
        for (int i = 0; i < Flames; i++)
        {
            // The square root spreads the flames evenly over the disc of radius 0.7; a plain
            // random radius would crowd them at the centre.
            float a = (float)rng.NextDouble() * MathF.Tau, r = MathF.Sqrt((float)rng.NextDouble()) * 0.7f;
            _flames[i] = (new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), (float)rng.NextDouble(), 0.6f + (float)rng.NextDouble() * 0.5f);
        }
        string[] korean =
        [
            "불이 나면 “불이야!” 하고 큰 소리로 알려요.", "젖은 수건으로 코와 입을 막아요.", "연기가 많으면 몸을 낮추고 기어가요.",
            "엘리베이터 대신 계단을 이용해요.", "문손잡이가 뜨거우면 열지 마세요!", "119에 전화해서 주소를 말해요.",
            "소화기: 안전핀 → 노즐 → 손잡이", "옷에 불이 붙으면 멈추고, 눕고, 굴러요.", "비상구 표시를 따라가요 ★", "‘화재경보기’가 울리면 바로 대피!",
            "점수 12,340점 · 남은 시간 01:25", "1단계 완료! ☆☆☆ 별 세 개", "다음 단계로 이동할까요?", "친구들과 함께 안전하게 대피해요…",
            "우리 집 소화기는 어디에 있을까요?", "가스 밸브를 잠가요.", "전기 콘센트에 물을 뿌리지 마세요.", "낮은 자세로 벽을 짚고 이동해요.",
            "탈출 후에는 다시 들어가지 않아요.", "선생님 말씀을 잘 들어요.",
        ];
        _lines = new string[40];
        for (int i = 0; i < 40; i++) _lines[i] = $"{i + 1,2}. {korean[i % korean.Length]}";
    }

    /// <summary>A ring icon drawn by code (RGBA).</summary>
    public static byte[] MakeIcon()
    {
        var px = new byte[IconSize * IconSize * 4];
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++)
            {
                float dx = x + 0.5f - IconSize / 2f, dy = y + 0.5f - IconSize / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha falls from 1 to 0 over the last pixel before radius 32, which smooths the
                // edge. At x = 0, y = 32 the distance is about 31.5, so alpha is about 0.5 and is
                // stored as 126; the corners clamp to 0.
                float a = Math.Clamp(IconSize / 2f - d, 0f, 1f);
                int i = (y * IconSize + x) * 4;
                bool inner = d < IconSize * 0.3f;
                px[i] = 255; px[i + 1] = (byte)(inner ? 220 : 120); px[i + 2] = (byte)(inner ? 80 : 40); px[i + 3] = (byte)(a * 255);
            }
        return px;
    }

    /// <summary>
    /// Gives the rotation that turns +Z towards forward, from three perpendicular unit axes laid
    /// out as matrix rows, as System.Numerics expects. Forward must be neither zero nor parallel to
    /// up, or normalizing a zero vector yields NaN.
    /// </summary>
    private static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Normalize(Vector3.Cross(up, f));
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }

    /// <summary>
    /// Only adds to the frame and clears nothing itself. Pass t as zero or more, because % keeps
    /// the sign and a negative t would push flame life and HUD fill below zero.
    /// </summary>
    public void Fill(RenderFrame frame, float t, int width, int height, int iconTexture)
    {
        var eye = new Vector3(-6f, 11f, -14f);
        frame.Camera.Position = eye;
        frame.Camera.Rotation = LookRotation(new Vector3(0, 0.5f, 4f) - eye, Vector3.UnitY);
        frame.Camera.FieldOfViewY = 55f;
        frame.Camera.Near = 0.1f;
        frame.Camera.Far = 200f;
        frame.Sun = new DirectionalLightDesc { Direction = Vector3.Normalize(new Vector3(0.5f, -1f, 0.3f)), Color = new Vector3(1f, 0.97f, 0.9f), Intensity = 0.8f };
        frame.Ambient = new Vector3(0.28f, 0.30f, 0.36f);

        frame.AddMesh(MeshHandle.Plane, Matrix4x4.CreateScale(60f, 1f, 60f), new Vector4(0.55f, 0.6f, 0.5f, 1), isStatic: true);
        foreach (var (world, color) in _boxes) frame.AddMesh(MeshHandle.Box, world, color, isStatic: true);

        // The character walks in a circle, facing along its path.
        float a = t * 0.8f;
        var charPos = new Vector3(MathF.Cos(a) * 4f, 1f, FirePos.Z + MathF.Sin(a) * 4f);
        frame.AddMesh(MeshHandle.Capsule, Matrix4x4.CreateScale(0.8f, 1f, 0.8f) * Matrix4x4.CreateTranslation(charPos), new Vector4(1f, 0.55f, 0.2f, 1));
        frame.AddMesh(MeshHandle.Sphere, Matrix4x4.CreateScale(0.45f) * Matrix4x4.CreateTranslation(charPos + new Vector3(0, 1.25f, 0)), new Vector4(1f, 0.85f, 0.7f, 1));
        // The ref is needed: with a plain local, the emission below would be set on a copy and not
        // on the instance AddMesh returned.
        ref MeshInstance glow = ref frame.AddMesh(MeshHandle.Cone, Matrix4x4.CreateScale(1.2f, 0.6f, 1.2f) * Matrix4x4.CreateTranslation(FirePos + new Vector3(0, 0.3f, 0)), new Vector4(0.3f, 0.2f, 0.1f, 1));
        glow.Emission = new Vector3(0.5f, 0.18f, 0.02f);

        // Two sines of unrelated speed keep the flicker from looking regular; the intensity stays
        // between 1.4 and 3.0.
        float flicker = 2.2f + 0.5f * MathF.Sin(t * 13f) + 0.3f * MathF.Sin(t * 7.3f + 1f);
        frame.AddPointLight(FirePos + new Vector3(0, 1.2f, 0), new Vector3(1f, 0.55f, 0.2f), 9f, flicker);

        for (int i = 0; i < _flames.Length; i++)
        {
            var (offset, phase, speed) = _flames[i];
            // Each flame loops through life 0 to 1, offset by its phase. With t = 2, speed 0.75
            // and phase 0.8 the sum is 2.3, so life is 0.3: the flame is at height 1.04 with size
            // 0.78. Alpha reaches 0 as life nears 1, which hides the jump back to the base.
            float life = (t * speed + phase) % 1f;
            Vector3 p = FirePos + offset * (1f - life * 0.7f) + new Vector3(0.15f * MathF.Sin(t * 3f + i), 0.2f + life * 2.8f, 0);
            float size = 0.9f * (1f - life) + 0.15f;
            var c = Vector4.Lerp(new Vector4(1f, 0.9f, 0.35f, 0.9f), new Vector4(0.9f, 0.15f, 0.02f, 0f), life);
            frame.AddBillboard(p, new Vector2(size, size), c, life * 2f);
        }

        for (int i = 0; i < _trail.Length; i++)
        {
            // Runs from oldest to newest: the first point lies 23 × 0.05 = 1.15 radians behind the
            // character and the last is at its current angle.
            float ta = a - (_trail.Length - 1 - i) * 0.05f;
            _trail[i] = new Vector3(MathF.Cos(ta) * 4f, 0.15f, FirePos.Z + MathF.Sin(ta) * 4f);
        }
        frame.AddTrail(_trail, 0.02f, 0.35f, new Vector4(1, 1, 1, 0), new Vector4(1, 1, 1, 0.8f));

        // HUD: 30 panels and 40 lines of text.
        var panel = new Vector4(0.1f, 0.12f, 0.2f, 0.72f);
        frame.AddRoundedRect(new RectF(10, 10, 420, height - 20), 18, panel);
        frame.AddRoundedRect(new RectF(width - 430, 10, 420, height - 20), 18, panel);
        for (int i = 0; i < 28; i++)
        {
            // Two rows of 14 small panels, from x = 450 to 838. The right panel starts at width -
            // 430, so they stay clear of it from a width of 1268 upwards.
            int col = i % 14, row = i / 14;
            var r = new RectF(450 + col * 28, height - 90 + row * 40, 24, 32);
            frame.AddRoundedRect(r, 8, new Vector4(0.95f, 0.6f + 0.02f * col, 0.2f, 0.9f));
        }
        // The clip matches the left panel and cuts lines that run past it. It must be popped
        // before the right column, which lies outside it.
        frame.PushClip(new RectF(10, 10, 420, height - 20));
        for (int i = 0; i < 20; i++)
            frame.AddText(_lines[i], new RectF(24, 20 + i * 33, 0, 0), 24, new Vector4(1, 1, 1, 1));
        frame.PopClip();
        for (int i = 20; i < 40; i++)
            frame.AddText(_lines[i], new RectF(width - 416, 20 + (i - 20) * 33, 0, 0), 24, new Vector4(1f, 0.95f, 0.8f, 1));
        frame.AddText("화재 안전 대피 훈련", new RectF(0, 14, width, 0), 48, new Vector4(1, 0.9f, 0.3f, 1), TextAlign.Center);
        // Climbs from 0 to 1 every 4 seconds, then restarts. At t = 3 it is 0.75, giving the icon
        // a fill of 0.7 and the ring 270 degrees.
        float fill = (t * 0.25f) % 1f;
        frame.AddFilledImage(iconTexture, default, new RectF(width / 2f - 40, 80, 80, 80), Vector4.One, FillMethod.Radial360, 0.1f + 0.8f * fill);
        frame.AddRing(new Vector2(width / 2f + 90, 120), 26, 36, new Vector4(0.3f, 0.9f, 0.5f, 1), 0, 360 * fill);
        frame.AddFilledImage(0, default, new RectF(width / 2f - 150, 170, 300, 16), new Vector4(0.3f, 0.8f, 1f, 1), FillMethod.Horizontal, 0.65f);
    }
}
