/*
 * Shared integer enumerations for play state, item kinds, map object kinds and clear conditions;
 * where a Max closes the list, it equals the number of entries before it.
 */
namespace Tarn;

public enum eGameState
{
    Pause = 0,
    Playing = 1,
    Result = 2,
    Max = 3,
}

public enum eItemType
{
    Extinguisher = 0,
    LiquidExtinguisher = 1,
    ThrowExtinguisher = 2,
    LoudSpeaker = 3,
    GasMask = 4,
    FireAx = 5,
    Max = 6,
}

public enum eMapObjectType
{
    Sign = 0,
    Fire = 1,
    GasFog = 2,
    Shelter = 3,
    Exit = 4,
    Door = 5,
    Spark = 6,
    Max = 7,
}

public enum eClearConditions
{
    PutOffAllFires = 0,
    SaveDinos = 1,
    Spark = 2,
    Exit = 3,
}
