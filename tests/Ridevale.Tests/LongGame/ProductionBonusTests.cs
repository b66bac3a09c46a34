using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Offline;

namespace Ridevale.Tests.LongGame;

/// <summary>Stars held raise coins and cash alike, in play and while away; none held changes nothing.</summary>
public sealed class ProductionBonusTests
{
    // 30 stars: production doubles.
    private const int doublingStars = 30;

    private static (BigInt coinsPerSec, BigInt cashPerCollect, BigInt offlineCoins, BigInt offlineCash) Play(int? stars, long awaySeconds)
    {
        var store = new InMemoryKeyValueStore();
        TestCity.Prepare(store, "0", "0", [(3, 1), (2, 0)], [10]);
        if (stars is { } held)
            store.SetInt(FranchiseKeys.STARS_KEY, held);
        using var away = new AwayCity(awaySeconds, content: TestCity.MakeContent(), store: store);
        Assert.True(away.Shown);
        return (away.Game.buildingManager.totalProductionPerSec, away.Game.heartManager.productionRate,
            away.Panel.amountCoinEarning, away.Panel.amountHeartEarning);
    }

    [Fact]
    public void Stars_double_coins_and_cash_online_and_offline_alike()
    {
        var plain = Play(null, 3600);
        var starred = Play(doublingStars, 3600);

        Assert.True(plain.coinsPerSec.Sign > 0 && plain.offlineCoins.Sign > 0 && plain.offlineCash.Sign > 0);
        Assert.Equal(plain.cashPerCollect * 2, starred.cashPerCollect);
        // Each building's rate doubles; the per-second total is a sum of truncated quotients, so up to a coin more a building.
        Assert.InRange(starred.coinsPerSec, plain.coinsPerSec * 2, plain.coinsPerSec * 2 + 2);
        Assert.InRange(starred.offlineCoins, plain.offlineCoins * 2, plain.offlineCoins * 2 + 2 * 3600);
        // Cash away is paid per second of production, truncated: one cash a second less at most, for 163 payments.
        Assert.InRange(starred.offlineCash, plain.offlineCash * 2 - 163, plain.offlineCash * 2 + 163);
    }

    [Fact]
    public void No_star_stored_and_zero_stars_stored_give_the_same_numbers()
    {
        Assert.Equal(Play(null, 7200), Play(0, 7200));
    }

    [Fact]
    public void An_hour_of_play_with_unreached_milestones_earns_exactly_what_a_city_without_them_earns()
    {
        (BigInt, BigInt, BigInt) Hour(Ridevale.Game.Content.GameContent content)
        {
            var store = new InMemoryKeyValueStore();
            TestCity.Prepare(store, "1000", "100", [(3, 1), (2, 0), (0, 0)], [3]);
            using var city = new TestCity(store, content);
            city.Host.RunFor(3600);
            return (city.Game.coinManager.totalCoin, city.Game.heartManager.totalHeart, city.Game.coinManager.lifetimeCoin);
        }
        var unreachable = LongGameCity.WithMilestones(LongGameCity.Milestone("far", "buildings", TestCity.BuildingCount, 10));
        Assert.Equal(Hour(TestCity.MakeContent()), Hour(unreachable));
    }
}
