using System.Collections;
using System.Numerics;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;

namespace Ridevale.Game.City;

/// <summary>
/// The route follower of every moving vehicle: fleet cars, the tram and the gift carriers. At its first
/// start it turns its nodes into target points (a curve node gives <see cref="NumberOfTurnPoints"/>
/// points on a quadratic curve), then <see cref="Following"/> moves and turns its object toward them once
/// per fixed step, in game time, so a boost drives it five times as fast. The points are made once; the
/// following only measures distances.
/// </summary>
public sealed class CarPath : Behaviour
{
    public const int NumberOfTurnPoints = 100;
    public const string tooFewNodesMessage = "Too few nodes to follow";

    // Two positions closer than this (squared) are the same point.
    private const float coincideSquared = 1e-10f;
    private const float minimumTurnLength = 0.00001f;
    private const float stoppedSpeed = 0.05f;
    private const float leavingStopSpeed = 2f;

    /// <summary>The nodes in driving order.</summary>
    public List<NodeScript> Nodes = [];
    public List<NodeListClass> NodesProperties = [];
    /// <summary>How fast the vehicle turns toward its next point; set at start-up from the average node speed.</summary>
    public float RotationSpeed = 50f;
    /// <summary>Units within which a point counts as reached; set at start-up from the average node speed.</summary>
    public float NodeThreshold = 0.25f;
    public bool Repeat = true;
    /// <summary>Drive the points backwards; the node list keeps its order.</summary>
    public bool ReverseDirections;
    public bool SingleSpeedForAllNodes;
    /// <summary>The speed of every node when <see cref="SingleSpeedForAllNodes"/> is set (0.01 to 120).</summary>
    public float SingleSpeed;
    public Transform? NodeParent;
    /// <summary>The target points, made at start-up.</summary>
    public readonly List<Vector3> points = [];
    // Per point, the node it reaches (the first whose position or curve end is that point), or null.
    private readonly List<NodeScript?> pointNodes = [];
    /// <summary>The rotation the vehicle takes when put at the start.</summary>
    public Quaternion SampledRotation = Quaternion.Identity;

    /// <summary>
    /// Called at every stop node; the route waits until the routine it returns has ended. Null: the stop
    /// waits its node's stop time instead.
    /// </summary>
    public Func<Routine>? callbackTaxiStop;

    public bool isFirstTime = true;
    /// <summary>A node's own speed, kept while a smooth stop or the speeding up after one changes it.</summary>
    public float OriginalSpeed;

    /// <summary>
    /// How far the vehicle may move in the coming fixed step, in units: the traffic ahead of it sets this
    /// before each step; with no one to keep clear of, it drives at its nodes' speeds.
    /// </summary>
    public float room = float.PositiveInfinity;

    /// <summary>The point it drives toward, which it also turns to face.</summary>
    public int targetIndex;

    /// <summary>Laps driven to their last point since the start.</summary>
    public int lapCount;

    /// <summary>The set-up has run: the points are made.</summary>
    public bool isSetUp { get; private set; }

    protected override void Start() => SetUp();

    /// <summary>Runs once, when the route is first started; later calls do nothing.</summary>
    public void SetUp()
    {
        if (isSetUp)
            return;
        isSetUp = true;
        isFirstTime = true;
        if (NodesProperties.Count == 0)
        {
            foreach (var node in Nodes)
                NodesProperties.Add(node.ThisNodeClass ?? new NodeListClass(node, node.Speed));
        }

        if (Nodes.Count > 0)
        {
            var sum = 0f;
            foreach (var node in Nodes)
                sum += node.Speed;
            ApplySpeedTable(sum / Nodes.Count);
        }

        BuildPoints();

        if (Nodes.Count > 1)
            StartCoroutine(Following());
        else
            Log.Game(tooFewNodesMessage);
    }

    /// <summary>
    /// Faster routes reach their points from farther and turn harder, so a fast vehicle does not circle a
    /// point it overshot. Each band includes its lower bound; 12 up to 20 keeps the authored values.
    /// </summary>
    public void ApplySpeedTable(float averageSpeed)
    {
        switch (averageSpeed)
        {
            case < 12f:
                (NodeThreshold, RotationSpeed) = (0.35f, 30f);
                break;
            case < 20f:
                break;
            case < 50f:
                (NodeThreshold, RotationSpeed) = (0.95f, 100f);
                break;
            case < 100f:
                (NodeThreshold, RotationSpeed) = (1.35f, 120f);
                break;
            case < 200f:
                (NodeThreshold, RotationSpeed) = (1.55f, 150f);
                break;
            case < 300f:
                (NodeThreshold, RotationSpeed) = (2.75f, 250f);
                break;
            default:
                (NodeThreshold, RotationSpeed) = (2.5f, 350f);
                break;
        }
    }

