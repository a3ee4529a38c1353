namespace Rondavo.Server.Tests.Support;

/// <summary>
/// Whether the tests run under .ci/run, which sets RONDAVO_CI=1. There a test whose engine (PostgreSQL, Chromium)
/// the setup scripts should have provided fails when it is missing instead of skipping, so a setup that went wrong
/// cannot pass as green.
/// </summary>
public static class CiRun
{
    public const string Variable = "RONDAVO_CI";

    public static bool IsOn { get; } = Environment.GetEnvironmentVariable(Variable) == "1";
}
