using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Ridevale.Desktop.Rendering;

/// <summary>
/// Draws the town's people, each a small jointed figure posed from its animator: legs and arms swing
/// while "isWalking" (in step with the distance its agent walked, so feet do not slide), the body bends
/// forward while "isCouching", the right arm waves overhead while "isWaving". Instanced like the rest of
/// the city, one call per mesh and colour; the figures are gathered with the city's objects and a frame
/// only recomputes matrices. Main thread.
/// </summary>
public sealed class PeopleRenderer
{
    // A full stride (two steps) every this many units walked.
    private const float strideLength = 1.5f;
    private const float legSwing = 0.55f;
    private const float armSwing = 0.45f;
    private const float bendPitch = 0.6f;
    private const float bendDrop = 0.16f;
    private const float waveHz = 2.2f;

    private const float hipHeight = 0.8f;
    private const float shoulderHeight = 1.38f;

    private sealed class Batch(MeshKind mesh, Color color)
    {
        public readonly MeshKind mesh = mesh;
        public readonly Color color = color;
        public Matrix4x4[] matrices = [];
        public int capacityNeeded;
        public int count;
    }

    private readonly record struct Figure(GameObject gameObject, PersonLook look, int shirtBox, int trousersBox, int skinSphere, int hairSphere);

    private readonly List<Batch> batches = [];
    private readonly Dictionary<(MeshKind, uint), int> batchIndex = [];
    private readonly List<Figure> figures = [];

    public int FigureCount => figures.Count;

    /// <summary>Starts a new gathering of the figures to draw.</summary>
    public void Clear()
    {
        figures.Clear();
        foreach (var b in batches)
            b.capacityNeeded = 0;
    }

    /// <summary>A figure found while the city gathers its objects.</summary>
    public void Add(GameObject gameObject, PersonLook look)
    {
        var figure = new Figure(gameObject, look,
            BatchOf(MeshKind.Box, Palette.Parse(look.shirt)),
            BatchOf(MeshKind.Box, Palette.Parse(look.trousers)),
            BatchOf(MeshKind.Sphere, Palette.Parse(look.skin)),
            BatchOf(MeshKind.Sphere, Palette.Parse(look.hair)));
        figures.Add(figure);
        batches[figure.shirtBox].capacityNeeded += 3; // body and two arms
        batches[figure.trousersBox].capacityNeeded += 2;
        batches[figure.skinSphere].capacityNeeded += 1;
        batches[figure.hairSphere].capacityNeeded += 1;
    }

    /// <summary>Ends a gathering: makes room for every figure, once, so filling never allocates.</summary>
    public void EndGather()
    {
        foreach (var b in batches)
        {
            if (b.matrices.Length < b.capacityNeeded)
                Array.Resize(ref b.matrices, b.capacityNeeded + b.capacityNeeded / 4 + 8);
        }
    }

    /// <summary>Poses every shown figure; <paramref name="time"/> is game seconds, for the wave.</summary>
    public void Fill(float time)
    {
        foreach (var b in batches)
            b.count = 0;
        for (var i = 0; i < figures.Count; i++)
        {
            var f = figures[i];
            if (f.gameObject.isDestroyed || !f.gameObject.activeInHierarchy)
                continue;
            Pose(f, f.gameObject.transform.localToWorldMatrix, time);
        }
    }

