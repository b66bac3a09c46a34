using Ridevale.Game.Content;

namespace Ridevale.Game.Core;

/// <summary>
/// One building's levels and the economics derived from them. Its public fields are exactly what the saved
/// game stores, in this order; anything derived must not be a public field, or it would be written to
/// every save.
/// </summary>
public sealed class BuildingData
{
    /// <summary>Powers are taken in chunks so every factor stays finite in single precision.</summary>
    private const int carLevelChunk = 900;
    private const int carPriceChunk = 100;
    private const int fleetChunk = 100;
    private const float fleetChunkFactor = 4.0656119e17f; // 1.5^100 in single precision
    private const float fleetFactorPerCar = 1.5f;

    // A manager price past the first chunk folds one chunk after another. With the folds kept, a level
    // bought one at a time costs one product, not one per hundred levels below it (150 at level 15 000).
    // A price asked for past this many chunks folds on from the last one kept instead of keeping more.
    private const int maxCachedPriceChunks = 4096;

    public int id;
    public int carLevel;
    public int buildingLevel;
    public bool isUnlock;

    public BuildingDataConfig? buildingDataConfig { get; private set; }
    private BigInt productionRate;
    private BigInt buildingUpgradePrice;
    private BigInt carUpgradePrice;
    private BigInt amountCarProductionIncrement;
    private BigInt basePrice;
    private BigInt baseProductionRate;
    private BigInt rewardDiamond;
    private BigInt rewardHeart;
    private BigInt rewardQuest;
    private readonly List<BigInt> listBuildingUpgradePrice = [];
    private int totalCar;
    private float productionFactor = 1f;
    // managerChunkPrices[k] is the manager price after k + 1 whole chunks of levels at the factor
    // managerChunkFactor; the config's fields can be written, so a new factor starts the list again.
    private readonly List<BigInt> managerChunkPrices = [];
    private float managerChunkFactor = float.NaN;
    // The production divided by its interval, made when first asked after either changed.
    private (BigInt Value, int Interval)? productionPerSecond;

    // For reading saved games.
    private BuildingData() { }

    /// <summary>A saved-game record: the four saved values and no economics.</summary>
    public BuildingData(int id, int carLevel, int buildingLevel, bool isUnlock)
    {
        this.id = id;
        this.carLevel = carLevel;
        this.buildingLevel = buildingLevel;
        this.isUnlock = isUnlock;
    }

    /// <summary>A live record: derives every price and the production at once.</summary>
    public BuildingData(int id, int carLevel, int buildingLevel, bool isUnlock, BuildingDataConfig buildingDataConfig, int totalCar)
        : this(id, carLevel, buildingLevel, isUnlock)
    {
        this.buildingDataConfig = buildingDataConfig;
        this.totalCar = totalCar;
        Initial();
    }

    private BuildingDataConfig config =>
        buildingDataConfig ?? throw new InvalidOperationException($"Building record {id} is a saved-game record and has no economics.");

    public void Initial()
    {
        var c = config;
        basePrice = BigInt.Parse(c.basePrice);
        managerChunkPrices.Clear();
        baseProductionRate = BigInt.Parse(c.baseProductionRate);
        rewardDiamond = ParseOrZero(c.rewardDiamond);
        rewardHeart = ParseOrZero(c.rewardHeart);
        rewardQuest = ParseOrZero(c.rewardQuest);
        listBuildingUpgradePrice.Clear();
        foreach (var text in c.listBuildingUpgradePrice)
            listBuildingUpgradePrice.Add(BigInt.Parse(text));

        UpdateBuildingUpgradePrice();
        UpdateCarUpgradePrice();
        UpdateProduction();
    }

    private static BigInt ParseOrZero(string? text) => string.IsNullOrEmpty(text) ? BigInt.Zero : BigInt.Parse(text);

    public void UpgradeCarLevel()
    {
        carLevel++;
        UpdateCarUpgradePrice();
        UpdateProduction();
    }

    public void UpgradeBuildingLevel()
    {
        buildingLevel++;
        UpdateBuildingUpgradePrice();
        UpdateProduction();
    }

    /// <summary>Overwrites the three saved values and derives nothing.</summary>
    public void UpdateData(int carLevel, int buildingLevel, bool isUnlock)
    {
        this.carLevel = carLevel;
        this.buildingLevel = buildingLevel;
        this.isUnlock = isUnlock;
    }

    /// <summary>
    /// After the fleet changed. The next-level increment grows with the fleet too; left as it was, the
    /// manager upgrade would show "+100" where it adds 150.
    /// </summary>
    public void UpdateProductionRate()
    {
        UpdateProduction();
    }

    /// <summary>Cash price of the next building level, or -1 at the top.</summary>
    public void UpdateBuildingUpgradePrice() =>
        buildingUpgradePrice = buildingLevel < config.listBuildingBoostRate.Count
            ? listBuildingUpgradePrice[buildingLevel]
            : BuildingManager.bigIntegerNegative1;

    public void UpdateCarUpgradePrice() => carUpgradePrice = GetManagerUpgradePriceAt(carLevel);

    /// <summary>The coin price of the manager level after <paramref name="level"/>, priced as a single upgrade is.</summary>
    public BigInt GetManagerUpgradePriceAt(int level)
    {
        var factor = config.carUpgradeFactor;
        if (level <= carPriceChunk)
            return BigNumber.MultiplyWithPercent(basePrice, MathF.Pow(factor, level));
        var price = PriceAfterChunks(level / carPriceChunk, factor);
        if (level % carPriceChunk > 0)
            price = BigNumber.MultiplyWithPercent(price, MathF.Pow(factor, level % carPriceChunk));
        return price;
    }

