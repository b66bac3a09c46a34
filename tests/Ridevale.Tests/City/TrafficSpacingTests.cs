/*
 * Checks that the ground a vehicle claims in traffic matches what is drawn, and that the queuing
 * built on it prevents overlaps without changing the economy. The first class works upwards:
 * footprints against models, the overlap test against hand-placed boxes, then whole cities with
 * queuing on and off. The second builds bare scenes whose vehicles take routes made by RouteRig
 * and enter traffic through its list of others. Its own overlap check rests on Footprint.Overlap,
 * so a failing box case also casts doubt on the ten-minute runs. Each test steps its host by hand
 * and disposes it.
 */
using System.Numerics;
using Ridevale.Desktop.Rendering;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Desktop.Simulation;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Runner;

namespace Ridevale.Tests.City;

/// <summary>
/// The vehicles' drawn bodies in traffic: measured by the boxes of the models the window draws, never
/// inside one another, queued behind one that stands, and always back with their routes in the end.
/// </summary>
[RunsLong(3)]
public sealed class TrafficSpacingTests
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();

    private static (HeadlessHost host, GameManager game) OpenLate() => LateCity.Open(Real);

    private static LateCity.Spacing.Box BoundsOf(IEnumerable<Matrix4x4> locals) => LateCity.Spacing.BoundsOf(locals);

    /// <summary>
    /// Several cars can share a shape, so Distinct leaves one case per shape and the test builds
    /// the first car that has it.
    /// </summary>
    public static TheoryData<string> Shapes => new(ContentLoader.LoadDefault().Cars.Select(c => c.shape).Distinct());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_car_footprint_holds_the_whole_model_the_window_draws(string shape)
    {
        // Model and footprint are compared in the car's own frame, X across and Y along. Offset
        // plus half size must fit in the footprint's half: a model 0.05 off centre that is 1.0 to
        // each side needs at least 1.05.
        var model = BoundsOf(CarModels.Build(Real.Cars.First(c => c.shape == shape)).Select(p => p.local));
        var half = Car.HalfSizeOf(shape);
        // Centred on the car and no more than a hand's width larger, so the gap it keeps is the gap seen.
        Assert.InRange(MathF.Abs(model.centre.X) + model.half.X, 0f, half.X);
        Assert.InRange(MathF.Abs(model.centre.Y) + model.half.Y, 0f, half.Y);
        // The other direction: a footprint that is too generous fails as well. A half width of 1.1
        // around a model of 0.85 leaves 0.25 a side and is refused.
        Assert.InRange(half.X - model.half.X, 0f, 0.2f);
        Assert.InRange(half.Y - model.half.Y, 0f, 0.2f);
    }

    /// <summary>
    /// The straight cases lie 0.1 either side of a limit: 2 + 2 = 4 nose to tail, 1 + 1 = 2 side by
    /// side, 2 + 1 = 3 crosswise. The last case needs the turned box's own axes: its square bounds
    /// reach in to 3 - 2.12 = 0.88, inside the first box, yet along its heading the centres are
    /// 4.24 apart and the boxes reach only 2.12 + 2 = 4.12.
    /// </summary>
    public static TheoryData<string, Vector2, float, bool> Meetings => new()
    {
        // Two 2 x 4 boxes; the second's centre and its heading in degrees from the first's.
        { "nose to tail, apart", new Vector2(0f, 4.1f), 0f, false },
        { "nose to tail, touching", new Vector2(0f, 3.9f), 0f, true },
        { "side by side in two lanes", new Vector2(2.1f, 0f), 0f, false },
        { "side by side, one over the line", new Vector2(1.9f, 1f), 0f, true },
        { "crossing in front", new Vector2(0f, 2.9f), 90f, true },
        { "crossing, clear of the nose", new Vector2(0f, 3.1f), 90f, false },
        { "a corner into a turned box's corner", new Vector2(2.2f, 3.2f), 45f, true },
        { "turned, past the corner", new Vector2(2.6f, 4.4f), 45f, false },
        { "turned beside it: their square bounds overlap, the boxes do not", new Vector2(3f, 3f), 45f, false },
    };

    [Theory]
    [MemberData(nameof(Meetings))]
    public void Footprints_meet_only_where_their_boxes_share_ground(string what, Vector2 centre, float degrees, bool meet)
    {
        var half = new Vector2(1f, 2f);
        var angle = degrees * MathF.PI / 180f;
        // Heading 0 gives (0, 1), the first box's own direction, and 90 gives (1, 0), so the
        // second box then lies across it.
        var forward = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        Assert.True(Footprint.Overlap(Vector2.Zero, Vector2.UnitY, half, centre, forward, half) == meet, what);
        // The same pair with the roles swapped, as the answer must not depend on which vehicle
        // asks.
        Assert.True(Footprint.Overlap(centre, forward, half, Vector2.Zero, Vector2.UnitY, half) == meet, what);
    }

    public static TheoryData<string, bool> Cities => new()
    {
        // Every building open and the whole fleet on the streets.
        { "the late city", false },
        // A new game that the bot plays: it unlocks buildings and buys cars as soon as it can.
        { "a new game played greedily", true },
    };

    /// <summary>
    /// Runs the same city twice, with traffic.enabled as the only difference, and compares the
    /// totals and the unlock times exactly. Queuing may change what is seen on the streets but not
    /// what is earned.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cities))]
    public void A_city_earns_unlocks_and_produces_the_same_whether_its_cars_queue_or_drive_through(string what, bool played)
    {
        (string coins, string cash, string production, string unlocks, int cars) Run(bool traffic)
        {
            // Each run gets a store of its own, so the second does not start from the progress of
            // the first.
            var host = new HeadlessHost(played ? new InMemoryKeyValueStore() : TestCity.PrepareLateGame(Real, 25, 1));
            using var _ = host;
            GameManager game = null!;
            host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, Real));
            // Set before the first step, so that no frame runs under the other setting.
            game.traffic.enabled = traffic;
            var bot = played ? new GreedyBot(game) : null;
            var unlocks = new List<string>();
            for (var frame = 0; frame < 300 * 30; frame++)
            {
                host.Step(1, 1.0 / 30);
                // The time is part of the entry: a frame lasts about 33 ms, so an unlock that
                // comes one frame late already makes the strings differ.
                bot?.Act((id, _) => unlocks.Add($"{id} at {host.Clock.timeAsDouble:F3}"));
            }
            return (game.coinManager.totalCoin.ToString(), game.heartManager.totalHeart.ToString(),
                game.buildingManager.totalProductionPerSec.ToString(), string.Join(", ", unlocks), game.carManager.GetTotalCar());
        }

        var queued = Run(true);
        var through = Run(false);

        Assert.Equal(through, queued);
        // Entries are joined with commas, so two commas stand for three unlocks. Without this, two
        // runs that unlocked nothing would agree and prove little.
        if (played)
            Assert.True(queued.unlocks.Count(c => c == ',') >= 2, $"{what}: only {queued.unlocks} unlocked");
    }

    [Fact]
    public void With_the_queuing_switched_off_every_car_is_shown_and_drives_on_at_once()
    {
        var (host, game) = OpenLate();
        using var _ = host;
        var cars = game.carManager.listCarActive;
        // Both kinds of waiting must be present at the same moment, or one of the closing
        // assertions would hold without testing anything. A car whose building has one stopping is
        // left out, as it may be standing for the stop and not for the queue.
        Assert.True(host.RunUntil(() => cars.Any(c => c.trafficBody!.isHeld && !c.building.hasCarStoping) && cars.Any(c => !c.body.gameObject.activeSelf), 300, 1.0 / 30),
            "no car was held or waited unseen");
        // Nothing has been stepped since the condition held, so the same search finds a car here.
        var heldCar = cars.First(c => c.trafficBody!.isHeld && !c.building.hasCarStoping);
        var before = heldCar.transform.position;

        game.traffic.enabled = false;
        // One frame has to be enough both to show the hidden bodies and to move the held car.
        host.Step(1, 1.0 / 30);

        Assert.All(cars, car => Assert.True(car.body.gameObject.activeSelf, car.name));
        Assert.NotEqual(before, heldCar.transform.position);
    }
}

