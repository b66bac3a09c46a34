/*
 * Taps the four quick items of the footer in a newly built HudCity and reads back what changed:
 * money, levels, cars, sounds, toast, note and hint. Each test sets the starting money and
 * buildings, taps, and then asserts, clearing the recorded sounds first where it compares them. A
 * press ends either in a refusal with a toast or in a purchase with a note, and the state drawn at
 * the last refresh decides which. Where a note or hint has to wait, the test advances the city's
 * host itself.
 */
using Ridevale.Game.City;
using Ridevale.Game.Services;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Hud;

/// <summary>Taps on the quick items: what an accepted press buys and pays, each refusal's toast and sound, and the note.</summary>
public sealed class QuickItemPressTests
{
    private const string coin = UIItemQuick.coinSprite;

    /// <summary>
    /// Public because the public theory method below takes it as a parameter.
    /// </summary>
    public enum Item { BuyBuilding, BuyCar, UpgradeBuilding, UpgradeManager }

    /// <summary>
    /// The last arm catches whatever is not listed, so a value added to Item needs its own arm or
    /// it will tap the manager's button.
    /// </summary>
    private static Button ButtonOf(HudCity city, Item item) => item switch
    {
        Item.BuyBuilding => city.BuyBuilding.btnBuy,
        Item.BuyCar => city.BuyCar.btnBuy,
        Item.UpgradeBuilding => city.UpgradeBuilding.btnUpgrade,
        _ => city.UpgradeManager.btnUpgrade,
    };

    [Theory]
    [InlineData(Item.BuyBuilding, "Not enough coin to unlock new building!")]
    [InlineData(Item.BuyCar, "Not enough coin to buy car!")]
    [InlineData(Item.UpgradeBuilding, "Not enough cash to upgrade building!")]
    [InlineData(Item.UpgradeManager, "Not enough coin to upgrade manager!")]
    public void A_press_the_player_cannot_pay_for_is_refused_with_its_toast_and_sound_3_and_buys_nothing(Item item, string toast)
    {
        // One coin and one cash short of everything on offer: building 1 costs 200, a car 1000, the upgrades 20 and 100.
        using var city = new HudCity(coins: "99", cash: "19", buildings: [new()]);
        var button = ButtonOf(city, item);
        // The grey look is checked before the tap because the refusal follows from it.
        Assert.Equal(ColorPalette.colorButtonDisable, HudCity.ColorOf(button));
        // Drops the sounds recorded so far, so the exact list compared below holds just those of
        // the tap.
        city.Sounds.Clear();

        city.Tap(button);

        Assert.Equal(toast, city.Toast);
        Assert.Equal(["refused"], city.Sounds);
        Assert.Equal(99, city.Game.coinManager.totalCoin);
        Assert.Equal(19, city.Game.heartManager.totalHeart);
        Assert.Single(city.City.Buildings.listActiveBuilding);
        // The one car is there without carsPerType being given, and it is what makes the next car
        // cost 1000.
        Assert.Equal(1, city.City.Cars.GetTotalCar());
        var data = city.City.Buildings.GetBuilding(0)!.buildingData;
        Assert.Equal((0, 0), (data.carLevel, data.buildingLevel));
        // A refusal speaks through the toast; the note belongs to purchases and has to stay down.
        Assert.False(city.Footer.notifyQuickItem.goHolderToast.activeSelf);
    }

    [Fact]
    public void The_manager_press_pays_the_shown_price_raises_the_level_and_notes_what_it_added_in_orange()
    {
        using var city = new HudCity(coins: "1000", buildings: [new()]);
        var item = city.UpgradeManager;
        var note = city.Footer.notifyQuickItem;
        city.Sounds.Clear();

        city.Tap(item.btnUpgrade);

        Assert.Equal(["purchase"], city.Sounds);
        // The first manager level costs 100, so 1000 - 100 leaves 900.
        Assert.Equal(900, city.Game.coinManager.totalCoin);
        Assert.Equal(1, city.City.Buildings.GetBuilding(0)!.buildingData.carLevel);
        Assert.True(note.goHolderToast.activeSelf);
        // Building 0 earns 10 coins per 5 s and the new level multiplies by 1.1: 11 - 10 gives the
        // +1.
        Assert.Equal("+1" + coin + "/5s", note.txtContentToast.text);
        Assert.Equal(ColorPalette.colorButtonOrange, note.txtContentToast.color);
        // Chosen and drawn again: the next level at 1.15 times the price.
        Assert.Equal("LV.1", item.txtLevel.text);
        Assert.Equal("115", item.txtCost.text);
    }

