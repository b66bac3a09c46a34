/*
 * Pins down the arithmetic of a building record: production, manager price, building price, and
 * how much the next car level adds. Expected values are either worked by hand or rebuilt with
 * BigNumber.MultiplyWithPercent in the same order of steps, because every step drops the fraction
 * and another order can give another result. Config supplies a small set of numbers that each test
 * varies, and ManagerPriceFolded recomputes a manager price from the base price alone. Several
 * tests change a record step by step and compare it with fresh calculations, so a stale stored
 * value would show up.
 */
using Ridevale.Game.Content;
using Ridevale.Game.Core;

namespace Ridevale.Tests.Economy;

public class BuildingDataTests
{
    /// <summary>
    /// With the default boosts, building level 1 doubles the production and level 2 multiplies it
    /// by 2 × 3 = 6. Tests that divide by 20 depend on the collect interval set here.
    /// </summary>
    private static BuildingDataConfig Config(string production = "10", float carBoostRate = 1.1f, string basePrice = "1000",
        float carUpgradeFactor = 1.15f, List<int>? boosts = null) => new()
    {
        id = 0,
        collectInterval = 20,
        basePrice = basePrice,
        baseProductionRate = production,
        carBoostRate = carBoostRate,
        carUpgradeFactor = carUpgradeFactor,
        listBuildingBoostRate = boosts ?? [2, 3],
        listBuildingUpgradePrice = ["50", "500"],
    };

    [Fact]
    public void The_worked_example_produces_177_and_the_next_car_level_adds_18()
    {
        // Building level 2 gives 10 × 2 × 3 = 60. Car level 3 gives 60 × 1.1³ = 79.86, cut to 79,
        // and two extra cars give 79 × 1.5² = 177.75, cut to 177. At car level 4 the steps are 60
        // × 1.4641, cut to 87, then 87 × 2.25, cut to 195, hence the difference of 18.
        var data = new BuildingData(0, 3, 2, true, Config(), totalCar: 2);
        Assert.Equal(177, data.GetProductionRate());
        Assert.Equal(195, data.CalculateProductionRate(4, 2));
        Assert.Equal(18, data.GetAmountCarProductionIncrement());
    }

    /// <summary>
    /// Expected values are texts because an attribute cannot hold a BigInt. A production of 1 with
    /// one extra car makes 1.5, which is cut back to 1.
    /// </summary>
    [Theory]
    // production, car level, building level, extra cars -> production rate
    [InlineData("10", 0, 0, 0, "10")]
    [InlineData("10", 0, 0, 1, "15")]
    [InlineData("1", 0, 0, 1, "1")]
    [InlineData("10", 0, 1, 0, "20")]
    [InlineData("10", 0, 2, 0, "60")]
    // A level past the end of the boost list brings no further factor.
    [InlineData("10", 0, 5, 0, "60")]
    // 1.5^28 = 85 222.69 still counts in hundredths (8 522 269.5 of them, which single precision rounds
    // to 8 522 270); 1.5^29 = 127 834.04 counts by its whole part.
    [InlineData("100", 0, 0, 28, "8522270")]
    [InlineData("100", 0, 0, 29, "12783400")]
    public void Production_multiplies_building_car_and_fleet_factors(string production, int carLevel, int buildingLevel, int extraCars, string expected)
    {
        var data = new BuildingData(0, carLevel, buildingLevel, true, Config(production), extraCars);
        Assert.Equal(BigInt.Parse(expected), data.GetProductionRate());
    }

    [Fact]
    public void Car_levels_past_900_and_fleets_past_100_are_taken_in_chunks()
    {
        const float rate = 1.01f;
        var config = Config("1000", carBoostRate: rate);
        // A new record is built for each call, so no result can lean on a value kept from an
        // earlier one.
        BigInt Rate(int carLevel, int extraCars) => new BuildingData(0, carLevel, 0, true, config, extraCars).GetProductionRate();

        var p900 = MathF.Pow(rate, 900);
        Assert.Equal(BigNumber.MultiplyWithPercent(1000, p900), Rate(900, 0));
        // Level 901 is one step of 900 levels and one step of a single level. Raising the rate to
        // 901 at once could round differently and miss the exact match.
        Assert.Equal(BigNumber.MultiplyWithPercent(BigNumber.MultiplyWithPercent(1000, p900), rate), Rate(901, 0));
        Assert.Equal(BigNumber.MultiplyWithPercent(BigNumber.MultiplyWithPercent(1000, p900), p900), Rate(1800, 0));

        // This is 1.5 to the power of 100, the factor of a full hundred extra cars. A fleet of 101
        // applies it once and then 1.5 once more.
        const float fleetChunk = 4.0656119e17f;
        Assert.Equal(BigNumber.MultiplyWithPercent(1000, fleetChunk), Rate(0, 100));
        Assert.Equal(BigNumber.MultiplyWithPercent(BigNumber.MultiplyWithPercent(1000, fleetChunk), 1.5f), Rate(0, 101));
        Assert.Equal(BigNumber.MultiplyWithPercent(BigNumber.MultiplyWithPercent(1000, fleetChunk), fleetChunk), Rate(0, 200));
    }

