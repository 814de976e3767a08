namespace Tarn;

/// <summary>
/// The two background tunes. Both are in 4/4 with an I–V–vi–IV verse; tunes are written in C major
/// (one string of eighths per bar) and transposed when rendered.
/// </summary>
internal static class Music
{
    /// <summary>Lobby: calm and cheerful, 96 BPM, C major, 24 bars (exactly 60 s) in the form A A' B.</summary>
    public static float[] Lobby()
    {
        string[] verse = ["C", "G", "Am", "F", "C", "G", "Am", "F"];
        string[] bridge = ["F", "G", "Em", "Am", "Dm", "G", "C", "G"];
        string[] chords = [.. verse, .. verse, .. bridge];
        string[] tune =
        [
            // A: the motif (3-5-6-5-3) and its answer
            "E5/2 G5/2 A5/1 G5/1 E5/2", "D5/2 G5/2 B5/1 A5/1 G5/2",
            "C6/2 B5/1 A5/1 E5/2 A5/2", "A5/2 G5/1 F5/1 C5/4",
            "E5/2 G5/2 A5/1 G5/1 E5/2", "D5/2 G5/2 B5/1 C6/1 D6/2",
            "C6/2 B5/1 A5/1 G5/2 E5/2", "F5/2 E5/1 F5/1 G5/4",
            // A': the motif filled in with passing notes, climbing higher
            "E5/1 F5/1 G5/2 A5/1 G5/1 E5/1 C5/1", "D5/2 G5/2 B5/1 A5/1 G5/2",
            "A5/2 C6/2 E6/2 C6/2", "D6/2 C6/1 A5/1 F5/2 A5/2",
            "G5/2 E6/2 D6/1 C6/1 G5/2", "B5/2 D6/2 D6/1 C6/1 B5/2",
            "C6/2 A5/2 E5/2 A5/2", "F5/2 A5/2 C6/4",
            // B: longer notes over IV–V–iii–vi–ii–V–I–V; the last bar walks down to the opening E
            "A5/3 G5/1 F5/2 A5/2", "B5/3 A5/1 G5/2 D5/2",
            "G5/3 A5/1 B5/2 E5/2", "C6/3 B5/1 A5/4",
            "F5/2 A5/2 D6/2 C6/2", "B5/2 A5/1 B5/1 D6/2 G5/2",
            "C6/4 E5/2 G5/2", "G5/2 B5/2 A5/2 F5/2",
        ];
        var song = new Song(96, chords, transpose: 0, seed: 13);
        song.Lead(tune, velocity: 0.32f, legato: 0.9);
        song.Pad(velocity: 0.075f);
        song.Bass("R/3 R/1 5/2 R/2", velocity: 0.42f);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            double b = bar * 4;
            song.Kick(b, 0.55f);
            song.Kick(b + 2, 0.45f);
            if (bar % 4 == 3) song.Kick(b + 3.5, 0.3f);
            for (int e = 0; e < 8; e++) song.Hat(b + e * 0.5, e % 2 == 1 ? 0.16f : 0.07f, 0.022);
        }
        return song.Finish(lowPassHz: 8000, echoBeats: 0.75, echoFeedback: 0.28f);
    }

    /// <summary>Levels: lively, 128 BPM, G major, 32 bars (exactly 60 s) in the form A B A' B'.</summary>
    public static float[] Level()
    {
        string[] verse = ["C", "G", "Am", "F", "C", "G", "Am", "F"];
        string[] chorus = ["Am", "F", "C", "G", "Am", "F", "G", "G"];
        string[] chords = [.. verse, .. chorus, .. verse, .. chorus];
        string[] a =
        [
            "E5/1 G5/1 C6/2 B5/1 C6/1 G5/2", "D5/1 G5/1 B5/2 A5/1 B5/1 G5/2",
            "E5/1 A5/1 C6/2 B5/1 C6/1 E6/2", "C6/1 A5/1 F5/1 A5/1 C6/2 -/2",
            "E5/1 G5/1 C6/2 B5/1 C6/1 G5/2", "D5/1 G5/1 B5/2 D6/1 B5/1 G5/2",
            "A5/1 C6/1 E6/2 D6/1 C6/1 B5/1 A5/1", "F5/2 A5/2 G5/3 -/1",
        ];
        string[] b =
        [
            "C6/2 C6/1 D6/1 E6/2 C6/2", "A5/2 A5/1 C6/1 A5/2 F5/2",
            "G5/2 G5/1 A5/1 G5/1 E5/1 C5/2", "D5/2 G5/2 B5/4",
            "C6/2 C6/1 D6/1 E6/2 C6/2", "F6/2 E6/1 D6/1 C6/2 A5/2",
            "B5/1 C6/1 D6/2 B5/2 G5/2", "D6/1 -/1 D6/1 -/1 D6/1 C6/1 B5/1 G5/1",
        ];
        string[] a2 =
        [
            "E5/1 G5/1 C6/2 B5/1 C6/1 G5/2", "D5/1 G5/1 B5/1 D6/1 C6/1 B5/1 A5/1 G5/1",
            "E5/1 A5/1 C6/2 B5/1 C6/1 E6/2", "F6/1 E6/1 D6/1 C6/1 A5/2 C6/2",
            "E5/1 G5/1 C6/2 B5/1 C6/1 G5/2", "D5/1 G5/1 B5/2 D6/1 B5/1 G5/2",
            "A5/1 C6/1 E6/2 G6/1 E6/1 D6/1 C6/1", "A5/2 C6/2 B5/3 -/1",
        ];
        string[] tune = [.. a, .. b, .. a2, .. b];
        var song = new Song(128, chords, transpose: -5, seed: 17);
        song.Lead(tune, velocity: 0.3f, legato: 0.85);
        song.Pad(velocity: 0.06f);
        song.Bass("R/1 R/1 R8/1 R/1 5/1 R/1 R8/1 5/1", velocity: 0.36f);
        song.Arpeggio(fromBar: 16, velocity: 0.09f);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            double beat = bar * 4;
            for (int q = 0; q < 4; q++) song.Kick(beat + q, q % 2 == 0 ? 0.55f : 0.45f);
            song.Snare(beat + 1, 0.32f);
            song.Snare(beat + 3, 0.32f);
            if (bar % 8 == 7) song.Snare(beat + 3.5, 0.2f);
            for (int e = 0; e < 8; e++)
            {
                bool open = e == 7 && bar % 4 == 3;
                song.Hat(beat + e * 0.5, e % 2 == 1 ? 0.17f : 0.08f, open ? 0.07 : 0.02);
            }
        }
        return song.Finish(lowPassHz: 10000, echoBeats: 0.75, echoFeedback: 0.22f);
    }

    /// <summary>Helper that lays the parts of one tune onto loop buses.</summary>
    private sealed class Song
    {
        private delegate int Voice(ref float[] scratch);

        private readonly record struct Part(bool Lead, double Beat, Voice Render, bool Stereo, float L, float R);

        private readonly string[] _chords;
        private readonly int _transpose;
        private readonly Rng _rng;
        private readonly LoopBus _main, _lead;
        private readonly List<Part> _parts = [];

        public Song(double bpm, string[] chords, int transpose, ulong seed)
        {
            _chords = chords;
            _transpose = transpose;
            _rng = new Rng(seed);
            _main = new LoopBus(bpm, chords.Length);
            _lead = new LoopBus(bpm, chords.Length);
        }

        private double Beat => _main.SecondsPerBeat;

        private void Queue(double beat, Voice render, double pan, bool lead = false)
        {
            var (l, r) = Dsp.Pan(pan);
            _parts.Add(new Part(lead, beat, render, false, l, r));
        }

        public void Lead(string[] bars, float velocity, double legato)
        {
            if (bars.Length != _chords.Length) throw new ArgumentException("one tune bar per chord");
            for (int bar = 0; bar < bars.Length; bar++)
            {
                double at = bar * 4;
                double total = 0;
                foreach (var step in Notation.Parse(bars[bar]))
                {
                    if (step.Midi is int m)
                    {
                        float accent = total == 0 ? 1.1f : total % 2 == 0 ? 1f : 0.9f;
                        double hz = Dsp.MidiToHz(m + _transpose), gate = step.Eighths * 0.5 * Beat * legato;
                        float v = velocity * accent;
                        Queue(at + total * 0.5, (ref float[] b) => Instruments.Bell(ref b, hz, gate, v), -0.15, lead: true);
                    }
                    total += step.Eighths;
                }
                if (Math.Abs(total - 8) > 1e-9) throw new InvalidOperationException($"bar {bar + 1} lasts {total} eighths");
            }
        }

        /// <summary>The bar's chord held as a pad, voiced close within G3..F#4 so chords change smoothly.</summary>
        public void Pad(float velocity)
        {
            for (int bar = 0; bar < _chords.Length; bar++)
            {
                double[] hz = Notation.Chord(_chords[bar]).Select(pc => Dsp.MidiToHz(Notation.Place(pc + _transpose, 55))).ToArray();
                double gate = 4 * Beat * 0.97;
                _parts.Add(new Part(false, bar * 4, (ref float[] b) => Instruments.PadChord(ref b, hz, gate, velocity), true, 1, 1));
            }
        }

        /// <summary>Bass pattern per bar in eighths: R root, R8 root an octave up, 5 the fifth.</summary>
        public void Bass(string pattern, float velocity)
        {
            var steps = pattern.Split(' ').Select(t => (Degree: t[..t.IndexOf('/')], Eighths: double.Parse(t[(t.IndexOf('/') + 1)..], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
            for (int bar = 0; bar < _chords.Length; bar++)
            {
                int root = Notation.Place(Notation.Chord(_chords[bar])[0] + _transpose, 40);
                double total = 0;
                foreach (var (degree, eighths) in steps)
                {
                    int midi = degree switch { "R" => root, "R8" => root + 12, "5" => root + 7, _ => throw new FormatException(degree) };
                    float v = velocity * (total == 0 ? 1.1f : 0.9f);
                    double hz = Dsp.MidiToHz(midi), gate = eighths * 0.5 * Beat * 0.8;
                    Queue(bar * 4 + total * 0.5, (ref float[] b) => Instruments.Bass(ref b, hz, gate, v), 0);
                    total += eighths;
                }
            }
        }

        /// <summary>Sixteenth-note chord arpeggio, up and down, swinging gently left and right.</summary>
        public void Arpeggio(int fromBar, float velocity)
        {
            for (int bar = fromBar; bar < _chords.Length; bar++)
            {
                var tones = Notation.Chord(_chords[bar]).Select(pc => Notation.Place(pc + _transpose, 67)).Order().ToList();
                tones.Add(tones[0] + 12);
                int[] order = [0, 1, 2, 3, 2, 1, 2, 1];
                for (int s = 0; s < 16; s++)
                {
                    double hz = Dsp.MidiToHz(tones[order[s % order.Length]]);
                    float v = velocity * (s % 4 == 0 ? 1.2f : 1f);
                    Queue(bar * 4 + s * 0.25, (ref float[] b) => Instruments.Pluck(ref b, hz, v), s % 2 == 0 ? -0.45 : 0.45);
                }
            }
        }

        public void Kick(double beat, float v) => Queue(beat, (ref float[] b) => Instruments.Kick(ref b, v), 0);

        // each noisy hit takes its seed now, in score order, so the result never depends on thread timing
        public void Snare(double beat, float v)
        {
            ulong seed = _rng.NextULong();
            Queue(beat, (ref float[] b) => Instruments.Snare(ref b, new Rng(seed), v), -0.1);
        }

        public void Hat(double beat, float v, double tau)
        {
            ulong seed = _rng.NextULong();
            float hv = v * _rng.Range(0.85f, 1.15f);
            Queue(beat, (ref float[] b) => Instruments.Hat(ref b, new Rng(seed), hv, tau), 0.3);
        }

        public float[] Finish(double lowPassHz, double echoBeats, float echoFeedback)
        {
            RenderParts();
            _main.MixWithEcho(_lead, echoBeats, echoFeedback, taps: 3);
            _main.LowPass(lowPassHz);
            Loudness.NormaliseMusic(_main.Buffer);
            return _main.Buffer;
        }

        /// <summary>
        /// Notes are rendered in parallel a batch at a time into reused scratch buffers, then mixed in
        /// score order, so float sums are the same on every run whatever the thread timing.
        /// </summary>
        private void RenderParts()
        {
            const int batch = 256;
            var scratch = new float[batch][];
            for (int k = 0; k < batch; k++) scratch[k] = [];
            var written = new int[batch];
            var startFrame = new int[batch];
            for (int first = 0; first < _parts.Count; first += batch)
            {
                int count = Math.Min(batch, _parts.Count - first);
                Parallel.For(0, count, k => written[k] = _parts[first + k].Render(ref scratch[k]));
                for (int k = 0; k < count; k++) startFrame[k] = _main.FrameAt(_parts[first + k].Beat);
                // every thread owns a range of frames and adds the parts in score order, so each sample sums the same way every run
                Parallel.For(0, LoopBus.Ranges, r =>
                {
                    var (lo, hi) = _main.Range(r);
                    for (int k = 0; k < count; k++)
                    {
                        var p = _parts[first + k];
                        (p.Lead ? _lead : _main).Add(startFrame[k], scratch[k].AsSpan(0, written[k]), p.Stereo, p.L, p.R, lo, hi);
                    }
                });
            }
        }
    }
}
