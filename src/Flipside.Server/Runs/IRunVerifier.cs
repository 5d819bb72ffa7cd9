namespace Flipside.Server.Runs;

/// <summary>Decides whether a posted score is backed by its run. Registered once; the score endpoint asks it first.</summary>
public interface IRunVerifier
{
    /// <summary>Checks a claim; a refused one is answered with 422 and the reason.</summary>
    ValueTask<RunVerdict> VerifyAsync(RunClaim claim, CancellationToken ct);

    /// <summary>The claims in hand and the verdicts given since the start.</summary>
    RunVerificationCounts Counts { get; }
}

/// <summary>
/// How far a verifier is: claims waiting for or in their re-run, and the scores accepted and refused since the start.
/// </summary>
public readonly record struct RunVerificationCounts(string Mode, long Waiting, long Accepted, long Refused);
