// Composes and renders every sound of the game: the music loops and the effects, from oscillators, noise, envelopes
// and filters written here. Nothing is recorded or sampled. Writes 48 kHz WAV files to a scratch folder and encodes
// them as Ogg Vorbis into src/Flipside/content/sounds/ with oggenc (Debian package vorbis-tools).
//
//   dotnet run tools/make-sounds.cs            # from the repository root
//
// The output is the same on every run: the noise comes from a seeded generator.

using System.Diagnostics;
using System.Globalization;

const int Rate = 48000;
var root = Directory.GetCurrentDirectory();
var outDir = Path.Combine(root, "src", "Flipside", "content", "sounds");
if (!Directory.Exists(outDir))
{
    Console.Error.WriteLine($"make-sounds: run from the repository root ({outDir} not found).");
    return 1;
}

var scratch = Path.Combine(Path.GetTempPath(), "flipside-sounds");
Directory.CreateDirectory(scratch);

var sounds = new List<(string Name, Stereo Sound, int Quality)>
{
    ("music-run-beat", Music.RunBeat(), 4),
    ("music-run-soft", Music.RunSoft(), 4),
    ("music-run-drive", Music.RunDrive(), 4),
    ("music-menu", Music.Menu(), 4),
    ("jump-regular", Effects.JumpRegular(), 5),
    ("jump-inverted", Effects.JumpInverted(), 5),
    ("soul-light", Effects.SoulLight(), 5),
    ("soul-dark", Effects.SoulDark(), 5),
    ("death", Effects.Death(), 5),
    ("continue", Effects.Continue(), 5),
    ("countdown-tick", Effects.CountdownTick(), 5),
    ("button", Effects.Button(), 5),
    ("unlock", Effects.Unlock(), 5),
    ("new-record", Effects.NewRecord(), 5),
};

foreach (var (name, sound, quality) in sounds)
{
    var wav = Path.Combine(scratch, name + ".wav");
    Wav.Write(wav, sound);
    var ogg = Path.Combine(outDir, name + ".ogg");
    var info = new ProcessStartInfo("oggenc", ["-Q", "-s", "1", "-q", quality.ToString(CultureInfo.InvariantCulture), "--resample", "48000", "-o", ogg, wav]);
    Process? p;
    try
    {
        p = Process.Start(info);
    }
    catch (System.ComponentModel.Win32Exception)
    {
        p = null;
    }

    if (p is null)
    {
        Console.Error.WriteLine("make-sounds: oggenc is needed to encode the sounds (Debian: apt-get install vorbis-tools).");
        return 1;
    }

    p.WaitForExit();
    if (p.ExitCode != 0)
    {
        Console.Error.WriteLine($"make-sounds: oggenc failed on {name}");
        return 1;
    }

    p.Dispose();

    Console.WriteLine($"{name,-16} {sound.Length / (double)Rate,6:0.000} s  peak {sound.Peak(),5:0.00}  -> {Path.GetRelativePath(root, ogg)}");
}

return 0;

/// <summary>A stereo buffer of samples at 48 kHz.</summary>
sealed class Stereo(int length)
{
    public float[] L { get; } = new float[length];

    public float[] R { get; } = new float[length];

    public int Length => L.Length;

    public static Stereo Seconds(double s) => new((int)Math.Round(s * 48000));

    /// <summary>Adds a mono signal at a start sample with a pan (−1 left, 1 right); wraps past the end when looped.</summary>
    public void Add(float[] mono, int start, float gain = 1f, float pan = 0f, bool wrap = false)
    {
        var gl = gain * MathF.Sqrt(0.5f * (1f - pan));
        var gr = gain * MathF.Sqrt(0.5f * (1f + pan));
        for (var i = 0; i < mono.Length; i++)
        {
            var j = start + i;
            if (wrap)
            {
                j %= Length;
            }
            else if (j >= Length)
            {
                break;
            }

            L[j] += mono[i] * gl;
            R[j] += mono[i] * gr;
        }
    }

    public void Mix(Stereo other, float gain = 1f)
    {
        for (var i = 0; i < Length; i++)
        {
            L[i] += other.L[i] * gain;
            R[i] += other.R[i] * gain;
        }
    }

    public float Peak()
    {
        var p = 0f;
        for (var i = 0; i < Length; i++)
        {
            p = MathF.Max(p, MathF.Max(MathF.Abs(L[i]), MathF.Abs(R[i])));
        }

        return p;
    }

