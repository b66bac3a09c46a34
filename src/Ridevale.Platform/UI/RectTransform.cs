using System.Numerics;

namespace Ridevale.Platform.UI;

/// <summary>An axis-aligned rectangle; y grows downward, as on the screen.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public Vector2 size => new(width, height);

    public bool Contains(Vector2 point) => point.X >= x && point.X < xMax && point.Y >= y && point.Y < yMax;

    public bool Overlaps(Rect other) => other.x < xMax && other.xMax > x && other.y < yMax && other.yMax > y;

    /// <summary>The shared part, empty (zero size) when the two do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        var left = Math.Max(x, other.x);
        var top = Math.Max(y, other.y);
        var right = Math.Min(xMax, other.xMax);
        var bottom = Math.Min(yMax, other.yMax);
        return new Rect(left, top, Math.Max(0f, right - left), Math.Max(0f, bottom - top));
    }

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>
/// Where a widget sits inside its parent's rectangle. Anchors are shares of the parent's size
/// ((0, 0) its top-left corner, (1, 1) its bottom-right); between the two anchors the widget stretches
/// with its parent. The pivot is the point of the widget (in shares of its own size) that
/// <see cref="anchoredPosition"/> places, relative to the anchors; it is also the point the object's
/// scale shrinks toward. <see cref="sizeDelta"/> is the size beyond the anchors' span, so with both
/// anchors at one point it is the plain size. All in canvas units, y down.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);

    // Each change asks for a layout; setting the value a widget already has does not.
    public Vector2 anchorMin { get => anchorMinValue; set => Set(ref anchorMinValue, value); }

    public Vector2 anchorMax { get => anchorMaxValue; set => Set(ref anchorMaxValue, value); }

    public Vector2 pivot { get => pivotValue; set => Set(ref pivotValue, value); }

    public Vector2 anchoredPosition { get => anchoredPositionValue; set => Set(ref anchoredPositionValue, value); }

    public Vector2 sizeDelta { get => sizeDeltaValue; set => Set(ref sizeDeltaValue, value); }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        UiSystem.TouchLayout(transform);
    }

    /// <summary>The widget's rectangle in canvas units, from the last layout.</summary>
    public Rect rect { get; internal set; }

    /// <summary>The widget's rectangle in screen pixels, from the last layout.</summary>
    public Rect screenRect { get; internal set; }

    /// <summary>Where the middle of <see cref="screenRect"/> is seen, after any turn of this widget or one above it.</summary>
    public Vector2 seenCenter => screenTurned ? Vector2.Transform(screenRect.center, screenTurn) : screenRect.center;

    internal bool screenTurned;
    internal Matrix3x2 screenTurn;

    /// <summary>The canvas it was last laid out under, if any.</summary>
    public Canvas? canvas { get; internal set; }

    /// <summary>The rectangle this widget takes inside a parent rectangle, before any scale.</summary>
    public Rect Resolve(Rect parent)
    {
        var x = Axis(parent.x, parent.width, anchorMin.X, anchorMax.X, pivot.X, anchoredPosition.X, sizeDelta.X, out var width);
        var y = Axis(parent.y, parent.height, anchorMin.Y, anchorMax.Y, pivot.Y, anchoredPosition.Y, sizeDelta.Y, out var height);
        return new Rect(x, y, width, height);
    }

    private static float Axis(float start, float span, float anchorLow, float anchorHigh, float pivotShare, float position, float delta, out float size)
    {
        var low = start + anchorLow * span;
        var high = start + anchorHigh * span;
        size = high - low + delta;
        var pivotAt = low + (high - low) * pivotShare + position;
        return pivotAt - size * pivotShare;
    }

    // Fluent setters for building widget trees in code.

    /// <summary>Anchored at one point of the parent, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivotShare, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotShare;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Stretched over the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }
}
