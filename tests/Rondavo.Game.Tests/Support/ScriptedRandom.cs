using Rondavo.Platform;

namespace Rondavo.Tests.Support;

/// <summary>Random numbers chosen by the test: queued values come out in order, whatever range is asked for;
/// once the queue is empty, every draw gives the lowest value of its range. The ranges asked are recorded.</summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<double> _next = new();

    public List<(double Min, double Max)> Asked { get; } = [];

    public ScriptedRandom Then(params double[] values)
    {
        foreach (var v in values)
        {
            _next.Enqueue(v);
        }
        return this;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        if (_next.Count == 0)
        {
            return minInclusive;
        }
        return (int)_next.Dequeue();
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        Asked.Add((minInclusive, maxInclusive));
        if (_next.Count == 0)
        {
            return minInclusive;
        }
        return (float)_next.Dequeue();
    }
}
