namespace Precinct.Cloud.Tests.support;

/// <summary>A fact that needs a PostgreSQL server, skipped with the way to give one.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabase.PostgresServer == null)
            Skip = $"PostgreSQL cases are off: set {TestDatabase.PostgresVariable}=Host=127.0.0.1;Port=…;Username=postgres " +
                "(.ci/run starts a throwaway cluster and does).";
    }
}
