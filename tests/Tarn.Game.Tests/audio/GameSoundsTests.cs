/*
 * Checks the game's synthesised sounds by measuring their samples: format, length, peak, loudness,
 * loop seams, tempo, stereo width and frequency balance. Most tests take clips from the shared
 * Rendered cache, because rendering the music is slow; tests of creation and repeatability call
 * GameSounds directly for a second copy. Samples are interleaved, so in stereo clips frame i sits
 * at 2 * i and 2 * i + 1. The expected catalogue is written out here, while the other lists follow
 * GameSounds.All, so a new sound needs a row here as well.
 */
namespace Tarn.Game.Tests.audio;

public class GameSoundsTests
{
    // name, shortest and longest length in seconds, channels, whether it loops
    public static TheoryData<string, double, double, int, bool> Catalogue => new()
    {
        { "Casual Game Music 13", 60, 75, 2, true },
        { "Casual Game Music 17", 60, 75, 2, true },
        { "Sfx_Button_Touch", 0.02, 0.15, 1, false },
        { "Sfx_Spray", 0.5, 3, 1, true },
        { "Sfx_Pickup", 0.2, 1, 1, false },
        { "Sfx_Rescue", 0.5, 2.5, 1, false },
        { "Sfx_DoorBreak", 0.2, 1.5, 1, false },
        { "Sfx_Alarm", 0.5, 4, 1, true },
        { "Sfx_FireLoop", 1, 6, 1, true },
        { "Sfx_Throw", 0.15, 1, 1, false },
        { "Sfx_Burst", 0.15, 1.2, 1, false },
        { "Sfx_Loudspeaker", 0.1, 0.8, 1, false },
        { "Sfx_Hurt", 0.1, 0.8, 1, false },
        { "Sfx_Clear", 2, 3, 1, false },
        { "Sfx_TimeOut", 0.5, 2.5, 1, false },
        { "Sfx_Star", 0.2, 1.2, 1, false },
        { "Sfx_Typing", 0.005, 0.08, 1, false },
    };

    public static TheoryData<string> Names => [.. GameSounds.All];

    public static TheoryData<string> Loops => [.. GameSounds.All.Where(GameSounds.IsLooping)];

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void EverySoundBuildsWithItsLengthAndLayoutAndStaysInRange(string name, double minSeconds, double maxSeconds, int channels, bool loops)
    {
        var clip = Rendered.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(loops, GameSounds.IsLooping(name));
        Assert.InRange(clip.LengthSeconds, minSeconds, maxSeconds);
        Assert.Equal(clip.FrameCount * channels, clip.Samples.Length);
        // This must be checked apart from the peak: Max ranks NaN below other values, so a few NaN
        // samples would not show there.
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        float peak = clip.Samples.Max(MathF.Abs);
        // The lower bound of 0.1, or -20 dBFS, catches a clip that is silent or nearly so.
        Assert.InRange(peak, 0.1f, 1f);
        // nothing above the -1 dBFS ceiling, so 16-bit export and playback never clip
        Assert.True(Rendered.Db(peak) <= Loudness.PeakCeilingDb + 0.01, $"{name} peaks at {Rendered.Db(peak):F2} dBFS");
    }

    [Fact]
    public void AllListsEachCatalogueSoundOnceMusicFirst()
    {
        var expected = Catalogue.Select(row => (string)row[0]).ToArray();
        // Sorting both sides ignores order but not repeats, so a missing, extra or doubled name
        // fails. Order matters only for the two music tracks, checked below.
        Assert.Equal(expected.Order(), GameSounds.All.Order());
        Assert.Equal(GameSounds.All.Count, GameSounds.All.Distinct().Count());
        Assert.Equal([EmBase.MainBGMSoundFileName, EmBase.StageBGMSoundFileName], GameSounds.All.Take(2));
    }

    /// <summary>
    /// Lookup is exact: wrong case, a trailing space, an unlisted number and an empty name are all
    /// unknown, and give null or false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("sfx_pickup")]
    [InlineData("Casual Game Music 14")]
    [InlineData("Sfx_Pickup ")]
    public void AnUnknownNameGivesNull(string name)
    {
        Assert.Null(GameSounds.Create(name));
        Assert.False(GameSounds.IsLooping(name));
    }

    [Fact]
    public void NamedMethodsMatchTheCatalogue()
    {
        Assert.Equal("Sfx_Star", GameSounds.Sfx_Star().Name);
        Assert.Equal(Rendered.Get("Sfx_Typing").Samples, GameSounds.Sfx_Typing().Samples);
        Assert.Equal(Rendered.Get("Sfx_Hurt").Samples, GameSounds.Create("Sfx_Hurt")!.Samples);
    }

