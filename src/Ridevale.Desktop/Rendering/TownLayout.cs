using System.Numerics;
using Ridevale.Game.Content;
using Raylib_cs;

namespace Ridevale.Desktop.Rendering;

/// <summary>
/// The parts of the town that never move, in world space: the ground, the pavements, the streets with
/// their markings, the plazas and the trees; and the ground of each lot, one look while its building is
/// locked and one once it stands. Surfaces lie in thin layers a few hundredths apart, so none fights another
/// for the same depth: ground, lot, pavement, plaza, asphalt, markings.
/// </summary>
public static class TownLayout
{
    public static readonly Color Ground = new(156, 203, 124, 255);
    public static readonly Color LotLawn = new(176, 216, 140, 255);
    public static readonly Color LotFallow = new(190, 205, 148, 255);
    public static readonly Color LotBorder = new(232, 226, 204, 255);
    public static readonly Color Pavement = new(214, 209, 198, 255);
    public static readonly Color Asphalt = new(110, 116, 126, 255);
    public static readonly Color Marking = new(244, 241, 230, 255);
    public static readonly Color Rail = new(150, 148, 144, 255);
    public static readonly Color Kerb = new(190, 186, 178, 255);
    public static readonly Color Trunk = new(139, 106, 78, 255);
    public static readonly Color[] Crowns = [new(112, 178, 96, 255), new(94, 160, 88, 255), new(132, 190, 104, 255)];

    public const float LotTop = 0.03f;
    public const float PavementTop = 0.05f;
    public const float PlazaTop = 0.065f;
    public const float AsphaltTop = 0.08f;
    public const float MarkingTop = 0.095f;

    /// <summary>How far the pavement reaches beyond each side of a street, to the lots.</summary>
    public const float PavementWidth = 3f;

    private const float dashLength = 2.2f;
    private const float dashGap = 2.0f;
    private const float dashWidth = 0.28f;
    private const float railGauge = 1.5f;
    private const float stripeWidth = 0.55f;

    /// <summary>A lot's ground: a lawn while the building stands, a bordered fallow plot while it is locked.</summary>
    public readonly record struct LotGround(int buildingIndex, List<Part> unlocked, List<Part> locked);

    public static List<Part> StaticParts(CityLayout city)
    {
        var parts = new List<Part>();
        var g = city.groundSize;
        parts.Add(Part.Solid(MeshKind.Box, Ground, new Vector3(0f, -1f, 0f), new Vector3(g, 1f, g)));

        foreach (var street in city.streets)
            Pavements(parts, street);
        foreach (var plaza in city.plazas)
            parts.Add(Slab(plaza.position, plaza.size, Palette.Parse(plaza.color), PavementTop, PlazaTop));
        foreach (var street in city.streets)
            Road(parts, street);
        foreach (var street in city.streets)
            Markings(parts, street, city.streets);

        for (var i = 0; i < city.trees.Count; i++)
            Tree(parts, city.trees[i], i);
        return parts;
    }

