using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;

namespace Ridevale.Tests.Services;

public class UtilitiesTests
{
    [Theory]
    [InlineData(3725, ":", true, true, true, "01:02:05")]
    [InlineData(95, ":", false, true, true, "01:35")]
    [InlineData(5400, ":", false, true, true, "30:00")]
    [InlineData(0, ":", false, true, true, "00:00")]
    [InlineData(3725, ":", false, false, false, "")]
    [InlineData(3725, " - ", true, false, true, "01 - 05")]
    [InlineData(442800, ":", true, true, true, "123:00:00")]
    [InlineData(59, "", false, false, true, "59")]
    public void Durations_show_their_parts_with_two_digits_at_least(int seconds, string separator, bool hours, bool minutes,
        bool secs, string expected) =>
        Assert.Equal(expected, ToolUtils.ConvertIntToTimeString(seconds, separator, hours, minutes, secs));

    [Theory]
    [InlineData("FB608A", 251, 96, 138, 255)]
    [InlineData("e2f4f9", 226, 244, 249, 255)]
    [InlineData("00000080", 0, 0, 0, 128)]
    [InlineData("FFFFFFFFFF", 255, 255, 255, 255)] // neither 6 nor 8 digits: the alpha is 1
    public void Colours_read_from_hex_take_alpha_from_an_eight_digit_text_only(string hex, int r, int g, int b, int a)
    {
        var color = ColorHex.GetColorFromString(hex);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), color);
    }

    [Fact]
    public void Palette_colours_are_the_fixed_ones_and_a_bad_hex_text_is_named()
    {
        Assert.Equal(new Color(209 / 255f, 209 / 255f, 209 / 255f), ColorPalette.colorButtonDisable);
        Assert.NotEqual(ColorPalette.colorButtonEnable, ColorPalette.colorButtonPink);
        var error = Assert.Throws<FormatException>(() => ColorHex.GetColorFromString("GG0000"));
        Assert.Contains("GG", error.Message);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void The_internet_is_available_on_any_network(NetworkReachability reachability, bool expected) =>
        Assert.Equal(expected, ToolUtils.IsInternetAvailable(new FixedNetworkReachability(reachability)));

    public sealed class Host : Behaviour { }

    [Fact]
    public void A_delayed_call_counts_game_time_and_hiding_its_object_cancels_it()
    {
        using var host = new HeadlessHost();
        Host a = null!, b = null!;
        host.Load("city", scene =>
        {
            a = scene.CreateObject("A").AddComponent<Host>();
            b = scene.CreateObject("B").AddComponent<Host>();
        });
        host.Step();
        host.Clock.timeScale = 5f;
        var calledAt = -1.0;
        var start = host.Clock.unscaledTimeAsDouble;
        ToolUtils.DelayFunction(a, () => calledAt = host.Clock.unscaledTimeAsDouble - start, 1f);
        var cancelled = false;
        ToolUtils.DelayFunction(b, () => cancelled = true, 0.1f);
        b.gameObject.SetActive(false);
        var timer = ToolUtils.DelayFunction(a, null, 0.5f);

        host.Step(10, 0.02);
        Assert.Equal(0.2, calledAt, 6);
        Assert.False(timer.isRunning);
        b.gameObject.SetActive(true);
        host.Step(30, 0.02);
        Assert.False(cancelled);
    }

    public sealed class Solo : SingletonMono<Solo> { }

    public sealed class Plain : Singleton<Plain> { }

    [Fact]
    public void A_scene_singleton_is_found_or_created_and_outlives_its_scene()
    {
        using var host = new HeadlessHost();
        Solo placed = null!;
        var first = host.Load("first", scene => placed = scene.CreateObject("Placed").AddComponent<Solo>());
        Assert.Same(placed, Solo.Instance);

        host.Application.UnloadScene(first);
        Assert.False(placed.gameObject.isDestroyed);
        Assert.Same(placed, Solo.Instance);

        // Another game in the same process sees its own, created on demand.
        using var other = new HeadlessHost();
        other.Load("city", _ => { });
        var created = Solo.Instance;
        Assert.NotSame(placed, created);
        Assert.Equal(nameof(Solo), created.gameObject.name);
        Assert.True(Solo.IsInstanceValid());
        Assert.Same(Plain.Instance, Plain.instance);
    }
}

