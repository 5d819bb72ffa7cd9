namespace Flipside.Server.Tests;

/// <summary>A fact that needs the test PostgreSQL: skipped with the reason where it is not installed, outside CI.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    /// <summary>Sets the skip reason when PostgreSQL is missing.</summary>
    public PostgresFactAttribute()
    {
        if (PostgresCluster.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}