    private void Pose(in Figure f, in Matrix4x4 world, float time)
    {
        var animator = f.look.animator;
        var walking = animator?.GetBool("isWalking") ?? false;
        var couching = animator?.GetBool("isCouching") ?? false;
        var waving = animator?.GetBool("isWaving") ?? false;

        var swing = 0f;
        if (walking && f.look.agent is { } agent)
            swing = MathF.Sin(agent.distanceTravelled / strideLength * 2f * MathF.PI);

        // Bent to get in: lower, and leaning forward from the hips.
        var drop = couching ? bendDrop : 0f;
        var hip = new Vector3(0f, hipHeight - drop, 0f);
        var lean = couching ? Matrix4x4.CreateRotationX(bendPitch) : Matrix4x4.Identity;
        var upper = lean * Matrix4x4.CreateTranslation(hip) * world;

        var legLength = hipHeight - drop;
        Limb(f.trousersBox, new Vector3(0.2f, legLength, 0.22f), new Vector3(0.12f, hip.Y, 0f), Matrix4x4.CreateRotationX(swing * legSwing), world);
        Limb(f.trousersBox, new Vector3(0.2f, legLength, 0.22f), new Vector3(-0.12f, hip.Y, 0f), Matrix4x4.CreateRotationX(-swing * legSwing), world);

        Append(f.shirtBox, Matrix4x4.CreateScale(0.5f, 0.62f, 0.3f) * upper);
        Append(f.skinSphere, Matrix4x4.CreateScale(0.36f) * Matrix4x4.CreateTranslation(0f, 0.66f, 0f) * upper);
        Append(f.hairSphere, Matrix4x4.CreateScale(0.39f, 0.2f, 0.39f) * Matrix4x4.CreateTranslation(0f, 0.88f, -0.02f) * upper);

        var shoulder = shoulderHeight - hipHeight;
        var left = Matrix4x4.CreateRotationX(-swing * armSwing);
        // The right arm (the figure's -x side) raised over the head and rocking while it waves.
        var right = waving
            ? Matrix4x4.CreateRotationZ(-(2.55f + 0.35f * MathF.Sin(time * waveHz * 2f * MathF.PI)))
            : Matrix4x4.CreateRotationX(swing * armSwing);
        if (couching)
        {
            // Reaching forward for the door.
            left = Matrix4x4.CreateRotationX(-0.9f);
            right = left;
        }
        Limb(f.shirtBox, new Vector3(0.13f, 0.58f, 0.15f), new Vector3(0.32f, shoulder, 0f), left, upper);
        Limb(f.shirtBox, new Vector3(0.13f, 0.58f, 0.15f), new Vector3(-0.32f, shoulder, 0f), right, upper);
    }

    // A box hanging from its pivot, turned about the pivot.
    private void Limb(int batch, Vector3 size, Vector3 pivot, in Matrix4x4 turn, in Matrix4x4 parent) =>
        Append(batch, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0f, -size.Y, 0f) * turn * Matrix4x4.CreateTranslation(pivot) * parent);

    private void Append(int batch, in Matrix4x4 matrix)
    {
        var b = batches[batch];
        if (b.count < b.matrices.Length)
            b.matrices[b.count++] = Matrix4x4.Transpose(matrix);
    }

    /// <summary>Draws the posed figures between the city's BeginMode3D and EndMode3D.</summary>
    public void Draw(UnitMeshes meshes, LitShader shader, ref int calls, ref int instances)
    {
        foreach (var b in batches)
        {
            if (b.count == 0)
                continue;
            shader.SetColor(b.color);
            DrawMeshInstanced(meshes[b.mesh], shader.Material, b.matrices, b.count);
            calls++;
            instances += b.count;
        }
    }

    /// <summary>Adds this frame's figure instances to a copy, for a benchmark's bare loop; none of them stands still.</summary>
    public void AppendSnapshot(List<(MeshKind mesh, Color color, Matrix4x4[] matrices, int fixedCount)> copy)
    {
        foreach (var b in batches)
        {
            if (b.count > 0)
                copy.Add((b.mesh, b.color, b.matrices.AsSpan(0, b.count).ToArray(), 0));
        }
    }

    private int BatchOf(MeshKind mesh, Color color)
    {
        var key = (mesh, Palette.Key(color));
        if (!batchIndex.TryGetValue(key, out var index))
        {
            index = batches.Count;
            batches.Add(new Batch(mesh, color));
            batchIndex[key] = index;
        }
        return index;
    }
}
