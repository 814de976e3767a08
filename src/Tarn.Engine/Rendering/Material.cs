namespace Tarn.Engine.Rendering;

/// <summary>
/// How a mesh looks. A value record: change one with <c>with</c>, and renderers whose materials are
/// equal can be drawn in one batch. Instantiate gives each clone its own copy; the texture is shared.
/// </summary>
public sealed record Material
{
    public Color Color { get; init; } = Color.White;

    /// <summary>Added light that ignores the scene's lights (glowing fire, lit signs).</summary>
    public Color Emission { get; init; } = Color.Black;

    /// <summary>Drawn after opaque geometry with alpha blending, using <see cref="Color"/>'s alpha.</summary>
    public bool Transparent { get; init; }

    public Texture? Texture { get; init; }

    public static Material Opaque(Color color) => new() { Color = color };

    public static Material Glass(Color color) => new() { Color = color, Transparent = true };

    public static Material Glowing(Color color, Color emission) => new() { Color = color, Emission = emission };
}
