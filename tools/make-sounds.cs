// Composes and renders every sound of the game: the run music's phrases, the menu's loop and the effects, from
// oscillators, noise, envelopes and filters written here. Nothing is recorded or sampled. Writes 48 kHz WAV files to a
// scratch folder and encodes them as Ogg Vorbis into src/Flipside/content/sounds/ with oggenc (Debian package
// vorbis-tools).
//
//   dotnet run tools/make-sounds.cs            # from the repository root
//
// The output is the same on every run: the noise comes from a seeded generator.
//
// The run music is in A minor at 144 beats a minute (a beat is exactly 20,000 frames, so every bar line falls on a
// frame). It is sixteen phrases of eight bars, each in two layers that play in sync: the beat (drums, bass, lead) and
// the soft layer (pads, arpeggios, bells), which carries on alone after a death. Each phrase's files run two seconds
// past its last bar line, so the ring of its last notes overlaps the next phrase's start; the game picks the next
// phrase on the bar line from the run's speed and side.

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

var sounds = new List<(string Name, Func<Stereo> Make, int Quality)>();
foreach (var phrase in Music.Phrases)
{
    sounds.Add(($"music-{phrase.Name}-beat", () => Music.Beat(phrase), 4));
    sounds.Add(($"music-{phrase.Name}-soft", () => Music.Soft(phrase), 4));
}

sounds.AddRange(
[
    ("music-menu", Music.Menu, 4),
    ("jump-regular", Effects.JumpRegular, 5),
    ("jump-inverted", Effects.JumpInverted, 5),
    ("soul-light", Effects.SoulLight, 5),
    ("soul-dark", Effects.SoulDark, 5),
    ("death", Effects.Death, 5),
    ("continue", Effects.Continue, 5),
    ("countdown-tick", Effects.CountdownTick, 5),
    ("button", Effects.Button, 5),
    ("unlock", Effects.Unlock, 5),
    ("new-record", Effects.NewRecord, 5),
]);

foreach (var stale in Directory.GetFiles(outDir, "music-*.ogg"))
{
    if (!sounds.Any(s => s.Name == Path.GetFileNameWithoutExtension(stale)))
    {
        File.Delete(stale);
    }
}

foreach (var (name, make, quality) in sounds)
{
    // No sound carries an offset or rumble below hearing (the looped ones are filtered as loops when made).
    var sound = name == "music-menu" ? make() : Fx.HighPass(make(), 20);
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

    Console.WriteLine($"{name,-22} {sound.Length / (double)Rate,7:0.000} s  peak {sound.Peak(),5:0.00}  rms {sound.Rms(),6:0.000}  -> {Path.GetRelativePath(root, ogg)}");
}

