using System.Reflection;
using Xunit.Sdk;

namespace Rondavo.Server.Tests.Support;

/// <summary>Runs a theory on one storage engine; the PostgreSQL case is skipped, with the reason shown,
/// when no test database is configured.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class EngineDataAttribute : DataAttribute
{
    private readonly Engine _engine;

    public EngineDataAttribute(Engine engine)
    {
        _engine = engine;
        Skip = SkipReason(engine);
    }

    /// <summary>Why a case on <paramref name="engine"/> skips, or null when it runs.</summary>
    internal static string? SkipReason(Engine engine) =>
        engine == Engine.Postgres && TestDatabase.ConfiguredPostgres is null
            ? Engines.SkipReason([TestDatabase.PostgresVariable])
            : null;

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[_engine]];
}
