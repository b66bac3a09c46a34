using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Content;

namespace Ridevale.Tests.City;

/// <summary>
/// The shipped routes as a driver would see them: each car type's loop drives the right-hand lane of real
/// streets, rounds every corner, stays off the lots and pulls up at its own building's door. The points are
/// the ones the route follower makes from the content.
/// </summary>
public sealed class RouteContentTests
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();
    private static readonly CityLayout City = Real.City;

    public static TheoryData<int> CarTypes => new(Enumerable.Range(0, Real.Cars.Count));

    private static List<Vector3> PointsOf(RouteConfig route)
    {
        using var rig = new RouteRig(route, portals: Real.Routes);
        rig.Run(RouteRig.Step);
        return [.. rig.Path.points];
    }

    private static bool OnStreet(StreetConfig s, Vector3 p, out float along, out float across)
    {
        var axis = Vector3.Normalize(s.to - s.from);
        var side = new Vector3(-axis.Z, 0f, axis.X);
        var offset = p - s.from;
        along = Vector3.Dot(offset, axis);
        across = Vector3.Dot(offset, side);
        var length = Vector3.Distance(s.from, s.to);
        return along >= -s.width / 2 && along <= length + s.width / 2 && MathF.Abs(across) <= s.width / 2;
    }

    private static bool InLot(BuildingLotConfig lot, Vector3 p) =>
        MathF.Abs(p.X - lot.position.X) < lot.footprint.X / 2 && MathF.Abs(p.Z - lot.position.Z) < lot.footprint.Y / 2;

    // The right of a heading on the ground, in this right-handed world with y up.
    private static Vector3 RightOf(Vector3 heading) => Vector3.Normalize(new Vector3(-heading.Z, 0f, heading.X));

    [Theory]
    [MemberData(nameof(CarTypes))]
    public void A_fleet_loop_is_closed_keeps_to_the_right_lane_and_never_crosses_a_lot(int carId)
    {
        var route = Real.Routes.FleetRoute(carId)!;
        Assert.Equal(carId, route.carId);
        Assert.True(route.Repeat, $"{route.name} does not repeat");
        var points = PointsOf(route);

        // Round every corner: four curve nodes of a block.
        Assert.Equal(4, route.nodes.Count(n => n.CurvePoint));
        for (var i = 0; i < points.Count; i++)
        {
            var from = points[i];
            // The last point joins the first: the loop closes on the road too.
            var to = points[(i + 1) % points.Count];
            // Every metre of the way.
            var samples = Math.Max(1, (int)Vector3.Distance(from, to));
            for (var k = 0; k < samples; k++)
            {
                var p = Vector3.Lerp(from, to, k / (float)samples);
                Assert.True(City.streets.Any(s => OnStreet(s, p, out _, out _)), $"{route.name}: {p} is off the streets");
                Assert.False(City.lots.Any(l => InLot(l, p)), $"{route.name}: {p} is on a lot");
            }
            var heading = to - from;
            if (heading.LengthSquared() < 1e-6f)
                continue;
            // Along a street: on its right half, in the middle of that lane give or take a metre.
            var mid = Vector3.Lerp(from, to, 0.5f);
            var direction = Vector3.Normalize(heading);
            var parallel = City.streets.Where(s => MathF.Abs(Vector3.Dot(Vector3.Normalize(s.to - s.from), direction)) > 0.995f
                && OnStreet(s, mid, out _, out _)).ToList();
            if (parallel.Count == 0)
                continue; // turning in a crossing
            Assert.True(parallel.Any(s =>
            {
                var axis = Vector3.Normalize(s.to - s.from);
                var centre = Vector3.Dot(mid - s.from, RightOf(Vector3.Dot(axis, direction) > 0f ? axis : -axis));
                return centre > s.width / 4 - 1f && centre < s.width / 4 + 1f;
            }), $"{route.name}: {mid} heading {direction} is out of its lane");
        }
    }

    [Theory]
    [MemberData(nameof(CarTypes))]
    public void A_fleet_loop_stops_once_at_its_own_buildings_door_with_the_pavement_on_the_right(int carId)
    {
        var route = Real.Routes.FleetRoute(carId)!;
        var stops = route.nodes.Select((n, i) => (n, i)).Where(s => s.n.StopPoint).ToList();
        var (stop, index) = Assert.Single(stops);
        Assert.False(stop.CurvePoint);

        var doors = City.lots.Select(l => l.doorPoint).ToList();
        var nearest = doors.IndexOf(doors.MinBy(d => Vector3.Distance(d, stop.position)));
        Assert.Equal(carId, nearest);
        var door = doors[carId];
        Assert.InRange(Vector3.Distance(door, stop.position), 4f, 9f);

        var next = route.nodes[(index + 1) % route.nodes.Count].position;
        var side = Vector3.Dot(door - stop.position, RightOf(next - stop.position));
        Assert.True(side > 4f, $"{route.name}: the door is not on the right of the stopped car");
    }

    [Fact]
    public void The_tram_rides_its_rails_and_the_gift_carriers_cross_the_town()
    {
        var tram = Real.Routes.tram!;
        var rails = City.streets.Where(s => s.tram).ToList();
        Assert.NotEmpty(rails);
        foreach (var p in PointsOf(tram))
        {
            Assert.Contains(rails, s => OnStreet(s, p, out _, out var across) && MathF.Abs(across) < 0.01f);
            Assert.Equal(0f, p.Y);
        }
        Assert.Equal(1, tram.nodes.Count(n => n.isInitialNode));
        Assert.True(tram.nodes.Count(n => n.StopPoint) >= 3);

        Assert.Equal(RouteLoader.GiftRoutes, Real.Routes.gifts.Keys.Order());
        foreach (var (name, gift) in Real.Routes.gifts)
        {
            Assert.False(gift.Repeat, $"the {name} drives its route once per gift");
            Assert.Single(gift.nodes, n => n.StopPoint);
            // From one edge of the town to the other.
            Assert.True(Vector3.Distance(gift.nodes[0].position, gift.nodes[^1].position) > City.groundSize * 0.9f, name);
        }
        Assert.All(Real.Routes.gifts["plane"].nodes, n => Assert.True(n.position.Y > 10f, "the plane flies over the roofs"));
        Assert.All(PointsOf(Real.Routes.gifts["van"]).Where(p => MathF.Abs(p.X) < 70f),
            p => Assert.Contains(City.streets, s => OnStreet(s, p, out _, out _)));
    }
}