    /// <summary>
    /// Samples must match exactly, without tolerance, so a sound may not depend on the clock, an
    /// unseeded random source or the order in which parallel work finishes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void RenderingIsDeterministic(string name)
    {
        var again = GameSounds.Create(name)!;
        Assert.Equal(Rendered.Get(name).Samples, again.Samples);
    }

    /// <summary>
    /// A loop joins its last sample to its first. That step is compared with the steps inside the
    /// same clip, so a noisy sound may have a larger one than a smooth sound.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsJoinWithoutAClick(string name)
    {
        var clip = Rendered.Get(name);
        for (int c = 0; c < clip.Channels; c++)
        {
            var x = Rendered.Channel(clip, c);
            int n = x.Length;
            // first and second differences, the second predicting each sample from the two before it
            var d1 = new float[n - 1];
            var d2 = new float[n - 2];
            for (int i = 1; i < n; i++) d1[i - 1] = Math.Abs(x[i] - x[i - 1]);
            for (int i = 2; i < n; i++) d2[i - 2] = Math.Abs(x[i] - 2 * x[i - 1] + x[i - 2]);
            float jump = Math.Abs(x[0] - x[n - 1]);
            // Extends the line through the last two samples by one step and measures how far the
            // first sample is from it, which catches a sudden change of slope even where the
            // values meet.
            float curve = Math.Abs(x[0] - 2 * x[n - 1] + x[n - 2]);
            Assert.True(jump <= Percentile(d1, 0.99), $"{name} ch{c}: loop jump {jump} above the 99th percentile {Percentile(d1, 0.99)}");
            Assert.True(curve <= Percentile(d2, 0.99), $"{name} ch{c}: loop bend {curve} above the 99th percentile {Percentile(d2, 0.99)}");
            // a loop that fades to silence at both ends would pass the above and still drop out every time round
            int q = Math.Min(n / 4, 4410);
            double overall = Rms(x);
            Assert.True(Rms(x.AsSpan(0, q)) > overall / 8 && Rms(x.AsSpan(n - q)) > overall / 8, $"{name} ch{c}: quiet at the loop point");
        }
    }

