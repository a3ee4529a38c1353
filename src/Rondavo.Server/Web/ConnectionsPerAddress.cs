using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Rondavo.Server.Health;

namespace Rondavo.Server.Web;

/// <summary>Closes a new connection at once when its client address holds the most connections allowed already
/// (trusted proxies aside: every client behind them shares their address).</summary>
internal sealed class ConnectionsPerAddress(int most, IReadOnlyCollection<IPAddress> exempt, ILogger log)
{
    private readonly ConcurrentDictionary<IPAddress, StrongBox> _open = new();
    private readonly RefusalLog _refused = new(log, "a connection past the limit of connections per client address");

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (address is null)
        {
            await next(connection);
            return;
        }
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (exempt.Contains(address))
        {
            await next(connection);
            return;
        }
        var count = _open.GetOrAdd(address, _ => new StrongBox());
        if (Interlocked.Increment(ref count.Value) > most)
        {
            Release(address, count);
            _refused.Count();
            connection.Abort();
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Release(address, count);
        }
    };

    private void Release(IPAddress address, StrongBox count)
    {
        if (Interlocked.Decrement(ref count.Value) == 0)
        {
            // Forgotten when idle, so that a flood of addresses does not grow the table for good; a connection that
            // came in meanwhile takes a fresh box.
            _open.TryRemove(KeyValuePair.Create(address, count));
        }
    }

    private sealed class StrongBox
    {
        public int Value;
    }
}
