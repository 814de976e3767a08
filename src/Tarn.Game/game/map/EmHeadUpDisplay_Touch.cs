namespace Tarn;

/// <summary>The tap icon over a spark: tapping it puts the spark out.</summary>
public class EmHeadUpDisplay_Touch : KHeadUpDisplay
{
    public const int SparkScore = 1500;

    protected EmMapObject? _mapObject;

    public EmMapObject? MapObject => _mapObject;

    public override void Initialize(KHeadUpDisplayCanvas? hud_canvas, Transform? targetTM, Transform? parentTM)
    {
        base.Initialize(hud_canvas, targetTM, parentTM);
        _mapObject = targetTM?.SceneObject.GetComponent<EmMapObject>();
    }

    /// <summary>Bound to the icon's button in the template.</summary>
    public void OnClickIcon()
    {
        KLogger.Write("[EmHeadUpDisplay_Touch] OnClickIcon");
        HUDInteraction();
        // a spark already gone has nothing left to remove: the widget just goes
        if (_mapObject.Exists())
        {
            _ = _mapObject.SetActiveHud(false);
            _mapObject.DestroyHud();
            Destroy(_mapObject.SceneObject);
        }
        Destroy();
    }

    public void HUDInteraction()
    {
        if (!_mapObject.Exists() || _mapObject.MapObjectType != eMapObjectType.Spark) return;
        if (EmStageGameMap.Instance.Exists()) EmStageGameMap.Instance.GameLevelClearCondition.PutOffSparksCount++;
        EmNetDataCenter.Score += SparkScore;
        RewardFloat.Show(_mapObject.Position, "+" + SparkScore, RewardFloat.FireOutWord, "Sfx_Star");
    }
}
