using System.Collections;

namespace Ridevale.Platform;

/// <summary>
/// Yield this from a routine to wait for seconds of game time (scaled by the time scale). The length is
/// read when it is yielded, so one object may serve waits of different lengths.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; set; } = seconds;
}

/// <summary>Yield this from a routine to wait for seconds of real time, untouched by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to resume right after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Yield this from a routine to wait until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>Yield this from a routine to wait while the condition holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>
/// A running routine: an iterator that yields waits. Yield null for the next frame, a wait object above,
/// another iterator to run it nested (it starts at once), or a <see cref="Routine"/> to wait for it to end.
/// Every wait lasts at least until the next frame. A routine may be started again with a new body
/// (<see cref="Behaviour.RestartCoroutine"/>); each start is a new run, and a routine waiting for it waits
/// for the run it saw.
/// </summary>
public sealed class Routine
{
    // The body, and the nested routines it runs, made only for a body that nests: most never do, and
    // then a routine is one object.
    private IEnumerator? body;
    private Stack<IEnumerator>? nested;
    private WaitKind waitKind;
    private double waitUntilTime;
    private Func<bool>? waitCondition;
    private bool conditionValue;
    private Routine? waitRoutine;
    private int waitRun;
    private int waitFrame;
    private long waitFixedStep;

    internal Routine(Behaviour owner) => this.owner = owner;

    private enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        FixedStep,
        Condition,
        Routine,
    }

    public Behaviour owner { get; }

    public bool isRunning { get; private set; }

    /// <summary>Counts the starts: the runner's list and the routines waiting for this one tell runs apart by it.</summary>
    internal int run { get; private set; }

    public void Stop()
    {
        if (!isRunning)
            return;
        isRunning = false;
        body = null;
        nested?.Clear();
        waitCondition = null;
        waitRoutine = null;
    }

    /// <summary>A new run with the body; the caller has stopped the one before.</summary>
    internal void Begin(IEnumerator body)
    {
        this.body = body;
        nested?.Clear();
        run++;
        isRunning = true;
        waitKind = WaitKind.NextFrame;
        waitCondition = null;
        waitRoutine = null;
    }

    internal bool waitsForFixedStep => waitKind == WaitKind.FixedStep;

    internal bool IsReadyAfterFixedStep(GameClock clock) => clock.fixedStepCount > waitFixedStep;

    /// <summary>Runs the routine until its next wait. Returns false once it has ended.</summary>
    internal bool Advance(GameClock clock)
    {
        var thisRun = run;
        while (isRunning && body is not null)
        {
            var top = nested is { Count: > 0 } ? nested.Peek() : body;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                owner.application.ReportException($"Routine {RoutineName(top)} of {owner.GetType().Name} on '{owner.gameObject.name}'", e);
                if (run == thisRun)
                    Stop();
                return false;
            }
            // Stopped, or started again from its own body: the new run has already gone to its first wait.
            if (!isRunning || run != thisRun)
                return false;
            if (!moved)
            {
                if (nested is { Count: > 0 })
                    nested.Pop();
                else
                    body = null;
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator inner)
            {
                (nested ??= new Stack<IEnumerator>()).Push(inner);
                continue;
            }
            SetWait(yielded, clock);
            return true;
        }
        isRunning = false;
        return false;
    }

    // An iterator method's compiled class is named "<Method>d__N"; the method is what a reader knows.
    private static string RoutineName(IEnumerator body)
    {
        var name = body.GetType().Name;
        var end = name.IndexOf('>');
        return name.StartsWith('<') && end > 1 ? name[1..end] : name;
    }

    // Taken inline into the frame's pass: most routines it asks are not ready.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool IsReady(GameClock clock)
    {
        if (clock.frameCount <= waitFrame)
            return false;
        switch (waitKind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.GameTime:
                return clock.timeAsDouble >= waitUntilTime - TimeEpsilon;
            case WaitKind.RealTime:
                return clock.unscaledTimeAsDouble >= waitUntilTime - TimeEpsilon;
            case WaitKind.Condition:
                return waitCondition!() == conditionValue;
            case WaitKind.Routine:
                return !waitRoutine!.isRunning || waitRoutine.run != waitRun;
            default:
                return false;
        }
    }

    // Frame lengths are floats: ten frames of 0.1 s must reach a 1 s wait.
    internal const double TimeEpsilon = 1e-6;

    private void SetWait(object? yielded, GameClock clock)
    {
        waitFrame = clock.frameCount;
        waitFixedStep = clock.fixedStepCount;
        waitCondition = null;
        waitRoutine = null;
        switch (yielded)
        {
            case WaitForFixedUpdate:
                waitKind = WaitKind.FixedStep;
                break;
            case null:
                waitKind = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                waitKind = WaitKind.GameTime;
                waitUntilTime = clock.timeAsDouble + w.seconds;
                break;
            case WaitForSecondsRealtime w:
                waitKind = WaitKind.RealTime;
                waitUntilTime = clock.unscaledTimeAsDouble + w.seconds;
                break;
            case WaitUntil w:
                waitKind = WaitKind.Condition;
                waitCondition = w.condition;
                conditionValue = true;
                break;
            case WaitWhile w:
                waitKind = WaitKind.Condition;
                waitCondition = w.condition;
                conditionValue = false;
                break;
            case Routine r:
                waitKind = WaitKind.Routine;
                waitRoutine = r;
                waitRun = r.run;
                break;
            default:
                // Any other value waits one frame, as null does.
                waitKind = WaitKind.NextFrame;
                break;
        }
    }
}

