/*
 * Carries the response parts that tests check, usable after the response is disposed.
 */
using System.Net;

namespace Rondavo.Server.Tests.Support;

public sealed record Reply(HttpStatusCode Status, string Text, string? ContentType, int? RetryAfterSeconds = null)
{
    public bool Ok => Status == HttpStatusCode.OK;
}
