namespace Flipside.Server.Runs;

/// <summary>The verifier of a server that does not check runs: every claim stands, with or without a log.</summary>
public sealed class TrustingRunVerifier : IRunVerifier
{
    private long accepted;

    /// <inheritdoc/>
    public RunVerificationCounts Counts => new("trust", 0, Interlocked.Read(ref accepted), 0);

    /// <inheritdoc/>
    public ValueTask<RunVerdict> VerifyAsync(RunClaim claim, CancellationToken ct)
    {
        Interlocked.Increment(ref accepted);
        return ValueTask.FromResult(RunVerdict.Accept());
    }
}