/// <summary>
/// Cars on loops of their own that cross, in a scene with nothing else: the traffic alone decides who goes.
/// Frames are one fixed step long, so each frame is one decision.
/// </summary>
[RunsLong(2)]
public sealed class TrafficKnotTests
{
    /// <summary>
    /// The corners are ground positions: the second component of each becomes Z, not Y.
    /// </summary>
    public sealed record Loop(string name, Vector2[] corners, int cars, float speed);

    /// <summary>
    /// Appending the first corner closes the ring, so four corners become five nodes. The tram's
    /// two corners become three, out to x = 30 and back to x = -30, which is what makes it shuttle
    /// instead of going round.
    /// </summary>
    private static RouteConfig LoopRoute(Loop loop) => RouteRig.Route(true,
        [.. loop.corners.Append(loop.corners[0]).Select(c => RouteRig.Straight(c.X, c.Y, loop.speed))]);

    /// <summary>
    /// In the plus layouts the lanes at x = 2 and -2 meet those at z = 2 and -2 in four points.
    /// Lanes 4 apart leave 1.8 between passing cars that are 2.2 wide. The tram's line at z = 12
    /// crosses the north-south lanes at x = 2 and x = -2.
    /// </summary>
    public static TheoryData<string, Loop[], bool> Layouts => new()
    {
        // Two long loops through one square: four lanes meet in it, each crossed by two others.
        { "a plus crossing", [
            new Loop("east-west", [new(-40f, -2f), new(40f, -2f), new(40f, 2f), new(-40f, 2f)], 4, 10f),
            new Loop("north-south", [new(2f, -40f), new(2f, 40f), new(-2f, 40f), new(-2f, -40f)], 4, 12f)], false },
        // The same with a vehicle that has the way going back and forth across both.
        { "a plus crossing and a tram", [
            new Loop("east-west", [new(-40f, -2f), new(40f, -2f), new(40f, 2f), new(-40f, 2f)], 3, 10f),
            new Loop("north-south", [new(2f, -40f), new(2f, 40f), new(-2f, 40f), new(-2f, -40f)], 3, 12f),
            new Loop("tram", [new(-30f, 12f), new(30f, 12f)], 1, 8f)], true },
        // Three loops in a triangle of crossings, each pair crossing twice.
        { "three loops", [
            new Loop("a", [new(-20f, -20f), new(10f, -20f), new(10f, 10f), new(-20f, 10f)], 3, 10f),
            new Loop("b", [new(-10f, -10f), new(20f, -10f), new(20f, 20f), new(-10f, 20f)], 3, 11f),
            new Loop("c", [new(-15f, 5f), new(15f, -25f), new(25f, 5f), new(-5f, 25f)], 3, 9f)], false },
    };

