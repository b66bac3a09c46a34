using System.Numerics;

namespace Ridevale.Platform.UI;

/// <summary>Shorthands for building widget trees in code: the scene builders and the tests use them.</summary>
public static class UiBuild
{
    /// <summary>A new object with a RectTransform, centred in its parent, 100 units square.</summary>
    public static RectTransform CreateWidget(this Scene scene, string name, Transform? parent) =>
        scene.CreateObject(name, parent).AddComponent<RectTransform>();

    /// <summary>A canvas object; with <paramref name="takesTouches"/> it gets a touch receiver.</summary>
    public static Canvas CreateCanvas(this Scene scene, string name, CanvasRenderMode mode, Transform? parent = null, bool takesTouches = true)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = mode;
        if (takesTouches)
            go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform Rect(this GameObject go) =>
        go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public static Vector2 V(float x, float y) => new(x, y);
}

/// <summary>
/// Makes a floating amount rise and fade while it is shown, then stay put until shown again. It moves its
/// RectTransform and fades its Text, in game time.
/// </summary>
public sealed class FloatUpAndFade : Behaviour
{
    public float riseUnits = 70f;
    public float durationSeconds = 1f;

    private RectTransform? rt;
    private Text? label;
    private Vector2 start;
    private float baseAlpha = 1f;
    private float elapsed;
    private bool captured;

    protected override void Awake()
    {
        rt = gameObject.GetComponent<RectTransform>();
        label = gameObject.GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        if (!captured)
        {
            start = rt?.anchoredPosition ?? Vector2.Zero;
            baseAlpha = label?.color.a ?? 1f;
            captured = true;
        }
        elapsed = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        elapsed += time.deltaTime;
        Apply(Math.Clamp(elapsed / Math.Max(1e-3f, durationSeconds), 0f, 1f));
    }

    private void Apply(float t)
    {
        // Out-quad rise; the fade starts halfway so the amount is read before it goes.
        var rise = 1f - (1f - t) * (1f - t);
        if (rt != null)
            rt.anchoredPosition = start - new Vector2(0f, riseUnits * rise);
        if (label != null)
        {
            var fade = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f * 0.85f;
            label.color = label.color with { a = baseAlpha * fade };
        }
    }
}