    [Fact]
    public void The_upgrade_press_pays_cash_raises_the_building_notes_its_boost_in_pink_and_shows_the_hint_after_the_rise()
    {
        using var city = new HudCity(cash: "100", buildings: [new()]);
        var item = city.UpgradeBuilding;
        city.Sounds.Clear();

        city.Tap(item.btnUpgrade);

        // The comparison covers order as well: the purchase sounds before the rise.
        Assert.Equal(["purchase", "building_rise"], city.Sounds);
        Assert.Equal(80, city.Game.heartManager.totalHeart);
        var data = city.City.Buildings.GetBuilding(0)!.buildingData;
        Assert.Equal(1, data.buildingLevel);
        var note = city.Footer.notifyQuickItem;
        // This is the boost offered at level 0, the level the press has just left.
        Assert.Equal("+100%" + coin, note.txtContentToast.text);
        Assert.Equal(ColorPalette.colorButtonPink, note.txtContentToast.color);
        Assert.Equal("LV.1", item.txtLevel.text);
        Assert.Equal("40", item.txtCost.text);

        // The hint waits for the rise, then names the new level and the boost of the level just left.
        var hint = city.Game.uiManager.uiNotifyUpgradeBuilding;
        // Without this check the wait below would also pass for a hint that opened at once with
        // the tap.
        Assert.False(hint.gameObject.activeSelf);
        Assert.True(city.City.Host.RunUntil(() => hint.gameObject.activeSelf, 5));
        Assert.Equal("Building 0", hint.txtNameBuilding.text);
        Assert.Equal("Level 1", hint.txtLevelBuilding.text);
        Assert.Equal("+100%", hint.txtFactor.text);
        city.Tap(hint.btnBackground);
        Assert.False(hint.gameObject.activeSelf);
    }

    [Fact]
    public void The_car_press_pays_the_price_for_the_fleet_size_buys_the_offered_type_and_notes_the_boost()
    {
        // Three cars make the price 3000, so 5000 leaves 2000. Type 1 has one car against two of
        // type 0, so it is the one offered.
        using var city = new HudCity(coins: "5000", buildings: [new(), new()], carsPerType: [2, 1]);
        var item = city.BuyCar;
        Assert.Equal(1, item.currentBuyCarIndex);

        city.Sounds.Clear();
        city.Tap(item.btnBuy);

        Assert.Equal(["purchase", "car_bought"], city.Sounds);
        Assert.Equal(2000, city.Game.coinManager.totalCoin);
        Assert.Equal(4, city.City.Cars.GetTotalCar());
        // The key ends in the type's index. The default of 0 makes a count that was not stored
        // fail here instead of passing.
        Assert.Equal(2, city.City.Store.GetInt("AMOUNT_CAR1", 0));
        Assert.Equal(UIItemQuickBuyCar.notifyBuyCar, city.Footer.notifyQuickItem.txtContentToast.text);
        Assert.Equal(ColorPalette.colorButtonPink, city.Footer.notifyQuickItem.txtContentToast.color);
        // Chosen again: types 0 and 1 have two each now, so the lowest.
        Assert.Equal(0, item.currentBuyCarIndex);
        // Four cars now make the price 4000. It is drawn although the 2000 coins left cannot pay
        // it.
        Assert.Equal(BigNumber(4000), item.txtCost.text);
    }

