using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Audio;

/// <summary>
/// Plays a clip, looping or once, at a volume and pitch, optionally in 3D. <see cref="Time"/> advances
/// by frame time × pitch while playing; a clip that is not looping stops at its end. One-shots play
/// beside the main clip and end on their own.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake = true;
    public bool Mute;
    public AudioRolloff Rolloff = AudioRolloff.Logarithmic;

    [Serialized] private float _volume = 1f;
    [Serialized] private float _pitch = 1f;
    [Serialized] private float _spatialBlend;
    [Serialized] private float _minDistance = 1f;
    [Serialized] private float _maxDistance = 500f;

    private struct OneShot
    {
        public AudioClip Clip;
        public float Time;
        public float Scale;
        public int Voice;
        public bool Fresh;
    }

    private bool _playing;
    private bool _paused;
    private bool _fresh;
    private bool _seek;
    private float _time;
    private AudioClip? _playingClip;
    private int _voice = -1;
    private readonly List<OneShot> _oneShots = new(4);

    public float Volume { get => _volume; set => _volume = Clamp(value, 0f, 1f, 1f); }

    /// <summary>Music follows the audio system's music volume; everything else its effects volume.</summary>
    public bool IsMusic;

    /// <summary>Playback rate: 2 plays twice as fast and an octave higher.</summary>
    public float Pitch { get => _pitch; set => _pitch = Clamp(value, 0f, 3f, 1f); }

    /// <summary>0 is plain 2D sound, 1 is fully placed in the world.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Clamp(value, 0f, 1f, 0f); }

    public float MinDistance { get => _minDistance; set => _minDistance = Clamp(value, 0f, float.MaxValue, 1f); }
    public float MaxDistance { get => _maxDistance; set => _maxDistance = Clamp(value, 0f, float.MaxValue, 500f); }

    /// <summary>True while the clip or a one-shot is playing (not while paused).</summary>
    public bool IsPlaying => (_playing && !_paused) || _oneShots.Count > 0;

    public bool IsPaused => _paused;

    /// <summary>Position in the clip in seconds.</summary>
    public float Time
    {
        get => _time;
        set
        {
            float len = Clip?.Length ?? 0f;
            _time = Clamp(value, 0f, len, 0f);
            if (_playing) _seek = true;
        }
    }

    /// <summary>Volume and pan sent to the backend in the last frame, after attenuation.</summary>
    public float EffectiveVolume { get; private set; }
    public float EffectivePan { get; private set; }

    private static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    public void Play()
    {
        if (Clip is null)
        {
            Log.Warning($"AudioSource on '{Name}' was asked to play without a clip.");
            return;
        }
        if (World is not null && !IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{Name}' cannot play while it is disabled or inactive.");
            return;
        }
        StopMainVoice();
        _playing = true;
        _paused = false;
        _time = 0f;
        _playingClip = Clip;
        _fresh = World?.InFrame ?? false;
        EnsureRegistered();
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0f;
        StopMainVoice();
        var backend = World?.GetSystem<AudioSystem>()?.Backend;
        foreach (var s in _oneShots)
            if (s.Voice >= 0) backend?.Stop(s.Voice);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>Plays a clip once on top of whatever the source plays; it ends on its own, or with Stop.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{Name}' was asked to play a missing one-shot clip.");
            return;
        }
        _oneShots.Add(new OneShot { Clip = clip, Scale = Clamp(volumeScale, 0f, 10f, 1f), Voice = -1, Fresh = World?.InFrame ?? false });
        EnsureRegistered();
    }

    private void EnsureRegistered()
    {
        if (World is { } w && IsActiveAndEnabled) AudioSystem.Of(w).Add(this);
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Of(World!).Add(this);
        if (PlayOnAwake && Clip is not null && !_playing) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        World?.GetSystem<AudioSystem>()?.Remove(this);
    }

    private void StopMainVoice()
    {
        if (_voice >= 0) World?.GetSystem<AudioSystem>()?.Backend.Stop(_voice);
        _voice = -1;
    }

    /// <summary>Forgets voice handles of a backend being replaced; the next frame starts them on the new one.</summary>
    internal void DropVoices(IAudioBackend old)
    {
        if (_voice >= 0) old.Stop(_voice);
        _voice = -1;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var s = _oneShots[i];
            if (s.Voice >= 0) old.Stop(s.Voice);
            s.Voice = -1;
            _oneShots[i] = s;
        }
        _seek = true;
    }

    internal void Step(float dt, AudioListener? listener, IAudioBackend backend, float master)
    {
        ComputeSpatial(listener, out float gain, out float pan);
        float baseVolume = Mute ? 0f : _volume * master * gain;
        EffectiveVolume = baseVolume;
        EffectivePan = pan;

        if (_playing && Clip != _playingClip)
        {
            // the clip was swapped under a playing source: start the new one from the top
            StopMainVoice();
            _playingClip = Clip;
            _time = 0f;
            if (Clip is null) _playing = false;
        }

        if (_playing)
        {
            var clip = _playingClip!;
            if (!_paused)
            {
                if (_fresh) _fresh = false;
                else _time += dt * _pitch;
            }
            if (_time >= clip.Length)
            {
                if (Loop && clip.Length > 0f) _time %= clip.Length;
                else
                {
                    _playing = false;
                    _paused = false;
                    _time = 0f;
                    if (_voice >= 0) backend.Stop(_voice);
                    _voice = -1;
                }
            }
        }

        if (_playing)
        {
            var p = new VoiceParams(baseVolume, _pitch, pan, Loop, _paused);
            if (_voice < 0) { _voice = backend.Play(_playingClip!, _time, p); _seek = false; }
            else
            {
                if (_seek) { backend.Seek(_voice, _time); _seek = false; }
                backend.Update(_voice, p);
            }
        }

        for (int i = 0; i < _oneShots.Count; i++)
        {
            var s = _oneShots[i];
            if (s.Fresh) s.Fresh = false;
            else s.Time += dt * _pitch;
            if (s.Time >= s.Clip.Length)
            {
                if (s.Voice >= 0) backend.Stop(s.Voice);
                _oneShots.RemoveAt(i--);
                continue;
            }
            var p = new VoiceParams(baseVolume * s.Scale, _pitch, pan, false, false);
            if (s.Voice < 0) s.Voice = backend.Play(s.Clip, s.Time, p);
            else backend.Update(s.Voice, p);
            _oneShots[i] = s;
        }
    }

    private void ComputeSpatial(AudioListener? listener, out float gain, out float pan)
    {
        gain = 1f;
        pan = 0f;
        if (_spatialBlend <= 0f || listener is null) return;
        var lt = listener.Transform;
        var d = Transform.Position - lt.Position;
        float dist = d.Length();
        float att = AudioSystem.Attenuation(Rolloff, dist, _minDistance, _maxDistance);
        gain = 1f + (att - 1f) * _spatialBlend;
        if (dist > 1e-4f) pan = Math.Clamp(Vector3.Dot(d / dist, lt.Right), -1f, 1f) * _spatialBlend;
    }
}
