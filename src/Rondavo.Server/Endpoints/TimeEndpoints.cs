using System.Globalization;
using Rondavo.Server.Domain;
using Rondavo.Server.Domain.Trends;
using Rondavo.Server.Web;

namespace Rondavo.Server.Endpoints;

/// <summary>The server time the daily gift and the wheel's free spins go by.</summary>
public static class TimeEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapGet(ServerPaths.Time, GetTime).WithMetadata(CheapRead.Instance);

    /// <summary>Year, month, day, hour, minute, second of the server's zone: "2024,05,01,09,30,00". Counted for the daily
    /// figures by the client's address, the only thing the request carries.</summary>
    public static TextReply GetTime(ServerClock clock, ActivityTally tally, HttpContext context)
    {
        tally.AskedTime(ClientAddress.Of(context));
        return new(clock.LocalNow.ToString("yyyy,MM,dd,HH,mm,ss", CultureInfo.InvariantCulture));
    }
}
