using Microsoft.Extensions.Diagnostics.HealthChecks;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Health;

/// <summary>The database answers a trivial query through the instance's own connections (SQLite; PostgreSQL has the
/// framework's Npgsql check on the same pool), and no outage is on: during one the store asks every second by itself.</summary>
internal sealed class DatabaseHealthCheck(IGameStore store, Outages outages) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        if (outages.Database.IsDown)
        {
            return HealthCheckResult.Unhealthy(outages.Database.Reason);
        }
        if (store is SqlGameStore { Engine: "sqlite" } sql)
        {
            try
            {
                await sql.PingAsync(cancellationToken);
            }
            catch (ServiceUnavailableException e)
            {
                return HealthCheckResult.Unhealthy(e.Message);
            }
        }
        return HealthCheckResult.Healthy();
    }
}
