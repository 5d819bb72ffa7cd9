namespace Flipside.Server.Runs;

/// <summary>Decides whether a posted score is backed by its run. Registered once; the score endpoint asks it first.</summary>
public interface IRunVerifier
{
    /// <summary>Checks a claim; a refused one is answered with 422 and the reason.</summary>
    ValueTask<RunVerdict> VerifyAsync(RunClaim claim, CancellationToken ct);
}
