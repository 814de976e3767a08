/*
 * Holds fixed strings for sound names and the time-scale change name, as constants without state
 * or behaviour.
 */
namespace Tarn;

/// <summary>Game-wide constant names.</summary>
public static class EmBase
{
    public const string MainBGMSoundFileName = "Casual Game Music 13";
    public const string StageBGMSoundFileName = "Casual Game Music 17";
    public const string ButtonClickSoundFileName = "";
    public const string OnChangeTimeScale = "OnChangeTimeScale";
}
