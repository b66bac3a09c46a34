using System.Collections;
using System.Numerics;
using Ridevale.Platform;
using Ridevale.Platform.Navigation;

namespace Ridevale.Game.City;

/// <summary>
/// A person of the town, taken from a pool: a customer strolling around a building, or a passenger
/// walking from a door to a car. Walks run per frame in game time.
/// </summary>
public sealed class People : Behaviour
{
    public enum PeopleType
    {
        Normal = 0,
        PassengerCar = 1,
    }

    /// <summary>A passenger bends to get in this close to the car.</summary>
    public const float couchingDistance = 2.7f;

    /// <summary>A walk ends this close to its destination.</summary>
    public const float arrivedDistance = 0.5f;

    public NavMeshAgent navMeshAgent = null!;
    public Animator animator = null!;
    public bool isWalking;
    public PeopleType peopleType = PeopleType.Normal;
    public List<Vector3> listPointTarget = [];
    public float idleTime = 2f;

    /// <summary>The pool this person came from and goes back to.</summary>
    public PeoplePool? pool;

    internal ObjectPool<People>? origin;

    private Routine? walkRoutine;
    // The person's walk, begun again for every walk, and the one its routine last ran: walking from stop
    // to stop allocates nothing.
    private Walking? walk;
    private Walking? walkRoutineBody;
    // One wait object for every pause: a stroll allocates nothing once it runs.
    private WaitForSeconds? idleWait;
    private WaitUntil? arriving;
    private readonly WaitForSeconds strollWait = new(0f);
    private const float lookAheadSeconds = 1f / 30f;

    /// <summary>Starts a passenger at the door, walking to the car.</summary>
    public void StartMove(Vector3 startPoint, Vector3 endPoint)
    {
        peopleType = PeopleType.PassengerCar;
        LookUp();
        gameObject.SetActive(false);
        transform.position = startPoint;
        gameObject.SetActive(true);
        StartWalk(endPoint);
    }

    /// <summary>Starts a customer at one of its stroll points; it then strolls between them until hidden.</summary>
    public void StartMove(List<Vector3> listPointTarget, int currentStateIndex)
    {
        peopleType = PeopleType.Normal;
        LookUp();
        this.listPointTarget = listPointTarget;
        gameObject.SetActive(false);
        transform.position = listPointTarget[currentStateIndex];
        gameObject.SetActive(true);
        DecideNewTarget();
    }

    /// <summary>Walks to a stroll point picked at random; the same point may come again.</summary>
    public void DecideNewTarget()
    {
        var target = listPointTarget[application.Services.Random.Range(0, listPointTarget.Count)];
        if (walkRoutine is { isRunning: true })
            BeginWalk(target); // called from the running walk, which goes on to the new point
        else
            StartWalk(target);
    }

    // Only while the walk routine is not running: it was hidden with its object, or it ended.
    private void StartWalk(Vector3 destination)
    {
        walkRoutineBody?.Abandon();
        var body = (Walking)Walk(destination);
        walkRoutine = RestartCoroutine(walkRoutine, body);
        walkRoutineBody = body;
    }

    /// <summary>
    /// The walk: heads for the destination, checks the distance once per frame, bends to get in near a car,
    /// and ends within <see cref="arrivedDistance"/>. A customer then idles and walks on, in this same routine.
    /// The person's own walk is begun again by each call; a new one only while that one is under way.
    /// </summary>
    public IEnumerator Walk(Vector3 destination)
    {
        if (walk is null || walk.isUnderWay)
            walk = new Walking(this);
        return walk.Begin(destination);
    }

    /// <summary>The walk's steps, written out by hand so that one object serves every walk of a person.</summary>
    private sealed class Walking(People people) : IEnumerator
    {
        private enum Step
        {
            Begun,
            Walking,
            Idled,
            Done,
        }

        private Step step = Step.Done;
        private Vector3 destination;

        public object? Current { get; private set; }

        public bool isUnderWay => step != Step.Done;

        public Walking Begin(Vector3 destination)
        {
            this.destination = destination;
            step = Step.Begun;
            Current = null;
            return this;
        }

        public void Abandon() => step = Step.Done;

        // Each call looks once where the walk stands and yields what it waits for next.
        public bool MoveNext()
        {
            switch (step)
            {
                case Step.Begun:
                    people.BeginWalk(destination);
                    break;
                case Step.Idled:
                    people.DecideNewTarget();
                    break;
                case Step.Done:
                    Current = null;
                    return false;
            }
            step = Step.Walking;

            var agent = people.navMeshAgent;
            // A customer only waits to arrive. It cannot come nearer faster than its speed, so it sleeps
            // until it could first be there, less a look-ahead, and watches frame by frame only after that:
            // the arrival is found in the very frame it happens, as by looking every frame.
            if (people.peopleType == PeopleType.Normal && agent.remainingDistance > arrivedDistance)
            {
                var seconds = agent.speed > 0f ? (agent.remainingDistance - arrivedDistance) / agent.speed - lookAheadSeconds : 0f;
                if (seconds > 0f)
                {
                    people.strollWait.seconds = seconds;
                    Current = people.strollWait;
                }
                else
                {
                    Current = people.arriving ??= new WaitUntil(() => people.navMeshAgent.remainingDistance <= arrivedDistance);
                }
                return true;
            }
            var animator = people.animator;
            if (people.peopleType == PeopleType.PassengerCar && animator.GetBool("isWalking") && agent.remainingDistance <= couchingDistance)
            {
                animator.SetBool("isWalking", false);
                animator.SetBool("isCouching", true);
            }
            if (agent.remainingDistance <= arrivedDistance)
            {
                animator.SetBool("isWalking", false);
                people.isWalking = false;
                if (people.peopleType == PeopleType.PassengerCar)
                {
                    step = Step.Done;
                    Current = null;
                    return false;
                }
                step = Step.Idled;
                Current = people.idleWait ??= new WaitForSeconds(people.idleTime);
                return true;
            }
            Current = null;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void BeginWalk(Vector3 destination)
    {
        navMeshAgent.SetDestination(destination);
        isWalking = true;
        animator.SetBool("isCouching", false);
        animator.SetBool("isWalking", true);
    }

    private void LookUp()
    {
        navMeshAgent = gameObject.GetComponent<NavMeshAgent>()!;
        animator = gameObject.GetComponent<Animator>()!;
        animator.SetBool("isCouching", false);
    }

    /// <summary>Back to its pool, or gone when it has none.</summary>
    public void Recycle()
    {
        isWalking = false;
        if (pool is not null)
            pool.Despawn(this);
        else
            gameObject.SetActive(false);
    }
}
