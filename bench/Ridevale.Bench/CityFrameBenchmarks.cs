using BenchmarkDotNet.Attributes;
using Ridevale.Game.Core;
using Ridevale.Platform.Hosting;

namespace Ridevale.Bench;

/// <summary>
/// One frame of 1/60 s of the headless city on the real content, late in a game: every building
/// unlocked with some manager and building levels, and the largest fleet the car price list allows,
/// saved in a store file before the city loads, then run past the spawn delays, so every car drives its
/// route and the tram runs, and every unlocked building's five customers stroll, each walk's path found
/// when it starts. The mean includes the frames in which a cycle pays out, the cash bubble comes, the
/// autosave writes or a lap ends, in the proportion they occur; the setup also prints how often a frame in
/// which nothing happens allocates. <see cref="BoostedFrame"/> is the same frame while the player keeps the
/// boost on: five times the fixed steps, so five times the driving.
/// </summary>
[MemoryDiagnoser]
public class CityFrameBenchmarks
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
        var (content, fleet) = (city.Content, city.Fleet);
        if (game.carManager.GetTotalCar() != fleet || !game.carManager.IsMaxAmountCarCanBuy())
            throw new InvalidOperationException($"Expected a full fleet of {fleet} cars, found {game.carManager.GetTotalCar()}.");

        host.RunFor(city.SettleSeconds);

        var customers = game.buildingManager.listBuilding.Sum(b => b.peopleManager.listCustomerPeople.Count(p => p.gameObject.activeInHierarchy));
        if (customers != 5 * content.Buildings.Count)
            throw new InvalidOperationException($"Expected {5 * content.Buildings.Count} strolling customers, found {customers}.");

        var laps = game.carManager.GetTotalLaps();
        ProbeQuietFrames();
        var driving = game.carManager.listCarActive.Count(c => c.carPath is { isSetUp: true, points.Count: > 1 });
        if (driving != fleet)
            throw new InvalidOperationException($"Only {driving} of {fleet} cars drive a route.");
        Console.WriteLine($"// Traffic: {driving} cars on their routes drove {game.carManager.GetTotalLaps() - laps} laps in the two minutes probed.");
    }

    [GlobalCleanup]
    public void Cleanup() => city.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    [Benchmark]
    public void BoostedFrame()
    {
        // A press restarts the boost's remaining time, so this keeps it on without a tap's input.
        game.boostGame.PressBoostGame();
        host.Step();
    }

    /// <summary>
    /// Steps two minutes of frames and counts those that allocate although no amount changed and nothing
    /// was saved: those are the frames that must allocate nothing.
    /// </summary>
    private void ProbeQuietFrames()
    {
        int quiet = 0, quietAllocating = 0, busy = 0, lapEnds = 0, lapsAllocating = 0, grown = 0;
        long quietBytes = 0, busyBytes = 0, lapBytes = 0, grownBytes = 0;
        for (var i = 0; i < probeFrames; i++)
        {
            var coins = game.coinManager.totalCoin;
            var cash = game.heartManager.totalHeart;
            var saves = game.saveManager.saveCount;
            var laps = game.carManager.GetTotalLaps();
            var made = game.peoplePool.CreatedCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (coins != game.coinManager.totalCoin || cash != game.heartManager.totalHeart || saves != game.saveManager.saveCount)
            {
                busy++;
                busyBytes += bytes;
            }
            else if (made != game.peoplePool.CreatedCount)
            {
                // The pool had never had so many people out at once: a new person is a new object.
                grown++;
                grownBytes += bytes;
            }
            else
            {
                // A quiet frame, and among them those in which a lap ended.
                quiet++;
                quietBytes += bytes;
                if (bytes > 0)
                    quietAllocating++;
                if (laps != game.carManager.GetTotalLaps())
                {
                    lapEnds++;
                    lapBytes += bytes;
                    if (bytes > 0)
                        lapsAllocating++;
                }
            }
        }
        var customers = game.buildingManager.listBuilding.Sum(b => b.peopleManager.listCustomerPeople.Count);
        Console.WriteLine($"// City frames: {game.buildingManager.listActiveBuilding.Count} buildings, {game.carManager.GetTotalCar()} cars, {customers} customers. " +
            $"Quiet frames: {quiet}, of which {quietAllocating} allocated ({Mean(quietBytes, quiet)} B each on average). " +
            $"Quiet frames in which a lap ended: {lapEnds}, of which {lapsAllocating} allocated ({Mean(lapBytes, lapEnds)} B each on average). " +
            $"Frames with a payout or a save: {busy} ({Mean(busyBytes, busy)} B each on average). " +
            $"Frames in which the people pool grew: {grown} ({Mean(grownBytes, grown)} B each on average).");
    }

    private static long Mean(long total, int count) => count == 0 ? 0 : total / count;
}
