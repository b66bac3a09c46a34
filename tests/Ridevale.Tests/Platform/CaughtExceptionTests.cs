/*
 * Checks what a HeadlessHost does with exceptions thrown by behaviours, routines and tween
 * callbacks. Faulty throws in the step named by its throwIn text, and City places it ahead of a
 * healthy FrameCounter whose count shows how far the frames went. By default the host catches the
 * exception, lets the frame finish and raises an AggregateException from the running call, from
 * the next call or from Dispose. An ExpectingException scope takes exceptions of its type instead,
 * and a host built with failOnException set to false logs them and goes on.
 */
using System.Collections;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Hosting;

namespace Ridevale.Tests.Platform;

/// <summary>Throws once, in the step it is told, from the frame it is told on, as a faulty behaviour of the game would.</summary>
public sealed class Faulty : Behaviour
{
    /// <summary>
    /// Compared as text with the step names used below; a text that matches none of them leaves the
    /// behaviour harmless.
    /// </summary>
    public string throwIn = "";
    /// <summary>
    /// Read by Due alone, so it has no effect on Awake, Start, Routine, Tween or
    /// OnApplicationPause.
    /// </summary>
    public int throwAtFrame = 1;
    /// <summary>
    /// A factory, so each throw gets a fresh exception and a test can swap in another type before
    /// the step comes.
    /// </summary>
    public Func<Exception> fault = () => new InvalidOperationException("the shop's price list is empty");

    private bool thrown;

    /// <summary>
    /// True once per object, at the first matching step on or after the chosen frame. The frame is
    /// a lower bound because a step can be absent from a given frame: a fixed step of 0.02 s does
    /// not fit into the first frame of 1/60 s.
    /// </summary>
    private bool Due(string step)
    {
        if (thrown || throwIn != step || time.frameCount < throwAtFrame)
            return false;
        // Set before the caller throws, so the same step does not throw again in the next frame.
        thrown = true;
        return true;
    }

    protected override void Awake()
    {
        if (throwIn == "Awake")
            throw fault();
    }

    protected override void Start()
    {
        if (throwIn == "Start")
            throw fault();
        // The routine and the tween are set up here but fail in later frames, outside Start, so
        // the host has to catch them at other places.
        if (throwIn == "Routine")
            StartCoroutine(CountDown());
        if (throwIn == "Tween")
        {
            var value = 0f;
            // The tween ends after 0.05 s, about three frames, and throws from its completion
            // callback. The report then names no object, just "Tween callback failed".
            application.Tweens.To(() => value, v => value = v, 1f, 0.05f).OnComplete(() => throw fault());
        }
    }

    private IEnumerator CountDown()
    {
        // The two waits move the fault off the Start call: a routine begun in frame 1 resumes in
        // frame 2 and throws in frame 3.
        yield return null;
        yield return null;
        throw fault();
    }

    protected override void FixedUpdate()
    {
        if (Due("FixedUpdate"))
            throw fault();
    }

    protected override void Update()
    {
        if (Due("Update"))
            throw fault();
        // This exception does not leave Update; it reaches the host through Log.Exception and must
        // still fail the host's call.
        if (Due("Logged"))
        {
            // A behaviour that catches its own fault and goes on, as a save or a service call might.
            try
            {
                throw fault();
            }
            catch (InvalidOperationException e)
            {
                Log.Exception(e);
            }
        }
    }

    protected override void LateUpdate()
    {
        if (Due("LateUpdate"))
            throw fault();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Resuming calls this method too, with paused false, and must not throw a second time.
        if (throwIn == "OnApplicationPause" && paused)
            throw fault();
    }
}

public class CaughtExceptionTests
{
    /// <summary>
    /// Shop is created before Bakery, so in each frame the neighbour is updated after the fault.
    /// The fields can be set after AddComponent because nothing wakes while the load callback runs.
    /// </summary>
    private static (HeadlessHost host, FrameCounter neighbour) City(string throwIn, int throwAtFrame = 1)
    {
        var host = new HeadlessHost();
        FrameCounter neighbour = null!;
        // When Load throws, the caller gets no host to dispose, so that is done here; otherwise
        // ownership passes to the caller.
        try
        {
            host.Load("city", scene =>
            {
                var faulty = scene.CreateObject("Shop").AddComponent<Faulty>();
                faulty.throwIn = throwIn;
                faulty.throwAtFrame = throwAtFrame;
                neighbour = scene.CreateObject("Bakery").AddComponent<FrameCounter>();
            });
        }
        catch (AggregateException)
        {
            // The load's own failure is the case under test; the caller provokes it again.
            host.Dispose();
            throw;
        }
        return (host, neighbour);
    }

