using System.Numerics;
using Ridevale.Game.Content;
using Raylib_cs;

namespace Ridevale.Desktop.Rendering;

/// <summary>
/// Low-poly cars from a car type's look: a body, a cabin with windows, a roof and four wheels, in the
/// car's own space with the nose along +z (the car's transform forward) and the wheels on the ground.
/// Every body style has its own proportions; the bus, van, truck and pickup their own layout.
/// </summary>
public static class CarModels
{
    private static readonly Color glass = new(70, 96, 122, 255);
    private static readonly Color tyre = new(48, 50, 56, 255);
    private static readonly Color hub = new(196, 200, 206, 255);
    private static readonly Color headLight = new(255, 244, 204, 255);
    private static readonly Color tailLight = new(214, 84, 80, 255);
    private static readonly Color trim = new(92, 96, 104, 255);

    // Proportions of the cars with a body and a cabin on it, in world units.
    private readonly record struct Style(float length, float width, float bodyHeight, float cabinLength, float cabinHeight, float cabinShift, float wheel);

    private static readonly Style hatch = new(3.6f, 1.8f, 0.75f, 2.0f, 0.7f, -0.45f, 0.62f);
    private static readonly Style sedan = new(4.3f, 1.85f, 0.72f, 2.1f, 0.66f, -0.15f, 0.64f);
    private static readonly Style sports = new(4.2f, 1.95f, 0.55f, 1.6f, 0.5f, -0.35f, 0.62f);

    public static List<Part> Build(CarTemplateConfig look)
    {
        var body = Palette.Parse(look.bodyColor);
        var roof = Palette.Parse(look.roofColor);
        var parts = new List<Part>();
        switch (look.shape)
        {
            case "hatch":
                Saloon(parts, hatch, body, roof);
                break;
            case "sports":
                Saloon(parts, sports, body, roof);
                // A low wing over the tail.
                parts.Add(Part.Solid(MeshKind.Box, roof, new Vector3(0f, 0.3f + sports.bodyHeight + 0.18f, -sports.length / 2 + 0.25f), new Vector3(sports.width * 0.9f, 0.08f, 0.35f)));
                break;
            case "taxi":
                Saloon(parts, sedan, body, body);
                // The roof sign, in the roof colour.
                parts.Add(Part.Solid(MeshKind.Box, roof, new Vector3(0f, 0.3f + sedan.bodyHeight + sedan.cabinHeight + 0.06f, sedan.cabinShift), new Vector3(0.8f, 0.28f, 0.4f)));
                break;
            case "van":
                Van(parts, body, roof);
                break;
            case "bus":
                Bus(parts, body, roof);
                break;
            case "truck":
                Truck(parts, body, roof);
                break;
            case "pickup":
                Pickup(parts, body, roof);
                break;
            default:
                Saloon(parts, sedan, body, roof);
                break;
        }
        return parts;
    }

    private static void Saloon(List<Part> parts, Style s, Color body, Color roof)
    {
        const float clearance = 0.3f;
        var bodyTop = clearance + s.bodyHeight;
        parts.Add(Part.Solid(MeshKind.Box, body, new Vector3(0f, clearance, 0f), new Vector3(s.width, s.bodyHeight, s.length)));
        // The cabin's glass, a little narrower than the body, and its roof as a thin slab on top.
        var roofThickness = 0.12f;
        parts.Add(Part.Solid(MeshKind.Box, glass, new Vector3(0f, bodyTop, s.cabinShift), new Vector3(s.width * 0.86f, s.cabinHeight - roofThickness, s.cabinLength)));
        parts.Add(Part.Solid(MeshKind.Box, roof, new Vector3(0f, bodyTop + s.cabinHeight - roofThickness, s.cabinShift), new Vector3(s.width * 0.9f, roofThickness, s.cabinLength * 0.96f)));
        Lights(parts, s.length, s.width, clearance + s.bodyHeight * 0.55f);
        Wheels(parts, s.length, s.width, s.wheel, s.length * 0.32f);
    }

    private static void Van(List<Part> parts, Color body, Color roof)
    {
        const float length = 4.6f, width = 2.0f, clearance = 0.32f;
        parts.Add(Part.Solid(MeshKind.Box, body, new Vector3(0f, clearance, 0f), new Vector3(width, 0.9f, length)));
        // A tall box behind a short bonnet, with a windscreen band at the front.
        parts.Add(Part.Solid(MeshKind.Box, body, new Vector3(0f, clearance + 0.9f, -0.35f), new Vector3(width, 1.0f, length - 0.7f)));
        parts.Add(Part.Solid(MeshKind.Box, glass, new Vector3(0f, clearance + 1.0f, length / 2 - 0.75f), new Vector3(width * 0.92f, 0.6f, 0.12f)));
        parts.Add(Part.Solid(MeshKind.Box, glass, new Vector3(0f, clearance + 1.05f, -0.1f), new Vector3(width + 0.04f, 0.5f, 2.6f)));
        parts.Add(Part.Solid(MeshKind.Box, roof, new Vector3(0f, clearance + 1.9f, -0.35f), new Vector3(width * 1.02f, 0.14f, length - 0.6f)));
        Lights(parts, length, width, clearance + 0.5f);
        Wheels(parts, length, width, 0.68f, length * 0.33f);
    }

