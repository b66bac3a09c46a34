using System.Numerics;

namespace Ridevale.Platform.Navigation;

/// <summary>How far a path search got.</summary>
public enum PathStatus
{
    /// <summary>The path ends at the asked point.</summary>
    Complete,
    /// <summary>The asked point cannot be reached; the path ends at the reachable place nearest to it.</summary>
    Partial,
}

/// <summary>
/// A small graph of the walkable places (nodes joined by straight edges over walkable ground) with A*
/// over it. A point off the graph joins it at the nearest point of an edge; a point inside a doorway's
/// area joins it through the doorway's node. Built once, then searched on the main thread: the search
/// reuses its own arrays, so finding a path allocates nothing once the caller's list has grown.
/// </summary>
public sealed class WalkGraph
{
    private const float gridCell = 8f;

    private readonly List<Vector3> nodes = [];
    private readonly List<(int a, int b)> edges = [];
    private readonly HashSet<(int, int)> edgeSet = [];
    private readonly List<Doorway> doorways = [];

    // Adjacency in compressed rows, built by Seal.
    private int[] rowStart = [];
    private int[] neighbour = [];
    private float[] length = [];

    // Edges by grid cell, for finding the nearest edge.
    private int[] cellStart = [];
    private int[] cellEdges = [];
    private int gridColumns;
    private int gridRows;
    private float gridMinX;
    private float gridMinZ;

    // Search state, stamped so it needs no clearing.
    private float[] cost = [];
    private int[] parent = [];
    private int[] visited = [];
    private int[] closed = [];
    private float[] goalExtra = [];
    private int[] goalStamp = [];
    private int[] edgeSeen = [];
    private int stamp;
    private int[] heapNode = [];
    private float[] heapKey = [];
    private int heapCount;
    private readonly List<Vector3> scratch = [];

    private readonly record struct Doorway(Vector2 centre, Vector2 along, float halfLength, float halfWidth, int node);

    public WalkGraph(WalkArea area) => Area = area;

    public WalkArea Area { get; }

    public bool IsSealed { get; private set; }

    public int NodeCount => nodes.Count;

    public int EdgeCount => edges.Count;

    public Vector3 Node(int index) => nodes[index];

    public (Vector3 from, Vector3 to) Edge(int index) => (nodes[edges[index].a], nodes[edges[index].b]);

    /// <summary>Adds a place; it is put on the ground (y = 0).</summary>
    public int AddNode(Vector3 position)
    {
        ThrowIfSealed();
        nodes.Add(position with { Y = 0f });
        return nodes.Count - 1;
    }

    /// <summary>Joins two places whatever lies between them: a doorway's step, a crossing.</summary>
    public void Link(int a, int b)
    {
        ThrowIfSealed();
        if (a == b || !edgeSet.Add((Math.Min(a, b), Math.Max(a, b))))
            return;
        edges.Add((a, b));
    }

    /// <summary>
    /// Joins every two places at most the given distance apart whose straight line is walkable; with
    /// <paramref name="firstNew"/>, only pairs of which one was added from that index on.
    /// </summary>
    public void LinkVisible(float radius, int firstNew = 0)
    {
        ThrowIfSealed();
        // Sorted along x, so each place only looks at those within the radius of it on that axis.
        var order = Enumerable.Range(0, nodes.Count).OrderBy(i => nodes[i].X).ToArray();
        for (var i = 0; i < order.Length; i++)
        {
            var p = nodes[order[i]];
            for (var j = i + 1; j < order.Length && nodes[order[j]].X - p.X <= radius; j++)
            {
                var q = nodes[order[j]];
                if (order[i] < firstNew && order[j] < firstNew)
                    continue;
                if (Vector3.DistanceSquared(p, q) <= radius * radius && Area.IsClear(p, q))
                    Link(order[i], order[j]);
            }
        }
    }

    /// <summary>
    /// A rectangle of ground (a building's lot) that people leave and enter only through the given node,
    /// its door: a path from inside it goes straight to the door first.
    /// </summary>
    public void AddDoorway(Vector3 centre, Vector3 along, float halfLength, float halfWidth, int doorNode)
    {
        ThrowIfSealed();
        var a = Vector2.Normalize(new Vector2(along.X, along.Z));
        doorways.Add(new Doorway(new Vector2(centre.X, centre.Z), float.IsFinite(a.X) ? a : Vector2.UnitX, halfLength, halfWidth, doorNode));
    }

