using System.Collections;
using Ridevale.Game.City;
using Ridevale.Platform;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Core;

/// <summary>
/// The cash total and the cash production. Cash comes from the fleet: every 20 s of game time a bubble
/// shows over a random owned car, and the next wait starts only when it has been collected.
/// </summary>
public sealed class HeartManager : Behaviour
{
    private const string startCash = "50";
    public const int collectInterval = 20;
    public const float carBoostRate = 1.9f;
    private const int fleetChunk = 100;

    public static readonly BigInt bigInteger100 = 100;
    public static readonly BigInt bigInteger1 = 1;

    public BigInt totalHeart;
    public GameManager gameManager = null!;
    public UIHeaderBar uiHeaderBar = null!;
    public HeartEarning heartEarning = null!;
    public BigInt productionBase = 10;
    public BigInt productionRate;
    public BigInt productionRatePerSec;
    /// <summary>The long game's bonus on cash, as on coins: exactly 1 while nothing is earned.</summary>
    public float productionFactor = 1f;

    private IKeyValueStore settings => application.Services.Settings;

    protected override void Awake()
    {
        if (!settings.HasKey(KeyGame.TOTAL_HEART_KEY))
            settings.SetString(KeyGame.TOTAL_HEART_KEY, startCash);
        totalHeart = StoredAmount.Read(settings, KeyGame.TOTAL_HEART_KEY, startCash, application.Services.WallClock, "The cash total", gameManager?.loadReport);
        RefreshTotalHeartUI();
    }

    protected override void Start() => StartCoroutine(IEWaitShowHeart());

    public void PlusTotalHeart(BigInt num)
    {
        totalHeart += num;
        RefreshTotalHeartUI();
        gameManager.uiManager.uiFooterHUD.RefreshItemQuickCash();
    }

    /// <summary>Does not check the total: every caller makes sure the player can pay first.</summary>
    public void SubtractTotalHeart(BigInt num)
    {
        totalHeart -= num;
        RefreshTotalHeartUI();
        gameManager.uiManager.uiFooterHUD.RefreshItemQuickCash();
    }

    public void RefreshTotalHeartUI() => uiHeaderBar.UpdateTotalHeartUI(totalHeart);

    /// <summary>The total as it is now; its text is made by the store's writer.</summary>
    public void SaveGame() => (totalKey ??= settings.Keep(KeyGame.TOTAL_HEART_KEY)).SetStringLater(totalHeart, static amount => amount.ToString());

    // Kept: every save writes it.
    private KeptKey? totalKey;

    public int GetTotalCarForCalProduction() => gameManager.carManager.GetTotalCar() - 1;

    /// <summary>Cash per second, at least 1, for rewards sized as seconds of production.</summary>
    public BigInt GetProductionRatePerSec() => productionRatePerSec < bigInteger1 ? bigInteger1 : productionRatePerSec;

    public void UpdateProductionRate()
    {
        var n = GetTotalCarForCalProduction();
        if (n <= fleetChunk)
        {
            productionRate = BigNumber.MultiplyWithPercent(productionBase, MathF.Pow(carBoostRate, n));
        }
        else
        {
            var rate = productionBase;
            var chunk = MathF.Pow(carBoostRate, fleetChunk);
            for (var i = 0; i < n / fleetChunk; i++)
                rate = BigNumber.MultiplyWithPercent(rate, chunk);
            if (n % fleetChunk > 0)
                rate = BigNumber.MultiplyWithPercent(rate, MathF.Pow(carBoostRate, n % fleetChunk));
            productionRate = rate;
        }
        if (productionFactor != 1f)
            productionRate = BigNumber.MultiplyWithPercent(productionRate, productionFactor);
        productionRatePerSec = productionRate / collectInterval;

        // Small rates would show as 0/sec in whole numbers.
        if (productionRate < bigInteger100)
            uiHeaderBar.UpdateHeartEarnPerSecFloatUI((float)productionRate / collectInterval);
        else
            uiHeaderBar.UpdateHeartEarnPerSecUI(productionRatePerSec);
    }

    public void ShowHeart()
    {
        var car = gameManager.carManager.GetRandomCarBought();
        heartEarning.ShowHeartEarning(car.transform.GetChild(0));
    }

    /// <summary>The bubble was collected: pay and start the next wait.</summary>
    public void CollectHeart()
    {
        PlusTotalHeart(productionRate);
        StartCoroutine(IEWaitShowHeart());
    }

    private IEnumerator IEWaitShowHeart()
    {
        yield return new WaitForSeconds(collectInterval);
        ShowHeart();
    }
}
