namespace Tarn;

/// <summary>
/// Practice mode ("연습"), chosen on a level card: the timer stands still, nothing is recorded or
/// reported, and every open task carries an off-screen marker. The normal mode is the default.
/// </summary>
public static class EmPractice
{
    public const string TimerText = "연습";

    /// <summary>Whether the level being played is a practice run; kept for its next levels until the lobby starts another.</summary>
    public static bool IsOn;

    public static void ResetForNewRun() => IsOn = false;

    /// <summary>A marker on every fire, spark and dinosaur of the level that is still a task.</summary>
    public static int PlaceMarkers(EmStageGameMap map)
    {
        int placed = 0;
        foreach (var target in map.GetComponentsInChildren<EmMapObject>())
        {
            var icon = target.MapObjectType switch
            {
                eMapObjectType.Fire => PracticeMarkerIcons.Fire,
                eMapObjectType.Spark => PracticeMarkerIcons.Spark,
                _ => null,
            };
            if (icon is null || target.IsDead) continue;
            Add(target.SceneObject, icon, EmSettings.Current.ColourSafe
                ? target.MapObjectType == eMapObjectType.Spark ? HazardPatterns.Yellow : HazardPatterns.Vermillion
                : PracticeMarkerIcons.FireColor(target.MapObjectType));
            placed++;
        }
        foreach (var dinosaur in map.AllAIAvatars)
        {
            if (!dinosaur.Exists() || EmPracticeMarker.IsRescued(dinosaur)) continue;
            Add(dinosaur.SceneObject, PracticeMarkerIcons.Dinosaur, EmSettings.Current.ColourSafe ? HazardPatterns.Blue : PracticeMarkerIcons.DinosaurColor);
            placed++;
        }
        return placed;
    }

    private static void Add(SceneObject target, Texture icon, Color color)
    {
        if (target.GetComponent<EmPracticeMarker>() is not null) return;
        var marker = target.AddComponent<EmPracticeMarker>();
        marker.Icon = icon;
        marker.Arrow = MapContent.MarkerArrowTexture;
        marker.Color = color;
    }
}
