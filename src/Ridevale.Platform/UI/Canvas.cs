using System.Numerics;

namespace Ridevale.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Covers the screen, laid out from the reference resolution.</summary>
    ScreenSpace,
    /// <summary>Follows a point of the city: its transform's world position, seen through the main camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a widget tree. A screen-space canvas is the whole screen, in canvas units of the
/// 1080 x 1920 reference, scaled to fit: the scale is the smaller of width / 1080 and height / 1920, so
/// the whole reference screen stays visible at any window shape, and what is anchored to an edge (the
/// header, the footer) stays at that edge. (Matching the width instead would leave a landscape window
/// only about 600 units of height, and the header and footer would run into each other.)
/// A world-space canvas is a rectangle of its RectTransform's size, in the same units and scale, whose
/// pivot sits on the screen point of its transform's world position; the object's own scale sizes it.
/// Screen-space canvases draw over world-space ones; among each kind a higher <see cref="sortingOrder"/>
/// is on top, then (world) the nearer one, then the one enabled later.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private CanvasRenderMode renderModeValue = CanvasRenderMode.ScreenSpace;
    private Vector2 referenceResolutionValue = DefaultReferenceResolution;
    private int sortingOrderValue;

    public CanvasRenderMode renderMode
    {
        get => renderModeValue;
        set { if (renderModeValue != value) { renderModeValue = value; UiSystem.TouchLayout(transform); } }
    }

    public Vector2 referenceResolution
    {
        get => referenceResolutionValue;
        set { if (referenceResolutionValue != value) { referenceResolutionValue = value; UiSystem.TouchLayout(transform); } }
    }

    public int sortingOrder
    {
        get => sortingOrderValue;
        set { if (sortingOrderValue != value) { sortingOrderValue = value; UiSystem.TouchLayout(transform); } }
    }

    /// <summary>
    /// World-space only. 0 keeps the canvas at one size on screen at every zoom; above 0 it is sized in
    /// the world, drawn at its own size when the camera's orthographic size is this, smaller when the
    /// camera zooms out, so labels of neighbouring buildings keep apart.
    /// </summary>
    public float sizeAtUnitScale;

    /// <summary>
    /// World-space only: drawn only while the whole of it is on screen, never cut at an edge nor reaching
    /// under a cover along the top (<see cref="UiSystem.AddTopCover"/>); while hidden it takes no tap.
    /// </summary>
    public bool hideWhenCut;

    internal readonly List<UiNode> nodes = [];
    internal int enableOrder;

    /// <summary>Screen pixels per canvas unit at the last layout.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's own rectangle in screen pixels at the last layout.</summary>
    public Rect screenRect { get; internal set; }

    /// <summary>Distance from the camera along its view (world-space canvases), at the last layout.</summary>
    public float depth { get; internal set; }

    /// <summary>Times this canvas was laid out; a frame in which nothing under it changed adds none.</summary>
    public int layoutCount { get; internal set; }

    /// <summary>A widget under it changed since its last layout.</summary>
    internal bool layoutDirty = true;

    /// <summary>A world canvas's screen point, depth and drawn scale at its last layout.</summary>
    internal (Vector2 offset, float depth, Vector2 scale) placement;

    /// <summary>False when a world-space canvas had no camera to place it at the last layout.</summary>
    public bool isPlaced { get; internal set; }

    /// <summary>The laid-out widgets in drawing order: each parent before its children, later siblings later.</summary>
    public ReadOnlySpan<UiNode> Nodes => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(nodes);

    /// <summary>Whether controls under this canvas take touches: it has a touch receiver and it is on.</summary>
    public bool takesTouches => gameObject.GetComponent<GraphicRaycaster>() is { enabled: true };

    /// <summary>The screen-space scale for a screen of the given size: the whole reference stays visible.</summary>
    public static float FitScale(float screenWidth, float screenHeight, Vector2 reference) =>
        Math.Max(1e-4f, Math.Min(screenWidth / reference.X, screenHeight / reference.Y));

    protected override void OnEnable() => UiSystem.Of(application).Register(this);

    protected override void OnDisable() => UiSystem.Of(application).Unregister(this);
}

/// <summary>One laid-out widget of a canvas: what the window draws and the hit test reads.</summary>
public struct UiNode
{
    public GameObject gameObject;
    public RectTransform? rectTransform;
    /// <summary>Screen pixels.</summary>
    public Rect rect;
    /// <summary>Screen pixels per canvas unit, with every scale above applied.</summary>
    public Vector2 scale;
    /// <summary>Set when a list above clips this widget to <see cref="clip"/> (screen pixels).</summary>
    public bool clipped;
    public Rect clip;
    /// <summary>Index of the parent widget in the canvas's list, -1 for the canvas itself.</summary>
    public int parent;
    /// <summary>One past the last widget of this one's subtree.</summary>
    public int end;
    public Image? image;
    public Text? text;
    public Button? button;
    public Slider? slider;
    public ListView? list;
    /// <summary>
    /// Set when this widget or one above it is turned about z; <see cref="turn"/> then carries the
    /// unturned screen rectangle to where it is seen (screen pixels to screen pixels).
    /// </summary>
    public bool turned;
    public Matrix3x2 turn;

    /// <summary>A seen screen point in the widget's unturned frame, where <see cref="rect"/> applies.</summary>
    public readonly Vector2 Unturn(Vector2 seen) =>
        turned && Matrix3x2.Invert(turn, out var back) ? Vector2.Transform(seen, back) : seen;

    /// <summary>Where a point of the unturned rectangle is seen on the screen.</summary>
    public readonly Vector2 Seen(Vector2 point) => turned ? Vector2.Transform(point, turn) : point;
    public LineChart? chart;

    /// <summary>Whether a touch on this widget stops here.</summary>
    public readonly bool takesTouch =>
        button != null || slider != null || list != null || image is { raycastTarget: true } || text is { raycastTarget: true };
}
