namespace Ridevale.Platform.Tweening;

/// <summary>
/// A value over time through authored keys, smooth between them. The tangents are chosen so the curve
/// never overshoots its keys: keys that only rise give a curve that only rises, which is what a wheel
/// that must never turn back needs. Before the first key and after the last the end values hold.
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] times;
    private readonly float[] values;
    private readonly float[] slopes;

    /// <param name="keys">(time, value) pairs, times strictly rising; at least one.</param>
    public AnimationCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        times = new float[keys.Length];
        values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0 && !(keys[i].time > keys[i - 1].time))
                throw new ArgumentException($"Key {i} at {keys[i].time} does not come after key {i - 1} at {keys[i - 1].time}.", nameof(keys));
            times[i] = keys[i].time;
            values[i] = keys[i].value;
        }
        slopes = MonotoneSlopes(times, values);
    }

    public int length => times.Length;

    public float Evaluate(float time)
    {
        var last = times.Length - 1;
        if (last == 0 || time <= times[0])
            return values[0];
        if (time >= times[last])
            return values[last];
        var k = 0;
        while (time > times[k + 1])
            k++;
        var h = times[k + 1] - times[k];
        var t = (time - times[k]) / h;
        var t2 = t * t;
        var t3 = t2 * t;
        // Cubic Hermite between keys k and k + 1.
        return (2f * t3 - 3f * t2 + 1f) * values[k] + (t3 - 2f * t2 + t) * h * slopes[k]
            + (-2f * t3 + 3f * t2) * values[k + 1] + (t3 - t2) * h * slopes[k + 1];
    }

    // Fritsch and Carlson: start from the mean of the neighbouring secants, flatten at turning points, and
    // scale a pair of slopes down where they would carry the curve past the next key.
    private static float[] MonotoneSlopes(float[] x, float[] y)
    {
        var n = x.Length;
        var m = new float[n];
        if (n < 2)
            return m;
        var secant = new float[n - 1];
        for (var i = 0; i < n - 1; i++)
            secant[i] = (y[i + 1] - y[i]) / (x[i + 1] - x[i]);
        m[0] = secant[0];
        m[n - 1] = secant[n - 2];
        for (var i = 1; i < n - 1; i++)
            m[i] = secant[i - 1] * secant[i] <= 0f ? 0f : (secant[i - 1] + secant[i]) / 2f;
        for (var i = 0; i < n - 1; i++)
        {
            if (secant[i] == 0f)
            {
                m[i] = 0f;
                m[i + 1] = 0f;
                continue;
            }
            var a = m[i] / secant[i];
            var b = m[i + 1] / secant[i];
            var s = a * a + b * b;
            if (s > 9f)
            {
                var tau = 3f / MathF.Sqrt(s);
                m[i] = tau * a * secant[i];
                m[i + 1] = tau * b * secant[i];
            }
        }
        return m;
    }
}
