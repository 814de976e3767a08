namespace Tarn;

// Music that is still being made when it is asked for starts once it is ready, so asking never
// blocks a frame.
public partial class KSoundManager
{
    /// <summary>
    /// Tells whether the sound at a path loads without waiting; null (the default) means every sound
    /// does. The App sets it for the music it synthesises in the background.
    /// </summary>
    public static Func<string, bool>? IsReadyToLoad;

    private (string Name, bool Loop, bool FadeInOut)? _pendingBgm;

    /// <summary>The track asked for that starts once it is ready, if any.</summary>
    public string? PendingBgmName => _pendingBgm?.Name;

    // true when the track waits: it is neither loaded nor ready to load
    private bool DeferUntilReady(string name, bool loop, bool fadeInOut)
    {
        if (_bgms.ContainsKey(name) || IsReadyToLoad is not { } ready || ready(BgmPath(name)))
        {
            _pendingBgm = null;
            return false;
        }
        _pendingBgm = (name, loop, fadeInOut);
        return true;
    }

    private void StartPendingBgm()
    {
        if (_pendingBgm is not { } p || IsReadyToLoad is { } ready && !ready(BgmPath(p.Name))) return;
        _pendingBgm = null;
        PlayBGM(p.Name, p.Loop, p.FadeInOut);
    }
}
