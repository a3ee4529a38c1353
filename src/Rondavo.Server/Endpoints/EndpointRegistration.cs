using Rondavo.Server.Metrics;
using Rondavo.Server.OperatorConsole;
using Rondavo.Server.Settings;
using Rondavo.Server.Web;

namespace Rondavo.Server.Endpoints;

/// <summary>Every path the server answers: the game's, /readyz (and /healthz and the metrics when running as a
/// service), and the operator console's when it is on.</summary>
public static class EndpointRegistration
{
    public static WebApplication MapRondavoEndpoints(this WebApplication app)
    {
        var limits = app.Services.GetRequiredService<RateLimitSettings>();
        app.MapRondavoHealth();
        app.MapRondavoMetrics();
        // The game posts plain forms with no anti-forgery token: no browser session stands behind them.
        var game = app.MapGroup("").DisableAntiforgery().WithCheapReadsFree(limits);
        TimeEndpoints.Map(game);
        UserEndpoints.Map(game);
        StorageEndpoints.Map(game);
        InfoEndpoints.Map(game);
        GiftEndpoints.Map(game);
        app.MapRondavoConsole();
        return app;
    }
}
