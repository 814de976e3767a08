namespace Tarn.Engine.Audio;

/// <summary>How a 3D source fades with distance between its min and max distances.</summary>
public enum AudioRolloff
{
    /// <summary>Inverse distance: full up to MinDistance, then MinDistance / distance, held beyond MaxDistance.</summary>
    Logarithmic,
    /// <summary>Straight from full at MinDistance to silent at MaxDistance.</summary>
    Linear,
}
