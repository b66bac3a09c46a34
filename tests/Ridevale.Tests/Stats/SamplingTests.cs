/*
 * Drives a city through simulated minutes and checks when production samples are taken, what they
 * hold and how they are stored. Play time decides the moment: the sampler adds up unpaused seconds
 * and takes a sample at each full minute, which the tests approach with chosen run lengths. Rates
 * are kept as base-10 logarithms, so expected values go through Math.Log10. Saving turns the ring
 * into text, "r1" followed by one coin,cash pair per sample, which a later start reads back along
 * with the play time.
 */
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Stats;

/// <summary>
/// The production samples as the stats panel reads them: one a minute of unpaused real time, the rates of
/// that moment, a day of them at most, and the same ones after a restart on a real store file.
/// </summary>
public sealed class SamplingTests
{
    public static TheoryData<float> TimeScales => [1f, 5f];

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void A_sample_comes_at_each_minute_of_play_whatever_the_game_speed(float timeScale)
    {
        // The constructor has already run one short frame, so play time is slightly above zero
        // here; start is read to leave that out of the final difference.
        using var city = new StatsCity();
        city.City.Host.Clock.timeScale = timeScale;
        var start = city.Sampler.playSeconds;

        // 59.5 seconds stay short of the minute and 0.75 more pass it, at 60.25. Another 180 make
        // 240.25, which has crossed four minutes.
        city.Play(59.5);
        Assert.Empty(city.Sampler.samples);
        city.Play(0.75);
        Assert.Single(city.Sampler.samples);
        city.Play(3 * 60);
        Assert.Equal(4, city.Sampler.samples.Count);
        Assert.Equal(4 * 60 + 0.25, city.Sampler.playSeconds - start, 3);
    }

