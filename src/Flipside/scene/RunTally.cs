using Flipside.Engine;

namespace Flipside;

/// <summary>Counts what the runs of this scene did, for the host's report.</summary>
public sealed class RunTally : Component
{
    /// <summary>Runs started.</summary>
    public int Runs { get; set; }

    /// <summary>Lives lost.</summary>
    public int Deaths { get; set; }

    /// <summary>Sum of the runs' whole metres.</summary>
    public long Distance { get; set; }

    /// <summary>Souls gathered in all runs.</summary>
    public long Souls { get; set; }
}
