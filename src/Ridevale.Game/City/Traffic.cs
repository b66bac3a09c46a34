using System.Numerics;
using Ridevale.Game.Core;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>
/// One vehicle in traffic: its route, which the traffic holds back, and its drawn body, which rides on the
/// route. Footprints are boxes on the ground, in the body's own space, x across and z along its nose.
/// </summary>
public sealed class TrafficBody
{
    public readonly Transform route;
    public readonly Transform body;
    /// <summary>Half the footprint: across (x) and along (z).</summary>
    public readonly Vector2 halfSize;
    /// <summary>The tram keeps its line's heading and drives either way along it; a car turns with its route.</summary>
    public readonly bool keepsHeading;
    /// <summary>Others keep clear of its ends and give way to it where they meet.</summary>
    public readonly bool hasWay;

    internal CarPath? path;
    internal bool wasActive;
    internal bool isPlaced;
    // Its place in the city's order this step: of a knot, the first drives through.
    internal int order;
    internal Vector2 centre;
    internal Vector2 forward;
    // Where its nose turns to as it drives to its next point; its forward where it does not turn.
    internal Vector2 turn;
    // Along its route a look ahead away: the way it keeps clear, following its curve rather than its nose.
    internal Vector2 aim;
    // How far its corners may move as it turns in the coming step, in units: others keep clear of that too.
    internal float swing;
    // In a knot, it could not move even with no gap: the next of the knot may try.
    internal bool stuck;
    // +1 while it drives toward its nose, -1 backwards (the tram on its way back).
    internal float sign = 1f;
    // How far its box reaches ahead in the coming step: the room it was given, or its whole step until then.
    internal float sweep;
    // The route's fastest node speed, in units per second of game time.
    internal float fastest;
    // The farthest its box reaches from its centre in this step, for others to skip it when far away.
    internal float farthest;

    /// <summary>Seconds of game time the traffic ahead has held it without a break; a stop of its own does not count.</summary>
    public float heldSeconds;
    /// <summary>What held it last, or null once it drives freely.</summary>
    public TrafficBody? blocker;
    /// <summary>Times it left a knot that had not cleared for <see cref="Traffic.wedgedSeconds"/>, driving on unseen.</summary>
    public int passedUnseen;
    // Driving on unseen out of a knot, until its box is clear of every other again.
    internal bool isPassing;

    public TrafficBody(Transform route, Transform body, Vector2 halfSize, bool keepsHeading = false, bool hasWay = false)
    {
        this.route = route;
        this.body = body;
        this.halfSize = halfSize;
        this.keepsHeading = keepsHeading;
        this.hasWay = hasWay;
    }

    /// <summary>Standing still because of the traffic ahead in the coming step.</summary>
    public bool isHeld => path is { room: <= 0f } && blocker is not null;

    internal void Restart()
    {
        isPlaced = false;
        isPassing = false;
        heldSeconds = 0f;
        blocker = null;
        path = route.gameObject.GetComponent<CarPath>();
        fastest = 0f;
        if (path is not null)
        {
            fastest = path.SingleSpeedForAllNodes ? path.SingleSpeed : 0f;
            foreach (var node in path.Nodes)
                fastest = MathF.Max(fastest, node.Speed);
        }
    }
}

