namespace Flipside.Server.Runs;

/// <summary>The verifier of a server that does not check runs: every claim stands, with or without a log.</summary>
public sealed class TrustingRunVerifier : IRunVerifier
{
    /// <inheritdoc/>
    public ValueTask<RunVerdict> VerifyAsync(RunClaim claim, CancellationToken ct) => ValueTask.FromResult(RunVerdict.Accept());
}
