using BenchmarkDotNet.Attributes;
using Ridevale.Game.Core;
using Ridevale.Platform.Hosting;

namespace Ridevale.Bench;

/// <summary>
/// The late-game city of <see cref="CityFrameBenchmarks"/> (every building open, the largest fleet, a store
/// file) with the player on a journey: the ride camera follows its car, the reward label and the bar
/// grow each second and, once the ride's paid length is over, the full bar pulses. The setup rides for
/// two minutes first and prints how often a quiet frame allocated, apart from the frames in which the
/// running reward was written anew (once a second).
/// </summary>
[MemoryDiagnoser]
public class JourneyFrameBenchmarks
{
    private const int probeFrames = 60 * 120;

    private LateCity city = null!;
    private HeadlessHost host = null!;
    private GameManager game = null!;

    [GlobalSetup]
    public void Setup()
    {
        city = new LateCity();
        (host, game) = (city.Host, city.Game);
        host.RunFor(city.SettleSeconds);

        // The player's way in: the HUD's journey button.
        host.Tap(game.uiManager.uiHeaderButtonHUD.btnCamJourney);
        if (!game.journeyInCity.gameObject.activeInHierarchy)
            throw new InvalidOperationException("The journey button did not start a ride.");
        ProbeQuietFrames();
    }

    [GlobalCleanup]
    public void Cleanup() => city.Dispose();

    [Benchmark]
    public void JourneyFrame() => host.Step();

    private void ProbeQuietFrames()
    {
        var journey = game.journeyInCity;
        int quiet = 0, quietAllocating = 0, labels = 0, busy = 0;
        long quietBytes = 0, labelBytes = 0;
        for (var i = 0; i < probeFrames; i++)
        {
            var coins = game.coinManager.totalCoin;
            var cash = game.heartManager.totalHeart;
            var saves = game.saveManager.saveCount;
            var made = game.peoplePool.CreatedCount;
            var label = journey.txtEarn.text;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (coins != game.coinManager.totalCoin || cash != game.heartManager.totalHeart || saves != game.saveManager.saveCount
                || made != game.peoplePool.CreatedCount)
            {
                busy++;
            }
            else if (!ReferenceEquals(label, journey.txtEarn.text))
            {
                labels++;
                labelBytes += bytes;
            }
            else
            {
                quiet++;
                quietBytes += bytes;
                if (bytes > 0)
                    quietAllocating++;
            }
        }
        Console.WriteLine($"// Journey frames: riding car {journey.currentCar?.carName}, {journey.timeElapse} s paid so far. " +
            $"Quiet frames: {quiet}, of which {quietAllocating} allocated ({(quiet == 0 ? 0 : quietBytes / quiet)} B each on average). " +
            $"Frames in which the reward label changed: {labels} ({(labels == 0 ? 0 : labelBytes / labels)} B each on average). " +
            $"Frames with a payout, a save or a new person: {busy}.");
    }
}
