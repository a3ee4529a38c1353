namespace Rondavo.Content;

/// <summary>
/// An easing curve over 0..1: keys of time, value and slope, joined by cubic Hermite pieces (the shape an
/// animation curve editor draws). Before the first key it holds the first value, after the last the last.
/// </summary>
public sealed class EasingCurve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _slopes;

    public EasingCurve(string name, IReadOnlyList<(float Time, float Value, float Slope)> keys)
    {
        if (keys.Count < 2)
        {
            throw new ArgumentException("A curve needs at least two keys.", nameof(keys));
        }
        Name = name;
        _times = keys.Select(k => k.Time).ToArray();
        _values = keys.Select(k => k.Value).ToArray();
        _slopes = keys.Select(k => k.Slope).ToArray();
    }

    public string Name { get; }

    public int KeyCount => _times.Length;

    public float Evaluate(float t)
    {
        if (!(t > _times[0]))
        {
            return _values[0];
        }
        int last = _times.Length - 1;
        if (t >= _times[last])
        {
            return _values[last];
        }
        int k = 0;
        while (t > _times[k + 1])
        {
            k++;
        }
        float dt = _times[k + 1] - _times[k];
        float s = (t - _times[k]) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * _values[k]
            + (s3 - 2 * s2 + s) * dt * _slopes[k]
            + (-2 * s3 + 3 * s2) * _values[k + 1]
            + (s3 - s2) * dt * _slopes[k + 1];
    }
}
