/*
 * Gives the engine voice numbers and maps each to a handle of RaylibAudio, which does the playing.
 * Play registers a clip the first time it is heard and chooses between sound and stream; Update
 * and Stop then go through the voice map. EndFrame has to run every frame, or the streams run out
 * of samples.
 */
using System.Runtime.CompilerServices;
using Tarn.Engine.Audio;

namespace Tarn.Engine.Raylib;

/// <summary>Plays the engine's audio sources through raylib; silent (but stateful) without a device.</summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // long or looping clips stream; short one-shots play as sounds
    private const float StreamAbove = 4f;

    private readonly RaylibAudio _audio;
    /// <summary>
    /// Finds the id of a clip already registered, by object identity, without this table keeping
    /// the clip alive. Its values must be reference types, hence ClipId.
    /// </summary>
    private readonly ConditionalWeakTable<AudioClip, ClipId> _clips = new();
    private readonly Dictionary<int, (int Handle, bool Music)> _voices = new();
    private int _nextVoice = 1;

    private sealed class ClipId(int id) { public int Id = id; }

    public RaylibAudioBackend(Action<string> warn) => _audio = new RaylibAudio(warn);

    public bool IsAvailable => _audio.Available;

    public float MasterVolume
    {
        get => _audio.MasterVolume;
        set => _audio.MasterVolume = value;
    }

    public int Play(AudioClip clip, float startTime, in VoiceParams p)
    {
        int voice = _nextVoice++;
        // The number is still used up, but nothing is stored, so later calls with it do nothing.
        if (!_audio.Available) return voice;
        if (!_clips.TryGetValue(clip, out var id))
        {
            id = new ClipId(_audio.LoadClip(clip.Pcm, clip.Channels, clip.SampleRate));
            _clips.Add(clip, id);
        }
        // Loops always stream, even short ones, because PlaySound cannot repeat.
        bool music = p.Loop || clip.Length > StreamAbove;
        float pan = PanToRaylib(p.Pan);
        int handle = music ? _audio.PlayMusic(id.Id, p.Loop, p.Volume, p.Pitch, pan) : _audio.PlaySound(id.Id, p.Volume, p.Pitch, pan);
        _voices[voice] = (handle, music);
        return voice;
    }

    public void Update(int voice, in VoiceParams p)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // Pausing mutes the voice; the next Update with Paused false brings its volume back.
        _audio.SetVolume(v.Handle, p.Paused ? 0f : p.Volume);
        _audio.SetPitch(v.Handle, p.Pitch);
        _audio.SetPan(v.Handle, PanToRaylib(p.Pan));
    }

    public void Seek(int voice, float time) { }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) _audio.Stop(v.Handle);
    }

    public void EndFrame() => _audio.Update();

    // the engine pans from -1 (left) to 1 (right); the wrapper takes 0 (left) to 1 (right)
    private static float PanToRaylib(float pan) => Math.Clamp(0.5f + pan * 0.5f, 0f, 1f);

    public void Dispose() => _audio.Dispose();
}
