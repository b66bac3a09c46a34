/*
 * Plays a headless city step by step and checks where the camera ends up and how pointer input is
 * read as taps, drags and zoom. Tests queue input or camera requests, advance the game with Step,
 * RunFor or RunGameSeconds, and then read the camera, the tap count or the boost state. Input is
 * followed by a step before its effect is checked, since the game handles it while stepping.
 * CameraAndInputTests uses TestCity, while HomeViewTests loads the city scene itself to choose the
 * screen size.
 */
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Platform;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.City;

public class CameraAndInputTests
{
    private static Vector2 Centre(TestCity city) => new(city.App.Screen.width / 2f, city.App.Screen.height / 2f);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(40f, 0f, -25f)]
    [InlineData(-80f, 6f, 90f)]
    public void The_camera_position_for_a_target_centres_it(float x, float y, float z)
    {
        using var city = new TestCity();
        var camera = city.App.MainCamera!;
        var target = new Vector3(x, y, z);
        // Just the position is set, so the result is right only for the rotation the scene gave
        // its camera.
        camera.transform.position = CameraManager.CaculateTargetCamView(target);
        var onScreen = camera.WorldToScreenPoint(target);
        Assert.InRange(Vector2.Distance(onScreen, Centre(city)), 0f, 0.5f);
        // The ray back through the centre passes through the target.
        var ray = camera.ScreenPointToRay(Centre(city));
        // Projects the target onto the ray to find the ray's nearest point; this relies on the ray
        // direction having unit length.
        var closest = ray.origin + ray.direction * Vector3.Dot(target - ray.origin, ray.direction);
        Assert.InRange(Vector3.Distance(closest, target), 0f, 0.05f);
        // Every view puts the camera on the same plane across the view direction, at the same distance.
        var d = new Vector3(-646f, 528f, -646.7f);
        // The vector d is not normalised: its length is about 1055.6, so the product stands for a
        // plane about 1056.5 units from the origin. Comparing to whole numbers still holds that
        // distance to roughly a thousandth of a unit.
        Assert.Equal(1115225.75f, Vector3.Dot(d, camera.transform.position), 0);
    }

    [Fact]
    public void A_delayed_glide_overtaken_by_an_immediate_one_ends_on_the_later_acting_view()
    {
        using var city = new TestCity();
        city.RunGameSeconds(2);
        var manager = city.Game.cameraManager;
        var a = city.Scene.CreateObject("A").transform;
        a.position = new Vector3(30f, 0f, 30f);
        var b = city.Scene.CreateObject("B").transform;
        b.position = new Vector3(-30f, 0f, 10f);

        // B starts now and lands at 1 s; A acts at 1.5 s and wins.
        manager.ChangeCamView(new CamView(a, 15f, false), 1f, 1.5f);
        manager.ChangeCamView(new CamView(b, 25f, false), 1f, 0f);
        // At 1.2 s B's glide has landed and A's delay of 1.5 s has not run out, so B's view must
        // show undisturbed.
        city.RunGameSeconds(1.2);
        Assert.InRange(Vector3.Distance(manager.mainCamera.transform.position, CameraManager.CaculateTargetCamView(b.position)), 0f, 0.01f);
        // Reaches 4.2 s, well past the end of A's glide at 2.5 s.
        city.RunGameSeconds(3);
        Assert.InRange(Vector3.Distance(manager.mainCamera.transform.position, CameraManager.CaculateTargetCamView(a.position)), 0f, 0.01f);
        Assert.Equal(15f, manager.mainCamera.orthographicSize, 3);
    }

    [Fact]
    public void A_dynamic_view_keeps_following_its_target_until_stopped()
    {
        using var city = new TestCity();
        city.RunGameSeconds(1);
        var manager = city.Game.cameraManager;
        var target = city.Scene.CreateObject("Moving").transform;
        manager.ChangeCamView(new CamView(target, 20f, true), 1f, 0f);
        // At 60 steps a second this is 3 s, so the 1 s glide is followed by about 2 s of pure
        // following. The target moves 0.2 units a step and ends at x = 35.8.
        for (var i = 0; i < 180; i++)
        {
            target.position = new Vector3(i * 0.2f, 0f, 0f);
            city.Host.Step();
        }
        // The tolerance of 0.5 lets the camera trail the target by up to two steps, or 0.4 units.
        Assert.InRange(Vector3.Distance(manager.mainCamera.transform.position, CameraManager.CaculateTargetCamView(target.position)), 0f, 0.5f);
        manager.StopFollowDynamicTarget();
        var stopped = manager.mainCamera.transform.position;
        // A jump this large would show at once if the camera were still following.
        target.position += new Vector3(20f, 0f, 0f);
        city.RunGameSeconds(0.5);
        Assert.Equal(stopped, manager.mainCamera.transform.position);
    }

    [Fact]
    public void Zoom_ratio_spans_the_limits_and_scaled_elements_stay_within_their_own()
    {
        using var city = new TestCity();
        city.RunGameSeconds(2);
        var manager = city.Game.cameraManager;
        var camera = manager.mainCamera;
        var marker = city.Scene.CreateObject("Marker");
        // The object stays inactive while it is put together, so the component already has its
        // cameraManager when the object becomes active.
        marker.SetActive(false);
        var scale = marker.AddComponent<UIScaleByCamera>();
        scale.cameraManager = manager;
        marker.SetActive(true);

        // The player's limits come from the content: 10 to 60.
        camera.orthographicSize = 60f;
        Assert.Equal(1f, manager.GetRatioZoom01(), 4);
        for (var i = 0; i < 10; i++)
        {
            camera.orthographicSize = 60f - i * 1e-4f; // the scale moves only when the zoom changes
            city.Host.Step();
        }
        // The last step leaves the zoom at 59.9991, a little short of the limit, so the scale may
        // be slightly under its maximum of 2.5.
        Assert.InRange(marker.transform.localScale.X, 2.49f, 2.5f);

        camera.orthographicSize = 10f;
        Assert.Equal(0f, manager.GetRatioZoom01(), 4);
        // A scripted zoom past the limit gives a ratio below 0, but the element stops at its minimum.
        for (var i = 0; i < 10; i++)
        {
            camera.orthographicSize = 5f + i * 1e-4f;
            city.Host.Step();
        }
        Assert.True(manager.GetRatioZoom01() < 0f);
        Assert.InRange(marker.transform.localScale.X, 0.5f, 0.51f);
        Assert.InRange(marker.transform.localScale.Y, 0.5f, 0.51f);
        // The scaling applies to X and Y and leaves the depth alone.
        Assert.Equal(1f, marker.transform.localScale.Z);
    }

    [Theory]
    // hold seconds, move pixels, taps expected
    [InlineData(0.1, 0f, 1)]
    [InlineData(0.1, 49f, 1)]
    [InlineData(0.1, 50f, 0)]
    [InlineData(0.2, 0f, 0)]
    public void A_short_click_on_the_city_taps_and_boosts(double holdSeconds, float move, int taps)
    {
        // The rows fix the limits of a tap: 49 pixels of movement still count and 50 do not, while
        // a hold of 0.1 s counts and one of 0.2 s does not.
        using var city = new TestCity();
        city.RunGameSeconds(1);
        var input = city.App.Input;
        var start = new Vector2(270f, 600f);
        input.PointerDown(start);
        city.Host.Step();
        // The step above already used 1/60 s of the hold, so that much is taken off: for 0.1 s,
        // about 0.083 s remain, or five steps.
        city.Host.RunFor(holdSeconds - 1.0 / 60);
        // No move is sent in between; the distance shows up only in the release position.
        input.PointerUp(start + new Vector2(move, 0f));
        city.Host.Step();
        var controller = city.Game.cameraManager.gameObject.GetComponent<InputController>()!;
        Assert.Equal(taps, controller.tapCount);
        Assert.Equal(taps == 1, city.Game.boostGame.isBoostGame);
    }

    [Fact]
    public void No_tap_counts_while_the_interface_is_held_on_a_control_or_under_two_fingers()
    {
        using var city = new TestCity();
        city.RunGameSeconds(1);
        var input = city.App.Input;
        var controller = city.Game.cameraManager.gameObject.GetComponent<InputController>()!;
        void Click(Vector2 at)
        {
            input.PointerDown(at);
            city.Host.Step();
            input.PointerUp(at);
            city.Host.Step();
        }

        // Each obstacle is tried by itself, so the raycaster is switched on again before the next
        // one. The tap count adds up, so a single check after all three catches a tap let through
        // by any of them.
        city.Game.uiManager.graphicRaycasterOfMainUI.enabled = false;
        Click(new Vector2(100f, 500f));
        city.Game.uiManager.graphicRaycasterOfMainUI.enabled = true;

        // Stays in place to the end; the later clicks at y = 500 lie outside this strip.
        input.pointerOverControl = p => p.Y < 200f;
        Click(new Vector2(100f, 100f));

        input.PointerDown(new Vector2(100f, 500f), 0);
        input.PointerDown(new Vector2(300f, 500f), 1);
        city.Host.Step();
        input.PointerUp(new Vector2(100f, 500f), 0);
        input.PointerUp(new Vector2(300f, 500f), 1);
        city.Host.Step();
        Assert.Equal(0, controller.tapCount);

        // The same click as the first one now counts, which shows that the spot is tappable and
        // that the two-finger touch left nothing behind.
        Click(new Vector2(100f, 500f));
        Assert.Equal(1, controller.tapCount);
    }

    [Fact]
    public void A_drag_pans_the_view_and_the_wheel_zooms_within_the_limits_while_the_controller_is_on()
    {
        using var city = new TestCity();
        city.RunGameSeconds(2);
        var camera = city.App.MainCamera!;
        var input = city.App.Input;
        // Remembered in world coordinates, so that after the drag it can be projected again and
        // compared with the finger's last position.
        var ground = camera.ScreenPointToGround(new Vector2(270f, 480f))!.Value;

        input.PointerDown(new Vector2(270f, 480f));
        city.Host.Step();
        input.PointerMove(new Vector2(370f, 530f));
        city.Host.Step();
        input.PointerUp(new Vector2(370f, 530f));
        city.Host.Step();
        // The ground point that was under the finger is under it still.
        var after = camera.WorldToScreenPoint(ground);
        Assert.InRange(Vector2.Distance(after, new Vector2(370f, 530f)), 0f, 0.5f);

        // Goes on scrolling after the widest zoom is reached, so the exact 60 shows that the limit
        // holds.
        for (var i = 0; i < 40; i++)
        {
            input.Scroll(-1f);
            city.Host.Step();
        }
        Assert.Equal(60f, camera.orthographicSize);

        city.Game.cameraManager.DisableTouchCamera();
        // Scrolls the other way, because a further outward scroll would stay at 60 even with the
        // controller on.
        input.Scroll(5f);
        city.Host.Step();
        Assert.Equal(60f, camera.orthographicSize);
    }
}

