/*
 * Each kind of sound has its own cache keyed by name, and a request finds or loads its clip before
 * it touches a source, so a missing sound leaves what is playing alone. OnCreate adds the sources
 * and has to run before a sound is played or stopped. OnUpdate drives whatever takes time: it
 * starts music that was waiting, moves a cross-fade along and repeats the ambient one-shot. The
 * last track's name and the repeating sound's name outlive the call that set them and decide what
 * later requests and frames do, so the stop methods clear them.
 */
using Tarn.Engine.Audio;

namespace Tarn;

/// <summary>
/// The one sound player: music with an optional cross-fade, two ambient loops, a repeating ambient
/// one-shot and effects, on six sources of its own scene object, at one master volume. Every play
/// request does nothing while <see cref="KEngineBase.Sound"/> is off.
/// </summary>
public partial class KSoundManager : Behaviour
{
    public static KSoundManager? Instance;

    private const string BgmFolder = "BGM/";
    private const string EnvFolder = "Env/";
    private const string DefaultBasePath = "Etc/";

    private static string _folder = "Sound/";

    /// <summary>Folder prefix of effects loaded asynchronously through the asset manager.</summary>
    public static string EffectBasePath = ".";

    [Serialized] private string _basePath = DefaultBasePath;
    [Serialized] private float _volume_ = 1f;

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Town" and "town" are two entries.
    /// </summary>
    private readonly Dictionary<string, AudioClip> _bgms = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value marks a name whose asynchronous load is running or has failed; a missing key
    /// means no outcome is stored, so the next request loads.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> _effectSounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _envBgms = new(StringComparer.Ordinal);

    // made in the creation step; a template's manager has none
    private AudioSource _bgmAudio = null!;
    /// <summary>
    /// Carries the outgoing track during a cross-fade, while _bgmAudio plays the incoming one.
    /// </summary>
    private AudioSource _bgmAudio2 = null!;
    private AudioSource _envAudio = null!;
    private AudioSource _envAudio2 = null!;
    private AudioSource _envAudio3 = null!;
    private AudioSource _effectAudio = null!;

    private bool _fadeInOutBGM;
    /// <summary>
    /// The level at which a fade counts as finished: the master volume at the moment the track
    /// started.
    /// </summary>
    private float _fadeInOutVolume;
    private string? _envSoundName;
    private float _envSoundTime;
    private float _envSoundPlayTime;
    private string _prevBgmName = "";

    public static string BgmPath(string name) => _folder + BgmFolder + name;
    public static string EnvPath(string name) => _folder + EnvFolder + name;
    /// <summary>
    /// The folder parts bring their own trailing slash, so "Click" becomes "Sound/Etc/Click" with
    /// the defaults; EffectAsyncPath adds the slash itself.
    /// </summary>
    public static string EffectSyncPath(string name, string basePath = DefaultBasePath) => _folder + basePath + name;
    public static string EffectAsyncPath(string name) => EffectBasePath + "/" + name;

    /// <summary>Master volume of the music, ambient and effect sources (the fading-out track keeps its own).</summary>
    public float _volume
    {
        get => _volume_;
        set
        {
            _volume_ = value;
            // Before OnCreate there are no sources to set; the value is only stored, and OnCreate
            // passes it on.
            if (_bgmAudio is null) return;
            _bgmAudio.Volume = value;
            _envAudio.Volume = value;
            _envAudio2.Volume = value;
            _envAudio3.Volume = value;
            _effectAudio.Volume = value;
        }
    }

    public AudioSource BgmAudio => _bgmAudio;
    public AudioSource BgmAudio2 => _bgmAudio2;
    public AudioSource EnvAudio => _envAudio;
    public AudioSource EnvAudio2 => _envAudio2;
    public AudioSource EnvAudio3 => _envAudio3;
    public AudioSource EffectAudio => _effectAudio;
    public bool IsFadingBGM => _fadeInOutBGM;
    public string PrevBgmName => _prevBgmName;

    protected override void OnCreate()
    {
        Instance = this;
        _bgmAudio = AddSource();
        _bgmAudio.IsMusic = true;
        _envAudio = AddSource();
        _envAudio2 = AddSource();
        _envAudio3 = AddSource();
        _bgmAudio2 = AddSource();
        _bgmAudio2.IsMusic = true;
        _effectAudio = AddSource();
        // Assigning the field to its own property looks idle, but the setter copies the serialized
        // volume to the new sources.
        _volume = _volume_;
    }

    private AudioSource AddSource()
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    protected override void OnUpdate()
    {
        StartPendingBgm();
        if (_fadeInOutBGM)
        {
            // Half a unit of volume per second: at master volume 1 the new track climbs from 0.1
            // to 1 in about 1.8 seconds, by which time the old one has dropped from 1 to about 0.1
            // and EndFade stops it.
            float step = 0.5f * Time.DeltaTime;
            _bgmAudio.Volume = MathF.Min(_bgmAudio.Volume + step, 1f);
            _bgmAudio2.Volume = MathF.Max(_bgmAudio2.Volume - step, 0f);
            if (_bgmAudio.Volume >= _fadeInOutVolume) EndFade();
        }
        // The interval runs from start to start, not from the clip's end: with 5 seconds and a
        // start at 12, the next play comes in the first frame past 17. PlayEnvBGM3 renews the
        // start time, which keeps this from firing each frame.
        if (!string.IsNullOrEmpty(_envSoundName) && Time.TimeSinceStart - _envSoundPlayTime > _envSoundTime)
            PlayEnvBGM3(_envSoundName, _envSoundTime, 1f);
    }