    /// <summary>Ends the building: lays out the adjacency and the search arrays.</summary>
    public void Seal()
    {
        ThrowIfSealed();
        IsSealed = true;
        var n = nodes.Count;
        var degree = new int[n + 1];
        foreach (var (a, b) in edges)
        {
            degree[a]++;
            degree[b]++;
        }
        rowStart = new int[n + 1];
        for (var i = 0; i < n; i++)
            rowStart[i + 1] = rowStart[i] + degree[i];
        neighbour = new int[rowStart[n]];
        length = new float[rowStart[n]];
        var fill = (int[])rowStart.Clone();
        foreach (var (a, b) in edges)
        {
            var d = Vector3.Distance(nodes[a], nodes[b]);
            neighbour[fill[a]] = b;
            length[fill[a]++] = d;
            neighbour[fill[b]] = a;
            length[fill[b]++] = d;
        }
        cost = new float[n];
        parent = new int[n];
        visited = new int[n];
        closed = new int[n];
        goalExtra = new float[n];
        goalStamp = new int[n];
        edgeSeen = new int[edges.Count];
        heapNode = new int[2 * edges.Count + n + 8];
        heapKey = new float[heapNode.Length];
        BuildGrid();
    }

    /// <summary>
    /// Finds the way from one point to another and writes its corners into the list (the first is the
    /// start). A target off the walkable ground is reached when it lies within <paramref name="stepOffReach"/>
    /// of the nearest walkable place, as a passenger steps off the kerb to a car; otherwise the path ends at
    /// that place. A target in another, unconnected part of the town gets a partial path to the reachable
    /// place nearest to it. A graph without edges gives the straight line.
    /// </summary>
    public PathStatus FindPath(Vector3 origin, Vector3 target, List<Vector3> path, float stepOffReach = 0f)
    {
        if (!IsSealed)
            throw new InvalidOperationException("Seal the walk graph before searching it.");
        origin = origin with { Y = 0f };
        target = target with { Y = 0f };
        path.Clear();
        path.Add(origin);
        if (edges.Count == 0)
        {
            path.Add(target);
            return PathStatus.Complete;
        }

        stamp++;
        // The way onto the graph.
        var startDoor = DoorwayNode(origin);
        var startEdge = -1;
        var startPoint = origin;
        if (startDoor >= 0)
        {
            startPoint = nodes[startDoor];
        }
        else
        {
            startEdge = NearestEdge(origin, Area.IsWalkable(origin), out startPoint);
        }

        // The way off it.
        var end = target;
        var endDoor = DoorwayNode(target);
        var endEdge = -1;
        var endPoint = target;
        if (endDoor >= 0)
        {
            endPoint = nodes[endDoor];
        }
        else
        {
            var walkable = Area.IsWalkable(target);
            endEdge = NearestEdge(target, walkable, out endPoint);
            if (!walkable && Vector3.Distance(target, endPoint) > stepOffReach)
                end = endPoint;
        }

        // Seeds and goals: the ends of the snapped edges, or the doors.
        heapCount = 0;
        if (startDoor >= 0)
            Seed(startDoor, 0f, endPoint);
        else
        {
            Seed(edges[startEdge].a, Vector3.Distance(startPoint, nodes[edges[startEdge].a]), endPoint);
            Seed(edges[startEdge].b, Vector3.Distance(startPoint, nodes[edges[startEdge].b]), endPoint);
        }
        if (endDoor >= 0)
            Goal(endDoor, 0f);
        else
        {
            Goal(edges[endEdge].a, Vector3.Distance(endPoint, nodes[edges[endEdge].a]));
            Goal(edges[endEdge].b, Vector3.Distance(endPoint, nodes[edges[endEdge].b]));
        }

        // Both ends on one edge: straight along it, unless the graph knows a shorter way (it cannot).
        var best = startEdge >= 0 && startEdge == endEdge ? Vector3.Distance(startPoint, endPoint) : float.PositiveInfinity;
        var bestNode = -1;
        var nearestNode = -1;
        var nearestDistance = float.PositiveInfinity;
        while (heapCount > 0)
        {
            var (node, key) = Pop();
            if (closed[node] == stamp)
                continue;
            if (key >= best)
                break;
            closed[node] = stamp;
            var g = cost[node];
            var h = Vector3.Distance(nodes[node], endPoint);
            if (h < nearestDistance)
            {
                nearestDistance = h;
                nearestNode = node;
            }
            if (goalStamp[node] == stamp && g + goalExtra[node] < best)
            {
                best = g + goalExtra[node];
                bestNode = node;
            }
            for (var k = rowStart[node]; k < rowStart[node + 1]; k++)
            {
                var next = neighbour[k];
                var c = g + length[k];
                if (closed[next] == stamp || (visited[next] == stamp && c >= cost[next]))
                    continue;
                visited[next] = stamp;
                cost[next] = c;
                parent[next] = node;
                Push(next, c + Vector3.Distance(nodes[next], endPoint));
            }
        }

        var status = PathStatus.Complete;
        scratch.Clear();
        if (float.IsPositiveInfinity(best))
        {
            // Out of reach: walk to the reachable place nearest to the target.
            status = PathStatus.Partial;
            end = nodes[nearestNode];
            endPoint = end;
            bestNode = nearestNode;
        }
        scratch.Add(endPoint);
        for (var node = bestNode; node >= 0; node = parent[node])
            scratch.Add(nodes[node]);
        scratch.Add(startPoint);
        scratch.Reverse();

        Smooth(scratch);
        foreach (var corner in scratch)
            AddCorner(path, corner);
        AddCorner(path, end);
        return status;
    }

