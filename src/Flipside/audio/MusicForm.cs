namespace Flipside.Audio;

/// <summary>
/// The form of the run music: phrases of whole bars, one after another on their bar lines, the next one picked as
/// the current one ends from what the run is doing. The intensity (the speed) picks the part — calm, picking up, or
/// near the top, which is always entered through the riser — and the side can turn a phrase into the half-time
/// breakdown; within a part the phrases come in turn, and each part remembers where it was, so nothing is heard
/// again before the part's other phrases have been. At the top speed the high phrases breathe through the breakdown
/// and the riser before they come round again. The choice depends only on what the game did, so it is the same in
/// every replay. The form is authored data, shared by every scene; where each playing of it has got to is a
/// <see cref="Cursor"/>.
/// </summary>
public sealed class MusicForm
{
    /// <summary>Below this intensity the run is calm.</summary>
    public const float MidFrom = -0.7f;

    /// <summary>From this intensity on the run is near the top speed.</summary>
    public const float HighFrom = 0.6f;


    /// <summary>
    /// A form of phrases of <paramref name="bars"/> bars at a tempo whose beat is a whole number of frames, steered by
    /// the event's parameters named <paramref name="intensityParameter"/> (−1 calm to 1 near the top speed) and
    /// <paramref name="sideParameter"/> (below 0 under the track).
    /// </summary>
    public MusicForm(int beatsPerMinute, int beatsPerBar, int bars, IReadOnlyList<MusicPhrase> phrases, string intensityParameter, string sideParameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(intensityParameter);
        ArgumentException.ThrowIfNullOrEmpty(sideParameter);
        ArgumentNullException.ThrowIfNull(phrases);
        if (beatsPerMinute <= 0 || AudioMixer.SampleRate * 60 % beatsPerMinute != 0)
        {
            throw new ArgumentException($"{beatsPerMinute} beats a minute is not a whole number of frames a beat.", nameof(beatsPerMinute));
        }

        foreach (var part in Enum.GetValues<MusicPart>())
        {
            if (part != MusicPart.Intro && !phrases.Any(p => p.Part == part))
            {
                throw new ArgumentException($"The form has no {part} phrase.", nameof(phrases));
            }
        }

        IntensityParameter = intensityParameter;
        SideParameter = sideParameter;
        BeatsPerMinute = beatsPerMinute;
        FramesPerBeat = AudioMixer.SampleRate * 60 / beatsPerMinute;
        PhraseFrames = FramesPerBeat * beatsPerBar * bars;
        Phrases = phrases;
    }

    /// <summary>The event parameter that picks the part.</summary>
    public string IntensityParameter { get; }

    /// <summary>The event parameter that says which side of the track the run is on.</summary>
    public string SideParameter { get; }

    /// <summary>The tempo.</summary>
    public int BeatsPerMinute { get; }

    /// <summary>Frames of one beat.</summary>
    public long FramesPerBeat { get; }

    /// <summary>Frames from one phrase's first bar line to the next phrase's.</summary>
    public long PhraseFrames { get; }

    /// <summary>The phrases, in the order they come within their parts.</summary>
    public IReadOnlyList<MusicPhrase> Phrases { get; }

    /// <summary>The part that fits an intensity (−1 calm to 1 near the top speed).</summary>
    public static MusicPart PartFor(float intensity) =>
        intensity >= HighFrom ? MusicPart.High : intensity >= MidFrom ? MusicPart.Mid : MusicPart.Low;

    /// <summary>Starts a new playing of the form, before its intro.</summary>
    public Cursor NewCursor() => new(this);

    private int Count(MusicPart part)
    {
        var n = 0;
        foreach (var p in Phrases)
        {
            n += p.Part == part ? 1 : 0;
        }

        return n;
    }

    /// <summary>Where one playing of the form is: the next phrase of each part, and how far the top-speed set has got.</summary>
    public sealed class Cursor
    {
        private readonly MusicForm form;
        private readonly int[] next = new int[Enum.GetValues<MusicPart>().Length];
        private bool introHeard;
        private int highRun;
        private int breather;

        internal Cursor(MusicForm form) => this.form = form;

        /// <summary>The phrase a start begins with: the intro the first time, then where the calm part left off.</summary>
        public MusicPhrase First()
        {
            highRun = 0;
            breather = 0;
            if (!introHeard && form.Count(MusicPart.Intro) > 0)
            {
                introHeard = true;
                return Take(MusicPart.Intro);
            }

            return Take(MusicPart.Low);
        }

        /// <summary>The phrase after <paramref name="current"/>, for the run's intensity and side as the bar line comes.</summary>
        public MusicPhrase Next(MusicPhrase current, float intensity, bool underneath)
        {
            ArgumentNullException.ThrowIfNull(current);
            var part = PartFor(intensity);
            if (part == MusicPart.High)
            {
                part = current.Part switch
                {
                    MusicPart.Build => MusicPart.High,
                    MusicPart.High => highRun < form.Count(MusicPart.High) ? MusicPart.High : MusicPart.Under,
                    MusicPart.Under when breather > 0 => breather < form.Count(MusicPart.Under) ? MusicPart.Under : MusicPart.Build,
                    _ => MusicPart.Build,
                };
            }
            else if (part == MusicPart.Mid && underneath && current.Part != MusicPart.Under)
            {
                part = MusicPart.Under;
            }

            // The high phrases run as a set from the riser; the breakdown after them is a breather of its own phrases.
            highRun = part == MusicPart.High ? highRun + 1 : part == MusicPart.Build ? 0 : highRun;
            var breathing = part == MusicPart.Under && (current.Part == MusicPart.High || (current.Part == MusicPart.Under && breather > 0));
            breather = breathing ? breather + 1 : 0;
            return Take(part);
        }

        private MusicPhrase Take(MusicPart part)
        {
            var index = next[(int)part]++;
            var ofPart = 0;
            foreach (var p in form.Phrases)
            {
                if (p.Part == part && ofPart++ == index % form.Count(part))
                {
                    return p;
                }
            }

            throw new InvalidOperationException($"No {part} phrase.");
        }
    }
}
