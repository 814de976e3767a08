namespace Tarn;

/// <summary>Turns its object about its forward axis by <see cref="Speed"/> degrees a second (loading spinners).</summary>
public sealed class KRotateUI : Behaviour
{
    public float Speed = 10f;

    protected override void OnUpdate() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Speed * Time.DeltaTime * MathUtil.Deg2Rad);
}