    private void Seed(int node, float c, Vector3 target)
    {
        if (visited[node] == stamp && cost[node] <= c)
            return;
        visited[node] = stamp;
        cost[node] = c;
        parent[node] = -1;
        Push(node, c + Vector3.Distance(nodes[node], target));
    }

    private void Goal(int node, float extra)
    {
        if (goalStamp[node] == stamp && goalExtra[node] <= extra)
            return;
        goalStamp[node] = stamp;
        goalExtra[node] = extra;
    }

    private static void AddCorner(List<Vector3> path, Vector3 corner)
    {
        if (Vector3.DistanceSquared(path[^1], corner) > 1e-6f)
            path.Add(corner);
    }

    // Drops corners that a straight, walkable line can skip, keeping the two ends.
    private void Smooth(List<Vector3> corners)
    {
        if (corners.Count < 3)
            return;
        var kept = 1;
        var anchor = corners[0];
        for (var i = 1; i < corners.Count - 1; i++)
        {
            if (Area.IsWalkable(anchor) && Area.IsClear(anchor, corners[i + 1]))
                continue;
            corners[kept++] = corners[i];
            anchor = corners[i];
        }
        corners[kept++] = corners[^1];
        corners.RemoveRange(kept, corners.Count - kept);
    }

    private int DoorwayNode(Vector3 point)
    {
        var p = new Vector2(point.X, point.Z);
        foreach (var d in doorways)
        {
            var v = p - d.centre;
            var across = new Vector2(-d.along.Y, d.along.X);
            if (MathF.Abs(Vector2.Dot(v, d.along)) <= d.halfLength && MathF.Abs(Vector2.Dot(v, across)) <= d.halfWidth)
                return d.node;
        }
        return -1;
    }

