namespace Rondavo.Server.Web;

/// <summary>Marks an endpoint as a cheap read that the per-address limit leaves out (unless told otherwise,
/// <see cref="LimitRegistration.WithCheapReadsFree"/>): every player behind a shared address asks for it at each start.</summary>
public sealed class CheapRead
{
    public static readonly CheapRead Instance = new();

    private CheapRead()
    {
    }
}
