using System.Numerics;
using Ridevale.Game.Content;
using Ridevale.Game.Core;

namespace Ridevale.Tests.Content;

/// <summary>The shipped content, as the game loads it: what the game relies on and what a new player meets.</summary>
public sealed class RealContentTests
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();

    private static BigInteger Amount(string text) => BigInt.Parse(text).Value;

    [Fact]
    public void TheContentFolderTravelsWithTheProgramUnchanged()
    {
        var copied = ContentLoader.FindDefaultDirectory();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), copied);

        // The authored folder at the repository root, found from the test's own output folder.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Ridevale.sln")))
            root = root.Parent;
        Assert.NotNull(root);
        var authored = Path.Combine(root.FullName, "content");
        foreach (var file in new[] { ContentLoader.BuildingsFile, ContentLoader.CarsFile, ContentLoader.QuestsFile, ContentLoader.CityFile })
            Assert.Equal(File.ReadAllText(Path.Combine(authored, file)), File.ReadAllText(Path.Combine(copied, file)));
    }

    /// <summary>Ids, counts and one lot and car type per building are the loader's to refuse; here: the town as designed.</summary>
    [Fact]
    public void TheTownHasItsTwentyTwoBusinessesEachWithItsOwnNamesAndCar()
    {
        Assert.Equal(22, Real.Buildings.Count);
        Assert.Equal(45, Real.CarPrices.listCarUnlockPrice.Count);
        Assert.Equal(Real.Buildings.Count, Real.Buildings.Select(b => b.buildingName).Distinct().Count());
        Assert.Equal(Real.Buildings.Count, Real.Buildings.Select(b => b.managerName).Distinct().Count());
        Assert.Equal(Real.Cars.Count, Real.Cars.Select(c => c.carName).Distinct().Count());
        Assert.All(Real.Buildings, b =>
        {
            Assert.False(string.IsNullOrWhiteSpace(b.managerName));
            Assert.False(string.IsNullOrWhiteSpace(b.spBuildingIcon));
            Assert.False(string.IsNullOrWhiteSpace(b.spManagerIcon));
        });
    }

    /// <summary>A new game has 100 coins and 50 cash and one car; the first building must be bought at once.</summary>
    [Fact]
    public void ANewPlayerUnlocksTheFirstBuildingAtOnceAndReachesTheSecondWithinTwoMinutes()
    {
        var first = Real.Buildings[0];
        Assert.True(Amount(first.basePrice) <= 100, $"the first building costs {first.basePrice}");
        Assert.True(Amount(first.listBuildingUpgradePrice[0]) <= 50, "the first building level should be affordable from the starting cash");

        // With no upgrade at all, the first building alone pays for the second inside two minutes.
        var cycles = 120 / first.collectInterval;
        Assert.True(Amount(first.baseProductionRate) * cycles >= Amount(Real.Buildings[1].basePrice));
    }

    [Fact]
    public void CyclesLengthenFromSecondsToAboutAMinuteAlongTheRoster()
    {
        var intervals = Real.Buildings.Select(b => b.collectInterval).ToList();
        Assert.InRange(intervals[0], 2, 5);
        Assert.InRange(intervals[^1], 45, 90);
        for (var i = 1; i < intervals.Count; i++)
            Assert.True(intervals[i] >= intervals[i - 1], $"building {i} cycles faster than building {i - 1}");
    }

    /// <summary>Each building costs more and earns more per second than the one before, so every unlock is a step up.</summary>
    [Fact]
    public void EachBuildingCostsAndEarnsMoreThanTheOneBefore()
    {
        for (var i = 1; i < Real.Buildings.Count; i++)
        {
            var before = Real.Buildings[i - 1];
            var b = Real.Buildings[i];
            Assert.True(Amount(b.basePrice) > Amount(before.basePrice), $"{b.buildingName} is not dearer than {before.buildingName}");
            // per second, compared without division: p_i / t_i > p_(i-1) / t_(i-1)
            Assert.True(Amount(b.baseProductionRate) * before.collectInterval > Amount(before.baseProductionRate) * b.collectInterval,
                $"{b.buildingName} earns less per second than {before.buildingName}");
        }
    }

    [Fact]
    public void BuildingLevelsAreSmallMultipliersWithRisingCashPrices()
    {
        Assert.All(Real.Buildings, b =>
        {
            Assert.InRange(b.listBuildingBoostRate.Count, 6, 10);
            Assert.All(b.listBuildingBoostRate, rate => Assert.InRange(rate, 2, 3));
            Assert.Equal(b.listBuildingBoostRate.Count, b.listBuildingUpgradePrice.Count);
            for (var i = 1; i < b.listBuildingUpgradePrice.Count; i++)
                Assert.True(Amount(b.listBuildingUpgradePrice[i]) > Amount(b.listBuildingUpgradePrice[i - 1]), $"{b.buildingName} level {i}");
            Assert.InRange(b.carBoostRate, 1.01f, 1.1f);
            Assert.InRange(b.carUpgradeFactor, 1.07f, 1.2f);
            // The manager upgrade must outgrow the production it buys, or its price never catches up.
            Assert.True(b.carUpgradeFactor > b.carBoostRate);
            Assert.InRange((int)Amount(b.rewardDiamond ?? "0"), 5, 50);
        });
    }

    /// <summary>A manager upgrade that shows "+0" reads as broken: every one must add at least a coin.</summary>
    [Fact]
    public void EveryManagerUpgradeAddsAtLeastACoin()
    {
        Assert.All(Real.Buildings, b =>
        {
            for (var level = 0; level < 60; level++)
            {
                var data = new Ridevale.Game.Core.BuildingData(b.id, level, 0, true, b, 0);
                Assert.True(data.GetAmountCarProductionIncrement() >= 1, $"{b.buildingName}: manager level {level} adds nothing");
            }
        });
    }

    /// <summary>After the first few, each car costs more than the 1.5 times production it brings, so a car stays a choice.</summary>
    [Fact]
    public void CarsGetDearerFasterThanTheyPayBack()
    {
        var prices = Real.CarPrices.listCarUnlockPrice.Select(Amount).ToList();
        for (var i = 1; i < prices.Count; i++)
        {
            Assert.True(prices[i] > prices[i - 1], $"car price {i} does not rise");
            if (i >= 3)
                Assert.True(prices[i] * 2 > prices[i - 1] * 3, $"car price {i} grows by less than 1.5 times");
        }
    }

    [Fact]
    public void TheQuestsCountBuildingsAndCarsUpToWhatCanBeOwned()
    {
        var buildings = Real.Quests.Single(q => q.id == ContentLoader.QuestIdBuildings);
        var cars = Real.Quests.Single(q => q.id == ContentLoader.QuestIdCars);
        var maxCars = Real.CarPrices.listCarUnlockPrice.Count + 1;

        Assert.True(buildings.listRequiredValue.Count >= 10);
        Assert.True(cars.listRequiredValue.Count >= 10);
        Assert.Equal(1, buildings.listRequiredValue[0]);
        Assert.Equal(Real.Buildings.Count, buildings.listRequiredValue[^1]);
        Assert.InRange(cars.listRequiredValue[^1], 20, maxCars);
        Assert.All(Real.Quests, q => Assert.InRange(q.diamondReward, 5, 20));
    }
}
