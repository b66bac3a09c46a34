/*
 * Plays the reward and tap effects in a started TestCity and steps its clock to see when their
 * callbacks pay and where their pictures are. A show started through effectManager keeps its
 * payment pending until the flight reaches the counter, or until the same show is started again,
 * which pays the earlier reward at once. Timing checks often come in pairs, just before and just
 * after the due moment. Positions are compared in screen pixels, so canvas positions are
 * multiplied by Fit first.
 */
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Dialogs;

public class EffectsTests
{
    /// <summary>
    /// Index of the reward sound in SoundManager's listSfxSource, as Heard expects it.
    /// </summary>
    private const int reward = 5;

    /// <summary>
    /// Pixels per canvas unit on the city's screen: anchoredPosition times this gives a screen
    /// point.
    /// </summary>
    private static float Fit(TestCity city) =>
        Canvas.FitScale(city.App.Screen.width, city.App.Screen.height, Canvas.DefaultReferenceResolution);

    private static List<RectTransform> Shown(EffectGetCoinUI show) =>
        show.listCoinElement.Where(p => p.activeInHierarchy).Select(p => p.GetComponent<RectTransform>()!).ToList();

    /// <summary>
    /// Middle of the control in screen pixels. It depends on the last layout, so that has to be up
    /// to date, and t must carry a RectTransform.
    /// </summary>
    private static Vector2 Centre(Transform t)
    {
        var c = t.gameObject.GetComponent<RectTransform>()!.screenRect.center;
        return c;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    public void Two_cash_rewards_half_a_second_apart_are_both_paid_the_first_when_the_second_starts(float timeScale)
    {
        using var city = DialogsFixture.StartedCity();
        city.App.Clock.timeScale = timeScale;
        var effects = city.Game.effectManager;
        var start = city.Game.uiManager.uiHeaderBar.btnCoinPlus.transform;
        var paid = new List<int>();
        effects.PlayEffectGetCash(start, () => paid.Add(1));
        city.RunGameSeconds(0.5, 1.0 / 600);
        Assert.Empty(paid);
        // The first reward is still pending, so starting the show again pays 1 inside this call
        // and begins the wait for 2.
        effects.PlayEffectGetCash(start, () => paid.Add(2));
        Assert.Equal([1], paid);

        // All in game time: the boost brings the payment sooner in real time.
        const double frame = 1.0 / 600;
        // The checks at 1.95 and then 2.05 seconds after the second start bracket the payment of
        // 2, at either time scale.
        city.RunGameSeconds(1.95, frame);
        Assert.Equal([1], paid);
        city.RunGameSeconds(0.1, frame);
        Assert.Equal([1, 2], paid);
    }

    [Fact]
    public void Quick_coin_rewards_take_the_three_shows_in_turn_and_the_fourth_pays_the_first_early()
    {
        using var city = DialogsFixture.StartedCity();
        city.ListenToEffects();
        var effects = city.Game.effectManager;
        var start = city.Game.buildingManager.listBuilding[0].transform;
        var paid = new List<int>();
        var used = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // A copy per turn: callbacks run after the loop has moved on, and the loop variable
            // itself would then give a later number.
            var k = i;
            var before = effects.listEffectGetCoin.Select(s => s.playCount).ToArray();
            effects.PlayEffectGetCoin(start, () => paid.Add(k));
            // The show whose playCount rose is the one that was used; Single fails if none or more
            // than one did.
            used.Add(Enumerable.Range(0, 3).Single(s => effects.listEffectGetCoin[s].playCount > before[s]));
            city.Host.Step();
        }
        Assert.Equal([0, 1, 2, 0], used);
        // The fourth reward reused show 0, whose own payment was still pending and was made at
        // once.
        Assert.Equal([0], paid);
        Assert.Equal(4, city.Heard(reward));
        city.RunGameSeconds(2.05);
        Assert.Equal([0, 1, 2, 3], paid);
    }

