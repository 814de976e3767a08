using System.Numerics;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.UI;

/// <summary>The immediate-mode GUI's current matrix and tint; reset when each frame begins.</summary>
internal sealed class GuiState
{
    public Matrix3x2 Matrix = Matrix3x2.Identity;
    public Color Color = Color.White;
    public bool ReportedMissingTexture;

    public void Reset()
    {
        Matrix = Matrix3x2.Identity;
        Color = Color.White;
    }
}
