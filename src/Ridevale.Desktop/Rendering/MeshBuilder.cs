using System.Numerics;

namespace Ridevale.Desktop.Rendering;

/// <summary>The solids every model is made of; each is a unit shape standing on its bottom centre.</summary>
public enum MeshKind
{
    /// <summary>x, z in [-0.5, 0.5], y in [0, 1].</summary>
    Box,
    /// <summary>A ten-sided prism standing on the ground, one unit across and one high.</summary>
    Cylinder,
    Cone,
    /// <summary>A coarse ball filling the unit box above the ground.</summary>
    Sphere,
    /// <summary>A gable: the ridge runs along x at the top, the eaves along the bottom edges at z = ±0.5.</summary>
    Roof,
}

/// <summary>
/// Builds the low-poly solids as flat-shaded triangle lists: every face has its own vertices and its own
/// normal. Raylib culls back faces and takes counter-clockwise triangles as front faces, so each
/// triangle is wound from its outward normal rather than by hand.
/// </summary>
public sealed class MeshBuilder
{
    public const int CylinderSides = 10;
    public const int SphereSegments = 8;
    public const int SphereRings = 5;

    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];

    public IReadOnlyList<Vector3> Positions => positions;

    public IReadOnlyList<Vector3> Normals => normals;

    public int TriangleCount => positions.Count / 3;

    public static MeshBuilder Build(MeshKind kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case MeshKind.Box:
                b.Box();
                break;
            case MeshKind.Cylinder:
                b.Prism(CylinderSides, 1f);
                break;
            case MeshKind.Cone:
                b.Prism(CylinderSides, 0f);
                break;
            case MeshKind.Sphere:
                b.Sphere();
                break;
            case MeshKind.Roof:
                b.Roof();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
        return b;
    }

    /// <summary>Adds a convex polygon as a fan; the winding follows <paramref name="outward"/>.</summary>
    public void Face(Vector3 outward, params ReadOnlySpan<Vector3> corners)
    {
        var n = Vector3.Normalize(outward);
        for (var i = 1; i + 1 < corners.Length; i++)
            Triangle(corners[0], corners[i], corners[i + 1], n);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f)
            (b, c) = (c, b);
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
    }

    private void Box()
    {
        Vector3 P(float x, float y, float z) => new(x - 0.5f, y, z - 0.5f);
        Face(Vector3.UnitY, P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1));
        Face(-Vector3.UnitY, P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1));
        Face(Vector3.UnitX, P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1));
        Face(-Vector3.UnitX, P(0, 0, 0), P(0, 1, 0), P(0, 1, 1), P(0, 0, 1));
        Face(Vector3.UnitZ, P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1));
        Face(-Vector3.UnitZ, P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0));
    }

    // A prism whose top is scaled by topScale: 1 is a cylinder, 0 a cone.
    private void Prism(int sides, float topScale)
    {
        Span<Vector3> bottom = stackalloc Vector3[sides];
        Span<Vector3> top = stackalloc Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var angle = 2 * MathF.PI * i / sides;
            var (s, c) = MathF.SinCos(angle);
            bottom[i] = new Vector3(0.5f * c, 0f, 0.5f * s);
            top[i] = new Vector3(0.5f * c * topScale, 1f, 0.5f * s * topScale);
        }
        Face(-Vector3.UnitY, bottom);
        if (topScale > 0f)
            Face(Vector3.UnitY, top);
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            var mid = (bottom[i] + bottom[j]) * 0.5f;
            // The side leans in by the taper: its normal tilts up by the slope of the side.
            var outward = new Vector3(mid.X, 0f, mid.Z);
            var taper = (1f - topScale) * outward.Length();
            var normal = Vector3.Normalize(outward) + new Vector3(0f, taper, 0f);
            if (topScale > 0f)
                Face(normal, bottom[i], bottom[j], top[j], top[i]);
            else
                Face(normal, bottom[i], bottom[j], new Vector3(0f, 1f, 0f));
        }
    }

    private void Sphere()
    {
        Vector3 Point(int ring, int segment)
        {
            var polar = MathF.PI * ring / SphereRings;
            var azimuth = 2 * MathF.PI * segment / SphereSegments;
            var (sp, cp) = MathF.SinCos(polar);
            var (sa, ca) = MathF.SinCos(azimuth);
            return new Vector3(0.5f * sp * ca, 0.5f + 0.5f * cp, 0.5f * sp * sa);
        }
        var centre = new Vector3(0f, 0.5f, 0f);
        for (var ring = 0; ring < SphereRings; ring++)
        {
            for (var segment = 0; segment < SphereSegments; segment++)
            {
                var a = Point(ring, segment);
                var b = Point(ring, segment + 1);
                var c = Point(ring + 1, segment + 1);
                var d = Point(ring + 1, segment);
                var outward = (a + b + c + d) * 0.25f - centre;
                if (ring == 0)
                    Face(outward, a, c, d);
                else if (ring == SphereRings - 1)
                    Face(outward, a, b, c);
                else
                    Face(outward, a, b, c, d);
            }
        }
    }

    private void Roof()
    {
        var ridgeW = new Vector3(-0.5f, 1f, 0f);
        var ridgeE = new Vector3(0.5f, 1f, 0f);
        var southW = new Vector3(-0.5f, 0f, -0.5f);
        var southE = new Vector3(0.5f, 0f, -0.5f);
        var northW = new Vector3(-0.5f, 0f, 0.5f);
        var northE = new Vector3(0.5f, 0f, 0.5f);
        Face(new Vector3(0f, 0.5f, -1f), southW, southE, ridgeE, ridgeW);
        Face(new Vector3(0f, 0.5f, 1f), northW, northE, ridgeE, ridgeW);
        Face(-Vector3.UnitX, southW, northW, ridgeW);
        Face(Vector3.UnitX, southE, northE, ridgeE);
        Face(-Vector3.UnitY, southW, southE, northE, northW);
    }
}
