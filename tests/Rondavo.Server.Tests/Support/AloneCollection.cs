namespace Rondavo.Server.Tests.Support;

/// <summary>Tests that must not run beside others (they count what the whole process measures).</summary>
[CollectionDefinition(nameof(AloneCollection), DisableParallelization = true)]
public sealed class AloneCollection;