    public Stereo Normalize(float peak)
    {
        var p = Peak();
        if (p > 0f)
        {
            var g = peak / p;
            for (var i = 0; i < Length; i++)
            {
                L[i] *= g;
                R[i] *= g;
            }
        }

        return this;
    }

    /// <summary>Short fades at both ends, so a one-shot starts and stops without a click.</summary>
    public Stereo Edges(double fadeIn = 0.001, double fadeOut = 0.02)
    {
        var a = (int)(fadeIn * 48000);
        var b = (int)(fadeOut * 48000);
        for (var i = 0; i < a && i < Length; i++)
        {
            L[i] *= i / (float)a;
            R[i] *= i / (float)a;
        }

        for (var i = 0; i < b && i < Length; i++)
        {
            var k = i / (float)b;
            L[Length - 1 - i] *= k;
            R[Length - 1 - i] *= k;
        }

        return this;
    }
}

/// <summary>The building blocks: oscillators, envelopes, noise and filters, all on mono float arrays.</summary>
static class Synth
{
    public const int Rate = 48000;

    private static uint noiseState = 0x9E3779B9;

    public static void Seed(uint seed) => noiseState = seed == 0 ? 1u : seed;

    public static float Noise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState / (float)uint.MaxValue * 2f) - 1f;
    }

    public static double Hz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>A band-limited oscillator read: sine, triangle, saw or square at a phase in [0, 1).</summary>
    public static float Wave(char shape, double phase, double dt)
    {
        switch (shape)
        {
            case 's':
                return (float)Math.Sin(2 * Math.PI * phase);
            case 't':
                return (float)(phase < 0.5 ? (4 * phase) - 1 : 3 - (4 * phase));
            case 'w':
                return (float)((2 * phase) - 1 - PolyBlep(phase, dt));
            default:
                var sq = phase < 0.5 ? 1.0 : -1.0;
                sq += PolyBlep(phase, dt);
                sq -= PolyBlep((phase + 0.5) % 1.0, dt);
                return (float)sq;
        }
    }

    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }

        return 0.0;
    }

    /// <summary>A tone whose frequency glides exponentially from f0 to f1 over its length.</summary>
    public static float[] Tone(char shape, double f0, double f1, double seconds, double detuneCents = 0)
    {
        var n = Samples(seconds);
        var o = new float[n];
        var phase = 0.0;
        var ratio = Math.Pow(2, detuneCents / 1200.0);
        for (var i = 0; i < n; i++)
        {
            var f = f0 * Math.Pow(f1 / f0, i / (double)n) * ratio;
            var dt = f / Rate;
            o[i] = Wave(shape, phase, dt);
            phase = (phase + dt) % 1.0;
        }

        return o;
    }

    /// <summary>Attack, then exponential decay to silence with a time constant; multiplies in place.</summary>
    public static float[] Perc(float[] x, double attack, double decay)
    {
        var a = Math.Max(1, Samples(attack));
        for (var i = 0; i < x.Length; i++)
        {
            var env = i < a ? i / (double)a : Math.Exp(-(i - a) / (decay * Rate));
            x[i] *= (float)env;
        }

        return x;
    }

    /// <summary>Attack, hold at 1, release to 0 at the end; multiplies in place.</summary>
    public static float[] Ar(float[] x, double attack, double release)
    {
        var a = Math.Max(1, Samples(attack));
        var r = Math.Max(1, Samples(release));
        for (var i = 0; i < x.Length; i++)
        {
            var env = Math.Min(1.0, i / (double)a) * Math.Min(1.0, (x.Length - i) / (double)r);
            x[i] *= (float)(env * env);
        }

        return x;
    }

    public static float[] WhiteNoise(double seconds)
    {
        var o = new float[Samples(seconds)];
        for (var i = 0; i < o.Length; i++)
        {
            o[i] = Noise();
        }

        return o;
    }

    /// <summary>A state-variable filter whose cutoff moves exponentially from c0 to c1 Hz: 'l' low, 'b' band, 'h' high pass.</summary>
    public static float[] Filter(float[] x, char mode, double c0, double c1, double q = 0.7)
    {
        var o = new float[x.Length];
        double low = 0, band = 0;
        var damp = 1.0 / q;
        for (var i = 0; i < x.Length; i++)
        {
            var c = c0 * Math.Pow(c1 / c0, i / (double)Math.Max(1, x.Length - 1));
            var f = 2 * Math.Sin(Math.PI * Math.Min(c, Rate / 6.0) / Rate);
            low += f * band;
            var high = x[i] - low - (damp * band);
            band += f * high;
            o[i] = (float)(mode == 'l' ? low : mode == 'b' ? band : high);
        }

        return o;
    }

    public static float[] Add(params float[][] parts)
    {
        var n = 0;
        foreach (var p in parts)
        {
            n = Math.Max(n, p.Length);
        }

        var o = new float[n];
        foreach (var p in parts)
        {
            for (var i = 0; i < p.Length; i++)
            {
                o[i] += p[i];
            }
        }

        return o;
    }

    public static float[] Gain(float[] x, float g)
    {
        for (var i = 0; i < x.Length; i++)
        {
            x[i] *= g;
        }

        return x;
    }

    /// <summary>A soft saturation that rounds off peaks (warmth for the bass and the kick).</summary>
    public static float[] Drive(float[] x, float amount)
    {
        var norm = MathF.Tanh(amount);
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = MathF.Tanh(x[i] * amount) / norm;
        }

        return x;
    }

    /// <summary>A bell: inharmonic sine partials, each decaying faster the higher it is.</summary>
    public static float[] Bell(double f, double seconds, double decay)
    {
        double[] ratios = [1.0, 2.0, 2.76, 4.07, 5.4];
        double[] gains = [1.0, 0.5, 0.35, 0.18, 0.1];
        var n = Samples(seconds);
        var o = new float[n];
        for (var p = 0; p < ratios.Length; p++)
        {
            var fr = f * ratios[p];
            if (fr > Rate / 2.5)
            {
                continue;
            }

            var d = decay / (1 + p);
            for (var i = 0; i < n; i++)
            {
                var t = i / (double)Rate;
                o[i] += (float)(gains[p] * Math.Sin(2 * Math.PI * fr * t) * Math.Exp(-t / d) * Math.Min(1.0, t / 0.002));
            }
        }

        return o;
    }

    /// <summary>A soft pluck: a detuned pair of saws through a closing low-pass.</summary>
    public static float[] Pluck(double f, double seconds, double bright, double decay)
    {
        var a = Tone('w', f, f, seconds, -6);
        var b = Tone('w', f, f, seconds, 6);
        var mix = Add(a, b);
        mix = Filter(mix, 'l', f * bright, f * 1.2, 0.9);
        return Perc(Gain(mix, 0.5f), 0.002, decay);
    }
}

