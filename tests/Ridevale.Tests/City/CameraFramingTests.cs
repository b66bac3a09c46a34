using System.Numerics;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.City;

/// <summary>What the scripted camera shows on the shipped town: the thing it was sent to look at.</summary>
public sealed class CameraFramingTests
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();
    private static readonly string Rich = "1" + new string('0', 60);

    private static TestCity RealCity(IKeyValueStore store) => new(store, Real);

    private static void AssertInMiddleHalf(TestCity city, Vector3 world, string what)
    {
        var screen = city.App.Screen;
        var p = city.App.MainCamera!.WorldToScreenPoint(world);
        Assert.True(p.X >= screen.width * 0.25f && p.X <= screen.width * 0.75f && p.Y >= screen.height * 0.25f && p.Y <= screen.height * 0.75f,
            $"{what} is at {p} on a {screen.width} x {screen.height} screen");
    }

    [Fact]
    public void Every_car_bought_is_framed_as_it_arrives_wherever_its_route_starts()
    {
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), Rich, "0",
            [.. Enumerable.Repeat((0, 0), Real.Buildings.Count)]);
        using var city = RealCity(store);
        city.RunGameSeconds(3);
        var cars = city.Cars;
        for (var type = 0; type < Real.Cars.Count && type < Real.Buildings.Count; type++)
        {
            Assert.Equal(PurchaseResult.Done, Purchases.BuyCar(city.Game, type));
            var car = cars.listCarActive[^1];
            city.RunGameSeconds(1.5, 1.0 / 30);
            Assert.True(car.gameObject.activeSelf);
            AssertInMiddleHalf(city, car.transform.position, $"the new {car.carName}");
            // Then the view is the player's again.
            city.RunGameSeconds(2, 1.0 / 30);
            Assert.False(city.Game.cameraManager.isMoveCamViewDynamic);
            Assert.True(city.Game.uiManager.graphicRaycasterOfMainUI.enabled);
        }
    }

    [Fact]
    public void A_drag_while_the_camera_follows_a_new_car_takes_the_view_back()
    {
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), Rich, "0", [(0, 0), (0, 0)]);
        using var city = RealCity(store);
        city.RunGameSeconds(3);
        Assert.Equal(PurchaseResult.Done, Purchases.BuyCar(city.Game, 1));
        city.RunGameSeconds(1.6, 1.0 / 30);
        var manager = city.Game.cameraManager;
        Assert.True(manager.isMoveCamViewDynamic);

        var input = city.App.Input;
        var from = new Vector2(270f, 600f);
        input.PointerDown(from);
        city.Host.Step();
        input.PointerMove(from + new Vector2(60f, 0f));
        city.Host.Step();
        input.PointerUp(from + new Vector2(60f, 0f));
        city.Host.Step();
        Assert.False(manager.isMoveCamViewDynamic);
        var left = manager.mainCamera.transform.position;
        city.RunGameSeconds(1, 1.0 / 30);
        // The car drives on; the view stays where the player put it.
        Assert.Equal(left, manager.mainCamera.transform.position);
    }

    /// <summary>Each building's solids, base and every level, as one box in the world.</summary>
    public static (Vector3 Min, Vector3 Max) BuildingBox(BuildingLotConfig lot)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in lot.baseModel.Concat(lot.levels.SelectMany(l => l.parts)))
        {
            var bottom = lot.position + part.offset;
            min = Vector3.Min(min, bottom - new Vector3(part.size.X / 2f, 0f, part.size.Z / 2f));
            max = Vector3.Max(max, bottom + new Vector3(part.size.X / 2f, part.size.Y, part.size.Z / 2f));
        }
        return (min, max);
    }

    /// <summary>Whether the ray from a point toward the camera passes through the box.</summary>
    private static bool Covers((Vector3 Min, Vector3 Max) box, Vector3 point, Vector3 towardCamera)
    {
        var near = 0f;
        var far = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = point[axis];
            var d = towardCamera[axis];
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < box.Min[axis] || o > box.Max[axis])
                    return false;
                continue;
            }
            var t1 = (box.Min[axis] - o) / d;
            var t2 = (box.Max[axis] - o) / d;
            near = Math.Max(near, Math.Min(t1, t2));
            far = Math.Min(far, Math.Max(t1, t2));
        }
        return near <= far;
    }

    [Fact]
    public void Every_building_is_framed_in_the_open_at_the_end_of_its_unlock_glide()
    {
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), Rich, "0");
        using var city = RealCity(store);
        city.RunGameSeconds(1);
        var boxes = Real.City.lots.Select(BuildingBox).ToList();
        var camera = city.App.MainCamera!;
        var hiddenIntros = 0;
        for (var i = 0; i < Real.Buildings.Count; i++)
        {
            var name = $"building {i} ({Real.Buildings[i].buildingName})";
            var centre = (boxes[i].Min + boxes[i].Max) / 2f;
            Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, Real.Buildings[i].id));
            city.RunGameSeconds(Building.durationOfAnimationUnlock, 1.0 / 30);
            AssertInMiddleHalf(city, centre, name);
            for (var j = 0; j < boxes.Count; j++)
            {
                if (j != i)
                    Assert.False(Covers(boxes[j], centre, -camera.forward), $"{name} is hidden behind building {j} ({Real.Buildings[j].buildingName})");
            }
            // The close-up of its first passengers getting in: on the pavement, in front of every wall.
            city.RunGameSeconds(1.5 + 1.0 + 0.1, 1.0 / 30);
            // Where a wall hides that pavement, the building itself stays in the frame instead.
            var intro = Real.City.lots[i].introPoint + new Vector3(0f, 1f, 0f);
            if (boxes.Any(box => Covers(box, intro, -camera.forward)))
            {
                AssertInMiddleHalf(city, centre, name + " while its passengers board out of sight");
                Assert.True(camera.orthographicSize >= Real.City.lots[i].camView.sizeCam - 0.01f);
                hiddenIntros++;
            }
            else
            {
                AssertInMiddleHalf(city, intro, name + "'s first passengers");
            }
            // The sequence ends back on the building, and the next unlock waits for the interface.
            city.RunGameSeconds(TestCity.UnlockSeconds - Building.durationOfAnimationUnlock - 2.6 + 1.1, 1.0 / 30);
            AssertInMiddleHalf(city, centre, name + " after its unlock");
            Assert.True(city.Game.uiManager.graphicRaycasterOfMainUI.enabled);
        }
        // The shipped town has back-street doors: the Cinema's among them.
        Assert.InRange(hiddenIntros, 1, Real.Buildings.Count - 1);
    }
}

