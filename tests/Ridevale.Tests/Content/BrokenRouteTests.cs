/*
 * Breaks a private copy of the shipped routes in one way at a time and checks how the loader
 * answers. Each case edits the parsed JSON through ContentCopy, loads the copy and compares the
 * file, entry and problem text of the ContentException. Other tests cover what still loads, with
 * its warnings, and a run of the simulate command that must stop before it writes any data. The
 * edits address routes and nodes by their position in the shipped file, so reordering that file
 * breaks the cases.
 */
using System.Text.Json.Nodes;
using Ridevale.Desktop.Simulation;
using Ridevale.Game.Content;
using Ridevale.Platform.Diagnostics;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Content;

/// <summary>
/// The real routes with one thing wrong: a fault names routes.json, the route and the node and stops the
/// start (a one-way route ending on a curve among them); the two slips a route survives (a stop on a
/// curve, a single node) load and are logged.
/// </summary>
public sealed class BrokenRouteTests
{
    private const string Routes = RouteLoader.RoutesFile;

    /// <summary>
    /// The index is the place in the fleet array, not the carId.
    /// </summary>
    private static JsonNode Fleet(JsonNode root, int i) => root["fleet"]![i]!;

    private static JsonNode Node(JsonNode root, int route, int node) => Fleet(root, route)["nodes"]![node]!;

    /// <summary>
    /// Break makes the edit, Entry is the exact entry the exception must name, and each string in
    /// Problem must occur in its text. Entry is null where something is absent altogether, as there
    /// is no entry to name.
    /// </summary>
    private sealed record Case(Action<JsonNode> Break, string? Entry, params string[] Problem);

