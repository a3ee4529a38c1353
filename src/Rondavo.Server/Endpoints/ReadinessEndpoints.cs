using Rondavo.Server.Health;
using Rondavo.Server.Web;

namespace Rondavo.Server.Endpoints;

/// <summary>/readyz for a load balancer: 200 while the instance can serve (its database in reach), else 503, with a
/// short reason either way.</summary>
public static class ReadinessEndpoints
{
    public const string Path = "/readyz";

    public static RouteHandlerBuilder MapRondavoHealth(this IEndpointRouteBuilder app) => app.MapGet(Path, Ready).WithMetadata(CheapRead.Instance);

    public static IResult Ready(Outages outages) =>
        Results.Text(outages.Describe(), PlainText.ContentType,
            statusCode: outages.Ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
}
