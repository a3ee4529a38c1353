namespace Rondavo.Server.Web;

/// <summary>Marks an endpoint that no request limit counts, nor the count of refusals: the health checks and the
/// metrics, which a load balancer and a scraper ask for all the time from one address
/// (<see cref="LimitRegistration.Unlimited"/>, which also turns the rate limiter off for it).</summary>
public sealed class Unlimited
{
    public static readonly Unlimited Instance = new();

    private Unlimited()
    {
    }
}