    /// <summary>
    /// The keys are also the theory's test names. Positions are three numbers, of which the
    /// messages quote the first and third: (150, 0, 10) is reported as (150, 10). The value 1e39 is
    /// valid JSON but above the largest float, about 3.4e38.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a node off the ground"] = new(r => Node(r, 3, 2)["position"] = new JsonArray(150, 0, 10),
            "fleet route 3 (\"Coffee House loop\")", "nodes[2].position (150, 10) is outside the ground", "100"),
        ["a coordinate too large for a number"] = new(r => Node(r, 4, 1)["position"]![0] = JsonNode.Parse("1e39"),
            "fleet route 4 (\"Barber Shop loop\")", "nodes[1].position[0] is too large"),
        ["a coordinate that is not a number"] = new(r => Node(r, 4, 1)["position"]![2] = "NaN",
            "fleet route 4 (\"Barber Shop loop\")", "nodes[1].position[2] must be a number", "\"NaN\""),
        ["a car type without a route"] = new(r => r["fleet"]!.AsArray().RemoveAt(5),
            null, "fleet has no route for car 5 (\"Page Turner\")"),
        ["two routes for one car type"] = new(r => Fleet(r, 6)["carId"] = 5,
            "fleet route 6 (\"Toy Store loop\")", "carId 5 already has a route (\"Bookshop loop\")"),
        ["a route for a car type that does not exist"] = new(r => Fleet(r, 0)["carId"] = 30,
            "fleet route 0 (\"Taxi Stand loop\")", "carId is 30", "22 car types"),
        ["a route with no nodes"] = new(r => Fleet(r, 2)["nodes"] = new JsonArray(),
            "fleet route 2 (\"Flower Shop loop\")", "nodes is empty"),
        ["a node that never arrives"] = new(r => Node(r, 7, 3)["Speed"] = 0,
            "fleet route 7 (\"Pizzeria loop\")", "nodes[3].Speed must be above 0"),
        ["a curve reaching too far"] = new(r => Node(r, 8, 2)["EntryDistance"] = 120,
            "fleet route 8 (\"Ice Cream Parlour loop\")", "nodes[2].EntryDistance must be from 0 to 100"),
        ["a misspelt node field"] = new(r =>
            {
                // A JsonNode can have only one parent, so the value is cloned before it goes in
                // under the misspelt name; then the right name is removed.
                var node = Node(r, 9, 1).AsObject();
                node["Sped"] = node["Speed"]!.DeepClone();
                node.Remove("Speed");
            },
            "fleet route 9 (\"Gas Station loop\")", "unknown field \"nodes[1].Sped\"", "did you mean \"nodes[1].Speed\""),
        ["a portal nobody built"] = new(r => Node(r, 10, 1)["portal"] = "Moon Gate",
            "fleet route 10 (\"Car Wash loop\")", "nodes[1].portal \"Moon Gate\" is not one of the portals"),
        ["a tram node off the ground"] = new(r => r["tram"]!["nodes"]![0]!["position"] = new JsonArray(-130, 0, 24),
            "tram", "nodes[0].position (-130, 24) is outside the ground"),
        ["a gift carrier without a route"] = new(r => r["gifts"]!.AsObject().Remove("van"),
            null, "gifts.van is missing"),
        ["a one-way gift route starting on a curve"] = new(r => r["gifts"]!["van"]!["nodes"]![0]!["CurvePoint"] = true,
            "gift route \"van\"", "nodes[0] is a curve", "does not repeat", "\"CurvePoint\": false"),
        ["a one-way gift route ending on a curve by default"] = new(r => r["gifts"]!["plane"]!["nodes"]![4]!.AsObject().Remove("CurvePoint"),
            "gift route \"plane\"", "nodes[4] is a curve", "does not repeat"),
        ["a loop made one-way that ends on a curve"] = new(r =>
            {
                // Both edits are needed: a curve at the end is a fault only on a route that does
                // not repeat. Node 6 has to be this route's last one.
                Fleet(r, 12)["Repeat"] = false;
                Node(r, 12, 6)["CurvePoint"] = true;
            },
            "fleet route 12 (\"Pharmacy loop\")", "nodes[6] is a curve", "does not repeat"),
        ["a one-way tram of a single curve node"] = new(r =>
            {
                var tram = r["tram"]!;
                tram["Repeat"] = false;
                var nodes = tram["nodes"]!.AsArray();
                // Removing from the back leaves nodes[0] untouched, and it is then both the first
                // and the last node, so the one curve breaks both ends.
                while (nodes.Count > 1)
                    nodes.RemoveAt(nodes.Count - 1);
                nodes[0]!["CurvePoint"] = true;
            },
            "tram", "nodes[0] is a curve", "does not repeat"),
        ["one speed for all out of range"] = new(r => { Fleet(r, 1)["SingleSpeedForAllNodes"] = true; Fleet(r, 1)["SingleSpeed"] = 500; },
            "fleet route 1 (\"Bakery loop\")", "SingleSpeed must be from 0.01 to 120"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_route_names_the_file_the_route_and_the_node(string name)
    {
        // Only the name travels as theory data; the edit itself is looked up here.
        var c = Cases[name];
        using var copy = new ContentCopy();
        copy.Edit(Routes, c.Break);

        // Assert.Throws wants exactly this type, so a raw JSON or number error escaping from the
        // loader fails the case.
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Directory));

        Assert.Equal(Routes, e.File);
        Assert.Equal(c.Entry, e.Entry);
        // Fragments are matched one by one, so the wording between them may change without
        // breaking the case.
        foreach (var fragment in c.Problem)
            Assert.Contains(fragment, e.Problem);
    }

    [Fact]
    public void Without_a_routes_file_the_start_says_which_file_is_missing()
    {
        using var copy = new ContentCopy();
        copy.Delete(Routes);

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Directory));

        Assert.Equal(Routes, e.File);
        Assert.StartsWith("not found in", e.Problem);
    }

    [Fact]
    public void The_shipped_one_way_routes_load_with_straight_ends_and_a_repeating_loop_may_start_on_a_curve()
    {
        var shipped = ContentLoader.LoadDefault().Routes;
        var oneWay = shipped.gifts.Values.Where(route => !route.Repeat).ToList();
        // Pins how many shipped gift routes are one-way, so the check on their ends cannot pass on
        // an empty list.
        Assert.Equal(2, oneWay.Count);
        Assert.All(oneWay, route => Assert.False(route.nodes[0].CurvePoint || route.nodes[^1].CurvePoint));

        // On a loop the first node's neighbour before it is the last node, so a curve there has both sides.
        using var copy = new ContentCopy();
        copy.Edit(Routes, r =>
        {
            Node(r, 0, 0)["CurvePoint"] = true;
            // Read from the file, so the loop may gain or lose nodes without breaking this test.
            var last = Fleet(r, 0)["nodes"]!.AsArray().Count - 1;
            Node(r, 0, last)["CurvePoint"] = true;
        });
        var loop = ContentLoader.Load(copy.Directory).Routes.fleet[0];
        Assert.True(loop.Repeat);
        Assert.True(loop.nodes[0].CurvePoint && loop.nodes[^1].CurvePoint);
    }

    [Fact]
    public void A_stop_on_a_curve_loses_its_stop_and_a_single_node_route_stands_both_logged()
    {
        using var copy = new ContentCopy();
        copy.Edit(Routes, r =>
        {
            // Relies on node 3 of this route being a curve in the shipped file; the CurvePoint
            // check below confirms it.
            Node(r, 11, 3)["StopPoint"] = true;
            var tram = r["tram"]!["nodes"]!.AsArray();
            while (tram.Count > 1)
                tram.RemoveAt(tram.Count - 1);
        });
        // Both captures must be open before the load, because the warnings are written during it.
        using var curveLog = new LogCapture("is both a curve and a stop");
        using var singleLog = new LogCapture("has a single node");

        var content = ContentLoader.Load(copy.Directory);

        var node = content.Routes.fleet[11].nodes[3];
        Assert.True(node.CurvePoint);
        Assert.False(node.StopPoint);
        Assert.Single(content.Routes.tram!.nodes);
        var (curve, curveType) = Assert.Single(curveLog.Lines);
        Assert.Equal(LogType.Warning, curveType);
        // Compared in full, unlike the fragments above, so a change to this warning's wording has
        // to be made here too.
        Assert.Equal("routes.json, fleet route 11 (\"Post Office loop\"): nodes[3] is both a curve and a stop; it stays a curve and no longer stops", curve);
        var (single, _) = Assert.Single(singleLog.Lines);
        Assert.StartsWith("routes.json, tram: has a single node", single);
    }

    [Fact]
    public void A_broken_route_stops_the_program_before_the_store_is_opened()
    {
        using var copy = new ContentCopy();
        // Here -240 is the third number, which the message reports as (0, -240).
        copy.Edit(Routes, r => Node(r, 3, 2)["position"] = new JsonArray(0, 0, -240));
        using var data = new TempFolder();
        var output = new StringWriter();
        var errors = new StringWriter();

        // Runs the command in this process, with writers in place of the console and its own data
        // folder.
        var code = SimulateCommand.Run(["--minutes", "1", "--data-dir", data.FullPath, "--content", copy.Directory], output, errors);

        Assert.Equal(CitySimulation.ExitCannotStart, code);
        Assert.Contains("routes.json, fleet route 3 (\"Coffee House loop\"): nodes[2].position (0, -240) is outside the ground", errors.ToString());
        // The folder is still empty, so the run stopped before any store file was written there.
        Assert.Empty(Directory.GetFiles(data.FullPath));
    }
}
