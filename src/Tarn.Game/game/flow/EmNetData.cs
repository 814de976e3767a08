namespace Tarn;

public class EmNetData : KNetData;

public class EmNetData_GameState : EmNetData
{
    public int Stage;
    public int GameLevel;
    public int GameScore;
}

public class EmNetData_User : EmNetData
{
    public string UserID = "";
    public string Password = "";
}

public class EmNetData_Avatar : EmNetData
{
    public float HP = 100f;
    public float MaxHP = 100f;
    public float MoveSpeed = 3f;
    public float RotSpeed = 30f;
}

/// <summary>One item stock: how many units the player holds; a unit in use drains, so it may be fractional.</summary>
public class EmNetData_Item : EmNetData
{
    public int Key;
    public eItemType ItemType;
    public bool Using;
    public float Count = 1f;

    public EmDataInfo_Item DataInfo => EmRoot.Instance!.GetItemInfo(ItemType);
}

/// <summary>Display information of one item type, filled in the root template.</summary>
public class EmDataInfo_Item
{
    public eItemType ItemType;
    public string ItemName = "";
    public SceneObject? MapItemTemplate;
    public object? Icon;
}
