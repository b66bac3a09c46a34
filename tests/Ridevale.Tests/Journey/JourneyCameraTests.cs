using System.Numerics;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Journey;

/// <summary>What the player sees during a ride, and that the city's own view is given back untouched.</summary>
public sealed class JourneyCameraTests
{
    private static (Vector3 position, Quaternion rotation, float size, bool touch, bool active) MainView(JourneyCity city) =>
        (city.MainCamera.transform.position, city.MainCamera.transform.rotation, city.MainCamera.orthographicSize,
         city.Game.cameraManager.touchCamera.enabled, city.MainCamera.gameObject.activeInHierarchy);

    private static int PlacedLabels(UiSystem ui)
    {
        var count = 0;
        foreach (var canvas in ui.DrawOrder)
        {
            if (canvas.renderMode == CanvasRenderMode.WorldSpace && canvas.isPlaced && canvas.isActiveAndEnabled)
                count++;
        }
        return count;
    }

    private static Vector2 Middle(JourneyCity city) => new(city.App().Screen.width / 2f, city.App().Screen.height / 2f);

    [Fact]
    public void The_ride_is_seen_through_its_own_camera_behind_and_above_the_car_and_the_city_view_comes_back_as_it_was()
    {
        using var city = new JourneyCity();
        // The player has moved the view first: that is what must come back.
        city.Host.Drag(new Vector2(300f, 600f), new Vector2(200f, 520f));
        city.Host.Step(30);
        var before = MainView(city);

        city.StartJourney();
        var journey = city.Journey;
        var camera = journey.journeyCamera;
        Assert.False(city.MainCamera.gameObject.activeInHierarchy);
        Assert.True(camera.gameObject.activeInHierarchy);
        Assert.False(camera.orthographic);
        Assert.False(city.Game.uiManager.graphicRaycasterOfMainUI.enabled);
        var car = journey.currentCar!;
        Assert.Contains(car, city.Game.carManager.listCarActive);

        for (var second = 0; second < 20; second++)
        {
            city.City.RunGameSeconds(1.0);
            // The car stays in the middle of the view, in front of the camera, seen from above and behind.
            var offset = car.transform.position - camera.transform.position;
            Assert.True(offset.Length() is > 5f and < 30f, $"{offset.Length()} units from the car at {second} s");
            Assert.True(camera.transform.position.Y > car.transform.position.Y + 3f);
            var onScreen = camera.WorldToScreenPoint(car.transform.position);
            Assert.True(Vector2.Distance(onScreen, Middle(city)) < city.App().Screen.height * 0.3f, $"the car is drawn at {onScreen} at {second} s");
        }

        // Drags during the ride turn the ride's view, never the city's camera.
        city.Host.Drag(new Vector2(100f, 500f), new Vector2(400f, 480f));
        city.Host.Tap(journey.btnExitCamJourney);
        Assert.False(camera.gameObject.activeInHierarchy);
        Assert.False(journey.followScript.gameObject.activeInHierarchy);
        Assert.True(city.Game.uiManager.graphicRaycasterOfMainUI.enabled);
        Assert.Equal(before, MainView(city));
        city.Host.Tap(city.Panel.btnCollect);
        city.Host.Step(60);
        Assert.Equal(before, MainView(city));
    }

    [Theory]
    [InlineData(200f, 1)]
    [InlineData(-200f, -1)]
    public void A_drag_turns_the_view_against_its_direction_and_the_turn_is_kept_for_the_next_ride(float dragPixels, int toward)
    {
        using var city = new JourneyCity();
        city.StartJourney();
        var journey = city.Journey;
        var camera = journey.journeyCamera;
        city.Host.Step(5);
        var right = camera.right;
        var forward = camera.forward;
        var start = new Vector2(270f - dragPixels / 2f, 500f);
        city.Host.Drag(start, start + new Vector2(dragPixels, 0f), moveFrames: 8);

        // 0.15 degrees a pixel.
        Assert.Equal(dragPixels * Ridevale.Game.City.JourneyInCity.smoothFactor, journey.turnDegrees, 3);
        var turned = camera.forward;
        // A drag to the right turns the view to the left: the new forward leans toward the old screen-left.
        Assert.True(Math.Sign(Vector3.Dot(turned - forward, -right)) == toward, $"forward {forward} became {turned}");

        city.Host.Tap(journey.btnExitCamJourney);
        city.Host.Tap(city.Panel.btnCollect);
        city.City.RunReal(1.0);
        city.StartJourney();
        Assert.Equal(dragPixels * Ridevale.Game.City.JourneyInCity.smoothFactor, journey.turnDegrees, 3);
    }

    private static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    private static float Between(float from, float to)
    {
        var delta = (to - from) % 360f;
        return delta > 180f ? delta - 360f : delta < -180f ? delta + 360f : delta;
    }

