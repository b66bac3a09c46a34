using System.Collections;
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Scenes;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;

namespace Ridevale.Tests.City;

/// <summary>
/// One vehicle on one authored route, placed by the same code as the city's, in a scene of its own. Frames
/// are one fixed step long, so every frame moves the vehicle once and the trail holds each step.
/// </summary>
internal sealed class RouteRig : IDisposable
{
    public const double Step = 0.02;

    public RouteRig(RouteConfig route, Action<CarPath>? prepare = null, string tag = FXPortalCarHouse.CAR_TAG, RouteContent? portals = null,
        (Vector3 position, Quaternion rotation)? holder = null)
    {
        Host = new HeadlessHost();
        Host.Load("route", scene =>
        {
            Portals = CityRoutes.BuildPortals(scene, portals ?? new RouteContent());
            Transform? parent = null;
            if (holder is { } h)
            {
                parent = scene.CreateObject("Holder").transform;
                parent.position = h.position;
                parent.rotation = h.rotation;
            }
            Vehicle = scene.CreateObject("Vehicle", parent);
            Vehicle.tag = tag;
            Path = CityRoutes.AddRoute(scene, Vehicle, route, null, Portals);
            prepare?.Invoke(Path);
        });
        Trail.Add(Vehicle!.transform.position);
    }

    public HeadlessHost Host { get; }
    public GameObject Vehicle { get; private set; } = null!;
    public CarPath Path { get; private set; } = null!;
    public IReadOnlyDictionary<string, FXPortalCarHouse> Portals { get; private set; } = null!;

    /// <summary>The vehicle's position after each frame, the starting spot first.</summary>
    public List<Vector3> Trail { get; } = [];

    public double Time => Host.Clock.timeAsDouble;

    public void Run(double seconds, Action? eachFrame = null)
    {
        var frames = (int)Math.Round(seconds / Step);
        for (var i = 0; i < frames; i++)
        {
            Host.Step(1, Step);
            Trail.Add(Vehicle.transform.position);
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// The nodes the vehicle came to, in order, each counted once per visit: a node is visited when the
    /// vehicle is within reach of it and was not on the step before.
    /// </summary>
    public List<int> Visits(float reach = 0.5f)
    {
        var result = new List<int>();
        var last = -1;
        foreach (var p in Trail)
        {
            var near = Path.Nodes.FindIndex(n => Vector3.Distance(n.position, p) <= reach);
            if (near >= 0 && near != last)
                result.Add(near);
            last = near;
        }
        return result;
    }

    public static RouteNodeConfig Straight(float x, float z, float speed = 10f) =>
        new() { position = new Vector3(x, 0f, z), CurvePoint = false, Speed = speed };

    public static RouteConfig Route(bool repeat, params RouteNodeConfig[] nodes) =>
        new() { name = "test", Repeat = repeat, nodes = [.. nodes] };

    /// <summary>A stop routine that lasts the given game seconds and notes when it began and ended.</summary>
    public static IEnumerator Boarding(float seconds, List<(double start, double end)> log, GameClock clock)
    {
        var start = clock.timeAsDouble;
        yield return new WaitForSeconds(seconds);
        log.Add((start, clock.timeAsDouble));
    }

    public void Dispose() => Host.Dispose();
}