    [Fact]
    public void BothTracksLastAtLeastAMinuteAndSitWithin2DbOfEachOther()
    {
        var lobby = Rendered.Get(GameSounds.LobbyMusic);
        var level = Rendered.Get(GameSounds.LevelMusic);
        Assert.True(lobby.LengthSeconds >= 60 && level.LengthSeconds >= 60);
        double a = Rendered.Db(Rms(lobby.Samples)), b = Rendered.Db(Rms(level.Samples));
        Assert.True(Math.Abs(a - b) <= 2, $"lobby {a:F2} dB, level {b:F2} dB");
        // Only the lobby track is held to this range; the 2 dB rule above ties the level track to
        // it.
        Assert.InRange(a, -24, -12);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EffectsSitNearTheMusicLoudness(string name)
    {
        var clip = Rendered.Get(name);
        // The stereo clips are the two music tracks, which have their own loudness test.
        if (clip.Channels == 2) return;
        double music = Rendered.Db(Rms(Rendered.Get(GameSounds.LobbyMusic).Samples));
        // The loudest window is used instead of the whole clip, so that a long decay does not make
        // a short effect measure as quiet.
        double loudest = Rendered.Db(Loudness.LoudestWindowRms(clip.Samples, clip.Channels, clip.SampleRate));
        Assert.InRange(loudest, music - 10, music + 6);
    }

    /// <summary>
    /// Finds the beat without knowing the notes: sudden rises in energy are compared with
    /// themselves shifted by each lag, and the best match is the beat length. With 100 hops a
    /// second, 96 BPM is 62.5 hops and 128 BPM is 46.875.
    /// </summary>
    [Theory]
    [InlineData("Casual Game Music 13", 96)]
    [InlineData("Casual Game Music 17", 128)]
    public void MusicHasARegularBeatAtItsTempo(string name, double bpm)
    {
        var clip = Rendered.Get(name);
        // onset strength: rises in energy over 10 ms hops, then the autocorrelation's strongest lag among beat-sized lags
        const int hop = 441;
        int hops = clip.FrameCount / hop;
        var energy = new double[hops];
        for (int h = 0; h < hops; h++)
            for (int i = h * hop; i < (h + 1) * hop; i++)
                energy[h] += clip.Samples[2 * i] * clip.Samples[2 * i] + clip.Samples[2 * i + 1] * clip.Samples[2 * i + 1];
        var onset = new double[hops];
        // The difference of logarithms measures relative rises, so quiet passages count as much as
        // loud ones. Falls become 0, and the small constant avoids the logarithm of zero.
        for (int h = 1; h < hops; h++) onset[h] = Math.Max(0, Math.Log(energy[h] + 1e-9) - Math.Log(energy[h - 1] + 1e-9));
        int bestLag = 0;
        double best = double.MinValue;
        // The range leaves out half and double beats at both tempos, such as 31.25 and 125 hops at
        // 96 BPM, which could match just as well.
        for (int lag = 35; lag <= 90; lag++) // 0.35 s .. 0.9 s
        {
            double sum = 0;
            // The shifted index wraps round, as the track does when it loops, so each lag sums the
            // same number of products.
            for (int h = 0; h < hops; h++) sum += onset[h] * onset[(h + lag) % hops];
            if (sum > best) { best = sum; bestLag = lag; }
        }
        double beatHops = 60.0 / bpm * 100;
        Assert.InRange(bestLag, beatHops - 1.5, beatHops + 1.5);
    }

    [Theory]
    [InlineData("Casual Game Music 13")]
    [InlineData("Casual Game Music 17")]
    public void MusicIsMildlyStereo(string name)
    {
        var clip = Rendered.Get(name);
        var l = Rendered.Channel(clip, 0);
        var r = Rendered.Channel(clip, 1);
        double ll = 0, rr = 0, lr = 0;
        for (int i = 0; i < l.Length; i++) { ll += l[i] * l[i]; rr += r[i] * r[i]; lr += l[i] * r[i]; }
        // 1 would mean identical channels, in effect mono, and 0 unrelated ones.
        double correlation = lr / Math.Sqrt(ll * rr);
        Assert.InRange(correlation, 0.6, 0.995); // wide enough to notice, never far apart
        // The ratio is of energies, so the square root turns it into the amplitude that Db
        // expects. Neither side may be more than 1.5 dB louder.
        Assert.InRange(Rendered.Db(Math.Sqrt(ll / rr)), -1.5, 1.5);
    }

    [Theory]
    [InlineData("Casual Game Music 13")]
    [InlineData("Casual Game Music 17")]
    public void MelodySitsAboveTheBass(string name)
    {
        var clip = Rendered.Get(name);
        // The channels are added without halving, which is harmless because only shares of the
        // total are compared.
        var mono = new float[clip.FrameCount];
        for (int i = 0; i < mono.Length; i++) mono[i] = clip.Samples[2 * i] + clip.Samples[2 * i + 1];
        // energy in the bass band (60-180 Hz) and the melody band (380-1400 Hz), both needed for a tune over a bass line
        double bass = BandEnergy(mono, 60, 180), melody = BandEnergy(mono, 380, 1400), total = BandEnergy(mono, 20, 20000);
        Assert.True(bass > total * 0.05, $"bass share {bass / total:P1}");
        Assert.True(melody > total * 0.05, $"melody share {melody / total:P1}");
    }

    // Goertzel power summed over 10 Hz steps of 20 one-second blocks: enough to compare bands
    private static double BandEnergy(float[] x, double lo, double hi)
    {
        double sum = 0;
        // 4410 samples are 0.1 s, which resolves frequencies about 10 Hz apart. Blocks start at
        // twentieths of the signal, so it needs at least 88200 samples for the last one to fit.
        int block = 4410;
        for (int b = 0; b < 20; b++)
        {
            int start = b * x.Length / 20;
            // Above 2000 Hz the step grows to 200 Hz to save time, and each result there counts 20
            // times to stand for the steps skipped.
            for (double hz = lo; hz <= Math.Min(hi, 20000); hz += hz < 2000 ? 10 : 200)
            {
                double w = 2 * Math.Cos(2 * Math.PI * hz / 44100), s1 = 0, s2 = 0;
                // Goertzel recurrence: after the block, the last two states alone give the power
                // at this frequency.
                for (int i = 0; i < block; i++) { double s0 = x[start + i] + w * s1 - s2; s2 = s1; s1 = s0; }
                sum += (s1 * s1 + s2 * s2 - w * s1 * s2) * (hz < 2000 ? 1 : 20);
            }
        }
        return sum;
    }

    /// <summary>
    /// Sums in double so that millions of small squares keep their precision. An empty span gives
    /// NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (float v in x) s += v * v;
        return Math.Sqrt(s / x.Length);
    }

    private static float Percentile(float[] values, double p)
    {
        // Sorts a copy, since the caller's array is in time order. The index is rounded down: 0.99
        // of 11 values picks index 9, the second largest. An empty array throws.
        var sorted = (float[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)(p * (sorted.Length - 1))];
    }
}
