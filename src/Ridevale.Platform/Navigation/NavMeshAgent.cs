using System.Numerics;

namespace Ridevale.Platform.Navigation;

/// <summary>
/// Walks its object to a destination over a <see cref="WalkGraph"/>: the path is found once, when the
/// destination is given, and followed once per frame in game time, so a boost hurries people as it does
/// cars. The object turns to face where it goes. Without a graph it walks straight.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    // Room for the longest walk across the town from the start, so finding a path never grows it.
    private readonly List<Vector3> corners = new(32);
    private int nextCorner;

    public WalkGraph? graph;

    /// <summary>Units per second of game time.</summary>
    public float speed = 2.5f;

    /// <summary>Degrees per second of game time.</summary>
    public float angularSpeed = 540f;

    /// <summary>How far off the walkable ground a destination may lie and still be reached, as a car's door beyond the kerb.</summary>
    public float stepOffReach;

    /// <summary>Where the current path ends: the asked point, or the nearest reachable place when it cannot be reached.</summary>
    public Vector3 destination { get; private set; }

    public bool hasPath => nextCorner < corners.Count;

    /// <summary>The last asked point could not be reached; the path ends as near to it as the town allows.</summary>
    public bool isPathPartial { get; private set; }

    /// <summary>Distance walked since the object was made, for a walk cycle that keeps step with the ground.</summary>
    public float distanceTravelled { get; private set; }

    /// <summary>The corners of the current path, from where it started.</summary>
    public IReadOnlyList<Vector3> pathCorners => corners;

    /// <summary>Straight-line distance to <see cref="destination"/>, as the walker checks its arrival.</summary>
    public float remainingDistance => Vector3.Distance(Flat((self ?? transform).position), destination);

    /// <summary>Finds the way from where the object stands; false when only a partial path was found.</summary>
    public bool SetDestination(Vector3 target)
    {
        var from = transform.position;
        if (graph is null)
        {
            corners.Clear();
            corners.Add(Flat(from));
            corners.Add(Flat(target));
            isPathPartial = false;
        }
        else
        {
            isPathPartial = graph.FindPath(from, target, corners, stepOffReach) == PathStatus.Partial;
        }
        destination = corners[^1];
        nextCorner = 1;
        turning = true;
        return !isPathPartial;
    }

    public void ResetPath()
    {
        corners.Clear();
        nextCorner = 0;
    }

    protected override void OnDisable() => ResetPath();

    // Looked up once: a walking crowd's frame is mostly these few reads.
    private GameClock? clock;
    private Transform? self;

    protected override void Update()
    {
        if (!hasPath)
            return;
        clock ??= time;
        self ??= transform;
        var step = speed * clock.deltaTime;
        var position = self.position;
        var here = Flat(position);
        var heading = Vector3.Zero;
        while (step > 0f && nextCorner < corners.Count)
        {
            var target = corners[nextCorner];
            var toTarget = target - here;
            var distance = toTarget.Length();
            if (distance <= step)
            {
                here = target;
                step -= distance;
                distanceTravelled += distance;
                nextCorner++;
                if (distance > 1e-5f)
                    heading = toTarget / distance;
                continue;
            }
            heading = toTarget / distance;
            here += heading * step;
            distanceTravelled += step;
            step = 0f;
        }
        self.position = new Vector3(here.X, position.Y, here.Z);
        // The heading of one leg wobbles in its last digits from frame to frame: that is no turn.
        if (heading != Vector3.Zero && (turning || Vector3.Dot(heading, lastHeading) < 0.99999f))
            Turn(heading);
    }

    // Along a straight leg the heading stays the same: once faced, nothing to turn.
    private Vector3 lastHeading;
    private bool turning;

    private void Turn(Vector3 heading)
    {
        lastHeading = heading;
        var wanted = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(heading.X, heading.Z), 0f, 0f);
        var current = transform.rotation;
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(current, wanted)), 0f, 1f));
        var maxTurn = angularSpeed * MathF.PI / 180f * time.deltaTime;
        turning = angle > maxTurn && angle >= 1e-4f;
        transform.rotation = turning ? Quaternion.Slerp(current, wanted, maxTurn / angle) : wanted;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
