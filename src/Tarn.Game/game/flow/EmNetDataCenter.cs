namespace Tarn;

/// <summary>The game's process-wide state: stage and level, state of play, timer, score and item stock.</summary>
public static class EmNetDataCenter
{
    public static EmNetData_GameState NetGameState = new();
    public static EmNetData_User NetUser = new();
    public static EmNetData_Item[] NetItems = NewStock();
    public static int Diamond_Blue;
    public static int Diamond_Red;
    public static int Score;
    public static eGameState GameState = eGameState.Pause;
    public static float GameTimer;

    public static int Stage
    {
        get => NetGameState.Stage;
        set => NetGameState.Stage = value;
    }

    public static int GameLevel
    {
        get => NetGameState.GameLevel;
        set => NetGameState.GameLevel = value;
    }

    private static EmNetData_Item[] NewStock()
    {
        var items = new EmNetData_Item[(int)eItemType.Max];
        for (int i = 0; i < items.Length; i++) items[i] = new EmNetData_Item { ItemType = (eItemType)i, Count = 0f };
        return items;
    }

    public static void InitVirtualDatas()
    {
        for (int i = 0; i < (int)eItemType.Max; i++)
            NetItems[i] = new EmNetData_Item { ItemType = (eItemType)i, Count = 1f, Key = 0, Using = false };
    }

    public static void InitGameLevel(float gameTime)
    {
        Score = 0;
        GameTimer = gameTime;
    }

    /// <summary>Stars for the whole seconds left: one for each of 0, 10 and 20 that is strictly below.</summary>
    public static int StarCount(int remaintime)
    {
        ReadOnlySpan<float> thresholds = [0f, 10f, 20f];
        int stars = 0;
        foreach (var t in thresholds)
            if (t < remaintime) stars++;
        return stars;
    }

    public static EmNetData_Item GetItem(eItemType itemType) => NetItems[(int)itemType];

    /// <summary>Back to the state of a fresh run; for tests and a restarted host.</summary>
    public static void ResetForNewRun()
    {
        NetGameState = new EmNetData_GameState();
        NetUser = new EmNetData_User();
        NetItems = NewStock();
        Diamond_Blue = Diamond_Red = 0;
        Score = 0;
        GameState = eGameState.Pause;
        GameTimer = 0f;
    }
}
