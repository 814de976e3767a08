namespace Tarn;

/// <summary>An item lying in the level; the player takes it by walking into it.</summary>
public class EmMapItem : EmMapUnit
{
    /// <summary><c>Key</c> is the item's place among the level's items (its minimap icon carries the same).</summary>
    public EmNetData_Item NetData = new();

    public eItemType ItemType => NetData.ItemType;

    public EmDataInfo_Item DataInfo => EmRoot.Instance!.GetItemInfo(ItemType);

    /// <summary>Gone at the end of the frame, with its minimap icon; the first-play tutorial's item opens its window.</summary>
    public virtual void OnPickup(EmAvatarPlayerController player)
    {
        KLogger.Write("OnPickup:" + DataInfo.ItemName);
        Destroy(SceneObject);
        if (EmWindow_InitTutorial.IsTutorial && Name == LevelItem.InitTutorialObjectName) EmWindow_InitTutorial.Instance?.Open();
        EmWindow_MainGame.Instance?.RemoveMiniMapItem(NetData.Key);
    }
}
