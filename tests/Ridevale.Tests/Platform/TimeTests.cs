/*
 * Checks how the clock, fixed steps and coroutines advance when a HeadlessHost is stepped by hand
 * with chosen frame lengths. Start loads a scene with one object and returns the host with its
 * Probe, which both counts fixed steps and runs the coroutines. A test then steps the host and
 * compares logs or clock readings with frame arithmetic worked out beforehand. Where a test first
 * calls host.Step(), that default-length frame leaves time over towards the next fixed step, so
 * changing it shifts the expected frames.
 */
using System.Collections;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;

namespace Ridevale.Tests.Platform;

/// <summary>Runs a routine given by the test and counts fixed steps.</summary>
public sealed class Probe : Behaviour
{
    public int fixedSteps;

    protected override void FixedUpdate() => fixedSteps++;
}

public class TimeTests
{
    private static (HeadlessHost host, Probe probe) Start()
    {
        var host = new HeadlessHost();
        // Filled in by the scene callback, so the returned probe depends on Load running that
        // callback before it returns.
        Probe probe = null!;
        host.Load("city", scene => probe = scene.CreateObject("Probe").AddComponent<Probe>());
        return (host, probe);
    }

    /// <summary>
    /// The iterator calls done when it is resumed after the wait, so a routine stopped during its
    /// wait never reaches done.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void At_time_scale_5_a_game_second_passes_in_a_fifth_of_a_real_second_and_a_real_second_does_not()
    {
        var (host, probe) = Start();
        using var _ = host;
        host.Step();
        host.Clock.timeScale = 5f;
        double? gameWaitEnded = null, realWaitEnded = null;
        var startReal = host.Clock.unscaledTimeAsDouble;
        probe.StartCoroutine(WaitThen(new WaitForSeconds(1f), () => gameWaitEnded = host.Clock.unscaledTimeAsDouble - startReal));
        probe.StartCoroutine(WaitThen(new WaitForSecondsRealtime(1f), () => realWaitEnded = host.Clock.unscaledTimeAsDouble - startReal));

        // Nine frames of 0.02 s at scale 5 make 0.9 game seconds, short of the wait; the tenth
        // makes 1.0 after 0.2 real seconds.
        host.Step(9, 0.02);
        Assert.Null(gameWaitEnded);
        host.Step(1, 0.02);
        Assert.Equal(0.2, gameWaitEnded!.Value, 6);

        // The ten frames already run count towards the real wait too: 49 x 0.02 = 0.98 s is still
        // short, and one more frame reaches 1.0 s.
        host.Step(39, 0.02);
        Assert.Null(realWaitEnded);
        host.Step(1, 0.02);
        Assert.Equal(1.0, realWaitEnded!.Value, 6);
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(5f, 250)]
    [InlineData(0f, 0)]
    public void One_real_second_runs_fifty_fixed_steps_per_unit_of_time_scale(float timeScale, int expected)
    {
        var (host, probe) = Start();
        using var _ = host;
        host.Clock.timeScale = timeScale;
        // At scale 5 the second holds 5 game seconds, and 5 / 0.02 = 250 fixed steps. At scale 0
        // game time stands still while unscaled time still reaches 1 s.
        host.RunFor(1.0, 1.0 / 60.0);
        Assert.Equal(expected, probe.fixedSteps);
        Assert.Equal(timeScale, host.Clock.time, 4);
        Assert.Equal(1f, host.Clock.unscaledTime, 4);
    }

    [Fact]
    public void A_long_hitch_advances_game_time_by_the_maximum_step_only()
    {
        var (host, probe) = Start();
        using var _ = host;
        // The cap applies to game time alone: unscaled time and the wall clock both take the full
        // two seconds.
        host.Step(1, 2.0);
        Assert.Equal(1f / 3f, host.Clock.time, 5);
        Assert.Equal(2f, host.Clock.unscaledTime, 5);
        Assert.Equal(16, probe.fixedSteps); // 0.333 s of 0.02 s steps
        Assert.Equal(2.0, (host.WallClock.UtcNow - ManualClock.DefaultStart).TotalSeconds, 6);
    }

