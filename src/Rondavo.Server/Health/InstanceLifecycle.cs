using Rondavo.Server.Settings;

namespace Rondavo.Server.Health;

/// <summary>
/// Whether the instance is starting, running or stopping, for /readyz, and the drain on the way out: on SIGTERM the
/// instance turns not-ready at once, goes on serving for <see cref="ShutdownSettings.DrainSeconds"/> so that a load
/// balancer takes it out of rotation before its connections are refused, then lets the server finish the requests
/// in flight. It also counts the requests in flight, for the log of the stop.
/// </summary>
public sealed class InstanceLifecycle : IHostedLifecycleService
{
    private readonly ShutdownSettings _settings;
    private readonly ILogger<InstanceLifecycle> _log;
    private volatile int _state; // 0 starting, 1 running, 2 stopping
    private long _inFlight;

    public InstanceLifecycle(ShutdownSettings settings, IHostApplicationLifetime lifetime, ILogger<InstanceLifecycle> log)
    {
        _settings = settings;
        _log = log;
        // SIGTERM raises this before the host begins stopping its services.
        lifetime.ApplicationStopping.Register(BeginStopping);
    }

    public bool Starting => _state == 0;

    public bool Stopping => _state == 2;

    public long InFlight => Interlocked.Read(ref _inFlight);

    public void RequestBegan() => Interlocked.Increment(ref _inFlight);

    public void RequestEnded() => Interlocked.Decrement(ref _inFlight);

    private void BeginStopping()
    {
        if (Interlocked.Exchange(ref _state, 2) != 2)
        {
            _log.LogInformation("Stopping: not ready from now on; requests are still taken for {Seconds} s, then those in flight finish",
                _settings.DrainSeconds);
        }
    }

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken)
    {
        Interlocked.CompareExchange(ref _state, 1, 0);
        return Task.CompletedTask;
    }

    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        BeginStopping();
        if (_settings.DrainSeconds > 0)
        {
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(_settings.DrainSeconds), cancellationToken);
            }
            catch (OperationCanceledException)
            {
            }
        }
        _log.LogInformation("Drained: no new connections; {Count} requests in flight finish", InFlight);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken)
    {
        _log.LogInformation("Stopped: {Count} requests were still in flight", InFlight);
        return Task.CompletedTask;
    }
}
