namespace Flipside.Track;

/// <summary>How one crossing of a block by the autoplayer went.</summary>
public readonly record struct CrossingResult(bool Passed, string Problem, int Jumps);
