using System.Numerics;
using Ridevale.Desktop.Rendering;
using Raylib_cs;

namespace Ridevale.Bench.Window;

/// <summary>
/// Moves the bare loop's shapes as the game moves its own: every part that is not the fixed town gets a
/// new matrix each frame (a small circle about where it was caught), so the bare loop pays the same
/// per-instance work of uploading moved matrices that the game does, without a game behind it.
/// </summary>
public sealed class BareMotion
{
    private const float radius = 0.6f;
    private readonly List<(Matrix4x4[] live, Matrix4x4[] caught, int first)> batches = [];
    private int frame;

    public BareMotion(List<(MeshKind mesh, Color color, Matrix4x4[] matrices, int fixedCount)> snapshot)
    {
        foreach (var (_, _, matrices, fixedCount) in snapshot)
        {
            if (matrices.Length > fixedCount)
                batches.Add((matrices, (Matrix4x4[])matrices.Clone(), fixedCount));
            Count += matrices.Length - fixedCount;
        }
    }

    /// <summary>Instances moved each frame.</summary>
    public int Count { get; }

    public void Step()
    {
        frame++;
        foreach (var (live, caught, first) in batches)
        {
            for (var i = first; i < live.Length; i++)
            {
                var angle = frame * 0.05f + i;
                var m = caught[i];
                // The matrices are stored transposed for raylib: the translation is the last column.
                m.M14 += radius * MathF.Cos(angle);
                m.M34 += radius * MathF.Sin(angle);
                live[i] = m;
            }
        }
    }
}
