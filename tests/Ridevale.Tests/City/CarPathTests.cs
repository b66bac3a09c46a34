using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;
using static Ridevale.Tests.City.RouteRig;

namespace Ridevale.Tests.City;

/// <summary>How a vehicle follows its route: the order of its nodes, curves, stops and smooth stops.</summary>
public sealed class CarPathTests
{
    private const float curveSpeed = 5f;
    private const float fastSpeed = 20f;

    // Steps in which the vehicle did not move while it stood near the given point.
    private static double StandingSeconds(RouteRig rig, Vector3 near, float reach = 0.5f)
    {
        var steps = 0;
        for (var i = 1; i < rig.Trail.Count; i++)
        {
            if (rig.Trail[i] == rig.Trail[i - 1] && Vector3.Distance(rig.Trail[i], near) <= reach)
                steps++;
        }
        return steps * Step;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_three_node_route_loops_with_repeat_and_stays_at_its_last_node_without(bool repeat)
    {
        using var rig = new RouteRig(Route(repeat, Straight(0, 0), Straight(20, 0), Straight(20, 20)));

        // A lap is 20 + 20 + 28.3 units at 10 units a second.
        rig.Run(25);

        var visits = rig.Visits();
        if (repeat)
        {
            Assert.Equal([0, 1, 2, 0, 1, 2, 0, 1, 2], visits.Take(9));
            // A lap is counted at the last node: first after 4 s, then every 6.83 s.
            Assert.Equal(4, rig.Path.lapCount);
            Assert.False(rig.Path.isFirstTime);
        }
        else
        {
            Assert.Equal([0, 1, 2], visits);
            Assert.Equal(0, rig.Path.lapCount);
            // Stopped within reach of the last node and never moved again.
            var end = rig.Trail[^1];
            Assert.True(Vector3.Distance(end, rig.Path.Nodes[2].position) <= rig.Path.NodeThreshold);
            Assert.All(rig.Trail.TakeLast(500), p => Assert.Equal(end, p));
            Assert.Equal(0, rig.Host.Application.Routines.Count);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_initial_node_is_driven_to_on_the_first_lap_only_and_its_stop_still_holds_each_lap(bool initialIsStop)
    {
        var initial = Straight(-20, 0);
        initial.isInitialNode = true;
        initial.StopPoint = initialIsStop;
        initial.StopTime = 1.5f;
        using var rig = new RouteRig(Route(true, initial, Straight(0, 0), Straight(20, 0), Straight(20, 20)));
        // The vehicle starts away from the initial node, so the first lap has to drive there.
        rig.Vehicle.transform.position = new Vector3(-30f, 0f, 0f);
        rig.Trail[0] = rig.Vehicle.transform.position;

        rig.Run(40);

        var visits = rig.Visits();
        Assert.Equal([0, 1, 2, 3, 1, 2, 3, 1, 2, 3], visits.Take(10));
        Assert.Single(visits, v => v == 0);
        // Each new lap begins at the last node: there the stop of the initial node holds the vehicle.
        var laps = rig.Path.lapCount;
        Assert.True(laps >= 3, $"{laps} laps");
        var atLast = StandingSeconds(rig, rig.Path.Nodes[3].position);
        if (initialIsStop)
            Assert.InRange(atLast, laps * 1.5 - Step, laps * 1.5 + laps * Step);
        else
            Assert.Equal(0, atLast);
    }

    [Fact]
    public void A_curve_node_gives_exactly_a_hundred_points_and_its_speed_holds_until_the_curve_ends()
    {
        var corner = new RouteNodeConfig { position = new Vector3(20f, 0f, 0f), Speed = curveSpeed };
        using var rig = new RouteRig(Route(false, Straight(0, 0, fastSpeed), corner, Straight(20, 20, fastSpeed)));
        rig.Run(0.02);
        var path = rig.Path;
        var node = path.Nodes[1];

        Assert.Equal(1 + CarPath.NumberOfTurnPoints + 1, path.points.Count);
        Assert.Equal(new Vector3(16f, 0f, 0f), node.CurveStartPoint);
        Assert.Equal(new Vector3(20f, 0f, 4f), node.CurveEndPoint);
        Assert.Equal(node.CurveStartPoint, path.points[1]);
        Assert.Equal(node.CurveEndPoint, path.points[CarPath.NumberOfTurnPoints]);
        // Halfway along, the curve is a quarter from each end and half at the corner.
        Assert.Equal(0.25f * node.CurveStartPoint + 0.5f * node.position + 0.25f * node.CurveEndPoint,
            Vector3.Lerp(path.points[50], path.points[51], 0.5f), new ApproximateVector(0.05f));

        rig.Run(10);

        // The curve node's speed drives the way into the curve and through it; the next node's speed
        // begins only once the curve's last point is reached. (The set-up itself takes the first step, so
        // the first frame moves twice.)
        var firstFast = Enumerable.Range(2, rig.Trail.Count - 1).First(i => Vector3.Distance(rig.Trail[i], rig.Trail[i - 1]) > curveSpeed * Step + 1e-4);
        Assert.True(Vector3.Distance(rig.Trail[firstFast - 1], node.CurveEndPoint) <= path.NodeThreshold + curveSpeed * Step,
            $"sped up at {rig.Trail[firstFast - 1]}, before the curve's end {node.CurveEndPoint}");
        Assert.True(rig.Trail[firstFast - 1].Z > 3f);
        Assert.Equal(fastSpeed * Step, Vector3.Distance(rig.Trail[firstFast + 1], rig.Trail[firstFast]), 1e-3);
    }

    public static TheoryData<float?, float> StopCases => new()
    {
        { 1.0f, 5f },
        { 2.5f, 0f },
        { 0.3f, 100f },
        { null, 1.5f },
        { null, 0f },
    };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void A_stop_holds_the_vehicle_as_long_as_its_stop_routine_runs_or_else_its_stop_time(float? routineSeconds, float stopTime)
    {
        var stop = Straight(20, 0);
        stop.StopPoint = true;
        stop.StopTime = stopTime;
        var boardings = new List<(double start, double end)>();
        using var rig = new RouteRig(Route(false, Straight(0, 0), stop, Straight(40, 0)), path =>
        {
            if (routineSeconds is { } seconds)
                path.callbackTaxiStop = () => path.StartCoroutine(Boarding(seconds, boardings, path.time));
        });

        rig.Run(Math.Max(stopTime, routineSeconds ?? 0f) + 6);

        var expected = routineSeconds ?? stopTime;
        Assert.InRange(StandingSeconds(rig, rig.Path.Nodes[1].position), expected - Step / 2, expected + Step * 1.5);
        Assert.Equal(routineSeconds is null ? 0 : 1, boardings.Count);
        Assert.Equal(new[] { 0, 1, 2 }, rig.Visits());
    }

    [Theory]
    [InlineData(11.9f, 0.35f, 30f)]
    [InlineData(12f, 0.4f, 60f)]
    [InlineData(19.9f, 0.4f, 60f)]
    [InlineData(20f, 0.95f, 100f)]
    [InlineData(50f, 1.35f, 120f)]
    [InlineData(300f, 2.5f, 350f)]
    public void The_average_node_speed_sets_how_near_a_point_counts_and_how_hard_the_vehicle_turns(float average, float threshold, float rotation)
    {
        // Two nodes whose speeds average to the value; the authored 0.4 and 60 stand where the table keeps them.
        using var rig = new RouteRig(Route(true, Straight(0, 0, average - 1f), Straight(100, 0, average + 1f)), path =>
        {
            path.NodeThreshold = 0.4f;
            path.RotationSpeed = 60f;
        });

        rig.Run(Step);

        Assert.Equal(threshold, rig.Path.NodeThreshold);
        Assert.Equal(rotation, rig.Path.RotationSpeed);
    }

    [Fact]
    public void A_smooth_stop_slows_in_proportion_halts_at_a_crawl_restores_the_speed_and_sets_off_again_every_lap()
    {
        var stop = Straight(8, 0, 15f);
        stop.StopPoint = true;
        stop.SmoothStopping = true;
        stop.StopTime = 1f;
        using var rig = new RouteRig(Route(true, Straight(0, 0, 15f), stop, Straight(16, 0, 15f), Straight(16, 30, 15f)),
            // So close a reach that the approach ends by its crawl, not by arriving.
            path => path.NodeThreshold = 0.001f);
        var stopNode = rig.Path.Nodes[1];
        var leaving = rig.Path.Nodes[2];
        var samples = new List<(Vector3 position, float stopSpeed, float leavingSpeed, int laps)>();

        rig.Run(40, () => samples.Add((rig.Vehicle.transform.position, stopNode.Speed, leaving.Speed, rig.Path.lapCount)));

        // On the way in: the stop's speed falls with the share of the way covered from the node before.
        var approach = samples.TakeWhile(s => s.stopSpeed > 0.05f || s.position.X < 1f).Where(s => s.position.X is > 0.5f and < 7.9f).ToList();
        Assert.NotEmpty(approach);
        Assert.All(approach, s => Assert.Equal(15f * (1f - s.position.X / 8f), s.stopSpeed, 1e-3f));

        // It halted short of the node when the speed fell to 0.05 or less, and the speed came back.
        var halt = samples.First(s => s.stopSpeed == 15f && s.position.X > 7f).position;
        Assert.InRange(8f - halt.X, 0.001f, 0.1f);
        Assert.True(samples.Min(s => s.stopSpeed) > 0f);
        var waiting = samples.Where((s, i) => i > 0 && s.position == samples[i - 1].position && Vector3.Distance(s.position, stopNode.position) < 0.1f).ToList();
        Assert.True(waiting.Count >= 3 * 45, $"{waiting.Count} steps at the stop");
        Assert.All(waiting, s => Assert.Equal(15f, s.stopSpeed));

        // Leaving, the next node's speed rises from 2 back to its own.
        var leavingSpeeds = samples.Where(s => s.position.X is > 8f and < 16f && s.position.Z == 0f).Select(s => s.leavingSpeed).ToList();
        Assert.Equal(2f, leavingSpeeds.Min(), 0.5f);
        Assert.InRange(leavingSpeeds.Max(), 14.5f, 15f);
    }

    [Fact]
    public void Setting_off_from_a_smooth_stop_regains_the_full_speed_lap_after_lap()
    {
        var stop = Straight(8, 0, 15f);
        stop.StopPoint = true;
        stop.SmoothStopping = true;
        stop.StopTime = 1f;
        using var rig = new RouteRig(Route(true, Straight(0, 0, 15f), stop, Straight(16, 0, 15f), Straight(16, 30, 15f)));
        var leaving = rig.Path.Nodes[2];
        var laps = new List<(int lap, float leavingSpeed)>();

        rig.Run(60, () => laps.Add((rig.Path.lapCount, leaving.Speed)));

        // The departure ends a little short of the next node, before its speed is all back; that must
        // not become the speed the next lap sets off toward, or every lap would be slower.
        var byLap = laps.GroupBy(s => s.lap).Select(g => (frames: g.Count(), top: g.Max(s => s.leavingSpeed))).ToList();
        Assert.True(byLap.Count >= 5, $"{byLap.Count} laps");
        var whole = byLap.Skip(1).SkipLast(1).ToList();
        Assert.All(whole, l => Assert.InRange(l.top, 14f, 15f));
        Assert.InRange(whole.Max(l => l.frames) - whole.Min(l => l.frames), 0, 2);
    }

    [Fact]
    public void A_loop_whose_first_node_is_a_smooth_stop_slows_into_it_from_its_last_node()
    {
        var stop = Straight(0, 0, 15f);
        stop.StopPoint = true;
        stop.SmoothStopping = true;
        stop.StopTime = 0.5f;
        using var rig = new RouteRig(Route(true, stop, Straight(16, 0, 15f), Straight(16, 16, 15f), Straight(0, 16, 15f)));
        var speeds = new List<(Vector3 position, float speed)>();

        rig.Run(20, () => speeds.Add((rig.Vehicle.transform.position, rig.Path.Nodes[0].Speed)));

        // Coming down the last side toward the first node, the speed falls as the way is covered.
        var lastNode = rig.Path.Nodes[^1].position;
        var lastSide = speeds.Where(s => s.position.X < 0.2f && s.position.Z is > 2f and < 14f).ToList();
        Assert.NotEmpty(lastSide);
        Assert.All(lastSide, s => Assert.Equal(15f * (1f - Vector3.Distance(s.position, lastNode) / 16f), s.speed, 1e-3f));
        Assert.True(rig.Path.lapCount >= 1);
    }

    [Fact]
    public void A_vehicle_under_a_moved_and_turned_parent_still_drives_to_its_nodes_in_the_world()
    {
        var holder = (new Vector3(7f, 0f, -3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
        using var rig = new RouteRig(Route(true, Straight(0, 0), Straight(20, 0), Straight(20, 20)), holder: holder);

        rig.Run(15);

        Assert.Equal([0, 1, 2, 0, 1, 2], rig.Visits().Take(6));
        Assert.Equal(2, rig.Path.lapCount);
        // Heading for the next node, whatever the parent's turn.
        var heading = rig.Trail[^1] - rig.Trail[^2];
        Assert.True(Vector3.Dot(Vector3.Normalize(heading), rig.Vehicle.transform.forward) > 0.99f);
    }

    [Fact]
    public void A_route_that_ends_where_it_began_laps_once_at_its_end()
    {
        // Round and back to the very spot of the first node: 48.3 units at 10 a second.
        using var rig = new RouteRig(Route(true, Straight(0, 0), Straight(20, 0), Straight(10, 10), Straight(0, 0)));

        rig.Run(12.5);

        Assert.Equal(2, rig.Path.lapCount);
        Assert.Equal(1, rig.Host.Application.Routines.Count);
        Assert.Equal([0, 1, 2, 0, 1, 2, 0], rig.Visits().Take(7));
    }

    [Fact]
    public void Reversed_directions_drive_the_points_backwards_and_keep_the_node_list()
    {
        var route = Route(true, Straight(0, 0), Straight(20, 0), Straight(20, 20));
        route.ReverseDirections = true;
        using var rig = new RouteRig(route);

        rig.Run(25);

        Assert.Equal(rig.Path.Nodes.Select(n => n.position).Reverse(), rig.Path.points);
        Assert.Equal([0, 2, 1, 0, 2, 1, 0], rig.Visits().Take(7));
    }

    [Theory]
    [InlineData("Car", 2)]
    [InlineData("Tram", 0)]
    public void A_car_passing_a_portal_makes_it_sparkle_and_nothing_else_does(string tag, int plays)
    {
        var gate = Straight(10, 0);
        gate.portal = "Gate";
        using var rig = new RouteRig(Route(true, Straight(0, 0), gate, Straight(20, 0), Straight(10, 10)), tag: tag,
            portals: new RouteContent { portals = [new PortalConfig { name = "Gate" }] });

        var portal = rig.Portals["Gate"];
        var sparkle = portal.gameObject.GetComponent<PortalSparkle>()!;
        var shownFrames = 0;

        // Two laps of 20 + 14.1 + 14.1 units at 10 a second.
        rig.Run(9.2, () =>
        {
            // The sparks show while the effect emits, and only then.
            Assert.All(sparkle.listSpark, s => Assert.Equal(portal.psEffect.isEmitting, s.gameObject.activeSelf));
            shownFrames += sparkle.listSpark[0].gameObject.activeSelf ? 1 : 0;
        });

        Assert.Equal(2, rig.Path.lapCount);
        Assert.Equal(plays, portal.psEffect.playCount);
        // A second of sparks, 50 frames, for each pass.
        Assert.InRange(shownFrames, plays * 50 - 2, plays * 50 + 2);
    }

    private static readonly GameContent Real = ContentLoader.LoadDefault();

    public enum Kind { FleetCar, Tram, GiftPlane }

    // How many steps a vehicle may take to face a new way: the fleet and the gift plane turn by the whole
    // way at each step (their speeds give dt x rotation speed of 1 or more); the slow tram turns by 0.6 of
    // what is left, so within five steps it is less than two degrees off. The corners differ too: the
    // fleet's loops turn square, the tram turns back at the end of its line and the plane bends gently.
    // (The gift van drives a straight line at a fleet car's speed: it has no corner to turn.)
    public static TheoryData<Kind, int, double, double> Kinds => new()
    {
        { Kind.FleetCar, 1, 40, 80 },
        { Kind.Tram, 5, 60, 170 },
        { Kind.GiftPlane, 1, 20, 15 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_vehicle_turns_to_face_its_next_point_round_every_corner(Kind kind, int stepsToFace, double seconds, double corner)
    {
        // The fleet car and the tram in the shipped city; a gift carrier on its shipped route, as a gift
        // sends it (in the city it only sets off when its gift is due).
        HeadlessHost host;
        Transform vehicle;
        if (kind is Kind.FleetCar or Kind.Tram)
        {
            host = new HeadlessHost(new InMemoryKeyValueStore());
            GameManager game = null!;
            host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, Real));
            vehicle = kind == Kind.FleetCar
                ? game.carManager.listCarActive[0].transform
                : host.Application.Scenes.SelectMany(sc => sc.RootObjects).Single(o => o.name == "Tram").transform;
        }
        else
        {
            var rig = new RouteRig(Real.Routes.gifts["plane"]);
            (host, vehicle) = (rig.Host, rig.Vehicle.transform);
        }
        using var _ = host;

        // The way each step went and where the vehicle faced after it, in the world.
        var ways = new List<Vector3>();
        var facings = new List<Vector3>();
        var last = vehicle.position;
        for (var i = 0; i < (int)(seconds / Step); i++)
        {
            host.Step(1, Step);
            var moved = vehicle.position - last;
            last = vehicle.position;
            ways.Add(moved.LengthSquared() > 1e-8f ? Vector3.Normalize(moved) : Vector3.Zero);
            facings.Add(vehicle.forward);
        }

        static double Degrees(Vector3 a, Vector3 b) => Math.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180 / Math.PI;
        // Judged where the way has held for as many steps as the turn may take and holds into the next
        // step (a step that ends right on a point already faces the point after it).
        var judged = Enumerable.Range(stepsToFace, ways.Count - stepsToFace - 1)
            .Where(i => Enumerable.Range(i - stepsToFace + 1, stepsToFace + 1).All(j => ways[j] != Vector3.Zero && Degrees(ways[j], ways[i]) < 1))
            .ToList();
        // The route does turn: the ways judged point far apart.
        var turned = judged.Max(i => Degrees(ways[i], ways[judged[0]]));
        Assert.True(turned > corner, $"the {kind} turned only {turned:F1} degrees");
        var worst = judged.MaxBy(i => Degrees(facings[i], ways[i]));
        Assert.True(Degrees(facings[worst], ways[worst]) < 2,
            $"after step {worst} the {kind} went {ways[worst]} but faced {facings[worst]} ({Degrees(facings[worst], ways[worst]):F1} degrees off)");
    }

    [Fact]
    public void Moved_to_its_start_the_vehicle_stands_at_the_first_node_turned_as_sampled()
    {
        using var rig = new RouteRig(Route(false, Straight(0, 0), Straight(0, 20), Straight(20, 20)));
        var sampled = rig.Path.SampledRotation;
        rig.Run(6);
        Assert.NotEqual(rig.Path.Nodes[0].position, rig.Vehicle.transform.position);

        rig.Path.MTSP();

        Assert.Equal(rig.Path.Nodes[0].position, rig.Vehicle.transform.position);
        Assert.Equal(sampled, rig.Vehicle.transform.rotation);
        // Sampled facing the second node: straight along +z.
        Assert.Equal(Vector3.UnitZ, rig.Vehicle.transform.forward, new ApproximateVector(1e-5f));
    }
}

/// <summary>The log is shared by the whole process, so the test that counts its lines runs alone.</summary>
[CollectionDefinition("route log", DisableParallelization = true)]
public sealed class RouteLogCollection;

[Collection("route log")]
public sealed class TooFewNodesTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_route_of_fewer_than_two_nodes_says_so_and_nothing_moves(int nodes)
    {
        using var log = new LogCapture(CarPath.tooFewNodesMessage);
        var route = Route(true, [.. Enumerable.Range(0, nodes).Select(i => Straight(5, 5))]);
        using var rig = new RouteRig(route);
        var start = rig.Vehicle.transform.position;

        rig.Run(2);

        Assert.Equal([(Log.GamePrefix + CarPath.tooFewNodesMessage, LogType.Log)], log.Lines);
        Assert.All(rig.Trail, p => Assert.Equal(start, p));
        Assert.Equal(0, rig.Host.Application.Routines.Count);
    }
}

/// <summary>Vectors equal to within a distance.</summary>
internal sealed class ApproximateVector(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