    [Fact]
    public void The_view_turns_by_the_drag_alone_where_the_camera_stands_and_keeps_that_turn_while_the_car_turns_corners()
    {
        using var city = new JourneyCity();
        city.StartJourney();
        var journey = city.Journey;
        var camera = journey.journeyCamera;
        var car = journey.followScript.target;
        city.Host.Step(5);
        var offset = camera.transform.position - car.position;
        var look = camera.forward;

        // Ride until the car has turned a corner; the view keeps its bearing and its place behind the car.
        var carHeading = Heading(car.forward);
        var carTurned = 0f;
        for (var frame = 0; frame < 60 * 60 && carTurned < 60f; frame++)
        {
            city.Host.Step();
            carTurned = Math.Max(carTurned, Math.Abs(Between(carHeading, Heading(car.forward))));
            Assert.True(Vector3.Distance(look, camera.forward) < 1e-4f, $"the view turned to {camera.forward} at frame {frame}");
            Assert.True(Vector3.Distance(offset, camera.transform.position - car.position) < 0.5f,
                $"the camera stood {camera.transform.position - car.position} from the car at frame {frame}, not {offset}");
        }
        Assert.True(carTurned >= 60f, $"the car turned only {carTurned} degrees in a minute");

        // A drag of 200 pixels to the right turns the camera 30 degrees to the left, about its own vertical:
        // it stays where it stands and the horizon stays level.
        city.Host.Drag(new Vector2(170f, 500f), new Vector2(370f, 500f), moveFrames: 8);
        var turned = Vector3.Transform(look, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f));
        Assert.True(Vector3.Distance(turned, camera.forward) < 1e-3f, $"the view looks along {camera.forward}, not {turned}");
        Assert.True(Vector3.Distance(offset, camera.transform.position - car.position) < 0.5f);

        // Let go, the turn stays: nothing eases it back or after the car.
        carHeading = Heading(car.forward);
        carTurned = 0f;
        for (var frame = 0; frame < 60 * 60 && carTurned < 60f; frame++)
        {
            city.Host.Step();
            carTurned = Math.Max(carTurned, Math.Abs(Between(carHeading, Heading(car.forward))));
            Assert.True(Vector3.Distance(turned, camera.forward) < 1e-3f, $"the view turned to {camera.forward} at frame {frame}");
        }
        Assert.True(carTurned >= 60f, $"the car turned only {carTurned} degrees in a minute");