    // The nearest point of any edge; for a walkable point, the nearest one reached over walkable ground
    // when there is one, so a person beside a fountain does not join the path behind it.
    private int NearestEdge(Vector3 point, bool needClear, out Vector3 nearest)
    {
        var seenStamp = ++stamp;
        stamp++;
        var bestAny = -1;
        var bestAnyDistance = float.PositiveInfinity;
        var bestAnyPoint = point;
        var bestClear = -1;
        var bestClearDistance = float.PositiveInfinity;
        var bestClearPoint = point;
        var (column, row) = GridCell(point);
        var rings = Math.Max(gridColumns, gridRows) + Math.Max(Math.Abs(column), Math.Abs(row));
        for (var ring = 0; ring <= rings; ring++)
        {
            // Every edge in a farther ring is at least this far.
            var floor = (ring - 1) * gridCell;
            if (!needClear && bestAnyDistance <= floor)
                break;
            if (needClear && bestClearDistance <= floor)
                break;
            for (var r = row - ring; r <= row + ring; r++)
            {
                for (var c = column - ring; c <= column + ring; c++)
                {
                    if (Math.Max(Math.Abs(r - row), Math.Abs(c - column)) != ring || (uint)c >= (uint)gridColumns || (uint)r >= (uint)gridRows)
                        continue;
                    var cell = r * gridColumns + c;
                    for (var k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                    {
                        var e = cellEdges[k];
                        if (edgeSeen[e] == seenStamp)
                            continue;
                        edgeSeen[e] = seenStamp;
                        var q = ClosestOnSegment(point, nodes[edges[e].a], nodes[edges[e].b]);
                        var d = Vector3.Distance(point, q);
                        if (d < bestAnyDistance)
                        {
                            bestAnyDistance = d;
                            bestAny = e;
                            bestAnyPoint = q;
                        }
                        if (needClear && d < bestClearDistance && Area.IsClear(point, q))
                        {
                            bestClearDistance = d;
                            bestClear = e;
                            bestClearPoint = q;
                        }
                    }
                }
            }
        }
        if (bestClear >= 0)
        {
            nearest = bestClearPoint;
            return bestClear;
        }
        nearest = bestAnyPoint;
        return bestAny;
    }

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f)
            return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    private (int column, int row) GridCell(Vector3 p) =>
        ((int)MathF.Floor((p.X - gridMinX) / gridCell), (int)MathF.Floor((p.Z - gridMinZ) / gridCell));

    private void BuildGrid()
    {
        if (nodes.Count == 0)
        {
            cellStart = [0];
            return;
        }
        gridMinX = nodes.Min(n => n.X) - 1f;
        gridMinZ = nodes.Min(n => n.Z) - 1f;
        gridColumns = (int)MathF.Ceiling((nodes.Max(n => n.X) + 1f - gridMinX) / gridCell) + 1;
        gridRows = (int)MathF.Ceiling((nodes.Max(n => n.Z) + 1f - gridMinZ) / gridCell) + 1;
        var lists = new List<int>[gridColumns * gridRows];
        for (var e = 0; e < edges.Count; e++)
        {
            var a = nodes[edges[e].a];
            var b = nodes[edges[e].b];
            var (c0, r0) = GridCell(Vector3.Min(a, b));
            var (c1, r1) = GridCell(Vector3.Max(a, b));
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                    (lists[r * gridColumns + c] ??= []).Add(e);
            }
        }
        cellStart = new int[lists.Length + 1];
        for (var i = 0; i < lists.Length; i++)
            cellStart[i + 1] = cellStart[i] + (lists[i]?.Count ?? 0);
        cellEdges = new int[cellStart[^1]];
        for (var i = 0; i < lists.Length; i++)
            lists[i]?.CopyTo(cellEdges, cellStart[i]);
    }

    private void Push(int node, float key)
    {
        if (heapCount == heapNode.Length)
        {
            Array.Resize(ref heapNode, heapNode.Length * 2);
            Array.Resize(ref heapKey, heapKey.Length * 2);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) / 2;
            if (heapKey[up] <= key)
                break;
            heapNode[i] = heapNode[up];
            heapKey[i] = heapKey[up];
            i = up;
        }
        heapNode[i] = node;
        heapKey[i] = key;
    }

    private (int node, float key) Pop()
    {
        var top = (heapNode[0], heapKey[0]);
        var lastNode = heapNode[--heapCount];
        var lastKey = heapKey[heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount)
                break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child])
                child++;
            if (heapKey[child] >= lastKey)
                break;
            heapNode[i] = heapNode[child];
            heapKey[i] = heapKey[child];
            i = child;
        }
        if (heapCount > 0)
        {
            heapNode[i] = lastNode;
            heapKey[i] = lastKey;
        }
        return top;
    }

    private void ThrowIfSealed()
    {
        if (IsSealed)
            throw new InvalidOperationException("The walk graph is sealed.");
    }
}
