namespace Rondavo.Server.Tests.Support;

/// <summary>A test that needs the test PostgreSQL and/or the test Redis; skipped, with the reason shown, without them.</summary>
public sealed class NeedsAttribute : FactAttribute
{
    public NeedsAttribute(bool postgres = false, bool redis = false)
    {
        var missing = new List<string>();
        if (postgres && TestDatabase.ConfiguredPostgres is null)
        {
            missing.Add(TestDatabase.PostgresVariable);
        }
        if (redis && TestRedis.Configured is null)
        {
            missing.Add(TestRedis.Variable);
        }
        Skip = Engines.SkipReason(missing);
    }
}
