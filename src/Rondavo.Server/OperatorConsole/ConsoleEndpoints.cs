namespace Rondavo.Server.OperatorConsole;

/// <summary>The console's pages under /console, every one behind the gate.</summary>
public static class ConsoleEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        // The forms carry the console's own anti-forgery tokens, checked by the gate.
        var console = app.MapGroup("/console").DisableAntiforgery().AddEndpointFilter<ConsoleGate>();
        ConsoleAssets.Map(console);
        SignInPages.Map(console);
        OverviewPages.Map(console);
        PlayerPages.Map(console);
        SupportPages.Map(console);
        GiftCodePages.Map(console);
        VersionPages.Map(console);
    }
}
