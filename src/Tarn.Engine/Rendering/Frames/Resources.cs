using System.Numerics;

namespace Tarn.Engine.Rendering.Frames;

/// <summary>
/// Mesh geometry built by code, in the game's left-handed world. Front faces wind clockwise
/// when seen from outside (the usual convention of left-handed game engines).
/// At most 65535 vertices (16-bit indices).
/// </summary>
public sealed class MeshData
{
    public required Vector3[] Vertices { get; init; }
    public required Vector3[] Normals { get; init; }
    public required int[] Indices { get; init; }
    public Vector2[]? Uvs { get; init; }
}

/// <summary>Registers meshes built by code; ids are referenced by <see cref="MeshHandle.Custom"/>.</summary>
public interface IMeshRegistry
{
    int RegisterMesh(MeshData mesh);
    void ReleaseMesh(int id);
}

/// <summary>Registers textures drawn by code (RGBA8, rows from the top); id 0 always means "plain white".</summary>
public interface ITextureRegistry
{
    int RegisterTexture(int width, int height, ReadOnlySpan<byte> rgba);
    void UpdateTexture(int id, ReadOnlySpan<byte> rgba);
    void ReleaseTexture(int id);
}

/// <summary>Text measuring for layout code (UI widgets need sizes before drawing).</summary>
public interface ITextMeasurer
{
    Vector2 MeasureText(ReadOnlySpan<char> text, float size, float maxWidth = 0f);
    float LineHeight(float size);
}
