/*
 * Builds each solid once and uploads it, so drawing code shares buffers that last from
 * construction, which needs an open window, until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Rendering;

/// <summary>The unit solids on the graphics card, one per <see cref="MeshKind"/>.</summary>
public sealed class UnitMeshes : IDisposable
{
    private readonly Mesh[] meshes;

    public UnitMeshes()
    {
        var kinds = Enum.GetValues<MeshKind>();
        // A kind's number is its slot, so the enum must run from 0 without gaps.
        meshes = new Mesh[kinds.Length];
        foreach (var kind in kinds)
            meshes[(int)kind] = Upload(MeshBuilder.Build(kind));
    }

    /// <summary>
    /// The returned struct copy shares these buffers, so callers must not unload it.
    /// </summary>
    public Mesh this[MeshKind kind] => meshes[(int)kind];

    public int VertexCount(MeshKind kind) => meshes[(int)kind].VertexCount;

    private static Mesh Upload(MeshBuilder built)
    {
        var mesh = new Mesh(built.Positions.Count, built.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        // Without indices, each three consecutive vertices form a triangle.
        for (var i = 0; i < built.Positions.Count; i++)
        {
            positions[i] = built.Positions[i];
            normals[i] = built.Normals[i];
        }
        // Passed by ref because uploading writes the buffer ids into the struct.
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes)
            UnloadMesh(mesh);
    }
}
