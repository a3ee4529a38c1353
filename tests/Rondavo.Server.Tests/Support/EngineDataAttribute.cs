using System.Reflection;
using Xunit.Sdk;

namespace Rondavo.Server.Tests.Support;

/// <summary>Runs a theory on one storage engine; the PostgreSQL case is skipped, with the reason shown,
/// when no test database is configured.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class EngineDataAttribute : DataAttribute
{
    private readonly Engine engine;

    public EngineDataAttribute(Engine engine)
    {
        this.engine = engine;
        if (engine == Engine.Postgres && TestDatabase.ConfiguredPostgres is null)
        {
            Skip = Engines.SkipReason([TestDatabase.PostgresVariable]);
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[engine]];
}
