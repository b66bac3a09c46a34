using System.Numerics;
using Ridevale.Desktop.Rendering;
using Ridevale.Platform.Hosting;

namespace Ridevale.Tests.Journey;

/// <summary>The window draws the city through the ride's camera, and draws it where the game's camera says.</summary>
public sealed class JourneyDrawingTests
{
    [Fact]
    public void During_a_ride_the_city_is_drawn_through_the_journey_camera_with_its_points_where_the_game_puts_them()
    {
        using var city = new JourneyCity();
        var app = city.Host.Application;
        Assert.Same(city.MainCamera, CityRenderer.ViewOf(app, city.Game));

        city.StartJourney();
        city.City.RunGameSeconds(3.0);
        var camera = city.Journey.journeyCamera;
        Assert.Same(camera, CityRenderer.ViewOf(app, city.Game));
        var width = app.Screen.width;
        var height = app.Screen.height;
        var car = city.Journey.currentCar!.transform.position;
        // The car, the ground beside and ahead of it, and a roof height: a perspective drawn wrong moves them apart.
        Vector3[] points = [car, car + camera.right * 4f, car + camera.forward * 25f, car + new Vector3(3f, 8f, -2f)];
        foreach (var point in points)
            Assert.True(CameraMapping.ScreenError(camera, point, width, height) < 0.5f, $"{point} is drawn {CameraMapping.ScreenError(camera, point, width, height)} px away");

        city.Host.Tap(city.Journey.btnExitCamJourney);
        Assert.Same(city.MainCamera, CityRenderer.ViewOf(app, city.Game));
        Assert.True(CameraMapping.ScreenError(city.MainCamera, car, width, height) < 0.5f);
    }
}
