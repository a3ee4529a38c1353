namespace Rondavo.Server.Tests.Support;

/// <summary>
/// Whether the tests that need PostgreSQL or Redis may be skipped when those are not configured. CI sets
/// RONDAVO_TEST_ENGINES_REQUIRED=1 (in .ci/run): there a missing engine fails its tests instead of hiding them.
/// </summary>
public static class Engines
{
    public const string RequiredVariable = "RONDAVO_TEST_ENGINES_REQUIRED";

    public static bool Required { get; } = Environment.GetEnvironmentVariable(RequiredVariable) is "1" or "true";

    /// <summary>Whether cases on PostgreSQL are to be listed: it is configured, or required (and then they fail).</summary>
    public static bool HasPostgres => TestDatabase.ConfiguredPostgres is not null || Required;

    /// <summary>Whether cases on Redis are to be listed: it is configured, or required (and then they fail).</summary>
    public static bool HasRedis => TestRedis.Configured is not null || Required;

    /// <summary>The skip reason for a test missing the named settings, or null when it is to run (and fail if
    /// an engine is missing while they are required).</summary>
    public static string? SkipReason(IReadOnlyCollection<string> missing) =>
        missing.Count == 0 || Required ? null : $"{string.Join(" and ", missing)} not set (.ci/run sets them)";
}