/// <summary>
/// Holds the vehicles' routes apart, before each fixed step in which they move: a route advances only as
/// far as its footprint, with a gap kept at its nose, stays clear of the others, slowing as it comes up
/// behind one. So a car queues behind one loading at a stop, waits where routes cross, and keeps clear of
/// the tram's ends. The city's earnings are timed by its collection points, not by the cars, so they stay
/// as they were; the simulator leaves this off, and its cars drive freely.
/// </summary>
/// <remarks>
/// No knot lasts: of vehicles each held by the next round to itself, the first in the city's order that can
/// move touching no one drives on with no gap; a knot in which none can that has not cleared in
/// <see cref="wedgedSeconds"/> lets its first vehicle leave the street and drive on unseen until its spot
/// is clear, so no vehicle stands held for longer, none is ever drawn inside another.
/// </remarks>
public sealed class Traffic : Behaviour
{
    /// <summary>Room kept in front of a vehicle, in units.</summary>
    public const float gap = 1.2f;
    /// <summary>
    /// Room the tram keeps in front of it, in units: a car turning across its rails swings its tail out,
    /// and with less it could neither finish its turn nor let the tram by.
    /// </summary>
    public const float wayGap = 4f;
    /// <summary>Beyond the gap, the stretch over which a vehicle slows down toward the one ahead, in units.</summary>
    public const float slowing = 3f;
    /// <summary>Room before and behind a vehicle with the way that others keep clear of, in units.</summary>
    public const float wayClearance = 12f;
    /// <summary>Game seconds after which a knot that cannot move at all lets its first vehicle through.</summary>
    public const float wedgedSeconds = 6f;
    // Two boxes also keep this much apart at their sides: little, as a bus passes the tram with 0.03 to spare.
    private const float margin = 0.02f;
    // Room left below this is no room: a vehicle creeping up by hundredths looks stuck anyway.
    private const float leastRoom = 0.02f;
    // Halvings that find how far a vehicle may go: a twentieth of a unit over the longest look ahead.
    private const int searches = 7;
    // Headings closer than this (the cosine between them) are one.
    private const float turnedDot = 0.9999f;
    // Its heading is toward the first of its next points a fifth of a unit away or more, as it turns to face
    // it in about a step; looking this many ahead.
    private const int pointsAhead = 40;
    // A whole curve's points, so its aim can reach past it.
    private const int aimPoints = CarPath.NumberOfTurnPoints + 20;
    private const float headingSquared = 0.04f;
    // How far a car's tail swings out over a turn, in units: a car beside the tram waits with its turn.
    private const float tailSwing = 1f;

    public CarManager carManager = null!;
    /// <summary>Vehicles that are not fleet cars: the tram.</summary>
    public readonly List<TrafficBody> others = [];

    private readonly List<TrafficBody> bodies = [];
    // Those a vehicle's look ahead may reach this step, in the city's order: its search for room asks
    // only them.
    private readonly List<TrafficBody> near = [];

