namespace Tarn;

/// <summary>
/// On a fire, spark or gas fog: its floor pattern, shown while the colour-vision-safe palette is
/// on, so hazards differ by shape as well as colour. The pattern goes with its hazard.
/// </summary>
public class EmHazardPattern : Behaviour
{
    public SceneObject? Pattern;

    protected override void OnUpdate()
    {
        if (!Pattern.Exists()) return;
        bool shown = EmSettings.Current.ColourSafe && !(GetComponent<EmMapObject>() is { IsDead: true });
        if (Pattern.ActiveSelf != shown) Pattern.SetActive(shown);
    }

    /// <summary>Adds a pattern to every fire, spark and gas fog of a level.</summary>
    public static int AddTo(EmStageGameMap map)
    {
        int added = 0;
        foreach (var hazard in map.GetComponentsInChildren<EmMapObject>())
        {
            if (hazard.GetComponent<EmHazardPattern>() is not null) continue;
            var cells = hazard.MapObjectType == eMapObjectType.GasFog ? FogCells(hazard) : null;
            var pattern = HazardPatterns.Build(hazard.MapObjectType, hazard.Transform, cells);
            if (pattern is null) continue;
            var holder = hazard.SceneObject.AddComponent<EmHazardPattern>();
            holder.Pattern = pattern;
            pattern.SetActive(EmSettings.Current.ColourSafe);
            added++;
        }
        return added;
    }

    // the fog's cells, from its swirls (one per cell, half a unit above the floor)
    private static List<Vector3> FogCells(EmMapObject fog)
    {
        var cells = new List<Vector3>();
        foreach (var child in fog.Transform.Children)
            if (child.SceneObject.Name.StartsWith("Swirl_", StringComparison.Ordinal))
                cells.Add(child.LocalPosition - new Vector3(0f, 0.5f, 0f));
        return cells.Count > 0 ? cells : [Vector3.Zero];
    }
}
