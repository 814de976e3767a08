using Tarn.Engine.Physics;

namespace Tarn;

/// <summary>
/// Builds a level's props: their look merged into a few static meshes under "Props", and for a
/// prop that blocks a box collider on the "Wall" layer over its cells, so the mover stops at it
/// as the reachability check does.
/// </summary>
public static partial class LevelPropBuilder
{
    /// <summary>Height of a blocking prop's collider: as high as a wall.</summary>
    public const float BlockHeight = LevelTemplateBuilder.WallHeight;

    public static void Build(LevelData level, Transform parent)
    {
        if (level.Props.Count == 0) return;
        var root = new SceneObject("Props", parent) { Layer = Layers.NameToLayer(LevelData.GroundLayer) };
        var pen = new PropPen();
        float cell = level.Settings.CellSize;
        int i = 0;
        foreach (var prop in level.Props)
        {
            bool turned = prop.RotationY is 90f or 270f;
            // the footprint in the prop's own space, before its turn
            float w = (turned ? Span(prop, rows: true) : Span(prop, rows: false)) * cell;
            float d = (turned ? Span(prop, rows: false) : Span(prop, rows: true)) * cell;
            pen.Place(prop.Position, prop.RotationY);
            Draw(pen, prop.Kind.Name, w, d, cell);
            if (!prop.Kind.Blocks) continue;
            var block = new SceneObject($"Prop_{prop.Kind.Name}_{i++}", root.Transform) { Layer = Layers.NameToLayer(LevelData.WallLayer) };
            block.Transform.LocalPosition = prop.Position + new Vector3(0f, BlockHeight / 2f, 0f);
            float sx = (turned ? d : w), sz = (turned ? w : d);
            block.AddComponent<BoxCollider>().Size = new Vector3(sx, BlockHeight, sz);
        }
        pen.Build(root.Transform, "PropMesh", LevelData.GroundLayer);
    }

    private static int Span(LevelProp prop, bool rows) =>
        rows ? prop.Cells.Max(c => c.Row) - prop.Cells.Min(c => c.Row) + 1
             : prop.Cells.Max(c => c.Column) - prop.Cells.Min(c => c.Column) + 1;

    /// <summary>Trees for a stage whose walls are a wood: a low hedge along the wall runs and a tree on every wall cell.</summary>
    public static void BuildTrees(LevelData level, Transform parent)
    {
        var pen = new PropPen();
        float cell = level.Settings.CellSize;
        for (int r = 0; r < level.Rows; r++)
            for (int c = 0; c < level.Columns; c++)
            {
                if (level[c, r].Symbol != 'W') continue;
                pen.Place(level.WorldPosition(new GridCell(c, r)), 0f);
                // a little jitter by cell so the wood does not look planted in rows
                float h = 1f + ((c * 7 + r * 13) % 5) * 0.08f;
                Tree(pen, cell, h, (c + r) % 2 == 0);
            }
        pen.Build(parent, "Trees", LevelData.WallLayer);
    }
}