    public static List<LotGround> LotGrounds(CityLayout city)
    {
        const float border = 0.45f;
        var lots = new List<LotGround>();
        for (var i = 0; i < city.lots.Count; i++)
        {
            var lot = city.lots[i];
            var centre = lot.position with { Y = 0f };
            var size = lot.footprint;
            var locked = new List<Part> { Slab(centre, size, LotFallow, 0f, LotTop) };
            var half = size / 2 - new Vector2(border / 2);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                locked.Add(Slab(centre + new Vector3(side * half.X, 0f, 0f), new Vector2(border, size.Y), LotBorder, LotTop, LotTop + 0.01f));
                locked.Add(Slab(centre + new Vector3(0f, 0f, side * half.Y), new Vector2(size.X, border), LotBorder, LotTop, LotTop + 0.01f));
            }
            lots.Add(new LotGround(i, [Slab(centre, size, LotLawn, 0f, LotTop)], locked));
        }
        return lots;
    }

    // The street's direction and the rectangle it paves, which runs half its width past both ends so
    // the streets meeting at a crossing close it between them.
    private static (Vector3 centre, Vector3 along, float length) Line(StreetConfig street)
    {
        var from = street.from with { Y = 0f };
        var to = street.to with { Y = 0f };
        var delta = to - from;
        var length = delta.Length();
        var along = length > 1e-4f ? delta / length : Vector3.UnitX;
        return ((from + to) * 0.5f, along, length);
    }

    private static void Pavements(List<Part> parts, StreetConfig street)
    {
        var (centre, along, length) = Line(street);
        parts.Add(Strip(centre, along, length + street.width + 2 * PavementWidth, street.width + 2 * PavementWidth, Pavement, LotTop, PavementTop));
    }

    private static void Road(List<Part> parts, StreetConfig street)
    {
        var (centre, along, length) = Line(street);
        parts.Add(Strip(centre, along, length + street.width, street.width, Asphalt, PlazaTop, AsphaltTop));
        // A kerb line along both edges, so the road's border reads against a pale pavement.
        var across = Vector3.Cross(Vector3.UnitY, along);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            parts.Add(Strip(centre + across * side * (street.width / 2 + 0.15f), along, length + street.width + 0.6f, 0.3f, Kerb, PlazaTop, AsphaltTop - 0.005f));
    }

    private static void Markings(List<Part> parts, StreetConfig street, List<StreetConfig> all)
    {
        var (centre, along, length) = Line(street);
        var across = Vector3.Cross(Vector3.UnitY, along);
        var from = street.from with { Y = 0f };
        var to = street.to with { Y = 0f };
        // At a crossing the markings stop short of the crossing square and a zebra crossing is painted.
        var startClear = IsCrossing(from, street, all) ? street.width / 2 + 3.4f : 0.5f;
        var endClear = IsCrossing(to, street, all) ? street.width / 2 + 3.4f : 0.5f;
        var start = -length / 2 + startClear;
        var end = length / 2 - endClear;

        if (street.tram)
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var offset = across * side * (railGauge / 2);
                // Rails run through the crossings: the tram does not stop at each corner.
                parts.Add(Strip(centre + offset, along, length + street.width, 0.14f, Rail, AsphaltTop, MarkingTop));
            }
        }
        else
        {
            for (var s = start; s + dashLength <= end + 0.01f; s += dashLength + dashGap)
                parts.Add(Strip(centre + along * (s + dashLength / 2), along, dashLength, dashWidth, Marking, AsphaltTop, MarkingTop));
        }

        foreach (var (point, inward, crossing) in (ReadOnlySpan<(Vector3, Vector3, bool)>)[(from, along, startClear > 1f), (to, -along, endClear > 1f)])
        {
            if (!crossing)
                continue;
            var stripeCentre = point + inward * (street.width / 2 + 1.7f);
            var stripes = (int)((street.width - 1.2f) / (2 * stripeWidth));
            var first = -(stripes - 1) * stripeWidth;
            for (var k = 0; k < stripes; k++)
                parts.Add(Strip(stripeCentre + across * (first + 2 * stripeWidth * k), inward, 2.6f, stripeWidth, Marking, AsphaltTop, MarkingTop));
        }
    }

    private static bool IsCrossing(Vector3 point, StreetConfig street, List<StreetConfig> all)
    {
        foreach (var other in all)
        {
            if (ReferenceEquals(other, street))
                continue;
            if (Near(other.from, point) || Near(other.to, point))
                return true;
        }
        return false;
    }

    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Z - b.Z) < 0.01f;

    private static void Tree(List<Part> parts, Vector3 position, int index)
    {
        // A fixed scatter from the index: the same trees every start, no two neighbours alike.
        var h = (uint)index * 2654435761u;
        var scale = 0.85f + (h >> 8 & 0xFF) / 255f * 0.4f;
        var crown = Crowns[(int)(h >> 16) % Crowns.Length];
        var ground = position with { Y = 0f };
        parts.Add(Part.Solid(MeshKind.Cylinder, Trunk, ground, new Vector3(0.45f, 1.7f, 0.45f) * scale));
        if (index % 4 == 3)
        {
            parts.Add(Part.Solid(MeshKind.Cone, crown, ground + new Vector3(0f, 1.0f * scale, 0f), new Vector3(2.6f, 3.8f, 2.6f) * scale));
        }
        else
        {
            parts.Add(Part.Solid(MeshKind.Sphere, crown, ground + new Vector3(0f, 1.2f * scale, 0f), new Vector3(3.0f, 2.8f, 3.0f) * scale));
        }
    }

    // A rectangle of the ground between two heights, lying along a direction on the ground.
    private static Part Strip(Vector3 centre, Vector3 along, float length, float width, Color color, float bottom, float top)
    {
        var yaw = MathF.Atan2(along.X, along.Z);
        var local = Matrix4x4.CreateScale(width, top - bottom, length)
            * Matrix4x4.CreateRotationY(yaw)
            * Matrix4x4.CreateTranslation(centre with { Y = bottom });
        return new Part(MeshKind.Box, color, local);
    }

    private static Part Slab(Vector3 centre, Vector2 size, Color color, float bottom, float top) =>
        Part.Solid(MeshKind.Box, color, centre with { Y = bottom }, new Vector3(size.X, top - bottom, size.Y));
}