/// <summary>Stereo effects applied to whole buffers; a looped buffer is run twice so its tail wraps into its start.</summary>
static class Fx
{
    public static Stereo Delay(Stereo x, double seconds, float feedback, float mix, bool loop)
    {
        var d = Synth.Samples(seconds);
        var n = x.Length;
        var passes = loop ? 2 : 1;
        var lbuf = new float[d];
        var rbuf = new float[d];
        var o = new Stereo(n);
        var k = 0;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var dl = lbuf[k];
                var dr = rbuf[k];

                // Ping-pong: each echo crosses to the other side.
                lbuf[k] = x.L[i] + (dr * feedback);
                rbuf[k] = x.R[i] + (dl * feedback);
                k = (k + 1) % d;
                if (pass == passes - 1)
                {
                    o.L[i] = x.L[i] + (dl * mix);
                    o.R[i] = x.R[i] + (dr * mix);
                }
            }
        }

        return o;
    }

    /// <summary>A small room: parallel feedback combs with damping, then series all-passes (a Schroeder reverb).</summary>
    public static Stereo Reverb(Stereo x, float wet, float size, bool loop)
    {
        int[] combs = [1557, 1617, 1491, 1422, 1277, 1356, 1188, 1116];
        int[] allpasses = [556, 441, 341, 225];
        var o = new Stereo(x.Length);
        for (var ch = 0; ch < 2; ch++)
        {
            var input = ch == 0 ? x.L : x.R;
            var output = ch == 0 ? o.L : o.R;
            var spread = ch == 0 ? 0 : 23;
            var wetSum = new float[input.Length];
            foreach (var c in combs)
            {
                var buf = new float[c + spread];
                var idx = 0;
                float store = 0;
                for (var pass = 0; pass < (loop ? 2 : 1); pass++)
                {
                    for (var i = 0; i < input.Length; i++)
                    {
                        var y = buf[idx];
                        store = (y * 0.8f) + (store * 0.2f);
                        buf[idx] = (input[i] * 0.015f) + (store * size);
                        idx = (idx + 1) % buf.Length;
                        if (pass == (loop ? 1 : 0))
                        {
                            wetSum[i] += y;
                        }
                    }
                }
            }

            foreach (var a in allpasses)
            {
                var buf = new float[a + spread];
                var idx = 0;
                for (var i = 0; i < wetSum.Length; i++)
                {
                    var b = buf[idx];
                    var y = -wetSum[i] + b;
                    buf[idx] = wetSum[i] + (b * 0.5f);
                    idx = (idx + 1) % buf.Length;
                    wetSum[i] = y;
                }
            }

            for (var i = 0; i < input.Length; i++)
            {
                output[i] = input[i] + (wetSum[i] * wet);
            }
        }

        return o;
    }

    /// <summary>Pumps a buffer down on every beat, as a kick's side-chain would.</summary>
    public static Stereo Duck(Stereo x, double beat, float depth)
    {
        var b = Synth.Samples(beat);
        for (var i = 0; i < x.Length; i++)
        {
            var t = (i % b) / (double)b;
            var g = (float)(1 - (depth * Math.Exp(-t * 6)));
            x.L[i] *= g;
            x.R[i] *= g;
        }

        return x;
    }
}