    [Fact]
    public void A_press_is_judged_by_the_look_of_the_last_refresh_not_by_the_total_of_the_moment()
    {
        using var city = new HudCity(coins: "0", buildings: [new()]);
        var item = city.UpgradeManager;
        // Coins that arrive without a refresh leave the button grey, and so the press refused.
        city.Game.coinManager.totalCoin = 1000;
        city.Tap(item.btnUpgrade);
        Assert.Equal("Not enough coin to upgrade manager!", city.Toast);
        Assert.Equal(0, city.City.Buildings.GetBuilding(0)!.buildingData.carLevel);

        // The next coin change redraws the item, and the same tap buys.
        city.Game.coinManager.PlusTotalCoin(0);
        // Adding 0 leaves the total at 1000, so the new colour comes from the redraw alone.
        Assert.Equal(ColorPalette.colorButtonOrange, HudCity.ColorOf(item.btnUpgrade));
        city.Tap(item.btnUpgrade);
        Assert.Equal(1, city.City.Buildings.GetBuilding(0)!.buildingData.carLevel);
        // One price of 100 is gone after two taps, so the refused tap cost nothing.
        Assert.Equal(900, city.Game.coinManager.totalCoin);
    }

    [Fact]
    public void Two_quick_presses_show_one_note_that_goes_one_real_second_after_the_second()
    {
        using var city = new HudCity(coins: "100000", buildings: [new()]);
        var host = city.City.Host;
        var holder = city.Footer.notifyQuickItem.goHolderToast;
        // Slowed game time: the note counts real seconds.
        city.City.App.Clock.timeScale = 0.25f;

        // At a time scale of 0.25 a real second is a quarter of a game second. A note timed by
        // game time would stay about four real seconds and miss the range at the end.
        var first = host.Clock.unscaledTimeAsDouble;
        city.Tap(city.UpgradeManager.btnUpgrade);
        // Half a second puts the second tap inside the first note's second, so the first hide is
        // still pending and has to be replaced.
        host.RunFor(0.5);
        var second = host.Clock.unscaledTimeAsDouble;
        city.Tap(city.UpgradeManager.btnUpgrade);
        Assert.Equal("+1" + coin + "/5s", city.Footer.notifyQuickItem.txtContentToast.text);

        // Past the first press's second, the note stays: its hide was cancelled.
        host.RunUntil(() => host.Clock.unscaledTimeAsDouble >= first + 1.1, 2);
        // At first + 1.1 the first hide would have struck, while the second is due at about first
        // + 1.5.
        Assert.True(holder.activeSelf);
        // NaN stands for "not seen hidden yet". It compares below every number, so a note that
        // never goes fails the range check.
        var hiddenAt = double.NaN;
        host.RunUntil(() =>
        {
            // Keeps the time of the first check that finds the holder off, and the return value
            // then ends the run.
            if (!holder.activeSelf && double.IsNaN(hiddenAt))
                hiddenAt = host.Clock.unscaledTimeAsDouble;
            return !double.IsNaN(hiddenAt);
        }, 2);
        // The note may not go early, and may be late by two and a half sixtieths of a second,
        // about 0.04 s.
        Assert.InRange(hiddenAt - second, 1.0, 1.0 + 2.5 / 60.0);
    }

    [Fact]
    public void Hiding_the_footer_while_a_note_waits_takes_the_note_down_at_once()
    {
        using var city = new HudCity(coins: "1000", buildings: [new()]);
        var note = city.Footer.notifyQuickItem;
        city.Tap(city.UpgradeManager.btnUpgrade);
        Assert.True(note.goHolderToast.activeSelf);

        city.Footer.gameObject.SetActive(false);
        city.Footer.gameObject.SetActive(true);
        // activeSelf is the holder's own flag, which a hidden parent does not change. False here
        // means the holder itself was switched off and did not return with the footer.
        Assert.False(note.goHolderToast.activeSelf);
    }

    /// <summary>
    /// The method has the same name as the class it calls, so the class must be written with its
    /// full namespace.
    /// </summary>
    private static string BigNumber(int value) => Ridevale.Game.Core.BigNumber.ConvertBigNumberWithSuffixes(value);
}
