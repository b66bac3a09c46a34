using System.Numerics;
using Ridevale.Platform.UI;

namespace Ridevale.Tests.UI;

public class LayoutTests
{
    private static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(
            MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    // screen, expected scale: the whole 1080 x 1920 reference fits.
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(960, 540, 0.28125f)]
    [InlineData(720, 1600, 0.6666667f)]
    [InlineData(800, 960, 0.5f)]
    public void Anchors_pivots_and_scale_resolve_against_the_screen_at_any_size(int width, int height, float scale)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.ScreenCanvas();
        // A bar across the top with 20-unit margins, 150 units tall.
        var header = ui.Scene.CreateWidget("Header", canvas.transform);
        header.anchorMin = new Vector2(0f, 0f);
        header.anchorMax = new Vector2(1f, 0f);
        header.pivot = new Vector2(0.5f, 0f);
        header.anchoredPosition = new Vector2(0f, 20f);
        header.sizeDelta = new Vector2(-40f, 150f);
        // A button in the bottom-right corner, 30 units in from both edges.
        var corner = ui.Scene.CreateWidget("Corner", canvas.transform)
            .Place(Vector2.One, Vector2.One, new Vector2(-30f, -30f), new Vector2(200f, 100f));
        // A child of the header that fills its right half, inset by 10, shrunk to half about its centre.
        var half = ui.Scene.CreateWidget("Half", header.transform);
        half.anchorMin = new Vector2(0.5f, 0f);
        half.anchorMax = new Vector2(1f, 1f);
        half.sizeDelta = new Vector2(-20f, -20f);
        half.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        ui.Start();
        ui.Ui.UpdateLayout();

        Assert.Equal(scale, canvas.scaleFactor, 5);
        Assert.True(1080f * scale <= width + 0.01f && 1920f * scale <= height + 0.01f);
        Near(new Rect(0f, 0f, width, height), canvas.screenRect);
        Near(new Rect(20f * scale, 20f * scale, width - 40f * scale, 150f * scale), header.screenRect);
        Near(new Rect(width - 230f * scale, height - 130f * scale, 200f * scale, 100f * scale), corner.screenRect);

        // In canvas units the half is the header's right half less 10 on each side...
        var headerUnits = header.rect;
        Near(new Rect(headerUnits.x + headerUnits.width / 2f + 10f, headerUnits.y + 10f, headerUnits.width / 2f - 20f, 130f), half.rect);
        // ...and on screen it is half that size about its own centre.
        var full = new Rect(half.rect.x * scale, half.rect.y * scale, half.rect.width * scale, half.rect.height * scale);
        Near(new Rect(full.center.X - full.width / 4f, full.center.Y - full.height / 4f, full.width / 2f, full.height / 2f), half.screenRect, 0.02f);
    }

    [Fact]
    public void A_world_canvas_stands_on_its_projected_point_with_a_fixed_pixel_size_and_follows_it()
    {
        using var ui = new UiFixture();
        var camera = ui.Camera();
        var canvas = ui.Scene.CreateCanvas("Bubble", CanvasRenderMode.WorldSpace);
        var rt = canvas.gameObject.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(200f, 80f);
        rt.pivot = new Vector2(0.5f, 1f);
        canvas.transform.position = new Vector3(3f, 2f, -4f);
        var label = ui.Scene.CreateWidget("Label", canvas.transform).Stretch(10f, 10f, 10f, 10f);
        ui.Start();

        void Check()
        {
            ui.Ui.UpdateLayout();
            var point = camera.WorldToScreenPoint(canvas.transform.position);
            // Bottom centre on the point; 200 x 80 units at the screen's scale of 0.5.
            Near(new Rect(point.X - 50f, point.Y - 40f, 100f, 40f), rt.screenRect);
            Near(new Rect(point.X - 45f, point.Y - 35f, 90f, 30f), label.screenRect);
        }

        Check();
        camera.transform.position += camera.right * 7f;
        camera.orthographicSize = 35f; // zooming out keeps the size on screen
        canvas.transform.position = new Vector3(-6f, 0f, 9f);
        Check();

        // Without a camera there is nowhere to put it: it is not laid out, so nothing can hit it.
        ui.App.MainCamera = null;
        ui.Ui.UpdateLayout();
        Assert.False(canvas.isPlaced);
        Assert.Empty(canvas.Nodes.ToArray());
    }
}