/// <summary>The three loops: the run's groove and its softer layer (played in sync), and the menu's calmer piece.</summary>
static class Music
{
    // 120 beats a minute: a beat is half a second, a bar two seconds; each loop is sixteen bars.
    private const double Beat = 0.5;
    private const int Bars = 16;
    private const double Sixteenth = Beat / 4;

    // A minor: Am, F, C, G, two bars each, twice.
    private static readonly int[][] RunChords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
    private static readonly int[] RunRoots = [45, 41, 36, 43];

    private static int Start(double beats) => Synth.Samples(beats * Beat);

    private static Stereo Loop() => Stereo.Seconds(Bars * 4 * Beat);

    private static int ChordAt(int bar) => (bar / 2) % 4;

    /// <summary>The groove: kick, clap, hats, bass and the arpeggio.</summary>
    public static Stereo RunBeat()
    {
        Synth.Seed(11);
        var drums = Loop();
        var kick = Kick();
        var clap = Clap();
        var hat = Hat(0.035, 0.03f);
        var open = Hat(0.16, 0.045f);
        for (var bar = 0; bar < Bars; bar++)
        {
            for (var beat = 0; beat < 4; beat++)
            {
                var at = (bar * 4) + beat;
                drums.Add(kick, Start(at), 0.95f);
                if (beat % 2 == 1)
                {
                    drums.Add(clap, Start(at), 0.55f, 0.05f);
                }

                drums.Add(open, Start(at + 0.5), 0.5f, -0.25f, wrap: true);
                for (var s = 0; s < 4; s++)
                {
                    if (s != 2)
                    {
                        drums.Add(hat, Start(at + (s * 0.25)), s == 0 ? 0.45f : 0.3f, 0.3f);
                    }
                }
            }

            // A fill into every fourth bar.
            if (bar % 4 == 3)
            {
                for (var s = 0; s < 4; s++)
                {
                    drums.Add(clap, Start((bar * 4) + 3 + (s * 0.25)), 0.2f + (0.08f * s), -0.1f);
                }
            }
        }

        var bass = Loop();
        for (var bar = 0; bar < Bars; bar++)
        {
            var root = RunRoots[ChordAt(bar)];
            for (var e = 0; e < 8; e++)
            {
                // Offbeat eighths, with the octave on the last of each bar, under the kick's pump.
                if (e % 2 == 0)
                {
                    continue;
                }

                var note = e == 7 ? root + 12 : root;
                bass.Add(BassNote(Synth.Hz(note), Beat * 0.45), Start((bar * 4) + (e * 0.5)), 0.8f);
            }
        }

        Fx.Duck(bass, Beat, 0.6f);

        var arp = Loop();
        int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
        for (var bar = 2; bar < Bars; bar++)
        {
            // The arpeggio rests for the first two bars, so the loop breathes and a run opens on the beat alone.
            var chord = RunChords[ChordAt(bar)];
            for (var s = 0; s < 16; s++)
            {
                var note = chord[pattern[s % pattern.Length]] + 12 + (s >= 12 && bar % 2 == 1 ? 12 : 0);
                var accent = s % 4 == 0 ? 1f : 0.7f;
                arp.Add(Synth.Pluck(Synth.Hz(note), Sixteenth * 1.8, 6, 0.09), Start((bar * 4) + (s * 0.25)), 0.22f * accent, s % 2 == 0 ? -0.35f : 0.35f, wrap: true);
            }
        }

        arp = Fx.Delay(arp, Beat * 0.75, 0.35f, 0.35f, loop: true);

        var mix = Loop();
        mix.Mix(drums);
        mix.Mix(bass, 0.9f);
        mix.Mix(arp);
        return Fx.Reverb(mix, 0.12f, 0.78f, loop: true).Normalize(0.55f);
    }

