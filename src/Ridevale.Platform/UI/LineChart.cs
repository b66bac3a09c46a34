using System.Numerics;

namespace Ridevale.Platform.UI;

/// <summary>
/// Lines through points in the widget's rectangle: x from its left (0) to its right (1), y from its
/// bottom (0) to its top (1); points outside are drawn clamped to the edge. The widget's own colour is
/// unused; each series has its colour. Series keep their arrays, so refilling one allocates nothing once
/// it has held that many points.
/// </summary>
public sealed class LineChart : Graphic
{
    private readonly List<LineSeries> series = [];

    /// <summary>Thickness of every line, in canvas units.</summary>
    public float lineWidth = 6f;

    public IReadOnlyList<LineSeries> Series => series;

    public LineSeries AddSeries(Color seriesColor, int capacity = 16)
    {
        var line = new LineSeries(seriesColor, capacity);
        series.Add(line);
        return line;
    }
}

/// <summary>One line of a <see cref="LineChart"/>, drawn from its first point to its last.</summary>
public sealed class LineSeries
{
    private Vector2[] points;

    public Color color;

    public int Count { get; private set; }

    public ReadOnlySpan<Vector2> Points => points.AsSpan(0, Count);

    internal LineSeries(Color color, int capacity)
    {
        this.color = color;
        points = new Vector2[Math.Max(1, capacity)];
    }

    public void Clear() => Count = 0;

    public void Add(Vector2 point)
    {
        if (Count == points.Length)
            Array.Resize(ref points, points.Length * 2);
        points[Count++] = point;
    }
}
