/*
 * Checks clip conversion, playback time, voices and spatial sound without a sound device, by
 * reading what the engine handed to its headless backend. A playback test creates a host with 0.1
 * s frames, then a source, and moves time on only through host.Step, so expected times are step
 * counts times 0.1. The sample, frame count and attenuation tests call the engine directly and
 * need no host.
 */
using System.Numerics;
using Tarn.Engine.Audio;
using Tarn.Engine.Core;
using static Tarn.Engine.Tests.Kit;

namespace Tarn.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Sets up a template first and instantiates it afterwards, so the copy starts life with its
    /// clip, loop, pitch and PlayOnAwake already in place. The source returned is the copy's, not
    /// the template's.
    /// </summary>
    private static AudioSource NewSource(AudioClip clip, bool loop = false, float pitch = 1f, bool playOnAwake = true)
    {
        var t = SceneObject.CreateTemplate("speaker");
        var s = t.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Pitch = pitch;
        s.PlayOnAwake = playOnAwake;
        return EngineObject.Instantiate(t).GetComponent<AudioSource>()!;
    }

    /// <summary>
    /// The source must already belong to a world, and the cast throws if that world's audio runs on
    /// another backend.
    /// </summary>
    private static HeadlessAudioBackend Backend(AudioSource s) => (HeadlessAudioBackend)AudioSystem.Of(s.World!).Backend;

    // kept as 16-bit PCM: rounded to the nearest step, clipped to full scale, NaN as silence
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void ASampleIsKeptAsItsNearest16BitStep(float sample, short pcm)
    {
        // With two channels, the pair is one frame and the tested sample sits in the second
        // channel. Full scale is 32767 both ways: 0.5 gives 16383.5, kept as 16384, and -1 gives
        // -32767, not -32768.
        var clip = AudioClip.Create("c", [0f, sample], 44100, channels: 2);
        Assert.Equal(new short[] { 0, pcm }, clip.Pcm.ToArray());
    }

    [Fact]
    public void AStereoClipCountsFramesAndSecondsPerChannel()
    {
        // The array holds 132300 samples; two channels make that 66150 frames, which at 44100 per
        // second last 1.5 s.
        var clip = AudioClip.Create("s", new float[44100 * 2 * 3 / 2], 44100, channels: 2);
        Assert.Equal((66150, 1.5f), (clip.Frames, clip.Length));
        // Three samples cannot be shared evenly between two channels, so Create must refuse them.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 44100, channels: 2));
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.25f)]
    public void TimeAdvancesWithFrameTimeTimesPitch(float pitch, float expected)
    {
        var host = NewHost(0.1f);
        var s = NewSource(AudioClip.Silence("long", 10f), pitch: pitch);
        // Five steps of 0.1 s are 0.5 s of frame time; at pitch 2 the clip has moved on 1 s.
        host.Step(5);
        Assert.True(s.IsPlaying);
        Assert.Equal(expected, s.Time, 4);
    }

    [Fact]
    public void NonLoopingClipStopsAtItsEnd_AndItsVoiceEnds()
    {
        var host = NewHost(0.1f);
        var s = NewSource(AudioClip.Silence("one", 1f));
        host.Step();
        Assert.Single(Backend(s).Voices);
        host.Step(8); // 0.9 s
        Assert.True(s.IsPlaying);
        // Eleven steps reach 1.1 s, clearly past the 1 s clip, so the result does not hang on how
        // ten additions of 0.1 round.
        host.Step(2); // past the end
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Empty(Backend(s).Voices);
    }

    [Fact]
    public void LoopingClipWrapsAndKeepsPlaying()
    {
        var host = NewHost(0.1f);
        var s = NewSource(AudioClip.Silence("loop", 1f), loop: true);
        // Thirteen steps make 1.3 s, which wraps to 0.3 s in a 1 s clip. The play count of 1 below
        // shows that wrapping does not start the clip again on the backend.
        host.Step(13);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.3f, s.Time, 3);
        Assert.Equal(1, Backend(s).PlayCount);
    }

    [Fact]
    public void PauseHoldsTheTime_StopRewinds()
    {
        var host = NewHost(0.1f);
        var s = NewSource(AudioClip.Silence("c", 5f));
        host.Step(3);
        s.Pause();
        // These three steps must add nothing: the time stays at 0.3 s, and one step after UnPause
        // gives 0.4 s, not 0.7 s.
        host.Step(3);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.3f, s.Time, 4);
        s.UnPause();
        host.Step();
        Assert.Equal(0.4f, s.Time, 4);
        s.Stop();
        Assert.Equal(0f, s.Time);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void OneShotPlaysBesideTheClipAndEndsOnItsOwn()
    {
        var host = NewHost(0.1f);
        var s = NewSource(AudioClip.Silence("unused", 1f), playOnAwake: false);
        // The source's own clip never starts, since playOnAwake is off, so the single voice found
        // below is the one-shot at its 0.5 volume scale. IsPlaying counts that voice as well.
        s.PlayOneShot(AudioClip.Silence("bang", 0.3f), 0.5f);
        host.Step();
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, Backend(s).Voices.Values.Single().Parameters.Volume, 4);
        // Four steps in all make 0.4 s, past the 0.3 s one-shot.
        host.Step(3);
        Assert.False(s.IsPlaying);
        Assert.Empty(Backend(s).Voices);
    }

    [Fact]
    public void DisablingStopsTheSource_PlayingWithoutAClipIsHarmless()
    {
        var host = NewHost(0.1f);
        var s = NewSource(AudioClip.Silence("c", 5f));
        host.Step();
        // Disabling takes effect at once: the voice is gone before another step runs.
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        Assert.Empty(Backend(s).Voices);
        s.Enabled = true;
        s.Clip = null;
        s.Play();
        host.Step();
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloff.Logarithmic, 100f, 0.05f)] // held at the max distance
    [InlineData(AudioRolloff.Linear, 2f, 1f)]
    [InlineData(AudioRolloff.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 30f, 0f)]
    public void AttenuationByDistance(AudioRolloff rolloff, float distance, float gain)
    {
        // The minimum distance is 2 in all cases. Logarithmic gain is 2 / distance, so 4 gives
        // 0.5, and 100 is held at 40 and gives 0.05. Linear gain falls from 1 at 2 to 0 at 20, so
        // 11 gives 9 / 18 = 0.5.
        float max = rolloff == AudioRolloff.Linear ? 20f : 40f;
        Assert.Equal(gain, AudioSystem.Attenuation(rolloff, distance, 2f, max), 4);
    }

    [Fact]
    public void SpatialSourceIsQuieterFarAwayAndPannedToItsSide()
    {
        var host = NewHost(0.1f);
        var ears = new SceneObject("ears");
        ears.AddComponent<AudioListener>();
        var s = NewSource(AudioClip.Silence("c", 5f));
        s.SpatialBlend = 1f;
        s.MinDistance = 1f;
        // Ten units along +x with a minimum distance of 1 give a volume of 1 / 10, and a pan of 1
        // puts the sound fully on that side.
        s.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        var p = Backend(s).Voices.Values.Single().Parameters;
        Assert.Equal(0.1f, p.Volume, 4);
        Assert.Equal(1f, p.Pan, 4);
        // Without spatial blend distance no longer counts, so the same far source is back at full
        // volume after a step.
        s.SpatialBlend = 0f;
        host.Step();
        Assert.Equal(1f, s.EffectiveVolume, 4);
    }
}