    [Fact]
    public void Routines_wait_for_frames_fixed_steps_conditions_and_nested_routines_in_order()
    {
        var (host, probe) = Start();
        using var _ = host;
        host.Step();
        var log = new List<string>();
        var open = false;

        // Starts in the same frame that Outer yields it, and Outer resumes in the same frame that
        // it ends, so nesting costs no extra frame.
        IEnumerator Inner()
        {
            log.Add("inner " + host.Clock.frameCount);
            yield return null;
            log.Add("inner done " + host.Clock.frameCount);
        }

        IEnumerator Outer()
        {
            log.Add("start " + host.Clock.frameCount);
            yield return null;
            log.Add("next frame " + host.Clock.frameCount);
            yield return Inner();
            log.Add("after inner " + host.Clock.frameCount);
            yield return WaitForFixedUpdate.Instance;
            log.Add("fixed " + host.Clock.frameCount + " in step " + host.Clock.fixedStepCount);
            yield return new WaitUntil(() => open);
            log.Add("opened " + host.Clock.frameCount);
        }

        var steps = host.Clock.fixedStepCount;
        var routine = probe.StartCoroutine(Outer());
        Assert.Equal(new[] { "start 1" }, log);
        host.Step(4, 0.01); // 0.0167 s left over from the first frame: fixed steps at frames 2 and 4
        // Set after frame 5, so the condition first holds in frame 6 and the routine ends there,
        // before the last frame.
        open = true;
        host.Step(2, 0.01);

        Assert.Equal(new[]
        {
            "start 1", "next frame 2", "inner 2", "inner done 3", "after inner 3",
            $"fixed 4 in step {steps + 2}", "opened 6",
        }, log);
        Assert.False(routine.isRunning);
    }

    [Fact]
    public void Routines_resume_in_the_order_they_began_in_each_pass_whichever_kind_of_wait_they_came_from()
    {
        // Cars wait for fixed steps while they drive and for frames or seconds at a stop, beside walkers
        // waiting for frames: each pass takes its routines in the order they began.
        var (host, probe) = Start();
        using var _ = host;
        host.Step();
        var log = new List<string>();

        IEnumerator Car(string name)
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                log.Add(name + " fixed");
                // Yielded inside a fixed step, this is not met by the pass of the same frame but
                // by the next one, so "car frame" comes a frame after "car fixed".
                yield return null;
                log.Add(name + " frame");
            }
        }

        IEnumerator Walker(string name)
        {
            while (true)
            {
                yield return null;
                log.Add(name + " frame");
            }
        }

        IEnumerator Stopped(string name)
        {
            yield return WaitForFixedUpdate.Instance;
            log.Add(name + " fixed");
            // Begun in the first frame's fixed step and over by the second frame's pass, where the
            // bus, started third, resumes between the walker and the taxi.
            yield return new WaitForSeconds(0.02f);
            log.Add(name + " waited");
            yield return WaitForFixedUpdate.Instance;
            log.Add(name + " fixed again");
        }

        probe.StartCoroutine(Car("car"));
        probe.StartCoroutine(Walker("walker"));
        probe.StartCoroutine(Stopped("bus"));
        probe.StartCoroutine(Car("taxi"));
        // Frames as long as a fixed step: each holds one, then the frame's pass.
        host.Step(4, 0.02);

        // One row per frame. The second row has no fixed entries because the car, bus and taxi are
        // then waiting for the frame's pass.
        Assert.Equal(new[]
        {
            "car fixed", "bus fixed", "taxi fixed", "walker frame",
            "car frame", "walker frame", "bus waited", "taxi frame",
            "car fixed", "bus fixed again", "taxi fixed", "walker frame",
            "car frame", "walker frame", "taxi frame",
        }, log);
        // The bus has run to its end; the car, walker and taxi loop forever.
        Assert.Equal(3, host.Application.Routines.Count);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_a_stopped_routine_never_resumes()
    {
        var (host, probe) = Start();
        using var _ = host;
        host.Step();
        var log = new List<string>();
        var slow = probe.StartCoroutine(WaitThen(new WaitForSeconds(0.5f), () => log.Add("slow")));
        // The handle returned by StartCoroutine is itself the thing waited for, so this resumes
        // once slow has finished.
        probe.StartCoroutine(WaitThen(slow, () => log.Add("after slow")));
        var stopped = probe.StartCoroutine(WaitThen(new WaitForSeconds(0.1f), () => log.Add("stopped")));
        probe.StopCoroutine(stopped);

        // Runs well past the 0.1 s wait, so the stopped routine would have logged had it still
        // been alive.
        host.RunFor(1.0);
        Assert.Equal(new[] { "slow", "after slow" }, log);
    }
}
