using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ridevale.Platform.Diagnostics;

namespace Ridevale.Game.Content;

/// <summary>One node of an authored route; the names are the route node's own.</summary>
public sealed class RouteNodeConfig
{
    public Vector3 position;
    public bool CurvePoint = true;
    public bool StopPoint;
    public bool SmoothStopping;
    /// <summary>
    /// ReadNode sets this and the other defaulted fields itself and repeats the same defaults, so a
    /// new default must be changed in both places to reach nodes that come from the file.
    /// </summary>
    public float StopTime = 5f;
    public float EntryDistance = 4f;
    public float ExitDistance = 4f;
    public float Speed = 15f;
    public bool isInitialNode;
    /// <summary>Name of the portal the vehicle passes through at this node, or null.</summary>
    public string? portal;
}

/// <summary>A route as authored: its nodes in driving order and how it is driven.</summary>
public sealed class RouteConfig
{
    public string name = "";
    /// <summary>The car type that drives it, for a fleet route; -1 otherwise.</summary>
    public int carId = -1;
    public bool Repeat = true;
    public bool ReverseDirections;
    public bool SingleSpeedForAllNodes;
    /// <summary>
    /// Held to 0.01 to 120 only when SingleSpeedForAllNodes is set. Otherwise it keeps whatever was
    /// authored, or 0 when absent.
    /// </summary>
    public float SingleSpeed;
    public List<RouteNodeConfig> nodes = [];
}

/// <summary>A gateway over a street that sparkles when a car drives through it.</summary>
public sealed class PortalConfig
{
    public string name = "";
    public Vector3 position;
    /// <summary>Degrees about the vertical; 0 spans the arch across a street running along z.</summary>
    public float yaw;
}

/// <summary>Every route of the city (content/routes.json).</summary>
public sealed class RouteContent
{
    /// <summary>Index = car type: the loop its cars drive.</summary>
    public List<RouteConfig> fleet = [];
    /// <summary>
    /// Null when routes.json has no "tram" entry.
    /// </summary>
    public RouteConfig? tram;
    /// <summary>The gift carriers' routes by name ("plane", "van").</summary>
    public Dictionary<string, RouteConfig> gifts = [];
    /// <summary>
    /// After Read, the names here are non-empty and differ from one another, so a node's portal
    /// name matches at most one entry.
    /// </summary>
    public List<PortalConfig> portals = [];

    /// <summary>The route of a car type, or null when the content has none (a test city).</summary>
    public RouteConfig? FleetRoute(int carId) => carId >= 0 && carId < fleet.Count ? fleet[carId] : null;
}

/// <summary>
/// Reads and checks routes.json: every car type has a loop, every node stands on the ground, a route that
/// does not repeat starts and ends on straight nodes. A stop that
/// is also a curve loses its stop and a route of a single node is kept; both are logged, since such a
/// route still loads and the vehicle only drives differently.
/// </summary>
public static class RouteLoader
{
    public const string RoutesFile = "routes.json";

    /// <summary>
    /// Serves both as the field list for the "gifts" object and as the list of routes it must hold,
    /// so a name added here becomes required wherever "gifts" is present.
    /// </summary>
    public static readonly IReadOnlyList<string> GiftRoutes = ["plane", "van"];

    private static readonly string[] RootFields = ["fleet", "tram", "gifts", "portals"];
    private static readonly string[] RouteFields = ["name", "carId", "Repeat", "ReverseDirections", "SingleSpeedForAllNodes", "SingleSpeed", "nodes"];
    private static readonly string[] NodeFields =
        ["position", "CurvePoint", "StopPoint", "SmoothStopping", "StopTime", "EntryDistance", "ExitDistance", "Speed", "isInitialNode", "portal"];
    private static readonly string[] PortalFields = ["name", "position", "yaw"];

