using System.Numerics;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.UI;

namespace Ridevale.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void The_top_most_control_takes_the_touch_and_only_controls_and_marked_backdrops_count()
    {
        using var ui = new UiFixture();
        ui.Camera();
        // A world-space button in the middle of the screen, under everything on the screen canvases.
        var world = ui.Scene.CreateCanvas("World", CanvasRenderMode.WorldSpace);
        world.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(400f, 400f);
        world.transform.position = ui.App.MainCamera!.transform.position + ui.App.MainCamera.forward * 50f;
        var worldButton = ui.Button(world.transform, "WorldButton", 0f, 0f, 400f, 400f);

        var canvas = ui.ScreenCanvas();
        var under = ui.Button(canvas.transform, "Under", 100f, 100f, 400f, 200f);
        var over = ui.Button(canvas.transform, "Over", 300f, 100f, 400f, 200f);
        // A child is on top of its parent; a plain image is not a control.
        var icon = ui.Scene.CreateWidget("Icon", under.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, 20f), new Vector2(60f, 60f));
        icon.gameObject.AddComponent<Image>().raycastTarget = true;
        var backdrop = ui.Scene.CreateWidget("Backdrop", canvas.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 1000f), new Vector2(300f, 200f));
        var backdropImage = backdrop.gameObject.AddComponent<Image>();
        ui.Start();

        Button? At(float x, float y) => ui.Ui.Raycast(new Vector2(x, y), out var hit) ? hit.button : null;
        // Canvas units are half-size pixels at 540 x 960.
        Assert.Same(under, At(80f, 80f));
        Assert.Same(over, At(200f, 80f));          // overlap: the later sibling
        Assert.True(ui.Ui.Raycast(new Vector2(70f, 70f), out var onIcon));
        Assert.Same(icon.gameObject, onIcon.gameObject);
        Assert.Same(under, onIcon.button);         // the icon belongs to the button it sits on
        Assert.Same(worldButton, At(270f, 480f));  // nothing on the screen canvas there
        Assert.Null(At(100f, 550f));               // a plain image lets the touch through
        Assert.False(ui.App.Input.IsPointerOverControl(new Vector2(100f, 550f)));
        Assert.True(ui.App.Input.IsPointerOverControl(new Vector2(80f, 80f)));

        backdropImage.raycastTarget = true;
        ui.Ui.UpdateLayout();
        Assert.True(ui.Ui.Raycast(new Vector2(100f, 550f), out var blocked));
        Assert.Same(backdrop.gameObject, blocked.gameObject);
        Assert.Null(blocked.button);

        // A hidden control takes nothing, even before the next layout.
        over.gameObject.SetActive(false);
        Assert.Same(under, At(200f, 80f));

        // Switching the screen canvas's receiver off lets touches through to the world canvas below it.
        var raycaster = canvas.gameObject.GetComponent<GraphicRaycaster>()!;
        raycaster.enabled = false;
        var world2 = ui.Ui.Raycast(new Vector2(240f, 460f), out var below) ? below.button : null;
        Assert.Same(worldButton, world2);
        Assert.Null(At(80f, 80f));
        var error = Assert.Throws<InvalidOperationException>(() => ui.Host.Tap(under));
        Assert.Contains("GraphicRaycaster is off", error.Message);

        raycaster.enabled = true;
        Assert.Same(under, At(80f, 80f));
        backdrop.anchoredPosition = new Vector2(440f, 860f); // now over the middle of the screen
        var covered = Assert.Throws<InvalidOperationException>(() => ui.Host.Tap(worldButton));
        Assert.Contains("is on top of it", covered.Message);
    }

    [Fact]
    public void Of_two_world_canvases_the_nearer_is_on_top_and_screen_canvases_cover_both()
    {
        using var ui = new UiFixture();
        var camera = ui.Camera();
        Button WorldButton(string name, float distance)
        {
            var canvas = ui.Scene.CreateCanvas(name, CanvasRenderMode.WorldSpace);
            canvas.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(200f, 200f);
            canvas.transform.position = camera.transform.position + camera.forward * distance;
            return ui.Button(canvas.transform, name + "Button", 0f, 0f, 200f, 200f);
        }

        var near = WorldButton("Near", 30f);
        var far = WorldButton("Far", 60f); // enabled later, but farther
        var screen = ui.ScreenCanvas("Screen");
        ui.Start();
        var centre = new Vector2(270f, 480f);
        Assert.True(ui.Ui.Raycast(centre, out var hit));
        Assert.Same(near, hit.button);
        var order = ui.Ui.DrawOrder.ToArray();
        Assert.Equal(["Far", "Near", "Screen"], order.Select(c => c.name));

        var cover = ui.Button(screen.transform, "Cover", 0f, 0f, 1080f, 1920f);
        ui.Ui.UpdateLayout();
        Assert.True(ui.Ui.Raycast(centre, out hit));
        Assert.Same(cover, hit.button);
    }
}
