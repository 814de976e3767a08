/*
 * Writes a 44-byte header derived from the clip's rate and channels, then all samples as one
 * 16-bit block; the path overload only opens the file and delegates to the stream one.
 */
namespace Tarn;

/// <summary>Writes a clip as a canonical 16-bit PCM RIFF/WAVE file, for listening to and checking sounds.</summary>
public static class WavWriter
{
    public static void Write(SynthClip clip, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(stream);
        const short bits = 16;
        int blockAlign = clip.Channels * bits / 8;
        int dataBytes = clip.Samples.Length * 2;
        // The caller still owns the stream, so disposing the writer must not close it.
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // Counts what follows this field: 4 (WAVE) + 24 (fmt chunk) + 8 (data header) + samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write(bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        var pcm = new byte[dataBytes];
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            short v = Tarn.Engine.Audio.AudioClip.ToPcm(clip.Samples[i]);
            // Low byte first, as WAVE requires: 0x1234 becomes 34 12.
            pcm[2 * i] = (byte)v;
            pcm[2 * i + 1] = (byte)(v >> 8);
        }
        w.Write(pcm);
    }

    public static void WriteFile(SynthClip clip, string path)
    {
        // Replaces any existing file at the path.
        using var f = File.Create(path);
        Write(clip, f);
    }
}
