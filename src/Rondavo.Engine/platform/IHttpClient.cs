namespace Rondavo.Platform;

/// <summary>Sends web requests; the request object reports when it is done.</summary>
public interface IHttpClient
{
    void Send(WebRequest request);
}