    private static void Bus(List<Part> parts, Color body, Color roof)
    {
        const float length = 8.2f, width = 2.3f, clearance = 0.35f;
        parts.Add(Part.Solid(MeshKind.Box, body, new Vector3(0f, clearance, 0f), new Vector3(width, 1.1f, length)));
        parts.Add(Part.Solid(MeshKind.Box, glass, new Vector3(0f, clearance + 1.1f, 0f), new Vector3(width * 1.01f, 0.85f, length * 0.98f)));
        // Pillars between the windows, in the body colour.
        for (var i = -3; i <= 3; i++)
            parts.Add(Part.Solid(MeshKind.Box, body, new Vector3(0f, clearance + 1.1f, i * 1.12f), new Vector3(width * 1.03f, 0.85f, 0.16f)));
        parts.Add(Part.Solid(MeshKind.Box, roof, new Vector3(0f, clearance + 1.95f, 0f), new Vector3(width, 0.22f, length)));
        Lights(parts, length, width, clearance + 0.5f);
        Wheels(parts, length, width, 0.8f, length * 0.34f);
    }

    private static void Truck(List<Part> parts, Color body, Color roof)
    {
        const float length = 6.4f, width = 2.2f, clearance = 0.38f;
        var cabZ = length / 2 - 0.9f;
        // Chassis, cab at the front, and the cargo box in the roof colour behind it.
        parts.Add(Part.Solid(MeshKind.Box, trim, new Vector3(0f, clearance, -0.2f), new Vector3(width * 0.8f, 0.35f, length - 0.4f)));
        parts.Add(Part.Solid(MeshKind.Box, body, new Vector3(0f, clearance, cabZ), new Vector3(width, 1.0f, 1.8f)));
        parts.Add(Part.Solid(MeshKind.Box, glass, new Vector3(0f, clearance + 1.0f, cabZ + 0.1f), new Vector3(width * 0.94f, 0.6f, 1.5f)));
        parts.Add(Part.Solid(MeshKind.Box, body, new Vector3(0f, clearance + 1.6f, cabZ), new Vector3(width, 0.15f, 1.7f)));
        parts.Add(Part.Solid(MeshKind.Box, roof, new Vector3(0f, clearance + 0.35f, -0.95f), new Vector3(width * 1.02f, 2.1f, length - 2.2f)));
        Lights(parts, length, width, clearance + 0.5f);
        Wheels(parts, length, width, 0.82f, length * 0.33f);
    }

    private static void Pickup(List<Part> parts, Color body, Color roof)
    {
        const float length = 4.8f, width = 1.95f, clearance = 0.36f;
        parts.Add(Part.Solid(MeshKind.Box, body, new Vector3(0f, clearance, 0f), new Vector3(width, 0.75f, length)));
        // The cab forward of the middle, the open bed behind with its walls.
        parts.Add(Part.Solid(MeshKind.Box, glass, new Vector3(0f, clearance + 0.75f, 0.55f), new Vector3(width * 0.88f, 0.55f, 1.6f)));
        parts.Add(Part.Solid(MeshKind.Box, roof, new Vector3(0f, clearance + 1.3f, 0.55f), new Vector3(width * 0.92f, 0.12f, 1.55f)));
        var bedZ = -length / 2 + 0.95f;
        parts.Add(Part.Solid(MeshKind.Box, body, new Vector3(-width / 2 + 0.06f, clearance + 0.75f, bedZ), new Vector3(0.12f, 0.35f, 1.9f)));
        parts.Add(Part.Solid(MeshKind.Box, body, new Vector3(width / 2 - 0.06f, clearance + 0.75f, bedZ), new Vector3(0.12f, 0.35f, 1.9f)));
        parts.Add(Part.Solid(MeshKind.Box, body, new Vector3(0f, clearance + 0.75f, -length / 2 + 0.06f), new Vector3(width, 0.35f, 0.12f)));
        parts.Add(Part.Solid(MeshKind.Box, trim, new Vector3(0f, clearance + 0.76f, bedZ), new Vector3(width - 0.3f, 0.02f, 1.8f)));
        Lights(parts, length, width, clearance + 0.45f);
        Wheels(parts, length, width, 0.7f, length * 0.32f);
    }

    private static void Lights(List<Part> parts, float length, float width, float height)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = side * (width / 2 - 0.3f);
            parts.Add(Part.Solid(MeshKind.Box, headLight, new Vector3(x, height, length / 2), new Vector3(0.38f, 0.2f, 0.08f)));
            parts.Add(Part.Solid(MeshKind.Box, tailLight, new Vector3(x, height, -length / 2), new Vector3(0.34f, 0.18f, 0.08f)));
        }
    }

    // Four wheels standing on the ground, their axles across the car, half outside the body.
    private static void Wheels(List<Part> parts, float length, float width, float diameter, float axleFromCentre)
    {
        const float tyreWidth = 0.34f;
        foreach (var z in (ReadOnlySpan<float>)[-axleFromCentre, axleFromCentre])
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var centre = new Vector3(side * (width / 2 - tyreWidth * 0.35f), diameter / 2, z);
                parts.Add(new Part(MeshKind.Cylinder, tyre, Axle(centre, diameter, tyreWidth)));
                parts.Add(new Part(MeshKind.Cylinder, hub, Axle(centre + new Vector3(side * tyreWidth * 0.5f, 0f, 0f), diameter * 0.5f, 0.04f)));
            }
        }
    }

    // The unit cylinder stands along y; a wheel lies along x, centred on its axle.
    private static Matrix4x4 Axle(Vector3 centre, float diameter, float width) =>
        Matrix4x4.CreateTranslation(0f, -0.5f, 0f)
        * Matrix4x4.CreateScale(diameter, width, diameter)
        * Matrix4x4.CreateRotationZ(MathF.PI / 2)
        * Matrix4x4.CreateTranslation(centre);
}