return 0;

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
                j = ((j % Length) + Length) % Length;
            }
            else if (j >= Length)
            {
                break;
            }
            else if (j < 0)
            {
                continue;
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

    public float Rms()
    {
        double sum = 0;
        for (var i = 0; i < Length; i++)
        {
            sum += (L[i] * (double)L[i]) + (R[i] * (double)R[i]);
        }

        return Length == 0 ? 0f : (float)Math.Sqrt(sum / (2.0 * Length));
    }

    /// <summary>Scales to a root-mean-square level, as far as a peak allows: the layers of every phrase sit alike.</summary>
    public Stereo Level(float rms, float maxPeak)
    {
        var r = Rms();
        var p = Peak();
        if (r > 0f && p > 0f)
        {
            Scale(MathF.Min(rms / r, maxPeak / p));
        }

        return this;
    }

    public Stereo Scale(float g)
    {
        for (var i = 0; i < Length; i++)
        {
            L[i] *= g;
            R[i] *= g;
        }

        return this;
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

/// <summary>
/// Stereo effects applied to whole buffers. A looped buffer is run through every stage twice over and the second
/// pass kept, so the ring of its end wraps into its start through each filter alike and the loop joins without a step.
/// </summary>
static class Fx
{
    public static Stereo Delay(Stereo x, double seconds, float feedback, float mix, bool loop) =>
        loop ? Looped(x, s => Delay(s, seconds, feedback, mix, false)) : DelayOnce(x, seconds, feedback, mix);

    /// <summary>A small room: parallel feedback combs with damping, then series all-passes (a Schroeder reverb).</summary>
    public static Stereo Reverb(Stereo x, float wet, float size, bool loop) =>
        loop ? Looped(x, s => Reverb(s, wet, size, false)) : ReverbOnce(x, wet, size);

    /// <summary>A gentle high-pass on a whole buffer: keeps rumble and offsets out of a layer.</summary>
    public static Stereo HighPass(Stereo x, double hz, bool loop = false) =>
        loop ? Looped(x, s => HighPass(s, hz, false)) : HighPassOnce(x, hz);

    private static Stereo HighPassOnce(Stereo x, double hz)
    {
        var a = (float)Math.Exp(-2 * Math.PI * hz / Synth.Rate);
        foreach (var ch in new[] { x.L, x.R })
        {
            float prevIn = 0, prevOut = 0;
            for (var i = 0; i < ch.Length; i++)
            {
                var y = a * (prevOut + ch[i] - prevIn);
                prevIn = ch[i];
                prevOut = y;
                ch[i] = y;
            }
        }

        return x;
    }

    /// <summary>
    /// Evens a layer's level out, as a slow compressor would: where its loudness (over a third of a second) falls
    /// below the layer's own mean it is brought part of the way up, and above it part of the way down, so a soft
    /// layer that plays alone never sinks into near-silence between its chords.
    /// </summary>
    public static Stereo Even(Stereo x, double windowSeconds, double strength, int until = int.MaxValue)
    {
        var w = Synth.Samples(windowSeconds);
        var power = new double[x.Length + 1];
        for (var i = 0; i < x.Length; i++)
        {
            power[i + 1] = power[i] + (0.5 * ((x.L[i] * (double)x.L[i]) + (x.R[i] * (double)x.R[i])));
        }

        // The ring past a phrase's end keeps the gain of its last moment: it is meant to fade.
        var end = Math.Min(x.Length, until);
        var mean = Math.Sqrt(power[end] / Math.Max(1, end));
        for (var i = 0; i < x.Length; i++)
        {
            var at = Math.Min(i, end - 1);
            var a = Math.Max(0, at - (w / 2));
            var b = Math.Min(end, at + (w / 2));
            var rms = Math.Sqrt((power[b] - power[a]) / Math.Max(1, b - a));
            var g = (float)Math.Clamp(Math.Pow(mean / Math.Max(rms, 1e-6), strength), 0.6, 1.8);
            x.L[i] *= g;
            x.R[i] *= g;
        }

        return x;
    }

    /// <summary>Pumps a buffer down on every beat, as a kick's side-chain would.</summary>
    public static Stereo Duck(Stereo x, double beat, float depth, int fromFrame = 0, int toFrame = int.MaxValue)
    {
        var b = Synth.Samples(beat);
        for (var i = Math.Max(0, fromFrame); i < Math.Min(x.Length, toFrame); i++)
        {
            var t = ((i - fromFrame) % b) / (double)b;
            var g = (float)(1 - (depth * Math.Exp(-t * 6)));
            x.L[i] *= g;
            x.R[i] *= g;
        }

        return x;
    }

    private static Stereo Looped(Stereo x, Func<Stereo, Stereo> effect)
    {
        var twice = new Stereo(x.Length * 2);
        for (var copy = 0; copy < 2; copy++)
        {
            Array.Copy(x.L, 0, twice.L, copy * x.Length, x.Length);
            Array.Copy(x.R, 0, twice.R, copy * x.Length, x.Length);
        }

        var y = effect(twice);
        var o = new Stereo(x.Length);
        Array.Copy(y.L, x.Length, o.L, 0, x.Length);
        Array.Copy(y.R, x.Length, o.R, 0, x.Length);
        return o;
    }

    private static Stereo DelayOnce(Stereo x, double seconds, float feedback, float mix)
    {
        var d = Synth.Samples(seconds);
        var n = x.Length;
        var lbuf = new float[d];
        var rbuf = new float[d];
        var o = new Stereo(n);
        var k = 0;
        for (var i = 0; i < n; i++)
        {
            var dl = lbuf[k];
            var dr = rbuf[k];

            // Ping-pong: each echo crosses to the other side.
            lbuf[k] = x.L[i] + (dr * feedback);
            rbuf[k] = x.R[i] + (dl * feedback);
            k = (k + 1) % d;
            o.L[i] = x.L[i] + (dl * mix);
            o.R[i] = x.R[i] + (dr * mix);
        }

        return o;
    }

    private static Stereo ReverbOnce(Stereo x, float wet, float size)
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
                for (var i = 0; i < input.Length; i++)
                {
                    var y = buf[idx];
                    store = (y * 0.8f) + (store * 0.2f);
                    buf[idx] = (input[i] * 0.015f) + (store * size);
                    idx = (idx + 1) % buf.Length;
                    wetSum[i] += y;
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
}

/// <summary>How a phrase's drums play.</summary>
enum Drums { None, Intro, Four, Groove, Full, Half, Rise }

/// <summary>How a phrase's bass plays.</summary>
enum Bass { None, Long, Offbeat, Rolling, Sub }

/// <summary>What sings over a phrase.</summary>
enum Lead { None, Bells, Hook, HighHook }

/// <summary>The arpeggio of a phrase's soft layer.</summary>
enum Arp { None, Slow, Fast }

/// <summary>One phrase of the run music: its name in the game's form, a chord a bar, and how each part plays.</summary>
sealed record Phrase(string Name, string[] Chords, Drums Drums, Bass Bass, Lead Lead, Arp Arp, int Seed, float Energy);

/// <summary>The run music's phrases, and the menu's loop.</summary>
static class Music
{
    // 144 beats a minute: exactly 20,000 frames a beat, so every note and bar line falls on a frame.
    public const int FramesPerBeat = 20000;
    public const int Bars = 8;
    public const int PhraseFrames = Bars * 4 * FramesPerBeat;

    // The ring of a phrase's last notes, past its last bar line: it overlaps the next phrase's start.
    private const int TailFrames = 2 * 48000;
    private const double BeatSeconds = FramesPerBeat / 48000.0;

    // Triads in A minor's own notes (and the pentatonic chimes fit every one of them).
    private static readonly Dictionary<string, int[]> Triads = new()
    {
        ["Am"] = [57, 60, 64], ["F"] = [53, 57, 60], ["C"] = [48, 52, 55], ["G"] = [55, 59, 62],
        ["Em"] = [52, 55, 59], ["Dm"] = [50, 53, 57], ["Fmaj7"] = [53, 57, 60, 64], ["Am7"] = [57, 60, 64, 67],
    };

    private static readonly Dictionary<string, int> Roots = new()
    {
        ["Am"] = 45, ["F"] = 41, ["C"] = 36, ["G"] = 43, ["Em"] = 40, ["Dm"] = 38, ["Fmaj7"] = 41, ["Am7"] = 45,
    };

    // The notes a lead may take: A minor pentatonic over two octaves, from A4.
    private static readonly int[] Pentatonic = [69, 72, 74, 76, 79, 81, 84, 86, 88];

    /// <summary>The sixteen phrases, named as the game's form names them, in the order they come within their parts.</summary>
    public static readonly Phrase[] Phrases =
    [
        new("intro", ["Am", "Am", "F", "F", "C", "C", "G", "G"], Drums.Intro, Bass.Long, Lead.None, Arp.Slow, 1, 0.55f),
        new("low-1", ["Am", "Am", "F", "F", "C", "C", "G", "G"], Drums.Four, Bass.Long, Lead.None, Arp.Slow, 2, 0.75f),
        new("low-2", ["C", "C", "G", "G", "Am", "Am", "F", "F"], Drums.Four, Bass.Long, Lead.Bells, Arp.Slow, 3, 0.75f),
        new("low-3", ["Am", "Am", "G", "G", "F", "F", "G", "G"], Drums.Four, Bass.Offbeat, Lead.Bells, Arp.Slow, 4, 0.8f),
        new("mid-1", ["Am", "Am", "F", "F", "C", "C", "G", "G"], Drums.Groove, Bass.Offbeat, Lead.Hook, Arp.Fast, 5, 0.9f),
        new("mid-2", ["F", "F", "G", "G", "Em", "Em", "Am", "Am"], Drums.Groove, Bass.Offbeat, Lead.Hook, Arp.Fast, 6, 0.9f),
        new("mid-3", ["C", "C", "G", "G", "Am", "Am", "F", "F"], Drums.Groove, Bass.Offbeat, Lead.Bells, Arp.Fast, 7, 0.9f),
        new("mid-4", ["Am", "Em", "F", "G", "Am", "Em", "F", "G"], Drums.Groove, Bass.Offbeat, Lead.Hook, Arp.Fast, 8, 0.9f),
        new("build-1", ["Am", "Am", "F", "F", "C", "C", "G", "G"], Drums.Rise, Bass.Offbeat, Lead.None, Arp.Fast, 9, 0.9f),
        new("build-2", ["F", "F", "G", "G", "Am", "Am", "G", "G"], Drums.Rise, Bass.Offbeat, Lead.Bells, Arp.Fast, 16, 0.9f),
        new("high-1", ["Am", "F", "C", "G", "Am", "F", "C", "G"], Drums.Full, Bass.Rolling, Lead.HighHook, Arp.Fast, 10, 1f),
        new("high-2", ["F", "G", "Am", "Am", "F", "G", "C", "C"], Drums.Full, Bass.Rolling, Lead.HighHook, Arp.Fast, 11, 1f),
        new("high-3", ["Am", "G", "F", "G", "Am", "G", "F", "Em"], Drums.Full, Bass.Rolling, Lead.Hook, Arp.Fast, 12, 1f),
        new("high-4", ["C", "G", "Am", "F", "C", "G", "F", "F"], Drums.Full, Bass.Rolling, Lead.HighHook, Arp.Fast, 13, 1f),
        new("under-1", ["Dm", "Dm", "Am", "Am", "F", "F", "Em", "Em"], Drums.Half, Bass.Sub, Lead.Bells, Arp.Slow, 14, 0.75f),
        new("under-2", ["Fmaj7", "Fmaj7", "Am7", "Am7", "Dm", "Dm", "Em", "Em"], Drums.Half, Bass.Sub, Lead.None, Arp.Slow, 15, 0.75f),
    ];

    private static int At(double beats) => (int)Math.Round(beats * FramesPerBeat);

    private static Stereo NewPhrase() => new(PhraseFrames + TailFrames);

    /// <summary>A phrase's beat layer: drums, bass and the lead.</summary>
    public static Stereo Beat(Phrase p)
    {
        Synth.Seed((uint)(1000 + p.Seed));
        var mix = NewPhrase();
        mix.Mix(DrumTrack(p));
        mix.Mix(BassTrack(p), 0.85f);
        mix.Mix(LeadTrack(p));
        var wet = Fx.Reverb(mix, 0.1f, 0.78f, loop: false);
        return Fx.HighPass(wet, 25).Level(0.16f * p.Energy, 0.8f);
    }

    /// <summary>A phrase's soft layer: pads that never let go, the arpeggio, and in the calm phrases a bell.</summary>
    public static Stereo Soft(Phrase p)
    {
        Synth.Seed((uint)(2000 + p.Seed));
        var pads = NewPhrase();
        for (var bar = 0; bar < Bars; bar++)
        {
            // A chord held over several bars is one long note, so the pad never dips at a bar line.
            if (bar > 0 && p.Chords[bar] == p.Chords[bar - 1])
            {
                continue;
            }

            var length = 1;
            while (bar + length < Bars && p.Chords[bar + length] == p.Chords[bar])
            {
                length++;
            }

            var seconds = (length * 4 * BeatSeconds) + 0.9;
            foreach (var n in Triads[p.Chords[bar]])
            {
                pads.Add(Pad(Synth.Hz(n), seconds, 0.25, 1.1, 2.6), At(bar * 4) - Synth.Samples(0.15), 0.15f, ((n % 3) - 1) * 0.5f);
            }

            pads.Add(Pad(Synth.Hz(Roots[p.Chords[bar]] + 12), seconds, 0.25, 1.1, 2.0), At(bar * 4) - Synth.Samples(0.15), 0.12f);
        }

        // A low drone of A under everything: the layer is never silent, whatever the chords do.
        pads.Add(Synth.Ar(Synth.Filter(Synth.Add(Synth.Tone('w', 110, 110, PhraseFrames / 48000.0 + 1.0, -5), Synth.Tone('w', 110, 110, PhraseFrames / 48000.0 + 1.0, 5)), 'l', 500, 500, 0.6), 0.05, 1.0), 0, 0.08f);

        var arp = NewPhrase();
        if (p.Arp != Arp.None)
        {
            var perBar = p.Arp == Arp.Fast ? 16 : 8;
            int[] order = p.Seed % 2 == 0 ? [0, 1, 2, 1, 2, 0, 1, 2] : [0, 2, 1, 2, 0, 2, 1, 0];
            for (var bar = 0; bar < Bars; bar++)
            {
                var chord = Triads[p.Chords[bar]];
                for (var s = 0; s < perBar; s++)
                {
                    var step = 4.0 / perBar;
                    var note = chord[order[s % order.Length] % chord.Length] + 12 + (s >= perBar * 3 / 4 && bar % 2 == 1 ? 12 : 0);
                    var accent = s % (perBar / 4) == 0 ? 1f : 0.7f;
                    arp.Add(Synth.Pluck(Synth.Hz(note), step * BeatSeconds * 1.8, 7, 0.08), At((bar * 4) + (s * step)), 0.17f * accent, s % 2 == 0 ? -0.4f : 0.4f);
                }
            }

            arp = Fx.Delay(arp, BeatSeconds * 0.75, 0.3f, 0.3f, loop: false);
        }

        var mix = NewPhrase();
        mix.Mix(pads);
        mix.Mix(arp, 0.8f);
        if (p.Lead == Lead.Bells || p.Drums == Drums.Intro)
        {
            mix.Mix(BellLine(p), 0.9f);
        }

        var wet = Fx.Reverb(mix, 0.3f, 0.84f, loop: false);
        return Fx.Even(Fx.HighPass(wet, 30), 0.35, 0.5, PhraseFrames).Level(0.085f, 0.6f);
    }

    /// <summary>The menu's loop: warm seventh chords, a bell arpeggio, a shimmer of air above them, no drums.</summary>
    public static Stereo Menu()
    {
        Synth.Seed(37);

        // 90 beats a minute: 32,000 frames a beat; Fmaj7, Em7, Dm7, Cmaj7, four bars each.
        const double beat = 32000 / 48000.0;
        int[][] chords = [[53, 57, 60, 64], [52, 55, 59, 62], [50, 53, 57, 60], [48, 52, 55, 59]];
        var loop = new Stereo(16 * 4 * 32000);
        int At(double beats) => (int)Math.Round(beats * 32000);
        var pad = new Stereo(loop.Length);
        var arp = new Stereo(loop.Length);
        var air = new Stereo(loop.Length);
        for (var c = 0; c < 4; c++)
        {
            var chord = chords[c];
            foreach (var n in chord)
            {
                pad.Add(Pad(Synth.Hz(n), (16 * beat) + 1.2, 0.8, 1.2, 3.5), At(c * 16) - Synth.Samples(0.3), 0.12f, ((n % 4) - 1.5f) / 2f, wrap: true);
            }

            pad.Add(Pad(Synth.Hz(chord[0] - 12), (16 * beat) + 1.2, 0.8, 1.2, 2.5), At(c * 16) - Synth.Samples(0.3), 0.12f, 0f, wrap: true);
            int[] order = [0, 1, 2, 3, 2, 1];
            for (var e = 0; e < 32; e++)
            {
                // Eighth notes that rise and fall through the chord, an octave up; every eighth a high sparkle.
                var note = chord[order[e % order.Length]] + 12;
                arp.Add(Synth.Bell(Synth.Hz(note), 1.6, 0.5), At((c * 16) + (e * 0.5)), e % 4 == 0 ? 0.07f : 0.045f, (e % 2 == 0) ? -0.4f : 0.4f, wrap: true);
                if (e % 8 == 5)
                {
                    arp.Add(Synth.Bell(Synth.Hz(chord[(e / 8) % chord.Length] + 36), 1.2, 0.35), At((c * 16) + (e * 0.5)), 0.025f, (e % 16 == 5) ? 0.6f : -0.6f, wrap: true);
                }
            }
        }

        // Air: noise in the band above 5 kHz, breathing slowly over two bars.
        var breath = Synth.Filter(Synth.WhiteNoise(loop.Length / 48000.0), 'b', 7000, 7000, 0.8);
        for (var i = 0; i < breath.Length; i++)
        {
            breath[i] *= (float)(0.6 + (0.4 * Math.Sin(2 * Math.PI * i / (8 * 32000.0))));
        }

        // Twice filtered, so the air stays in its band and never turns to hiss at the top.
        air.Add(Synth.Filter(breath, 'l', 7500, 7500, 0.7), 0, 0.04f, -0.3f, wrap: true);
        air.Add(Synth.Filter(Synth.Filter(Synth.WhiteNoise(loop.Length / 48000.0), 'b', 5500, 5500, 0.8), 'l', 7000, 7000, 0.7), 0, 0.03f, 0.3f, wrap: true);

        var mix = new Stereo(loop.Length);
        mix.Mix(pad);
        mix.Mix(Fx.Delay(arp, beat * 0.75, 0.45f, 0.5f, loop: true));
        mix.Mix(air);
        return Fx.HighPass(Fx.Reverb(mix, 0.4f, 0.86f, loop: true), 30, loop: true).Level(0.085f, 0.6f);
    }

    private static Stereo DrumTrack(Phrase p)
    {
        var d = NewPhrase();
        if (p.Drums == Drums.None)
        {
            return d;
        }

        var kick = Kick();
        var clap = Clap();
        var snare = Snare();
        var hat = Hat(0.035, 0.03f);
        var open = Hat(0.16, 0.045f);
        for (var bar = 0; bar < Bars; bar++)
        {
            for (var beat = 0; beat < 4; beat++)
            {
                var at = (bar * 4) + beat;
                switch (p.Drums)
                {
                    case Drums.Intro:
                        // The kick comes in half-way, the hats for the last two bars: the run opens on the pads.
                        if (bar >= 4)
                        {
                            d.Add(kick, At(at), 0.55f + (0.08f * (bar - 4)));
                        }

                        if (bar >= 6)
                        {
                            d.Add(hat, At(at + 0.5), 0.35f, 0.3f);
                        }

                        break;
                    case Drums.Four:
                        d.Add(kick, At(at), 0.9f);
                        d.Add(hat, At(at + 0.5), 0.45f, 0.3f);
                        if (beat % 2 == 1 && bar % 2 == 1)
                        {
                            d.Add(clap, At(at), 0.35f, 0.05f);
                        }

                        break;
                    case Drums.Groove:
                    case Drums.Full:
                        d.Add(kick, At(at), 0.95f);
                        if (beat % 2 == 1)
                        {
                            d.Add(clap, At(at), 0.55f, 0.05f);
                            d.Add(snare, At(at), p.Drums == Drums.Full ? 0.35f : 0.2f, -0.05f);
                        }

                        d.Add(open, At(at + 0.5), p.Drums == Drums.Full ? 0.55f : 0.4f, -0.25f);
                        for (var s = 0; s < 4; s++)
                        {
                            if (s != 2)
                            {
                                d.Add(hat, At(at + (s * 0.25)), s == 0 ? 0.45f : 0.3f, 0.3f);
                            }
                        }

                        break;
                    case Drums.Half:
                        if (beat == 0 || (beat == 1 && bar % 2 == 1))
                        {
                            d.Add(kick, At(at + (beat == 1 ? 0.5 : 0)), 0.85f);
                        }

                        if (beat == 2)
                        {
                            d.Add(snare, At(at), 0.5f);
                            d.Add(clap, At(at), 0.3f, 0.1f);
                        }

                        d.Add(hat, At(at + 0.5), 0.25f, 0.35f);
                        break;
                    case Drums.Rise:
                        if (bar < 7)
                        {
                            d.Add(kick, At(at), 0.9f);
                        }

                        break;
                }
            }

            // A fill into every fourth bar; the high phrases open on a crash.
            if (p.Drums is Drums.Groove or Drums.Full && bar % 4 == 3)
            {
                for (var s = 0; s < 4; s++)
                {
                    d.Add(snare, At((bar * 4) + 3 + (s * 0.25)), 0.2f + (0.1f * s), -0.1f);
                }
            }
        }

        if (p.Drums == Drums.Full)
        {
            d.Add(Crash(), 0, 0.4f, -0.2f);
            d.Add(Crash(), At(16), 0.25f, 0.2f);
        }

        if (p.Drums == Drums.Rise)
        {
            // The riser: a snare roll that doubles its pace every two bars, noise sweeping up, a bar of breath at the top.
            for (var bar = 0; bar < 7; bar++)
            {
                var perBeat = bar < 2 ? 1 : bar < 4 ? 2 : bar < 6 ? 4 : 8;
                for (var s = 0; s < 4 * perBeat; s++)
                {
                    var t = ((bar * 4.0) + (s / (double)perBeat)) / 28.0;
                    d.Add(snare, At((bar * 4) + (s / (double)perBeat)), 0.12f + (0.35f * (float)t), (s % 2 == 0) ? -0.15f : 0.15f);
                }
            }

            var sweep = Synth.Ar(Synth.Filter(Synth.WhiteNoise(7 * 4 * BeatSeconds), 'b', 400, 7500, 1.2), 2.0, 0.05);
            for (var i = 0; i < sweep.Length; i++)
            {
                sweep[i] *= (float)Math.Pow(i / (double)sweep.Length, 1.5);
            }

            d.Add(sweep, 0, 0.5f);
            var pitch = Synth.Ar(Synth.Filter(Synth.Add(Synth.Tone('w', 220, 880, 7 * 4 * BeatSeconds, -7), Synth.Tone('w', 220, 880, 7 * 4 * BeatSeconds, 7)), 'l', 800, 6000, 0.9), 3.0, 0.05);
            d.Add(Synth.Gain(pitch, 0.12f), 0, 1f);
        }

        return d;
    }

    private static Stereo BassTrack(Phrase p)
    {
        var b = NewPhrase();
        for (var bar = 0; bar < Bars; bar++)
        {
            var root = Roots[p.Chords[bar]];
            switch (p.Bass)
            {
                case Bass.Long:
                    b.Add(BassNote(Synth.Hz(root), (4 * BeatSeconds) - 0.05), At(bar * 4), 0.6f);
                    break;
                case Bass.Offbeat:
                    for (var e = 1; e < 8; e += 2)
                    {
                        b.Add(BassNote(Synth.Hz(e == 7 ? root + 12 : root), BeatSeconds * 0.45), At((bar * 4) + (e * 0.5)), 0.8f);
                    }

                    break;
                case Bass.Rolling:
                    for (var s = 0; s < 16; s++)
                    {
                        // Sixteenths that skip the kick's, with the octave on the offbeats: the drive of the top speed.
                        if (s % 4 == 0)
                        {
                            continue;
                        }

                        b.Add(BassNote(Synth.Hz(s % 4 == 2 ? root + 12 : root), BeatSeconds * 0.22), At((bar * 4) + (s * 0.25)), s % 4 == 2 ? 0.7f : 0.55f);
                    }

                    break;
                case Bass.Sub:
                    if (bar % 2 == 0)
                    {
                        var sub = Synth.Ar(Synth.Tone('s', Synth.Hz(root), Synth.Hz(root), (8 * BeatSeconds) - 0.1), 0.02, 0.3);
                        b.Add(Synth.Drive(sub, 1.3f), At(bar * 4), 0.7f);
                    }

                    break;
            }
        }

        return Fx.Duck(b, BeatSeconds, p.Bass is Bass.Offbeat or Bass.Rolling ? 0.5f : 0.25f);
    }

    private static Stereo LeadTrack(Phrase p)
    {
        var lead = NewPhrase();
        if (p.Lead is not (Lead.Hook or Lead.HighHook))
        {
            return lead;
        }

        // A two-bar motif, played, answered a step away, played again, and closed: the phrase's own tune.
        var rng = new Random(p.Seed * 7919);
        (double Beat, double Length)[][] rhythms =
        [
            [(0, 0.5), (0.75, 0.25), (1, 0.5), (2, 0.5), (2.75, 0.75), (4, 0.5), (5, 0.5), (5.5, 0.5), (6.5, 1)],
            [(0, 0.75), (0.75, 0.75), (1.5, 0.5), (2.5, 0.5), (3, 1), (4.5, 0.5), (5, 0.5), (6, 1.5)],
            [(0, 0.25), (0.5, 0.25), (1, 0.5), (1.5, 0.5), (2, 1), (4, 0.25), (4.5, 0.25), (5, 0.5), (5.5, 0.5), (6, 1.5)],
        ];
        var rhythm = rhythms[rng.Next(rhythms.Length)];
        var motif = new int[rhythm.Length];
        var index = 2 + rng.Next(3);
        for (var i = 0; i < motif.Length; i++)
        {
            index = Math.Clamp(index + rng.Next(-2, 3), 0, Pentatonic.Length - 2);
            motif[i] = index;
        }

        var doubled = p.Lead == Lead.HighHook ? 0.35f : 0f;
        for (var half = 0; half < 4; half++)
        {
            var shift = half == 1 ? 1 : half == 3 ? -1 : 0;
            for (var i = 0; i < rhythm.Length; i++)
            {
                var (beat, length) = rhythm[i];
                var at = (half * 8) + beat;
                var degree = Math.Clamp(motif[i] + shift, 0, Pentatonic.Length - 1);

                // On a strong beat the tune lands on a note of the chord under it.
                var chord = Triads[p.Chords[(int)(at / 4) % Bars]];
                var note = Pentatonic[degree];
                if (beat % 2 == 0)
                {
                    note = Nearest(note, chord);
                }

                if (half == 3 && i == rhythm.Length - 1)
                {
                    note = Nearest(69, chord) + 12;
                    length = Math.Max(length, 1.5);
                }

                // The top-speed hook doubles itself an octave up, quieter, for shine without shrillness.
                var f = Synth.Hz(note);
                var seconds = (length * BeatSeconds) + 0.3;
                var tone = Synth.Add(Synth.Tone('q', f, f, seconds, -4), Synth.Gain(Synth.Tone('w', f, f, seconds, 4), 0.6f), Synth.Gain(Synth.Tone('s', f * 2, f * 2, seconds), doubled));
                tone = Synth.Filter(tone, 'l', f * 8, f * 2.5, 0.9);
                lead.Add(Synth.Ar(Synth.Perc(tone, 0.004, 0.4), 0.004, 0.08), At(at), 0.14f, 0.1f);
            }
        }

        return Fx.Delay(lead, BeatSeconds * 0.75, 0.3f, 0.3f, loop: false);
    }

    private static Stereo BellLine(Phrase p)
    {
        var bells = NewPhrase();
        var rng = new Random(p.Seed * 104729);
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Triads[p.Chords[bar]];
            for (var k = 0; k < 2; k++)
            {
                var note = chord[rng.Next(chord.Length)] + 24;
                bells.Add(Synth.Bell(Synth.Hz(note), 2.0, 0.8), At((bar * 4) + (k * 2) + (rng.Next(2) * 0.5)), 0.07f, k == 0 ? -0.3f : 0.3f);
            }
        }

        return Fx.Delay(bells, BeatSeconds * 1.5, 0.35f, 0.35f, loop: false);
    }

    private static int Nearest(int note, int[] chord)
    {
        var best = note;
        var distance = int.MaxValue;
        foreach (var c in chord)
        {
            for (var o = -24; o <= 36; o += 12)
            {
                var d = Math.Abs(c + o - note);
                if (d < distance)
                {
                    distance = d;
                    best = c + o;
                }
            }
        }

        return best;
    }

    private static float[] Kick()
    {
        var body = Synth.Perc(Synth.Tone('s', 150, 42, 0.35), 0.001, 0.11);
        var click = Synth.Perc(Synth.Filter(Synth.WhiteNoise(0.02), 'h', 2500, 2500), 0.0005, 0.004);
        return Synth.Drive(Synth.Add(body, Synth.Gain(click, 0.3f)), 1.6f);
    }

    private static float[] Clap()
    {
        var noise = Synth.Filter(Synth.WhiteNoise(0.25), 'b', 1400, 1100, 1.2);

        // Three quick strikes and a tail, as hands clap.
        for (var i = 0; i < noise.Length; i++)
        {
            var t = i / (double)Synth.Rate;
            var strike = Math.Exp(-(t % 0.011) / 0.003) * (t < 0.033 ? 1 : 0);
            var env = Math.Max(strike, Math.Exp(-Math.Max(0, t - 0.03) / 0.06) * (t >= 0.03 ? 1 : 0));
            noise[i] *= (float)env * 2.2f;
        }

        return noise;
    }

    private static float[] Snare()
    {
        var body = Synth.Perc(Synth.Tone('t', 220, 170, 0.2), 0.001, 0.05);
        var rattle = Synth.Perc(Synth.Filter(Synth.WhiteNoise(0.2), 'b', 3500, 2500, 0.8), 0.001, 0.07);
        return Synth.Add(Synth.Gain(body, 0.5f), Synth.Gain(rattle, 1.2f));
    }

    // Hats in the band around 8 kHz, with little above it: bright without hiss.
    private static float[] Hat(double length, float gain)
    {
        var n = Synth.Filter(Synth.WhiteNoise(length + 0.02), 'b', 7800, 7800, 0.9);
        return Synth.Gain(Synth.Perc(n, 0.0005, length / 3), gain * 14f);
    }

    private static float[] Crash()
    {
        var n = Synth.Filter(Synth.WhiteNoise(1.6), 'b', 6000, 4500, 0.6);
        return Synth.Gain(Synth.Perc(n, 0.001, 0.5), 1.5f);
    }

    private static float[] BassNote(double f, double seconds)
    {
        var saw = Synth.Add(Synth.Tone('w', f, f, seconds), Synth.Gain(Synth.Tone('s', f / 2, f / 2, seconds), 0.6f));
        var filtered = Synth.Filter(saw, 'l', f * 7, f * 2.5, 1.1);
        return Synth.Drive(Synth.Ar(filtered, 0.004, 0.04), 1.4f);
    }

    private static float[] Pad(double f, double seconds, double attack, double release, double brightness)
    {
        var voices = Synth.Add(
            Synth.Tone('w', f, f, seconds, -9),
            Synth.Tone('w', f, f, seconds, 0),
            Synth.Tone('w', f, f, seconds, 8),
            Synth.Gain(Synth.Tone('t', f * 2, f * 2, seconds, 3), 0.5f));
        var soft = Synth.Filter(voices, 'l', f * brightness, f * (brightness + 1.2), 0.6);
        return Synth.Gain(Synth.Ar(soft, attack, release), 0.35f);
    }
}
/// <summary>
/// The one-shot effects. The pitched ones sound A, so that the game's pitch steps (a minor pentatonic on A) keep
/// them in the music's key; each kind has a voice of its own.
/// </summary>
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
        return Fx.HighPass(o, 150).Edges().Normalize(0.5f);
    }

    /// <summary>
    /// The inverted side's jump: the same gesture mirrored, falling and hollow, a darker colour, kept above the bass so
    /// the two never muddy each other.
    /// </summary>
    public static Stereo JumpInverted()
    {
        Synth.Seed(102);
        var o = Stereo.Seconds(0.24);
        var tone = Synth.Perc(Synth.Tone('t', 620, 300, 0.24), 0.002, 0.07);
        var body = Synth.Perc(Synth.Tone('s', 420, 240, 0.24), 0.002, 0.08);
        var air = Synth.Perc(Synth.Filter(Synth.WhiteNoise(0.24), 'b', 2200, 700, 2), 0.002, 0.04);
        var mix = Synth.Add(Synth.Gain(tone, 0.6f), Synth.Gain(body, 0.5f), Synth.Gain(air, 0.4f));
        o.Add(Synth.Filter(mix, 'l', 2600, 1200), 0, 0.9f);
        return Fx.HighPass(o, 220).Edges().Normalize(0.5f);
    }

    /// <summary>A light soul: a glassy, bright chime on A6, with a shimmer a fifth and two octaves above.</summary>
    public static Stereo SoulLight()
    {
        Synth.Seed(103);
        var o = Stereo.Seconds(0.35);
        var f = Synth.Hz(93);
        var glass = Synth.Add(
            Synth.Perc(Synth.Tone('s', f, f, 0.35), 0.001, 0.09),
            Synth.Gain(Synth.Perc(Synth.Tone('s', f * 3, f * 3, 0.35), 0.001, 0.03), 0.25f),
            Synth.Gain(Synth.Perc(Synth.Tone('s', f * 4.01, f * 4.01, 0.35), 0.001, 0.02), 0.15f));
        o.Add(glass, 0, 0.7f, -0.15f);
        o.Add(Synth.Perc(Synth.Tone('s', f * 1.5, f * 1.5, 0.3), 0.001, 0.05), Synth.Samples(0.018), 0.25f, 0.2f);
        return Fx.Reverb(o, 0.18f, 0.7f, loop: false).Edges().Normalize(0.36f);
    }

    /// <summary>A dark soul: a woody, round marimba note on A5, lower and warmer than the light one.</summary>
    public static Stereo SoulDark()
    {
        Synth.Seed(104);
        var o = Stereo.Seconds(0.4);
        var f = Synth.Hz(81);
        var bar = Synth.Add(
            Synth.Perc(Synth.Tone('s', f, f, 0.4), 0.002, 0.12),
            Synth.Gain(Synth.Perc(Synth.Tone('s', f * 4, f * 4, 0.4), 0.001, 0.015), 0.3f),
            Synth.Gain(Synth.Perc(Synth.Tone('t', f / 2, f / 2, 0.4), 0.003, 0.08), 0.35f));
        var knock = Synth.Perc(Synth.Filter(Synth.WhiteNoise(0.03), 'b', 1800, 1800, 2), 0.0005, 0.004);
        o.Add(Synth.Add(bar, Synth.Gain(knock, 0.5f)), 0, 0.8f, 0.1f);
        return Fx.Reverb(o, 0.15f, 0.7f, loop: false).Edges().Normalize(0.38f);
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

    /// <summary>A continue: the world winding back up — a rising sweep of a wide chord that opens into A, no bells.</summary>
    public static Stereo Continue()
    {
        Synth.Seed(106);
        var o = Stereo.Seconds(1.3);
        foreach (var (n, pan) in new[] { (57, -0.5f), (64, 0.5f), (69, 0f), (72, -0.3f), (76, 0.3f) })
        {
            var f = Synth.Hz(n);
            var swell = Synth.Add(Synth.Tone('w', f / 2, f, 1.0, -8), Synth.Tone('w', f / 2, f, 1.0, 8));
            swell = Synth.Filter(swell, 'l', 300, 6000, 1.2);
            o.Add(Synth.Ar(swell, 0.6, 0.35), 0, 0.12f, pan);
        }

        var whoosh = Synth.Ar(Synth.Filter(Synth.WhiteNoise(0.9), 'b', 300, 6000, 1.5), 0.7, 0.2);
        o.Add(whoosh, 0, 0.3f);
        return Fx.Reverb(o, 0.3f, 0.8f, loop: false).Edges(0.001, 0.15).Normalize(0.5f);
    }

    /// <summary>The countdowns' tick: a dry, high clock tick with a metal edge, shorter than anything else.</summary>
    public static Stereo CountdownTick()
    {
        Synth.Seed(107);
        var o = Stereo.Seconds(0.06);
        var tick = Synth.Add(
            Synth.Perc(Synth.Tone('s', 2637, 2637, 0.06), 0.0003, 0.008),
            Synth.Gain(Synth.Perc(Synth.Tone('s', 4186, 4186, 0.06), 0.0003, 0.005), 0.5f));
        var edge = Synth.Perc(Synth.Filter(Synth.WhiteNoise(0.06), 'h', 6000, 6000), 0.0003, 0.003);
        o.Add(Synth.Add(tick, Synth.Gain(edge, 0.4f)), 0, 1f);
        return o.Edges(0.0003, 0.01).Normalize(0.4f);
    }

    /// <summary>A button press: a soft, low, rounded tap — felt more than heard.</summary>
    public static Stereo Button()
    {
        Synth.Seed(108);
        var o = Stereo.Seconds(0.07);
        var pop = Synth.Perc(Synth.Tone('s', 620, 380, 0.07), 0.001, 0.018);
        var tap = Synth.Perc(Synth.Filter(Synth.WhiteNoise(0.07), 'b', 1800, 1200, 2), 0.0005, 0.004);
        o.Add(Synth.Add(pop, Synth.Gain(tap, 0.35f)), 0, 1f);
        return o.Edges(0.0005, 0.01).Normalize(0.35f);
    }

    /// <summary>An unlock: a rising A minor pentatonic run of bells with a sparkle on top.</summary>
    public static Stereo Unlock()
    {
        Synth.Seed(109);
        var o = Stereo.Seconds(1.8);
        int[] notes = [69, 72, 76, 81, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            o.Add(Synth.Bell(Synth.Hz(notes[i]), 1.5, 0.6), Synth.Samples(i * 0.08), 0.32f, (i - 2f) / 3f);
        }

        int[] sparkle = [93, 96, 98, 100, 103];
        for (var i = 0; i < 10; i++)
        {
            o.Add(Synth.Bell(Synth.Hz(sparkle[i % sparkle.Length]), 0.3, 0.06), Synth.Samples(0.4 + (i * 0.05)), 0.07f, ((i % 3) - 1) * 0.6f);
        }

        return Fx.Reverb(o, 0.35f, 0.82f, loop: false).Edges(0.001, 0.2).Normalize(0.5f);
    }

    /// <summary>A new record: a short fanfare of rising chord stabs (in A minor's own notes), the last one held.</summary>
    public static Stereo NewRecord()
    {
        Synth.Seed(110);
        var o = Stereo.Seconds(2.2);
        int[][] stabs = [[57, 60, 64], [59, 62, 67], [60, 64, 69], [64, 69, 72]];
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

        o.Add(Synth.Bell(Synth.Hz(93), 1.5, 0.5), Synth.Samples(0.56), 0.25f);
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