    [Fact]
    public void A_sample_holds_the_coins_and_cash_per_second_of_its_minute()
    {
        using var city = new StatsCity(buildings: 1);
        city.Play(60);
        // Read just after the first sample, before anything is bought, so it is the rate that
        // sample must hold.
        var coinsBefore = city.Game.buildingManager.totalProductionPerSec;
        Assert.True(coinsBefore > 0);

        // A second building adds its production; the next sample must see the new rate.
        Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, 1));
        // Waits at most 30 seconds, which ends well before the second minute, so no sample can be
        // taken in between.
        city.City.Host.RunUntil(() => city.Game.buildingManager.totalProductionPerSec != coinsBefore, 30);
        var coinsAfter = city.Game.buildingManager.totalProductionPerSec;
        var cashAfter = city.Game.heartManager.GetProductionRatePerSec();
        Assert.NotEqual(coinsBefore, coinsAfter);
        // Plays just the rest of the current minute: at 75.25 seconds, for instance, 60 - 15.25
        // leaves 44.75.
        city.Play(60 - city.Sampler.playSeconds % 60);

        var samples = city.Sampler.samples;
        Assert.Equal(2, samples.Count);
        Assert.Equal(Math.Log10((double)coinsBefore), samples[0].coinsLog10, 9);
        Assert.Equal(Math.Log10((double)coinsAfter), samples[1].coinsLog10, 9);
        Assert.Equal(Math.Log10((double)cashAfter), samples[1].cashLog10, 9);
    }

    [Fact]
    public void A_city_with_nothing_open_samples_a_coin_rate_of_zero()
    {
        using var city = new StatsCity(buildings: 0);
        city.Play(60);
        // The base-10 logarithm of zero is negative infinity, which the stored text writes as "z"
        // in the coin place before the comma.
        Assert.True(double.IsNegativeInfinity(Assert.Single(city.Sampler.samples).coinsLog10));
        city.Game.saveManager.SaveGame();
        Assert.StartsWith("r1 z,", city.Store.GetString(StatsKeys.PRODUCTION_SAMPLES_KEY, ""));
    }

    [Fact]
    public void While_paused_neither_samples_nor_play_time_are_counted()
    {
        using var city = new StatsCity();
        city.Play(30);
        var played = city.Sampler.playSeconds;

        city.City.Host.Pause();
        // Ten minutes of frames still run here; a sampler that went by elapsed frames and ignored
        // the pause would add ten samples.
        city.Play(10 * 60);
        Assert.Empty(city.Sampler.samples);
        Assert.Equal(played, city.Sampler.playSeconds);

        city.City.Host.Resume();
        city.Play(30);
        // The 30 seconds from before the pause count on, so 30 more complete the first minute.
        Assert.Single(city.Sampler.samples);
        Assert.Equal(played + 30, city.Sampler.playSeconds, 3);
    }

    /// <summary>
    /// Two samples are added to each count, so these sit round the limit of 1440: 1438 fills the
    /// ring exactly, 1439 pushes out one old sample and 1440 pushes out two.
    /// </summary>
    public static TheoryData<int> StoredCounts => [0, 1, 1438, 1439, 1440];

    [Theory]
    [MemberData(nameof(StoredCounts))]
    public void The_ring_keeps_the_newest_day_of_samples(int stored)
    {
        var store = new InMemoryKeyValueStore();
        // Stored sample k has a coin logarithm of k / 1000, so each one can be told apart.
        store.SetString(StatsKeys.PRODUCTION_SAMPLES_KEY, StatsCity.RingText(Enumerable.Range(0, stored).Select(k => (k / 1000.0, 1.0))));
        using var city = new StatsCity(store);
        Assert.Equal(stored, city.Sampler.samples.Count);

        city.Play(2 * 60);
        var samples = city.Sampler.samples;
        var kept = Math.Min(stored + 2, ProductionRing.capacity);
        Assert.Equal(kept, samples.Count);
        // With 1439 stored, 1441 samples came in all, 1440 are kept and 1 is dropped, so
        // samples[0] must be stored sample 1, with a logarithm of 0.001.
        var dropped = stored + 2 - kept;
        for (var i = 0; i < kept - 2; i++)
            Assert.Equal((dropped + i) / 1000.0, samples[i].coinsLog10, 9);
        // Nothing is bought during the two minutes, so both new samples hold the rate the city
        // still has now.
        var rate = Math.Log10((double)city.Game.buildingManager.totalProductionPerSec);
        Assert.Equal(rate, samples[^1].coinsLog10, 9);
        Assert.Equal(rate, samples[^2].coinsLog10, 9);

        // What is written back is the ring as it stands, no longer than a day.
        city.Game.saveManager.SaveGame();
        var text = city.Store.GetString(StatsKeys.PRODUCTION_SAMPLES_KEY, "");
        // Splitting at the spaces gives the "r1" tag and one part per sample, so one is taken off.
        Assert.Equal(kept, text.Split(' ').Length - 1);
    }

    [Fact]
    public void Samples_and_play_time_come_back_after_a_restart_on_the_store_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        ProductionSample[] before;
        double played;
        using (var store = SqliteKeyValueStore.Open(path))
        using (var city = new StatsCity(store))
        {
            city.Play(3 * 60 + 20);
            // The test calls no save itself: pausing and closing the city have to bring the values
            // into the file, which is read after both usings end.
            city.City.Host.Pause();
            before = [.. city.Sampler.samples];
            played = city.Sampler.playSeconds;
            Assert.Equal(3, before.Length);
        }

        var disk = OnDisk.Read(path);
        // The cast cuts off the fraction, as play time is stored in whole seconds.
        Assert.Equal(((long)played).ToString(), disk.Text(StatsKeys.PLAY_SECONDS_KEY));

        using (var store = SqliteKeyValueStore.Open(path))
        using (var city = new StatsCity(store))
        {
            var after = city.Sampler.samples;
            Assert.Equal(before.Length, after.Count);
            for (var i = 0; i < before.Length; i++)
            {
                // Compared to six decimals and not nine, since the stored text carries no more, as
                // StatsCity.RingText shows.
                Assert.Equal(before[i].coinsLog10, after[i].coinsLog10, 6);
                Assert.Equal(before[i].cashLog10, after[i].cashLog10, 6);
            }
            // The stored whole seconds, and the first frame of the new start.
            Assert.Equal(Math.Floor(played), city.Sampler.playSeconds, 0.1);
            // About 200 stored seconds plus 60 make 260, which passes the fourth minute at 240.
            city.Play(60);
            Assert.Equal(4, city.Sampler.samples.Count);
        }
    }

    [Fact]
    public void Sessions_shorter_than_a_minute_add_up_to_samples()
    {
        var store = new InMemoryKeyValueStore();
        using var city = new StatsCity(store);
        for (var session = 1; session <= 3; session++)
        {
            city.Play(40);
            city.City.Host.Pause();
            // Reload starts the game again on the same store, so the part of a minute played so
            // far must come back from there. Sampler is looked up afresh through the game, which
            // gives the restarted one.
            city.City.Reload();
            city.City.Host.Resume();
        }
        // 40 s, 80 s, 120 s of play over three starts: the minutes were reached in the second and the third.
        Assert.Equal(2, city.Sampler.samples.Count);
    }

    [Fact]
    public void A_save_without_a_new_sample_leaves_the_stored_ring_alone()
    {
        using var city = new StatsCity();
        city.Play(60);
        city.Game.saveManager.SaveGame();
        // A valid ring that differs from the one in memory; a save that wrote the ring without
        // need would replace it.
        const string marker = "r1 0,0";
        city.Store.SetString(StatsKeys.PRODUCTION_SAMPLES_KEY, marker);
        city.Game.saveManager.SaveGame();
        Assert.Equal(marker, city.Store.GetString(StatsKeys.PRODUCTION_SAMPLES_KEY, ""));
        city.Play(60);
        city.Game.saveManager.SaveGame();
        // After a new sample the whole ring is written from memory, so the marker gives way to
        // both samples.
        Assert.Equal(2, city.Store.GetString(StatsKeys.PRODUCTION_SAMPLES_KEY, "").Split(' ').Length - 1);
    }
}
