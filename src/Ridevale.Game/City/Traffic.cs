using System.Numerics;
using Ridevale.Game.Core;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>
/// Where a vehicle's body is drawn, apart from where its route has taken it. The route keeps its own pace
/// (its stops, its laps, the passengers' walks are the city's timing and stay as they were); the body
/// replays the route's trail behind it and holds back while the way ahead is taken, then drives faster
/// until it is back with its route. Footprints are boxes on the ground, in the body's own space, x across
/// and z along its nose.
/// </summary>
public sealed class TrafficBody
{
    // About 40 s of driving at street speed, at a sample a frame: a body held longer than that jumps on.
    private const int capacity = 2048;
    // A route that moved less than this since the last sample has not moved.
    private const float sampleSquared = 1e-4f;

    public readonly Transform route;
    public readonly Transform body;
    /// <summary>Half the footprint: across (x) and along (z).</summary>
    public readonly Vector2 halfSize;
    /// <summary>The tram keeps its line's heading; a car turns with its trail.</summary>
    public readonly bool keepsHeading;
    /// <summary>Others give way to it where they meet.</summary>
    public readonly bool hasWay;

    private readonly Vector3[] positions = new Vector3[capacity];
    private readonly Quaternion[] rotations = new Quaternion[capacity];
    // The distance along the trail from its first sample, in double: a day's driving is a million units.
    private readonly double[] travelled = new double[capacity];
    // Samples are numbered from the first; the ring holds [tail, head].
    private long tail;
    private long head = -1;
    // The body stands at sample `at`, `along` of the way to the next.
    private long at;
    private float along;

    internal bool wasActive;
    internal bool isPlaced;
    public float heldSeconds;
    /// <summary>Times the body left a knot of traffic and rejoined its route.</summary>
    public int rejoins;
    internal Vector3 position;
    internal Quaternion rotation;
    internal Vector2 forward;
    // The route's fastest node speed, in units per second of game time.
    public float fastest;

    public TrafficBody(Transform route, Transform body, Vector2 halfSize, bool keepsHeading = false, bool hasWay = false)
    {
        this.route = route;
        this.body = body;
        this.halfSize = halfSize;
        this.keepsHeading = keepsHeading;
        this.hasWay = hasWay;
    }

    /// <summary>How far the body is behind its route, along the trail, in units.</summary>
    public float lag => head < 0 || at >= head ? 0f
        : (float)(travelled[head % capacity] - travelled[at % capacity] - along * (travelled[(at + 1) % capacity] - travelled[at % capacity]));

    public bool isBehind => at < head;

    internal void Restart()
    {
        tail = 0;
        head = -1;
        Record();
        at = head;
        along = 0f;
        isPlaced = false;
        heldSeconds = 0f;
        if (route.gameObject.GetComponent<CarPath>() is { } path)
        {
            fastest = path.SingleSpeedForAllNodes ? path.SingleSpeed : 0f;
            foreach (var node in path.Nodes)
                fastest = MathF.Max(fastest, node.Speed);
        }
    }

    internal void Record()
    {
        var p = route.position;
        var r = route.rotation;
        if (head >= tail && Vector3.DistanceSquared(positions[head % capacity], p) < sampleSquared)
        {
            rotations[head % capacity] = r;
            return;
        }
        var before = head >= tail ? travelled[head % capacity] + Vector3.Distance(positions[head % capacity], p) : 0.0;
        head++;
        travelled[head % capacity] = before;
        positions[head % capacity] = p;
        rotations[head % capacity] = r;
        if (head - tail >= capacity)
        {
            tail = head - capacity + 1;
            if (at < tail)
                (at, along) = (tail, 0f);
        }
    }

    /// <summary>The spot <paramref name="distance"/> further along the trail, never past the route.</summary>
    internal (long at, float along) Ahead(float distance)
    {
        var i = at;
        var f = along;
        while (i < head)
        {
            var a = positions[i % capacity];
            var b = positions[(i + 1) % capacity];
            var span = Vector3.Distance(a, b);
            var left = span * (1f - f);
            if (distance < left)
                return (i, f + distance / span);
            distance -= left;
            i++;
            f = 0f;
        }
        return (head, 0f);
    }

    internal Vector3 Lerp(long i, float f) =>
        i >= head ? positions[head % capacity] : Vector3.Lerp(positions[i % capacity], positions[(i + 1) % capacity], f);

