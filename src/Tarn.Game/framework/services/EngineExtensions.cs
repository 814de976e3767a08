namespace Tarn;

public static class EngineExtensions
{
    /// <summary>Whether the layer is in the mask.</summary>
    public static bool Contains(this int layerMask, int layer) => Layers.InMask(layer, layerMask);

    /// <summary>Whether the box holds the point (its faces included).</summary>
    public static bool Contains(this Bounds box, Vector3 point)
    {
        var min = box.Min;
        var max = box.Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }
}
