using BenchmarkDotNet.Attributes;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Hosting;

namespace Ridevale.Bench;

/// <summary>
/// The late-game city of <see cref="CityFrameBenchmarks"/> with its gifts in the air: every gift's wait
/// cut to a second, so the free plane, the big coin plane and the cash van are on their way almost all
/// the time, their chests falling and waiting with their buttons, the secret chest out. A gift that has
/// done its round is collected as a player would (the free trials kept on, so no advert stops the run),
/// which sends the next one off. The setup prints how often a quiet frame (no amount changed, nothing
/// saved, no gift changed its state) allocates. With <see cref="Journey"/> the player rides along with a
/// car meanwhile, its reward growing each second.
/// </summary>
[MemoryDiagnoser]
public class GiftFrameBenchmarks
{
    private const int probeFrames = 60 * 120;

    private LateCity city = null!;
    private HeadlessHost host = null!;
    private GameManager game = null!;

    [Params(false, true)]
    public bool Journey;

    [GlobalSetup]
    public void Setup()
    {
        city = new LateCity();
        (host, game) = (city.Host, city.Game);
        host.Step();
        game.gift.timeShowFreeGift = 1;
        game.bigCoinGift.timeShowBigCoin = 1;
        game.heartGift.timeShowCashGift = 1;
        game.secretGift.timeShowSecretGift = 1;
        game.gift.ShowGift();
        game.bigCoinGift.ShowGift();
        game.heartGift.ShowGift();
        game.secretGift.ShowGift();

        var end = host.Clock.timeAsDouble + city.SettleSeconds;
        while (host.Clock.timeAsDouble < end)
            GiftsFlyingFrame();
        if (Journey)
            game.journeyInCity.gameObject.SetActive(true);
        ProbeQuietFrames();
    }

    [GlobalCleanup]
    public void Cleanup() => city.Dispose();

    [Benchmark]
    public void GiftsFlyingFrame()
    {
        KeepGiftsComing();
        host.Step();
    }

    private int collections;

    // Collects whatever has finished its round, so the next one sets out a second later.
    private void KeepGiftsComing()
    {
        var free = game.gift;
        if (free.state == GiftState.Ready && (free.goGiftParent.transform.position - free.carPath.points[^1]).LengthSquared() < 4f)
        {
            free.btnGetGift.Press();
            collections++;
        }
        Collect(game.bigCoinGift);
        Collect(game.heartGift);
        if (game.secretGift.state == GiftState.Ready && game.secretGift.collectedCount < collections / 3)
        {
            game.secretGift.btnGetGift.Press();
            collections++;
        }

        void Collect(DropGift gift)
        {
            if (gift.state != GiftState.Ready)
                return;
            gift.isFreeTrial = true;
            gift.PressBtnShowDialogGetGift(true);
            if (gift is BigCoinGift coin)
                coin.PressButtonGetBigCoin();
            else if (gift is HeartGift heart)
                heart.PressButtonGetHeart();
            collections++;
        }
    }

    // A chest hidden a second after its collection is a step of its gift too.
    private (GiftState, GiftState, GiftState, GiftState, bool, bool, bool) States() =>
        (game.gift.state, game.bigCoinGift.state, game.heartGift.state, game.secretGift.state,
            game.bigCoinGift.goBigCoinGift.activeSelf, game.heartGift.goHeartGift.activeSelf, game.secretGift.goSecretGift.activeSelf);

    private void ProbeQuietFrames()
    {
        int quiet = 0, quietAllocating = 0, busy = 0, flying = 0;
        long quietBytes = 0, busyBytes = 0;
        var start = collections;
        for (var i = 0; i < probeFrames; i++)
        {
            var coins = game.coinManager.totalCoin;
            var cash = game.heartManager.totalHeart;
            var saves = game.saveManager.saveCount;
            var states = States();
            var made = game.peoplePool.CreatedCount;
            var ridden = game.journeyInCity.timeElapse;
            var before = GC.GetAllocatedBytesForCurrentThread();
            GiftsFlyingFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (game.gift.state == GiftState.Ready || game.bigCoinGift.state is GiftState.Flying or GiftState.Falling || game.heartGift.state is GiftState.Flying or GiftState.Falling)
                flying++;
            if (coins != game.coinManager.totalCoin || cash != game.heartManager.totalHeart || saves != game.saveManager.saveCount
                || states != States() || made != game.peoplePool.CreatedCount || ridden != game.journeyInCity.timeElapse)
            {
                busy++;
                busyBytes += bytes;
                continue;
            }
            quiet++;
            quietBytes += bytes;
            if (bytes > 0)
                quietAllocating++;
        }
        Console.WriteLine($"// Journey {(Journey ? "running" : "off")}. Gift frames: {flying} of {probeFrames} with a carrier or the free plane in the air, {collections - start} gifts collected. " +
            $"Quiet frames: {quiet}, of which {quietAllocating} allocated ({Mean(quietBytes, quiet)} B each on average). " +
            $"Frames with a payout, a save or a gift's step: {busy} ({Mean(busyBytes, busy)} B each on average).");
    }

    private static long Mean(long total, int count) => count == 0 ? 0 : total / count;
}