    internal Quaternion Slerp(long i, float f) =>
        i >= head ? rotations[head % capacity] : Quaternion.Slerp(rotations[i % capacity], rotations[(i + 1) % capacity], f);

    internal void MoveTo(long i, float f)
    {
        at = Math.Min(i, head);
        along = f;
    }
}

/// <summary>
/// Keeps the vehicles' bodies apart, once a frame after everything has moved: each body moves up its trail
/// only where its footprint, stretched by a gap in front, meets no other body. So a car queues behind one
/// loading at a stop and waits where routes cross, and the tram has the way. Presentation only: nothing
/// of the city's timing reads a body.
/// </summary>
public sealed class Traffic : Behaviour
{
    /// <summary>Room kept in front of a body, in units.</summary>
    public const float gap = 1.2f;
    /// <summary>How much faster than its route's fastest node a body that fell behind may drive to catch up.</summary>
    public const float catchUp = 2.5f;
    /// <summary>A body this far behind its route, in units, leaves the street and rejoins it.</summary>
    public const float farthestBehind = 120f;
    /// <summary>A body held this long by others that are themselves held takes the way, if it touches no one.</summary>
    public const float heldTakesWaySeconds = 2.5f;
    /// <summary>A body held this long leaves the street and rejoins its route.</summary>
    public const float wedgedSeconds = 6f;
    /// <summary>Room before and behind a body with the way that others keep clear of, in units.</summary>
    public const float wayClearance = 12f;
    // Two bodies also keep this much apart at their sides: little, as a bus passes the tram with 0.03 to spare.
    private const float margin = 0.02f;

    public CarManager carManager = null!;
    /// <summary>Vehicles that are not fleet cars: the tram.</summary>
    public readonly List<TrafficBody> others = [];

    private readonly List<TrafficBody> bodies = [];

    protected override void OnDisable()
    {
        // Back on their routes, as if there were no traffic.
        foreach (var b in AllBodies())
        {
            b.body.gameObject.SetActive(true);
            if (b.body.parent == b.route)
            {
                // Exactly where it rode before there was traffic, not a rounding away from it.
                b.body.localPosition = Vector3.Zero;
                b.body.localRotation = Quaternion.Identity;
            }
            else
            {
                b.body.position = b.route.position;
            }
            b.wasActive = false;
        }
    }

    private List<TrafficBody> AllBodies()
    {
        bodies.Clear();
        foreach (var b in others)
            bodies.Add(b);
        foreach (var car in carManager.listCarActive)
        {
            if (car.trafficBody is { } b)
                bodies.Add(b);
        }
        foreach (var car in carManager.listZombieCar)
        {
            if (car.trafficBody is { } b)
                bodies.Add(b);
        }
        return bodies;
    }

    protected override void LateUpdate()
    {
        var dt = time.deltaTime;
        var all = AllBodies();
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            var active = b.route.gameObject.activeInHierarchy;
            if (active && !b.wasActive)
                b.Restart();
            else if (active)
                b.Record();
            b.wasActive = active;
        }