    private void BuildPoints()
    {
        points.Clear();
        foreach (var node in Nodes)
        {
            if (!node.CurvePoint)
            {
                points.Add(node.position);
                continue;
            }
            // A quadratic curve with the node itself as its control point: the first point is exactly the
            // curve's start, the last exactly its end.
            var start = node.CurveStartPoint;
            var control = node.position;
            var end = node.CurveEndPoint;
            for (var j = 0; j < NumberOfTurnPoints; j++)
            {
                var a = j / (float)(NumberOfTurnPoints - 1);
                var b = 1f - a;
                points.Add(j == NumberOfTurnPoints - 1 ? end : b * b * start + 2f * a * b * control + a * a * end);
            }
        }
        if (ReverseDirections)
            points.Reverse();
        pointNodes.Clear();
        foreach (var point in points)
            pointNodes.Add(NodeAt(point));
    }

    /// <summary>Puts the vehicle at the first node, turned as sampled.</summary>
    public void MTSP()
    {
        if (Nodes.Count == 0)
            return;
        transform.position = Nodes[0].position;
        transform.rotation = SampledRotation;
    }

    /// <summary>Keeps the vehicle's present rotation as the one it takes at the start.</summary>
    public void SampleRotation() => SampledRotation = transform.rotation;

    /// <summary>
    /// The following of the points: a new routine each time, which the caller runs on this route's object.
    /// On a repeating route the last point begins the next lap at once, with the initial node left out.
    /// </summary>
    public IEnumerator Following()
    {
        // The next lap runs on in this same routine rather than a new one: it starts at the same step, as
        // a fresh routine would, and a lap end allocates nothing.
        var clock = time;
        var self = transform;
        var nextLap = true;
        while (nextLap)
        {
            nextLap = false;
            var nodeIndex = 0;
            var pointIndex = 0;
            var count = points.Count;
            while (pointIndex < count)
            {
                var target = points[pointIndex];
                targetIndex = pointIndex;
                var node = Nodes[nodeIndex];
                var stopping = false;
                var speedingUp = false;

                if (!(node.isInitialNode && !isFirstTime))
                {
                    NodeScript? from = null;
                    if (node.StopPoint && node.SmoothStopping)
                    {
                        stopping = true;
                        OriginalSpeed = node.Speed;
                        from = PreviousNode(nodeIndex);
                    }
                    else if (nodeIndex > 0 && Nodes[nodeIndex - 1] is { StopPoint: true, SmoothStopping: true } stop)
                    {
                        speedingUp = true;
                        // The authored speed, not the one this node was left at: otherwise each lap would
                        // set off a little slower than the one before.
                        OriginalSpeed = SingleSpeedForAllNodes ? SingleSpeed : AuthoredSpeed(node);
                        node.Speed = leavingStopSpeed;
                        from = stop;
                    }

                    var local = AtWorldOrigin();
                    while (Vector3.DistanceSquared(local ? self.localPosition : self.position, target) > NodeThreshold * NodeThreshold)
                    {
                        var dt = clock.fixedDeltaTime;
                        if (room <= 0f)
                        {
                            // Held by the traffic ahead: it stands, its smooth stop where it was.
                            yield return WaitForFixedUpdate.Instance;
                            continue;
                        }
                        var position = MoveTowards(local ? self.localPosition : self.position, target, MathF.Min(dt * node.Speed, room));
                        MoveAndTurn(self, pointIndex, position, dt, local);

                        if (stopping && from is not null)
                        {
                            if (node.Speed <= stoppedSpeed)
                            {
                                node.Speed = SingleSpeedForAllNodes ? SingleSpeed : OriginalSpeed;
                                break;
                            }
                            node.Speed = OriginalSpeed * (1f - Progress(from, node, position));
                        }
                        if (speedingUp && from is not null)
                        {
                            if (node.Speed >= OriginalSpeed)
                            {
                                node.Speed = SingleSpeedForAllNodes ? SingleSpeed : OriginalSpeed;
                                break;
                            }
                            node.Speed = leavingStopSpeed + (OriginalSpeed - leavingStopSpeed) * Progress(from, node, position);
                        }
                        yield return WaitForFixedUpdate.Instance;
                    }
                }

                if (stopping && node.Speed != OriginalSpeed)
                    node.Speed = OriginalSpeed;
                pointIndex++;

                var reached = pointNodes[pointIndex - 1];
                if (reached is not null)
                {
                    if (nodeIndex < Nodes.Count - 1)
                        nodeIndex++;
                    reached.portal?.OnCarEnter(gameObject);
                    if (reached.StopPoint)
                    {
                        if (callbackTaxiStop is not null)
                            yield return callbackTaxiStop();
                        else
                            yield return reached.StopWait();
                    }
                }

                // The last point by its place in the list, not by its spot: a route that passes that spot
                // earlier (one that ends where it began) would otherwise start laps without end.
                if (Repeat && pointIndex == count)
                {
                    isFirstTime = false;
                    lapCount++;
                    nextLap = true;
                }
            }
        }
    }