/// <summary>All routines of an application, resumed once per frame after the updates.</summary>
public sealed class RoutineRunner
{
    // A routine started again is listed anew at the end, as a new one would be; its old entry names the
    // run before and is passed over, then dropped. Those waiting for a fixed step and the others are
    // listed apart, each list in the order of listing, so neither pass looks at the other's; one whose
    // wait changes kind moves to the other list after the pass, into its place by that order.
    private readonly List<Entry> fixedRoutines = new();
    private readonly List<Entry> frameRoutines = new();
    private readonly List<Entry> moving = new();
    private readonly GameClock clock;
    private long nextOrder;

    private readonly record struct Entry(Routine routine, int run, long order)
    {
        public bool isCurrent => routine.isRunning && routine.run == run;
    }

    internal RoutineRunner(GameClock clock) => this.clock = clock;

    /// <summary>The routines running now.</summary>
    public int Count
    {
        get
        {
            var running = 0;
            foreach (var entry in fixedRoutines)
            {
                if (entry.isCurrent)
                    running++;
            }
            foreach (var entry in frameRoutines)
            {
                if (entry.isCurrent)
                    running++;
            }
            return running;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body, Routine? reuse = null)
    {
        Routine routine;
        if (reuse is null)
        {
            routine = new Routine(owner);
        }
        else
        {
            if (reuse.owner != owner)
                throw new InvalidOperationException($"A routine of '{reuse.owner.gameObject.name}' cannot be started again on '{owner.gameObject.name}'.");
            reuse.Stop();
            routine = reuse;
        }
        owner.hasRunRoutines = true;
        routine.Begin(body);
        var thisRun = routine.run;
        // Listed only if this run is still the routine's own: a body that started its routine again has
        // had the new run listed already.
        if (routine.Advance(clock) && routine.run == thisRun)
            (routine.waitsForFixedStep ? fixedRoutines : frameRoutines).Add(new Entry(routine, thisRun, nextOrder++));
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        if (!owner.hasRunRoutines)
            return;
        StopAll(fixedRoutines, owner);
        StopAll(frameRoutines, owner);
    }

    private static void StopAll(List<Entry> list, Behaviour owner)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var (routine, run, _) = list[i];
            if (routine.owner == owner && routine.run == run)
                routine.Stop();
        }
    }

    /// <summary>Resumes the routines whose waits are over; routines started meanwhile wait for the next pass.</summary>
    internal void Resume(bool fixedStep)
    {
        var list = fixedStep ? fixedRoutines : frameRoutines;
        var count = list.Count;
        var anyChanged = false;
        for (var i = 0; i < count; i++)
        {
            var (routine, run, _) = list[i];
            if (!routine.isRunning || routine.run != run || routine.waitsForFixedStep != fixedStep)
            {
                anyChanged = true;
                continue;
            }
            if (fixedStep ? routine.IsReadyAfterFixedStep(clock) : routine.IsReady(clock))
            {
                if (!routine.Advance(clock) || routine.waitsForFixedStep != fixedStep)
                    anyChanged = true;
            }
        }
        if (!anyChanged)
            return;
        // Ended runs leave the list, keeping the order of the others, and those now waiting for the other
        // kind go to the other list. One stopped from outside a pass is found by the next one.
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (!entry.isCurrent)
                continue;
            if (entry.routine.waitsForFixedStep == fixedStep)
                list[kept++] = entry;
            else
                moving.Add(entry);
        }
        list.RemoveRange(kept, list.Count - kept);
        if (moving.Count == 0)
            return;
        var other = fixedStep ? frameRoutines : fixedRoutines;
        foreach (var entry in moving)
            Insert(other, entry);
        moving.Clear();
    }

    private static void Insert(List<Entry> list, Entry entry)
    {
        var lo = 0;
        var hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid].order < entry.order)
                lo = mid + 1;
            else
                hi = mid;
        }
        list.Insert(lo, entry);
    }
}
