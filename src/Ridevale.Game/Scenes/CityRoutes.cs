using Ridevale.Game.Content;

namespace Ridevale.Game.Scenes;

/// <summary>
/// Places the authored routes: a route's nodes as objects in the city, linked to their neighbours with
/// their curve ends worked out, and the follower on its vehicle. Also the tram and the portals.
/// </summary>
public static class CityRoutes
{
    private const float portalHalfSpan = 5.3f;
    private const int sparkCount = 8;

    /// <summary>
    /// Adds the follower to the vehicle and its nodes under a holder of their own beneath
    /// <paramref name="nodeHolder"/>, where they stay put while the vehicle moves. The vehicle is put at
    /// the route's start, facing its second node. A null route gives a follower without nodes.
    /// </summary>
    public static CarPath AddRoute(Scene scene, GameObject vehicle, RouteConfig? route, Transform? nodeHolder,
        IReadOnlyDictionary<string, FXPortalCarHouse> portals)
    {
        var path = vehicle.AddComponent<CarPath>();
        if (route is null)
            return path;
        path.Repeat = route.Repeat;
        path.ReverseDirections = route.ReverseDirections;
        path.SingleSpeedForAllNodes = route.SingleSpeedForAllNodes;
        path.SingleSpeed = route.SingleSpeed;

        var parent = scene.CreateObject($"NodeParent {vehicle.name}", nodeHolder);
        path.NodeParent = parent.transform;
        foreach (var config in route.nodes)
        {
            var go = scene.CreateObject("Node", parent.transform);
            go.transform.position = config.position;
            var node = go.AddComponent<NodeScript>();
            node.CurvePoint = config.CurvePoint;
            node.StopPoint = config.StopPoint;
            node.SmoothStopping = config.SmoothStopping;
            node.StopTime = config.StopTime;
            node.EntryDistance = config.EntryDistance;
            node.ExitDistance = config.ExitDistance;
            node.Speed = path.SingleSpeedForAllNodes ? path.SingleSpeed : config.Speed;
            node.isInitialNode = config.isInitialNode;
            node.portal = config.portal is null ? null : portals[config.portal];
            node.car = path;
            node.Validate();
            path.Nodes.Add(node);
        }

        var nodes = path.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            // A loop closes on itself; an open route's ends have no outer neighbour.
            nodes[i].BefNode = i > 0 ? nodes[i - 1] : path.Repeat && nodes.Count > 1 ? nodes[^1] : null;
            nodes[i].AftNode = i < nodes.Count - 1 ? nodes[i + 1] : path.Repeat && nodes.Count > 1 ? nodes[0] : null;
        }
        foreach (var node in nodes)
            node.CalculateCurvePoints();