    /// <summary>The layer that comes in as the run speeds up: a hook on a bright lead, and a shaker in sixteenths.</summary>
    public static Stereo RunDrive()
    {
        Synth.Seed(29);

        // One phrase per chord (two bars): beat, note, length in beats; the second pass ends a step higher.
        (double Beat, int Note, double Length)[][] phrases =
        [
            [(0, 76, 0.5), (1, 76, 0.25), (1.5, 74, 0.5), (2.5, 72, 0.5), (3.5, 69, 1), (5, 72, 0.5), (6, 74, 0.5), (7, 76, 0.75)],
            [(0, 77, 0.5), (1, 77, 0.25), (1.5, 76, 0.5), (2.5, 72, 0.5), (3.5, 69, 1), (5, 72, 0.5), (6, 72, 0.5), (7, 74, 0.75)],
            [(0, 79, 0.5), (1, 79, 0.25), (1.5, 76, 0.5), (2.5, 72, 0.5), (3.5, 67, 1), (5, 72, 0.5), (6, 76, 0.5), (7, 79, 0.75)],
            [(0, 74, 0.5), (1, 74, 0.25), (1.5, 71, 0.5), (2.5, 67, 0.5), (3.5, 74, 1), (5, 79, 0.5), (6, 76, 0.5), (7, 74, 0.75)],
        ];
        var lead = Loop();
        for (var pass = 0; pass < 2; pass++)
        {
            for (var c = 0; c < 4; c++)
            {
                foreach (var (beat, note, length) in phrases[c])
                {
                    var n = pass == 1 && c == 3 && beat >= 7 ? note + 2 : note;
                    var f = Synth.Hz(n);
                    var tone = Synth.Add(Synth.Tone('q', f, f, length * Beat + 0.3, -4), Synth.Gain(Synth.Tone('w', f, f, length * Beat + 0.3, 4), 0.6f));
                    tone = Synth.Filter(tone, 'l', f * 9, f * 2.5, 0.9);
                    lead.Add(Synth.Ar(Synth.Perc(tone, 0.004, 0.35), 0.004, 0.08), Start((pass * 32) + (c * 8) + beat), 0.16f, 0f, wrap: true);
                }
            }
        }

        var shaker = Loop();
        for (var s = 0; s < Bars * 16; s++)
        {
            var hit = Synth.Perc(Synth.Filter(Synth.WhiteNoise(0.06), 'b', 6500, 5500, 1.5), 0.003, 0.018);
            shaker.Add(hit, Start(s * 0.25), s % 2 == 1 ? 0.5f : 0.3f, s % 4 < 2 ? 0.45f : -0.45f, wrap: true);
        }

        var mix = Loop();
        mix.Mix(Fx.Delay(lead, Beat * 0.75, 0.3f, 0.35f, loop: true));
        mix.Mix(shaker);
        return Fx.Reverb(mix, 0.18f, 0.8f, loop: true).Normalize(0.45f);
    }

    /// <summary>The softer layer that carries on when the beat drops away: pad chords and a slow bell line.</summary>
    public static Stereo RunSoft()
    {
        Synth.Seed(23);
        var pad = Loop();
        for (var bar = 0; bar < Bars; bar += 2)
        {
            var chord = RunChords[ChordAt(bar)];
            foreach (var n in chord)
            {
                var note = Pad(Synth.Hz(n), 4 * 2 * Beat + 0.6);
                pad.Add(note, Start(bar * 4), 0.16f, (n % 3) - 1, wrap: true);
            }

            pad.Add(Pad(Synth.Hz(RunRoots[ChordAt(bar)] - 12 + 24), 4 * 2 * Beat + 0.6), Start(bar * 4), 0.1f, 0f, wrap: true);
        }

        // A bell melody over the last eight bars only, so the two halves differ.
        int[] melody = [76, 74, 72, 71, 72, 69, 67, 69, 72, 71, 69, 67, 64, 67, 69, 71];
        var bells = Loop();
        for (var i = 0; i < melody.Length; i++)
        {
            var at = (8 * 4) + (i * 2);
            bells.Add(Synth.Bell(Synth.Hz(melody[i]), 2.5, 0.9), Start(at), 0.12f, i % 2 == 0 ? -0.3f : 0.3f, wrap: true);
        }

        var mix = Loop();
        mix.Mix(pad);
        mix.Mix(Fx.Delay(bells, Beat * 1.5, 0.4f, 0.4f, loop: true));
        return Fx.Reverb(mix, 0.35f, 0.84f, loop: true).Normalize(0.4f);
    }

