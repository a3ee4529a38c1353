using System.Reflection;
using Xunit.Sdk;

namespace Rondavo.Server.Tests.Support;

/// <summary>A browser test on one storage engine: skipped, with the reason shown, without Chromium or (for the
/// PostgreSQL case) without a test database; never skipped where engines are required (see <see cref="Engines"/>).</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class BrowserEngineDataAttribute : DataAttribute
{
    private readonly Engine _engine;

    public BrowserEngineDataAttribute(Engine engine)
    {
        _engine = engine;
        Skip = Chromium.MissingReason ?? EngineDataAttribute.SkipReason(engine);
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[_engine]];
}
