using System.Numerics;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Rendering;
using Ridevale.Platform.UI;

namespace Ridevale.Tests.UI;

/// <summary>
/// The layout is redone only when something it reads has changed, and then it comes out exactly as a
/// layout of the changed tree from scratch would.
/// </summary>
public sealed class LayoutChangeTests
{
    /// <summary>A screen canvas with a panel and two buttons, and a label over a point of the city.</summary>
    private sealed class Tree : IDisposable
    {
        public readonly UiFixture ui = new();
        public readonly Camera camera;
        public readonly RectTransform panel;
        public readonly Button first;
        public readonly Button second;
        public readonly GameObject carrier;
        public readonly Canvas label;

        public Tree(Action<Tree>? before = null)
        {
            camera = ui.Camera();
            var canvas = ui.ScreenCanvas();
            panel = ui.Scene.CreateWidget("Panel", canvas.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 200f), new Vector2(600f, 400f));
            first = ui.Button(panel.transform, "First", 20f, 20f, 200f, 100f);
            second = ui.Button(panel.transform, "Second", 20f, 160f, 200f, 100f);
            carrier = ui.Scene.CreateObject("Carrier");
            carrier.transform.position = new Vector3(2f, 0f, 3f);
            label = ui.Scene.CreateCanvas("Label", CanvasRenderMode.WorldSpace);
            label.transform.SetParent(carrier.transform, worldPositionStays: false);
            label.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(200f, 80f);
            ui.Scene.CreateWidget("Text", label.transform).Stretch(10f, 10f, 10f, 10f);
            before?.Invoke(this);
            ui.Start();
            ui.Ui.UpdateLayout();
        }

        /// <summary>Every laid-out widget, canvas by canvas in drawing order, as names and screen rectangles.</summary>
        public string Shown()
        {
            var lines = new List<string>();
            foreach (var canvas in ui.Ui.DrawOrder)
            {
                foreach (var node in canvas.Nodes)
                    lines.Add($"{canvas.gameObject.name}/{node.gameObject.name} {node.rect}");
            }
            return string.Join("\n", lines);
        }

        public void Dispose() => ui.Dispose();
    }

    public static TheoryData<string, int> Changes => new()
    {
        { "move a button", 1 },
        { "resize a button", 1 },
        { "scale the panel", 1 },
        { "hide the panel", 1 },
        { "add a widget", 1 },
        { "put the second button first", 1 },
        { "destroy a button", 1 },
        // Every canvas is fitted to the screen.
        { "widen the screen", 2 },
        // Only the label's canvas depends on where its point is seen, and only the panel's on its widgets.
        { "move the label's carrier", 1 },
        { "zoom the camera", 1 },
    };

    private static void Apply(string change, Tree t)
    {
        switch (change)
        {
            case "move a button": t.first.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(60f, 30f); break;
            case "resize a button": t.first.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(320f, 90f); break;
            case "scale the panel": t.panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f); break;
            case "hide the panel": t.panel.gameObject.SetActive(false); break;
            case "add a widget": t.ui.Button(t.panel.transform, "Third", 300f, 20f, 100f, 100f); break;
            case "put the second button first": t.second.transform.SetSiblingIndex(0); break;
            case "destroy a button": GameObject.Destroy(t.first.gameObject); break;
            case "widen the screen": t.ui.App.Screen.width = 720; break;
            case "move the label's carrier": t.carrier.transform.position = new Vector3(-4f, 0f, 1f); break;
            case "zoom the camera": t.camera.orthographicSize = 12f; break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_laid_out_as_a_fresh_layout_would_and_nothing_else_is(string change, int canvasesLaidOut)
    {
        using var tree = new Tree();
        var before = tree.Shown();
        var count = tree.ui.Ui.canvasLayoutCount;

        // Frames in which nothing changed lay nothing out, also when a value is set to what it was.
        tree.ui.Host.Step();
        tree.first.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(20f, 20f);
        tree.panel.transform.localScale = Vector3.One;
        tree.label.transform.localPosition = Vector3.Zero;
        tree.ui.Ui.UpdateLayout();
        Assert.Equal(count, tree.ui.Ui.canvasLayoutCount);
        Assert.Equal(before, tree.Shown());

        Apply(change, tree);
        tree.ui.Ui.UpdateLayout();
        Assert.Equal(count + canvasesLaidOut, tree.ui.Ui.canvasLayoutCount);
        Assert.NotEqual(before, tree.Shown());
        using var fresh = new Tree(t => Apply(change, t));
        Assert.Equal(fresh.Shown(), tree.Shown());

        // And once laid out, the next frame has nothing to do again.
        tree.ui.Host.Step();
        tree.ui.Ui.UpdateLayout();
        Assert.Equal(count + canvasesLaidOut, tree.ui.Ui.canvasLayoutCount);
    }

    [Fact]
    public void A_tap_lands_where_a_moved_button_now_is()
    {
        using var tree = new Tree();
        var presses = 0;
        tree.first.AddListener(() => presses++);
        var old = tree.ui.CentreOf(tree.first);
        tree.first.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(300f, 20f);

        tree.ui.Host.Tap(old);
        Assert.Equal(0, presses);
        tree.ui.Host.Tap(tree.first);
        Assert.Equal(1, presses);
    }
}