[CollectionDefinition("process-wide dispatcher", DisableParallelization = true)]
public class DispatcherCollection { }

// The platform log is process-wide: other tests' lines would land in the on-screen log mid-test.
[Collection("process-wide dispatcher")]
public class OnScreenLogTests
{
    [Fact]
    public void The_on_screen_log_keeps_the_latest_21_plain_and_error_lines()
    {
        using var host = new HeadlessHost();
        GUILog log = null!;
        host.Load("city", scene => log = scene.CreateObject("GUILog").AddComponent<GUILog>());
        Assert.Equal(GUILog.StartLine, log.myLogQueue.Single(l => l == GUILog.StartLine));

        log.myLogQueue.Clear();
        log.HandleLog("warned", "", LogType.Warning);
        log.HandleLog("thrown", "", LogType.Exception);
        for (var i = 0; i < 30; i++)
            log.HandleLog("line " + i, "", i % 2 == 0 ? LogType.Log : LogType.Error);

        Assert.Equal(21, log.myLogQueue.Count);
        Assert.Equal("line 9", log.myLogQueue[0]);
        Assert.Equal(string.Concat(Enumerable.Range(9, 21).Select(i => $"line {i}\n")), log.myLog);

        log.gameObject.SetActive(false);
        var before = log.myLogQueue.Count;
        Log.Info("after disable");
        Assert.Equal(before, log.myLogQueue.Count);
        Assert.Equal((0, 0, 540, 16, 16), GUILog.GetLabelLayout(540, 960));
    }
}

[Collection("process-wide dispatcher")]
public class MainThreadDispatchTests
{
    [Fact]
    public void Work_from_other_threads_runs_on_the_main_thread_in_order_within_the_next_frame()
    {
        using var host = new HeadlessHost();
        DoOnMainThread dispatcher = null!, duplicate = null!;
        host.Load("city", scene =>
        {
            dispatcher = scene.CreateObject("Dispatcher").AddComponent<DoOnMainThread>();
            duplicate = scene.CreateObject("Duplicate").AddComponent<DoOnMainThread>();
        });
        try
        {
            Assert.Same(dispatcher, DoOnMainThread.Instance());
            GameObject.Destroy(duplicate.gameObject);
            Assert.True(DoOnMainThread.Exists());

            // Producers hold the dispatcher they were handed on the main thread: other threads find none.
            var live = DoOnMainThread.Instance();
            var mainThread = Environment.CurrentManagedThreadId;
            var ran = new List<(int value, int thread)>();
            var producers = Enumerable.Range(0, 4).Select(p => new Thread(() =>
            {
                for (var i = 0; i < 25; i++)
                {
                    var value = p * 100 + i;
                    live.Enqueue(() => ran.Add((value, Environment.CurrentManagedThreadId)));
                }
            })).ToList();
            producers.ForEach(t => t.Start());
            producers.ForEach(t => t.Join());
            DoOnMainThread.Instance().Enqueue(() =>
                DoOnMainThread.Instance().Enqueue(() => ran.Add((-1, Environment.CurrentManagedThreadId))));

            host.Step();
            Assert.Equal(101, ran.Count); // the re-entrant one ran in the same pass
            Assert.All(ran, r => Assert.Equal(mainThread, r.thread));
            for (var p = 0; p < 4; p++)
            {
                var own = ran.Where(r => r.value / 100 == p && r.value >= 0).Select(r => r.value).ToList();
                Assert.Equal(Enumerable.Range(p * 100, 25), own);
            }
        }
        finally
        {
            GameObject.Destroy(dispatcher.gameObject);
        }
        Assert.False(DoOnMainThread.Exists());
        var error = Assert.Throws<InvalidOperationException>(DoOnMainThread.Instance);
        Assert.Contains("DoOnMainThread", error.Message);
    }
}