    /// <summary>
    /// Each row holds the step, the start of the expected message and a host call long enough to
    /// reach the fault. FixedUpdate gets five frames because the first holds no fixed step, and
    /// Routine gets 0.1 s for its two waits. The rows also vary the host's method: Step, RunFor,
    /// RunUntil and Pause.
    /// </summary>
    public static TheoryData<string, string, Action<HeadlessHost>> Faults => new()
    {
        { "Start", "Start of Faulty on 'Shop' failed", host => host.Step() },
        { "FixedUpdate", "FixedUpdate of Faulty on 'Shop' failed", host => host.Step(5) },
        { "Update", "Update of Faulty on 'Shop' failed", host => host.Step() },
        { "LateUpdate", "LateUpdate of Faulty on 'Shop' failed", host => host.Step() },
        { "Routine", "Routine CountDown of Faulty on 'Shop' failed", host => host.RunFor(0.1) },
        { "Tween", "Tween callback failed", host => host.RunUntil(() => false, 0.5) },
        { "Logged", "Caught and logged by the game", host => host.Step() },
        { "OnApplicationPause", "OnApplicationPause of Faulty on 'Shop' failed", host => { host.Step(); host.Pause(); } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_behaviour_that_throws_fails_the_hosts_call_naming_what_failed(string throwIn, string where, Action<HeadlessHost> call)
    {
        var (host, _) = City(throwIn);
        // A deconstructed variable cannot be declared with using, so a second name takes over the
        // disposal. The test disposes the host itself as well, which makes this the second
        // Dispose.
        using var _host = host;

        var e = Assert.Throws<AggregateException>(() => call(host));

        Assert.Contains(where + ": InvalidOperationException: the shop's price list is empty", e.Message);
        var inner = Assert.Single(e.InnerExceptions);
        Assert.Equal("the shop's price list is empty", inner.Message);
        // Reported once: the host's end does not raise it again.
        host.Dispose();
    }

    [Fact]
    public void A_creation_step_that_throws_fails_the_load()
    {
        // City disposes its host before passing the failure on, so nothing is left to clean up
        // here.
        var e = Assert.Throws<AggregateException>(() => City("Awake"));

        Assert.Contains("during Load", e.Message);
        Assert.Contains("Awake of Faulty on 'Shop' failed", e.Message);
    }

    [Fact]
    public void The_step_fails_at_the_end_of_the_frame_that_threw_and_that_frame_ran_whole()
    {
        var (host, neighbour) = City("Update", throwAtFrame: 3);
        using var _host = host;

        // Of the 100 frames asked for, three run: the call fails at the end of the frame that
        // threw.
        var e = Assert.Throws<AggregateException>(() => host.Step(100));

        Assert.Contains("at frame 3", e.Message);
        Assert.Equal(3, host.Clock.frameCount);
        // The frame went on past the fault: the behaviour after it was updated in that same frame.
        Assert.Equal(2, neighbour.frames);
        // Frames 4 to 13 add ten counts to the two from frames 2 and 3. Faulty stays quiet, having
        // thrown already.
        host.Step(10);
        Assert.Equal(12, neighbour.frames);
    }

    [Fact]
    public void An_exception_caught_between_the_hosts_calls_fails_the_next_one_or_the_hosts_end()
    {
        // No using here, because the last Dispose is itself the call that is expected to throw.
        var (host, _) = City("");
        var scene = host.Application.Scenes[0];
        // The test itself builds a faulty object at run time, as a tap would: its Awake runs at once.
        void Build(string name)
        {
            // The batch holds Awake back until throwIn is set. Awake runs as the batch closes, and
            // its exception is kept by the host instead of coming out of Build.
            using (host.Application.BeginBuild())
                scene.CreateObject(name).AddComponent<Faulty>().throwIn = "Awake";
        }
        Build("Kiosk");
        var atStep = Assert.Throws<AggregateException>(() => host.Step());
        Assert.Contains("Awake of Faulty on 'Kiosk' failed", atStep.Message);

        Build("Stall");
        var atEnd = Assert.Throws<AggregateException>(host.Dispose);
        Assert.Contains("Awake of Faulty on 'Stall' failed", atEnd.Message);
        Assert.Contains("after the host's last call", atEnd.Message);
    }

    [Fact]
    public void An_expected_exception_is_taken_by_its_scope_and_the_game_goes_on()
    {
        var (host, neighbour) = City("Update", throwAtFrame: 2);
        using var _host = host;

        // Closing the scope raises nothing here, because it has caught an exception of its type.
        using (var expected = host.ExpectingException<InvalidOperationException>())
        {
            host.Step(5);

            var caught = Assert.Single(expected.Caught);
            Assert.Equal("Update of Faulty on 'Shop' failed", caught.Where);
            Assert.Equal("the shop's price list is empty", caught.Exception.Message);
        }
        // Frames 2 to 5 were counted, so the fault in frame 2 cut nothing short.
        Assert.Equal(4, neighbour.frames);
    }

    [Fact]
    public void An_expected_exception_that_never_comes_fails_the_scope()
    {
        // Frame 50 lies far beyond the ten steps below, so the fault does not come.
        var (host, _) = City("Update", throwAtFrame: 50);
        using var _host = host;

        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            // The scope complains when it is disposed, so it has to end inside the lambda for
            // Assert.Throws to see it.
            using var expected = host.ExpectingException<InvalidOperationException>();
            host.Step(10);
        });

        // Faulty throws the same exception type, so the text is what proves that the complaint
        // came from the scope.
        Assert.Equal("The test expected the game to throw InvalidOperationException, and none was caught.", e.Message);
    }

