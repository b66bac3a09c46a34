using System.Numerics;

namespace Ridevale.Platform.UI;

/// <summary>What a <see cref="ListView"/> shows: called during layout, on the main thread.</summary>
public interface IListViewDataSource
{
    int GetRowCount(ListView list);

    /// <summary>The row's height in canvas units; rows follow each other with no gap.</summary>
    float GetRowHeight(ListView list, int index);

    /// <summary>
    /// The row object for an index, filled in for it: a recycled one from <see cref="ListView.DequeueReusableRow"/>
    /// when there is one, else a new one (with a RectTransform). The list places it and parents it to itself.
    /// </summary>
    GameObject GetRowView(ListView list, int index);
}

/// <summary>
/// A vertical scrolling list that keeps objects only for the rows in view: a row that scrolls out is
/// hidden and kept for reuse, and a row that scrolls in is asked of the data source. The list's
/// rectangle clips its rows, on screen and for touches. A drag or the wheel over it scrolls it.
/// </summary>
public sealed class ListView : Component
{
    private readonly List<(int index, GameObject view)> visible = [];
    private readonly Stack<GameObject> pool = new();
    private float[] rowTops = new float[17];
    private int rowCount;
    private bool loaded;
    private float scrollField;

    public IListViewDataSource? dataSource;

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float wheelStep = 120f;

    /// <summary>Canvas units from the top of the content to the top of the view.</summary>
    public float scrollPosition
    {
        get => scrollField;
        set
        {
            var clamped = Math.Clamp(value, 0f, maxScrollPosition);
            if (clamped == scrollField)
                return;
            scrollField = clamped;
            UiSystem.TouchLayout(transform);
        }
    }

    public float contentHeight => rowTops[rowCount];

    /// <summary>Height of the view in canvas units, from the last layout.</summary>
    public float viewportHeight { get; private set; }

    public float maxScrollPosition => Math.Max(0f, contentHeight - viewportHeight);

    public int rowCountLoaded => rowCount;

    /// <summary>Rows currently shown, in no particular order.</summary>
    public int visibleRowCount => visible.Count;

    public (int index, GameObject view) GetVisibleRow(int i) => visible[i];

    /// <summary>The shown object of a row, or null when the row is out of view.</summary>
    public GameObject? GetRowObject(int index)
    {
        for (var i = 0; i < visible.Count; i++)
        {
            if (visible[i].index == index)
                return visible[i].view;
        }
        return null;
    }

    /// <summary>Hidden rows kept for reuse.</summary>
    public int pooledRowCount => pool.Count;

    /// <summary>A row object that scrolled out of view, for the data source to fill again; null when none is kept.</summary>
    public GameObject? DequeueReusableRow() => pool.Count > 0 ? pool.Pop() : null;

    /// <summary>Reads the row count and heights again and refills every shown row at the next layout.</summary>
    public void ReloadData()
    {
        for (var i = visible.Count - 1; i >= 0; i--)
            Recycle(visible[i].view);
        visible.Clear();
        var count = dataSource?.GetRowCount(this) ?? 0;
        if (rowTops.Length < count + 1)
            rowTops = new float[Math.Max(count + 1, rowTops.Length * 2)];
        rowTops[0] = 0f;
        for (var i = 0; i < count; i++)
            rowTops[i + 1] = rowTops[i] + Math.Max(0f, dataSource!.GetRowHeight(this, i));
        rowCount = count;
        loaded = true;
        scrollPosition = scrollField;
        UiSystem.TouchLayout(transform);
    }

    /// <summary>Scrolls by the given canvas units; positive moves the content down (toward the top rows).</summary>
    public void Scroll(float unitsDown) => scrollPosition = scrollField - unitsDown;

    /// <summary>Scrolls so the row's top is at the top of the view, or as near as the content allows.</summary>
    public void ScrollToRow(int index)
    {
        if (!loaded)
            ReloadData();
        scrollPosition = rowTops[Math.Clamp(index, 0, rowCount)];
    }

    /// <summary>The top of a row in content units.</summary>
    public float GetRowTop(int index) => rowTops[Math.Clamp(index, 0, rowCount)];

    /// <summary>Called by the layout with the view's height: keeps objects for exactly the rows in view.</summary>
    /// <summary>Whether the rows shown no longer match the data source's count, which only a layout puts right.</summary>
    internal bool NeedsLayout => dataSource != null && dataSource.GetRowCount(this) != rowCount;

    internal void LayoutRows(float height)
    {
        viewportHeight = height;
        if (!loaded || (dataSource != null && dataSource.GetRowCount(this) != rowCount))
            ReloadData();
        scrollPosition = scrollField;
        var top = scrollField;
        var bottom = scrollField + height;
        var first = FirstRowEndingAfter(top);
        var last = first;
        while (last < rowCount && rowTops[last] < bottom)
            last++;
        // Rows now in [first, last).
        for (var i = visible.Count - 1; i >= 0; i--)
        {
            var (index, view) = visible[i];
            if (index < first || index >= last || view.isDestroyed)
            {
                if (!view.isDestroyed)
                    Recycle(view);
                visible.RemoveAt(i);
            }
        }
        if (dataSource is null)
            return;
        for (var index = first; index < last; index++)
        {
            var view = GetRowObject(index);
            if (view is null)
            {
                view = dataSource.GetRowView(this, index);
                if (view.transform.parent != transform)
                    view.transform.SetParent(transform, worldPositionStays: false);
                visible.Add((index, view));
            }
            var rt = view.GetComponent<RectTransform>()
                ?? throw new InvalidOperationException($"Row {index} of list '{name}' has no RectTransform.");
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = new Vector2(1f, 0f);
            rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(0f, rowTops[index] - scrollField);
            rt.sizeDelta = new Vector2(0f, rowTops[index + 1] - rowTops[index]);
            if (!view.activeSelf)
                view.SetActive(true);
        }
    }

    private int FirstRowEndingAfter(float y)
    {
        // Binary search over the row tops: the first row whose bottom lies below y.
        int low = 0, high = rowCount;
        while (low < high)
        {
            var mid = (low + high) >> 1;
            if (rowTops[mid + 1] <= y)
                low = mid + 1;
            else
                high = mid;
        }
        return low;
    }

    private void Recycle(GameObject view)
    {
        view.SetActive(false);
        pool.Push(view);
    }
}