    [Fact]
    public void A_static_show_draws_one_picture_per_expand_point_and_flies_from_the_start_to_the_counter()
    {
        using var city = DialogsFixture.StartedCity();
        var effects = city.Game.effectManager;
        var show = effects.effectGetDiamond;
        Assert.Equal(EffectGetCoinUI.Type_Effect_Get_Coin.STATIC_EXPAND_POSITION, show.typeEffectGetCoin);
        // The two counts have to differ, or the picture count below could not tell which of them
        // the show follows.
        Assert.NotEqual(show.listPointExpand.Count, show.amountCoinElement);
        var start = city.Game.uiManager.uiHeaderBar.btnCoinPlus.transform;
        UiSystem.Of(city.App).UpdateLayout();
        var paid = 0;
        effects.PlayEffectGetDiamond(start, () => paid++);

        var pictures = Shown(show);
        Assert.Equal(show.listPointExpand.Count, pictures.Count);
        var fit = Fit(city);
        foreach (var picture in pictures)
            Assert.True(Vector2.Distance(picture.anchoredPosition * fit, Centre(start)) < 1f);

        // Each picture springs to its own point, then heads for the diamond counter.
        city.RunGameSeconds(show.timeAniExpand + 0.02);
        var spread = pictures.Select(p => p.anchoredPosition).Distinct().Count();
        Assert.Equal(pictures.Count, spread);
        // This stops 0.08 seconds short of timeAniExpand + timeAniBack (0.02 - 0.1), so the first
        // picture is close to the counter and nothing is paid. The next 0.1 passes that moment by
        // 0.02.
        city.RunGameSeconds(show.timeAniBack - 0.1);
        Assert.Equal(0, paid);
        var first = pictures[0].anchoredPosition * fit;
        Assert.True(Vector2.Distance(first, Centre(show.endObj)) < 12f, $"{first} is not at the counter {Centre(show.endObj)}");

        city.RunGameSeconds(0.1);
        Assert.Equal(1, paid);
        // The pictures arrive one after another, timeSpaceBetweenEachCoin apart, so waiting that
        // long for each of them lets the last one land.
        city.RunGameSeconds(show.timeSpaceBetweenEachCoin * pictures.Count);
        Assert.Empty(Shown(show));
        Assert.False(show.trfParent.gameObject.activeSelf);
    }

    [Fact]
    public void A_city_object_starts_its_show_where_the_camera_sees_it()
    {
        using var city = DialogsFixture.StartedCity();
        var effects = city.Game.effectManager;
        var building = city.Game.buildingManager.listBuilding[1].transform;
        effects.PlayEffectGetCoin(building, null);
        var expected = city.App.MainCamera!.WorldToScreenPoint(building.position);
        var pictures = Shown(effects.listEffectGetCoin[0]);
        Assert.Equal(10, pictures.Count);
        Assert.All(pictures, p => Assert.True(Vector2.Distance(p.anchoredPosition * Fit(city), expected) < 1f));
    }

    [Theory]
    // zoom ratio, expected scale
    [InlineData(0f, 0.3f)]
    [InlineData(1f, 3.8f)]
    public void The_tap_effect_plays_where_the_city_is_tapped_at_a_scale_that_follows_the_zoom(float ratio, float scale)
    {
        using var city = DialogsFixture.StartedCity();
        // Past the opening glide of the camera.
        city.RunGameSeconds(3);
        var touch = city.Game.cameraManager.touchCamera;
        // Ratio 0 is the smallest orthographic size, the closest view, and 1 the largest; the
        // expected scale is 0.3 at one end and 3.8 at the other.
        city.App.MainCamera!.orthographicSize = touch.camZoomMin + ratio * (touch.camZoomMax - touch.camZoomMin);
        city.Host.Step();
        city.Host.Tap(city.CityPoint());

        var tap = city.Game.effectManager.listWorldSpacePS[EffectManager.FX_TAP];
        Assert.True(tap.isPlaying);
        Assert.Equal(new Vector3(scale), tap.transform.localScale);
        var input = city.Game.cameraManager.gameObject.GetComponent<InputController>()!;
        Assert.Equal(input.lastTapPoint, tap.transform.position);
        // The burst is drawn over that point, and only while the effect lasts.
        var burst = tap.gameObject.GetComponent<BurstEffect>()!;
        var at = burst.widget.anchoredPosition * Fit(city);
        Assert.True(Vector2.Distance(at, city.App.MainCamera.WorldToScreenPoint(tap.transform.position)) < 1f);
        Assert.True(burst.widget.gameObject.activeSelf);
        city.RunGameSeconds(tap.duration + 0.05);
        Assert.False(burst.widget.gameObject.activeSelf);
    }