    /// <summary>
    /// Three checks that need one another: cars that never moved would never overlap, so standing
    /// time and distance driven are measured too, and passing unseen is limited because hidden
    /// bodies escape the overlap check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Cars_on_crossing_loops_never_overlap_and_none_stands_held_for_long_in_ten_minutes(string what, Loop[] loops, bool withTram)
    {
        const double step = 0.02;
        var host = new HeadlessHost();
        using var _ = host;
        var vehicles = new List<(GameObject go, TrafficBody body, int loop)>();
        host.Load("knots", scene =>
        {
            var portals = CityRoutes.BuildPortals(scene, new RouteContent());
            var fleet = scene.CreateObject("Fleet");
            // Deactivated before the manager is added, so the manager only ever sits on an
            // inactive object. Traffic gets its reference, while the vehicles under test come in
            // through traffic.others.
            fleet.SetActive(false);
            var traffic = scene.CreateObject("Traffic").AddComponent<Traffic>();
            traffic.carManager = fleet.AddComponent<CarManager>();
            for (var l = 0; l < loops.Length; l++)
            {
                for (var k = 0; k < loops[l].cars; k++)
                {
                    var go = scene.CreateObject($"{loops[l].name} {k}");
                    var body = scene.CreateObject("Body", go.transform).transform;
                    var route = LoopRoute(loops[l]);
                    var isTram = withTram && loops[l].name == "tram";
                    CityRoutes.AddRoute(scene, go, route, null, portals);
                    // Half sizes, X across and Y along: a car covers 2.2 by 4.8 units, the tram
                    // 2.44 by 15.3. Only the tram has the way.
                    var tb = new TrafficBody(go.transform, body, isTram ? new Vector2(1.22f, 7.65f) : new Vector2(1.1f, 2.4f), hasWay: isTram);
                    traffic.others.Add(tb);
                    // One after another onto the same start: each waits unseen until its spot is free.
                    go.SetActive(k == 0);
                    vehicles.Add((go, tb, l));
                }
            }
        });

        // These arrays run parallel to vehicles and share its index, so the list must not be
        // reordered once they are made.
        var stillSince = vehicles.Select(_ => 0.0).ToArray();
        var last = vehicles.Select(v => v.go.transform.position).ToArray();
        var longestStill = 0.0;
        var moved = new double[vehicles.Count];
        // The k-th car of a loop joins it after 3 k seconds.
        var joins = vehicles.Select((v, i) => 3.0 * vehicles.Take(i).Count(o => o.loop == v.loop)).ToArray();
        var frames = (int)(600 / step);
        for (var frame = 0; frame < frames; frame++)
        {
            var t = frame * step;
            for (var i = 0; i < vehicles.Count; i++)
            {
                if (!vehicles[i].go.activeSelf && t >= joins[i])
                {
                    // Waiting to join is not standing still, so the count starts here. The fourth
                    // car of a loop, for example, joins at 9 s.
                    vehicles[i].go.SetActive(true);
                    stillSince[i] = t;
                }
            }
            host.Step(1, step);
            // A car that has joined but whose body is still hidden may share the start with
            // another, so it is left out of the overlap check. Its standing time is still counted
            // below.
            var shown = vehicles.Where(v => v.go.activeSelf && v.body.body.gameObject.activeInHierarchy).ToList();
            for (var i = 0; i < shown.Count; i++)
            {
                for (var j = i + 1; j < shown.Count; j++)
                    if (Overlap(shown[i].body, shown[j].body))
                        Assert.Fail($"{what}: {shown[i].go.name} and {shown[j].go.name} overlap at {host.Clock.time:F2} s");
            }
            for (var i = 0; i < vehicles.Count; i++)
            {
                if (!vehicles[i].go.activeSelf)
                    continue;
                var p = vehicles[i].go.transform.position;
                if (p != last[i])
                {
                    moved[i] += Vector3.Distance(p, last[i]);
                    stillSince[i] = host.Clock.timeAsDouble;
                }
                // Updated on each frame and not when a stand ends, so a vehicle still stuck when
                // the run is over counts too.
                longestStill = Math.Max(longestStill, host.Clock.timeAsDouble - stillSince[i]);
                last[i] = p;
            }
        }

        // The tram stands still at each end of its line for a moment only: its nodes have no stops.
        Assert.True(longestStill < 20.0, $"{what}: a vehicle stood still for {longestStill:F1} s");
        // Catches what the standing time misses, since the smallest movement resets that: a car
        // that only creeps. The bound is an average of about 1.7 units a second.
        Assert.All(moved, m => Assert.True(m > 1000f, $"{what}: a vehicle drove only {m:F0} units in ten minutes"));
        // The limit is on the sum, one per vehicle on average: 8 for the plain crossing, 7 with
        // the tram and 9 for the three loops.
        Assert.True(vehicles.Sum(v => v.body.passedUnseen) <= vehicles.Count, $"{what}: {vehicles.Sum(v => v.body.passedUnseen)} left a knot unseen");
    }

