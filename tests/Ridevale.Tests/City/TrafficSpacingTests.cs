using System.Numerics;
using Ridevale.Desktop.Rendering;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.City;

/// <summary>
/// The vehicles' drawn bodies in traffic: measured by the boxes of the models the window draws, never
/// inside one another, queued behind one that stands, and always back with their routes in the end.
/// </summary>
public sealed class TrafficSpacingTests
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();

    private static (HeadlessHost host, GameManager game) OpenLate()
    {
        var host = new HeadlessHost(TestCity.PrepareLateGame(Real, 25, 1));
        GameManager game = null!;
        host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, Real));
        return (host, game);
    }

    /// <summary>A body's box on the ground from the parts the window draws, in the body's own space.</summary>
    private readonly record struct Box(Vector2 centre, Vector2 half);

    private static Box BoundsOf(IEnumerable<Matrix4x4> locals)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var local in locals)
        {
            // The unit solids fill x and z in [-0.5, 0.5] and y in [0, 1].
            for (var corner = 0; corner < 8; corner++)
            {
                var p = Vector3.Transform(new Vector3((corner & 1) - 0.5f, (corner >> 1) & 1, ((corner >> 2) & 1) - 0.5f), local);
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
        }
        return new Box((min + max) / 2f, (max - min) / 2f);
    }

    private static Box CarBox(Car car) => BoundsOf(CarModels.Build(car.look).Select(p => p.local));

    private static Box TramBox(Transform tramBody) =>
        BoundsOf(tramBody.Children.SelectMany(child =>
            child.gameObject.GetComponent<ShapeModel>()!.parts.Select(part =>
                Matrix4x4.CreateScale(part.size) * Matrix4x4.CreateTranslation(part.offset) * child.localToWorldMatrix
                * Matrix4x4.CreateTranslation(-tramBody.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(tramBody.rotation)))));

    private readonly record struct Drawn(string name, Transform body, Box box);

    private static bool Overlap(Drawn a, Drawn b)
    {
        static (Vector2 centre, Vector2 forward) Place(Drawn d)
        {
            var f = Vector3.Transform(Vector3.UnitZ, d.body.rotation);
            var forward = Vector2.Normalize(new Vector2(f.X, f.Z));
            var side = new Vector2(forward.Y, -forward.X);
            var p = d.body.position;
            return (new Vector2(p.X, p.Z) + side * d.box.centre.X + forward * d.box.centre.Y, forward);
        }
        var (ca, fa) = Place(a);
        var (cb, fb) = Place(b);
        return Footprint.Overlap(ca, fa, a.box.half, cb, fb, b.box.half);
    }

    [Fact]
    public void In_ten_minutes_of_the_late_city_no_two_vehicles_bodies_overlap_and_each_keeps_up_with_its_route()
    {
        var (host, game) = OpenLate();
        using var _ = host;
        var tramBody = host.Application.Scenes.SelectMany(s => s.RootObjects).Single(o => o.name == "TramBody").transform;
        var tram = new Drawn("Tram", tramBody, TramBox(tramBody));
        var cars = game.carManager.listCarActive.Concat(game.carManager.listZombieCar).ToList();
        var drawn = cars.Select(c => new Drawn(c.name, c.body, CarBox(c))).Append(tram).ToList();

        var held = 0;
        var behind = new HashSet<string>();
        var maxLag = 0f;
        var close = 0L;
        const int frames = 600 * 30;
        for (var frame = 0; frame < frames; frame++)
        {
            host.Step(1, 1.0 / 30);
            var shown = drawn.Where(d => d.body.gameObject.activeInHierarchy).ToList();
            for (var i = 0; i < shown.Count; i++)
            {
                for (var j = i + 1; j < shown.Count; j++)
                    Assert.False(Overlap(shown[i], shown[j]), $"{shown[i].name} at {shown[i].body.position} and {shown[j].name} at {shown[j].body.position} overlap at {host.Clock.time:F2} s");
            }
            foreach (var car in cars)
            {
                var lag = car.trafficBody!.lag;
                maxLag = MathF.Max(maxLag, lag);
                if (lag < 5f)
                    close++;
                if (lag > 1f)
                {
                    held++;
                    behind.Add(car.name);
                }
            }
        }

        // The traffic is real: cars did wait behind others, and none was left far behind for good.
        Assert.True(held > 0 && behind.Count >= 3, $"{behind.Count} cars were held, {held} car frames");
        Assert.True(maxLag <= Traffic.farthestBehind + 1f, $"a body fell {maxLag:F1} units behind");
        var rejoins = cars.Sum(c => c.trafficBody!.rejoins);
        Assert.True(close >= 0.4 * frames * cars.Count, $"bodies were with their routes in {close} of {frames * cars.Count} car frames");
        Assert.True(rejoins <= cars.Count * 5, $"{rejoins} rejoins");
    }
}
