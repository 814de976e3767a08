/*
 * Begin records where the bodies rest, then OnUpdate offsets them from there each frame until time
 * runs out, calls back and removes this component.
 */
namespace Tarn;

/// <summary>A rescued dinosaur's joy: three hops with a turn each way over <see cref="Seconds"/>, then it is gone.</summary>
public class DinosaurHop : Behaviour
{
    public const float Seconds = 1.2f;
    public const float Height = 0.6f;

    private SceneObject?[] _bodies = [];
    private Vector3[] _rest = [];
    private Action? _then;
    private float _elapsed;

    public float Elapsed => _elapsed;

    public void Begin(SceneObject?[] bodies, Action then)
    {
        _bodies = bodies;
        // Missing bodies get a zero entry so that both arrays share indexes.
        _rest = bodies.Select(b => b.Exists() ? b!.Transform.LocalPosition : Vector3.Zero).ToArray();
        _then = then;
        _elapsed = 0f;
    }

    protected override void OnUpdate()
    {
        _elapsed += Time.DeltaTime;
        float u = Math.Clamp(_elapsed / Seconds, 0f, 1f);
        // Three half sine waves made positive give three hops; the first peaks at 0.6 after 0.2
        // seconds.
        float hop = MathF.Abs(MathF.Sin(u * 3f * MathF.PI)) * Height;
        float turn = MathF.Sin(u * 2f * MathF.PI) * 25f;
        for (int i = 0; i < _bodies.Length; i++)
        {
            if (!_bodies[i].Exists()) continue;
            // The last frame sets the exact rest height, free of sine rounding.
            _bodies[i]!.Transform.LocalPosition = _rest[i] + new Vector3(0f, u < 1f ? hop : 0f, 0f);
            _bodies[i]!.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, u < 1f ? turn : 0f, 0f));
        }
        if (u < 1f) return;
        _then?.Invoke();
        Destroy(this);
    }
}
