/*
 * Runs the purchases that must be refused through their real buttons. For each case a city is
 * prepared that lacks one thing, the right panel is opened, and State is taken before the press
 * and compared one second after it. The toast and the sound are checked in between.
 */
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Panels;

public class RefusalTests
{
    /// <summary>Everything a refused press must leave as it was.</summary>
    private static string State(PanelCity city) =>
        $"coins {city.Coins}, cash {city.Game.heartManager.totalHeart}, cars {city.City.Cars.GetTotalCar()}, " +
        string.Join(" ", city.City.Buildings.listBuildingData.Select(d => $"{d.id}:{d.isUnlock}/{d.carLevel}/{d.buildingLevel}"));

    /// <summary>
    /// The balances sit below the price: 99 coins against 100 for the first building, 999 against
    /// 1000 for the second car. The top level and fleet full cases have money to spare, so only the
    /// limit can refuse them.
    /// </summary>
    [Theory]
    [InlineData("unlock", "Not enough coin to unlock!")]
    [InlineData("manager", "Not enough coin to upgrade car!")]
    [InlineData("building", "Not enough cash to upgrade building!")]
    [InlineData("top level", "Max level!")]
    [InlineData("car", "Not enough coin to buy car!")]
    [InlineData("fleet full", "Max car can be bought!")]
    public void A_refused_press_tells_why_with_its_toast_and_the_refusal_sound_and_changes_nothing(string refusal, string toast)
    {
        using var city = refusal switch
        {
            "unlock" => new PanelCity(coins: "99"),
            "manager" => new PanelCity(coins: "99", unlocked: [(0, 0)]),
            "building" => new PanelCity(cash: "19", unlocked: [(0, 0)]),
            "top level" => new PanelCity(cash: "1000", unlocked: [(0, 2)]),
            "car" => new PanelCity(coins: "999", unlocked: [(0, 0)]),
            "fleet full" => new PanelCity(coins: "100000", unlocked: [(0, 0)], carsPerType: [3], content: TestCity.MakeContent(carPrices: 2)),
            _ => throw new ArgumentOutOfRangeException(nameof(refusal)),
        };
        Button button;
        switch (refusal)
        {
            case "unlock":
                city.Tap(city.UnlockButton.btnUnlock);
                // The floating button opens the confirmation even without enough coins; the
                // refusal comes from its create button, which is pressed once the panel has had
                // time to open.
                city.Host.RunFor(0.3);
                button = city.Confirm.btnCreateBuilding;
                break;
            case "car" or "fleet full":
                city.OpenCarTab();
                button = city.CarRow(0).btnBuyCar;
                break;
            // The manager, building and top level cases share row 0 of the building list; only the
            // first uses the manager button.
            default:
                city.OpenBuildingPanel();
                var row = city.BuildingRow(0);
                button = refusal == "manager" ? row.btnUpgradeCar : row.btnUpgradeBuilding;
                break;
        }
        var before = State(city);
        // Opening the panels may play sounds, and the check below wants the refusal sound as the
        // only entry.
        city.ClearSounds();

        city.Tap(button);
        Assert.Equal(toast, city.Toast);
        Assert.Equal([3], city.Sounds);
        // Waiting catches a change that comes late. Keep it short of the five seconds in which
        // building 0 earns, or its income would alter the coins.
        city.Host.RunFor(1.0);
        Assert.Equal(before, State(city));
        // The panel stays open for another try.
        Assert.True(button.gameObject.activeInHierarchy);
    }
}