    [Fact]
    public void An_exception_of_another_type_still_fails_inside_a_scope_and_is_not_hidden_by_it()
    {
        var (host, _) = City("Update");
        using var _host = host;
        // Swapped after the load but before the first frame, in time for the Update that throws.
        host.Application.Scenes[0].RootObjects.Single(o => o.name == "Shop").GetComponent<Faulty>()!.fault =
            () => new ArgumentException("no such building");

        var e = Assert.Throws<AggregateException>(() =>
        {
            // This scope also ends without its exception. If its Dispose threw while the step's
            // failure is passing through, that would replace the ArgumentException the test looks
            // for.
            using var expected = host.ExpectingException<InvalidOperationException>();
            host.Step();
        });

        Assert.IsType<ArgumentException>(Assert.Single(e.InnerExceptions));
    }

    [Fact]
    public void A_host_that_does_not_fail_on_exceptions_logs_them_and_goes_on()
    {
        var lines = new List<string>();
        // The event is static, so it can carry lines of other hosts running at the same time; the
        // object name 'Arcade' picks out this test's own.
        void Capture(string message, string _, LogType type)
        {
            if (type == LogType.Error && message.Contains("'Arcade'"))
            {
                lock (lines)
                    lines.Add(message);
            }
        }
        Log.MessageReceived += Capture;
        try
        {
            using var host = new HeadlessHost(failOnException: false);
            host.Load("city", scene => scene.CreateObject("Arcade").AddComponent<Faulty>().throwIn = "Update");
            host.Step(3);
            Assert.Equal(3, host.Clock.frameCount);
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }
        // Just the first line is compared. The log gives the exception's full type name, where the
        // host's AggregateException gives the short one.
        Assert.Equal("Update of Faulty on 'Arcade' failed: System.InvalidOperationException: the shop's price list is empty",
            Assert.Single(lines).Split('\n')[0]);
    }

    [Fact]
    public async Task Two_hosts_running_side_by_side_each_see_only_their_own_exceptions()
    {
        const int frames = 300;
        // Holds both tasks until each has loaded its city, so that neither starts stepping ahead
        // of the other.
        using var start = new Barrier(2);
        var faultyDone = 0;

        // One city faults every frame, once in a step and once through the log; the other runs clean
        // until the first is done, so the two surely overlap.
        var faulty = Task.Run(() =>
        {
            // The flag is set even when this task fails; otherwise the clean city would go on
            // stepping for ever.
            try
            {
                using var host = new HeadlessHost();
                host.Load("city", scene =>
                {
                    // A Faulty throws once, so every frame needs its own pair: 300 frames make 600
                    // objects.
                    for (var frame = 1; frame <= frames; frame++)
                    {
                        foreach (var (name, step) in new[] { ("Shop", "Update"), ("Till", "Logged") })
                        {
                            var faulty = scene.CreateObject(name).AddComponent<Faulty>();
                            faulty.throwIn = step;
                            faulty.throwAtFrame = frame;
                        }
                    }
                });
                using var expected = host.ExpectingException<InvalidOperationException>();
                start.SignalAndWait();
                host.Step(frames);
                return expected.Caught.Count;
            }
            finally
            {
                Volatile.Write(ref faultyDone, 1);
            }
        });
        var clean = Task.Run(() =>
        {
            using var host = new HeadlessHost();
            FrameCounter counter = null!;
            host.Load("city", scene => counter = scene.CreateObject("Bakery").AddComponent<FrameCounter>());
            start.SignalAndWait();
            var stepped = 0;
            // Steps until the faulty city is done, and for at least 300 frames. An exception
            // leaking over from that city would come out of host.Step and fail this task.
            while (Volatile.Read(ref faultyDone) == 0 || stepped < frames)
            {
                host.Step();
                stepped++;
            }
            // The counter's first count comes in the second frame, so it stays one behind the
            // steps.
            return counter.frames == stepped - 1;
        });

        // Two faults in each of 300 frames make 600 caught exceptions, with none lost and none
        // added.
        Assert.Equal(2 * frames, await faulty);
        Assert.True(await clean);
    }
}
