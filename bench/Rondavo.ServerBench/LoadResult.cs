namespace Rondavo.ServerBench;

/// <summary>What one load run measured. <see cref="Failures"/> counts every reply that was not a success,
/// <see cref="ServerErrors"/> those of them with a 5xx status.</summary>
public sealed record LoadResult(
    string Name, int Requests, int Failures, int ServerErrors, double Seconds, double P50Ms, double P99Ms, double MaxMs)
{
    public double RequestsPerSecond => Requests / Seconds;
}
