using BenchmarkDotNet.Attributes;
using Flipside.Audio;
using Flipside.Engine;

namespace Flipside.Bench;

/// <summary>
/// The sound of one fixed step (1/120 s, 400 frames) at a busy moment of a run: the run's music (its two layers, with
/// the menu's piece still fading out under them) and eight effects overlapping, half of them pitched (the
/// interpolating path of a row of souls), the runner on the inverted side (the music bus low-passed). Mixing must cost
/// well under 2 % of a core: 167 µs per step, and nothing allocated per buffer.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmark
{
    private static readonly string[] Effects =
    [
        SoundEvents.Jump, SoundEvents.SoulLight, SoundEvents.SoulDark, SoundEvents.Death,
        SoundEvents.Continue, SoundEvents.JumpInverted, SoundEvents.Unlock, SoundEvents.NewRecord,
    ];

    private Scene scene = null!;
    private AudioSystem audio = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(seed: 1);
        using (scene.BeginBatch())
        {
            audio = new GameObject(scene, "Audio").AddComponent<AudioSystem>();
            audio.bank = SoundBank.Load(Path.Combine(AppContext.BaseDirectory, "content", SoundDesign.Folder), SoundDesign.Events);
        }

        var menu = audio.CreateInstance(SoundEvents.MenuMusic)!;
        menu.Start();
        var music = audio.CreateInstance(SoundEvents.GameMusic)!;
        music.SetParameter(SoundDesign.LevelParameter, 1f);
        music.Start();
        menu.Stop();
        audio.Mixer.GetBus(AudioMixer.MusicBus).LowPassHz = GameSounds.InvertedMusicCutoffHz;

        // Effects looped, so that eight overlap at every measured step.
        for (var i = 0; i < Effects.Length; i++)
        {
            Assert(audio.Mixer.Play(ClipOf(Effects[i]), AudioMixer.SfxBus, 0.5f, i % 2 == 0 ? 1f : 1.12f, loop: true) is not null);
        }

        for (var i = 0; i < 120; i++)
        {
            audio.Mixer.Advance(SceneTime.DefaultStep);
        }

        Assert(audio.Mixer.PlayingVoices >= 10);
    }

    /// <summary>Mixes one step's sound.</summary>
    [Benchmark]
    public void MixOneStep() => audio.Mixer.Advance(SceneTime.DefaultStep);

    /// <summary>Starts one more effect and mixes the step: playing a sound takes a pooled voice, so it allocates nothing either.</summary>
    [Benchmark]
    public void PlayAnEffectAndMixOneStep()
    {
        audio.PlayOneShot(SoundEvents.CountdownTick, 1f + ((step++ % 5) * 0.05f));
        audio.Mixer.Advance(SceneTime.DefaultStep);
    }

    private SoundClip ClipOf(string path) =>
        audio.bank!.TryGet(path, out _, out var clips) ? clips[0] : throw new InvalidOperationException(path);

    private static void Assert(bool condition)
    {
        if (!condition)
        {
            throw new InvalidOperationException("The benchmark's busy moment is not as busy as it claims.");
        }
    }
}
