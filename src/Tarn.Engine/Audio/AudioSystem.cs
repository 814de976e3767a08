using Tarn.Engine.Core;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.Audio;

/// <summary>
/// Advances every audio source each frame (in the after-frame pass) and tells the backend what to
/// play. The engine's clock, not the device, decides when a clip has finished, so headless runs
/// behave the same as windowed ones.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly RenderList<AudioSource> _sources = new();
    private readonly RenderList<AudioListener> _listeners = new();
    private IAudioBackend _backend = new HeadlessAudioBackend();
    private float _masterVolume = 1f;

    public static AudioSystem Of(World world) => world.GetOrAddSystem<AudioSystem>();

    /// <summary>The device; silent and state-keeping unless a window host installs a real one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _backend) return;
            foreach (var s in _sources.Items) s.DropVoices(_backend);
            _backend = value;
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private float _musicVolume = 1f, _effectsVolume = 1f;

    /// <summary>Scales the sources marked <see cref="AudioSource.IsMusic"/>, under the master volume.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Scales every other source, under the master volume.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public ReadOnlySpan<AudioSource> Sources => _sources.Items;

    public AudioListener? Listener => _listeners.Count > 0 ? _listeners.Items[0] : null;

    internal void Add(AudioSource s) => _sources.Add(s);
    internal void Remove(AudioSource s) => _sources.Remove(s);
    internal void Add(AudioListener l) => _listeners.Add(l);
    internal void Remove(AudioListener l) => _listeners.Remove(l);

    public override void LateFrame()
    {
        float dt = World.Clock.FrameDeltaTime;
        var listener = Listener;
        var sources = _sources.Items;
        for (int i = 0; i < sources.Length; i++)
        {
            try { sources[i].Step(dt, listener, _backend, _masterVolume * (sources[i].IsMusic ? _musicVolume : _effectsVolume)); }
            catch (Exception ex) { World.ReportFailure(ex, sources[i], "audio"); }
        }
        _backend.EndFrame();
    }

    /// <summary>Gain of a 3D source at a distance, before the spatial blend.</summary>
    public static float Attenuation(AudioRolloff rolloff, float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(minDistance, 1e-3f);
        float max = MathF.Max(maxDistance, min);
        if (distance <= min) return 1f;
        if (rolloff == AudioRolloff.Linear)
            return max > min ? Math.Clamp((max - distance) / (max - min), 0f, 1f) : 0f;
        return min / MathF.Min(distance, max);
    }
}