/// <summary>The player's own pan over the shipped town.</summary>
public sealed class PanBoundsTests
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();

    [Theory]
    // drag per step in pixels, at the closest and the widest zoom
    [InlineData(400f, 0f, 12f)]
    [InlineData(-400f, 0f, 60f)]
    [InlineData(0f, 400f, 60f)]
    [InlineData(0f, -400f, 12f)]
    [InlineData(300f, 300f, 60f)]
    [InlineData(-300f, -300f, 60f)]
    public void Dragging_on_and_on_keeps_the_centre_of_the_view_over_the_town(float dx, float dy, float zoom)
    {
        using var city = new TestCity(new InMemoryKeyValueStore(), Real);
        city.RunGameSeconds(2);
        var camera = city.App.MainCamera!;
        camera.orthographicSize = zoom;
        var input = city.App.Input;
        var from = new Vector2(270f, 480f);
        for (var i = 0; i < 24; i++)
        {
            input.PointerDown(from);
            city.Host.Step();
            input.PointerMove(from + new Vector2(dx, dy));
            city.Host.Step();
            input.PointerUp(from + new Vector2(dx, dy));
            city.Host.Step();
        }
        var centre = camera.ScreenPointToGround(new Vector2(city.App.Screen.width / 2f, city.App.Screen.height / 2f))!.Value;
        // The outer streets' far kerbs, at +-72 m; Main Street, 10 m wide, ends 5 m past West and East Road.
        Assert.InRange(centre.X, -77.01f, 77.01f);
        Assert.InRange(centre.Z, -76.51f, 76.51f);
        // It went as far as it could along the drag: to the town's edge, not short of it.
        Assert.True(MathF.Abs(centre.X) > 76.9f || MathF.Abs(centre.Z) > 76.4f, $"stopped at {centre}");
    }
}
