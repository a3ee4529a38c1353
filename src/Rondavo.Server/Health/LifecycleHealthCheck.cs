/*
 * Answers the health check from the state InstanceLifecycle holds, read afresh on each call.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Rondavo.Server.Endpoints;

namespace Rondavo.Server.Health;

/// <summary>Not ready while the instance starts or stops.</summary>
internal sealed class LifecycleHealthCheck(InstanceLifecycle lifecycle) : IHealthCheck
{
    /// <summary>
    /// Only state 1 (running) falls through to healthy; nothing is awaited, so the task is already
    /// complete.
    /// </summary>
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        Task.FromResult(lifecycle.Stopping ? HealthCheckResult.Unhealthy(ReadinessEndpoints.Stopping)
            : lifecycle.Starting ? HealthCheckResult.Unhealthy(ReadinessEndpoints.Starting)
            : HealthCheckResult.Healthy());
}
