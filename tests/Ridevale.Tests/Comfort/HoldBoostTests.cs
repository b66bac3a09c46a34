using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Input;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Comfort;

/// <summary>Holding the city or Space keeps pressing the boost, one press every 0.2 s, counted as taps are.</summary>
public class HoldBoostTests
{
    private static int Presses(TestCity city) => city.Game.boostGame.CountTimePressBoostGame;

    /// <summary>Presses at a point, holds it for the given frames of 1/60 s (the press's frame included), and lets go.</summary>
    private static void Hold(TestCity city, Vector2 point, int frames)
    {
        var input = city.App.Input;
        input.PointerDown(point);
        city.Host.Step(frames);
        input.PointerUp(point);
        city.Host.Step();
    }

    // A touch let go before 0.2 s is the tap; one still held at 0.2 s is a hold pressing every 0.2 s
    // (frames 12, 24, ... after the press), never both. Let go at exactly 0.2 s it is neither, as before.
    [Theory]
    [InlineData(6, 1)]
    [InlineData(11, 1)]
    [InlineData(12, 0)]
    [InlineData(13, 1)]
    [InlineData(25, 2)]
    [InlineData(61, 5)]
    [InlineData(121, 10)]
    public void Holding_the_city_presses_the_boost_every_fifth_of_a_second(int frames, int expected)
    {
        using var city = DialogsFixture.StartedCity();
        Hold(city, city.CityPoint(), frames);
        Assert.Equal(expected, Presses(city));
    }

    [Fact]
    public void A_long_hold_keeps_the_game_boosted_the_whole_time()
    {
        using var city = DialogsFixture.StartedCity();
        var input = city.App.Input;
        input.PointerDown(city.CityPoint());
        city.Host.RunFor(0.25);
        var unboosted = 0;
        for (var frame = 0; frame < 60 * 3; frame++)
        {
            city.Host.Step();
            if (!city.Game.boostGame.isBoostGame || city.App.Clock.timeScale != 5f)
                unboosted++;
        }
        input.PointerUp(city.CityPoint());
        city.Host.Step();
        Assert.Equal(0, unboosted);
        Assert.True(Presses(city) >= 15, $"{Presses(city)} presses in 3.25 s");
    }

    [Fact]
    public void Dragging_to_pan_is_no_hold()
    {
        using var city = DialogsFixture.StartedCity();
        var from = city.CityPoint();
        var input = city.App.Input;
        input.PointerDown(from);
        city.Host.Step();
        input.PointerMove(from + new Vector2(0f, InputController.maxTapDistance + 10f));
        city.Host.Step();
        // Held still where the drag ended: still the pan's touch, not a hold.
        city.Host.RunFor(1.0);
        input.PointerUp(from + new Vector2(0f, InputController.maxTapDistance + 10f));
        city.Host.Step();
        Assert.Equal(0, Presses(city));
    }

    [Fact]
    public void Holding_a_control_or_the_city_behind_a_dialog_presses_nothing()
    {
        using var city = DialogsFixture.StartedCity();
        var button = city.Game.uiManager.btnOpenBuildingPanel!;
        var onButton = city.Host.AimAt(button);
        var onCity = city.CityPoint();
        var input = city.App.Input;
        input.PointerDown(onButton);
        city.Host.RunFor(1.0);
        // Let go off the button, so the hold does not end as a press of it.
        input.PointerMove(onButton + new Vector2(0f, -300f));
        input.PointerUp(onButton + new Vector2(0f, -300f));
        city.Host.Step();
        Assert.Equal(0, Presses(city));

        city.Game.uiManager.uiSettingPanel.gameObject.SetActive(true);
        city.RunReal(0.3);
        // The card's dim backdrop lies over that point now.
        Hold(city, onCity, 60);
        input.KeyDown(Key.Space);
        city.Host.RunFor(1.0);
        input.KeyUp(Key.Space);
        city.Host.Step();
        Assert.Equal(0, Presses(city));
    }

    // Space presses at once and then every 0.2 s while held: frames 0, 12, 24, ... of the hold. A press
    // let go before the next frame (0 frames) still counts once.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(12, 1)]
    [InlineData(13, 2)]
    [InlineData(60, 5)]
    [InlineData(61, 6)]
    public void Holding_space_presses_the_boost_at_once_and_every_fifth_of_a_second(int frames, int expected)
    {
        using var city = DialogsFixture.StartedCity();
        var input = city.App.Input;
        input.KeyDown(Key.Space);
        city.Host.Step(frames);
        input.KeyUp(Key.Space);
        city.Host.RunFor(1.0);
        Assert.Equal(expected, Presses(city));
        Assert.Equal(expected, city.Game.cameraManager.gameObject.GetComponent<HoldBoost>()!.holdPressCount);
    }

    [Fact]
    public void Holds_count_toward_closing_the_touch_guide_as_taps_do()
    {
        using var city = DialogsFixture.StartedCity();
        var guide = city.Game.uiManager.uiGuideTouchScreen;
        guide.SetEnable(true);
        city.RunReal(0.5);
        Assert.True(guide.gameObject.activeSelf);
        Hold(city, city.CityPoint(), 49);
        city.RunReal(1.0);
        Assert.False(guide.gameObject.activeSelf);
    }
}
