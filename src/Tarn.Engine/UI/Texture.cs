using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

/// <summary>A texture handle: an id the backend resolves (generated or loaded) and its size in pixels.</summary>
public sealed class Texture(string id, int width, int height) : ISharedAsset
{
    public string Id { get; } = id;
    public int Width { get; } = Math.Max(width, 0);
    public int Height { get; } = Math.Max(height, 0);

    public override string ToString() => $"Texture({Id}, {Width}×{Height})";
}
