using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Stats;

/// <summary>
/// A day of production samples is saved without the frame writing its text: the store's writer makes
/// it, from the samples of the save's moment.
/// </summary>
[Collection("allocation count")]
public sealed class RingSaveTests
{
    private static readonly TimeSpan flushTimeout = TimeSpan.FromSeconds(10);

    private static string FullDay() =>
        StatsCity.RingText(Enumerable.Range(0, ProductionRing.capacity).Select(k => (10 + k / 1000.0, 5.0)));

    private static string TextOf(IEnumerable<ProductionSample> samples)
    {
        var ring = new ProductionRing();
        foreach (var sample in samples)
            ring.Add(sample);
        return ring.Write();
    }

    [Fact]
    public void A_save_with_a_new_sample_in_a_full_day_leaves_the_text_to_the_stores_writer()
    {
        using var folder = new TempFolder();
        using var store = SqliteKeyValueStore.Open(folder.File("ridevale.db"));
        store.SetString(StatsKeys.PRODUCTION_SAMPLES_KEY, FullDay());
        using var city = new StatsCity(store);
        var saves = city.Game.saveManager;
        // Saved by hand, so the save that carries the new sample is the one counted.
        saves.enabled = false;
        city.Play(30);
        saves.SaveGame();
        city.Play(30);
        Assert.Equal(1, city.Sampler.sampleCount);

        var before = GC.GetAllocatedBytesForCurrentThread();
        saves.SaveGame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The text of a day is some 35 000 characters, 70 KB; written in the frame it took 129 KB.
        Assert.InRange(bytes, 0, 8 * 1024);
        Assert.True(store.Flush(flushTimeout));
        Assert.Equal(TextOf(city.Sampler.samples), OnDiskText(folder.File("ridevale.db")));
    }

    [Fact]
    public void The_samples_a_save_hands_over_are_those_of_its_moment_however_late_the_writer_gets_to_them()
    {
        using var folder = new TempFolder();
        var hold = new ManualResetEventSlim(true);
        var held = new ManualResetEventSlim(false);
        var options = new SqliteStoreOptions
        {
            BeforeCommit = () =>
            {
                if (hold.IsSet)
                    return;
                held.Set();
                hold.Wait();
            },
        };
        using var store = SqliteKeyValueStore.Open(folder.File("ridevale.db"), options: options);
        store.SetString(StatsKeys.PRODUCTION_SAMPLES_KEY, FullDay());
        using var city = new StatsCity(store);
        city.Game.saveManager.enabled = false;
        city.Play(60);

        // The writer is stuck in a commit, as on a slow disk; the save waits behind it.
        hold.Reset();
        store.SetInt("a write ahead", 1);
        Assert.True(held.Wait(flushTimeout));
        var atSave = TextOf(city.Sampler.samples);
        city.Game.saveManager.SaveGame();
        city.Play(3 * 60);
        Assert.Equal(4, city.Sampler.sampleCount);

        hold.Set();
        Assert.True(store.Flush(flushTimeout));
        Assert.Equal(atSave, OnDiskText(folder.File("ridevale.db")));
        Assert.Equal(atSave, store.GetString(StatsKeys.PRODUCTION_SAMPLES_KEY));
    }

    public static TheoryData<int, int> Added => new()
    {
        // Samples added, and every how many a save comes (0: never, so the ring makes room itself).
        { 1440, 6 },
        { 2161, 6 },
        { 2881, 0 },
        { 7000, 6 },
        { 7000, 0 },
    };

    [Theory]
    [MemberData(nameof(Added))]
    public void The_ring_keeps_the_newest_day_and_what_it_handed_over_stays_as_it_was(int added, int saveEvery)
    {
        var ring = new ProductionRing();
        var handedAt = added * 2 / 3;
        ProductionRing.Samples handed = default;
        string? handedText = null;
        for (var k = 0; k < added; k++)
        {
            ring.Add(new ProductionSample(k / 1000.0, 1));
            if (saveEvery > 0 && k % saveEvery == 0)
                ring.KeepRoom();
            if (k == handedAt)
                (handed, handedText) = (ring.AsOfNow(), ring.Write());
        }

        var kept = Math.Min(added, ProductionRing.capacity);
        Assert.Equal(kept, ring.Count);
        for (var i = 0; i < kept; i++)
            Assert.Equal((added - kept + i) / 1000.0, ring[i].coinsLog10, 9);
        Assert.Equal(handedText, handed.Write());
        var readBack = new ProductionRing();
        Assert.True(readBack.TryRead(ring.Write(), out var fault), fault);
        Assert.Equal(ring.Select(s => s.coinsLog10), readBack.Select(s => Math.Round(s.coinsLog10, 6)));
    }

    private static string OnDiskText(string path) => Saves.OnDisk.Read(path)[StatsKeys.PRODUCTION_SAMPLES_KEY] as string ?? "";
}
