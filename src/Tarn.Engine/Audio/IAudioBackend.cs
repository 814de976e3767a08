namespace Tarn.Engine.Audio;

/// <summary>What a voice should sound like this frame: attenuation and panning are already applied.</summary>
public readonly record struct VoiceParams(float Volume, float Pitch, float Pan, bool Loop, bool Paused);

/// <summary>
/// The sound device behind the audio system. The engine keeps each source's position in its clip;
/// a backend only starts, updates and stops voices. Calls come on the main thread, in the after-frame pass.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no device; the engine still keeps every source's state.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a voice at a position in the clip; returns its handle.</summary>
    int Play(AudioClip clip, float startTime, in VoiceParams parameters);

    void Update(int voice, in VoiceParams parameters);

    /// <summary>Moves a playing voice to a position in its clip (the source's time was set).</summary>
    void Seek(int voice, float time);

    void Stop(int voice);

    /// <summary>Once per frame after every voice was updated.</summary>
    void EndFrame();
}
