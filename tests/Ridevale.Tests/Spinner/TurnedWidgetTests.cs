using System.Numerics;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Tweening;
using Ridevale.Platform.UI;
using Ridevale.Tests.UI;

namespace Ridevale.Tests.Spinner;

/// <summary>
/// Widgets turned about z: a touch finds a turned button where it is seen, not where its unturned
/// rectangle lies, also through a turned parent; and the speed curve only rises.
/// </summary>
public sealed class TurnedWidgetTests
{
    private static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    public static TheoryData<string, float, float, float, float, bool> Touches => new()
    {
        // A 400 x 80 bar centred at (540, 960) canvas units, i.e. (270, 480) pixels, turned about its middle.
        // name, parent turn, bar turn, touch x, touch y (pixels), hit
        { "unturned: along the bar", 0f, 0f, 360f, 480f, true },
        { "unturned: above the bar", 0f, 0f, 270f, 380f, false },
        { "a quarter turn: where the bar now stands", 0f, 90f, 270f, 390f, true },
        { "a quarter turn: where the bar used to lie", 0f, 90f, 360f, 480f, false },
        { "a quarter turn the other way stands alike", 0f, -90f, 270f, 570f, true },
        { "an eighth anticlockwise: up and to the right", 0f, 45f, 340f, 410f, true },
        { "an eighth anticlockwise: not down and to the right", 0f, 45f, 340f, 550f, false },
        { "parent and bar each an eighth: a quarter in all", 45f, 45f, 270f, 390f, true },
        { "parent and bar cancel out", 30f, -30f, 360f, 480f, true },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_touch_lands_on_a_turned_button_where_it_is_seen(string name, float parentTurn, float barTurn, float x, float y, bool hit)
    {
        using var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        var holder = ui.Scene.CreateWidget("Holder", canvas.transform).Stretch();
        holder.transform.localRotation = Turn(parentTurn);
        var bar = ui.Scene.CreateWidget("Bar", holder.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 80f));
        bar.gameObject.AddComponent<Image>();
        var button = bar.gameObject.AddComponent<Button>();
        bar.transform.localRotation = Turn(barTurn);
        ui.Start();

        var found = ui.Ui.Raycast(new Vector2(x, y), out var at) ? at.button : null;

        Assert.True(hit == (found == button), $"{name}: hit {found?.gameObject.name ?? "nothing"}");
    }

    [Fact]
    public void A_turned_button_is_tapped_where_it_is_seen_and_the_effects_start_there()
    {
        using var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        // A wheel turned a quarter: its button near the top is seen at the left.
        var wheel = ui.Scene.CreateWidget("Wheel", canvas.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));
        var knob = ui.Scene.CreateWidget("Knob", wheel.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(100f, 100f));
        knob.gameObject.AddComponent<Image>();
        var button = knob.gameObject.AddComponent<Button>();
        var presses = 0;
        button.AddListener(() => presses++);
        wheel.transform.localRotation = Turn(90f);
        ui.Start();

        var seen = ui.Host.AimAt(button);
        ui.Host.Tap(button);

        Assert.Equal(1, presses);
        // The knob's middle is 230 units above the wheel's: after a quarter anticlockwise it is 230 to the left.
        Assert.Equal(270f - 115f, seen.X, 0.5f);
        Assert.Equal(480f, seen.Y, 0.5f);
        Assert.Equal(seen, knob.seenCenter);
    }

    [Fact]
    public void The_speed_curve_passes_through_its_keys_and_never_turns_back()
    {
        var curve = Ridevale.Game.Scenes.SpinnerInterface.SpeedCurve();
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Equal(0.82f, curve.Evaluate(0.5f), 1e-5f);
        Assert.Equal(1f, curve.Evaluate(1.5f));
        var last = 0f;
        for (var i = 1; i <= 7 * 60; i++)
        {
            var v = curve.Evaluate(i / (7f * 60f));
            Assert.True(v >= last, $"the curve fell from {last} to {v} at {i}");
            last = v;
        }
        // Keys that would make a plain spline overshoot: a step, then flat.
        var step = new AnimationCurve((0f, 0f), (0.1f, 0f), (0.2f, 1f), (1f, 1f));
        for (var t = 0f; t <= 1f; t += 0.01f)
            Assert.InRange(step.Evaluate(t), 0f, 1f);
        Assert.Throws<ArgumentException>(() => new AnimationCurve((0f, 0f), (0f, 1f)));
    }
}
