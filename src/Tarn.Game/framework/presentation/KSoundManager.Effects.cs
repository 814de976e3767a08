/*
 * Plays effects on the one shared effect source, from clips cached by name. The synchronous way
 * loads and plays within the call; the asynchronous one awaits the asset manager in
 * PlayEffectCore, and the PlayEffect overloads start it without handing back a task. Both ways end
 * in PlayOnEffectSource, which sets up the source just before the shot, so the settings of one
 * effect replace those of the one before.
 */
using Tarn.Engine.Audio;

namespace Tarn;

public partial class KSoundManager
{
    public AudioClip? PlayEffectSync(string name, float volumeScale = 1f, int iLoopNum = 0)
    {
        if (!KEngineBase.Sound) return null;
        var clip = GetEffectClipSync(name);
        if (clip is null) return null;
        return PlayOnEffectSource(clip, volumeScale, iLoopNum);
    }

    public Task<AudioClip?> PlayEffectAsync(string name, float volumeScale = 1f, int iLoopNum = 0) =>
        PlayEffectCore(name, volumeScale, iLoopNum, null);

    /// <summary>
    /// Placement travels as a callback that runs once the clip is there, so a load still running
    /// does not shift the source under other effects. With max_distance at 0 or below nothing is
    /// placed, and the source keeps its last position and range.
    /// </summary>
    public Task<AudioClip?> PlayEffectAsync(string name, Vector3 position, float min_distance, float max_distance,
        float volumeScale = 1f, int iLoopNum = 0) =>
        PlayEffectCore(name, volumeScale, iLoopNum, max_distance > 0f ? () =>
        {
            _effectAudio.MinDistance = min_distance;
            _effectAudio.MaxDistance = max_distance;
            // This moves the manager's own object, and with it the music and ambient sources,
            // which are components of the same object.
            Transform.Position = position;
        } : null);

    public void PlayEffect(string name, float volumeScale = 1f, int iLoopNum = 0) =>
        PlayEffectAsync(name, volumeScale, iLoopNum).Forget("Effect sound " + name);

    public void PlayEffect(string name, Vector3 position, float min_distance, float max_distance, float volumeScale = 1f, int iLoopNum = 0) =>
        PlayEffectAsync(name, position, min_distance, max_distance, volumeScale, iLoopNum).Forget("Effect sound " + name);

    public void PlayEffect(string name, Vector3 position) => PlayEffect(name, position, 0f, 10f, 1f, 0);

    public void PlayEffect(string name, Vector3 position, float volumeScale = 1f) => PlayEffect(name, position, 0f, 10f, volumeScale, 0);

    public void StopEffect() => _effectAudio.Stop();

    private async Task<AudioClip?> PlayEffectCore(string name, float volumeScale, int iLoopNum, Action? place)
    {
        if (!KEngineBase.Sound) return null;
        var clip = await GetEffectClipAsync(name);
        // the manager may have gone while the clip loaded
        if (clip is null || !this.Exists()) return null;
        place?.Invoke();
        return PlayOnEffectSource(clip, volumeScale, iLoopNum);
    }

    private AudioClip PlayOnEffectSource(AudioClip clip, float volumeScale, int iLoopNum)
    {
        // Only the sign of iLoopNum counts: -1 sets Loop, while 0 and 3 both clear it.
        _effectAudio.Loop = iLoopNum < 0;
        _effectAudio.Volume = _volume_ * volumeScale;
        // the source's volume already carries the scale, so the shot itself plays at 1
        _effectAudio.PlayOneShot(clip, 1f);
        return clip;
    }

    /// <summary>
    /// The cache is shared with the asynchronous loader and keyed by the bare name, so an entry
    /// stored there answers here too, even a null one. A load that fails here stores nothing and is
    /// tried again on the next call.
    /// </summary>
    private AudioClip? GetEffectClipSync(string name)
    {
        if (_effectSounds.TryGetValue(name, out var cached)) return cached;
        var clip = LoadClip(EffectSyncPath(name, _basePath));
        if (clip is null) return null;
        _effectSounds[name] = clip;
        return clip;
    }

    private async Task<AudioClip?> GetEffectClipAsync(string name)
    {
        if (_effectSounds.TryGetValue(name, out var cached)) return cached;
        // the empty entry silences overlapping requests while loading, and a failed name for good
        _effectSounds[name] = null;
        string path = EffectAsyncPath(name);
        var clip = await KAssetManager.LoadAsync<AudioClip>(path, false);
        if (clip is null)
        {
            KLogger.WriteWarning("[KSoundManager] No sound at '{0}'.", path);
            return null;
        }
        _effectSounds[name] = clip;
        return clip;
    }

    /// <summary>Whether the effect cache holds a name, and the clip it holds (none for a load that failed or is running).</summary>
    public bool TryGetCachedEffect(string name, out AudioClip? clip) => _effectSounds.TryGetValue(name, out clip);
}
