using System.Numerics;
using System.Text;
using Ridevale.Platform.UI;

namespace Ridevale.Platform.Hosting;

/// <summary>
/// Touches for tests, through the same input and hit test the window uses: a tap is a press in one
/// frame and a release in the next.
/// </summary>
public static class HeadlessUi
{
    /// <summary>Presses and releases at a screen point over two frames.</summary>
    public static void Tap(this HeadlessHost host, Vector2 point)
    {
        var input = host.Application.Input;
        input.PointerDown(point);
        host.Step();
        input.PointerUp(point);
        host.Step();
    }

    /// <summary>
    /// Taps the middle of a button as it is laid out now. Fails, naming what is wrong, when the button is
    /// hidden, not under a canvas, off the screen, under a canvas whose touch receiver is off, or covered
    /// by another widget that takes touches.
    /// </summary>
    public static void Tap(this HeadlessHost host, Button button) => host.Tap(AimAt(host, button));

    /// <summary>Where a tap on the button would land, after the same checks as <see cref="Tap(HeadlessHost, Button)"/>.</summary>
    public static Vector2 AimAt(this HeadlessHost host, Button button)
    {
        var go = button.gameObject;
        var path = PathOf(go);
        if (!go.activeInHierarchy)
            throw new InvalidOperationException($"Cannot tap '{path}': it is hidden.");
        var ui = UiSystem.Of(host.Application);
        ui.UpdateLayout();
        if (!ui.TryFindNode(go, out var canvas, out var node))
            throw new InvalidOperationException($"Cannot tap '{path}': it is not under a shown canvas.");
        if (!canvas.takesTouches)
            throw new InvalidOperationException($"Cannot tap '{path}': its canvas '{canvas.name}' does not take touches (its GraphicRaycaster is off or missing).");
        var rect = node.clipped ? node.rect.Intersect(node.clip) : node.rect;
        var screen = new Rect(0f, 0f, host.Application.Screen.width, host.Application.Screen.height);
        rect = rect.Intersect(screen);
        if (rect.width <= 0f || rect.height <= 0f)
            throw new InvalidOperationException($"Cannot tap '{path}': it lies off the screen at {node.rect}.");
        var point = node.Seen(rect.center);
        if (!ui.Raycast(point, out var hit))
            throw new InvalidOperationException($"Cannot tap '{path}': nothing takes a touch at {point}.");
        if (hit.button != button)
            throw new InvalidOperationException($"Cannot tap '{path}': '{PathOf(hit.gameObject)}' is on top of it at {point}.");
        return point;
    }

    /// <summary>Presses at one point, moves to another over the given frames, and releases there.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int moveFrames = 6)
    {
        var input = host.Application.Input;
        input.PointerDown(from);
        host.Step();
        for (var i = 1; i <= moveFrames; i++)
        {
            input.PointerMove(Vector2.Lerp(from, to, (float)i / moveFrames));
            host.Step();
        }
        input.PointerUp(to);
        host.Step();
    }

    /// <summary>The object's names from its root, for messages.</summary>
    public static string PathOf(GameObject go)
    {
        var builder = new StringBuilder(go.name);
        for (var t = go.transform.parent; t != null; t = t.parent)
            builder.Insert(0, '/').Insert(0, t.gameObject.name);
        return builder.ToString();
    }
}
