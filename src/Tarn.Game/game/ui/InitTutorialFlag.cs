namespace Tarn;

/// <summary>
/// Where the first-play tutorial's running flag lives. The flag belongs to the in-game window's
/// Popup_InitTutorial record; <see cref="Link"/> points this at it, and until then the flag is kept here.
/// </summary>
public static class InitTutorialFlag
{
    private static bool s_flag;
    private static Func<bool>? s_get;
    private static Action<bool>? s_set;

    /// <summary>Reads and writes the flag through the in-game window's record from now on.</summary>
    public static void Link(Func<bool> get, Action<bool> set)
    {
        s_get = get;
        s_set = set;
    }

    public static bool Get() => s_get?.Invoke() ?? s_flag;

    public static void Set(bool value)
    {
        if (s_set is not null) s_set(value);
        else s_flag = value;
    }

    /// <summary>Unlinked and off; for tests and a restarted host.</summary>
    public static void ResetForNewRun()
    {
        s_flag = false;
        s_get = null;
        s_set = null;
    }
}
