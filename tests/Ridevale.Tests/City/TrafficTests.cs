/*
 * Drives the shipped routes through a headless host and judges the vehicles by where they are
 * after each step. Tests of the whole city start from Open, where the store decides which save is
 * played. The gift carriers run alone in a RouteRig, whose trail tells where the vehicle was at a
 * given second. The last test goes through the complete simulation instead and reads the laps from
 * its report.
 */
using System.Numerics;
using System.Text.Json;
using Ridevale.Desktop.Simulation;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Storage;
using Ridevale.Tests.Runner;

namespace Ridevale.Tests.City;

/// <summary>The real city through the headless host: its cars, its tram and its gift carriers on their routes.</summary>
public sealed class TrafficTests
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();

    /// <summary>
    /// Load has to run the callback before it returns, because game is set there. The host passes
    /// to the caller, who disposes it.
    /// </summary>
    private static (HeadlessHost host, GameManager game) Open(IKeyValueStore store)
    {
        var host = new HeadlessHost(store);
        GameManager game = null!;
        host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, Real));
        return (host, game);
    }

    [Fact]
    public void While_boosted_a_lap_takes_a_fifth_of_the_time()
    {
        var (host, game) = Open(new InMemoryKeyValueStore());
        using var _ = host;
        // The route's own pace: how long a car waits in traffic depends on where the others happen to be,
        // not on the lap.
        game.traffic.enabled = false;
        var car = game.carManager.listCarActive[0];
        var path = car.carPath!;
        var clock = host.Clock;

        // Waits for a lap to end first, so that it times one whole lap and not the rest of one
        // already begun. The unscaled clock is used so that a faster game clock would still show
        // as a shorter lap.
        double LapSeconds(bool boosted)
        {
            var startLap = path.lapCount;
            Assert.True(host.RunUntil(() => path.lapCount > startLap, 60), "no lap ends");
            var start = clock.unscaledTimeAsDouble;
            var lap = path.lapCount;
            Assert.True(host.RunUntil(() =>
            {
                // Pressed again at each check and not once, so the boost does not depend on one
                // press lasting the whole lap.
                if (boosted)
                    game.boostGame.PressBoostGame();
                return path.lapCount > lap;
            }, 60), "the lap never ends");
            return clock.unscaledTimeAsDouble - start;
        }

        // The plain lap comes first, before anything has pressed the boost.
        var plain = LapSeconds(false);
        var boosted = LapSeconds(true);

        Assert.InRange(plain, 10, 40);
        // A plain lap of 20 s, for example, allows a boosted one between 3.8 and 4.2 s.
        Assert.InRange(boosted / plain, 0.19, 0.21);
    }

    [Fact]
    public void A_new_car_appears_at_its_stop_by_the_door_and_drives_off_along_the_street()
    {
        // The Taxi Stand open, so its car has passengers to wait for.
        var (host, game) = Open(TestCity.Prepare(new InMemoryKeyValueStore(), "100", "0", [(0, 0)]));
        using var _ = host;
        var car = game.carManager.listCarActive[0];
        var stop = Real.Routes.FleetRoute(0)!.nodes[0];
        Assert.True(stop.StopPoint);

        host.Step();
        Assert.True(car.gameObject.activeSelf);
        Assert.Equal(stop.position, car.transform.position, new ApproximateVector(0.5f));
        // Facing along the street, with the door on its right.
        var door = Real.City.lots[0].doorPoint;
        // The dot product is the door's distance along minus transform.right, so the door must lie
        // more than 4 units to that side. A car facing the other way would give a negative number.
        Assert.True(Vector3.Dot(door - car.transform.position, -car.transform.right) > 4f);

        // It first takes its passengers at the stop it stands on.
        host.RunFor(1.5);
        Assert.Equal(stop.position, car.transform.position, new ApproximateVector(0.5f));
        Assert.True(host.RunUntil(() => Vector3.Distance(car.transform.position, stop.position) > 10f, 30), "the car never left");
        // The car is over 10 units away while its Z has hardly changed, so it left along X, the
        // line of the street.
        Assert.Equal(stop.position.Z, car.transform.position.Z, 0.5f);
    }

    [Fact]
    public void The_tram_waits_at_its_depot_then_runs_its_line_with_both_cars_on_the_rails()
    {
        var (host, _) = Open(new InMemoryKeyValueStore());
        using var __ = host;
        var tram = GameObjectNamed(host, "Tram");
        // The body is a root object of its own and not a child of the tram, so its position has to
        // be kept level with the tram's; the loop below checks that on each frame.
        var body = GameObjectNamed(host, "TramBody").transform;
        var depot = tram.transform.position;
        var heading = body.rotation;

        // Stops a tenth of a second short of the delay, when the route must not yet be set up.
        host.RunFor(DelayEnableCarPathTramstation.timeDelayEnable - 0.1);
        Assert.Equal(depot, tram.transform.position);
        Assert.False(tram.GetComponent<CarPath>()!.isSetUp);

        var positions = new List<Vector3>();
        for (var i = 0; i < 60 * 40; i++)
        {
            host.Step();
            positions.Add(tram.transform.position);
            Assert.Equal(tram.transform.position, body.position);
            // The body keeps its first heading throughout, whichever way the tram is moving.
            Assert.Equal(heading, body.rotation);
        }
        Assert.True(positions[^1].X > depot.X + 30f, $"the tram only reached {positions[^1]}");
        Assert.All(positions, p => Assert.Equal(24f, p.Z, 0.01f));
        // It halts at its stations: runs of frames without moving.
        var standing = positions.Where((p, i) => i > 0 && p == positions[i - 1]).Count();
        // Counts standing frames over the whole run, not one unbroken halt: more than 300 of the
        // 2400.
        Assert.True(standing > 60 * 5, $"stood {standing} frames");
    }

    public static TheoryData<string> GiftRoutes => new(RouteLoader.GiftRoutes);

    [Theory]
    [MemberData(nameof(GiftRoutes))]
    public void A_gift_carrier_drives_its_route_once_drops_at_its_stop_and_can_be_sent_again(string name)
    {
        var drops = new List<(double start, double end)>();
        using var rig = new RouteRig(Real.Routes.gifts[name], path =>
            path.callbackTaxiStop = () => path.StartCoroutine(RouteRig.Boarding(0.05f, drops, path.time)));
        var route = Real.Routes.gifts[name];
        var end = route.nodes[^1].position;

        rig.Run(30);

        Assert.Single(drops);
        var stop = route.nodes.First(n => n.StopPoint).position;
        // Trail[0] is the start and each step adds one entry, so a time divided by the step is an
        // index: a drop begun at 4.2 s is looked up at 210.
        var dropAt = rig.Trail[(int)Math.Round(drops[0].start / RouteRig.Step)];
        Assert.True(Vector3.Distance(dropAt, stop) <= rig.Path.NodeThreshold + 0.5f, $"dropped at {dropAt}, the stop is {stop}");
        Assert.True(Vector3.Distance(rig.Vehicle.transform.position, end) <= rig.Path.NodeThreshold);
        // A finished route must leave no routine running, or the second sending would add to it.
        Assert.Equal(0, rig.Host.Application.Routines.Count);

        // As a gift sends it again: back to the start, hidden and shown, and a new following.
        rig.Path.MTSP();
        Assert.Equal(route.nodes[0].position, rig.Vehicle.transform.position);
        rig.Vehicle.SetActive(false);
        rig.Vehicle.SetActive(true);
        // The test starts the following itself; the drop count then has to go from one to two.
        rig.Path.StartCoroutine(rig.Path.Following());
        rig.Run(30);

        Assert.Equal(2, drops.Count);
        Assert.True(Vector3.Distance(rig.Vehicle.transform.position, end) <= rig.Path.NodeThreshold);
    }

    [Fact]
    public void The_simulation_reports_the_laps_the_fleet_drove()
    {
        using var folder = new TempFolder();
        var output = new StringWriter();

        var result = CitySimulation.Run(new SimulationOptions { Minutes = 2, Bot = BotKind.None, DataDirectory = folder.FullPath }, output);

        Assert.Equal(0, result.ExitCode);
        // The report is the last line. TrimEnd removes the closing line break, which would
        // otherwise leave an empty last entry.
        var lines = output.ToString().TrimEnd().Split('\n');
        var json = JsonDocument.Parse(lines[^1]).RootElement;
        // One owned car, on a lap of about fifteen seconds or more; the decoration cars do not count.
        Assert.InRange(json.GetProperty("laps").GetInt32(), 2, 10);
    }

    /// <summary>
    /// Looks at root objects only, and Single throws when the name is missing or used twice.
    /// </summary>
    private static GameObject GameObjectNamed(HeadlessHost host, string name) =>
        host.Application.Scenes.SelectMany(s => s.RootObjects).Single(o => o.name == name);
}
