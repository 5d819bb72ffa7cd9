namespace Flipside.Audio;

/// <summary>
/// The sound bank's events: which clips of content/sounds each plays, on which bus, how loud and with which fades.
/// The clips are made by tools/make-sounds.cs. The designer's mix lives here.
/// </summary>
public static class SoundDesign
{
    /// <summary>The parameter of the in-run music that follows the lives.</summary>
    public const string LevelParameter = "Level";

    /// <summary>The parameter of the in-run music that follows the run's speed (−1 slow or no run, 1 near the top speed): it picks the phrases.</summary>
    public const string IntensityParameter = "Intensity";

    /// <summary>The folder of the sound files inside the content folder.</summary>
    public const string Folder = "sounds";

    /// <summary>The parameter of the in-run music that says which side the runner is on (1 regular, −1 inverted).</summary>
    public const string SideParameter = "Side";

    /// <summary>The run music's form: sixteen phrases of eight bars at 144 beats a minute, each in a beat and a soft layer.</summary>
    public static MusicForm RunForm { get; } = new(144, 4, 8,
        [
            Phrase("intro", MusicPart.Intro),
            Phrase("low-1", MusicPart.Low), Phrase("low-2", MusicPart.Low), Phrase("low-3", MusicPart.Low),
            Phrase("mid-1", MusicPart.Mid), Phrase("mid-2", MusicPart.Mid), Phrase("mid-3", MusicPart.Mid), Phrase("mid-4", MusicPart.Mid),
            Phrase("build-1", MusicPart.Build), Phrase("build-2", MusicPart.Build),
            Phrase("high-1", MusicPart.High), Phrase("high-2", MusicPart.High), Phrase("high-3", MusicPart.High), Phrase("high-4", MusicPart.High),
            Phrase("under-1", MusicPart.Under), Phrase("under-2", MusicPart.Under),
        ],
        IntensityParameter, SideParameter);

    /// <summary>Every event of the game.</summary>
    public static IReadOnlyList<AudioEventDescription> Events { get; } =
    [
        // The layers run in sync, phrase after phrase: at Level 1 the beat and the soft layer (the full groove), at −1
        // only the soft layer, brought up, so the music carries on, quieter and darker, through the rewind and the
        // continue offer. The speed and the side pick the phrases (see the form).
        new(SoundEvents.GameMusic, AudioMixer.MusicBus,
            [
                new AudioLayer("beat", 0.69f, LevelParameter, GainLow: 0f, GainHigh: 1f),
                new AudioLayer("soft", 0.58f, LevelParameter, GainLow: 0.95f, GainHigh: 0.75f),
            ],
            Loop: true, FadeInSeconds: 0.05, FadeOutSeconds: 2.0, ParameterGlideSeconds: 0.6, Streamed: true, Form: RunForm),
        new(SoundEvents.MenuMusic, AudioMixer.MusicBus, [new AudioLayer("music-menu", 1.5f)],
            Loop: true, FadeInSeconds: 2.0, FadeOutSeconds: 1.2, Streamed: true),
        OneShot(SoundEvents.Jump, "jump-regular", 0.6f),
        OneShot(SoundEvents.JumpInverted, "jump-inverted", 0.6f),
        OneShot(SoundEvents.SoulLight, "soul-light", 0.62f),
        OneShot(SoundEvents.SoulDark, "soul-dark", 0.62f),
        OneShot(SoundEvents.Death, "death", 1f),
        OneShot(SoundEvents.Continue, "continue", 0.88f),
        OneShot(SoundEvents.CountdownTick, "countdown-tick", 0.77f),
        OneShot(SoundEvents.Button, "button", 0.77f),
        OneShot(SoundEvents.Unlock, "unlock", 0.88f),
        OneShot(SoundEvents.NewRecord, "new-record", 0.88f),
    ];

    private static MusicPhrase Phrase(string name, MusicPart part) => new(name, part, [$"music-{name}-beat", $"music-{name}-soft"]);

    private static AudioEventDescription OneShot(string path, string clip, float gain) =>
        new(path, AudioMixer.SfxBus, [new AudioLayer(clip, gain)]);
}