    private void EndFade()
    {
        _fadeInOutBGM = false;
        _bgmAudio2.Stop();
    }

    // ---- music ----

    public void PlayBGM(string name, bool loop = true, bool fadeInOut = false)
    {
        if (!KEngineBase.Sound) return;
        // A track that is not ready is remembered, and OnUpdate calls back here later. One request
        // is held at a time, so a newer one replaces it or, if it can start now, drops it.
        if (DeferUntilReady(name, loop, fadeInOut)) return;
        if (!_bgms.ContainsKey(name) && !LoadBGM(name)) return;
        // the track last started is never restarted by a second request
        if (name == _prevBgmName) return;
        // Recorded only after the clip is known to be loaded, so a failed request does not block a
        // later try for the same name.
        _prevBgmName = name;

        // The playing track moves to the second source at its current position, which frees
        // _bgmAudio for the new one. With nothing playing there is nothing to hand over, and the
        // new track just fades in.
        if (fadeInOut && _bgmAudio.Clip is not null && _bgmAudio.IsPlaying)
        {
            float position = _bgmAudio.Time;
            _bgmAudio2.Stop();
            _bgmAudio2.Clip = _bgmAudio.Clip;
            _bgmAudio2.Loop = _bgmAudio.Loop;
            _bgmAudio2.Volume = _bgmAudio.Volume;
            _bgmAudio2.Play();
            _bgmAudio2.Time = position;
        }

        _bgmAudio.Stop();
        _bgmAudio.Clip = _bgms[name];
        _bgmAudio.Loop = loop;
        _bgmAudio.Volume = fadeInOut ? 0.1f : _volume_;
        _bgmAudio.Play();

        _fadeInOutBGM = fadeInOut;
        _fadeInOutVolume = _volume_;
    }

    private bool LoadBGM(string name)
    {
        var clip = LoadClip(BgmPath(name));
        if (clip is null) return false;
        _bgms[name] = clip;
        return true;
    }

    public void SetBGMPitch(float pitch) => _bgmAudio.Pitch = pitch;

    public void StopBGM()
    {
        KLogger.Write("StopBGM");
        // Without this, a track still waiting to be ready would start in a later update despite
        // the stop.
        _pendingBgm = null;
        _bgmAudio.Stop();
        // a running cross-fade would otherwise keep the previous track audible after a stop
        if (_fadeInOutBGM) EndFade();
        // Lets the same track be started again; PlayBGM ignores a request for the name held here.
        _prevBgmName = "";
    }

    // ---- ambient ----

    public AudioClip? PlayEnvBGM(string name, float volumeScale = 1f) => PlayEnv(_envAudio, name, volumeScale, loop: true);

    public AudioClip? PlayEnvBGM2(string name, float volumeScale = 1f) => PlayEnv(_envAudio2, name, volumeScale, loop: true);

    public AudioClip? PlayEnvBGM3(string name, float time, float volumeScale = 1f)
    {
        var clip = PlayEnv(_envAudio3, name, volumeScale, loop: false);
        // The repeat is armed only after a successful play, so a missing clip leaves an earlier
        // repeating sound in force.
        if (clip is null) return null;
        _envSoundName = name;
        _envSoundTime = time;
        _envSoundPlayTime = Time.TimeSinceStart;
        return clip;
    }

    public void StopEnvBGM()
    {
        _envAudio.Stop();
        _envAudio2.Stop();
        _envAudio3.Stop();
        // Stopping the source alone is not enough: OnUpdate would play the sound again as soon as
        // its interval ran out.
        _envSoundName = null;
    }

    private AudioClip? PlayEnv(AudioSource source, string name, float volumeScale, bool loop)
    {
        if (!KEngineBase.Sound) return null;
        var clip = GetEnvClip(name);
        // Returning before Stop keeps the source's current sound going when the new one cannot be
        // loaded.
        if (clip is null) return null;
        source.Stop();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = _volume_ * volumeScale;
        source.Play();
        return clip;
    }

    private AudioClip? GetEnvClip(string name)
    {
        if (_envBgms.TryGetValue(name, out var cached)) return cached;
        var clip = LoadClip(EnvPath(name));
        if (clip is null) return null;
        KLogger.Write("Load EnvSound:" + name);
        _envBgms[name] = clip;
        return clip;
    }

    public void StopAll()
    {
        StopBGM();
        StopEnvBGM();
        _effectAudio.Stop();
    }

    // music, ambient and synchronous effects come straight from the store, whatever the asset manager's default
    private static AudioClip? LoadClip(string path)
    {
        AudioClip? clip;
        // An asset of another type ends as null, just like a missing one, so callers need a single
        // check; only the log entry tells the two apart.
        try { clip = KAssetManager.Load<AudioClip>(eAssetType.EngineResources, path); }
        catch (InvalidCastException ex)
        {
            KLogger.WriteError("[KSoundManager] '{0}' is not a sound: {1}", path, ex.Message);
            return null;
        }
        if (clip is null) KLogger.WriteWarning("[KSoundManager] No sound at '{0}'.", path);
        return clip;
    }
}
