using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The "in real life" line of the result popup: the level's own line when its file names one;
/// otherwise a rule that matches what the level asked of the firefighter (gas fog, a locked door,
/// dinosaurs, fires).
/// </summary>
public class EmRealLifeTip : Behaviour
{
    public Text? Target;
    public string ExtinguisherTip = "";
    public string DoorTip = "";
    public string RescueTip = "";
    public string GasTip = "";

    protected override void OnEnable()
    {
        if (Target.Exists()) Target.Value = Pick(EmStageGameMap.Instance);
    }

    /// <summary>The level's own line, or else one of the tips that fit the level, chosen by the level's number so a stage does not repeat one line.</summary>
    public string Pick(EmStageGameMap? map)
    {
        if (map.Exists() && map.GetComponent<EmLevelInfo>() is { RealLife.Length: > 0 } info)
            return info.RealLife;
        var tips = new List<string>(4);
        if (map.Exists())
        {
            bool gas = false, door = false;
            // the level's objects as it began: a door broken open still counts
            foreach (var o in map.MapObjectsAtStart)
            {
                gas |= o.MapObjectType == eMapObjectType.GasFog;
                door |= o.MapObjectType == eMapObjectType.Door && o.DoorLock;
            }
            if (gas) tips.Add(GasTip);
            if (door) tips.Add(DoorTip);
            if (map.GameLevelClearCondition._totalDinosCount > 0) tips.Add(RescueTip);
        }
        tips.Add(ExtinguisherTip);
        int level = Math.Max(EmNetDataCenter.GameLevel, 1);
        return tips[(level - 1) % tips.Count];
    }
}