    protected override void OnDisable()
    {
        // Back to driving freely, each shown on its route.
        foreach (var b in AllBodies())
        {
            b.body.gameObject.SetActive(true);
            if (b.path is not null)
                b.path.room = float.PositiveInfinity;
            b.blocker = null;
            b.heldSeconds = 0f;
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

    protected override void FixedUpdate()
    {
        var dt = time.fixedDeltaTime;
        var all = AllBodies();
        for (var i = 0; i < all.Count; i++)
            See(all[i], i, dt);
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].wasActive)
                Decide(all[i], all, near, dt);
        }
    }

    // A car that appears in a frame's update is seen before it is drawn, not only at the next fixed step:
    // in its spot it may stand inside one driving past.
    protected override void LateUpdate()
    {
        var all = AllBodies();
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.wasActive || !b.route.gameObject.activeInHierarchy)
                continue;
            See(b, i, 0f);
            if (b.wasActive)
                Place(b, all);
        }
    }

    private static void See(TrafficBody b, int order, float dt)
    {
        var active = b.route.gameObject.activeInHierarchy;
        if (active && !b.wasActive)
            b.Restart();
        b.wasActive = active && b.path is not null;
        if (!b.wasActive)
            return;
        b.order = order;
        var p = b.route.position;
        b.centre = new Vector2(p.X, p.Z);
        b.forward = Forward(b.keepsHeading ? b.body.rotation : b.route.rotation);
        // Where it drives: toward its next point, which a car also turns to face; the tram drives either way
        // along its line without turning, and its route's own heading lags behind each reversal.
        var heading = Forward(b.route.rotation);
        // The point it drives at may be the one it just reached: on a curve it passes several a step.
        var points = b.path!.points;
        for (var k = b.path.targetIndex; k < points.Count && k < b.path.targetIndex + pointsAhead; k++)
        {
            var to = new Vector2(points[k].X - p.X, points[k].Z - p.Z);
            if (to.LengthSquared() > headingSquared)
            {
                heading = Vector2.Normalize(to);
                break;
            }
        }
        b.turn = b.keepsHeading ? b.forward : heading;
        b.swing = MathF.Sqrt(MathF.Max(0f, 2f * (1f - Vector2.Dot(b.forward, b.turn)))) * b.halfSize.Length();
        b.aim = b.turn;
        if (!b.keepsHeading)
        {
            var far = b.halfSize.Y + gap + slowing;
            for (var k = b.path.targetIndex; k < points.Count && k < b.path.targetIndex + aimPoints; k++)
            {
                var to = new Vector2(points[k].X - p.X, points[k].Z - p.Z);
                if (to.LengthSquared() > far * far)
                {
                    b.aim = Vector2.Normalize(to);
                    break;
                }
            }
        }
        b.sign = b.keepsHeading && Vector2.Dot(heading, b.forward) < 0f ? -1f : 1f;
        b.sweep = b.fastest * dt;
        b.farthest = Farthest(b);
    }

    // One that appears where another stands waits unseen at its start until the spot is free.
    private static bool Place(TrafficBody b, List<TrafficBody> all)
    {
        if (b.isPlaced)
            return true;
        if (Meets(b, 0f, all, true) is not null)
        {
            b.body.gameObject.SetActive(false);
            Grant(b, b.isPassing ? float.PositiveInfinity : 0f, null);
            return false;
        }
        b.body.gameObject.SetActive(true);
        b.isPlaced = true;
        b.isPassing = false;
        return true;
    }

    private static void Decide(TrafficBody b, List<TrafficBody> all, List<TrafficBody> near, float dt)
    {
        b.stuck = false;
        if (!Place(b, all))
            return;

        var step = b.sweep;
        var keep = b.hasWay ? wayGap : gap;
        var look = keep + slowing + step;
        Near(b, look, all, near);
        var blocker = Meets(b, look, near, true);
        if (blocker is null)
        {
            Grant(b, float.PositiveInfinity, null);
            return;
        }
        // How far its box may reach before it meets someone: the room is what is left of that past the
        // gap, a whole step beyond the slowing stretch and less and less nearer.
        var clear = 0f;
        var met = look;
        for (var k = 0; k < searches; k++)
        {
            var mid = (clear + met) / 2f;
            if (Meets(b, mid, near, true) is null)
                clear = mid;
            else
                met = mid;
        }
        var room = step * Math.Clamp((clear - keep) / slowing, 0f, 1f);
        if (room >= leastRoom)
        {
            Grant(b, room, null);
            return;
        }

        if (InKnot(b, blocker, all.Count) && !b.hasWay && AreStuckBefore(b, blocker, all.Count))
        {
            // Each held by the next round to itself: the first of them in the city's order that can move
            // with no gap and no clearance, touching no one, goes; the others keep their gaps, so they do
            // not close in. The tram does not creep: up to a car turning across its rails, it would leave
            // the car no room to finish its turn.
            if (Meets(b, step, near, false) is null)
            {
                Grant(b, step, blocker);
                return;
            }
            b.stuck = true;
            if (b.heldSeconds > wedgedSeconds && IsFirstOfKnot(b, blocker, all.Count))
            {
                // Wedged for good, boxes touching all round: the first leaves the street and drives on
                // unseen until it is clear again, rather than stand for ever or drive through another.
                b.passedUnseen++;
                b.isPlaced = false;
                b.isPassing = true;
                b.body.gameObject.SetActive(false);
                Grant(b, float.PositiveInfinity, null);
                return;
            }
        }
        b.heldSeconds += dt;
        Grant(b, 0f, blocker);
    }

    // Whether its box stretched by ahead may meet the other's at all this step: most others are streets away.
    private static bool MayMeet(TrafficBody b, float ahead, TrafficBody o)
    {
        if (ReferenceEquals(o, b) || !o.wasActive || !o.isPlaced)
            return false;
        // Neither box reaches past these from its centre, however it is stretched or turned.
        var far = b.halfSize.Length() + ahead + 2f * margin + 1f + o.farthest;
        return Vector2.DistanceSquared(b.centre, o.centre) <= far * far;
    }

    // The others it may meet looking as far as ahead or less, in the city's order, so the first met is the same.
    private static void Near(TrafficBody b, float ahead, List<TrafficBody> all, List<TrafficBody> near)
    {
        near.Clear();
        foreach (var o in all)
        {
            if (MayMeet(b, ahead, o))
                near.Add(o);
        }
    }

    // How far from its centre its box may reach as others meet it this step: stretched by its sweep,
    // swung by its turn, and with the way, its clearance and the tail swing of one turning beside it.
    private static float Farthest(TrafficBody b) =>
        b.halfSize.Length() + b.sweep + 2f * b.swing + (b.hasWay ? wayClearance + tailSwing : 0f);

    private static void Grant(TrafficBody b, float room, TrafficBody? blocker)
    {
        b.path!.room = room;
        b.sweep = MathF.Min(room, b.sweep);
        b.blocker = blocker;
        if (room > 0f)
            b.heldSeconds = 0f;
    }

    // Following what held whom from the blocker comes back to this one.
    private static bool InKnot(TrafficBody b, TrafficBody blocker, int count)
    {
        var o = blocker;
        for (var hops = 0; o is not null && hops < count; hops++)
        {
            if (ReferenceEquals(o, b))
                return true;
            o = o.blocker;
        }
        return false;
    }

    // Every one of the knot before this one in the city's order has tried to move and could not.
    private static bool AreStuckBefore(TrafficBody b, TrafficBody blocker, int count)
    {
        var o = blocker;
        for (var hops = 0; o is not null && !ReferenceEquals(o, b) && hops < count; hops++)
        {
            if (o.order < b.order && !o.stuck && !o.hasWay)
                return false;
            o = o.blocker;
        }
        return true;
    }

    // The first car of the knot in the city's order; the tram never leaves its rails.
    private static bool IsFirstOfKnot(TrafficBody b, TrafficBody blocker, int count)
    {
        var o = blocker;
        for (var hops = 0; o is not null && !ReferenceEquals(o, b) && hops < count; hops++)
        {
            if (o.order < b.order && !o.hasWay)
                return false;
            o = o.blocker;
        }
        return true;
    }

    private static Vector2 Forward(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector2(f.X, f.Z);
        return flat.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(flat);
    }

    /// <summary>
    /// The first placed vehicle that this one's box, stretched by <paramref name="ahead"/> the way it drives,
    /// meets, each other box stretched by how far it may go in this step; with <paramref name="clearance"/>
    /// those with the way are given room at both ends, so a car waits before the rails rather than on them.
    /// </summary>
    private static TrafficBody? Meets(TrafficBody b, float ahead, List<TrafficBody> all, bool clearance) =>
        Meets(b, b.aim, ahead, all, clearance, false)
        ?? (Vector2.Dot(b.turn, b.aim) < turnedDot || Vector2.Dot(b.turn, b.forward) < turnedDot
            ? Meets(b, b.turn, MathF.Min(ahead, b.sweep), all, clearance, true) : null);

    // Its box turned to this heading: a car turning a corner swings its tail and its corners out, and does
    // not begin to turn while its tail would swing onto the rails beside the tram.
    private static TrafficBody? Meets(TrafficBody b, Vector2 forward, float ahead, List<TrafficBody> all, bool clearance, bool turning)
    {
        var centre = b.centre + forward * (b.sign * ahead / 2f);
        var half = new Vector2(b.halfSize.X + margin, b.halfSize.Y + ahead / 2f + margin);
        var reach = half.Length();
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!MayMeet(b, ahead, o))
                continue;
            var otherHalf = new Vector2(o.halfSize.X + o.swing, o.halfSize.Y + o.sweep / 2f + o.swing);
            // One behind it keeps its own gap: a car looking ahead does not wait for the one following it,
            // toward which its tail may swing; only where its turn would really touch one does it wait.
            // The tram is given room wherever it is.
            var behind = ahead > 0f && !o.hasWay && Vector2.Dot(o.centre - b.centre, b.forward * b.sign) < 0f;
            if (behind && !turning)
                continue;
            if (behind)
            {
                // One already touching its tail it can only drive away from, straight on: turning, its tail
                // would swing further into it.
                if (Vector2.Dot(b.turn, b.forward) >= turnedDot
                    && Footprint.Overlap(b.centre, b.forward, b.halfSize + new Vector2(margin), o.centre, o.forward, o.halfSize))
                    continue;
                otherHalf = new Vector2(o.halfSize.X, o.halfSize.Y + o.sweep / 2f);
            }
            var other = o.centre + o.forward * (o.sign * o.sweep / 2f);
            if (clearance && o.hasWay && !b.hasWay)
            {
                // One already within that room drives on out of it rather than wait there, on the rails.
                var kept = otherHalf + new Vector2(0f, wayClearance);
                if (!Footprint.Overlap(b.centre, b.forward, b.halfSize, other, o.forward, kept))
                    otherHalf = kept;
                if (turning)
                    otherHalf.X += tailSwing;
            }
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
