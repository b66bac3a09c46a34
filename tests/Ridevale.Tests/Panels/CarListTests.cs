/*
 * Checks the rows of the car tab on a PanelCity with a prepared store. Each test sets the coins
 * and the unlocked buildings, opens the tab with OpenCarTab and reads rows through CarRow, which
 * updates the layout before it looks a row up. Row i is open when building i is unlocked, while
 * the price is shared by the rows and rises with the number of cars owned in total.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Panels;

public class CarListTests
{
    private const string coin = "<sprite=\"EmojiOne\" index=0>";

    [Fact]
    public void Each_unlocked_building_opens_one_car_type_and_the_next_type_names_the_building_it_waits_for()
    {
        using var city = new PanelCity(coins: "100000", unlocked: [(0, 0), (0, 0)]);
        city.OpenCarTab();

        Assert.Equal(TestCity.BuildingCount, city.CarList._data.Count);
        for (var i = 0; i < 2; i++)
        {
            var row = city.CarRow(i);
            Assert.Equal(200f, row.gameObject.GetComponent<RectTransform>()!.rect.height);
            Assert.True(row.goUnlocked.activeSelf);
            Assert.False(row.goLocked.activeSelf);
            Assert.Equal($"Car {i}", row.txtNameCarUnlocked.text);
            // The suffix a stands for thousands, so 1.00a is 1000 coins. Row 1 has the same price
            // although none of its cars is owned, because the price does not depend on the type.
            Assert.Equal(coin + "1.00a", row.txtBtnBuyCar.text);
            Assert.Equal(ColorPalette.colorButtonEnable, PanelCity.ColorOf(row.btnBuyCar));
        }
        Assert.Equal("x1", city.CarRow(0).txtAmountCarUnlocked.text);
        Assert.Equal("x0", city.CarRow(1).txtAmountCarUnlocked.text);

        var waiting = city.CarRow(2);
        Assert.True(waiting.goLocked.activeSelf);
        Assert.False(waiting.goUnlocked.activeSelf);
        Assert.Equal("Car 2", waiting.txtNameCarLocked.text);
        Assert.Equal("Unlock Building 2 needed to buy this car", waiting.txtRequireBuilding.text);
    }

    [Fact]
    public void After_a_purchase_every_row_shows_the_next_cars_price_and_the_panel_makes_way_for_the_new_car()
    {
        // Five open rows let the loop below find the new price on types other than the one bought.
        using var city = new PanelCity(coins: "100000", unlocked: [(0, 0), (0, 0), (0, 0), (0, 0), (0, 0)]);
        var ui = city.Game.uiManager;
        city.OpenCarTab();
        city.ClearSounds();

        city.Tap(city.CarRow(1).btnBuyCar);
        // The car costs 1000, so 100000 coins become 99000.
        Assert.Equal(99_000, city.Coins);
        Assert.Equal(1, city.City.Cars.listUnlockCarAmount[1]);
        Assert.Contains(2, city.Sounds);
        Assert.All(city.CarList._data, row => Assert.Equal(2000, row.price));
        for (var i = 0; i < 5; i++)
            Assert.Equal(coin + "2.00a", city.CarRow(i).txtBtnBuyCar.text);
        Assert.Equal("x1", city.CarRow(1).txtAmountCarUnlocked.text);
        Assert.True(ui.uiHeaderButtonHUD.gameObject.activeSelf);
        Assert.True(ui.uiFooterHUD.gameObject.activeSelf);
        // The panel closes over time, so it is still active right after the press and has to be
        // given 0.6 seconds.
        city.Host.RunFor(0.6);
        Assert.False(city.Panel.gameObject.activeSelf);
    }

    [Fact]
    public void With_the_price_list_used_up_every_available_type_shows_the_maximum()
    {
        // Two prices: the first car is free, so three cars use up the list.
        using var city = new PanelCity(coins: "100000", unlocked: [(0, 0), (0, 0)], carsPerType: [2, 1],
            content: TestCity.MakeContent(carPrices: 2));
        city.OpenCarTab();
        for (var i = 0; i < 2; i++)
        {
            var row = city.CarRow(i);
            Assert.Equal("Max car can be bought!", row.txtAmountCarUnlocked.text);
            Assert.Equal("MAX", row.txtBtnBuyCar.text);
            Assert.Equal(ColorPalette.colorButtonDisable, PanelCity.ColorOf(row.btnBuyCar));
        }
        // A type whose building is locked stays locked even when the price list has run out.
        Assert.True(city.CarRow(2).goLocked.activeSelf);
    }
}
