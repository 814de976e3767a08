/*
 * Checks the bytes WavWriter produces for a clip: a 44-byte header, then 16-bit little-endian
 * samples. The private Write helper runs the writer on a fresh memory stream and returns the
 * bytes, which the tests read back at fixed offsets. One test calls the writer directly, because
 * it needs a stream that already holds data.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tarn.Game.Tests.audio;

public class WavWriterTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 44100)]
    [InlineData(2, 22050)]
    public void HeaderDescribes16BitPcm(int channels, int rate)
    {
        var samples = new float[6 * channels];
        var bytes = Write(new SynthClip("t", rate, channels, samples));
        var b = bytes.AsSpan();
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b[..4]));
        // The RIFF size leaves out the 8 bytes taken by the tag and the size field itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b[8..12]));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(b[12..16]));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(b[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(b[36..40]));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
        Assert.Equal(44 + samples.Length * 2, bytes.Length);
    }

    [Fact]
    public void SamplesAreScaledRoundedAndClampedInOrder()
    {
        // A sample is clamped to ±1, multiplied by 32767 and rounded: 0.5 gives 16383.5 and is
        // stored as 16384, while 1.7 stops at 32767 and -3 at -32767.
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f, 0.25f];
        var bytes = Write(new SynthClip("t", 44100, 2, samples));
        var pcm = Enumerable.Range(0, samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i))).ToArray();
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767, 8192 }, pcm);
    }

    [Fact]
    public void TheStreamIsLeftOpenAndWrittenFromItsPosition()
    {
        using var ms = new MemoryStream();
        // Three bytes go in first, so a writer that rewound the stream would overwrite them and
        // miss the expected length.
        ms.Write([9, 9, 9]);
        WavWriter.Write(new SynthClip("t", 22050, 1, [0.1f]), ms);
        Assert.True(ms.CanWrite);
        Assert.Equal(3 + 44 + 2, ms.Length);
        Assert.Equal((byte)'R', ms.ToArray()[3]);
    }

    [Fact]
    public void ACatalogueClipRoundTripsThroughTheFile()
    {
        var clip = GameSounds.Sfx_Pickup();
        var bytes = Write(clip);
        for (int i = 0; i < clip.Samples.Length; i += 97)
        {
            short v = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
            // Rounding to a step of 1/32767 costs at most about 0.000015, well inside the
            // tolerance.
            Assert.Equal(clip.Samples[i], v / 32767f, 1e-4f);
        }
    }

    private static byte[] Write(SynthClip clip)
    {
        using var ms = new MemoryStream();
        WavWriter.Write(clip, ms);
        return ms.ToArray();
    }
}