        if (nodes.Count == 0)
            return path;
        var heading = nodes.Count > 1 ? nodes[1].position - nodes[0].position : Vector3.Zero;
        heading.Y = 0f;
        vehicle.transform.position = nodes[0].position;
        vehicle.transform.rotation = heading.LengthSquared() > 1e-8f ? CarPath.LookRotation(heading) : Quaternion.Identity;
        path.SampleRotation();
        return path;
    }

    public static Dictionary<string, FXPortalCarHouse> BuildPortals(Scene scene, RouteContent routes)
    {
        var result = new Dictionary<string, FXPortalCarHouse>();
        if (routes.portals.Count == 0)
            return result;
        var root = scene.CreateObject("Portals");
        foreach (var config in routes.portals)
        {
            var go = scene.CreateObject($"Portal {config.name}", root.transform);
            go.transform.position = config.position;
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, config.yaw * MathF.PI / 180f);
            go.AddComponent<ShapeModel>().parts = PortalParts();
            var portal = go.AddComponent<FXPortalCarHouse>();
            portal.psEffect = go.AddComponent<ParticleEffect>();
            portal.psEffect.duration = 1f;
            var sparkle = go.AddComponent<PortalSparkle>();
            sparkle.psEffect = portal.psEffect;
            for (var i = 0; i < sparkCount; i++)
            {
                var spark = scene.CreateObject("Spark", go.transform);
                spark.AddComponent<ShapeModel>().parts =
                    [new ModelPartConfig { shape = "sphere", offset = Vector3.Zero, size = new Vector3(0.45f), color = i % 2 == 0 ? "B8F0FF" : "FFE27A" }];
                spark.SetActive(false);
                sparkle.listSpark.Add(spark.transform);
            }
            result[config.name] = portal;
        }
        return result;
    }

    // An arch across a street, its posts on the pavements: two posts and a lintel, a glowing band under it.
    private static List<ModelPartConfig> PortalParts() =>
    [
        new ModelPartConfig { shape = "box", offset = new Vector3(-portalHalfSpan, 0f, 0f), size = new Vector3(0.5f, 4.4f, 0.5f), color = "6B5CA5" },
        new ModelPartConfig { shape = "box", offset = new Vector3(portalHalfSpan, 0f, 0f), size = new Vector3(0.5f, 4.4f, 0.5f), color = "6B5CA5" },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 4.4f, 0f), size = new Vector3(2f * portalHalfSpan + 0.9f, 0.7f, 0.7f), color = "8C7BD1" },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 4.0f, 0f), size = new Vector3(2f * portalHalfSpan - 0.5f, 0.4f, 0.3f), color = "B8F0FF" },
    ];

    /// <summary>The tram: a route object that waits at its depot, and two cars on the rails that follow it.</summary>
    public static GameObject? BuildTram(Scene scene, RouteContent routes, IReadOnlyDictionary<string, FXPortalCarHouse> portals)
    {
        if (routes.tram is not { } route)
            return null;
        var go = scene.CreateObject("Tram");
        go.tag = "Tram";
        AddRoute(scene, go, route, null, portals);
        go.AddComponent<DelayEnableCarPathTramstation>();

        var body = scene.CreateObject("TramBody");
        body.transform.position = go.transform.position;
        var line = route.nodes[^1].position - route.nodes[0].position;
        line.Y = 0f;
        body.transform.rotation = line.LengthSquared() > 1e-8f ? CarPath.LookRotation(line) : Quaternion.Identity;
        for (var k = 0; k < 2; k++)
        {
            var car = scene.CreateObject($"TramCar {k + 1}", body.transform);
            // Two cars nose to nose about the joint, each with its cab at the outer end.
            car.transform.localPosition = new Vector3(0f, 0f, (k == 0 ? 1f : -1f) * (tramCarLength / 2f + 0.35f));
            car.transform.localRotation = k == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            car.AddComponent<ShapeModel>().parts = TramCarParts();
        }
        var joint = scene.CreateObject("TramJoint", body.transform);
        joint.AddComponent<ShapeModel>().parts =
            [new ModelPartConfig { shape = "box", offset = new Vector3(0f, 0.45f, 0f), size = new Vector3(2.0f, 2.5f, 0.9f), color = "3E4A59" }];
        var carriage = go.AddComponent<TramCarriage>();
        carriage.body = body.transform;
        // Both cars and their cab ends, and the joint between them.
        carriage.trafficBody = new TrafficBody(go.transform, body.transform, new Vector2(1.22f, tramCarLength + 0.45f), keepsHeading: true, hasWay: true);
        return go;
    }

    private const float tramCarLength = 7.2f;

    // One car along +z, its cab toward +z: skirt, body, a window band, roof and pantograph.
    private static List<ModelPartConfig> TramCarParts() =>
    [
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 0.15f, 0f), size = new Vector3(2.3f, 0.45f, tramCarLength), color = "39424E" },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 0.6f, 0f), size = new Vector3(2.4f, 1.2f, tramCarLength), color = "D8443A" },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 1.8f, 0f), size = new Vector3(2.42f, 0.9f, tramCarLength - 0.6f), color = "BFE3F2" },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 2.7f, 0f), size = new Vector3(2.4f, 0.35f, tramCarLength), color = "F4F1EA" },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 0.6f, tramCarLength / 2f - 0.1f), size = new Vector3(2.2f, 2.1f, 0.25f), color = "F2C14E" },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 3.05f, -0.5f), size = new Vector3(0.15f, 0.7f, 1.6f), color = "4A4F57" },
    ];
}
