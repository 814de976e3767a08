namespace Tarn;

/// <summary>A short pulse over a dinosaur that hears the loudspeaker; it removes itself after <see cref="NScaleAnimation.Duration"/>.</summary>
public class EmHeadUpDisplay_Dinosaur : KHeadUpDisplay
{
    public class NScaleAnimation
    {
        public float _time;
        public float Speed = 1f;
        public float Duration = 1f;
        public float TargetScale = 1f;
        public Vector3 _originScale;

        public void Init(Transform transform) => _originScale = transform.LocalScale;
    }

    public NScaleAnimation ScaleAnimation = new();

    public override void Initialize(KHeadUpDisplayCanvas? hud_canvas, Transform? targetTM, Transform? parentTM)
    {
        base.Initialize(hud_canvas, targetTM, parentTM);
        ScaleAnimation.Init(Transform);
        SceneObject.SetActive(true);
    }

    // the pulse registers no events
    protected override void OnEnable()
    {
    }

    protected override void OnDisable()
    {
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        var a = ScaleAnimation;
        a._time += Time.DeltaTime; // the engine's own time scale is always 1
        Transform.LocalScale = a._originScale * (a.TargetScale * MathF.Abs(MathF.Sin(a._time * a.Speed))) + Vector3.One;
        if (a._time >= a.Duration) Destroy();
    }
}