    private BigInt PriceAfterChunks(int chunks, float factor)
    {
        if (factor != managerChunkFactor)
        {
            managerChunkPrices.Clear();
            managerChunkFactor = factor;
        }
        var chunk = MathF.Pow(factor, carPriceChunk);
        var done = Math.Min(chunks, managerChunkPrices.Count);
        var price = done == 0 ? basePrice : managerChunkPrices[done - 1];
        for (var i = done; i < chunks; i++)
        {
            price = BigNumber.MultiplyWithPercent(price, chunk);
            if (i < maxCachedPriceChunks)
                managerChunkPrices.Add(price);
        }
        return price;
    }

    private void UpdateProduction()
    {
        productionRate = CalculateProductionRate(carLevel, buildingLevel);
        productionPerSecond = null;
        // The rate of these levels was just made; the increment needs only the next level's.
        amountCarProductionIncrement = CalculateProductionRate(carLevel + 1, buildingLevel) - productionRate;
    }

    public void UpdateAmountCarProductionIncrement() =>
        amountCarProductionIncrement = CalculateProductionRate(carLevel + 1, buildingLevel) - CalculateProductionRate(carLevel, buildingLevel);

    public BigInt CalculateProductionRate(int carLevel, int buildingLevel)
    {
        var c = config;
        var boosts = c.listBuildingBoostRate;
        var b = 1f;
        for (var i = 0; i < buildingLevel && i < boosts.Count; i++)
            b *= boosts[i];
        var value = BigInt.FromFloat(b) * baseProductionRate;

        var rate = c.carBoostRate;
        if (carLevel <= carLevelChunk)
        {
            value = BigNumber.MultiplyWithPercent(value, MathF.Pow(rate, carLevel));
        }
        else
        {
            var chunk = MathF.Pow(rate, carLevelChunk);
            for (var i = 0; i < carLevel / carLevelChunk; i++)
                value = BigNumber.MultiplyWithPercent(value, chunk);
            if (carLevel % carLevelChunk > 0)
                value = BigNumber.MultiplyWithPercent(value, MathF.Pow(rate, carLevel % carLevelChunk));
        }

        var m = totalCar;
        if (m >= 1 && m <= fleetChunk)
        {
            value = BigNumber.MultiplyWithPercent(value, MathF.Pow(fleetFactorPerCar, m));
        }
        else if (m > fleetChunk)
        {
            for (var i = 0; i < m / fleetChunk; i++)
                value = BigNumber.MultiplyWithPercent(value, fleetChunkFactor);
            if (m % fleetChunk > 0)
                value = BigNumber.MultiplyWithPercent(value, MathF.Pow(fleetFactorPerCar, m % fleetChunk));
        }
        // Exactly 1 until stars or milestones are earned: the product is then left untouched, to the coin.
        if (productionFactor != 1f)
            value = BigNumber.MultiplyWithPercent(value, productionFactor);
        return value;
    }

    public void SetTotalCar(int n) => totalCar = n;

    /// <summary>The long game's bonus on everything this building earns; takes effect at the next rate update.</summary>
    public void SetProductionFactor(float factor) => productionFactor = factor;
    public float GetProductionFactor() => productionFactor;
    public int GetTotalCar() => totalCar;

    /// <summary>The multiplier the upgrade from this level brings; the last one past the end of the list.</summary>
    public int GetBuildingBoostRate(int level)
    {
        var boosts = config.listBuildingBoostRate;
        return boosts[Math.Min(level, boosts.Count - 1)];
    }

    public int GetBuildingBoostRate() => GetBuildingBoostRate(buildingLevel);

    /// <summary>
    /// What an upgrade of boost rate <paramref name="rate"/> adds to production, as every label shows it:
    /// the rate multiplies, so 2 (20 a cycle becomes 40) adds 100%, and 1 adds nothing.
    /// </summary>
    public static string BoostGainText(int rate) => "+" + ((rate - 1L) * 100L).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    public BigInt GetProductionRate() => productionRate;

    /// <summary>The production over its collect interval, truncated, as the per-second total adds it up.</summary>
    public BigInt GetProductionPerSecond()
    {
        var interval = GetCollectInterval();
        if (productionPerSecond is not { } cached || cached.Interval != interval)
            productionPerSecond = cached = (productionRate / interval, interval);
        return cached.Value;
    }
    public BigInt GetBuildingUnlockPrice() => basePrice;
    public BigInt GetManagerUpgradePrice() => carUpgradePrice;
    public BigInt GetAmountCarProductionIncrement() => amountCarProductionIncrement;
    public BigInt GetBuildingUpgradePrice() => buildingUpgradePrice;
    public BigInt GetBasePrice() => basePrice;
    public BigInt GetBaseProductionRate() => baseProductionRate;
    public BigInt GetRewardDiamond() => rewardDiamond;
    public BigInt GetRewardHeart() => rewardHeart;
    public BigInt GetRewardQuest() => rewardQuest;
    public IReadOnlyList<BigInt> GetListBuildingUpgradePrice() => listBuildingUpgradePrice;
    public string GetBuildingName() => config.buildingName;
    public string GetManagerName() => config.managerName;
    public string GetSpIconBuilding() => config.spBuildingIcon;
    public string GetSpIconManager() => config.spManagerIcon;
    public int GetUnlockOrderIndex() => config.unlockOrderIndex;
    public int GetCollectInterval() => config.collectInterval;
    public float GetCarBoostRate() => config.carBoostRate;
    public float GetCarUpgradeFactor() => config.carUpgradeFactor;
    public IReadOnlyList<int> GetListBuildingBoostRate() => config.listBuildingBoostRate;
}
