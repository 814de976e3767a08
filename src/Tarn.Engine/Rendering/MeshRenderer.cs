using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Behaviour, IBoundsProvider
{
    public Mesh? Mesh;

    public Material Material = new();

    /// <summary>Level geometry that never moves: a backend may batch or merge it.</summary>
    public bool Static;

    /// <summary>World-space box around the mesh as placed now; zero-sized at the object's position without a mesh.</summary>
    public Bounds Bounds => Mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : BoundsMath.Transform(Mesh.LocalBounds, Transform.LocalToWorld);

    Bounds IBoundsProvider.WorldBounds => Bounds;
    Bounds IBoundsProvider.LocalBounds => Mesh?.LocalBounds ?? new Bounds(Vector3.Zero, Vector3.Zero);
    bool IBoundsProvider.IsSkinned => false;

    protected internal override void OnEnable() => RenderScene.Of(World!).Add(this);

    protected internal override void OnDisable() => World?.GetSystem<RenderScene>()?.Remove(this);
}