        // And the next ride, behind whichever car, starts with the same view.
        city.Host.Tap(journey.btnExitCamJourney);
        city.Host.Tap(city.Panel.btnCollect);
        city.City.RunReal(1.0);
        city.StartJourney();
        city.Host.Step(5);
        Assert.True(Vector3.Distance(turned, camera.forward) < 1e-3f, $"the next ride looks along {camera.forward}, not {turned}");
        Assert.True(Vector3.Distance(offset, camera.transform.position - journey.followScript.target.position) < 0.5f);
    }

    // The solids a sight line can meet: every building part a lot may show (as its box) and every tree's crown
    // (as a ball as wide as the largest crown drawn).
    private static bool Blocked(Vector3 eye, Vector3 goal, GameContent content)
    {
        foreach (var lot in content.City.lots)
        {
            foreach (var part in lot.baseModel.Concat(lot.levels.SelectMany(level => level.parts)))
            {
                var bottom = lot.position + part.offset;
                var half = new Vector3(part.size.X / 2f, 0f, part.size.Z / 2f);
                if (Crosses(eye, goal, bottom - half, bottom + half + new Vector3(0f, part.size.Y, 0f)))
                    return true;
            }
        }
        foreach (var tree in content.City.trees)
        {
            var crown = tree with { Y = 3f };
            var line = goal - eye;
            var t = Math.Clamp(Vector3.Dot(crown - eye, line) / line.LengthSquared(), 0f, 1f);
            if (Vector3.Distance(eye + line * t, crown) < 1.9f)
                return true;
        }
        return false;
    }

    private static bool Crosses(Vector3 from, Vector3 to, Vector3 min, Vector3 max)
    {
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = from[axis];
            var step = to[axis] - from[axis];
            if (MathF.Abs(step) < 1e-6f)
            {
                if (start < min[axis] || start > max[axis])
                    return false;
                continue;
            }
            var a = (min[axis] - start) / step;
            var b = (max[axis] - start) / step;
            enter = Math.Max(enter, Math.Min(a, b));
            leave = Math.Min(leave, Math.Max(a, b));
            if (enter > leave)
                return false;
        }
        return true;
    }

    [Fact]
    public void From_its_place_over_the_car_the_ride_sees_the_car_past_every_roof_and_tree_on_every_loop()
    {
        // The camera keeps one place over the car whichever way the car drives, so that place must see over
        // the town from every street: a late city, every loop driven.
        var content = JourneyCity.Real;
        using var city = new TestCity(TestCity.PrepareLateGame(content, 20, 2), content);
        city.Host.Step();
        city.RunGameSeconds(60);
        city.Host.Tap(city.Game.uiManager.uiHeaderButtonHUD.btnCamJourney);
        var journey = city.Game.journeyInCity;
        city.Host.Step(2);
        var offset = journey.journeyCamera.transform.position - journey.followScript.transform.position;

        var seen = 0;
        var loops = new HashSet<int>();
        var hidden = new List<string>();
        for (var sample = 0; sample < 180; sample++)
        {
            city.RunGameSeconds(0.5);
            foreach (var car in city.Game.carManager.listCarActive)
            {
                if (!car.gameObject.activeInHierarchy)
                    continue;
                seen++;
                loops.Add(car.carId);
                var at = car.transform.position;
                if (Blocked(at + offset, at + Vector3.UnitY, content) && hidden.Count < 5)
                    hidden.Add($"car {car.carId} at {at}");
            }
        }
        Assert.Equal(content.Cars.Count, loops.Count);
        Assert.True(seen > 5000, $"only {seen} sightings");
        Assert.True(hidden.Count == 0, "hidden: " + string.Join("; ", hidden));
    }

    [Fact]
    public void While_riding_the_main_interface_is_out_of_sight_and_takes_no_touch_and_the_city_labels_are_hidden()
    {
        using var city = new JourneyCity();
        var ui = UiSystem.Of(city.App());
        ui.UpdateLayout();
        var mainCanvas = city.Game.uiManager.gameObject.GetComponent<Canvas>()!;
        var labelsBefore = PlacedLabels(ui);
        Assert.True(labelsBefore > 0);

        city.StartJourney();
        city.Host.Step(3);
        ui.UpdateLayout();
        Assert.False(mainCanvas.isActiveAndEnabled);
        Assert.Equal(0, PlacedLabels(ui));
        var hud = city.Game.uiManager.uiHeaderButtonHUD.btnCamJourney;
        Assert.Throws<InvalidOperationException>(() => city.Host.Tap(hud));

        city.Host.Tap(city.Journey.btnExitCamJourney);
        ui.UpdateLayout();
        Assert.True(mainCanvas.isActiveAndEnabled);
        Assert.Equal(labelsBefore, PlacedLabels(ui));
    }

    [Fact]
    public void While_riding_the_padlocks_over_locked_lots_are_out_of_sight_and_come_back_as_they_were_after()
    {
        using var city = new JourneyCity();
        var markers = city.Game.buildingManager.trfNotUnlockElement;
        bool[] Shown() => [.. Enumerable.Range(0, markers.childCount).Select(i => markers.GetChild(i).gameObject.activeInHierarchy)];
        var before = Shown();
        // The city has open lots (no padlock) and locked ones (a padlock each).
        Assert.Contains(true, before);
        Assert.Contains(false, before);

        city.StartJourney();
        city.City.RunGameSeconds(2.0);
        Assert.All(Shown(), shown => Assert.False(shown));

        city.Host.Tap(city.Journey.btnExitCamJourney);
        Assert.Equal(before, Shown());
        city.Host.Tap(city.Panel.btnCollect);
        city.Host.Step(30);
        Assert.Equal(before, Shown());

        // A second ride hides them again, and an unlock after it leaves only its own padlock gone.
        city.StartJourney();
        Assert.All(Shown(), shown => Assert.False(shown));
        city.Host.Tap(city.Journey.btnExitCamJourney);
        city.Host.Tap(city.Panel.btnCollect);
        var next = Array.IndexOf(before, true);
        city.Game.coinManager.PlusTotalCoin(BigInt.Parse("1" + new string('0', 60)));
        Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, next));
        var expected = (bool[])before.Clone();
        expected[next] = false;
        Assert.Equal(expected, Shown());
    }

    [Fact]
    public void On_every_loop_the_ride_s_camera_stays_well_clear_of_every_tree_the_window_draws()
    {
        var content = JourneyCity.Real;
        // Every trunk and crown as the window draws it: a box around each of the tree's solids.
        var trees = Ridevale.Desktop.Rendering.TownLayout.StaticParts(content.City)
            .Where(p => p.color.Equals(Ridevale.Desktop.Rendering.TownLayout.Trunk) || Ridevale.Desktop.Rendering.TownLayout.Crowns.Contains(p.color))
            .Select(p =>
            {
                var size = new Vector3(p.local.M11, p.local.M22, p.local.M33);
                var bottom = p.local.Translation;
                return (min: bottom - new Vector3(size.X / 2f, 0f, size.Z / 2f), max: bottom + new Vector3(size.X / 2f, size.Y, size.Z / 2f));
            })
            .ToList();
        Assert.True(trees.Count >= 2 * content.City.trees.Count, $"{trees.Count} tree solids");

        using var city = new TestCity(TestCity.PrepareLateGame(content, 20, 2), content);
        city.Host.Step();
        city.RunGameSeconds(60);
        city.Host.Tap(city.Game.uiManager.uiHeaderButtonHUD.btnCamJourney);
        var journey = city.Game.journeyInCity;
        city.Host.Step(2);
        var camera = journey.journeyCamera.transform;
        var offset = camera.position - journey.followScript.target!.position;

        // The camera's lens reaches a little ahead of it; a tree closer than this fills or cuts the view.
        const float clearance = 3f;
        var nearest = float.MaxValue;
        var where = "";
        var loops = new HashSet<int>();
        for (var sample = 0; sample < 180; sample++)
        {
            city.RunGameSeconds(0.5);
            // The ride's own camera stands where every other car's would stand over that car.
            Assert.True(Vector3.Distance(camera.position - journey.followScript.target!.position, offset) < 0.5f);
            foreach (var car in city.Game.carManager.listCarActive)
            {
                if (!car.gameObject.activeInHierarchy)
                    continue;
                loops.Add(car.carId);
                var eye = car.transform.position + offset;
                foreach (var (min, max) in trees)
                {
                    var gap = Vector3.Distance(eye, Vector3.Clamp(eye, min, max));
                    if (gap < nearest)
                        (nearest, where) = (gap, $"car {car.carId} at {car.transform.position}");
                }
            }
        }
        Assert.Equal(content.Cars.Count, loops.Count);
        Assert.True(nearest >= clearance, $"the camera came {nearest:F2} units from a tree over {where}");
    }

    [Fact]
    public void Rides_taken_while_the_fleet_is_still_setting_off_follow_only_cars_already_out_in_the_city()
    {
        // Eight cars of the first type set off one every 1.5 s after the start: for ten seconds some are not out yet.
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), "5000", "300", [(12, 1), (6, 1), (2, 0)], [8, 0, 0]);
        using var city = new TestCity(store, JourneyCity.Real);
        city.Host.Step(2);
        var hud = city.Game.uiManager.uiHeaderButtonHUD;
        var journey = city.Game.journeyInCity;
        var ridden = new HashSet<Ridevale.Game.City.Car>();
        var ridesWithCarsWaiting = 0;
        while (city.Host.Clock.timeAsDouble < 9.0)
        {
            city.Host.Tap(hud.btnCamJourney);
            var car = journey.currentCar!;
            Assert.True(car.gameObject.activeInHierarchy, $"a ride at {city.Host.Clock.timeAsDouble:F1} s follows a car not out yet");
            ridden.Add(car);
            if (city.Cars.listCarActive.Any(c => !c.gameObject.activeInHierarchy))
                ridesWithCarsWaiting++;
            city.Host.Tap(journey.btnExitCamJourney);
            city.Host.Tap(city.Game.uiManager.uiConfirmGetCoinJourneyCity.btnCollect);
            city.RunGameSeconds(0.5);
        }
        Assert.True(ridesWithCarsWaiting >= 10, $"only {ridesWithCarsWaiting} rides were taken while cars were waiting");
        Assert.True(ridden.Count >= 3, $"the rides followed only {ridden.Count} cars");
    }

    [Fact]
    public void With_no_car_in_the_city_there_is_no_journey_button_and_a_bought_car_brings_it()
    {
        // The store always grants the first car, so an empty fleet is made by hand here: the guard is what is tried.
        using var city = new TestCity(content: JourneyCity.Real);
        city.Host.Step();
        var hud = city.Game.uiManager.uiHeaderButtonHUD;
        Assert.True(hud.btnCamJourney.gameObject.activeInHierarchy);
        foreach (var car in city.Cars.listCarActive)
            car.gameObject.SetActive(false);
        city.Cars.listCarActive.Clear();
        hud.RefreshJourneyButton();
        Assert.False(hud.btnCamJourney.gameObject.activeInHierarchy);

        // A stray start with no car ends by itself and offers nothing.
        city.Game.journeyInCity.gameObject.SetActive(true);
        city.Host.Step(2);
        Assert.False(city.Game.journeyInCity.gameObject.activeInHierarchy);
        Assert.False(city.Game.uiManager.uiConfirmGetCoinJourneyCity.gameObject.activeInHierarchy);
        Assert.True(city.Game.cameraManager.mainCamera.gameObject.activeInHierarchy);
        Assert.True(city.Game.uiManager.graphicRaycasterOfMainUI.enabled);

        city.Cars.BuyNewCar(0);
        Assert.True(hud.btnCamJourney.gameObject.activeInHierarchy);
    }
}
