namespace Rondavo.Server.Web;

/// <summary>Marks an endpoint that no request limit counts: the health checks and the metrics, which a load balancer
/// and a scraper ask for all the time from one address.</summary>
public sealed class Unlimited
{
    public static readonly Unlimited Instance = new();

    private Unlimited()
    {
    }
}