    internal static RouteContent Read(JsonElement root, CityLayout city, IReadOnlyList<CarTemplateConfig> cars)
    {
        var top = FieldReader.Open(root, new Where(RoutesFile, null), "", RootFields);
        var content = new RouteContent();
        // The ground is a square centred on the origin: a groundSize of 200 gives 100, so X and Z
        // may run from -100 to 100.
        var half = city.groundSize / 2f;

        // Portals are optional; without them the list stays empty and any node that names a portal
        // is rejected.
        var portalElements = top.Has("portals") ? top.Elements("portals") : [];
        for (var i = 0; i < portalElements.Count; i++)
        {
            var r = FieldReader.Open(portalElements[i], new Where(RoutesFile, Label("portal", i, portalElements[i])), "", PortalFields);
            var portal = new PortalConfig { name = r.Text("name"), position = r.Vector3("position"), yaw = r.Has("yaw") ? r.Float("yaw") : 0f };
            if (portal.name.Length == 0)
                throw r.Fault("name", "is empty");
            // Runs before the portal is added, so it compares only with earlier ones. The match is
            // exact, so names that differ in case count as different.
            if (content.portals.Exists(p => p.name == portal.name))
                throw r.Fault("name", $"\"{FieldReader.Shorten(portal.name)}\" is already used by another portal");
            CheckOnGround(r, "position", portal.position, half);
            content.portals.Add(portal);
        }

        var fleetElements = top.Elements("fleet");
        // One slot per car type, filled by carId, so file order does not matter: routes with carId
        // 2, 0, 1 still come out as fleet[0], fleet[1], fleet[2].
        var byCar = new RouteConfig?[cars.Count];
        for (var i = 0; i < fleetElements.Count; i++)
        {
            var route = ReadRoute(fleetElements[i], Label("fleet route", i, fleetElements[i]), half, content.portals, fleet: true);
            // Only the upper bound is needed here, since ReadRoute has already refused a negative
            // carId. It must come before byCar is indexed.
            if (route.carId >= cars.Count)
                throw new ContentException(RoutesFile, Label("fleet route", i, fleetElements[i]),
                    $"carId is {route.carId} but there are only {cars.Count} car types (0 to {cars.Count - 1})");
            if (byCar[route.carId] is not null)
                throw new ContentException(RoutesFile, Label("fleet route", i, fleetElements[i]),
                    $"carId {route.carId} already has a route (\"{FieldReader.Shorten(byCar[route.carId]!.name)}\"): one loop per car type");
            byCar[route.carId] = route;
        }
        // Together with the duplicate check above, this leaves exactly one route per car type, so
        // fleet has the same count as cars and its index is the car type.
        for (var type = 0; type < cars.Count; type++)
        {
            if (byCar[type] is null)
                throw new ContentException(RoutesFile, null,
                    $"fleet has no route for car {type} (\"{FieldReader.Shorten(cars[type].carName)}\"): every car type needs a loop to drive");
            content.fleet.Add(byCar[type]!);
        }

        if (top.Has("tram"))
            content.tram = ReadRoute(root.GetProperty("tram"), "tram", half, content.portals, fleet: false);

        // The whole "gifts" object may be absent, leaving the dictionary empty, but once it is
        // there it must hold every name in GiftRoutes.
        if (top.Has("gifts"))
        {
            var gifts = top.Object("gifts", GiftRoutes);
            foreach (var name in GiftRoutes)
            {
                if (!gifts.Has(name))
                    throw gifts.Fault(name, "is missing: the gift needs a route to arrive by");
                content.gifts[name] = ReadRoute(root.GetProperty("gifts").GetProperty(name), $"gift route \"{name}\"", half, content.portals, fleet: false);
            }
        }
        return content;
    }

