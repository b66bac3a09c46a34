using Ridevale.Game.Core;

namespace Ridevale.Desktop.Simulation;

/// <summary>
/// A player who spends everything at once: building upgrades whenever the cash allows, the cheapest
/// building upgrade first; with coins, whichever of the next building, the cheapest manager upgrade
/// and the next car costs least. Buys through <see cref="Purchases"/>, as the interface does, and claims
/// each quest stage as soon as it is reached.
/// </summary>
public sealed class GreedyBot(GameManager game)
{
    /// <summary>
    /// Minutes the last building may stand open before a sale of any worth is taken: by then the run
    /// earns a decade every half hour or so and the stars of the next town pay more.
    /// </summary>
    public const double SellAfterLastBuildingMinutes = 30;

    private GameManager game = game;
    private double? allOpenSince;

    /// <summary>Sells as soon as a run brings a star (the kill test's sales), rather than by the rule.</summary>
    public bool SellAtFirstStar { get; init; }

    /// <summary>Whether the bot sells franchises at all.</summary>
    public bool Sells { get; init; } = true;

    /// <summary>The city since the last sale.</summary>
    public GameManager Game => game;

    /// <summary>
    /// A price that never rises (a zero price in the content) would keep one frame buying forever; a frame
    /// that reaches this many purchases shows one.
    /// </summary>
    public const int MaxPurchasesPerFrame = 10_000;

    /// <summary>Purchases done since the start, by kind.</summary>
    public int Unlocks { get; private set; }
    public int ManagerUpgrades { get; private set; }
    public int BuildingUpgrades { get; private set; }
    public int Cars { get; private set; }

    /// <summary>Quest stages claimed since the start.</summary>
    public int QuestClaims { get; private set; }
    /// <summary>Free spins of the lucky wheel taken.</summary>
    public int Spins { get; private set; }

    /// <summary>Called after a frame. Buys until nothing is affordable or the interface is held.</summary>
    /// <param name="onUnlock">Told the id of each building unlocked and the coins per second just before.</param>
    public void Act(Action<int, BigInt>? onUnlock = null)
    {
        SpinWhenFree();
        Buy(onUnlock);
        ClaimQuests();
    }

    /// <summary>
    /// The bot's own rule for a sale: once every building is open, sell when the sale adds at least two
    /// stars and half the stars held, or when the last building has stood open for
    /// <see cref="SellAfterLastBuildingMinutes"/>. Returns the new city, or null when it kept the run.
    /// </summary>
    public GameManager? SellWhenWorth()
    {
        // A held interface (an unlock's show, the wheel) takes no tap, so no sale either.
        if (!Sells || !game.uiManager.graphicRaycasterOfMainUI.enabled || game.uiManager.uiSpinnerPanel is { gameObject.activeSelf: true })
            return null;
        // Asked every step: the cheap test first, the stars (logarithms of long numbers) only then.
        if (!SellAtFirstStar && game.buildingManager.GetLastBuildingIdNotUnlock() >= 0)
            return null;
        var stars = Franchise.StarsOnSale(game);
        if (stars <= 0)
            return null;
        var now = game.application.Clock.timeAsDouble;
        if (!SellAtFirstStar)
        {
            allOpenSince ??= now;
            // Two stars at least: a first sale of one star right at the last building is worth less than half an hour more.
            var worth = stars >= 2 && stars * 2 >= game.longGame.Stars;
            var waited = now - allOpenSince.Value >= SellAfterLastBuildingMinutes * 60;
            if (!worth && !waited)
                return null;
        }
        var next = Franchise.Sell(game);
        if (next is null)
            return null;
        game = next;
        allOpenSince = null;
        return next;
    }

    /// <summary>Cash put into the next franchise since the start.</summary>
    public int Investments { get; private set; }

    /// <summary>
    /// Puts the cash into the next franchise only when nothing else can take it: every building open
    /// and each at its top level. Before that, cash goes to levels, so a run's numbers up to its last
    /// building level are those of a bot that never invests. Once a second of play, not every frame.
    /// </summary>
    public void InvestWhenNothingElseTakesCash()
    {
        if (game.buildingManager.GetLastBuildingIdNotUnlock() >= 0 || game.buildingManager.FindMinBuildingUpgradePrice() is not null)
            return;
        if (game.application.Clock.frameCount % 60 != 0)
            return;
        if (Franchise.InvestAllCash(game))
            Investments++;
    }

