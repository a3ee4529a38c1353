using Rondavo.Platform;

namespace Rondavo.Tests.Support;

/// <summary>Random numbers chosen by the test per range: draws from a range given values come out in order;
/// any other draw, or one past the given values, is the lowest value of its range. Lets a test script one
/// feature's draws while the rest of the game draws too.</summary>
public sealed class RangeRandom : IRandom
{
    private readonly Dictionary<(double, double), Queue<double>> _next = [];

    public RangeRandom On(double min, double max, params double[] values)
    {
        if (!_next.TryGetValue((min, max), out var queue))
        {
            _next[(min, max)] = queue = new Queue<double>();
        }
        foreach (double v in values)
        {
            queue.Enqueue(v);
        }
        return this;
    }

    public int Range(int minInclusive, int maxExclusive) =>
        (int)Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        (float)Next(minInclusive, maxInclusive);

    private double Next(double min, double max) =>
        _next.TryGetValue((min, max), out var queue) && queue.Count > 0 ? queue.Dequeue() : min;
}
