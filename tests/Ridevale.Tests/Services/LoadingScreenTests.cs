/*
 * Runs the start-up scene on a headless host and measures, in frames, when the loading overlay
 * leaves. The nested Start loads the scene, keeps the overlay and receives the game once the city
 * has been built behind it. SecondsUntil then steps the host and turns the frame count into
 * seconds, so the timings do not depend on the speed of the machine. The tests vary the remote
 * configuration: answered early, never answered, or absent.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Services;

/// <summary>The game's start as the window runs it: the start-up scene, the overlay, the city behind it.</summary>
public class LoadingScreenTests
{
    private const double frame = HeadlessHost.DefaultFrameSeconds;

    private sealed class Start : IDisposable
    {
        /// <summary>
        /// A null service stands for a start with no configuration address. The overlay is read
        /// straight after Load, so Load must already have built it; Game stays null until the
        /// city's callback runs.
        /// </summary>
        public Start(IRemoteConfigService? service = null)
        {
            Host = new HeadlessHost(remoteConfig: service);
            Host.Load(StartupScene.sceneName, s =>
                StartupScene.Build(s, isEnableLog: true, () => StartupScene.LoadCity(s, () => TestCity.MakeContent(), g => Game = g)));
            Overlay = LoadingScreen.Instance!;
        }

        public HeadlessHost Host { get; }
        public LoadingScreen Overlay { get; }
        public GameManager? Game { get; private set; }

        /// <summary>Real seconds from the overlay's Show to the first frame that sees the condition.</summary>
        public double SecondsUntil(Func<bool> condition, Action<double>? eachFrame = null)
        {
            Assert.True(Host.RunUntil(() => Overlay.isLoading, 1.0), "the overlay was never shown");
            var frames = 0;
            // The condition is tested before each step and again after eachFrame, so a callback
            // also sees the frame on which the condition first holds. The limit is 20 x 60 = 1200
            // frames, so a condition that never holds fails the test instead of hanging it.
            while (!condition())
            {
                Host.Step();
                frames++;
                eachFrame?.Invoke(frames * frame);
                Assert.True(frames < 20 * 60, "the condition never held");
            }
            return frames * frame;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void An_answer_within_a_second_still_keeps_the_overlay_up_for_two_seconds_then_it_fades_and_hides()
    {
        var service = new HeldRemoteConfigService();
        using var start = new Start(service);
        var overlay = start.Overlay;
        var cityBefore = 0.0;

        var hideAt = start.SecondsUntil(() => overlay.didTriggerFadeOutAnimation, t =>
        {
            // Elapsed times lie one frame apart, so at most one of them is within half a frame of
            // 0.5 and the answer is given once.
            if (Math.Abs(t - 0.5) < frame / 2)
                service.Answer("""{"cost_coin_2": 55}""");
            // Ends as the last time at which the city was still missing, which places its start
            // within one frame after that.
            if (start.Game is null)
                cityBefore = t;
        });

        Assert.InRange(hideAt, LoadingScreen.MIN_TIME_TO_SHOW, LoadingScreen.MIN_TIME_TO_SHOW + 0.1);
        Assert.InRange(cityBefore, LoadingScreen.MIN_TIME_TO_SHOW - 0.1, LoadingScreen.MIN_TIME_TO_SHOW + 0.05);
        // The city started after the answer, so it read the fetched value.
        Assert.Equal(55, start.Game!.startConfig.CostCoin2);
        Assert.Equal(["Show", "Hide"], overlay.animator.TriggerHistory);
        start.Host.RunFor(LoadingScreen.fadeOutSeconds + 0.1);
        Assert.False(overlay.gameObject.activeSelf);
        Assert.False(overlay.isLoading);
        Assert.DoesNotContain(start.Host.Application.Scenes, s => s.name == StartupScene.sceneName);
    }

    [Fact]
    public void With_no_answer_the_overlay_leaves_at_its_five_second_limit_on_the_built_in_values()
    {
        using var start = new Start(new HeldRemoteConfigService());
        var overlay = start.Overlay;

        // The held service is never answered, so only the overlay's own limit can end the wait.
        var hideAt = start.SecondsUntil(() => overlay.didTriggerFadeOutAnimation);

        Assert.InRange(hideAt, LoadingScreen.MAX_TIME_WAIT_CONFIG, LoadingScreen.MAX_TIME_WAIT_CONFIG + 0.1);
        Assert.False(RemoteConfig.GetInstance().IsFetched);
        Assert.Equal(30, start.Game!.startConfig.CostCoin2);
    }

    [Fact]
    public void With_no_address_the_overlay_leaves_after_its_two_second_minimum_not_the_limit()
    {
        using var start = new Start();
        var overlay = start.Overlay;
        var progress = new List<float>();

        var hideAt = start.SecondsUntil(() => overlay.didTriggerFadeOutAnimation, _ => progress.Add(overlay.barFillAmount));

        Assert.InRange(hideAt, LoadingScreen.MIN_TIME_TO_SHOW, LoadingScreen.MIN_TIME_TO_SHOW + 0.1);
        // The city is built in steps, so the bar moves before it fills.
        Assert.True(progress.Distinct().Count() >= 3, $"the bar took {string.Join(", ", progress.Distinct())}");
        // Equal to its sorted copy means the bar never moves back, though it may stand still. The
        // last sample comes from the frame that triggered the fade, and by then the bar must be
        // full.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
    }

    /// <summary>
    /// 0.901 is 90.1% and shows as 91%, and 0.001 already shows 1%, while an even 0.9 stays at 90%.
    /// Only the text is rounded; the bar keeps the exact fraction.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.45f, "45%")]
    [InlineData(0.9f, "90%")]
    [InlineData(0.901f, "91%")]
    [InlineData(0.001f, "1%")]
    [InlineData(1f, "100%")]
    public void The_percentage_is_the_progress_rounded_up(float progress, string shown)
    {
        using var start = new Start();
        start.Host.RunUntil(() => start.Overlay.isLoading, 1.0);
        Assert.Equal("0%", start.Overlay.percentLoadedText.text);
        start.Overlay.SetProgress(progress);
        Assert.Equal(shown, start.Overlay.percentLoadedText.text);
        Assert.Equal(progress, start.Overlay.barFillImage.fillAmount);
    }

    [Fact]
    public void A_second_overlay_arriving_with_a_scene_destroys_itself()
    {
        using var start = new Start();
        LoadingScreen second = null!;
        // The second overlay is built while the first still holds Instance. It must give way
        // without taking Instance over.
        start.Host.Load("Another", s => second = StartupScene.BuildLoadingScreen(s));
        start.Host.Step();

        Assert.True(second.gameObject.isDestroyed);
        Assert.Same(start.Overlay, LoadingScreen.Instance);
        Assert.False(start.Overlay.gameObject.isDestroyed);
    }

    [Fact]
    public void The_start_says_once_that_installs_are_not_attributed()
    {
        // The capture opens before the start so that a line written during construction is caught;
        // the 30 further frames would reveal a repeat.
        using var log = new LogCapture("install-attribution");
        using var start = new Start();
        start.Host.Step(30);
        Assert.Single(log.Lines);
    }
}
