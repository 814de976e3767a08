namespace Tarn;

/// <summary>Where a HUD widget sits: on the screen at its target's screen point, or in the world above it.</summary>
public enum eHudType
{
    Overlay2D = 0,
    World3D = 1,
    Max = 2,
    None = 3,
}
