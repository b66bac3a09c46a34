using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Platform.UI;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Input;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Comfort;

/// <summary>The "x5" badge while boosted, with the game seconds left; "Paused" over the city in the background.</summary>
public class BoostBadgeTests
{
    private static UIBoostBadge Badge(TestCity city) => city.Scene.FindObjectOfType<UIBoostBadge>()!;

    [Fact]
    public void A_tap_shows_the_badge_counting_down_and_it_goes_with_the_boost()
    {
        using var city = DialogsFixture.StartedCity();
        var badge = Badge(city);
        Assert.False(badge.goBadge.activeSelf);

        city.Host.Tap(city.CityPoint());
        Assert.True(badge.goBadge.activeSelf);
        Assert.Equal("2s", badge.txtTimeLeft.text);

        // 1.9 s of game time at five times: under 0.4 s of real time. Past its first game second it shows 1s.
        var seen = new List<string>();
        while (city.Game.boostGame.isBoostGame)
        {
            if (seen.Count == 0 || seen[^1] != badge.txtTimeLeft.text)
                seen.Add(badge.txtTimeLeft.text);
            city.Host.Step();
        }
        city.Host.Step();
        Assert.Equal(["2s", "1s"], seen);
        Assert.False(badge.goBadge.activeSelf);
    }

    [Fact]
    public void The_paused_label_shows_only_while_the_game_is_paused()
    {
        using var city = DialogsFixture.StartedCity();
        var label = city.Scene.FindObjectOfType<UIPausedLabel>()!.goLabel;
        Assert.False(label.activeInHierarchy);
        city.Host.Pause();
        Assert.True(label.activeInHierarchy);
        city.Host.Resume();
        Assert.False(label.activeInHierarchy);
    }
}

/// <summary>
/// The badge on its own, so the count sees nothing of the rest of the city: its frames allocate nothing,
/// also those where its second changes.
/// </summary>
[Collection("allocation count")]
public class BoostBadgeAllocationTests
{
    [Fact]
    public void The_badge_allocates_nothing_while_it_counts_down()
    {
        using var host = new HeadlessHost();
        UIBoostBadge badge = null!;
        BoostGame boost = null!;
        host.Load("Badge", scene =>
        {
            boost = scene.CreateObject("BoostGame").AddComponent<BoostGame>();
            var holder = scene.CreateObject("Holder");
            var shown = scene.CreateObject("Badge", holder.transform);
            var text = scene.CreateObject("TimeLeft", shown.transform).AddComponent<Text>();
            badge = holder.AddComponent<UIBoostBadge>();
            badge.boostGame = boost;
            badge.goBadge = shown;
            badge.txtTimeLeft = text;
        });
        host.Step();

        var allocating = new List<string>();
        var texts = new List<string>();
        for (var round = 0; round < 3; round++)
        {
            // A boost from its full length nearly to its end (its own fixed step must not end it: that
            // is the boost's work, not the badge's), then off for a while.
            boost.isBoostGame = true;
            for (var left = BoostGame.boostTimePerClick; left > 0.1f; left -= 0.02f)
            {
                boost.timeElapse = left;
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (round > 0 && bytes != 0)
                    allocating.Add($"round {round}, {left:0.00} s left: {bytes} B");
                if (texts.Count == 0 || texts[^1] != badge.txtTimeLeft.text)
                    texts.Add(badge.txtTimeLeft.text);
            }
            boost.isBoostGame = false;
            host.Step(10);
            Assert.False(badge.goBadge.activeSelf);
        }
        Assert.Equal(["2s", "1s", "2s", "1s", "2s", "1s"], texts);
        Assert.True(allocating.Count == 0, $"{allocating.Count} frames allocated:\n{string.Join("\n", allocating.Take(20))}");
    }
}