    /// <summary>The menu's calmer piece: warm seventh chords, a gentle arpeggio and a low hum, no drums.</summary>
    public static Stereo Menu()
    {
        Synth.Seed(37);

        // Fmaj7, Em7, Dm7, Cmaj7: four bars each.
        int[][] chords = [[53, 57, 60, 64], [52, 55, 59, 62], [50, 53, 57, 60], [48, 52, 55, 59]];
        var pad = Loop();
        var arp = Loop();
        for (var c = 0; c < 4; c++)
        {
            var chord = chords[c];
            foreach (var n in chord)
            {
                pad.Add(Pad(Synth.Hz(n), (4 * 4 * Beat) + 1.0), Start(c * 16), 0.12f, ((n % 4) - 1.5f) / 2f, wrap: true);
            }

            pad.Add(Pad(Synth.Hz(chord[0] - 12), (4 * 4 * Beat) + 1.0), Start(c * 16), 0.12f, 0f, wrap: true);
            for (var e = 0; e < 32; e++)
            {
                // Eighth notes that rise and fall through the chord, an octave up.
                int[] order = [0, 1, 2, 3, 2, 1];
                var note = chord[order[e % order.Length]] + 12;
                arp.Add(Synth.Bell(Synth.Hz(note), 1.6, 0.5), Start((c * 16) + (e * 0.5)), e % 4 == 0 ? 0.07f : 0.045f, (e % 2 == 0) ? -0.4f : 0.4f, wrap: true);
            }
        }

        var mix = Loop();
        mix.Mix(pad);
        mix.Mix(Fx.Delay(arp, Beat * 0.75, 0.45f, 0.5f, loop: true));
        return Fx.Reverb(mix, 0.45f, 0.86f, loop: true).Normalize(0.45f);
    }

    private static float[] Kick()
    {
        var body = Synth.Perc(Synth.Tone('s', 150, 42, 0.35), 0.001, 0.12);
        var click = Synth.Perc(Synth.Filter(Synth.WhiteNoise(0.02), 'h', 2500, 2500), 0.0005, 0.004);
        return Synth.Drive(Synth.Add(body, Synth.Gain(click, 0.3f)), 1.6f);
    }

    private static float[] Clap()
    {
        var noise = Synth.Filter(Synth.WhiteNoise(0.25), 'b', 1400, 1100, 1.2);

        // Three quick strikes and a tail, as hands clap.
        var env = new float[noise.Length];
        for (var i = 0; i < env.Length; i++)
        {
            var t = i / (double)Synth.Rate;
            var strike = Math.Exp(-(t % 0.011) / 0.003) * (t < 0.033 ? 1 : 0);
            env[i] = (float)Math.Max(strike, Math.Exp(-Math.Max(0, t - 0.03) / 0.06) * (t >= 0.03 ? 1 : 0));
        }

        for (var i = 0; i < noise.Length; i++)
        {
            noise[i] *= env[i] * 2.2f;
        }

        return noise;
    }

    private static float[] Hat(double length, float gain)
    {
        var n = Synth.Filter(Synth.WhiteNoise(length + 0.02), 'h', 8000, 7000, 0.8);
        return Synth.Gain(Synth.Perc(n, 0.0005, length / 3), gain * 10f);
    }

    private static float[] BassNote(double f, double seconds)
    {
        var saw = Synth.Add(Synth.Tone('w', f, f, seconds), Synth.Gain(Synth.Tone('s', f / 2, f / 2, seconds), 0.6f));
        var filtered = Synth.Filter(saw, 'l', f * 7, f * 2.5, 1.1);
        return Synth.Drive(Synth.Ar(filtered, 0.004, 0.04), 1.4f);
    }

    private static float[] Pad(double f, double seconds)
    {
        var voices = Synth.Add(
            Synth.Tone('w', f, f, seconds, -9),
            Synth.Tone('w', f, f, seconds, 0),
            Synth.Tone('w', f, f, seconds, 8),
            Synth.Gain(Synth.Tone('t', f * 2, f * 2, seconds, 3), 0.5f));
        var soft = Synth.Filter(voices, 'l', f * 2.2, f * 3.5, 0.6);
        return Synth.Gain(Synth.Ar(soft, 0.9, 1.0), 0.35f);
    }
}

