using System.Numerics;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Navigation;

namespace Ridevale.Tests.Platform;

/// <summary>
/// The path search on a small town drawn by hand: pavement A runs along x from -0.5 to 20.5 (z 10 to 14),
/// pavement B runs down from its west end (x -4 to 0, z 0 to 14), a walled lot (x 2 to 10, z 2 to 10)
/// lies below A with its door at (6, 9), and an island of pavement (x 30 to 34) joins nothing.
/// </summary>
// Counts this thread's allocations, which tests running beside it can disturb.
[Collection("allocation count")]
public sealed class WalkGraphTests
{
    private static WalkGraph Fixture()
    {
        var area = new WalkArea(Vector3.Zero, 100f);
        area.Open(new Vector3(10f, 0f, 12f), Vector3.UnitX, 10.5f, 2f); // A, with room for a walker at its ends
        area.Open(new Vector3(-2f, 0f, 7f), Vector3.UnitZ, 7f, 2f);     // B, meeting A's west end
        area.Open(new Vector3(32f, 0f, 10f), Vector3.UnitZ, 10f, 2f);   // the island
        area.Block(new Vector3(6f, 0f, 6f), Vector3.UnitX, 4f, 4f);     // the lot
        var graph = new WalkGraph(area);
        for (var x = 0; x <= 20; x += 4)
            graph.AddNode(new Vector3(x, 0f, 12f));
        graph.AddNode(new Vector3(-2f, 0f, 12f));
        for (var z = 0; z <= 8; z += 4)
            graph.AddNode(new Vector3(-2f, 0f, z));
        for (var z = 0; z <= 20; z += 5)
            graph.AddNode(new Vector3(32f, 0f, z));
        graph.LinkVisible(5.5f);
        var door = graph.AddNode(new Vector3(6f, 0f, 9f));
        graph.Link(door, graph.AddNode(new Vector3(6f, 0f, 12f)));
        graph.LinkVisible(5.5f);
        graph.AddDoorway(new Vector3(6f, 0f, 6f), Vector3.UnitX, 4f, 4f, door);
        graph.Seal();
        return graph;
    }

    private static float Length(List<Vector3> path) => path.Zip(path.Skip(1), Vector3.Distance).Sum();

    [Fact]
    public void A_path_goes_round_the_lot_not_through_it_and_keeps_to_walkable_ground()
    {
        var graph = Fixture();
        var path = new List<Vector3>();
        // From the bottom of pavement B to the east end of pavement A: round the corner at (-2, 12).
        Assert.Equal(PathStatus.Complete, graph.FindPath(new Vector3(-2f, 0f, 0f), new Vector3(20f, 0f, 12f), path));
        Assert.Equal(new Vector3(-2f, 0f, 0f), path[0]);
        Assert.Equal(new Vector3(20f, 0f, 12f), path[^1]);
        for (var i = 0; i + 1 < path.Count; i++)
            Assert.True(graph.Area.IsClear(path[i], path[i + 1]), $"{path[i]} to {path[i + 1]} leaves the pavement");
        // The straight line would be 24.1; round the corner it is at least 12 + 22 less the corner cut.
        Assert.InRange(Length(path), 30f, 35f);
    }

    [Fact]
    public void From_inside_a_lot_a_path_leaves_by_its_door_and_into_a_lot_it_enters_by_it()
    {
        var graph = Fixture();
        var path = new List<Vector3>();
        graph.FindPath(new Vector3(4f, 0f, 4f), new Vector3(18f, 0f, 12f), path);
        Assert.Equal([new Vector3(4f, 0f, 4f), new Vector3(6f, 0f, 9f), new Vector3(6f, 0f, 12f)], path.Take(3));
        graph.FindPath(new Vector3(-2f, 0f, 2f), new Vector3(8f, 0f, 4f), path);
        Assert.Equal([new Vector3(6f, 0f, 12f), new Vector3(6f, 0f, 9f), new Vector3(8f, 0f, 4f)], path.TakeLast(3));
    }

