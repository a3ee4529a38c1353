namespace Rondavo.Server.Settings;

/// <summary>How the server writes its log (levels stay under the framework's own "Logging" section).</summary>
public sealed class LogSettings
{
    /// <summary>One JSON object a line on standard output, with the request's scopes (request id, endpoint), for a
    /// log collector; false: the framework's plain console lines.</summary>
    public bool Json { get; set; }
}