/// <summary>The one-shot effects.</summary>
static class Effects
{
    /// <summary>A bright rising blip: the regular side's jump.</summary>
    public static Stereo JumpRegular()
    {
        Synth.Seed(101);
        var o = Stereo.Seconds(0.2);
        var tone = Synth.Perc(Synth.Tone('q', 280, 760, 0.2), 0.002, 0.05);
        var shine = Synth.Perc(Synth.Tone('s', 560, 1520, 0.2), 0.002, 0.04);
        var body = Synth.Filter(Synth.Add(Synth.Gain(tone, 0.5f), Synth.Gain(shine, 0.5f)), 'l', 5000, 2500);
        o.Add(body, 0, 0.9f);
        return o.Edges().Normalize(0.5f);
    }

    /// <summary>The inverted side's jump: the same gesture mirrored, falling and hollow, a darker colour.</summary>
    public static Stereo JumpInverted()
    {
        Synth.Seed(102);
        var o = Stereo.Seconds(0.24);
        var tone = Synth.Perc(Synth.Tone('t', 520, 190, 0.24), 0.002, 0.07);
        var sub = Synth.Perc(Synth.Tone('s', 260, 95, 0.24), 0.002, 0.08);
        var air = Synth.Perc(Synth.Filter(Synth.WhiteNoise(0.24), 'b', 1800, 500, 2), 0.002, 0.04);
        var body = Synth.Add(Synth.Gain(tone, 0.6f), Synth.Gain(sub, 0.5f), Synth.Gain(air, 0.4f));
        o.Add(Synth.Filter(body, 'l', 2200, 900), 0, 0.9f);
        return o.Edges().Normalize(0.5f);
    }

    /// <summary>A light soul: a high, glassy chime.</summary>
    public static Stereo SoulLight()
    {
        Synth.Seed(103);
        var o = Stereo.Seconds(0.45);
        o.Add(Synth.Bell(Synth.Hz(88), 0.45, 0.14), 0, 0.7f, -0.15f);
        o.Add(Synth.Bell(Synth.Hz(95), 0.45, 0.1), Synth.Samples(0.03), 0.45f, 0.15f);
        return Fx.Reverb(o, 0.2f, 0.7f, loop: false).Edges().Normalize(0.38f);
    }

    /// <summary>A dark soul: a lower, rounder chime with a soft shimmer.</summary>
    public static Stereo SoulDark()
    {
        Synth.Seed(104);
        var o = Stereo.Seconds(0.5);
        var low = Synth.Bell(Synth.Hz(76), 0.5, 0.18);
        var warm = Synth.Perc(Synth.Tone('t', Synth.Hz(64), Synth.Hz(64), 0.5), 0.003, 0.12);
        o.Add(Synth.Add(low, Synth.Gain(warm, 0.5f)), 0, 0.8f);
        o.Add(Synth.Bell(Synth.Hz(83), 0.5, 0.08), Synth.Samples(0.025), 0.3f, 0.2f);
        return Fx.Reverb(o, 0.25f, 0.7f, loop: false).Edges().Normalize(0.38f);
    }

    /// <summary>The end of a life: a thud, a crunch of noise and a falling wail.</summary>
    public static Stereo Death()
    {
        Synth.Seed(105);
        var o = Stereo.Seconds(1.4);
        var thud = Synth.Drive(Synth.Perc(Synth.Tone('s', 120, 35, 0.6), 0.001, 0.18), 2f);
        var crunch = Synth.Perc(Synth.Filter(Synth.WhiteNoise(0.7), 'l', 6000, 300, 0.8), 0.001, 0.12);
        var wail = Synth.Ar(Synth.Filter(Synth.Add(Synth.Tone('w', 440, 70, 1.3, -10), Synth.Tone('w', 440, 70, 1.3, 10)), 'l', 3000, 200, 1.5), 0.01, 0.6);
        o.Add(thud, 0, 0.9f);
        o.Add(crunch, 0, 0.6f);
        o.Add(Synth.Gain(wail, 0.5f), Synth.Samples(0.02), 0.5f, -0.2f);
        o.Add(Synth.Gain(wail, 0.5f), Synth.Samples(0.035), 0.5f, 0.2f);
        return Fx.Reverb(o, 0.3f, 0.8f, loop: false).Edges(0.001, 0.2).Normalize(0.6f);
    }

    /// <summary>A continue: a rising shimmer that lands on a bright chord.</summary>
    public static Stereo Continue()
    {
        Synth.Seed(106);
        var o = Stereo.Seconds(1.5);
        int[] notes = [69, 72, 76, 81, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            o.Add(Synth.Bell(Synth.Hz(notes[i]), 1.2, 0.5), Synth.Samples(i * 0.07), 0.3f, (i % 2 == 0) ? -0.4f : 0.4f);
        }

        var whoosh = Synth.Ar(Synth.Filter(Synth.WhiteNoise(0.5), 'b', 400, 5000, 1.5), 0.3, 0.15);
        o.Add(whoosh, 0, 0.25f);
        return Fx.Reverb(o, 0.35f, 0.82f, loop: false).Edges(0.001, 0.2).Normalize(0.5f);
    }

