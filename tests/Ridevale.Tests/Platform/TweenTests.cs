/*
 * Checks tweens, sequences and easing curves by stepping a HeadlessHost in frames of 0.05 s and
 * reading the values the tweens write. Start gives a host with an empty scene and one frame
 * already run; tweens are then made through host.Application.Tweens, whose setters write to a
 * test's local variables. Callbacks record updates and completions, so the tests can check order
 * and counts as well as values. The easing tests call Easing.Evaluate directly and need no host.
 */
using Ridevale.Platform;
using Ridevale.Platform.Hosting;

namespace Ridevale.Tests.Platform;

public class TweenTests
{
    /// <summary>
    /// The scene can stay empty because tweens are made from the application, not from an object in
    /// it. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.Load("city", _ => { });
        host.Step();
        return host;
    }

    [Fact]
    public void A_looping_sequence_restarts_from_its_beginning_with_its_leading_interval()
    {
        using var host = Start();
        var height = 0f;
        var tweens = host.Application.Tweens;
        // The bobbing of a floating button: pause, up, down, forever.
        var sequence = tweens.Sequence()
            .Append(tweens.To(() => height, v => height = v, 1f, 1f).SetEase(Ease.Linear))
            .Append(tweens.To(() => height, v => height = v, 0.5f, 0.5f).SetEase(Ease.Linear))
            .PrependInterval(0.5f)
            .SetLoops(-1);
        // One loop lasts 0.5 s of interval, 1 s up and 0.5 s down; the endless looping does not
        // enter into Duration.
        Assert.Equal(2f, sequence.Duration);

        var samples = new List<float>();
        // Twelve samples cover 3 s, one and a half loops, which is why one loop counts as
        // completed below. The drop from 0.75 to 0 at 2.0 s shows that a restart goes back to the
        // first tween's start value, not on from the 0.5 where the second one ended.
        for (var i = 0; i < 12; i++)
        {
            host.Step(5, 0.05); // 0.25 s
            samples.Add(height);
        }

        Assert.Equal(new[]
        {
            0f, 0f, 0.25f, 0.5f, // interval, then halfway up at 1.0 s
            0.75f, 1f, 0.75f, // up at 1.5 s, halfway down at 1.75 s
            0f, 0f, 0f, // at 2.0 s the second loop begins at the very bottom and waits its interval again
            0.25f, 0.5f,
        }, samples.Select(v => MathF.Round(v, 3)));
        Assert.True(sequence.IsPlaying());
        Assert.Equal(1, sequence.CompletedLoops);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_stands_and_calls_no_completion()
    {
        using var host = Start();
        var value = 0f;
        var completed = 0;
        var tween = host.Application.Tweens.To(() => value, v => value = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .OnComplete(() => completed++);
        // Ten frames make 0.5 s, half of the linear way to 10. The 40 frames after the kill run
        // far past the 1 s duration, so a tween still alive would have moved on and completed.
        host.Step(10, 0.05);
        tween.Kill();
        var stoppedAt = value;
        host.Step(40, 0.05);

        Assert.Equal(5f, stoppedAt, 3);
        Assert.Equal(stoppedAt, value);
        Assert.Equal(0, completed);
        Assert.False(tween.IsPlaying());
        Assert.Equal(0, host.Application.Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_ended_in_the_middle_of_a_frame_step_no_more_and_the_others_keep_their_order()
    {
        using var host = Start();
        var tweens = host.Application.Tweens;
        var steps = new List<string>();
        var values = new float[5];
        // Logs its index on every step, so the list shows both which tweens ran and in what order.
        // Over 10 s a linear tween gains 0.005 per frame, which lets the final values count the
        // frames each one ran.
        ValueTween<float> Make(int i, float duration) =>
            tweens.To(() => values[i], v => values[i] = v, 1f, duration).SetEase(Ease.Linear).OnUpdate(() => steps.Add($"t{i}"));
        var first = Make(0, 10f);
        var ending = Make(1, 0.1f); // ends in the second frame's step
        var second = Make(2, 10f);
        var killedAfterItsStep = Make(3, 10f);
        var fourth = Make(4, 10f);
        // A later tween's callback kills two already stepped this frame.
        var killNow = false;
        // Made after t0 to t4, so it steps after them, and its kills land when t0 and t3 have
        // already run in that frame. The value it tweens is thrown away; the update callback is
        // all that matters.
        var killer = tweens.To(() => 0f, _ => { }, 1f, 10f).OnUpdate(() =>
        {
            if (killNow)
            {
                killNow = false;
                killedAfterItsStep.Kill();
                first.Kill();
            }
        });
        var taken = tweens.To(() => 0f, _ => { }, 1f, 10f).OnUpdate(() => steps.Add("taken"));

        host.Step(1, 0.05);
        Assert.Equal(new[] { "t0", "t1", "t2", "t3", "t4", "taken" }, steps);
        steps.Clear();
        host.Step(1, 0.05);
        Assert.Equal(new[] { "t0", "t1", "t2", "t3", "t4", "taken" }, steps);
        Assert.False(ending.isActive);
        steps.Clear();
        // Moves a tween that is already running into a sequence. It must still log once per frame:
        // twice would mean that both the runner and the sequence were stepping it.
        tweens.Sequence().Append(taken);
        killNow = true;
        host.Step(1, 0.05); // the killing frame: t0 and t3 stepped before they were killed
        Assert.Equal(new[] { "t0", "t2", "t3", "t4", "taken" }, steps);
        steps.Clear();
        host.Step(3, 0.05);

        // The sequence steps its own child; of the runner's, only the living ones step, in their order.
        Assert.Equal(new[] { "t2", "t4", "taken", "t2", "t4", "taken", "t2", "t4", "taken" }, steps);
        // t0 and t3 ran three frames (3 x 0.005 = 0.015), t2 and t4 ran six (0.03), and t1 reached
        // its end value of 1.
        Assert.Equal(new[] { 0.015f, 1f, 0.03f, 0.015f, 0.03f }, values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(4, tweens.ActiveCount); // second, fourth, the killer and the sequence
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_calls_completion_once()
    {
        using var host = Start();
        var value = 0f;
        var completed = 0;
        var tween = host.Application.Tweens.To(() => value, v => value = v, 10f, 1f).OnComplete(() => completed++);
        host.Step(3, 0.05);
        tween.Complete();
        // These 1.5 s outlast the tween's duration, and the second Complete finds it already
        // ended; neither may raise the count again.
        host.Step(30, 0.05);
        tween.Complete();
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsPlaying());
    }

    [Fact]
    public void A_tween_completes_in_the_first_frame_at_or_after_its_delay_and_duration_and_updates_each_step()
    {
        using var host = Start();
        var value = 2f;
        var updates = 0;
        // Negative until completion, so a check before the end can tell that the callback has not
        // run.
        var completedAt = -1f;
        var created = host.Clock.time;
        host.Application.Tweens.To(() => value, v => value = v, 4f, 0.5f)
            .SetDelay(0.25f)
            .OnUpdate(() => updates++)
            .OnComplete(() => completedAt = host.Clock.time - created);

        host.Step(4, 0.05); // still in the delay: the start value is not even read yet
        Assert.Equal(2f, value);
        Assert.Equal(0, updates);
        value = 3f; // so a change made during the delay is where the tween starts from
        // Ten frames in all make 0.5 s, so the tween is halfway through its 0.5 s. The default
        // ease gives 0.75 there, and 3 + 0.75 x (4 - 3) = 3.75; starting from the old value of 2
        // would give 3.5.
        host.Step(6, 0.05);
        Assert.Equal(3.75f, value, 4); // a quarter of a second in, out-quadratic
        // Stops at 0.70 s, one frame short of delay plus duration (0.25 + 0.5).
        host.Step(4, 0.05);
        Assert.Equal(-1f, completedAt);
        host.Step(1, 0.05);
        Assert.Equal(0.75f, completedAt, 4);
        Assert.Equal(4f, value);
        Assert.Equal(11, updates); // one per step from the end of the delay (0.25 s) to 0.75 s
    }

    [Fact]
    public void Game_time_tweens_follow_the_time_scale_and_real_time_tweens_do_not()
    {
        using var host = Start();
        host.Clock.timeScale = 5f;
        float game = 0f, real = 0f;
        host.Application.Tweens.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        // The true passed to SetUpdate puts this tween on real time. Two frames of 0.05 s move it
        // by 0.1, while the other sees 0.1 x 5 = 0.5 game seconds.
        host.Application.Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        host.Step(2, 0.05);
        Assert.Equal(0.5f, game, 4);
        Assert.Equal(0.1f, real, 4);
    }

    [Fact]
    public void Sequence_callbacks_fire_once_per_loop_and_a_finite_sequence_completes()
    {
        using var host = Start();
        var calls = new List<string>();
        var x = 0f;
        var tweens = host.Application.Tweens;
        tweens.Sequence()
            .AppendCallback(() => calls.Add("begin"))
            .Append(tweens.To(() => x, v => x = v, 1f, 0.2f))
            .AppendCallback(() => calls.Add("end"))
            .SetLoops(2)
            .OnComplete(() => calls.Add("complete"));
        // One second is ample for two loops of 0.2 s, so the time left over would reveal a third
        // loop or a second completion.
        host.Step(20, 0.05);
        Assert.Equal(new[] { "begin", "end", "begin", "end", "complete" }, calls);
        Assert.Equal(1f, x);
    }

    /// <summary>
    /// The halfway values follow from the curves: OutCubic is 1 - 0.5^3 = 0.875 and OutCirc is the
    /// square root of 1 - 0.5^2. Default shares its value with OutQuad.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.Default, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    public void Easings_take_their_textbook_value_at_half_way_and_keep_the_ends(Ease ease, float atHalf)
    {
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 5);
        // The ends are compared without a tolerance, so a curve must return exactly 0 and 1 there.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.True(Easing.Evaluate(ease, 0.25f) < Easing.Evaluate(ease, 0.75f));
    }

    [Fact]
    public void In_out_sine_is_slow_at_both_ends()
    {
        // The curve is (1 - cos(pi t)) / 2, which gives 0.0245 at 0.1 where a linear one would
        // give 0.1; the value at 0.9 mirrors it.
        Assert.Equal(0.0245f, Easing.Evaluate(Ease.InOutSine, 0.1f), 4);
        Assert.Equal(0.9755f, Easing.Evaluate(Ease.InOutSine, 0.9f), 4);
    }
}
