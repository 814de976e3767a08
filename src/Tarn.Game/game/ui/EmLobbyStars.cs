namespace Tarn;

/// <summary>The pupil's stars as the lobby shows them: school grade index 0, the one the game records.</summary>
public static class EmLobbyStars
{
    public const int StarsPerLevel = 3;

    /// <summary>The best grade of a level (1-based stage and level); 0 without results.</summary>
    public static int Level(int stage, int level)
    {
        var stars = StarDataManager.Instance;
        if (!stars.Exists() || stage < 1 || stage > StarDataManager.MAX_STAGE || level < 1 || level > StarDataManager.MAX_LEVEL) return 0;
        return Math.Clamp(stars.StarDatas[0, stage - 1, level - 1], 0, StarsPerLevel);
    }

    public static int Stage(int stage)
    {
        int sum = 0;
        for (int level = 1; level <= StarDataManager.MAX_LEVEL; level++) sum += Level(stage, level);
        return sum;
    }

    public static int Total()
    {
        int sum = 0;
        for (int stage = 1; stage <= StarDataManager.MAX_STAGE; stage++) sum += Stage(stage);
        return sum;
    }

    public static int MaxPerStage => StarDataManager.MAX_LEVEL * StarsPerLevel;

    /// <summary>Every star of the thirty levels: 90.</summary>
    public static int MaxTotal => StarDataManager.MAX_STAGE * MaxPerStage;
}