    private float AuthoredSpeed(NodeScript node)
    {
        foreach (var entry in NodesProperties)
        {
            if (entry.Node == node)
                return entry.Speed;
        }
        return node.ThisNodeClass?.Speed ?? node.Speed;
    }

    // The first node of a loop is reached from the last one; a route that does not repeat has nothing
    // before its first node, so a smooth stop there is an ordinary stop.
    private NodeScript? PreviousNode(int nodeIndex)
    {
        if (nodeIndex > 0)
            return Nodes[nodeIndex - 1];
        return Repeat && Nodes.Count > 1 ? Nodes[^1] : null;
    }

    // How far the vehicle has come from the previous node toward this one, 0 to 1.
    private static float Progress(NodeScript from, NodeScript to, Vector3 position)
    {
        var span = Vector3.Distance(to.position, from.position);
        return span == 0f ? 0f : Math.Clamp(Vector3.Distance(position, from.position) / span, 0f, 1f);
    }

    private NodeScript? NodeAt(Vector3 point)
    {
        for (var i = 0; i < Nodes.Count; i++)
        {
            var node = Nodes[i];
            if (Coincide(node.position, point) || Coincide(node.CurveEndPoint, point))
                return node;
        }
        return null;
    }

    // Under a parent at the origin, unturned and unscaled (the car container, or none) local and world
    // agree, and the world matrix need not be inverted at every step.
    private bool AtWorldOrigin() => transform.parent is null || transform.parent.localToWorldMatrix.IsIdentity;

    // Moves to the position and turns toward the point, in one write of each.
    private void MoveAndTurn(Transform self, int pointIndex, Vector3 position, float dt, bool local)
    {
        if (local)
            self.localPosition = position;
        else
            self.position = position;

        var direction = points[pointIndex] - position;
        if (direction.Length() < minimumTurnLength)
        {
            if (pointIndex + 1 >= points.Count)
                return;
            direction = points[pointIndex + 1] - position;
            if (direction.Length() < minimumTurnLength)
                return;
        }
        // Along a straight the heading stays put: the look rotation is reused, and once the vehicle has
        // turned to it there is nothing left to turn.
        var heading = Vector3.Normalize(direction);
        if (Vector3.DistanceSquared(heading, lastHeading) > sameHeadingSquared)
        {
            lastHeading = heading;
            lastLook = LookRotation(heading);
        }
        var current = local ? self.localRotation : self.rotation;
        if (MathF.Abs(Quaternion.Dot(current, lastLook)) > turnedDot)
            return;
        var turned = Quaternion.Lerp(current, lastLook, MathF.Min(dt * RotationSpeed, 1f));
        if (local)
            self.localRotation = turned;
        else
            self.rotation = turned;
    }

    private const float sameHeadingSquared = 1e-12f;
    private const float turnedDot = 1f - 1e-7f;
    private Vector3 lastHeading;
    private Quaternion lastLook = Quaternion.Identity;

    private static bool Coincide(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < coincideSquared;

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var gap = to - from;
        var length = gap.Length();
        return length <= maxDistance || length == 0f ? to : from + gap * (maxDistance / length);
    }

    /// <summary>The rotation whose forward (+z) looks along the direction, with world up as up as far as it can.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var forward = Vector3.Normalize(direction);
        var up = Vector3.UnitY;
        // Straight up or down: any turn about the vertical does; keep x as the side.
        var side = Vector3.Cross(up, forward);
        side = side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
        var top = Vector3.Cross(forward, side);
        var basis = new Matrix4x4(
            side.X, side.Y, side.Z, 0f,
            top.X, top.Y, top.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
