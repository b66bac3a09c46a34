/*
 * Drives pointer input through a running UI and checks what buttons and a slider make of it. The
 * button tests share one builder that lays out two buttons, counts their presses and starts the
 * fixture; the slider test builds its own canvas. Each pointer call is followed by a host step
 * before its outcome is read, so a new test needs the same order: build, start, input, step,
 * assert.
 */
using System.Numerics;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.UI;

namespace Ridevale.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The counters sit on an object, so the listeners and the test read and write the same
    /// numbers.
    /// </summary>
    private sealed class Panel
    {
        public required UiFixture ui;
        public required Button ok;
        public required Button cancel;
        public int okPresses;
        public int cancelPresses;
    }

    /// <summary>
    /// Takes a fixture that has not been started, as it starts it itself after adding the widgets.
    /// At half scale Ok covers x 50 to 200 and Cancel x 300 to 450, both y 50 to 110, so the gap
    /// keeps their touches apart.
    /// </summary>
    private static Panel Build(UiFixture ui)
    {
        var canvas = ui.ScreenCanvas();
        var ok = ui.Button(canvas.transform, "Ok", 100f, 100f, 300f, 120f);
        var cancel = ui.Button(canvas.transform, "Cancel", 600f, 100f, 300f, 120f);
        var panel = new Panel { ui = ui, ok = ok, cancel = cancel };
        ok.AddListener(() => panel.okPresses++);
        cancel.AddListener(() => panel.cancelPresses++);
        ui.Start();
        return panel;
    }

    [Fact]
    public void A_press_released_over_the_same_button_presses_it_and_shows_it_pressed_while_held()
    {
        using var ui = new UiFixture();
        var panel = Build(ui);
        var input = ui.App.Input;
        var ok = ui.CentreOf(panel.ok);

        input.PointerDown(ok);
        // Several frames with the finger down must not add a press; only the release does.
        ui.Host.Step(3);
        Assert.True(panel.ok.isPressed);
        Assert.Equal(0, panel.okPresses);
        input.PointerMove(ok + new Vector2(20f, 5f)); // moving within the button keeps it
        ui.Host.Step();
        input.PointerUp(ok + new Vector2(20f, 5f));
        ui.Host.Step();
        Assert.Equal(1, panel.okPresses);
        Assert.False(panel.ok.isPressed);

        ui.Host.Tap(panel.cancel);
        Assert.Equal((1, 1), (panel.okPresses, panel.cancelPresses));
    }

    [Theory]
    // Where the finger goes after going down on Ok, and whether Ok is pressed at the release.
    [InlineData("cancel", false)]
    [InlineData("empty", false)]
    [InlineData("away and back", true)]
    public void A_press_counts_only_if_released_over_the_button_it_began_on(string path, bool pressed)
    {
        using var ui = new UiFixture();
        var panel = Build(ui);
        var input = ui.App.Input;
        var ok = ui.CentreOf(panel.ok);
        // The empty point lies far below both buttons, which end at y 110.
        var elsewhere = path == "cancel" ? ui.CentreOf(panel.cancel) : new Vector2(270f, 700f);

        input.PointerDown(ok);
        ui.Host.Step();
        input.PointerMove(elsewhere);
        ui.Host.Step();
        Assert.False(panel.ok.isPressed); // shown released while the finger is off it
        var release = elsewhere;
        if (path == "away and back")
        {
            input.PointerMove(ok);
            ui.Host.Step();
            Assert.True(panel.ok.isPressed);
            release = ok;
        }
        input.PointerUp(release);
        ui.Host.Step();
        Assert.Equal(pressed ? 1 : 0, panel.okPresses);
        Assert.Equal(0, panel.cancelPresses); // it never went down on Cancel
        Assert.False(panel.ok.isPressed);
    }

    [Fact]
    public void A_button_that_is_not_interactable_blocks_the_touch_but_does_nothing()
    {
        using var ui = new UiFixture();
        var panel = Build(ui);
        panel.ok.interactable = false;
        var ok = ui.CentreOf(panel.ok);
        // A disabled button still counts as a control under the pointer, so the touch does not
        // fall through to what lies behind it.
        Assert.True(ui.App.Input.IsPointerOverControl(ok));
        ui.App.Input.PointerDown(ok);
        ui.Host.Step();
        Assert.False(panel.ok.isPressed);
        ui.App.Input.PointerUp(ok);
        ui.Host.Step();
        Assert.Equal(0, panel.okPresses);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_finger_within_its_range()
    {
        using var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        var rt = ui.Scene.CreateWidget("Volume", canvas.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 400f), new Vector2(800f, 80f));
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.AddListener(seen.Add);
        ui.Start();
        ui.Ui.UpdateLayout();
        var track = rt.screenRect; // x 50..450 at half scale
        var y = track.center.Y;

        // With whole numbers on a range of 10, 0.22 of the track is 2.2 and gives 2, and 0.68 is
        // 6.8 and gives 7. The first value reported is therefore the one where the finger went
        // down.
        ui.Host.Drag(new Vector2(track.x + track.width * 0.22f, y), new Vector2(track.x + track.width * 0.68f, y), moveFrames: 4);
        Assert.Equal(7f, slider.value);
        Assert.Equal(2f, seen[0]);
        Assert.Equal(7f, seen[^1]);
        // The drag runs one way, so a value seen twice could only be a repeated report.
        Assert.Equal(seen.Count, seen.Distinct().Count()); // only changes are reported

        // Past either end it stops at the end.
        ui.Host.Drag(new Vector2(track.x + 10f, y), new Vector2(track.xMax + 200f, y));
        Assert.Equal(10f, slider.value);
        ui.Host.Drag(new Vector2(track.xMax - 5f, y), new Vector2(-50f, y));
        Assert.Equal(0f, slider.value);
        Assert.Equal(0f, slider.normalizedValue);
    }
}
