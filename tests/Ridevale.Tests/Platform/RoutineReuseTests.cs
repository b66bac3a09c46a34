/*
 * Checks that RestartCoroutine gives an existing Routine object a new body and cuts off the one it
 * ran before. The constructor loads a Probe and steps one frame, so a test's first routine starts
 * at frame 1. Body passes through several kinds of wait and logs the frame at each stage; RunLog
 * turns those lines into offsets from the starting frame so that two runs can be compared.
 * Countdown is a body without an iterator method, which lets one object serve many runs in the
 * allocation test.
 */
using System.Collections;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;

namespace Ridevale.Tests.Platform;

/// <summary>A routine started again with a new body runs as a new routine would, and its earlier run is over for good.</summary>
// Counts this thread's allocations, which tests running beside it can disturb.
[Collection("allocation count")]
public sealed class RoutineReuseTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Probe probe;
    /// <summary>
    /// Bodies of different runs write to this one list, so each line begins with the name of its
    /// run.
    /// </summary>
    private readonly List<string> log = [];

    public RoutineReuseTests()
    {
        Probe made = null!;
        host.Load("city", scene => made = scene.CreateObject("Probe").AddComponent<Probe>());
        probe = made;
        // Expected lines such as "old start 1" rely on this frame having run.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private int Frame => host.Clock.frameCount;

    // A frame, a fixed step, half a second of game time, a nested routine, then the end.
    private IEnumerator Body(string name)
    {
        log.Add($"{name} start {Frame}");
        yield return null;
        log.Add($"{name} frame {Frame}");
        yield return WaitForFixedUpdate.Instance;
        log.Add($"{name} fixed {Frame}");
        yield return new WaitForSeconds(0.5f);
        log.Add($"{name} waited {Frame}");
        // Yielding an enumerator runs it as a nested routine, and this body goes on only when that
        // has ended.
        yield return Nested(name);
        log.Add($"{name} end {Frame}");
    }

    private IEnumerator Nested(string name)
    {
        yield return null;
        log.Add($"{name} nested {Frame}");
    }

    // The log of one run, its frames counted from the frame it started in.
    private List<string> RunLog(Routine routine, string name, int startFrame)
    {
        // A routine still running at the limit fails here, so a partial log is never compared.
        Assert.True(host.RunUntil(() => !routine.isRunning, 5), $"{name} never ended");
        return [.. log.Where(l => l.StartsWith(name + " ")).Select(l =>
        {
            // The frame number follows the last space: with a start frame of 1, "fresh frame 2"
            // becomes "fresh frame +1".
            var space = l.LastIndexOf(' ');
            return $"{l[..space]} +{int.Parse(l[(space + 1)..]) - startFrame}";
        })];
    }

    [Fact]
    public void A_routine_started_again_after_it_ended_runs_its_new_body_exactly_as_a_new_routine()
    {
        var start = Frame;
        var fresh = probe.StartCoroutine(Body("fresh"));
        var freshLog = RunLog(fresh, "fresh", start);

        // Idle frames move the second run to a later start, so the two logs can agree only in
        // their offsets.
        host.Step(3);
        start = Frame;
        var reused = probe.RestartCoroutine(fresh, Body("reused"));
        // The same object comes back, so a reference kept from the first run also refers to the
        // second.
        Assert.Same(fresh, reused);
        Assert.True(reused.isRunning);
        var reusedLog = RunLog(reused, "reused", start);

        Assert.Equal(freshLog.Select(l => l.Replace("fresh", "reused")), reusedLog);
        // Five lines come from Body and one from Nested; the count rules out two logs that match
        // only because both are short.
        Assert.Equal(6, reusedLog.Count);
        Assert.Equal(0, host.Application.Routines.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_running_or_stopped_routine_started_again_never_resumes_its_earlier_body(bool stopFirst)
    {
        var routine = probe.StartCoroutine(Body("old"));
        // Takes the old body past its first yield and leaves it waiting for a fixed step when it
        // is replaced.
        host.Step();
        Assert.Contains($"old frame {Frame}", log);
        if (stopFirst)
            probe.StopCoroutine(routine);

        var start = Frame;
        probe.RestartCoroutine(routine, Body("new"));
        // Two seconds outlast the half-second wait, so the new body can finish, and an old body
        // still alive would have had time to write "old fixed".
        host.RunFor(2);

        Assert.Equal(["old start 1", "old frame 2"], log.Where(l => l.StartsWith("old")));
        Assert.Equal(6, log.Count(l => l.StartsWith("new")));
        Assert.Equal($"new start {start}", log.First(l => l.StartsWith("new")));
        Assert.Equal(0, host.Application.Routines.Count);
    }

    [Fact]
    public void A_routine_waiting_for_one_that_is_started_again_sees_the_earlier_run_end()
    {
        IEnumerator Forever()
        {
            while (true)
                yield return null;
        }

        IEnumerator WaitFor(Routine other)
        {
            yield return other;
            log.Add($"waited {Frame}");
        }

        var watched = probe.StartCoroutine(Forever());
        var waiter = probe.StartCoroutine(WaitFor(watched));
        host.Step(2);
        // The watched object is running again at once and its new body never ends, so a wait that
        // looked only at isRunning would never be over.
        probe.RestartCoroutine(watched, Forever());
        var restartedAt = Frame;
        host.Step();

        Assert.Equal([$"waited {restartedAt + 1}"], log);
        Assert.False(waiter.isRunning);
        Assert.True(watched.isRunning);
    }

    [Fact]
    public void A_body_that_starts_its_own_routine_again_hands_over_to_the_new_body_at_once()
    {
        Routine self = null!;

        IEnumerator Handing()
        {
            yield return null;
            log.Add($"handing over {Frame}");
            // Called from inside the body being replaced: the new body runs to its first yield
            // within this call, then the old one continues to its own next yield and is not
            // resumed after it.
            self = probe.RestartCoroutine(self, Body("next"));
            log.Add("the old body went on");
            yield return null;
        }

        self = probe.StartCoroutine(Handing());
        host.RunFor(2);

        Assert.Equal(["handing over 2", "next start 2", "the old body went on"], log.Take(3));
        // After its start line the new body adds five more: frame, fixed, waited, nested and end.
        Assert.Equal(3 + 5, log.Count);
        Assert.False(self.isRunning);
        Assert.Equal(0, host.Application.Routines.Count);
    }

    [Fact]
    public void A_routine_started_again_on_another_behaviour_or_a_hidden_object_is_refused()
    {
        Probe other = null!;
        host.Load("other", scene => other = scene.CreateObject("Other").AddComponent<Probe>());
        var routine = probe.StartCoroutine(Body("mine"));

        var wrongOwner = Assert.Throws<InvalidOperationException>(() => other.RestartCoroutine(routine, Body("theirs")));
        // The message has to name both objects, the routine's owner and the one that was asked to
        // restart it.
        Assert.Contains("Probe", wrongOwner.Message);
        Assert.Contains("Other", wrongOwner.Message);
        // Hiding the object ends the routine, yet restarting it is still refused while its owner
        // is inactive.
        probe.gameObject.SetActive(false);
        Assert.False(routine.isRunning);
        Assert.Throws<InvalidOperationException>(() => probe.RestartCoroutine(routine, Body("hidden")));
    }

    /// <summary>A body written by hand, begun again for every run, as the town's walks and stops are.</summary>
    private sealed class Countdown : IEnumerator
    {
        /// <summary>
        /// One wait object serves all yields, so a step of the body creates nothing.
        /// </summary>
        private readonly WaitForSeconds wait = new(0.1f);
        private int left;

        public int finished;

        public object? Current => wait;

        /// <summary>
        /// Has to be called before each run, because left stands at -1 after a finished one. It
        /// returns the same object so that the call can be passed straight on.
        /// </summary>
        public Countdown Begin(int waits)
        {
            left = waits;
            return this;
        }

        public bool MoveNext()
        {
            // Begin(2) leads to true, true and false: two waits of 0.1 s, then one more in
            // finished.
            if (left-- > 0)
                return true;
            finished++;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    [Fact]
    public void Starting_a_routine_again_with_a_body_written_by_hand_allocates_nothing()
    {
        var body = new Countdown();
        var routine = probe.StartCoroutine(body.Begin(2));
        host.RunFor(1);
        // Once more first, so the first run's own growth of the routine and the runner is not counted.
        routine = probe.RestartCoroutine(routine, body.Begin(2));
        host.RunFor(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            probe.RestartCoroutine(routine, body.Begin(3));
            // 30 frames of 1/60 s are 0.5 s, enough for three waits of 0.1 s, so each run ends
            // before the next restart.
            host.Step(30);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two runs before the measurement and twenty within it; a run cut short would be missing
        // here.
        Assert.Equal(22, body.finished);
    }
}
