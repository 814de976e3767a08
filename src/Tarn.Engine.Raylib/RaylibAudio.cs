/*
 * Plays 16-bit PCM in two ways: short sounds from device buffers that hold the whole clip, and
 * music streamed block by block. LoadClip registers the samples under an id, and PlaySound and
 * PlayMusic turn that id into a handle which the setters, Stop and IsPlaying look up first among
 * the music, then among the sounds. Music needs Update every frame, because Feed copies the next
 * block into the stream only when Update finds one used up. Unloading a clip ends its music first,
 * and Dispose stops the streams and unloads the clips before it closes the device.
 */
using Raylib_cs;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Sounds and looping music from 16-bit PCM. When no audio device can be opened (as under
/// Xvfb) one warning goes to the callback and every call becomes a silent no-op.
/// Handles are plain ints; 0 is never a valid handle.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>
    /// Frames in one block of a stream. The constructor makes it raylib's default buffer size, so
    /// each Feed fills exactly one buffer.
    /// </summary>
    private const int StreamFrames = 4096;
    private const int AliasesPerClip = 4;

    private sealed class Clip
    {
        public required ReadOnlyMemory<short> Pcm; // interleaved; the caller's, never copied
        public int Channels, SampleRate;
        public Sound[] Voices = [];
        /// <summary>
        /// Index into Voices of the voice that the next play takes, whether or not it is still
        /// sounding.
        /// </summary>
        public int NextVoice;
    }

    private sealed class Music
    {
        public required Clip Clip;
        public AudioStream Stream;
        public long Cursor; // in frames
        public bool Loop, Playing;
    }

    private readonly Dictionary<int, Clip> _clips = new();
    private readonly Dictionary<int, Music> _music = new();
    /// <summary>
    /// Play handle to clip id and voice index. PlaySound keeps at most one handle per voice.
    /// </summary>
    private readonly Dictionary<int, (int clip, int voice)> _sounds = new();
    private readonly short[] _scratch = new short[StreamFrames * 2];
    /// <summary>
    /// Clips, sounds and music all draw from this counter, so a clip id is never equal to a play
    /// handle.
    /// </summary>
    private int _nextId = 1;

    public RaylibAudio(Action<string>? warn = null)
    {
        try
        {
            RL.InitAudioDevice();
            // A missing native library is caught below and treated like a missing device. The
            // buffer size has to be set before the first LoadAudioStream, which reads it.
            Available = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Available = false;
        }
        if (!Available) warn?.Invoke("Audio: no audio device could be opened; running silent.");
        else RL.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    public bool Available { get; }

    public float MasterVolume
    {
        get => Available ? RL.GetMasterVolume() : 0f;
        set { if (Available) RL.SetMasterVolume(Math.Clamp(value, 0f, 1f)); }
    }

    /// <summary>
    /// Registers interleaved 16-bit samples (1 or 2 channels), kept by reference: they must not
    /// change. The device's own copy is made on the clip's first play as a sound, so music, which
    /// only streams, never has one.
    /// </summary>
    public int LoadClip(ReadOnlyMemory<short> pcm, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo only.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int id = _nextId++;
        _clips[id] = new Clip { Pcm = pcm, Channels = channels, SampleRate = sampleRate };
        return id;
    }

    private void MakeVoices(Clip clip)
    {
        // Does nothing once the voices exist, or when the clip holds less than one whole frame;
        // Voices then stays empty and callers must check for that.
        if (!Available || clip.Voices.Length > 0 || clip.Pcm.Length < clip.Channels) return;
        // The samples stay pinned until the method returns, because the wave holds a raw pointer
        // that LoadSoundFromWave copies from.
        using var pin = clip.Pcm.Pin();
        var wave = new Wave
        {
            SampleCount = (uint)(clip.Pcm.Length / clip.Channels), SampleRate = (uint)clip.SampleRate,
            SampleSize = 16, Channels = (uint)clip.Channels, Data = pin.Pointer,
        };
        Sound main = RL.LoadSoundFromWave(wave);
        clip.Voices = new Sound[AliasesPerClip];
        clip.Voices[0] = main;
        // Aliases share the sample data of voice 0 but have their own playback state, which is
        // what lets one clip overlap itself.
        for (int i = 1; i < AliasesPerClip; i++) clip.Voices[i] = RL.LoadSoundAlias(main);
    }

    public void UnloadClip(int clipId)
    {
        if (!_clips.Remove(clipId, out Clip? clip)) return;
        // ToList takes a snapshot, since StopMusic removes entries from _music.
        foreach (var (id, m) in _music.Where(kv => kv.Value.Clip == clip).ToList()) StopMusic(id, m);
        if (clip.Voices.Length == 0) return;
        // The aliases go before voice 0, which owns the samples they point to.
        for (int i = 1; i < clip.Voices.Length; i++) RL.UnloadSoundAlias(clip.Voices[i]);
        RL.UnloadSound(clip.Voices[0]);
    }

    /// <summary>Plays a one-shot; up to 4 plays of one clip overlap. Pan 0 = left, 0.5 = centre, 1 = right.</summary>
    public int PlaySound(int clipId, float volume = 1f, float pitch = 1f, float pan = 0.5f)
    {
        if (!_clips.TryGetValue(clipId, out Clip? clip)) return 0;
        int handle = _nextId++;
        MakeVoices(clip);
        if (!Available || clip.Voices.Length == 0) return handle;
        int v = clip.NextVoice;
        // Voices are taken in turn: 0, 1, 2, 3, then 0 again, so a fifth play restarts the voice
        // of the first.
        clip.NextVoice = (v + 1) % clip.Voices.Length;
        Sound s = clip.Voices[v];
        RL.SetSoundVolume(s, volume);
        RL.SetSoundPitch(s, MathF.Max(0.01f, pitch));
        RL.SetSoundPan(s, 1f - Math.Clamp(pan, 0f, 1f)); // raylib's pan runs right to left
        RL.PlaySound(s);
        // Forgets the handle that held this voice before; otherwise stopping or fading the old
        // play would act on the new one.
        foreach (var kv in _sounds.Where(kv => kv.Value == (clipId, v)).ToList()) _sounds.Remove(kv.Key);
        _sounds[handle] = (clipId, v);
        return handle;
    }

    /// <summary>Streams a clip (for long music), optionally looping; fed by <see cref="Update"/>.</summary>
    public int PlayMusic(int clipId, bool loop = true, float volume = 1f, float pitch = 1f, float pan = 0.5f)
    {
        if (!_clips.TryGetValue(clipId, out Clip? clip)) return 0;
        int handle = _nextId++;
        var music = new Music { Clip = clip, Loop = loop, Playing = true };
        if (Available)
        {
            music.Stream = RL.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
            RL.SetAudioStreamVolume(music.Stream, volume);
            RL.SetAudioStreamPitch(music.Stream, MathF.Max(0.01f, pitch));
            RL.SetAudioStreamPan(music.Stream, 1f - Math.Clamp(pan, 0f, 1f));
            // A raylib stream has two buffers, so two blocks are queued before playback starts.
            Feed(music);
            Feed(music);
            RL.PlayAudioStream(music.Stream);
        }
        _music[handle] = music;
        return handle;
    }

    public void SetVolume(int handle, float volume)
    {
        if (!Available) return;
        if (_music.TryGetValue(handle, out Music? m)) RL.SetAudioStreamVolume(m.Stream, volume);
        else if (TryVoice(handle, out Sound s)) RL.SetSoundVolume(s, volume);
    }

    public void SetPitch(int handle, float pitch)
    {
        if (!Available) return;
        // The floor keeps the pitch above zero; 0 or a negative value becomes 0.01.
        pitch = MathF.Max(0.01f, pitch);
        if (_music.TryGetValue(handle, out Music? m)) RL.SetAudioStreamPitch(m.Stream, pitch);
        else if (TryVoice(handle, out Sound s)) RL.SetSoundPitch(s, pitch);
    }

    public void SetPan(int handle, float pan)
    {
        if (!Available) return;
        pan = 1f - Math.Clamp(pan, 0f, 1f);
        if (_music.TryGetValue(handle, out Music? m)) RL.SetAudioStreamPan(m.Stream, pan);
        else if (TryVoice(handle, out Sound s)) RL.SetSoundPan(s, pan);
    }

    public void Stop(int handle)
    {
        if (_music.TryGetValue(handle, out Music? m)) { StopMusic(handle, m); return; }
        if (TryVoice(handle, out Sound s) && Available) RL.StopSound(s);
        _sounds.Remove(handle);
    }

    public bool IsPlaying(int handle)
    {
        // Without a device music reports true until it is stopped, since nothing advances it,
        // while a sound reports false.
        if (_music.TryGetValue(handle, out Music? m)) return m.Playing;
        return Available && TryVoice(handle, out Sound s) && RL.IsSoundPlaying(s);
    }

    /// <summary>Call once per frame: refills music streams.</summary>
    public void Update()
    {
        if (!Available || _music.Count == 0) return;
        foreach (Music m in _music.Values)
        {
            if (!m.Playing) continue;
            while (RL.IsAudioStreamProcessed(m.Stream) && m.Playing) Feed(m);
            // Ends a one-shot stream once its last frame has been fed and the device has stopped.
            // The entry stays in _music until Stop, UnloadClip or Dispose removes it.
            if (!m.Loop && m.Cursor >= m.Clip.Pcm.Length / m.Clip.Channels && !RL.IsAudioStreamPlaying(m.Stream)) m.Playing = false;
        }
    }

    private void Feed(Music m)
    {
        int ch = m.Clip.Channels;
        long total = m.Clip.Pcm.Length / ch;
        Span<short> buf = _scratch.AsSpan(0, StreamFrames * ch);
        int written = 0;
        // Fills one block, wrapping as often as a looping clip needs. With 10000 frames the third
        // block takes the last 1808, returns to frame 0 and takes 2288 more.
        while (written < StreamFrames)
        {
            if (m.Cursor >= total)
            {
                // The test for zero frames keeps an empty looping clip from spinning here forever.
                if (!m.Loop || total == 0) break;
                m.Cursor = 0;
            }
            int n = (int)Math.Min(StreamFrames - written, total - m.Cursor);
            m.Clip.Pcm.Span.Slice((int)(m.Cursor * ch), n * ch).CopyTo(buf[(written * ch)..]);
            written += n;
            m.Cursor += n;
        }
        if (written == 0) { m.Playing = false; return; }
        // Silences the rest of the last block, since the scratch buffer still holds samples from
        // an earlier feed, perhaps of other music.
        buf[(written * ch)..].Clear();
        fixed (short* p = buf) RL.UpdateAudioStream(m.Stream, p, StreamFrames);
    }

    private bool TryVoice(int handle, out Sound sound)
    {
        sound = default;
        // The clip lookup makes handles of an unloaded clip fail here, so no unloaded voice is
        // returned.
        if (!_sounds.TryGetValue(handle, out var v) || !_clips.TryGetValue(v.clip, out Clip? clip) || clip.Voices.Length == 0) return false;
        sound = clip.Voices[v.voice];
        return true;
    }

    private void StopMusic(int handle, Music m)
    {
        m.Playing = false;
        // The stream is reset to default after unloading, so it cannot be unloaded twice.
        if (Available && m.Stream.Buffer != 0)
        {
            RL.StopAudioStream(m.Stream);
            RL.UnloadAudioStream(m.Stream);
            m.Stream = default;
        }
        _music.Remove(handle);
    }

    public void Dispose()
    {
        foreach (var (id, m) in _music.ToList()) StopMusic(id, m);
        foreach (int id in _clips.Keys.ToList()) UnloadClip(id);
        if (Available) RL.CloseAudioDevice();
    }
}
