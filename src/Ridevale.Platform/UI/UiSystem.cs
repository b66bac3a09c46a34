using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ridevale.Platform.UI;

/// <summary>What the layout makes of a transform; see <see cref="Transform.layoutRole"/>.</summary>
internal enum LayoutRole : byte
{
    None,
    Widget,
    Canvas,
}

/// <summary>What a touch at a screen point lands on: the widget hit and the controls that handle it.</summary>
public readonly record struct UiHit(Canvas canvas, GameObject gameObject, Button? button, Slider? slider, ListView? list, Rect rect);

/// <summary>
/// The interface of one application: its live canvases, their layout and the hit test. Layout runs once
/// after each frame (the window asks for it before drawing; the headless tap asks before it aims), or at
/// the first hit test of a frame when nobody asked, so what takes a touch is what was last shown.
/// Created with the first canvas; it answers <see cref="Input.InputState.pointerOverControl"/>.
/// A layout redoes only what changed: every canvas when the screen or the set of canvases changed, else
/// only the canvases whose widgets changed and the world-space ones whose place on the screen moved, and
/// nothing at all in a frame where nothing did. Widgets report their changes through
/// <see cref="TouchLayout"/>.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<Application, UiSystem> systems = new();

    private readonly Application application;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> drawOrder = [];
    private int enableCounter;
    private int layoutFrame = -1;
    private bool layoutAfterFrame;
    private bool dirty = true;
    private int laidOutWidth = -1;
    private int laidOutHeight = -1;
    private readonly List<ListView> laidOutLists = [];
    private readonly List<RectTransform> topCovers = [];
    private int laidOutCovers;

    /// <summary>
    /// Called when anything a layout reads changes at a transform: a widget's rectangle, scale, place in the
    /// tree, activity or components. Marks the canvas it lies under; nothing when it lies under none.
    /// </summary>
    internal static void TouchLayout(Transform? at)
    {
        for (var t = at; t != null; t = t.parent)
        {
            if (t.ownCanvas is { } canvas)
            {
                canvas.layoutDirty = true;
                return;
            }
        }
    }

    private UiSystem(Application application)
    {
        this.application = application;
        application.Input.pointerOverControl = IsPointerOverControl;
    }

    public static UiSystem Of(Application application)
    {
        if (systems.TryGetValue(application, out var system))
            return system;
        system = new UiSystem(application);
        systems.Add(application, system);
        return system;
    }

    /// <summary>The live canvases in drawing order (bottom first), as of the last layout.</summary>
    public ReadOnlySpan<Canvas> DrawOrder => CollectionsMarshal.AsSpan(drawOrder);

    /// <summary>Layouts run so far, whole or of a few canvases; a benchmark or a test can tell whether one happened.</summary>
    public int layoutCount { get; private set; }

    /// <summary>Canvases laid out so far, one by one; a frame in which nothing changed adds none.</summary>
    public int canvasLayoutCount { get; private set; }

    internal void Register(Canvas canvas)
    {
        canvas.enableOrder = ++enableCounter;
        canvases.Add(canvas);
        dirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        drawOrder.Remove(canvas);
        canvas.nodes.Clear();
        dirty = true;
    }

    /// <summary>
    /// A screen widget along the top of the screen, such as the header or a button of the row under it.
    /// While it is shown, a world label that reaches into it, or above it, counts as past the screen's
    /// edge: <see cref="Canvas.hideWhenCut"/> hides it whole and it takes no tap.
    /// </summary>
    public void AddTopCover(RectTransform cover)
    {
        topCovers.Add(cover);
        dirty = true;
    }

    /// <summary>Lays out every canvas now, as the screen is. Called between frames, before drawing.</summary>
    public void UpdateLayout()
    {
        Layout();
        layoutAfterFrame = true;
    }

    /// <summary>Lays out unless the current layout is this frame's or the one shown after the last frame.</summary>
    public void EnsureLayout()
    {
        var frame = application.Clock.frameCount;
        if (!dirty && (layoutFrame == frame || (layoutAfterFrame && layoutFrame == frame - 1)))
            return;
        Layout();
        layoutAfterFrame = false;
    }

    /// <summary>Whether a control that takes touches lies under the screen point.</summary>
    public bool IsPointerOverControl(Vector2 point) => Raycast(point, out _);

    /// <summary>
    /// The top-most widget that takes touches under the screen point, among canvases whose touch
    /// receiver is on: screen-space canvases before world-space ones, later siblings and children before
    /// what they cover, and nothing that a list clips away.
    /// </summary>
    public bool Raycast(Vector2 point, out UiHit hit)
    {
        EnsureLayout();
        for (var c = drawOrder.Count - 1; c >= 0; c--)
        {
            var canvas = drawOrder[c];
            if (!canvas.isActiveAndEnabled || !canvas.takesTouches)
                continue;
            var nodes = canvas.Nodes;
            for (var i = nodes.Length - 1; i >= 0; i--)
            {
                ref readonly var node = ref nodes[i];
                if (!node.takesTouch || !node.rect.Contains(node.Unturn(point)) || (node.clipped && !node.clip.Contains(point)))
                    continue;
                if (!node.gameObject.activeInHierarchy)
                    continue;
                hit = Describe(canvas, nodes, i);
                return true;
            }
        }
        hit = default;
        return false;
    }

    /// <summary>Finds the laid-out widget of an object, if it was shown at the last layout.</summary>
    public bool TryFindNode(GameObject gameObject, out Canvas canvas, out UiNode node)
    {
        EnsureLayout();
        for (var c = drawOrder.Count - 1; c >= 0; c--)
        {
            var nodes = drawOrder[c].Nodes;
            for (var i = 0; i < nodes.Length; i++)
            {
                if (nodes[i].gameObject == gameObject)
                {
                    canvas = drawOrder[c];
                    node = nodes[i];
                    return true;
                }
            }
        }
        canvas = null!;
        node = default;
        return false;
    }

    private static UiHit Describe(Canvas canvas, ReadOnlySpan<UiNode> nodes, int index)
    {
        Button? button = null;
        Slider? slider = null;
        ListView? list = null;
        var rect = nodes[index].rect;
        for (var i = index; i >= 0; i = nodes[i].parent)
        {
            ref readonly var node = ref nodes[i];
            if (button is null && node.button != null)
                button = node.button;
            if (slider is null && node.slider != null)
            {
                slider = node.slider;
                rect = node.rect;
            }
            if (list is null && node.list != null)
                list = node.list;
        }
        return new UiHit(canvas, nodes[index].gameObject, button, slider, list, rect);
    }

    private void Layout()
    {
        layoutFrame = application.Clock.frameCount;
        var screen = application.Screen;
        // While the main camera is switched off (the city seen through another), labels in the world have no place.
        var camera = application.MainCamera is { gameObject.activeInHierarchy: true } main ? main : null;
        var whole = dirty || screen.width != laidOutWidth || screen.height != laidOutHeight || ListsNeedLayout();
        dirty = false;
        laidOutWidth = screen.width;
        laidOutHeight = screen.height;
        // The screen's canvases first: the world's labels are judged against where the top covers now are.
        if (whole)
        {
            laidOutLists.Clear();
            for (var i = 0; i < canvases.Count; i++)
            {
                if (canvases[i].renderMode == CanvasRenderMode.ScreenSpace)
                    LayoutCanvas(canvases[i], screen.width, screen.height, camera);
            }
            laidOutCovers = CoversShown();
            for (var i = 0; i < canvases.Count; i++)
            {
                if (canvases[i].renderMode != CanvasRenderMode.ScreenSpace)
                    LayoutCanvas(canvases[i], screen.width, screen.height, camera);
            }
        }
        else
        {
            // Only a canvas whose widgets changed, or a world canvas whose point moved on the screen (or
            // whose covers came, went or moved), is laid out again.
            var any = false;
            for (var i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                if (canvas.renderMode != CanvasRenderMode.ScreenSpace || !canvas.layoutDirty)
                    continue;
                LayoutCanvas(canvas, screen.width, screen.height, camera);
                any = true;
            }
            var covers = CoversShown();
            var coversMoved = covers != laidOutCovers;
            laidOutCovers = covers;
            for (var i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                if (canvas.renderMode == CanvasRenderMode.ScreenSpace)
                    continue;
                if (!canvas.layoutDirty && !(coversMoved && canvas.hideWhenCut) && !PlacementChanged(canvas, screen.width, screen.height, camera))
                    continue;
                LayoutCanvas(canvas, screen.width, screen.height, camera);
                any = true;
            }
            if (!any)
                return;
        }
        layoutCount++;

        drawOrder.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            // Insertion sort: the order barely changes from one layout to the next, and it allocates nothing.
            var canvas = canvases[i];
            var at = drawOrder.Count;
            while (at > 0 && Below(canvas, drawOrder[at - 1]))
                at--;
            drawOrder.Insert(at, canvas);
        }
    }

    private bool ListsNeedLayout()
    {
        for (var i = 0; i < laidOutLists.Count; i++)
        {
            if (laidOutLists[i].NeedsLayout)
                return true;
        }
        return false;
    }

    private static bool PlacementChanged(Canvas canvas, int screenWidth, int screenHeight, Rendering.Camera? camera)
    {
        if (camera is null)
            return canvas.isPlaced;
        var placement = Placement(canvas, screenWidth, screenHeight, camera);
        return !canvas.isPlaced || placement != canvas.placement;
    }

    // Where a world canvas's pivot lands, how far it is and how large it is drawn: all its layout takes from outside its tree.
    private static (Vector2 offset, float depth, Vector2 scale) Placement(Canvas canvas, int screenWidth, int screenHeight, Rendering.Camera camera)
    {
        var world = canvas.transform.position;
        var fit = Canvas.FitScale(screenWidth, screenHeight, canvas.referenceResolution);
        var local = canvas.transform.localScale;
        // A label sized in the world shrinks and grows with the zoom; a zoom is then a move that lays it out again.
        var zoom = canvas.sizeAtUnitScale > 0f && camera.orthographicSize > 0f ? canvas.sizeAtUnitScale / camera.orthographicSize : 1f;
        return (camera.WorldToScreenPoint(world), Vector3.Dot(world - camera.transform.position, camera.forward),
            new Vector2(fit * local.X * zoom, fit * local.Y * zoom));
    }

    private static bool Below(Canvas a, Canvas b)
    {
        var aScreen = a.renderMode == CanvasRenderMode.ScreenSpace;
        var bScreen = b.renderMode == CanvasRenderMode.ScreenSpace;
        if (aScreen != bScreen)
            return !aScreen;
        if (a.sortingOrder != b.sortingOrder)
            return a.sortingOrder < b.sortingOrder;
        // Farther world canvases draw first, so the nearer one covers them.
        if (!aScreen && a.depth != b.depth)
            return a.depth > b.depth;
        return a.enableOrder < b.enableOrder;
    }

    private void LayoutCanvas(Canvas canvas, int screenWidth, int screenHeight, Rendering.Camera? camera)
    {
        canvasLayoutCount++;
        canvas.layoutCount++;
        canvas.layoutDirty = false;
        canvas.nodes.Clear();
        var fit = Canvas.FitScale(screenWidth, screenHeight, canvas.referenceResolution);
        var go = canvas.gameObject;
        var own = go.GetComponent<RectTransform>();
        Rect units;
        Vector2 scale;
        Vector2 offset;
        if (canvas.renderMode == CanvasRenderMode.ScreenSpace)
        {
            units = new Rect(0f, 0f, screenWidth / fit, screenHeight / fit);
            scale = new Vector2(fit, fit);
            offset = Vector2.Zero;
            canvas.isPlaced = true;
        }
        else
        {
            if (camera is null)
            {
                // Nothing from the last placement may still take touches.
                canvas.isPlaced = false;
                canvas.nodes.Clear();
                return;
            }
            var placement = Placement(canvas, screenWidth, screenHeight, camera);
            canvas.placement = placement;
            offset = placement.offset;
            canvas.depth = placement.depth;
            var size = own?.sizeDelta ?? Vector2.Zero;
            var pivot = own?.pivot ?? new Vector2(0.5f, 0.5f);
            var shift = own?.anchoredPosition ?? Vector2.Zero;
            units = new Rect(shift.X - pivot.X * size.X, shift.Y - pivot.Y * size.Y, size.X, size.Y);
            scale = placement.scale;
            canvas.isPlaced = true;
        }
        canvas.scaleFactor = fit;
        var screenRect = ToScreen(units, scale, offset);
        canvas.screenRect = screenRect;
        if (own != null)
        {
            own.rect = units;
            own.screenRect = screenRect;
            own.canvas = canvas;
        }

        var root = NewNode(go, own, screenRect, scale, -1, false, default);
        // A canvas's own rotation is not drawn: only widgets under it turn.
        canvas.nodes.Add(root);
        if (root.list != null)
        {
            root.list.LayoutRows(units.height);
            laidOutLists.Add(root.list);
        }
        var childClipped = root.list != null;
        var childClip = screenRect;
        var t = canvas.transform;
        for (var i = 0; i < t.childCount; i++)
            Visit(canvas, t.GetChild(i), 0, units, scale, offset, childClipped, childClip, laidOutLists, false, Matrix3x2.Identity);
        var nodes = CollectionsMarshal.AsSpan(canvas.nodes);
        nodes[0].end = nodes.Length;

        if (canvas.renderMode == CanvasRenderMode.WorldSpace && canvas.hideWhenCut && (!WhollyOnScreen(nodes, screenWidth, screenHeight) || UnderTopCover(nodes)))
        {
            // Half a label reads as a different number; nothing is better, and nothing takes taps.
            canvas.isPlaced = false;
            canvas.nodes.Clear();
        }
    }

    // The covers shown and where, as one number: a change of either lays the cut-aware labels out again.
    private int CoversShown()
    {
        var hash = new HashCode();
        foreach (var cover in topCovers)
        {
            var shown = IsShown(cover);
            hash.Add(shown);
            if (shown)
                hash.Add(cover.screenRect);
        }
        return hash.ToHashCode();
    }

    private static bool IsShown(RectTransform cover) =>
        !cover.gameObject.isDestroyed && cover.gameObject.activeInHierarchy && cover.canvas is { isActiveAndEnabled: true, renderMode: CanvasRenderMode.ScreenSpace };

    private bool UnderTopCover(ReadOnlySpan<UiNode> nodes)
    {
        foreach (var cover in topCovers)
        {
            if (!IsShown(cover))
                continue;
            // From the screen's top down to the cover's lower edge: a label above it is squeezed off as well.
            var c = cover.screenRect;
            foreach (ref readonly var node in nodes)
            {
                var r = node.rect;
                if (r.x < c.xMax && c.x < r.xMax && r.y < c.yMax)
                    return true;
            }
        }
        return false;
    }

    private static bool WhollyOnScreen(ReadOnlySpan<UiNode> nodes, int screenWidth, int screenHeight)
    {
        foreach (ref readonly var node in nodes)
        {
            var r = node.rect;
            if (r.x < 0f || r.y < 0f || r.x + r.width > screenWidth || r.y + r.height > screenHeight)
                return false;
        }
        return true;
    }

    private static void Visit(Canvas canvas, Transform t, int parent, Rect parentUnits, Vector2 scale, Vector2 offset, bool clipped, Rect clip, List<ListView> lists,
        bool turned, Matrix3x2 turn)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed)
            return;
        RectTransform? rt = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A canvas inside a canvas is a root of its own.
            if (components[i] is Canvas)
                return;
            if (components[i] is RectTransform found)
                rt = found;
        }

        var units = rt?.Resolve(parentUnits) ?? parentUnits;
        var pivot = rt is null
            ? units.center
            : new Vector2(units.x + units.width * rt.pivot.X, units.y + units.height * rt.pivot.Y);
        var local = t.localScale;
        var ownScale = new Vector2(local.X, local.Y);
        // Scaling about the pivot: screen = offset + scale * (pivot + (p - pivot) * local).
        var newOffset = offset + scale * pivot * (Vector2.One - ownScale);
        var newScale = scale * ownScale;
        var screenRect = ToScreen(units, newScale, newOffset);
        if (rt != null)
        {
            rt.rect = units;
            rt.screenRect = screenRect;
            rt.canvas = canvas;
        }

        // A turn about z spins the widget and everything in it about its pivot; the rectangles stay
        // unturned and the turn is kept beside them, for the drawing and the hit test.
        var q = t.localRotation;
        if (q.Z != 0f)
        {
            var degrees = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
            var own = TurnAbout(degrees, offset + scale * pivot);
            turn = turned ? own * turn : own;
            turned = true;
        }

        var index = canvas.nodes.Count;
        var node = NewNode(go, rt, screenRect, newScale, parent, clipped, clip);
        node.turned = turned;
        node.turn = turn;
        if (rt != null)
        {
            rt.screenTurned = turned;
            rt.screenTurn = turn;
        }
        canvas.nodes.Add(node);
        if (node.list != null)
        {
            node.list.LayoutRows(units.height);
            lists.Add(node.list);
            clip = clipped ? clip.Intersect(screenRect) : screenRect;
            clipped = true;
        }
        for (var i = 0; i < t.childCount; i++)
            Visit(canvas, t.GetChild(i), index, units, newScale, newOffset, clipped, clip, lists, turned, turn);
        CollectionsMarshal.AsSpan(canvas.nodes)[index].end = canvas.nodes.Count;
    }

    /// <summary>
    /// A turn of <paramref name="degrees"/> about a screen point. Positive turns anticlockwise as seen, as
    /// a rotation about z does with y up; on the screen, whose y runs down, that is a negative angle.
    /// </summary>
    public static Matrix3x2 TurnAbout(float degrees, Vector2 centre) => Matrix3x2.CreateRotation(-degrees * (MathF.PI / 180f), centre);

    private static UiNode NewNode(GameObject go, RectTransform? rt, Rect rect, Vector2 scale, int parent, bool clipped, Rect clip)
    {
        var node = new UiNode
        {
            gameObject = go,
            rectTransform = rt,
            rect = rect,
            scale = scale,
            parent = parent,
            clipped = clipped,
            clip = clip,
        };
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image: node.image = image; break;
                case Text text: node.text = text; break;
                case Button button: node.button = button; break;
                case Slider slider: node.slider = slider; break;
                case ListView list: node.list = list; break;
                case LineChart chart: node.chart = chart; break;
            }
        }
        return node;
    }

    private static Rect ToScreen(Rect units, Vector2 scale, Vector2 offset) =>
        new(offset.X + units.x * scale.X, offset.Y + units.y * scale.Y, units.width * scale.X, units.height * scale.Y);
}
