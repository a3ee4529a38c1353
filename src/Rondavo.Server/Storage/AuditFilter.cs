namespace Rondavo.Server.Storage;

/// <summary>Which audit rows to show: by operator (any part of the name), by kind of change, by time (Unix ms, from
/// inclusive, until exclusive), and by the player a change concerns. Null leaves a condition out.</summary>
public sealed record AuditFilter(string? Operator = null, string? Action = null, long? FromMs = null, long? UntilMs = null, string? Subject = null)
{
    public static readonly AuditFilter All = new();
}