    /// <summary>The continue offer's countdown: a short wooden tick.</summary>
    public static Stereo CountdownTick()
    {
        Synth.Seed(107);
        var o = Stereo.Seconds(0.09);
        var tick = Synth.Perc(Synth.Tone('s', 1400, 1100, 0.09), 0.0005, 0.018);
        var knock = Synth.Perc(Synth.Filter(Synth.WhiteNoise(0.09), 'b', 2500, 2500, 3), 0.0005, 0.006);
        o.Add(Synth.Add(tick, Synth.Gain(knock, 0.6f)), 0, 1f);
        return o.Edges(0.0005, 0.01).Normalize(0.42f);
    }

    /// <summary>A button press: a soft, rounded pop.</summary>
    public static Stereo Button()
    {
        Synth.Seed(108);
        var o = Stereo.Seconds(0.08);
        var pop = Synth.Perc(Synth.Tone('s', 900, 520, 0.08), 0.001, 0.02);
        var tap = Synth.Perc(Synth.Filter(Synth.WhiteNoise(0.08), 'b', 4000, 3000, 2), 0.0005, 0.004);
        o.Add(Synth.Add(pop, Synth.Gain(tap, 0.3f)), 0, 1f);
        return o.Edges(0.0005, 0.01).Normalize(0.35f);
    }

    /// <summary>An unlock: a major arpeggio of bells with a sparkle on top.</summary>
    public static Stereo Unlock()
    {
        Synth.Seed(109);
        var o = Stereo.Seconds(1.8);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            o.Add(Synth.Bell(Synth.Hz(notes[i]), 1.5, 0.6), Synth.Samples(i * 0.09), 0.35f, (i - 1.5f) / 3f);
        }

        for (var i = 0; i < 10; i++)
        {
            o.Add(Synth.Bell(Synth.Hz(96 + ((i * 5) % 12)), 0.3, 0.06), Synth.Samples(0.36 + (i * 0.05)), 0.08f, ((i % 3) - 1) * 0.6f);
        }

        return Fx.Reverb(o, 0.35f, 0.82f, loop: false).Edges(0.001, 0.2).Normalize(0.5f);
    }

    /// <summary>A new record: a short fanfare of rising chord stabs, the last one held.</summary>
    public static Stereo NewRecord()
    {
        Synth.Seed(110);
        var o = Stereo.Seconds(2.2);
        int[][] stabs = [[60, 64, 67], [62, 65, 69], [64, 67, 72], [67, 72, 76]];
        double[] times = [0, 0.16, 0.32, 0.56];
        double[] lengths = [0.15, 0.15, 0.22, 1.3];
        for (var s = 0; s < stabs.Length; s++)
        {
            foreach (var n in stabs[s])
            {
                var f = Synth.Hz(n);
                var brass = Synth.Add(Synth.Tone('w', f, f, lengths[s], -5), Synth.Tone('w', f, f, lengths[s], 5));
                brass = Synth.Filter(brass, 'l', f * 8, f * 3, 0.8);
                o.Add(Synth.Ar(brass, 0.01, s == 3 ? 0.8 : 0.05), Synth.Samples(times[s]), 0.14f, (n % 3) - 1);
            }
        }

        o.Add(Synth.Bell(Synth.Hz(88), 1.5, 0.5), Synth.Samples(0.56), 0.25f);
        return Fx.Reverb(o, 0.3f, 0.82f, loop: false).Edges(0.001, 0.3).Normalize(0.55f);
    }
}

/// <summary>Writes 16-bit stereo PCM WAV.</summary>
static class Wav
{
    public static void Write(string path, Stereo s)
    {
        using var w = new BinaryWriter(File.Create(path));
        var bytes = s.Length * 4;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(48000);
        w.Write(48000 * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        for (var i = 0; i < s.Length; i++)
        {
            w.Write(ToPcm(s.L[i]));
            w.Write(ToPcm(s.R[i]));
        }
    }

    // Dithered with the same seeded generator, so rendering twice gives the same file.
    private static short ToPcm(float x) => (short)Math.Clamp(Math.Round((x * 32767f) + (Synth.Noise() * 0.5f)), -32768, 32767);
}
