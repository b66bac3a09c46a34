using System.Numerics;

namespace Ridevale.Platform.Navigation;

/// <summary>
/// Where people may set foot, on the ground plane (x, z), kept as a raster of small square cells. It is
/// painted in three layers: open ground, then what blocks it, then crossings that open it again (a zebra
/// over a road). Built once at scene set-up; a lookup is one array read.
/// </summary>
public sealed class WalkArea
{
    private readonly bool[] cells;
    private readonly float minX;
    private readonly float minZ;

    /// <param name="centre">Centre of the covered square on the ground.</param>
    /// <param name="size">Side of the covered square; everything outside it is not walkable.</param>
    /// <param name="cellSize">Side of one cell. A quarter unit keeps a kerb or a lot edge within a hand's width.</param>
    public WalkArea(Vector3 centre, float size, float cellSize = 0.25f)
    {
        if (!(size > 0f) || !(cellSize > 0f))
            throw new ArgumentOutOfRangeException(nameof(size), "A walk area needs a positive size and cell size.");
        CellSize = cellSize;
        Columns = (int)MathF.Ceiling(size / cellSize);
        minX = centre.X - Columns * cellSize / 2f;
        minZ = centre.Z - Columns * cellSize / 2f;
        cells = new bool[Columns * Columns];
    }

    public float CellSize { get; }

    /// <summary>Cells along each side.</summary>
    public int Columns { get; }

    /// <summary>True once anything was opened.</summary>
    public bool HasOpenGround { get; private set; }

    /// <summary>Opens a rectangle: centre, unit direction of its length on the ground, half length, half width.</summary>
    public void Open(Vector3 centre, Vector3 along, float halfLength, float halfWidth)
    {
        Paint(centre, along, halfLength, halfWidth, true);
        HasOpenGround = true;
    }

    public void Block(Vector3 centre, Vector3 along, float halfLength, float halfWidth) => Paint(centre, along, halfLength, halfWidth, false);

    /// <summary>Blocks a disc, for a round obstacle such as a fountain.</summary>
    public void BlockDisc(Vector3 centre, float radius)
    {
        var (c0, r0) = CellOf(centre.X - radius, centre.Z - radius);
        var (c1, r1) = CellOf(centre.X + radius, centre.Z + radius);
        for (var r = Math.Max(0, r0); r <= Math.Min(Columns - 1, r1); r++)
        {
            for (var c = Math.Max(0, c0); c <= Math.Min(Columns - 1, c1); c++)
            {
                var dx = minX + (c + 0.5f) * CellSize - centre.X;
                var dz = minZ + (r + 0.5f) * CellSize - centre.Z;
                if (dx * dx + dz * dz <= radius * radius)
                    cells[r * Columns + c] = false;
            }
        }
    }

    public bool IsWalkable(Vector3 point)
    {
        var c = (int)MathF.Floor((point.X - minX) / CellSize);
        var r = (int)MathF.Floor((point.Z - minZ) / CellSize);
        return (uint)c < (uint)Columns && (uint)r < (uint)Columns && cells[r * Columns + c];
    }

    /// <summary>Every point of the straight segment is walkable, looked at every half cell.</summary>
    public bool IsClear(Vector3 from, Vector3 to)
    {
        var delta = new Vector2(to.X - from.X, to.Z - from.Z);
        var steps = Math.Max(1, (int)MathF.Ceiling(delta.Length() / (CellSize * 0.5f)));
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            if (!IsWalkable(new Vector3(from.X + delta.X * t, 0f, from.Z + delta.Y * t)))
                return false;
        }
        return true;
    }

    private (int column, int row) CellOf(float x, float z) =>
        ((int)MathF.Floor((x - minX) / CellSize), (int)MathF.Floor((z - minZ) / CellSize));

    private void Paint(Vector3 centre, Vector3 along, float halfLength, float halfWidth, bool value)
    {
        var a = Vector2.Normalize(new Vector2(along.X, along.Z));
        if (!float.IsFinite(a.X))
            a = Vector2.UnitX;
        var across = new Vector2(-a.Y, a.X);
        var reach = MathF.Abs(a.X) * halfLength + MathF.Abs(across.X) * halfWidth;
        var reachZ = MathF.Abs(a.Y) * halfLength + MathF.Abs(across.Y) * halfWidth;
        var (c0, r0) = CellOf(centre.X - reach, centre.Z - reachZ);
        var (c1, r1) = CellOf(centre.X + reach, centre.Z + reachZ);
        // A cell belongs to the rectangle when its centre does, so shapes meeting on an edge share no cell.
        for (var r = Math.Max(0, r0); r <= Math.Min(Columns - 1, r1); r++)
        {
            for (var c = Math.Max(0, c0); c <= Math.Min(Columns - 1, c1); c++)
            {
                var d = new Vector2(minX + (c + 0.5f) * CellSize - centre.X, minZ + (r + 0.5f) * CellSize - centre.Z);
                if (MathF.Abs(Vector2.Dot(d, a)) <= halfLength && MathF.Abs(Vector2.Dot(d, across)) <= halfWidth)
                    cells[r * Columns + c] = value;
            }
        }
    }
}
