namespace Flipside.Track;

/// <summary>
/// The authored form of one block, as read from its JSON file. Lengths are world units along +x from the block's left
/// edge; heights are measured from the track's running surface on the piece's side.
/// </summary>
public sealed class BlockDefinition
{
    /// <summary>The block's kind ("Rest", "Action", "Starting", "ColorMix", "Tutorial").</summary>
    public string? Type { get; set; }

    /// <summary>Sides on which the runner can enter ("Top", "Bottom", "Both").</summary>
    public string? Entrance { get; set; }

    /// <summary>Sides on which the runner can leave ("Top", "Bottom", "Both").</summary>
    public string? Exit { get; set; }

    /// <summary>Authored challenge rating, 0 and up.</summary>
    public int Difficulty { get; set; }

    /// <summary>Length of the block; its geometry must end exactly here.</summary>
    public float Length { get; set; }

    /// <summary>Stretches of solid track.</summary>
    public List<Slab> Track { get; set; } = new();

    /// <summary>Obstacles on either side.</summary>
    public List<Obstacle> Obstacles { get; set; } = new();

    /// <summary>Rows of souls along curves.</summary>
    public List<Trail> Trails { get; set; } = new();

    /// <summary>Spots where the run takes a speed step.</summary>
    public List<SpeedTrigger> SpeedTriggers { get; set; } = new();

    /// <summary>Stretches in which a jump shows a message.</summary>
    public List<Message> Messages { get; set; } = new();

    /// <summary>Whether the block starts a palette blend (required of, and only of, colour-mix blocks).</summary>
    public bool ColorMix { get; set; }

    /// <summary>A stretch of track from one x to another.</summary>
    public sealed class Slab
    {
        /// <summary>Left end.</summary>
        public float From { get; set; }

        /// <summary>Right end.</summary>
        public float To { get; set; }
    }

    /// <summary>An obstacle standing on (or hanging above) one side's surface.</summary>
    public sealed class Obstacle
    {
        /// <summary>Left edge.</summary>
        public float X { get; set; }

        /// <summary>"Top" or "Bottom".</summary>
        public string? Side { get; set; }

        /// <summary>Width along x.</summary>
        public float Width { get; set; }

        /// <summary>Height away from the surface.</summary>
        public float Height { get; set; }

        /// <summary>Clearance between the surface and the obstacle's near edge (0: it stands on the track).</summary>
        public float Lift { get; set; }

        /// <summary>"Spike" (the default) or "Wall".</summary>
        public string? Shape { get; set; }

        /// <summary>A timing cue teaches the jump over it: a take-off marker on the track and "Jump!" at the window's middle.</summary>
        public bool Cue { get; set; }
    }

    /// <summary>A row of souls on a cubic curve whose points are given relative to (x, surface) on one side.</summary>
    public sealed class Trail
    {
        /// <summary>"Light" or "Dark".</summary>
        public string? Soul { get; set; }

        /// <summary>Number of souls.</summary>
        public int Count { get; set; }

        /// <summary>The trail's x.</summary>
        public float X { get; set; }

        /// <summary>"Top" (the default) or "Bottom"; bottom trails are mirrored below the line.</summary>
        public string? Side { get; set; }

        /// <summary>First point of the curve, [x, y].</summary>
        public float[]? Start { get; set; }

        /// <summary>First control point, [x, y].</summary>
        public float[]? StartTangent { get; set; }

        /// <summary>Second control point, [x, y].</summary>
        public float[]? EndTangent { get; set; }

        /// <summary>Last point of the curve, [x, y].</summary>
        public float[]? End { get; set; }
    }

    /// <summary>A speed-refresh spot.</summary>
    public sealed class SpeedTrigger
    {
        /// <summary>Its x.</summary>
        public float X { get; set; }
    }

    /// <summary>A stretch in which a jump shows a text.</summary>
    public sealed class Message
    {
        /// <summary>Left edge.</summary>
        public float X { get; set; }

        /// <summary>Width along x.</summary>
        public float Width { get; set; }

        /// <summary>"Top" (the default) or "Bottom".</summary>
        public string? Side { get; set; }

        /// <summary>The text shown.</summary>
        public string? Text { get; set; }

        /// <summary>Seconds it stays on screen.</summary>
        public float DisplayTime { get; set; } = 3f;

        /// <summary>Shown as soon as the runner enters the stretch, not only on a jump inside it.</summary>
        public bool OnEnter { get; set; }
    }
}
