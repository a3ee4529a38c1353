using System.Reflection;
using Xunit.Sdk;

namespace Rondavo.Server.Tests.Support;

/// <summary>Runs a theory on one storage engine; the PostgreSQL case is skipped, with the reason shown,
/// when no test database is configured (and fails then under .ci/run, see <see cref="CiRun"/>).</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class EngineDataAttribute : DataAttribute
{
    private readonly Engine engine;

    public EngineDataAttribute(Engine engine)
    {
        this.engine = engine;
        if (engine == Engine.Postgres && TestDatabase.ConfiguredPostgres is null && !CiRun.IsOn)
        {
            Skip = $"{TestDatabase.PostgresVariable} is not set (a PostgreSQL connection string; .ci/run sets it)";
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[engine]];
}