    public static TheoryData<string, Vector3, Vector3, float, PathStatus, Vector3> OffTheGraph() => new()
    {
        // A start on the grass steps straight onto the nearest pavement, then walks on.
        { "start off the graph", new Vector3(14f, 0f, 20f), new Vector3(0f, 0f, 12f), 0f, PathStatus.Complete, new Vector3(0f, 0f, 12f) },
        // A target on the island: the walk ends where the reachable pavement comes nearest to it.
        { "unreachable target", new Vector3(0f, 0f, 12f), new Vector3(32f, 0f, 12f), 0f, PathStatus.Partial, new Vector3(20f, 0f, 12f) },
        // A target just off the kerb is reached only with a step off allowed.
        { "step off the kerb", new Vector3(0f, 0f, 12f), new Vector3(16f, 0f, 14.8f), 3f, PathStatus.Complete, new Vector3(16f, 0f, 14.8f) },
        { "no step off", new Vector3(0f, 0f, 12f), new Vector3(16f, 0f, 14.8f), 0f, PathStatus.Complete, new Vector3(16f, 0f, 12f) },
        { "too far to step", new Vector3(0f, 0f, 12f), new Vector3(16f, 0f, 19f), 3f, PathStatus.Complete, new Vector3(16f, 0f, 12f) },
    };

    [Theory]
    [MemberData(nameof(OffTheGraph))]
    public void Points_off_the_graph_join_it_at_the_nearest_walkable_place(string what, Vector3 from, Vector3 to, float stepOff, PathStatus status, Vector3 end)
    {
        var graph = Fixture();
        var path = new List<Vector3>();
        Assert.True(status == graph.FindPath(from, to, path, stepOff), what);
        Assert.Equal(from, path[0]);
        Assert.True(Vector3.Distance(end, path[^1]) < 1e-3f, $"{what}: ends at {path[^1]}");
        // Past its first leg (onto the graph) and before any step off, every leg is on the pavement.
        for (var i = 1; i + 2 < path.Count; i++)
            Assert.True(graph.Area.IsClear(path[i], path[i + 1]), $"{what}: {path[i]} to {path[i + 1]}");
    }

    [Fact]
    public void A_graph_with_no_edges_gives_the_straight_line_and_an_unsealed_one_refuses()
    {
        var empty = new WalkGraph(new WalkArea(Vector3.Zero, 10f));
        Assert.Throws<InvalidOperationException>(() => empty.FindPath(Vector3.Zero, Vector3.One, []));
        empty.Seal();
        var path = new List<Vector3>();
        Assert.Equal(PathStatus.Complete, empty.FindPath(Vector3.Zero, new Vector3(3f, 0f, 4f), path));
        Assert.Equal([Vector3.Zero, new Vector3(3f, 0f, 4f)], path);
        Assert.Throws<InvalidOperationException>(() => empty.AddNode(Vector3.Zero));
    }

    [Fact]
    public void An_agent_walks_its_path_per_frame_in_game_time_and_a_boost_hurries_it()
    {
        var graph = Fixture();
        double SecondsToWalk(float timeScale)
        {
            var host = new HeadlessHost();
            NavMeshAgent agent = null!;
            host.Load("Walk", scene =>
            {
                var go = scene.CreateObject("Walker");
                go.transform.position = new Vector3(-2f, 0f, 0f);
                agent = go.AddComponent<NavMeshAgent>();
                agent.graph = graph;
                agent.speed = 2f;
            });
            host.Clock.timeScale = timeScale;
            host.Step();
            agent.SetDestination(new Vector3(20f, 0f, 12f));
            var length = Length([.. agent.pathCorners]);
            var start = host.Clock.unscaledTimeAsDouble;
            // A few frames first, so whatever the first frames of a process set up is not counted.
            host.Step(3);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 60 * 60 && agent.remainingDistance >= 1e-3f; frame++)
                host.Step();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
            Assert.False(agent.hasPath);
            // Within one frame of the game time the walk needs at its speed.
            var seconds = host.Clock.unscaledTimeAsDouble - start;
            Assert.InRange(seconds * timeScale, length / 2f - 0.01, length / 2f + timeScale / 60.0 + 0.01);
            // It faces the way it went last: east along pavement A.
            Assert.True(Vector3.Dot(agent.transform.forward, Vector3.UnitX) > 0.99f);
            return seconds;
        }

        var normal = SecondsToWalk(1f);
        var boosted = SecondsToWalk(5f);
        Assert.InRange(boosted / normal, 0.18, 0.22);
    }
}
