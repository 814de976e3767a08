/*
 * Stands in for a sound device with a table of voices: Play adds an entry under a new handle,
 * Update replaces its parameters and Stop removes it. No voice ends by itself here; an entry stays
 * until the caller stops it.
 */
namespace Tarn.Engine.Audio;

/// <summary>A silent backend that remembers its voices, for headless runs and tests.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public sealed class Voice(AudioClip clip, float startTime, VoiceParams parameters)
    {
        public AudioClip Clip { get; } = clip;
        public float StartTime { get; } = startTime;
        public VoiceParams Parameters { get; internal set; } = parameters;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextId = 1;

    public bool IsAvailable => true;

    /// <summary>Voices started and not yet stopped.</summary>
    public IReadOnlyDictionary<int, Voice> Voices => _voices;

    public int PlayCount { get; private set; }

    public int Play(AudioClip clip, float startTime, in VoiceParams parameters)
    {
        PlayCount++;
        // Handles count up from 1, which keeps them apart from the -1 that AudioSource uses for no
        // voice.
        int id = _nextId++;
        _voices[id] = new Voice(clip, startTime, parameters);
        return id;
    }

    public void Update(int voice, in VoiceParams parameters)
    {
        // An unknown or already stopped handle is ignored.
        if (_voices.TryGetValue(voice, out var v)) v.Parameters = parameters;
    }

    public void Seek(int voice, float time) { }

    public void Stop(int voice) => _voices.Remove(voice);

    public void EndFrame() { }
}
