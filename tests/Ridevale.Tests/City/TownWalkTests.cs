using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Platform.Navigation;

namespace Ridevale.Tests.City;

/// <summary>
/// Every walk people make on the shipped town, checked against the town's own shapes (not the walk
/// graph's raster): from each door to the car stopping in front of it, and between every two stroll
/// points of each building. A walk may leave walkable ground only through its own door, over a zebra, or
/// for the last step from the kerb to a car's door; it never enters another lot or a road's middle.
/// </summary>
public sealed class TownWalkTests
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();
    private static readonly CityLayout City = Real.City;
    private static readonly WalkGraph Graph = TownWalkGraph.Build(City)!;
    private const float kerbStep = 3f;

    public static TheoryData<int> Lots() => [.. Enumerable.Range(0, Real.City.lots.Count)];

    [Theory]
    [MemberData(nameof(Lots))]
    public void Passengers_walk_from_the_door_to_the_car_in_front_over_the_pavement(int lot)
    {
        var config = City.lots[lot];
        var carDoor = CarDoorInFront(config);
        var path = new List<Vector3>();
        for (var i = 0; i < 3; i++)
        {
            foreach (var r in (ReadOnlySpan<float>)[-0.5f, 0f, 0.5f])
            {
                var start = config.doorPoint + new Vector3(r, 0f, i);
                Assert.Equal(PathStatus.Complete, Graph.FindPath(start, carDoor, path, kerbStep));
                Assert.Equal(start with { Y = 0 }, path[0]);
                Assert.True(Vector3.Distance(path[^1], carDoor with { Y = 0 }) < 1e-3f, $"lot {lot}: the walk ends at {path[^1]}, not at the car's door {carDoor}");
                AssertOnWalkableGround(path, lot, carDoor, $"lot {lot}, passenger {i}, r {r}");
                // The pavement in front is close: no walk round the block.
                Assert.True(Length(path) < 12f, $"lot {lot}: a {Length(path):0.0} unit walk from the door to the car");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Lots))]
    public void Customers_stroll_between_their_points_on_walkable_ground(int lot)
    {
        var points = City.lots[lot].strollPoints;
        var path = new List<Vector3>();
        foreach (var a in points)
        {
            foreach (var b in points)
            {
                Assert.Equal(PathStatus.Complete, Graph.FindPath(a, b, path));
                Assert.True(Vector3.Distance(path[^1], b) < 1e-3f);
                AssertOnWalkableGround(path, -1, null, $"lot {lot}, from {a} to {b}");
            }
        }
    }

    [Fact]
    public void Across_the_town_people_cross_roads_only_at_zebras()
    {
        // From the far south-west corner's pavement to the north-east one: several roads in between.
        var path = new List<Vector3>();
        var from = new Vector3(-78f, 0f, -78f);
        var to = new Vector3(78f, 0f, 78f);
        Assert.Equal(PathStatus.Complete, Graph.FindPath(from, to, path));
        AssertOnWalkableGround(path, -1, null, "across the town");
        // Every road crossed was crossed on a zebra, which is what the check above allows; and there were some.
        Assert.Contains(Samples(path), p => OnZebra(p));
    }

    [Fact]
    public void The_intro_actors_reach_the_car_stopping_in_front_of_each_lot()
    {
        var path = new List<Vector3>();
        for (var lot = 0; lot < City.lots.Count; lot++)
        {
            var config = City.lots[lot];
            var carDoor = CarDoorInFront(config);
            Assert.Equal(PathStatus.Complete, Graph.FindPath(config.introPoint, carDoor, path, kerbStep));
            Assert.True(Vector3.Distance(path[^1], carDoor with { Y = 0 }) < 1e-3f);
            AssertOnWalkableGround(path, -1, carDoor, $"intro of lot {lot}");
        }
    }

    /// <summary>
    /// Where a passenger gets in: the car stands on the right-hand lane in front of the door, facing along
    /// the street with its right side to the pavement, and its passenger point is 1.6 units to that side.
    /// </summary>
    private static Vector3 CarDoorInFront(BuildingLotConfig lot)
    {
        var front = TownWalkGraph.FrontOfDoor(lot);
        var outward = Vector3.Normalize((front - lot.doorPoint) with { Y = 0 });
        var street = City.streets.OrderBy(s => DistanceToStreet(front, s)).First();
        var stop = front + outward * (TownWalkGraph.pavementWidth / 2 + street.width / 4);
        return stop - outward * 1.6f;
    }

    private static void AssertOnWalkableGround(List<Vector3> path, int ownLot, Vector3? carDoor, string what)
    {
        var doorLeg = ownLot >= 0 ? (City.lots[ownLot].doorPoint with { Y = 0 }, TownWalkGraph.FrontOfDoor(City.lots[ownLot])) : default;
        foreach (var p in Samples(path))
        {
            for (var l = 0; l < City.lots.Count; l++)
            {
                if (!InRect(p, City.lots[l].position, Vector3.UnitX, City.lots[l].footprint.X / 2 - 0.02f, City.lots[l].footprint.Y / 2 - 0.02f))
                    continue;
                // Inside a lot: only its own, beside the door the passengers come out of.
                Assert.True(l == ownLot && (Vector3.Distance(p, doorLeg.Item1) <= 2.6f || DistanceToSegment(p, doorLeg.Item1, doorLeg.Item2) < 0.05f),
                    $"{what}: {p} is inside lot {l}");
            }
            foreach (var street in City.streets)
            {
                var (centre, along, length) = Line(street);
                if (!InRect(p, centre, along, length / 2 + street.width / 2, street.width / 2 - 0.02f))
                    continue;
                if (OnZebra(p))
                    continue;
                var fromMiddle = MathF.Abs(Vector3.Dot(p - centre, Vector3.Cross(Vector3.UnitY, along)));
                var steppingIn = carDoor is { } door && Vector3.Distance(p, door with { Y = 0 }) <= kerbStep;
                Assert.True(steppingIn && fromMiddle >= street.width / 2 - 2.5f, $"{what}: {p} is on {street.name}'s road, {fromMiddle:0.00} from its middle");
            }
            var onPavementOrPlaza = InsideLot(p, ownLot) || OnZebra(p) || (carDoor is { } d && Vector3.Distance(p, d with { Y = 0 }) <= kerbStep)
                || City.streets.Any(s => { var (c, a, l) = Line(s); return InRect(p, c, a, l / 2 + s.width / 2 + TownWalkGraph.pavementWidth, s.width / 2 + TownWalkGraph.pavementWidth); })
                || City.plazas.Any(pl => InRect(p, pl.position, Vector3.UnitX, pl.size.X / 2, pl.size.Y / 2));
            Assert.True(onPavementOrPlaza, $"{what}: {p} is on the grass");
            foreach (var plaza in City.plazas)
            {
                foreach (var prop in plaza.props)
                {
                    var at = plaza.position + prop.offset;
                    Assert.False(InRect(p, at, Vector3.UnitX, prop.size.X / 2, prop.size.Z / 2), $"{what}: {p} walks through a prop of {plaza.name} at {at}");
                }
            }
        }
    }

    private static bool InsideLot(Vector3 p, int lot) =>
        lot >= 0 && InRect(p, City.lots[lot].position, Vector3.UnitX, City.lots[lot].footprint.X / 2 + 0.5f, City.lots[lot].footprint.Y / 2 + 0.5f);

    private static bool OnZebra(Vector3 p) =>
        TownWalkGraph.Crossings(City).Any(z => InRect(p, z.station, Vector3.Cross(z.across, Vector3.UnitY), TownWalkGraph.zebraLength / 2, z.width / 2 + 0.6f));

    private static IEnumerable<Vector3> Samples(List<Vector3> path)
    {
        for (var i = 0; i + 1 < path.Count; i++)
        {
            var steps = Math.Max(1, (int)(Vector3.Distance(path[i], path[i + 1]) / 0.1f));
            for (var k = 0; k <= steps; k++)
                yield return Vector3.Lerp(path[i], path[i + 1], (float)k / steps) with { Y = 0 };
        }
    }

    private static float Length(List<Vector3> path)
    {
        var total = 0f;
        for (var i = 0; i + 1 < path.Count; i++)
            total += Vector3.Distance(path[i], path[i + 1]);
        return total;
    }

    private static (Vector3 centre, Vector3 along, float length) Line(StreetConfig s)
    {
        var delta = (s.to - s.from) with { Y = 0 };
        return (((s.from + s.to) / 2) with { Y = 0 }, Vector3.Normalize(delta), delta.Length());
    }

    private static float DistanceToStreet(Vector3 p, StreetConfig s) => DistanceToSegment(p, s.from with { Y = 0 }, s.to with { Y = 0 });

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    private static bool InRect(Vector3 p, Vector3 centre, Vector3 along, float halfLength, float halfWidth)
    {
        var d = (p - centre) with { Y = 0 };
        var a = Vector3.Normalize(along with { Y = 0 });
        var across = Vector3.Cross(Vector3.UnitY, a);
        return MathF.Abs(Vector3.Dot(d, a)) <= halfLength && MathF.Abs(Vector3.Dot(d, across)) <= halfWidth;
    }
}