public class HomeViewTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void A_new_player_sees_the_first_building_and_its_unlock_button_at_the_home_view(int width, int height)
    {
        var content = Ridevale.Game.Content.ContentLoader.LoadDefault();
        using var host = new Ridevale.Platform.Hosting.HeadlessHost();
        // The screen size is set before the scene is loaded, so the home view is built for it.
        host.Application.Screen.width = width;
        host.Application.Screen.height = height;
        // Assigned by the build callback passed to Load, so it must not be used before that
        // callback has run.
        Ridevale.Game.Core.GameManager game = null!;
        host.Load(Ridevale.Game.Scenes.CityScene.sceneName, s => game = Ridevale.Game.Scenes.CityScene.Build(s, content));
        host.RunFor(3);

        var camera = host.Application.MainCamera!;
        var lot = content.City.lots[0];
        // Well inside the screen, clear of the header at the top and the footer at the bottom.
        void OnScreen(Vector3 world, string what)
        {
            var p = camera.WorldToScreenPoint(world);
            // On a 540 x 960 screen this allows x from 54 to 486 and y from 192 to 720.
            Assert.True(p.X > width * 0.1f && p.X < width * 0.9f && p.Y > height * 0.2f && p.Y < height * 0.75f,
                $"{what} is at {p} on a {width} x {height} screen");
        }
        OnScreen(lot.centerPoint, "building 0");
        // The lot's position is its middle, so half the footprint each way gives opposite corners;
        // the footprint's Y runs along the world's Z.
        OnScreen(lot.position + new Vector3(lot.footprint.X / 2f, 0f, lot.footprint.Y / 2f), "a corner of building 0's lot");
        OnScreen(lot.position - new Vector3(lot.footprint.X / 2f, 0f, lot.footprint.Y / 2f), "the opposite corner of building 0's lot");
        // An inactive button still has a position, so the placement check below would not notice
        // that it is hidden.
        Assert.True(game.btnUnlockNewBuilding.gameObject.activeSelf);
        OnScreen(game.btnUnlockNewBuilding.transform.position, "the unlock button");
    }
}
