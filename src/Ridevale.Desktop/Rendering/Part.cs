using System.Numerics;
using Ridevale.Game.Content;
using Raylib_cs;

namespace Ridevale.Desktop.Rendering;

/// <summary>One solid to draw: which unit mesh, its colour, and where it sits in its object's space.</summary>
public readonly record struct Part(MeshKind mesh, Color color, Matrix4x4 local)
{
    /// <summary>A unit mesh scaled to <paramref name="size"/> with its bottom centre at <paramref name="bottomCentre"/>.</summary>
    public static Part Solid(MeshKind mesh, Color color, Vector3 bottomCentre, Vector3 size) =>
        new(mesh, color, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(bottomCentre));

    public static Part FromConfig(ModelPartConfig config) =>
        Solid(MeshOf(config.shape), Palette.Parse(config.color), config.offset, config.size);

    public static MeshKind MeshOf(string shape) => shape switch
    {
        "box" => MeshKind.Box,
        "cylinder" => MeshKind.Cylinder,
        "cone" => MeshKind.Cone,
        "sphere" => MeshKind.Sphere,
        "roof" => MeshKind.Roof,
        // The content loader admits only the shapes above; anything else is drawn as a box.
        _ => MeshKind.Box,
    };
}
