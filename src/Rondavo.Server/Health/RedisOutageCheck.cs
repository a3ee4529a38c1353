using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Rondavo.Server.Health;

/// <summary>Redis as the requests found it: while its circuit is open, the framework's ping is not waited for.</summary>
internal sealed class RedisOutageCheck(Outages outages) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        Task.FromResult(outages.Redis.IsDown
            ? new HealthCheckResult(context.Registration.FailureStatus, outages.Redis.Reason)
            : HealthCheckResult.Healthy());
}