    /// <summary>Claims every stage reached, as taps on the quest panel's rows would, several of one quest in a row.</summary>
    public void ClaimQuests()
    {
        var quests = game.uiManager.uiQuestPanel.questScrollController;
        var from = game.uiManager.uiHeaderButtonHUD.btnQuest.transform;
        for (var i = 0; i < quests.listQuest.Count; i++)
        {
            while (quests.ClaimQuest(i, from))
                QuestClaims++;
        }
    }

    private void Buy(Action<int, BigInt>? onUnlock)
    {
        for (var n = 0; n < MaxPurchasesPerFrame; n++)
        {
            var cash = BuyWithCash();
            if (cash == PurchaseResult.Blocked)
                return;
            var coin = BuyWithCoins(onUnlock);
            if (coin == PurchaseResult.Blocked)
                return;
            if (cash != PurchaseResult.Done && coin != PurchaseResult.Done)
                return;
        }
    }

    /// <summary>
    /// Opens the wheel with the HUD's button when the free spin is ready, spins, and closes the panel
    /// once the prize has landed, pressing the same buttons a player would.
    /// </summary>
    private void SpinWhenFree()
    {
        if (game.uiManager.uiSpinnerPanel is not { } spinner)
            return;
        if (spinner.gameObject.activeSelf)
        {
            if (!spinner.isSpinning && !spinner.popup.isClosing)
                spinner.btnClose.Press();
            return;
        }
        // A look once a second of play is soon enough for a six-hour cooldown.
        if (game.application.Clock.frameCount % 60 != 0 || !spinner.IsDailySpinReady())
            return;
        game.uiManager.uiHeaderButtonHUD.btnSpinner.Press();
        if (spinner.btnDailySpin.Press())
            Spins++;
    }

    private PurchaseResult BuyWithCash()
    {
        var cheapest = game.buildingManager.FindMinBuildingUpgradePrice();
        if (cheapest is null)
        {
            InvestWhenNothingElseTakesCash();
            return PurchaseResult.MaxLevel;
        }
        if (cheapest.GetBuildingUpgradePrice() > game.heartManager.totalHeart)
            return PurchaseResult.NotEnoughCash;
        var result = Purchases.UpgradeBuilding(game, cheapest.id);
        if (result == PurchaseResult.Done)
            BuildingUpgrades++;
        return result;
    }

    private PurchaseResult BuyWithCoins(Action<int, BigInt>? onUnlock)
    {
        var buildings = game.buildingManager;
        var cars = game.carManager;

        // Ties go to the first candidate: the next building, then a manager, then a car.
        var choice = Choice.None;
        var price = default(BigInt);

        var nextId = buildings.GetLastBuildingIdNotUnlock();
        if (nextId >= 0)
        {
            choice = Choice.Unlock;
            price = buildings.GetBuilding(nextId)!.buildingData.GetBuildingUnlockPrice();
        }
        var manager = buildings.FindMinManagerUpgradePrice();
        if (manager is not null && (choice == Choice.None || manager.GetManagerUpgradePrice() < price))
        {
            choice = Choice.Manager;
            price = manager.GetManagerUpgradePrice();
        }
        if (!cars.IsMaxAmountCarCanBuy() && (choice == Choice.None || cars.GetCurrentBuyCarPrice() < price))
        {
            choice = Choice.Car;
            price = cars.GetCurrentBuyCarPrice();
        }

        if (choice == Choice.None)
            return PurchaseResult.MaxCars;
        if (price > game.coinManager.totalCoin)
            return PurchaseResult.NotEnoughCoin;

        switch (choice)
        {
            case Choice.Unlock:
                var before = buildings.totalProductionPerSec;
                var unlocked = Purchases.UnlockBuilding(game, nextId);
                if (unlocked == PurchaseResult.Done)
                {
                    Unlocks++;
                    onUnlock?.Invoke(nextId, before);
                }
                return unlocked;
            case Choice.Manager:
                var upgraded = Purchases.UpgradeManager(game, manager!.id);
                if (upgraded == PurchaseResult.Done)
                    ManagerUpgrades++;
                return upgraded;
            default:
                var bought = Purchases.BuyCar(game, cars.GetIndexOfLeastAmountCar());
                if (bought == PurchaseResult.Done)
                    Cars++;
                return bought;
        }
    }

    private enum Choice
    {
        None,
        Unlock,
        Manager,
        Car,
    }
}
