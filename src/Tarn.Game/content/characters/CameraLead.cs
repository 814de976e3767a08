namespace Tarn;

/// <summary>
/// Keeps the follow camera a little ahead of where the firefighter walks, so what he walks toward stays
/// in view whichever way he goes (walking south the camera slides south and the target is not lost at the
/// screen's bottom edge). The lead eases from one direction to the next and stays while he stands.
/// </summary>
public class CameraLead : Behaviour
{
    /// <summary>The camera's offset from the firefighter when he stands still.</summary>
    public Vector3 BaseOffset = new(0f, 11f, -7f);

    /// <summary>How far, across the floor, the camera leads in the walking direction at full speed.</summary>
    public float LeadDistance = 4f;

    /// <summary>How quickly the lead follows a change of direction (1/s).</summary>
    public float Sharpness = 2.5f;

    public Transform? Model;

    private Vector3 _lead;
    private Vector3 _lastRoot;
    private bool _hasLast;

    public Vector3 Lead => _lead;

    protected override void OnEnable()
    {
        _lead = Vector3.Zero;
        _hasLast = false;
        Transform.LocalPosition = BaseOffset;
    }

    protected override void OnLateUpdate()
    {
        var root = Transform.Parent;
        if (root is null) return;
        float dt = Time.DeltaTime;
        var at = root.Position;
        var moved = _hasLast ? at - _lastRoot : Vector3.Zero;
        _lastRoot = at;
        _hasLast = true;
        moved.Y = 0f;
        // a teleport (level start, retry) is no walk: no lead from it
        bool walking = dt > 0f && moved.Length() > 0.01f && moved.Length() < 2f;
        // standing still keeps the lead: he stops to spray at what he walked toward, and it stays in view
        var want = walking ? Vector3.Normalize(moved) * LeadDistance : _lead;
        float k = 1f - MathF.Exp(-Sharpness * dt);
        _lead += (want - _lead) * k;
        Transform.LocalPosition = BaseOffset + _lead;
    }
}
