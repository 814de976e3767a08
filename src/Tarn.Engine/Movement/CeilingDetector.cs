using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Movement;

/// <summary>
/// Put next to a <see cref="CharacterMover"/>: raises <see cref="HitCeiling"/> when the body's top
/// runs into something while moving up. The flag stays raised until <see cref="ResetFlag"/>.
/// </summary>
public sealed class CeilingDetector : Behaviour
{
    /// <summary>How far (degrees) a contact normal may lean from straight down and still count as a ceiling.</summary>
    public float CeilingAngleLimit = 45f;

    [RuntimeOnly] public bool HitCeiling;

    /// <summary>Normal of the last ceiling contact (pointing down, out of the ceiling).</summary>
    public Vector3 CeilingNormal { get; private set; }

    public void ResetFlag() => HitCeiling = false;

    internal void Report(Vector3 normal)
    {
        if (!IsActiveAndEnabled || MathUtil.Angle(normal, -Vector3.UnitY) > CeilingAngleLimit) return;
        HitCeiling = true;
        CeilingNormal = normal;
    }
}
