namespace Rondavo.ServerBench;

/// <summary>What one load run measured. <see cref="Failures"/> counts every reply that was not a success,
/// <see cref="ServerErrors"/> those of them with a 5xx status, <see cref="InternalErrors"/> those with 500 (a fault,
/// where 503 is the server saying it is busy).</summary>
public sealed record LoadResult(
    string Name, int Requests, int Failures, int ServerErrors, int InternalErrors, double Seconds, double P50Ms, double P99Ms, double MaxMs)
{
    public double RequestsPerSecond => Requests / Seconds;
}
