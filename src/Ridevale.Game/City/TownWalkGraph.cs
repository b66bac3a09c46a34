using System.Numerics;
using Ridevale.Game.Content;
using Ridevale.Platform.Navigation;

namespace Ridevale.Game.City;

/// <summary>
/// The town's walkable places as the window paints them: the pavements beside every street, the plazas
/// (less what stands on them), and the zebra crossings at every junction. Lots are left only through their
/// door. People keep a little off kerbs, lot edges and props, so they never brush a building or a car lane.
/// </summary>
public static class TownWalkGraph
{
    /// <summary>Pavement width beyond each side of a street; the window paints the same.</summary>
    public const float pavementWidth = 3f;

    /// <summary>A zebra crossing's centre lies this far past the crossing street's half width, into the street.</summary>
    public const float zebraOffset = 1.7f;

    /// <summary>Length of a zebra crossing along its street.</summary>
    public const float zebraLength = 2.6f;

    // Kept free beside a road, around a lot and around a prop.
    private const float kerbMargin = 0.3f;
    private const float lotMargin = 0.4f;
    private const float propMargin = 0.35f;

    // Places along a pavement at most this far apart, joined to those in sight within the radius; a plaza
    // gets a grid of the same spacing (its diagonals, 5.7, fall inside the radius).
    private const float spacing = 4f;
    private const float linkRadius = 5.9f;

    /// <summary>The walk graph of the town; null when it has no walkable ground, and people then walk straight.</summary>
    public static WalkGraph? Build(CityLayout city)
    {
        var area = new WalkArea(Vector3.Zero, Math.Max(city.groundSize, 1f));
        foreach (var street in city.streets)
        {
            var (centre, along, length) = Line(street);
            area.Open(centre, along, length / 2 + street.width / 2 + pavementWidth, street.width / 2 + pavementWidth);
        }
        foreach (var plaza in city.plazas)
            area.Open(plaza.position, Vector3.UnitX, plaza.size.X / 2, plaza.size.Y / 2);
        if (!area.HasOpenGround)
            return null;

        foreach (var street in city.streets)
        {
            var (centre, along, length) = Line(street);
            area.Block(centre, along, length / 2 + street.width / 2 + kerbMargin, street.width / 2 + kerbMargin);
        }
        foreach (var lot in city.lots)
            area.Block(lot.position, Vector3.UnitX, lot.footprint.X / 2 + lotMargin, lot.footprint.Y / 2 + lotMargin);
        foreach (var plaza in city.plazas)
        {
            foreach (var prop in plaza.props)
                BlockProp(area, plaza.position + prop.offset, prop);
        }
        foreach (var (_, station, across, width) in Crossings(city))
            area.Open(station, Vector3.Cross(across, Vector3.UnitY), zebraLength / 2, width / 2 + kerbMargin + 0.25f);

        var graph = new WalkGraph(area);
        var placed = new List<Vector3>();
        int Place(Vector3 p)
        {
            if (!area.IsWalkable(p))
                return -1;
            for (var i = 0; i < placed.Count; i++)
            {
                if (Vector3.DistanceSquared(placed[i], p) < 0.09f)
                    return i;
            }
            placed.Add(p);
            return graph.AddNode(p);
        }

        foreach (var street in city.streets)
        {
            var (centre, along, length) = Line(street);
            var across = Vector3.Cross(Vector3.UnitY, along);
            var offset = street.width / 2 + pavementWidth / 2;
            var reach = length / 2 + offset;
            var steps = Math.Max(1, (int)MathF.Ceiling(2 * reach / spacing));
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                for (var k = 0; k <= steps; k++)
                    Place(centre + across * (side * offset) + along * (-reach + 2 * reach * k / steps));
            }
        }
        // The middle of each pavement corner, where two pavements meet.
        foreach (var a in city.streets)
        {
            foreach (var b in city.streets)
            {
                if (ReferenceEquals(a, b))
                    continue;
                var (_, alongA, _) = Line(a);
                var (_, alongB, _) = Line(b);
                if (MathF.Abs(Vector3.Dot(alongA, alongB)) > 0.5f)
                    continue;
                foreach (var junction in (ReadOnlySpan<Vector3>)[a.from, a.to])
                {
                    if (!Near(junction, b.from) && !Near(junction, b.to))
                        continue;
                    var acrossA = Vector3.Cross(Vector3.UnitY, alongA) * (a.width / 2 + pavementWidth / 2);
                    var acrossB = Vector3.Cross(Vector3.UnitY, alongB) * (b.width / 2 + pavementWidth / 2);
                    foreach (var sa in (ReadOnlySpan<float>)[-1f, 1f])
                    {
                        foreach (var sb in (ReadOnlySpan<float>)[-1f, 1f])
                            Place(junction with { Y = 0f } + acrossA * sa + acrossB * sb);
                    }
                }
            }
        }
        foreach (var plaza in city.plazas)
        {
            var columns = Math.Max(1, (int)MathF.Ceiling((plaza.size.X - 3f) / spacing));
            var rows = Math.Max(1, (int)MathF.Ceiling((plaza.size.Y - 3f) / spacing));
            for (var r = 0; r <= rows; r++)
            {
                for (var c = 0; c <= columns; c++)
                {
                    var x = plaza.position.X - plaza.size.X / 2 + 1.5f + (plaza.size.X - 3f) * c / columns;
                    var z = plaza.position.Z - plaza.size.Y / 2 + 1.5f + (plaza.size.Y - 3f) * r / rows;
                    Place(new Vector3(x, 0f, z));
                }
            }
        }
        var zebras = new List<(int, int)>();
        foreach (var (_, station, across, width) in Crossings(city))
        {
            var offset = width / 2 + pavementWidth / 2;
            var a = Place(station + across * offset);
            var b = Place(station - across * offset);
            if (a >= 0 && b >= 0)
                zebras.Add((a, b));
        }

