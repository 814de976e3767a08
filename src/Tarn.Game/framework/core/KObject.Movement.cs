namespace Tarn;

// Stepping towards points and turning.
public partial class KObject
{
    /// <summary>Arrived when within <paramref name="checkDist"/>, or when stepping to <paramref name="nextPos"/> passes the destination.</summary>
    public static bool IsArriveDestination(Vector3 cur_pos, Vector3 dest_pos, Vector3 nextPos, float checkDist)
    {
        var d = dest_pos - cur_pos;
        if (d.Length() < checkDist) return true;
        return MathUtil.Angle(d, dest_pos - nextPos) > 90f;
    }

    /// <summary>The same in the horizontal plane; landing exactly on the destination counts as arriving.</summary>
    public static bool IsArriveDestinationXZ(Vector3 cur_pos, Vector3 dest_pos, Vector3 nextPos, float checkDist)
    {
        var d = new Vector2(dest_pos.X - cur_pos.X, dest_pos.Z - cur_pos.Z);
        if (d.Length() < checkDist) return true;
        var rest = new Vector2(dest_pos.X - nextPos.X, dest_pos.Z - nextPos.Z);
        return Vector2.Dot(d, rest) <= 0f;
    }

    /// <summary>One step of <paramref name="movement"/> towards a point in the parent's space; snaps onto it on arrival.</summary>
    public virtual bool MoveTowards(Vector3 target, float movement, bool lookAt, float checkDist) =>
        Step(target, movement, lookAt, checkDist, IsArriveDestination);

    public virtual bool MoveTowardsXZ(Vector3 target, float movement, bool lookAt, float checkDist) =>
        Step(target, movement, lookAt, checkDist, IsArriveDestinationXZ);

    private bool Step(Vector3 target, float movement, bool lookAt, float checkDist, Func<Vector3, Vector3, Vector3, float, bool> arrived)
    {
        var cur = LocalPosition;
        var delta = target - cur;
        var dir = delta.LengthSquared() > 0f ? Vector3.Normalize(delta) : Vector3.Zero;
        var next = cur + dir * movement;
        if (arrived(cur, target, next, checkDist))
        {
            LocalPosition = target;
            return true;
        }
        if (lookAt) LocalRotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        LocalPosition = next;
        return false;
    }

    /// <summary>Turns part of the way (<paramref name="t"/>) towards a point, in the horizontal plane.</summary>
    public void RotateTowards(Vector3 target, float t)
    {
        var pos = Position;
        var d = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
        if (d.Length() < 0.1f) return;
        LocalRotation = Quaternion.Slerp(LocalRotation, MathUtil.LookRotation(d, Vector3.UnitY), t);
    }

    public void LookAt(KObject target, bool interpolate, float rotationSpeed)
    {
        ArgumentNullException.ThrowIfNull(target);
        LookAt(target.Position, interpolate, rotationSpeed);
    }

    /// <summary>Faces a point; with <paramref name="interpolate"/> only by frame time × <paramref name="rotationSpeed"/> of the way.</summary>
    public void LookAt(Vector3 pos, bool interpolate, float rotationSpeed)
    {
        var delta = pos - Position;
        if (delta.Length() < 1e-6f) return; // the points coincide
        var dir = Vector3.Normalize(delta);
        if (interpolate) dir = MathUtil.Slerp(Transform.Forward, dir, World!.Clock.DeltaTime * rotationSpeed);
        Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    public void LookRotation(Quaternion rotation, bool interpolate) => Rotation = rotation;

    /// <summary>Degrees from straight ahead: positive to the right, ±180 behind.</summary>
    public float GetAngleFromForward(Vector3 worldDirection)
    {
        var local = Transform.InverseTransformDirection(worldDirection);
        return MathF.Atan2(local.X, local.Z) * 57.29578f;
    }
}