    /// <summary>
    /// Works on the raw element because the label is needed before a FieldReader is opened. The
    /// kind is tested first, as TryGetProperty throws on anything but an object. Gives for example
    /// portal 2 ("Gate"), or just portal 2 when there is no usable name.
    /// </summary>
    private static string Label(string kind, int index, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("name", out var name)
            && name.ValueKind == JsonValueKind.String && name.GetString()!.Length > 0)
            return $"{kind} {index} (\"{FieldReader.Shorten(name.GetString()!)}\")";
        return $"{kind} {index}";
    }

    private static RouteConfig ReadRoute(JsonElement element, string label, float half, List<PortalConfig> portals, bool fleet)
    {
        var where = new Where(RoutesFile, label);
        var r = FieldReader.Open(element, where, "", RouteFields);
        var route = new RouteConfig
        {
            name = r.OptionalText("name", "") ?? "",
            carId = fleet ? r.Int("carId") : r.OptionalInt("carId", -1),
            Repeat = r.OptionalBool("Repeat", true),
            ReverseDirections = r.OptionalBool("ReverseDirections", false),
            SingleSpeedForAllNodes = r.OptionalBool("SingleSpeedForAllNodes", false),
            SingleSpeed = r.Has("SingleSpeed") ? r.Float("SingleSpeed") : 0f,
        };
        if (fleet && route.carId < 0)
            throw r.Fault("carId", $"must not be negative, found {route.carId}");
        if (route.SingleSpeedForAllNodes && !(route.SingleSpeed >= 0.01f && route.SingleSpeed <= 120f))
            throw r.Fault("SingleSpeed", $"must be from 0.01 to 120 when SingleSpeedForAllNodes is set, found {Show(route.SingleSpeed)}");

        var nodes = r.Elements("nodes");
        for (var i = 0; i < nodes.Count; i++)
            route.nodes.Add(ReadNode(FieldReader.Open(nodes[i], where, $"nodes[{i}]", NodeFields), where, i, half, portals));

        if (route.nodes.Count == 0)
            throw r.Fault("nodes", "is empty: a route needs nodes to drive to");
        // A one-way route's ends have no node beyond them to curve toward: the curve would shrink to the node.
        if (!route.Repeat)
        {
            CheckStraightEnd(where, route.nodes, 0);
            CheckStraightEnd(where, route.nodes, route.nodes.Count - 1);
        }
        if (route.nodes.Count == 1)
            Log.Warning($"{RoutesFile}, {label}: has a single node; it stands there and does not drive");
        return route;
    }

    private static RouteNodeConfig ReadNode(FieldReader r, Where where, int index, float half, List<PortalConfig> portals)
    {
        var node = new RouteNodeConfig
        {
            position = r.Vector3("position"),
            CurvePoint = r.OptionalBool("CurvePoint", true),
            StopPoint = r.OptionalBool("StopPoint", false),
            SmoothStopping = r.OptionalBool("SmoothStopping", false),
            StopTime = r.Has("StopTime") ? r.Float("StopTime") : 5f,
            EntryDistance = r.Has("EntryDistance") ? r.Float("EntryDistance") : 4f,
            ExitDistance = r.Has("ExitDistance") ? r.Float("ExitDistance") : 4f,
            Speed = r.Has("Speed") ? r.Float("Speed") : 15f,
            isInitialNode = r.OptionalBool("isInitialNode", false),
            portal = r.OptionalText("portal", null),
        };
        CheckOnGround(r, "position", node.position, half);
        // The negated comparisons here and below also catch NaN, which a plain Speed <= 0 would
        // let through.
        if (!(node.Speed > 0f))
            throw r.Fault("Speed", $"must be above 0, found {Show(node.Speed)}: the vehicle would never arrive");
        if (!(node.StopTime >= 0f))
            throw r.Fault("StopTime", $"must not be negative, found {Show(node.StopTime)}");
        if (!(node.EntryDistance >= 0f && node.EntryDistance <= 100f))
            throw r.Fault("EntryDistance", $"must be from 0 to 100, found {Show(node.EntryDistance)}");
        if (!(node.ExitDistance >= 0f && node.ExitDistance <= 100f))
            throw r.Fault("ExitDistance", $"must be from 0 to 100, found {Show(node.ExitDistance)}");
        // Relies on Read having loaded the portals first. Null means no portal, while an empty
        // string is refused, since no portal has an empty name.
        if (node.portal is not null && !portals.Exists(p => p.name == node.portal))
            throw r.Fault("portal", $"\"{FieldReader.Shorten(node.portal)}\" is not one of the portals");
        // CurvePoint defaults to true, so a node that sets only StopPoint lands here and loses its
        // stop. To hold the vehicle, a node must also set CurvePoint to false.
        if (node.CurvePoint && node.StopPoint)
        {
            // The route is rounded through a curve node, never held at it.
            node.StopPoint = false;
            Log.Warning($"{where.File}, {where.Entry}: nodes[{index}] is both a curve and a stop; it stays a curve and no longer stops");
        }
        return node;
    }

    private static void CheckStraightEnd(Where where, List<RouteNodeConfig> nodes, int end)
    {
        if (nodes[end].CurvePoint)
            throw where.Fault($"nodes[{end}] is a curve (CurvePoint is true unless set) but the route does not repeat: "
                + "its first and last nodes have no node beyond them to curve toward; give them \"CurvePoint\": false");
    }

    private static void CheckOnGround(FieldReader r, string field, Vector3 position, float half)
    {
        // Must come before the range test: comparisons with NaN are false, so a NaN coordinate
        // would pass as inside the ground. Y only has to be finite, and a point exactly on the
        // edge is accepted.
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            throw r.Fault(field, "is not a finite point");
        if (MathF.Abs(position.X) > half || MathF.Abs(position.Z) > half)
            throw r.Fault(field, $"({Show(position.X)}, {Show(position.Z)}) is outside the ground, which reaches {Show(half)} from the centre");
    }

    /// <summary>
    /// Invariant culture keeps the decimal point in messages, so 12.5 never turns into 12,5 inside
    /// a coordinate pair.
    /// </summary>
    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);
}
