/*
 * Tries each kind of purchase with a total equal to its price, through the shared Purchases
 * methods, the quick items and the panel rows. ExactlyThePrice supplies the starting coins and
 * cash, the test makes the purchase its own way, and AssertBoughtWithEverything checks the result
 * for all of them. A last test covers the opposite case, where money is plentiful but the building
 * is still locked.
 */
using Ridevale.Game.Core;
using Ridevale.Tests.Hud;
using Ridevale.Tests.Panels;

namespace Ridevale.Tests.Economy;

/// <summary>
/// A total equal to the price buys, on every path a purchase can take: the price check is "at most what
/// the player has", never "less than". Building 0 is owned at levels 0 and 0 with its one car, so on the
/// test content the next building costs 200 coins, the manager level 100 coins, the building level 20
/// cash and the second car 1 000 coins.
/// </summary>
public sealed class ExactPriceTests
{
    /// <summary>
    /// Selects the purchase in the theories; the switches below treat Car as their default arm, so
    /// a new value needs an arm of its own in each.
    /// </summary>
    public enum Buy { UnlockBuilding, UpgradeManager, UpgradeBuilding, Car }

    /// <summary>Coins and cash that pay exactly the price of the purchase and nothing else.</summary>
    private static (string coins, string cash) ExactlyThePrice(Buy buy) => buy switch
    {
        Buy.UnlockBuilding => ("200", "0"),
        Buy.UpgradeManager => ("100", "0"),
        Buy.UpgradeBuilding => ("0", "20"),
        _ => ("1000", "0"),
    };

    /// <summary>Asserts that the purchase was carried out and took the whole total it was paid from.</summary>
    private static void AssertBoughtWithEverything(GameManager game, Buy buy)
    {
        // Building upgrades are paid in cash and the rest in coins, so the total that must be
        // empty depends on the purchase.
        Assert.Equal(0, buy == Buy.UpgradeBuilding ? game.heartManager.totalHeart : game.coinManager.totalCoin);
        var building0 = game.buildingManager.GetBuilding(0)!.buildingData;
        switch (buy)
        {
            case Buy.UnlockBuilding:
                // An unlock changes building 1, the next in line; the upgrades are looked for on
                // building 0, which is already owned.
                Assert.True(game.buildingManager.GetBuilding(1)!.buildingData.isUnlock);
                break;
            case Buy.UpgradeManager:
                Assert.Equal(1, building0.carLevel);
                break;
            case Buy.UpgradeBuilding:
                Assert.Equal(1, building0.buildingLevel);
                break;
            default:
                // The car that building 0 starts with and the one just bought.
                Assert.Equal(2, game.carManager.GetTotalCar());
                break;
        }
    }

    [Theory]
    [InlineData(Buy.UnlockBuilding)]
    [InlineData(Buy.UpgradeManager)]
    [InlineData(Buy.UpgradeBuilding)]
    [InlineData(Buy.Car)]
    public void The_purchases_the_bot_and_panels_share_accept_exactly_the_price(Buy buy)
    {
        var (coins, cash) = ExactlyThePrice(buy);
        using var city = new HudCity(coins, cash, buildings: [new()]);
        var game = city.Game;

        // The unlock is asked for building 1, since building 0 is owned already; the other three
        // purchases act on building 0.
        var result = buy switch
        {
            Buy.UnlockBuilding => Purchases.UnlockBuilding(game, 1),
            Buy.UpgradeManager => Purchases.UpgradeManager(game, 0),
            Buy.UpgradeBuilding => Purchases.UpgradeBuilding(game, 0),
            _ => Purchases.BuyCar(game, 0),
        };

        Assert.Equal(PurchaseResult.Done, result);
        AssertBoughtWithEverything(game, buy);
    }

    [Theory]
    [InlineData(Buy.UnlockBuilding)]
    [InlineData(Buy.UpgradeManager)]
    [InlineData(Buy.UpgradeBuilding)]
    [InlineData(Buy.Car)]
    public void A_quick_item_tapped_with_exactly_the_price_buys_without_a_refusal(Buy buy)
    {
        var (coins, cash) = ExactlyThePrice(buy);
        using var city = new HudCity(coins, cash, buildings: [new()]);
        var button = buy switch
        {
            Buy.UnlockBuilding => city.BuyBuilding.btnBuy,
            Buy.UpgradeManager => city.UpgradeManager.btnUpgrade,
            Buy.UpgradeBuilding => city.UpgradeBuilding.btnUpgrade,
            _ => city.BuyCar.btnBuy,
        };
        // Drops the sounds made while the city started, so the first entry below belongs to the
        // tap.
        city.Sounds.Clear();

        city.Tap(button);

        AssertBoughtWithEverything(city.Game, buy);
        // The purchase sound must come first; other sounds may follow it, but a refusal must not
        // be among them.
        Assert.Equal("purchase", city.Sounds[0]);
        Assert.DoesNotContain("refused", city.Sounds);
    }

    [Theory]
    [InlineData(Buy.UpgradeManager)]
    [InlineData(Buy.UpgradeBuilding)]
    [InlineData(Buy.Car)]
    public void A_panel_row_tapped_with_exactly_the_price_buys(Buy buy)
    {
        var (coins, cash) = ExactlyThePrice(buy);
        // The pair means building 0 is open at level 0. Unlocking is left out of this theory, as
        // its cases are the two upgrades and the car.
        using var city = new PanelCity(coins, cash, unlocked: [(0, 0)]);
        if (buy == Buy.Car)
        {
            city.OpenCarTab();
            var row = city.CarRow(0);
            // The row must offer the purchase before the tap; with a strict "less than" check it
            // would be disabled at exactly 1 000 coins.
            Assert.True(row.isBuyEnabled);
            city.Tap(row.btnBuyCar);
        }
        else
        {
            city.OpenBuildingPanel();
            var row = city.BuildingRow(0);
            city.Tap(buy == Buy.UpgradeManager ? row.btnUpgradeCar : row.btnUpgradeBuilding);
        }

        AssertBoughtWithEverything(city.Game, buy);
        // A refused purchase could explain itself in a toast, so none may appear.
        Assert.Null(city.Toast);
    }

    [Theory]
    [InlineData(Buy.UpgradeManager)]
    [InlineData(Buy.UpgradeBuilding)]
    public void A_building_not_yet_open_cannot_be_upgraded_however_rich_the_player(Buy buy)
    {
        // Far more than either upgrade costs, so a lack of money cannot be the cause of the
        // refusal.
        using var city = new HudCity(coins: "100000", cash: "100000", buildings: [new()]);
        var game = city.Game;

        var result = buy == Buy.UpgradeManager ? Purchases.UpgradeManager(game, 1) : Purchases.UpgradeBuilding(game, 1);

        // A locked building gives the same result as a missing one, even though GetBuilding still
        // finds it below.
        Assert.Equal(PurchaseResult.NoSuchBuilding, result);
        Assert.Equal(100000, game.coinManager.totalCoin);
        Assert.Equal(100000, game.heartManager.totalHeart);
        var locked = game.buildingManager.GetBuilding(1)!.buildingData;
        // The refusal must leave no trace: both totals are whole, and the building keeps its
        // levels and stays locked.
        Assert.Equal((0, 0, false), (locked.carLevel, locked.buildingLevel, locked.isUnlock));
    }
}
