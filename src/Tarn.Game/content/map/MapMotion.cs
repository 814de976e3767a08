namespace Tarn;

/// <summary>
/// The fire's slow, soft flicker: its light breathes and its flame meshes sway gently, all well
/// under 3 changes a second, and the flames shrink as the fire loses energy.
/// </summary>
public class FireFlicker : Behaviour
{
    public Light? Glow;
    public Transform[] Flames = [];
    public float BaseIntensity = 1.6f;

    /// <summary>Smallest flame scale, reached as the energy runs out.</summary>
    public float MinScale = 0.3f;

    private EmMapObject? _fire;
    private Vector3[] _scales = [];
    private float _phase;

    protected override void OnCreate()
    {
        _fire = GetComponentInParent<EmMapObject>(true);
        _scales = new Vector3[Flames.Length];
        for (int i = 0; i < Flames.Length; i++) _scales[i] = Flames[i].LocalScale;
        // neighbouring fires do not breathe in step
        _phase = (Transform.Position.X * 0.37f + Transform.Position.Z * 0.61f) % MathF.Tau;
    }

    protected override void OnUpdate()
    {
        float t = Time.TimeSinceStart + _phase;
        // 0.6 Hz and 1.1 Hz: a calm flicker, far from flashing; reduced motion keeps a quarter of it and no sway
        bool calm = EmSettings.Current.ReducedMotion;
        float wave = (calm ? 0.25f : 1f) * (0.5f * MathF.Sin(t * MathF.Tau * 0.6f) + 0.5f * MathF.Sin(t * MathF.Tau * 1.1f + 1.3f));
        float energy = _fire.Exists() ? Math.Clamp(_fire.Energy / 100f, 0f, 1f) : 1f;
        float size = MinScale + (1f - MinScale) * energy;
        if (Glow.Exists() && !(_fire.Exists() && _fire.IsDead)) Glow.Intensity = BaseIntensity * (0.88f + 0.12f * wave) * (0.5f + 0.5f * energy);
        for (int i = 0; i < Flames.Length; i++)
        {
            var f = Flames[i];
            if (!f.Exists()) continue;
            float k = calm ? 1f : 1f + 0.08f * MathF.Sin(t * MathF.Tau * 0.8f + i * 2.1f);
            var s = _scales[i] * size;
            f.LocalScale = new Vector3(s.X, s.Y * k, s.Z);
        }
    }
}

/// <summary>Turns its object steadily about the vertical axis: the gas fog's wisps, a spinning pickup.</summary>
public class SlowSpin : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public float Speed = 30f;

    protected override void OnUpdate()
    {
        if (EmSettings.Current.ReducedMotion) return;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Time.DeltaTime * MathF.PI / 180f) * Transform.LocalRotation;
    }
}

/// <summary>A slow sway about where it was placed, along x and z: the gas fog's drifting wisps.</summary>
public class Drift : Behaviour
{
    /// <summary>Farthest it strays each way.</summary>
    public Vector3 Amplitude = new(0.2f, 0f, 0.2f);

    /// <summary>Seconds of one sway; z sways a little slower, so the path never repeats in step.</summary>
    public float Period = 9f;

    public float Phase;

    private Vector3 _origin;

    protected override void OnCreate() => _origin = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        if (EmSettings.Current.ReducedMotion) { Transform.LocalPosition = _origin; return; }
        float t = Time.TimeSinceStart * MathF.Tau / Period + Phase;
        Transform.LocalPosition = _origin + new Vector3(Amplitude.X * MathF.Sin(t), Amplitude.Y * MathF.Sin(t * 0.8f), Amplitude.Z * MathF.Sin(t * 0.77f + 1.1f));
    }
}

/// <summary>A gentle bob up and down, so pickups look alive.</summary>
public class GentleBob : Behaviour
{
    public float Height = 0.15f;

    /// <summary>Bobs a second.</summary>
    public float Rate = 0.5f;

    private Vector3 _origin;

    protected override void OnCreate() => _origin = Transform.LocalPosition;

    protected override void OnUpdate() =>
        Transform.LocalPosition = EmSettings.Current.ReducedMotion
            ? _origin
            : _origin + new Vector3(0f, Height * MathF.Sin(Time.TimeSinceStart * MathF.Tau * Rate), 0f);
}

/// <summary>
/// Removes a free-standing one-shot effect (a landing burst, a door's splinters) once it has
/// played. An effect the effect manager pools is left to its pool.
/// </summary>
public class DestroyAfter : Behaviour
{
    public float Seconds = 3f;

    private float _elapsed;

    protected override void OnEnable() => _elapsed = 0f;

    protected override void OnUpdate()
    {
        _elapsed += Time.DeltaTime;
        if (_elapsed < Seconds) return;
        var pools = EmEffectManager.Instance;
        if (pools.Exists() && pools.EffectPools.ContainsKey(Name)) return;
        Destroy(SceneObject);
    }
}