    /// <summary>
    /// At level 2 the factor 1.15² = 1.3225 counts as 132 hundredths, so the price is 1320 and not
    /// 1322. The unlock price stays at the base price whatever the car level.
    /// </summary>
    [Theory]
    [InlineData(0, "1000")]
    [InlineData(2, "1320")]
    public void The_manager_price_starts_at_the_base_price_and_grows_by_the_factor(int carLevel, string expected)
    {
        var data = new BuildingData(0, carLevel, 0, true, Config(), 0);
        Assert.Equal(BigInt.Parse(expected), data.GetManagerUpgradePrice());
        Assert.Equal(1000, data.GetBuildingUnlockPrice());
    }

    [Fact]
    public void Manager_prices_past_level_100_are_taken_in_chunks()
    {
        const float factor = 1.2f;
        var data = new BuildingData(0, 150, 0, true, Config(carUpgradeFactor: factor), 0);
        // Level 150 splits into 100 levels and then the remaining 50.
        var expected = BigNumber.MultiplyWithPercent(BigNumber.MultiplyWithPercent(1000, MathF.Pow(factor, 100)), MathF.Pow(factor, 50));
        Assert.Equal(expected, data.GetManagerUpgradePrice());
    }

    /// <summary>The manager price at a level folded from the base price, one chunk of 100 levels at a time.</summary>
    private static BigInt ManagerPriceFolded(string basePrice, float factor, int level)
    {
        var price = BigInt.Parse(basePrice);
        // Up to level 100 a single multiplication is enough, and level 0 multiplies by 1.
        if (level <= 100)
            return BigNumber.MultiplyWithPercent(price, MathF.Pow(factor, level));
        // Whole hundreds come first and the remainder last: level 250 takes two steps of 100 and
        // one of 50. At an exact multiple such as 200 there is no remainder, and the price is
        // returned as it stands.
        for (var i = 0; i < level / 100; i++)
            price = BigNumber.MultiplyWithPercent(price, MathF.Pow(factor, 100));
        return level % 100 > 0 ? BigNumber.MultiplyWithPercent(price, MathF.Pow(factor, level % 100)) : price;
    }

    [Theory]
    // A factor in hundredths, one whose chunk counts by its whole part (2.4^100), and one near the least.
    [InlineData(1.15f, "1000")]
    [InlineData(2.4f, "7")]
    [InlineData(1.01f, "250")]
    public void A_manager_climbed_level_by_level_is_priced_and_produces_as_a_fresh_record_at_that_level(float factor, string basePrice)
    {
        var config = Config(basePrice: basePrice, carUpgradeFactor: factor);
        var climbing = new BuildingData(0, 0, 0, true, config, 3);
        // The climb passes every hundred up to 1000 for the price and level 900 for the
        // production, the places where the number of steps changes. Comparing with a fresh record
        // at each level catches a value that drifts while climbing.
        for (var level = 1; level <= 1050; level++)
        {
            climbing.UpgradeCarLevel();
            var fresh = new BuildingData(0, level, 0, true, config, 3);
            Assert.Equal(ManagerPriceFolded(basePrice, factor, level), climbing.GetManagerUpgradePrice());
            Assert.Equal(fresh.GetManagerUpgradePrice(), climbing.GetManagerUpgradePrice());
            Assert.Equal(fresh.GetProductionRate(), climbing.GetProductionRate());
            Assert.Equal(fresh.GetAmountCarProductionIncrement(), climbing.GetAmountCarProductionIncrement());
            Assert.Equal(climbing.GetProductionRate() / 20, climbing.GetProductionPerSecond());
        }
        // Prices asked for ahead and behind, as the bulk purchase's plan asks for them, after the climb.
        foreach (var level in new[] { 5000, 99, 100, 101, 1049, 2345, 250 })
            Assert.Equal(ManagerPriceFolded(basePrice, factor, level), climbing.GetManagerUpgradePriceAt(level));
    }

