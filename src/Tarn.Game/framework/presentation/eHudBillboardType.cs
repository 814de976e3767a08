namespace Tarn;

/// <summary>How a world-placed HUD widget turns towards the camera.</summary>
public enum eHudBillboardType
{
    CameraLook = 0,
    RotationY = 1,
    Max = 2,
}
