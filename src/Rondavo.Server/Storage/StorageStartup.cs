using Rondavo.Server.Storage.Redis;

namespace Rondavo.Server.Storage;

/// <summary>Opens the database (its schema brought up to date) and connects to Redis as the server starts, before
/// anything else starts and before the first request.</summary>
internal sealed class StorageStartup(SqlGameStore store, IServiceProvider services) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        await store.OpenAsync(cancellationToken);
        if (services.GetService<RedisConnection>() is { } redis)
        {
            await redis.ConnectAsync();
        }
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