        graph.LinkVisible(linkRadius);
        foreach (var (a, b) in zebras)
            graph.Link(a, b);

        // Doors last: a door stands inside its lot, joined only to the pavement straight in front of it.
        var firstDoorNode = graph.NodeCount;
        foreach (var lot in city.lots)
        {
            var door = graph.AddNode(lot.doorPoint);
            var front = FrontOfDoor(lot);
            var frontNode = Place(front);
            if (frontNode < 0)
                frontNode = graph.AddNode(front);
            graph.Link(door, frontNode);
            graph.AddDoorway(lot.position, Vector3.UnitX, lot.footprint.X / 2, lot.footprint.Y / 2, door);
        }
        // The doors' front places are new: join them to the pavement around them.
        graph.LinkVisible(linkRadius, firstDoorNode);
        graph.Seal();
        return graph;
    }

    /// <summary>
    /// Every zebra crossing: the street it crosses, its centre, the street's across direction and width.
    /// There is one at each end of a street that meets another street, as the window paints them.
    /// </summary>
    public static IEnumerable<(StreetConfig street, Vector3 station, Vector3 across, float width)> Crossings(CityLayout city)
    {
        foreach (var street in city.streets)
        {
            var (_, along, _) = Line(street);
            var across = Vector3.Cross(Vector3.UnitY, along);
            if (IsJunction(street.from, street, city.streets))
                yield return (street, street.from with { Y = 0f } + along * (street.width / 2 + zebraOffset), across, street.width);
            if (IsJunction(street.to, street, city.streets))
                yield return (street, street.to with { Y = 0f } - along * (street.width / 2 + zebraOffset), across, street.width);
        }
    }

    /// <summary>The place on the pavement straight out of a lot's door: the door's nearest lot edge, then half a pavement on.</summary>
    public static Vector3 FrontOfDoor(BuildingLotConfig lot)
    {
        var d = lot.doorPoint - lot.position;
        var half = lot.footprint / 2;
        // Distances from the door to the four edges: +x, -x, +z, -z.
        ReadOnlySpan<float> gaps = [half.X - d.X, half.X + d.X, half.Y - d.Z, half.Y + d.Z];
        var nearest = 0;
        for (var i = 1; i < 4; i++)
        {
            if (gaps[i] < gaps[nearest])
                nearest = i;
        }
        var outward = nearest switch
        {
            0 => Vector3.UnitX,
            1 => -Vector3.UnitX,
            2 => Vector3.UnitZ,
            _ => -Vector3.UnitZ,
        };
        return (lot.doorPoint + outward * (gaps[nearest] + pavementWidth / 2)) with { Y = 0f };
    }

    private static void BlockProp(WalkArea area, Vector3 centre, ModelPartConfig prop)
    {
        if (prop.shape is "box" or "roof")
            area.Block(centre, Vector3.UnitX, prop.size.X / 2 + propMargin, prop.size.Z / 2 + propMargin);
        else
            area.BlockDisc(centre, MathF.Max(prop.size.X, prop.size.Z) / 2 + propMargin);
    }

    private static (Vector3 centre, Vector3 along, float length) Line(StreetConfig street)
    {
        var from = street.from with { Y = 0f };
        var to = street.to with { Y = 0f };
        var delta = to - from;
        var length = delta.Length();
        var along = length > 1e-4f ? delta / length : Vector3.UnitX;
        return ((from + to) * 0.5f, along, length);
    }

    private static bool IsJunction(Vector3 point, StreetConfig street, List<StreetConfig> all)
    {
        foreach (var other in all)
        {
            if (!ReferenceEquals(other, street) && (Near(other.from, point) || Near(other.to, point)))
                return true;
        }
        return false;
    }

    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Z - b.Z) < 0.01f;
}