        // Those with the way first, so the others see where they went.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < all.Count; i++)
            {
                var b = all[i];
                if (b.wasActive && b.hasWay == (pass == 0))
                    Drive(b, all, dt);
            }
        }
    }

    private void Drive(TrafficBody b, List<TrafficBody> all, float dt)
    {
        if (!b.isPlaced)
        {
            // A body that appears where another stands waits unseen on its route until the spot is free.
            var (p, r) = (b.route.position, b.route.rotation);
            if (Meets(b, p, r, all, 0f) is not null)
            {
                // Unseen, it stays with its route, and so does what follows it (a car's cash bubble).
                b.body.gameObject.SetActive(false);
                b.MoveTo(long.MaxValue, 0f);
                b.body.position = p;
                return;
            }
            b.body.gameObject.SetActive(true);
            b.isPlaced = true;
            Place(b, b.Ahead(float.MaxValue));
            return;
        }
        // With its route it moves only as its route did; behind, faster, up to where its route is.
        Try(b, b.Ahead(b.isBehind ? MathF.Max(b.fastest, 1f) * catchUp * dt : float.MaxValue), all, dt);
        // A car's body rides on its route's object, so it is set again even where it stood still.
        b.body.position = b.position;
        b.body.rotation = b.rotation;
    }

    private void Try(TrafficBody b, (long at, float along) next, List<TrafficBody> all, float dt)
    {
        var p = b.Lerp(next.at, next.along);
        if (Vector3.DistanceSquared(p, b.position) < 1e-10f)
        {
            Place(b, next);
            b.heldSeconds = 0f;
            return;
        }
        if (b.lag > farthestBehind)
        {
            Rejoin(b);
            return;
        }
        var r = b.keepsHeading ? b.body.rotation : b.Slerp(next.at, next.along);
        var blocker = Meets(b, p, r, all, gap);
        // Held by one that is itself held (a crossing where each waits for the other), the one with the
        // way, or the one that has waited long enough, goes, as long as it touches no one.
        if (blocker is not null && (b.hasWay || b.heldSeconds > heldTakesWaySeconds || blocker.heldSeconds > 0f && !blocker.hasWay && Yields(blocker, b)))
            blocker = Meets(b, p, r, all, 0f);
        if (blocker is not null)
        {
            b.heldSeconds += dt;
            // Wedged in a knot that does not clear: it leaves the street and comes back with its route
            // where that is free, rather than fall behind for good.
            if (b.heldSeconds > wedgedSeconds)
                Rejoin(b);
            return;
        }
        b.heldSeconds = 0f;
        Place(b, next);
    }

    private static void Rejoin(TrafficBody b)
    {
        b.Restart();
        b.body.gameObject.SetActive(false);
        b.rejoins++;
    }

    // Of two bodies held by each other, the one later in the city's order gives way.
    private bool Yields(TrafficBody blocker, TrafficBody b) => bodies.IndexOf(blocker) > bodies.IndexOf(b);

    private static void Place(TrafficBody b, (long at, float along) next)
    {
        b.MoveTo(next.at, next.along);
        var p = b.Lerp(next.at, next.along);
        b.body.position = p;
        if (!b.keepsHeading)
            b.body.rotation = b.Slerp(next.at, next.along);
        b.position = p;
        b.rotation = b.body.rotation;
        b.forward = Forward(b.rotation);
    }

    private static Vector2 Forward(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector2(f.X, f.Z);
        return flat.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(flat);
    }

    /// <summary>The first placed body that the footprint at this pose, stretched by <paramref name="ahead"/> at its nose, meets.</summary>
    private static TrafficBody? Meets(TrafficBody b, Vector3 p, Quaternion r, List<TrafficBody> all, float ahead)
    {
        var forward = Forward(r);
        var centre = new Vector2(p.X, p.Z) + forward * (ahead / 2f);
        var half = new Vector2(b.halfSize.X + margin, b.halfSize.Y + ahead / 2f + margin);
        var reach = half.Length();
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (ReferenceEquals(o, b) || !o.wasActive || !o.isPlaced)
                continue;
            var other = new Vector2(o.position.X, o.position.Z);
            // Those with the way are given room at both ends, so a car waits before the rails rather than
            // stop on them in front of the tram.
            var otherHalf = o.hasWay && ahead > 0f ? o.halfSize + new Vector2(0f, wayClearance) : o.halfSize;
            var sum = reach + otherHalf.Length();
            if (Vector2.DistanceSquared(centre, other) > sum * sum)
                continue;
            if (Footprint.Overlap(centre, forward, half, other, o.forward, otherHalf))
                return o;
        }
        return null;
    }
}

/// <summary>Boxes on the ground, each a centre, the unit direction of its length and its half size (across, along).</summary>
public static class Footprint
{
    /// <summary>Whether two boxes overlap: no axis of either separates them.</summary>
    public static bool Overlap(Vector2 ca, Vector2 fa, Vector2 ha, Vector2 cb, Vector2 fb, Vector2 hb)
    {
        var d = cb - ca;
        var sa = new Vector2(fa.Y, -fa.X);
        var sb = new Vector2(fb.Y, -fb.X);
        return !Separates(sa, d, sa, fa, ha, sb, fb, hb)
            && !Separates(fa, d, sa, fa, ha, sb, fb, hb)
            && !Separates(sb, d, sa, fa, ha, sb, fb, hb)
            && !Separates(fb, d, sa, fa, ha, sb, fb, hb);
    }

    private static bool Separates(Vector2 axis, Vector2 d, Vector2 sa, Vector2 fa, Vector2 ha, Vector2 sb, Vector2 fb, Vector2 hb)
    {
        var ra = ha.X * MathF.Abs(Vector2.Dot(sa, axis)) + ha.Y * MathF.Abs(Vector2.Dot(fa, axis));
        var rb = hb.X * MathF.Abs(Vector2.Dot(sb, axis)) + hb.Y * MathF.Abs(Vector2.Dot(fb, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
    }
}