    /// <summary>
    /// Both vehicles drive the same straight line, but only the leader has a stop, at z = 30.
    /// Boarding writes its log entry after its 8 seconds, so a count of one marks the moment the
    /// leader has finished loading.
    /// </summary>
    [Fact]
    public void A_car_slows_behind_one_loading_stops_a_gap_short_of_it_and_drives_on_after_it()
    {
        const double step = 0.02;
        var host = new HeadlessHost();
        using var _ = host;
        var half = new Vector2(1.1f, 2.4f);
        var log = new List<(double start, double end)>();
        GameObject leader = null!, follower = null!;
        host.Load("queue", scene =>
        {
            var portals = CityRoutes.BuildPortals(scene, new RouteContent());
            var fleet = scene.CreateObject("Fleet");
            fleet.SetActive(false);
            var traffic = scene.CreateObject("Traffic").AddComponent<Traffic>();
            traffic.carManager = fleet.AddComponent<CarManager>();
            GameObject Vehicle(string name, bool stops)
            {
                var go = scene.CreateObject(name);
                var body = scene.CreateObject("Body", go.transform).transform;
                var start = RouteRig.Straight(0f, 0f);
                var stop = RouteRig.Straight(0f, 30f);
                stop.StopPoint = stops;
                var path = CityRoutes.AddRoute(scene, go, RouteRig.Route(false, start, stop, RouteRig.Straight(0f, 200f)), null, portals);
                if (stops)
                    path.callbackTaxiStop = () => go.GetComponent<CarPath>()!.StartCoroutine(RouteRig.Boarding(8f, log, host.Clock));
                traffic.others.Add(new TrafficBody(go.transform, body, half));
                return go;
            }
            leader = Vehicle("Leader", true);
            follower = Vehicle("Follower", false);
            // Both start at z = 0, so the follower stays inactive until the leader has had about a
            // second to clear the spot.
            follower.SetActive(false);
        });

        host.Step(1, step);
        host.RunFor(1.0, step);
        follower.SetActive(true);
        var steps = new List<float>();
        var last = follower.transform.position;
        // The condition doubles as a recorder: each check stores how far the follower came along Z
        // since the one before.
        Assert.True(host.RunUntil(() =>
        {
            var p = follower.transform.position;
            steps.Add(p.Z - last.Z);
            last = p;
            return log.Count == 1;
        }, 30, step), "the leader never finished loading");

        // It stood behind the loading car, a gap and a little short of its tail, and slowed into that spot.
        var stoodAt = leader.transform.position.Z - last.Z - 2f * half.Y;
        // Taking two half lengths off the distance between centres leaves the free space: centres
        // 6 apart give 6 - 4.8 = 1.2. The lower bound keeps the gap, the upper one keeps the queue
        // tight.
        Assert.InRange(stoodAt, Traffic.gap, Traffic.gap + 0.5f);
        var moving = steps.Where(d => d > 0f).ToList();
        // The last movement before standing must be a small one: with 0.2 a step at most, it has
        // to be under 0.05. A car that stopped dead from full speed would fail.
        Assert.True(moving[^1] < moving.Max() / 4f, $"it drove {moving.Max():F3} a step at most and {moving[^1]:F3} at the last");
        Assert.Equal(0f, steps[^1]);
        // Once the leader is off, so is it.
        var waiting = follower.transform.position;
        host.RunFor(1.0, step);
        Assert.True(follower.transform.position.Z > waiting.Z + 1f, "the follower stayed behind the gone leader");
    }

    /// <summary>
    /// Uses the pose of the drawn body and not that of the vehicle's own transform, so it judges
    /// what is seen.
    /// </summary>
    private static bool Overlap(TrafficBody a, TrafficBody b)
    {
        static (Vector2 centre, Vector2 forward) Pose(TrafficBody d)
        {
            // Local Z is the body's length. Dropping Y lays it on the ground, and normalising
            // restores the unit length a tilted body would lose.
            var f = Vector3.Transform(Vector3.UnitZ, d.body.rotation);
            var p = d.body.position;
            return (new Vector2(p.X, p.Z), Vector2.Normalize(new Vector2(f.X, f.Z)));
        }
        var (ca, fa) = Pose(a);
        var (cb, fb) = Pose(b);
        return Footprint.Overlap(ca, fa, a.halfSize, cb, fb, b.halfSize);
    }
}
