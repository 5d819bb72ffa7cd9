namespace Flipside.Track;

/// <summary>
/// What the track of a run starts from: the blocks laid when it began (template names, oldest first), the seed of the
/// track's generator, the seed of the rest-or-action distribution and the number of that distribution's coming trial.
/// </summary>
public sealed record TrackStart(IReadOnlyList<string> Blocks, int Seed, int DistributionSeed, int DistributionTry);