    [Fact]
    public void A_written_factor_or_interval_is_followed_by_the_next_price_and_the_per_second_production()
    {
        var config = Config(carUpgradeFactor: 1.15f);
        var data = new BuildingData(0, 250, 0, true, config, 0);
        Assert.Equal(ManagerPriceFolded("1000", 1.15f, 250), data.GetManagerUpgradePrice());
        Assert.Equal(data.GetProductionRate() / 20, data.GetProductionPerSecond());

        config.carUpgradeFactor = 1.2f;
        config.collectInterval = 7;
        // The record was built before the config was written to, so the price is refreshed here
        // before it is read again. The per-second production must follow the new interval as well.
        data.UpdateCarUpgradePrice();
        Assert.Equal(ManagerPriceFolded("1000", 1.2f, 250), data.GetManagerUpgradePrice());
        Assert.Equal(data.GetProductionRate() / 7, data.GetProductionPerSecond());

        // A fleet change and a building level change the production, and so what it makes a second.
        data.SetTotalCar(5);
        // A fleet change is followed by an explicit production update, while UpgradeBuildingLevel
        // below needs no such call.
        data.UpdateProductionRate();
        Assert.Equal(data.GetProductionRate() / 7, data.GetProductionPerSecond());
        data.UpgradeBuildingLevel();
        Assert.Equal(data.GetProductionRate() / 7, data.GetProductionPerSecond());
        // The car level is still 250 and the building level is now 1, so the increment must be the
        // step to 251 at that new building level.
        Assert.Equal(data.CalculateProductionRate(251, 1) - data.CalculateProductionRate(250, 1), data.GetAmountCarProductionIncrement());
    }

    [Fact]
    public void The_top_building_level_has_no_price_and_keeps_the_last_boost()
    {
        var data = new BuildingData(0, 0, 0, true, Config(), 0);
        // At level 0 the price and the boost are those of the next upgrade. After two upgrades the
        // price list is used up and the negative marker is returned, while the boost stays at 3
        // without being applied again: production is 10 × 2 × 3 = 60.
        Assert.Equal(50, data.GetBuildingUpgradePrice());
        Assert.Equal(2, data.GetBuildingBoostRate());
        data.UpgradeBuildingLevel();
        Assert.Equal(500, data.GetBuildingUpgradePrice());
        Assert.Equal(3, data.GetBuildingBoostRate());
        data.UpgradeBuildingLevel();
        Assert.Equal(BuildingManager.bigIntegerNegative1, data.GetBuildingUpgradePrice());
        Assert.Equal(3, data.GetBuildingBoostRate());
        Assert.Equal(60, data.GetProductionRate());
    }

    [Fact]
    public void A_fleet_change_updates_production_and_the_next_level_increment()
    {
        var data = new BuildingData(0, 3, 2, true, Config(), 2);
        var increment = data.GetAmountCarProductionIncrement();
        data.SetTotalCar(3);
        data.UpdateProductionRate();
        // The 79 is the production after the building and car factors, and 3.375 is 1.5³ for the
        // three extra cars.
        Assert.Equal(BigNumber.MultiplyWithPercent(79, 3.375f), data.GetProductionRate());
        Assert.Equal(data.CalculateProductionRate(4, 2) - data.CalculateProductionRate(3, 2), data.GetAmountCarProductionIncrement());
        Assert.True(data.GetAmountCarProductionIncrement() > increment);
        // The increment must move on with the level by itself: after the upgrade it is the step
        // from 4 to 5.
        data.UpgradeCarLevel();
        Assert.Equal(data.CalculateProductionRate(5, 2) - data.CalculateProductionRate(4, 2), data.GetAmountCarProductionIncrement());
    }

    [Fact]
    public void Empty_reward_texts_are_zero()
    {
        var config = Config();
        // An empty text and null must both read as zero, while the "7" shows that a filled text is
        // still parsed.
        config.rewardHeart = "";
        config.rewardDiamond = null;
        config.rewardQuest = "7";
        var data = new BuildingData(0, 0, 0, false, config, 0);
        Assert.Equal(0, data.GetRewardHeart());
        Assert.Equal(0, data.GetRewardDiamond());
        Assert.Equal(7, data.GetRewardQuest());
    }
}
