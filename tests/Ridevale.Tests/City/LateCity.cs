using System.Numerics;
using Ridevale.Desktop.Rendering;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.City;

/// <summary>
/// Ten minutes of the late city at 30 frames a second, played once for the tests that watch it: the
/// traffic's spacing, the boardings and the laps. Each watcher records what it saw frame by frame, and
/// the first failure of each, so every test still reports its own fault. Three runs of the same town
/// were a fifth of the suite's time.
/// </summary>
public sealed class LateCity
{
    // Its own content: the classes that open the town too run beside it.
    private static readonly GameContent Real = ContentLoader.LoadDefault();

    public const int Frames = 600 * 30;

    public readonly Spacing spacing = new();
    public readonly Boardings boardings = new();
    public readonly Laps laps = new();

    /// <summary>The town as a late game opens it: every building open and the whole fleet owned.</summary>
    public static (HeadlessHost host, GameManager game) Open(GameContent content)
    {
        var host = new HeadlessHost(TestCity.PrepareLateGame(content, 25, 1));
        GameManager game = null!;
        host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, content));
        return (host, game);
    }

    public LateCity()
    {
        var (host, game) = Open(Real);
        using var _ = host;
        spacing.Begin(host, game);
        boardings.Begin(game);
        for (var frame = 0; frame < Frames; frame++)
        {
            host.Step(1, 1.0 / 30);
            spacing.Watch(host);
            boardings.Watch();
        }
        spacing.End();
        boardings.End(game);
        laps.End(host, game);
    }

    /// <summary>The vehicles' drawn bodies, measured by the boxes of the models the window draws.</summary>
    public sealed class Spacing
    {
        /// <summary>The first pair seen inside one another, or null.</summary>
        public string? overlap;
        /// <summary>The first car seen away from its route, or null.</summary>
        public string? offRoute;
        public int queuedAtStop;
        public int heldFrames;
        public readonly HashSet<string> held = [];
        public float longestHeld;
        public int unseen;

        private List<Car> cars = null!;
        private List<Drawn> drawn = null!;
        private Vector3[] last = [];
        private float[] halfLengths = [];
        // Each car's body this frame, read once: the queue check compares every pair.
        private (Vector3 position, Vector3 forward, Vector3 right, bool loading)[] bodies = [];
        private readonly List<Placed> shown = [];

        public void Begin(HeadlessHost host, GameManager game)
        {
            var tramBody = host.Application.Scenes.SelectMany(s => s.RootObjects).Single(o => o.name == "TramBody").transform;
            cars = [.. game.carManager.listCarActive.Concat(game.carManager.listZombieCar)];
            drawn = [.. cars.Select(c => new Drawn(c.name, c.body, CarBox(c))).Append(new Drawn("Tram", tramBody, TramBox(tramBody)))];
            last = [.. cars.Select(c => c.transform.position)];
            halfLengths = [.. cars.Select(c => Car.HalfSizeOf(c.look.shape).Y)];
            bodies = new (Vector3, Vector3, Vector3, bool)[cars.Count];
        }

        public void Watch(HeadlessHost host)
        {
            shown.Clear();
            foreach (var d in drawn)
            {
                if (d.body.gameObject.activeInHierarchy)
                    shown.Add(Place(d));
            }
            for (var i = 0; i < shown.Count && overlap is null; i++)
            {
                for (var j = i + 1; j < shown.Count; j++)
                {
                    // Boxes whose bounding circles are apart cannot meet: most pairs are streets apart.
                    var (a, b) = (shown[i], shown[j]);
                    if (Vector2.DistanceSquared(a.centre, b.centre) > (a.reach + b.reach) * (a.reach + b.reach))
                        continue;
                    if (!Footprint.Overlap(a.centre, a.forward, a.drawn.box.half, b.centre, b.forward, b.drawn.box.half))
                        continue;
                    // The message is made only for a failure: twenty million of them would be most of the run.
                    overlap = $"{a.drawn.name} at {a.drawn.body.position} and {b.drawn.name} at {b.drawn.body.position} overlap at {host.Clock.time:F2} s";
                    break;
                }
            }
            for (var i = 0; i < cars.Count; i++)
                bodies[i] = (cars[i].body.position, cars[i].body.forward, cars[i].body.right, cars[i].building.hasCarStoping);
            for (var i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                // The car a player sees is where its route is, so passengers walk to it.
                if (offRoute is null && car.transform.position != car.body.position)
                    offRoute = $"{car.name}'s body at {car.body.position}, its route at {car.transform.position}, at {host.Clock.time:F2} s";
                if (car.transform.position == last[i] && IsLoadingAhead(i))
                    queuedAtStop++;
                last[i] = car.transform.position;
                var traffic = car.trafficBody!;
                longestHeld = MathF.Max(longestHeld, traffic.heldSeconds);
                if (traffic.isHeld)
                {
                    heldFrames++;
                    held.Add(car.name);
                }
            }
        }

        public void End() => unseen = cars.Sum(c => c.trafficBody!.passedUnseen);

        /// <summary>A body's box on the ground from the parts the window draws, in the body's own space.</summary>
        public readonly record struct Box(Vector2 centre, Vector2 half);

        public static Box BoundsOf(IEnumerable<Matrix4x4> locals)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var local in locals)
            {
                // The unit solids fill x and z in [-0.5, 0.5] and y in [0, 1].
                for (var corner = 0; corner < 8; corner++)
                {
                    var p = Vector3.Transform(new Vector3((corner & 1) - 0.5f, (corner >> 1) & 1, ((corner >> 2) & 1) - 0.5f), local);
                    min = Vector2.Min(min, new Vector2(p.X, p.Z));
                    max = Vector2.Max(max, new Vector2(p.X, p.Z));
                }
            }
            return new Box((min + max) / 2f, (max - min) / 2f);
        }

        private static Box CarBox(Car car) => BoundsOf(CarModels.Build(car.look).Select(p => p.local));

        private static Box TramBox(Transform tramBody) =>
            BoundsOf(tramBody.Children.SelectMany(child =>
                child.gameObject.GetComponent<ShapeModel>()!.parts.Select(part =>
                    Matrix4x4.CreateScale(part.size) * Matrix4x4.CreateTranslation(part.offset) * child.localToWorldMatrix
                    * Matrix4x4.CreateTranslation(-tramBody.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(tramBody.rotation)))));

        private readonly record struct Drawn(string name, Transform body, Box box);

        /// <summary>A drawn box where it stands this frame, with the radius no part of it reaches past.</summary>
        private readonly record struct Placed(Drawn drawn, Vector2 centre, Vector2 forward, float reach);

        private static Placed Place(Drawn d)
        {
            var f = Vector3.Transform(Vector3.UnitZ, d.body.rotation);
            var forward = Vector2.Normalize(new Vector2(f.X, f.Z));
            var side = new Vector2(forward.Y, -forward.X);
            var p = d.body.position;
            return new Placed(d, new Vector2(p.X, p.Z) + side * d.box.centre.X + forward * d.box.centre.Y, forward, d.box.half.Length());
        }

        // Another car stands loading at its building, just ahead of this one's nose.
        private bool IsLoadingAhead(int car)
        {
            var (position, forward, right, _) = bodies[car];
            for (var other = 0; other < cars.Count; other++)
            {
                if (other == car || !bodies[other].loading)
                    continue;
                var toOther = bodies[other].position - position;
                var along = Vector3.Dot(toOther, forward);
                var across = Vector3.Dot(toOther, right);
                var reach = halfLengths[car] + halfLengths[other] + Traffic.gap + 1f;
                if (along > 0f && along < reach && MathF.Abs(across) < 1f)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The passengers who got into each owned car, stop by stop.</summary>
    public sealed class Boardings
    {
        /// <summary>The first stop that did not end with three passengers in at once, or null.</summary>
        public string? partial;
        public int[] stops = [];
        public int[] buildingOf = [];
        public int[] lapsOf = [];
        public string[] names = [];
        public int walking;
        public int stopping;

        private List<Car> cars = null!;
        private int[] boarded = [];

        public void Begin(GameManager game)
        {
            cars = game.carManager.listCarActive;
            boarded = new int[cars.Count];
            stops = new int[cars.Count];
        }

        public void Watch()
        {
            for (var i = 0; i < cars.Count; i++)
            {
                var got = cars[i].passengersGotIn - boarded[i];
                if (got == 0)
                    continue;
                if (got != 3)
                    partial ??= $"{cars[i].name} took {got} passengers at one stop";
                boarded[i] = cars[i].passengersGotIn;
                stops[i]++;
            }
        }

        public void End(GameManager game)
        {
            buildingOf = [.. cars.Select(c => c.building.GetId())];
            lapsOf = [.. cars.Select(c => c.carPath!.lapCount)];
            names = [.. cars.Select(c => c.name)];
            walking = game.trfPeopleContainer.Children.Count(t => t.gameObject.activeSelf);
            stopping = game.buildingManager.listBuilding.Count(b => b.hasCarStoping);
        }
    }

    /// <summary>The laps of the fleet and of the tram at the end of the ten minutes.</summary>
    public sealed class Laps
    {
        public int active;
        public int zombies;
        public (string name, int laps)[] cars = [];
        public int totalLaps;
        public int tram;

        public void End(HeadlessHost host, GameManager game)
        {
            var list = game.carManager.listCarActive;
            active = list.Count;
            zombies = game.carManager.listZombieCar.Count;
            cars = [.. list.Select(c => (c.name, c.carPath!.lapCount))];
            totalLaps = game.carManager.GetTotalLaps();
            tram = host.Application.Scenes.SelectMany(s => s.RootObjects).Single(o => o.name == "Tram").GetComponent<CarPath>()!.lapCount;
        }
    }
}
