/*
 * Rides through a large prepared city and measures the bytes the test's thread allocates in each
 * host step. Frames in which a total, the save count or the pool's created count moved are
 * dropped, frames that replaced the reward label are counted apart, and the remaining quiet frames
 * must allocate nothing.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform.Hosting;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Journey;

/// <summary>
/// A ride through the late-game town allocates nothing in a frame in which no amount changes and nothing is
/// saved, except in the frame each second in which the running reward is written anew.
/// </summary>
[Collection("allocation count")]
public sealed class JourneyQuietFrameTests
{
    [Fact]
    public void The_frames_of_a_ride_through_the_late_town_allocate_only_when_the_reward_label_changes()
    {
        var real = JourneyCity.Real;
        var fleet = real.CarPrices.listCarUnlockPrice.Count + 1;
        using var host = new HeadlessHost(TestCity.PrepareLateGame(real, 40, 2));
        GameManager game = null!;
        host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, real));
        // One interval for each car and one more, then a further minute, so the ride is measured
        // with the fleet already out.
        host.RunFor(CarManager.timeBetween2Car * (fleet + 1) + 60);

        host.Tap(game.uiManager.uiHeaderButtonHUD.btnCamJourney);
        var journey = game.journeyInCity;
        Assert.True(journey.gameObject.activeInHierarchy);
        host.RunFor(2.0);

        int quiet = 0, labelFrames = 0;
        var allocating = new List<string>();
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            var coins = game.coinManager.totalCoin;
            var cash = game.heartManager.totalHeart;
            var saves = game.saveManager.saveCount;
            var made = game.peoplePool.CreatedCount;
            var label = journey.txtEarn.text;
            // The counter is read right around the step, which keeps the test's own reads and
            // message strings out of the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (coins != game.coinManager.totalCoin || cash != game.heartManager.totalHeart || saves != game.saveManager.saveCount
                || made != game.peoplePool.CreatedCount)
                continue;
            // Compares references, so a label rewritten with the same text still counts as a label
            // frame.
            if (!ReferenceEquals(label, journey.txtEarn.text))
            {
                labelFrames++;
                continue;
            }
            quiet++;
            if (bytes != 0)
                allocating.Add($"frame {frame}: {bytes} B");
        }

        Assert.True(journey.gameObject.activeInHierarchy);
        // About one label change a second, never one a frame.
        Assert.InRange(labelFrames, 30, 42);
        // Frames skipped above could leave too few to judge: more than 1200 of the 2400 must be
        // quiet.
        Assert.True(quiet > 60 * 20, $"only {quiet} quiet frames");
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {quiet} quiet frames allocated:\n{string.Join("\n", allocating.Take(20))}");
    }
}