    [Fact]
    public void An_effect_without_a_scale_keeps_its_authored_one_and_the_unlock_confetti_hides_its_layer_after()
    {
        using var city = DialogsFixture.StartedCity();
        var effects = city.Game.effectManager;
        var upgrade = effects.listWorldSpacePS[EffectManager.FX_BUILDING_UPGRADE];
        // The tap effect is played first with a scale of 2, to show that a scale given to one
        // effect does not reach the next.
        effects.PlayFXWorldSpace(EffectManager.FX_TAP, Vector3.Zero, new Vector3(2f));
        effects.PlayFXWorldSpace(EffectManager.FX_BUILDING_UPGRADE, new Vector3(3f, 0f, 4f));
        Assert.Equal(effects.listStartSizePS[EffectManager.FX_BUILDING_UPGRADE], upgrade.transform.localScale);
        Assert.Equal(new Vector3(3f, 0f, 4f), upgrade.transform.position);

        effects.PlayEffectUI(EffectManager.FX_UI_BUILDING_UNLOCKED);
        var confetti = effects.listEffectUI[EffectManager.FX_UI_BUILDING_UNLOCKED];
        Assert.True(effects.goCamEffectUI.activeSelf);
        // At 0.1 seconds before the end the layer is still on; 0.15 more goes 0.05 past it.
        city.RunGameSeconds(confetti.duration - 0.1);
        Assert.True(effects.goCamEffectUI.activeSelf);
        city.RunGameSeconds(0.15);
        Assert.False(effects.goCamEffectUI.activeSelf);
    }

    [Fact]
    public void A_tapped_cash_bubble_pays_when_its_flying_cash_arrives_and_shows_no_floating_text()
    {
        using var city = DialogsFixture.StartedCity();
        var bubble = city.Game.heartManager.heartEarning;
        // The bubble appears on its own as the city runs, so the test waits for it, with a limit.
        Assert.True(city.Host.RunUntil(() => bubble.goCanvas.activeSelf, 30));
        city.Host.Step(10);
        var before = city.Game.heartManager.totalHeart;
        var show = city.Game.effectManager.effectGetHeart;

        city.Host.Tap(bubble.btnGetHeart);
        Assert.Equal(before, city.Game.heartManager.totalHeart);
        Assert.True(show.isPending);
        Assert.NotEmpty(Shown(show));
        // The total moves only when the cash lands, at timeAniExpand + timeAniBack; the two runs
        // stop 0.1 before and 0.05 after it.
        city.RunGameSeconds(show.timeAniExpand + show.timeAniBack - 0.1);
        Assert.Equal(before, city.Game.heartManager.totalHeart);
        city.RunGameSeconds(0.15);
        Assert.Equal(before + city.Game.heartManager.productionRate, city.Game.heartManager.totalHeart);
        Assert.False(bubble.goTextFadeHeart.activeSelf);
        city.RunGameSeconds(0.5);
        Assert.False(bubble.goCanvas.activeSelf);
    }

    [Fact]
    public void The_reward_layers_take_no_touches()
    {
        using var city = DialogsFixture.StartedCity();
        var effects = city.Game.effectManager;
        var show = effects.listEffectGetCoin[0];
        Assert.False(show.trfParent.gameObject.Rect().canvas is { takesTouches: true });
        city.Game.uiManager.uiHeaderBar.ShowShopButtons(true);
        city.Host.Step();
        // The show starts from the plus button, so its pictures lie over the control that is
        // tapped next.
        effects.PlayEffectGetCoin(city.Game.uiManager.uiHeaderBar.btnCoinPlus.transform, null);
        city.Host.Step();
        // A picture over the plus button does not stop its tap.
        var presses = 0;
        city.Game.uiManager.uiHeaderBar.btnCoinPlus.AddListener(() => presses++);
        city.Host.Tap(city.Game.uiManager.uiHeaderBar.btnCoinPlus);
        Assert.Equal(1, presses);
    }
}
