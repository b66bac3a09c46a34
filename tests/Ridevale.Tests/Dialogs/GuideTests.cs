/*
 * Drives the city's guidance pieces and checks them: the tip dialog, the touch guide, the banner
 * that follows a target, the portal's particle effect and a turning model. Each test starts its
 * own city through DialogsFixture.StartedCity and disposes it on leaving. The tests move time by
 * hand, with Host.Step for frames, RunReal for real seconds and RunGameSeconds for game time, and
 * then read the state of the objects. Scene objects that a test needs, such as a target or a
 * visitor, are created in that city's scene.
 */
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Rewards;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;

namespace Ridevale.Tests.Dialogs;

public class GuideTests
{
    [Fact]
    public void The_tip_runs_its_last_callback_on_got_it_and_closes()
    {
        using var city = DialogsFixture.StartedCity();
        var tip = city.Game.uiManager.uiGuideTipDialog;
        var calls = new List<string>();
        tip.ShowTip("first", () => calls.Add("first"));
        city.Host.Step();
        // The tip is already showing, so this call must replace both text and callback; the list
        // below would also hold "first" if the old callback were kept.
        tip.ShowTip("Remember: \n1.50a coin = 1 500 coin", () => calls.Add("second"));
        city.RunReal(0.3);
        Assert.Equal("Remember: \n1.50a coin = 1 500 coin", tip.txtContent.text);

        city.Host.Tap(tip.btnOk);
        Assert.Equal(["second"], calls);
        city.RunReal(0.55);
        Assert.False(tip.gameObject.activeSelf);
    }

    [Fact]
    public void The_touch_guide_shows_once_per_run_resets_the_boost_count_and_lets_taps_reach_the_city()
    {
        using var city = DialogsFixture.StartedCity();
        var guide = city.Game.uiManager.uiGuideTouchScreen;
        var boost = city.Game.boostGame;
        // A count other than zero, so that the 0 asserted below can only come from the guide's
        // reset.
        boost.countTimePressBoostGame = 7;
        guide.SetEnable(true);
        Assert.True(guide.gameObject.activeSelf);
        Assert.Equal(0, boost.countTimePressBoostGame);
        city.RunReal(0.3);

        // The guide is drawn only: three taps on the city go through it, and the third closes it.
        var point = city.CityPoint();
        for (var i = 0; i < 3; i++)
        {
            city.Host.Tap(point);
            city.RunReal(0.1);
        }
        Assert.Equal(3, boost.countTimePressBoostGame);
        Assert.True(guide.popup.isClosing);
        city.RunReal(0.5);
        Assert.False(guide.gameObject.activeSelf);

        // The second showing in the same run is refused as a whole: the guide stays hidden and the
        // count keeps its 3 taps.
        guide.SetEnable(true);
        Assert.False(guide.gameObject.activeSelf);
        Assert.Equal(3, boost.countTimePressBoostGame);

        city.Reload();
        city.Host.Step();
        // The guide is looked up again through city.Game, because the reload starts a new run with
        // its own interface.
        city.Game.uiManager.uiGuideTouchScreen.SetEnable(true);
        Assert.True(city.Game.uiManager.uiGuideTouchScreen.gameObject.activeSelf);
    }

    [Fact]
    public void The_banner_moves_nine_tenths_of_the_way_to_its_target_each_frame()
    {
        using var city = DialogsFixture.StartedCity();
        var banner = city.Scene.FindObjectOfType<GuideBannerUI>()!;
        var target = city.Scene.CreateObject("Target").transform;
        target.position = new Vector3(10f, 0f, 0f);
        banner.ShowGuide(target, "Your first bakery", 0.5f);
        Assert.Equal("Your first bakery", banner.txtTitle.text);
        Assert.Equal(new Vector3(0.5f), banner.transform.localScale);
        Assert.Equal(target.position, banner.transform.position);
        city.Host.Step();

        target.position = new Vector3(20f, 0f, 0f);
        city.Host.Step();
        // From 10 towards 20 the banner covers 0.9 of the gap, giving 19; the next frame covers
        // 0.9 of the remaining 1, giving 19.9.
        Assert.Equal(19f, banner.transform.position.X, 3);
        city.Host.Step();
        Assert.Equal(19.9f, banner.transform.position.X, 3);

        banner.TurnOffGuide();
        Assert.False(banner.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("Car", 1)]
    [InlineData("Untagged", 0)]
    public void The_portal_sparkles_only_for_cars(string tag, int plays)
    {
        using var city = DialogsFixture.StartedCity();
        var portal = city.Scene.CreateObject("Portal");
        var ps = portal.AddComponent<ParticleEffect>();
        var fx = portal.AddComponent<FXPortalCarHouse>();
        fx.psEffect = ps;
        var visitor = city.Scene.CreateObject("Visitor");
        visitor.tag = tag;
        fx.OnCarEnter(visitor);
        Assert.Equal(plays, ps.playCount);
    }

    [Fact]
    public void A_turning_model_turns_sixty_degrees_a_second_about_its_own_axis()
    {
        using var city = DialogsFixture.StartedCity();
        var model = city.Scene.CreateObject("Windmill");
        // The tilt makes the model's own z axis differ from the world's, so a turn about the wrong
        // one fails the axis check.
        model.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        model.AddComponent<ModelRotateItSelf>().direction = Vector3.UnitZ;
        city.Host.Step();
        var start = model.transform.localRotation;
        city.RunGameSeconds(1.5);
        // Taking the start rotation off on the left leaves the turn as seen in the model's own
        // frame.
        var turned = Quaternion.Inverse(start) * model.transform.localRotation;
        // About its own z axis, which the tilt has laid along the world's y.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turned.W), 0f, 1f)) * 180f / MathF.PI;
        // 1.5 s at 60 degrees a second is 90. Abs is needed because a quaternion and its negative
        // are the same rotation, and Clamp keeps a rounding excess above 1 from making Acos return
        // NaN.
        Assert.Equal(90f, angle, 0);
        var axis = Vector3.Normalize(new Vector3(turned.X, turned.Y, turned.Z));
        Assert.Equal(1f, MathF.Abs(axis.Z), 3);
    }
}
