namespace Tarn;

// A level that can no longer be finished says so kindly instead of letting the clock run out.
public partial class EmStageGameMap
{
    private EmMapItem[] _mapItems = [];

    /// <summary>
    /// True while fires must all go out, one still burns, and no extinguisher is left: none in hand
    /// (nor spraying), none lying in the level, none in flight.
    /// </summary>
    public bool CannotFinish()
    {
        if (!GameLevelClearCondition.PutOffAllFires) return false;
        bool burning = false;
        foreach (var o in _mapObjects)
            if (o.Exists() && o.MapObjectType == eMapObjectType.Fire && !o.IsDead) burning = true;
        if (!burning) return false;
        foreach (var type in (ReadOnlySpan<eItemType>)[eItemType.Extinguisher, eItemType.LiquidExtinguisher, eItemType.ThrowExtinguisher])
        {
            var held = EmNetDataCenter.GetItem(type);
            if (held.Count > 0f || held.Using) return false;
        }
        if (_mapItems.Length == 0) _mapItems = GetComponentsInChildren<EmMapItem>();
        foreach (var item in _mapItems)
            if (item.Exists() && item.ItemType is eItemType.Extinguisher or eItemType.LiquidExtinguisher or eItemType.ThrowExtinguisher)
                return false;
        return World!.FindAll<EmMapProjectile>().Count == 0;
    }
}
