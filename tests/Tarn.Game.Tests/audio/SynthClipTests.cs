/*
 * Pins down how a synthesised clip measures its length, in frames rather than single samples, and
 * which layouts its constructor refuses.
 */
namespace Tarn.Game.Tests.audio;

public class SynthClipTests
{
    /// <summary>
    /// In the last case 11026 samples over 2 channels make 5513 frames, and 5513 / 22050 is about
    /// 0.25002 s.
    /// </summary>
    [Theory]
    [InlineData(1, 44100, 44100, 1.0)]
    [InlineData(2, 44100, 44100, 0.5)]
    [InlineData(2, 22050, 11026, 0.25002)]
    public void LengthCountsFramesNotSamples(int channels, int rate, int samples, double seconds)
    {
        var clip = new SynthClip("x", rate, channels, new float[samples]);
        Assert.Equal(samples / channels, clip.FrameCount);
        Assert.Equal(seconds, clip.LengthSeconds, 4);
    }

    [Theory]
    [InlineData(0, 44100, 4)]
    [InlineData(3, 44100, 6)]
    [InlineData(2, 44100, 5)]
    [InlineData(1, 0, 4)]
    public void RejectsLayoutsThePlayerCannotUse(int channels, int rate, int samples) =>
        Assert.ThrowsAny<ArgumentException>(() => new SynthClip("x", rate, channels, new float[samples]));
}
