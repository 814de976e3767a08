/*
 * Checks the circular stereo mixing buffer and the circular filter that let a rendered loop repeat
 * without a seam. The tests write near the end of a short loop and look for the remainder at its
 * start. Buffer holds left and right in turn, so frame f is at 2 * f and 2 * f + 1.
 */
namespace Tarn.Game.Tests.audio;

public class LoopBusTests
{
    // 1 bar of 4 beats at 120 BPM is 2 s, 88200 frames
    private static LoopBus Bus() => new(120, 1);

    [Fact]
    public void ASoundRunningPastTheEndCarriesOnAtTheStart()
    {
        var bus = Bus();
        var ramp = Enumerable.Range(1, 100).Select(i => (float)i).ToArray();
        int start = bus.Frames - 40;
        bus.Add(start, ramp, false, 1f, 0.5f, 0, bus.Frames);
        Assert.Equal(1f, bus.Buffer[2 * start]);
        Assert.Equal(40f, bus.Buffer[2 * (bus.Frames - 1)]);
        Assert.Equal(41f, bus.Buffer[0]);
        // The gains 1 and 0.5 apply to left and right, so the 41st ramp value arrives here as
        // 20.5.
        Assert.Equal(20.5f, bus.Buffer[1]);
        Assert.Equal(100f, bus.Buffer[2 * 59]);
        // Forty values fit before the end and sixty wrap round to frames 0 to 59, so frame 60 must
        // stay untouched.
        Assert.Equal(0f, bus.Buffer[2 * 60]);
    }

    [Fact]
    public void MixingRangeByRangeEqualsMixingTheWholeLoop()
    {
        var whole = Bus();
        var split = Bus();
        var rng = new Rng(7);
        // The lists are built once in full; a lazy sequence would draw new random numbers on each
        // pass and the two mixes would differ.
        var sounds = Enumerable.Range(0, 40).Select(_ => (Start: (int)(rng.Next01() * whole.Frames), Data: Enumerable.Range(0, 30000).Select(_ => rng.NextSigned()).ToArray())).ToList();
        foreach (var (start, data) in sounds) whole.Add(start, data, false, 0.7f, 0.3f, 0, whole.Frames);
        // Ranges run backwards to show that their order does not matter. Within a range the sounds
        // keep their order, so each sample adds the same floats in the same sequence and exact
        // equality holds.
        for (int r = LoopBus.Ranges - 1; r >= 0; r--)
        {
            var (lo, hi) = split.Range(r);
            foreach (var (start, data) in sounds) split.Add(start, data, false, 0.7f, 0.3f, lo, hi);
        }
        Assert.Equal(whole.Buffer, split.Buffer);
    }

    [Fact]
    public void EchoesOfTheLastBeatComeBackAtTheStartOnTheOtherSide()
    {
        var dry = Bus();
        var bus = Bus();
        int at = dry.Frames - 100;
        dry.Buffer[2 * at] = 1f; // left only
        bus.MixWithEcho(dry, 0.5, 0.5f, taps: 2);
        // Half a beat at 120 BPM is 0.25 s, or 11025 frames. From 100 frames before the end, the
        // first echo wraps to frame 10925 on the right at 0.5, and the second to 21950 on the left
        // at 0.25.
        int d = (int)Math.Round(0.25 * 44100);
        Assert.Equal(1f, bus.Buffer[2 * at]);
        Assert.Equal(0.5f, bus.Buffer[2 * (d - 100) + 1]);
        Assert.Equal(0f, bus.Buffer[2 * (d - 100)]);
        Assert.Equal(0.25f, bus.Buffer[2 * (2 * d - 100)]);
    }

    [Fact]
    public void CircularFilteringMatchesTheSteadyStateOfARepeatedSignal()
    {
        const int period = 1000;
        var one = new float[period];
        for (int i = 0; i < period; i++) one[i] = i < period / 2 ? 0.8f : -0.8f;
        // Three periods are copied here before the circular filter changes the source in place.
        // The first two let the ordinary filter settle, and only the third is compared.
        var twice = one.Concat(one).Concat(one).ToArray();
        var f = Biquad.LowPass(300);
        for (int i = 0; i < twice.Length; i++) twice[i] = f.Process(twice[i]);
        Dsp.FilterCircular(one, 1, 0, Biquad.LowPass(300));
        for (int i = 0; i < period; i++) Assert.Equal(twice[2 * period + i], one[i], 1e-4f);
    }
}
