namespace Flipside.Audio;

/// <summary>
/// The sound bank's events: which clips of content/sounds each plays, on which bus, how loud and with which fades.
/// The clips are made by tools/make-sounds.cs. The designer's mix lives here.
/// </summary>
public static class SoundDesign
{
    /// <summary>The parameter of the in-run music that follows the lives.</summary>
    public const string LevelParameter = "Level";

    /// <summary>The parameter of the in-run music that follows the run's speed (−1 slow or no run, 1 near the top speed).</summary>
    public const string IntensityParameter = "Intensity";

    /// <summary>The folder of the sound files inside the content folder.</summary>
    public const string Folder = "sounds";

    /// <summary>Every event of the game.</summary>
    public static IReadOnlyList<AudioEventDescription> Events { get; } =
    [
        // The layers run in sync: at Level 1 the beat and the soft layer (the full groove), at −1 only the soft layer,
        // brought up, so the music carries on, quieter and darker, through the rewind and the continue offer. The
        // drive (a lead hook and a shaker) comes in as the run speeds up, and goes with the beat when a life ends.
        new(SoundEvents.GameMusic, AudioMixer.MusicBus,
            [
                new AudioLayer("music-run-beat", 1f, LevelParameter, GainLow: 0f, GainHigh: 1f),
                new AudioLayer("music-run-soft", 0.8f, LevelParameter, GainLow: 1.4f, GainHigh: 0.75f),
                new AudioLayer("music-run-drive", 0.9f, IntensityParameter, GainLow: 0f, GainHigh: 1f),
            ],
            Loop: true, FadeInSeconds: 0.05, FadeOutSeconds: 2.0, ParameterGlideSeconds: 0.6),
        new(SoundEvents.MenuMusic, AudioMixer.MusicBus, [new AudioLayer("music-menu", 0.9f)],
            Loop: true, FadeInSeconds: 2.0, FadeOutSeconds: 1.2),
        OneShot(SoundEvents.Jump, "jump-regular", 0.55f),
        OneShot(SoundEvents.JumpInverted, "jump-inverted", 0.55f),
        OneShot(SoundEvents.SoulLight, "soul-light", 0.6f),
        OneShot(SoundEvents.SoulDark, "soul-dark", 0.6f),
        OneShot(SoundEvents.Death, "death", 0.9f),
        OneShot(SoundEvents.Continue, "continue", 0.8f),
        OneShot(SoundEvents.CountdownTick, "countdown-tick", 0.7f),
        OneShot(SoundEvents.Button, "button", 0.7f),
        OneShot(SoundEvents.Unlock, "unlock", 0.8f),
        OneShot(SoundEvents.NewRecord, "new-record", 0.8f),
    ];

    private static AudioEventDescription OneShot(string path, string clip, float gain) =>
        new(path, AudioMixer.SfxBus, [new AudioLayer(clip, gain)]);
}
