using Flipside.Track;

namespace Flipside.Replays;

/// <summary>
/// The first line of a run log: everything a run depends on besides its inputs. The build, because another build may
/// lay or move differently; the track's start and seeds; the character and its figures; the fixed step; and the progress
/// figures that decide choices in the run (the soul balance, for the souls continue, and the tutorial flag).
/// </summary>
public sealed record RunLogHeader
{
    /// <summary>The format version this build writes and reads.</summary>
    public const int CurrentFormat = 1;

    /// <summary>The log's format version.</summary>
    public int Format { get; init; } = CurrentFormat;

    /// <summary>The build that recorded the run (see <see cref="BuildInfo.Version"/>).</summary>
    public required string Build { get; init; }

    /// <summary>When the run started (UTC).</summary>
    public DateTimeOffset Recorded { get; init; }

    /// <summary>The track's start: laid blocks, seeds, the distribution's coming trial.</summary>
    public required TrackStart Track { get; init; }

    /// <summary>The UTC day of a daily run, else null.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>The character's identifier.</summary>
    public required string Character { get; init; }

    /// <summary>The character's start speed multiplier when recorded.</summary>
    public float InitialSpeedMultiplier { get; init; } = 1f;

    /// <summary>The character's top speed multiplier when recorded.</summary>
    public float MaxSpeedMultiplier { get; init; } = 1f;

    /// <summary>The character's soul multiplier when recorded.</summary>
    public float SoulMultiplier { get; init; } = 1f;

    /// <summary>Whether the character drew souls in.</summary>
    public bool AttractsSouls { get; init; }

    /// <summary>The assist speed the run started at (1 is full speed; it paces the steps, not what they do).</summary>
    public float Assist { get; init; } = 1f;

    /// <summary>The fixed step in seconds.</summary>
    public required float Step { get; init; }

    /// <summary>The soul balance as the run started.</summary>
    public int StartingSouls { get; init; }

    /// <summary>Whether the tutorial counted as completed as the run started.</summary>
    public bool TutorialCompleted { get; init; }

    /// <summary>What a continue with souls cost.</summary>
    public int ContinueCost { get; init; }
}
