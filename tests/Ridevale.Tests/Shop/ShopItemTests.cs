/*
 * Drives the shop through simulated taps and a stepped clock, then checks balances, stored values,
 * labels, toasts and logged events. Each test builds its own ShopCity and opens the shop before
 * tapping an item. An advert item is then finished with WatchAdvert, while an exchange goes
 * through the confirmation and its OK button. Balances and the store change at that moment, but
 * the header only follows once LetEffectsLand has run, so the order of these calls decides what an
 * assertion proves. The small switch helpers turn a currency or item name into the button, key or
 * label to look at.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.UI;
using Ridevale.Tests.Dialogs;

namespace Ridevale.Tests.Shop;

public class ShopItemTests
{
    /// <summary>
    /// Diamond appears only in the advert rows. The exchange tables reward Coin or Cash, because
    /// diamonds are what an exchange is paid with.
    /// </summary>
    public enum Currency { Coin, Cash, Diamond }

    /// <summary>
    /// The last arm takes whatever is not coin or cash, so a currency added to the enum would be
    /// tested as diamonds here and in the helpers below until it gets its own arm.
    /// </summary>
    private static Button AdvertButton(UIShop shop, Currency currency) => currency switch
    {
        Currency.Coin => shop.btnBuyCoin1,
        Currency.Cash => shop.btnBuyCash1,
        _ => shop.btnBuyDiamond1,
    };

    /// <summary>
    /// The key holds the second at which the cooldown began, not the second at which it ends. It is
    /// absent until an advert has completed, and the tests below use that absence as the sign that
    /// no cooldown was started.
    /// </summary>
    private static string AdvertKey(Currency currency) => currency switch
    {
        Currency.Coin => KeyGame.LAST_TIME_WATCH_ADS_GET_COIN,
        Currency.Cash => KeyGame.LAST_TIME_WATCH_ADS_GET_CASH,
        _ => KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND,
    };

    private static BigInt Total(ShopCity city, Currency currency) => currency switch
    {
        Currency.Coin => city.Coins,
        Currency.Cash => city.Cash,
        _ => city.Diamonds,
    };

    /// <summary>
    /// The two objects are alternatives: canBuy is active while the item is available and coolDown
    /// while it waits. The label is worth comparing only in the waiting state.
    /// </summary>
    private static (Text label, GameObject canBuy, GameObject coolDown) AdvertState(UIShop shop, Currency currency) => currency switch
    {
        Currency.Coin => (shop.txtTimeCoolDownCoin1, shop.goCanBuyCoin1, shop.goTimeCoolDownCoin1),
        Currency.Cash => (shop.txtTimeCoolDownCash1, shop.goCanBuyCash1, shop.goTimeCoolDownCash1),
        _ => (shop.txtTimeCoolDownDiamond1, shop.goCanBuyDiamond1, shop.goTimeCoolDownDiamond1),
    };

    // ---- Advert items ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(Currency.Coin, AdsType.Gold, "coin1", "FREE in 30:00")]
    [InlineData(Currency.Cash, AdsType.Cash, "cash1", "FREE in 30:00")]
    [InlineData(Currency.Diamond, AdsType.Diamond, "diamond1", "FREE in 24:00:00")]
    public void A_watched_advert_pays_its_item_and_starts_its_cooldown(Currency currency, AdsType type, string item, string label)
    {
        using var city = new ShopCity(openBuildings: 3);
        city.Open();
        var shop = city.Shop;
        var before = Total(city, currency);
        // Both rates are read before the tap because the expected reward is built from them. The
        // assertion below keeps them above zero, since with a zero rate a missing payment would
        // look the same as a correct one.
        var production = city.Game.buildingManager.totalProductionPerSec;
        var cashRate = city.Game.heartManager.GetProductionRatePerSec();
        Assert.True(production > BigInt.Zero && cashRate > BigInt.Zero);

        city.TapItem(AdvertButton(shop, currency));
        Assert.Equal(1, city.Network.shown);
        Assert.Equal(type, AdsManager.Instance!.rewardedAdManager.adsType);
        Assert.Equal(AdsSource.Shop, AdsManager.Instance!.rewardedAdManager.adsSource);
        city.WatchAdvert();

        // Coin and cash pay half an hour of earnings, 1800 seconds times the rate per second, so a
        // rate of 6 gives 10,800. Diamonds are a flat 30 whatever the city produces.
        BigInt expected = currency switch
        {
            Currency.Coin => (BigInt)1800 * production,
            Currency.Cash => (BigInt)1800 * cashRate,
            _ => 30,
        };
        // Paid and written with the cooldown's start the moment the advert completed, before the show lands.
        Assert.Equal(before + expected, Total(city, currency));
        // The slack of one second lets the clock pass into the next whole second between the write
        // and this read.
        Assert.InRange(city.Store.GetLong(AdvertKey(currency), 0), city.Now - 1, city.Now);
        // Totals are stored as decimal text, so the comparison is between strings. Cash is kept
        // under the heart key, matching the heartManager that supplies its rate.
        Assert.Equal((before + expected).ToString(), city.Store.GetString(currency switch
        {
            Currency.Coin => KeyGame.TOTAL_COIN_KEY,
            Currency.Cash => KeyGame.TOTAL_HEART_KEY,
            _ => KeyGame.TOTAL_DIAMOND_KEY,
        }, ""));

        var button = AdvertButton(shop, currency);
        var (text, canBuy, coolDown) = AdvertState(shop, currency);
        Assert.False(button.interactable);
        Assert.False(canBuy.activeSelf);
        Assert.True(coolDown.activeSelf);
        Assert.Equal(label, text.text);
        // An advert item opens no confirmation in this flow, yet it logs the confirm event as well
        // as the click and the success. Comparing whole lists also catches an event logged twice.
        Assert.Equal([item], city.Items("shop_click_buy_item"));
        Assert.Equal([item], city.Items("shop_buy_confirm"));
        Assert.Equal([item], city.Items("shop_buy_success"));

        // A tap on a waiting item asks for nothing.
        city.Host.Tap(button);
        Assert.Equal(1, city.Network.shown);
        // The flying effects are only for show. Checking the total again after they land proves
        // that the landing does not pay a second time.
        city.LetEffectsLand();
        Assert.Equal(before + expected, Total(city, currency));
    }

    [Fact]
    public void The_header_counts_the_reward_when_the_flying_coins_land()
    {
        using var city = new ShopCity(openBuildings: 3);
        city.Open();
        city.TapItem(city.Shop.btnBuyCoin1);
        city.WatchAdvert();
        var header = city.Game.uiManager.uiHeaderBar.txtTotalCoin;
        var shownBefore = header.text;
        // The balance has already grown while the header still shows the old text. Without this
        // check the last assertion would also pass for a header that jumped at once.
        Assert.NotEqual(BigNumber.ConvertBigNumberWithSuffixes(city.Coins), shownBefore);
        city.LetEffectsLand();
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(city.Coins), header.text);
    }

    public enum Outcome { Skipped, NoVideo, NoNetwork }

    /// <summary>
    /// The coin, cash and diamond items have their own texts for a skipped advert, while a missing
    /// video gives one shared text. The rows are a selection, not the full grid of currencies and
    /// outcomes.
    /// </summary>
    [Theory]
    [InlineData(Currency.Coin, Outcome.Skipped, "Cancel to get coin!")]
    [InlineData(Currency.Cash, Outcome.Skipped, "Cancel to get cash!")]
    [InlineData(Currency.Diamond, Outcome.Skipped, "Cancel to get diamond!")]
    [InlineData(Currency.Coin, Outcome.NoVideo, "Ads not available!")]
    [InlineData(Currency.Diamond, Outcome.NoVideo, "Ads not available!")]
    [InlineData(Currency.Cash, Outcome.NoNetwork, RewardedAdManager.noConnectionText)]
    public void An_advert_that_does_not_complete_pays_nothing_and_leaves_the_item_available(Currency currency, Outcome outcome, string toast)
    {
        using var city = new ShopCity(openBuildings: 2);
        city.Open();
        var before = Total(city, currency);
        // The failure has to be in place before the tap, which is what asks for the advert. With
        // no network the video stays available, so the toast can come only from the lost
        // connection.
        city.Network.hasVideo = outcome != Outcome.NoVideo;
        if (outcome == Outcome.NoNetwork)
            city.Host.Network.Reachability = NetworkReachability.NotReachable;
        city.TapItem(AdvertButton(city.Shop, currency));
        // Only the skipped case has an advert to close. The other two are refused on the tap and
        // just need a frame to run.
        if (outcome == Outcome.Skipped)
            city.WatchAdvert(rewarded: false);
        else
            city.Host.Step();

        Assert.Equal(toast, city.Toast);
        Assert.Equal(before, Total(city, currency));
        Assert.False(city.Store.HasKey(AdvertKey(currency)));
        Assert.True(AdvertButton(city.Shop, currency).interactable);
        Assert.True(AdvertState(city.Shop, currency).canBuy.activeSelf);
        // Only a skipped advert counts as a failed purchase. With no video or no network the
        // expected number of fail events is 0, although the player sees a toast in those cases
        // too.
        Assert.Equal(outcome == Outcome.Skipped ? 1 : 0, city.Events.Named("shop_buy_fail").Length);
        Assert.Empty(city.Events.Named("shop_buy_success"));
    }

    [Fact]
    public void An_advert_that_completes_after_the_shop_closed_still_pays_and_starts_the_cooldown()
    {
        using var city = new ShopCity(openBuildings: 2);
        city.Open();
        city.TapItem(city.Shop.btnBuyDiamond1);
        // The shop is closed between the tap and the end of the advert, so the reward and the
        // stored start cannot depend on the shop still being active.
        city.Close();
        Assert.False(city.Shop.gameObject.activeSelf);
        city.WatchAdvert();
        city.LetEffectsLand();
        Assert.Equal((BigInt)30, city.Diamonds);
        Assert.True(city.Store.HasKey(KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND));
        city.Open();
        Assert.False(city.Shop.btnBuyDiamond1.interactable);
        // The prefix accepts 23:59:50 to 23:59:59, that is 1 to 10 seconds since the advert,
        // because landing the effects and reopening the shop take some of the countdown.
        Assert.StartsWith("FREE in 23:59:5", city.Shop.txtTimeCoolDownDiamond1.text);
    }

    // ---- Cooldowns -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(Currency.Coin)]
    [InlineData(Currency.Cash)]
    public void The_coin_and_cash_countdowns_count_by_the_second_while_the_shop_stays_open(Currency currency)
    {
        using var city = new ShopCity(openBuildings: 2);
        city.Open();
        city.TapItem(AdvertButton(city.Shop, currency));
        city.WatchAdvert();
        var label = AdvertState(city.Shop, currency).label;
        Assert.Equal("FREE in 30:00", label.text);
        var seen = new List<string>();
        // Reading the label after each single second catches a skipped or doubled tick, which one
        // look at the end could miss. From 1800 seconds the first reading is 1799, shown as 29:59.
        for (var i = 0; i < 3; i++)
        {
            city.City.RunReal(1.0);
            seen.Add(label.text);
        }
        Assert.Equal(["FREE in 29:59", "FREE in 29:58", "FREE in 29:57"], seen);
        Assert.False(AdvertButton(city.Shop, currency).interactable);
    }


    [Fact]
    public void The_daily_countdown_starts_at_24_hours_and_counts_by_the_second_while_the_shop_is_shown()
    {
        // No buildings are opened because the diamond reward does not depend on production. The
        // full 86400 seconds must read 24:00:00, so the hours may not wrap to 00 at a whole day.
        using var city = new ShopCity();
        city.Open();
        city.TapItem(city.Shop.btnBuyDiamond1);
        city.WatchAdvert();
        var label = city.Shop.txtTimeCoolDownDiamond1;
        Assert.Equal("FREE in 24:00:00", label.text);
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            city.City.RunReal(1.0);
            seen.Add(label.text);
        }
        Assert.Equal(["FREE in 23:59:59", "FREE in 23:59:58", "FREE in 23:59:57", "FREE in 23:59:56"], seen);
    }

    /// <summary>
    /// Each row gives the configured cooldown, the seconds already elapsed and the expected label,
    /// with null for an item that is free again. 1800 - 600 leaves 1200 seconds, shown as 20:00.
    /// The boundary is exact: 1 second left still waits, 0 is available. Diamonds show hours even
    /// when these are 00, while coin and cash drop them below 3600 seconds, so 3601 - 2 = 3599
    /// reads 59:59.
    /// </summary>
    [Theory]
    // Reopened 10 minutes after the coin advert: about 20 minutes left.
    [InlineData(Currency.Coin, 1800, 600, "FREE in 20:00")]
    [InlineData(Currency.Cash, 1800, 1799, "FREE in 00:01")]
    [InlineData(Currency.Coin, 1800, 1800, null)]
    [InlineData(Currency.Diamond, 86400, 3600, "FREE in 23:00:00")]
    [InlineData(Currency.Diamond, 86400, 86399, "FREE in 00:00:01")]
    [InlineData(Currency.Diamond, 86400, 86400, null)]
    // An hour or more of a coin or cash cooldown shows its hours, never a bare 00:00.
    [InlineData(Currency.Coin, 3600, 0, "FREE in 01:00:00")]
    [InlineData(Currency.Cash, 7200, 1, "FREE in 01:59:59")]
    [InlineData(Currency.Coin, 3601, 2, "FREE in 59:59")]
    public void Reopening_the_shop_shows_the_time_left_from_the_stored_start(Currency currency, int cooldown, int elapsed, string? label)
    {
        // The cooldown is set through configuration when the city is built. In the raw string
        // below, double braces insert a value and single ones are plain JSON, giving for example
        // {"amount_time_coin_cool_down": 3600}.
        var key = currency switch { Currency.Coin => "amount_time_coin_cool_down", Currency.Cash => "amount_time_cash_cool_down", _ => "amount_time_diamond_cool_down" };
        using var city = new ShopCity(config: $$"""{"{{key}}": {{cooldown}}}""");
        city.Store.SetLong(AdvertKey(currency), city.Now - elapsed);
        city.Open();
        var (text, canBuy, coolDown) = AdvertState(city.Shop, currency);
        Assert.Equal(label is null, AdvertButton(city.Shop, currency).interactable);
        Assert.Equal(label is null, canBuy.activeSelf);
        Assert.Equal(label is not null, coolDown.activeSelf);
        if (label is not null)
            Assert.Equal(label, text.text);
    }

    [Fact]
    public void An_item_whose_cooldown_ends_while_the_shop_is_shown_becomes_available()
    {
        using var city = new ShopCity(openBuildings: 1);
        // 1800 - 1797 leaves about 3 seconds, so the item is still waiting when the shop opens and
        // the 4 seconds run below carry it past the end.
        city.Store.SetLong(KeyGame.LAST_TIME_WATCH_ADS_GET_COIN, city.Now - 1797);
        city.Open();
        Assert.False(city.Shop.btnBuyCoin1.interactable);
        city.City.RunReal(4.0);
        Assert.True(city.Shop.btnBuyCoin1.interactable);
        Assert.True(city.Shop.goCanBuyCoin1.activeSelf);
        Assert.False(city.Shop.goTimeCoolDownCoin1.activeSelf);
        // The counter goes back to the full cooldown when it runs out instead of resting at 0. The
        // tap that follows shows that the item really works again and does not merely look
        // available.
        Assert.Equal(1800, city.Shop.timeCoolDownCoin1);
        city.TapItem(city.Shop.btnBuyCoin1);
        Assert.Equal(1, city.Network.shown);
    }

    // ---- Diamond exchanges ----------------------------------------------------------------------------

    public static TheoryData<string, Currency, int, int> Exchanges => new()
    {
        { "coin2", Currency.Coin, 30, 3600 },
        { "coin3", Currency.Coin, 160, 21600 },
        { "coin4", Currency.Coin, 300, 43200 },
        { "cash2", Currency.Cash, 50, 3600 },
        { "cash3", Currency.Cash, 250, 21600 },
        { "cash4", Currency.Cash, 500, 43200 },
    };

    /// <summary>
    /// A name missing from this switch presses the cash4 button, so a new row in the exchange table
    /// needs its own arm here.
    /// </summary>
    private static Button ExchangeButton(UIShop shop, string item) => item switch
    {
        "coin2" => shop.btnBuyCoin2,
        "coin3" => shop.btnBuyCoin3,
        "coin4" => shop.btnBuyCoin4,
        "cash2" => shop.btnBuyCash2,
        "cash3" => shop.btnBuyCash3,
        _ => shop.btnBuyCash4,
    };

    /// <summary>
    /// Each row holds the item, what it pays, its price in diamonds and the seconds of earnings it
    /// is worth: coin2 costs 30 diamonds and pays 3600 times the coin rate. Holding exactly the
    /// price tests that an equal balance is enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(Exchanges))]
    public void An_exchange_with_exactly_its_price_pays_its_reward_and_leaves_no_diamond(string item, Currency currency, int price, int seconds)
    {
        using var city = new ShopCity(diamonds: price, openBuildings: 3);
        city.Open();
        var rate = currency == Currency.Coin ? city.Game.buildingManager.totalProductionPerSec : city.Game.heartManager.GetProductionRatePerSec();
        var reward = (BigInt)seconds * rate;
        var before = Total(city, currency);

        city.TapItem(ExchangeButton(city.Shop, item));
        Assert.True(city.Confirm.gameObject.activeSelf);
        var sprite = currency == Currency.Coin ? 0 : 1;
        Assert.Equal($"<sprite=\"EmojiOne\" index={sprite}> " + BigNumber.ConvertBigNumberWithSuffixes(reward), city.Confirm.txtReward.text);
        Assert.Equal([item], city.Items("shop_click_buy_item"));
        city.Host.RunFor(0.4);
        city.Host.Tap(city.Confirm.btnOk);

        // The price and the reward are checked before any effect has landed, so both must be
        // booked by the press itself. The later check of the same total rules out a second payment
        // on landing.
        Assert.Equal(BigInt.Zero, city.Diamonds);
        Assert.Equal(before + reward, Total(city, currency));
        Assert.Equal("0", city.Store.GetString(KeyGame.TOTAL_DIAMOND_KEY, ""));
        city.LetEffectsLand();
        Assert.False(city.Confirm.gameObject.activeSelf);
        Assert.Equal(before + reward, Total(city, currency));
        Assert.Equal([item], city.Items("shop_buy_confirm"));
        Assert.Equal([item], city.Items("shop_buy_success"));
        Assert.Empty(city.Events.Named("shop_buy_fail"));
    }

    /// <summary>
    /// Drops the seconds from the exchange table, because a theory's columns must match its
    /// parameters. Deriving the rows keeps the default prices in one place.
    /// </summary>
    public static TheoryData<string, Currency, int> ExchangePrices()
    {
        var prices = new TheoryData<string, Currency, int>();
        foreach (var row in Exchanges)
            prices.Add((string)row[0], (Currency)row[1], (int)row[2]);
        return prices;
    }

    [Theory]
    [MemberData(nameof(ExchangePrices))]
    public void The_confirmation_says_what_the_exchange_costs_as_configured_and_a_player_short_of_it_keeps_everything(
        string item, Currency currency, int defaultPrice)
    {
        // Prices the configuration moved, so the line cannot be reading the defaults.
        var price = defaultPrice + 7;
        // Splits off the last character to build the configuration key, so coin2 becomes
        // cost_coin_2. This holds only for one-digit item numbers. For coin2 the price becomes 30
        // + 7 = 37 and the player holds 36.
        var key = "cost_" + item[..^1] + "_" + item[^1];
        using var city = new ShopCity(diamonds: price - 1, openBuildings: 2, config: $$"""{"{{key}}": {{price}}}""");
        city.Open();
        var before = Total(city, currency);

        city.TapItem(ExchangeButton(city.Shop, item));
        Assert.True(city.Confirm.gameObject.activeSelf);
        Assert.Equal($"for <sprite=\"EmojiOne\" index=2> {price}", city.Confirm.txtPrice.text);
        city.Host.RunFor(0.4);
        city.Host.Tap(city.Confirm.btnOk);

        // One diamond short: the price it showed is the price it asked.
        Assert.Equal(UIShop.notEnoughDiamondText, city.Toast);
        Assert.Equal(new BigInt(price - 1), city.Diamonds);
        Assert.Equal(before, Total(city, currency));
    }

    public static TheoryData<string, int> CashItems => new()
    {
        { "cash1", 1800 },
        { "cash2", 3600 },
        { "cash3", 21600 },
        { "cash4", 43200 },
    };

    [Theory]
    [MemberData(nameof(CashItems))]
    public void Every_cash_item_pays_its_seconds_times_a_cash_rate_of_several_a_second(string item, int seconds)
    {
        // Five cars earn 6 cash a second, so a reward worked out with the rate the wrong way round shows.
        using var city = new ShopCity(diamonds: 500, openBuildings: 1, carsPerType: [5]);
        var rate = city.Game.heartManager.GetProductionRatePerSec();
        // Pins the rate so that the literal 6 in the expectations holds: cash1 must pay 1800 * 6 =
        // 10,800 and cash4 43200 * 6 = 259,200.
        Assert.Equal((BigInt)6, rate);
        city.Open();
        var before = city.Cash;
        // The first cash item is paid for with an advert and has no confirmation to press. The
        // others cost diamonds, and the 500 held just cover the dearest, cash4.
        if (item == "cash1")
        {
            city.TapItem(city.Shop.btnBuyCash1);
            city.WatchAdvert();
        }
        else
        {
            city.TapItem(ExchangeButton(city.Shop, item));
            Assert.Equal("<sprite=\"EmojiOne\" index=1> " + BigNumber.ConvertBigNumberWithSuffixes((BigInt)seconds * 6), city.Confirm.txtReward.text);
            city.Host.RunFor(0.4);
            city.Host.Tap(city.Confirm.btnOk);
        }
        city.LetEffectsLand();
        Assert.Equal(before + (BigInt)seconds * 6, city.Cash);
    }

    [Theory]
    [InlineData("coin3", 160)]
    [InlineData("cash2", 50)]
    public void After_an_exchange_the_header_shows_the_diamonds_left(string item, int price)
    {
        using var city = new ShopCity(diamonds: 400, openBuildings: 2);
        var header = city.Game.uiManager.uiHeaderBar.txtTotalDiamond;
        city.Open();
        // The header counts up to the total it started with.
        city.City.RunReal(2.0);
        // Confirms that the opening count-up has finished at 400. The last comparison, 240 after
        // coin3 or 350 after cash2, then reflects the exchange and not a count still running.
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(400), header.text);
        city.TapItem(ExchangeButton(city.Shop, item));
        city.Host.RunFor(0.4);
        city.Host.Tap(city.Confirm.btnOk);
        city.LetEffectsLand();
        Assert.Equal((BigInt)(400 - price), city.Diamonds);
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(400 - price), header.text);
    }

    /// <summary>
    /// The rows cover one diamond short of the price (29 of 30, 249 of 250) and no diamonds at all.
    /// The confirmation still opens in each case, and the refusal comes only when OK is pressed.
    /// </summary>
    [Theory]
    [InlineData("coin2", 29)]
    [InlineData("coin4", 0)]
    [InlineData("cash3", 249)]
    public void An_exchange_short_of_diamonds_charges_nothing_and_scrolls_to_the_diamonds(string item, int diamonds)
    {
        using var city = new ShopCity(diamonds: diamonds, openBuildings: 2);
        city.Open();
        var coins = city.Coins;
        var cash = city.Cash;
        city.TapItem(ExchangeButton(city.Shop, item));
        city.Host.RunFor(0.4);
        city.Host.Tap(city.Confirm.btnOk);

        Assert.Equal("Not enough diamond!", city.Toast);
        Assert.Equal((BigInt)diamonds, city.Diamonds);
        Assert.Equal(coins, city.Coins);
        Assert.Equal(cash, city.Cash);
        Assert.Equal([item], city.Items("shop_buy_fail"));
        city.City.RunReal(2.1);
        Assert.False(city.Confirm.gameObject.activeSelf);
        var list = city.Shop.scroller;
        // Row 2 is the scroll target. A row near the end of the list cannot reach the top, so the
        // expected position is capped at the furthest the list can scroll, with half a unit of
        // tolerance.
        Assert.Equal(Math.Min(list.GetRowTop(2), list.maxScrollPosition), list.scrollPosition, 0.5f);
    }

    public enum Dismiss { Cancel, Escape }

    [Theory]
    [InlineData(Dismiss.Cancel)]
    [InlineData(Dismiss.Escape)]
    public void Cancelling_the_confirmation_charges_nothing(Dismiss how)
    {
        // 500 diamonds more than cover the 300 that coin4 costs, so only the dismissal can be what
        // stops the purchase.
        using var city = new ShopCity(diamonds: 500, openBuildings: 2);
        city.Open();
        var coins = city.Coins;
        city.TapItem(city.Shop.btnBuyCoin4);
        city.Host.RunFor(0.4);
        if (how == Dismiss.Cancel)
            city.Host.Tap(city.Confirm.btnCancel);
        else
            city.City.PressEscape();
        city.Host.RunFor(0.6);

        Assert.False(city.Confirm.gameObject.activeSelf);
        // Escape closed the confirmation, not the shop under it.
        Assert.True(city.Shop.gameObject.activeSelf);
        Assert.Equal((BigInt)500, city.Diamonds);
        Assert.Equal(coins, city.Coins);
        Assert.Equal(["coin4"], city.Items("shop_buy_cancel"));
        Assert.Empty(city.Events.Named("shop_buy_confirm"));
    }

    [Fact]
    public void Buy_pressed_again_while_the_confirmation_closes_buys_once()
    {
        using var city = new ShopCity(diamonds: 100, openBuildings: 2);
        city.Open();
        city.TapItem(city.Shop.btnBuyCoin2);
        city.Host.RunFor(0.4);
        // The point is taken once, while the button is still in place, and used for both taps, so
        // the second lands on the same spot while the confirmation is closing.
        var point = city.Host.AimAt(city.Confirm.btnOk);
        city.Host.Tap(point);
        city.Host.Tap(point);
        city.LetEffectsLand();
        // 100 - 30 = 70. The starting amount could pay for two purchases, so a second one would go
        // through and show here as 40 instead of being hidden by a lack of diamonds.
        Assert.Equal((BigInt)70, city.Diamonds);
        Assert.Single(city.Events.Named("shop_buy_success"));
    }

    [Fact]
    public void An_exchange_with_no_production_yet_pays_nothing_but_still_costs_its_diamonds()
    {
        using var city = new ShopCity(diamonds: 40, openBuildings: 0);
        city.Open();
        // Guards the precondition of the test: the reward is 3600 * 0 = 0, while the price is
        // still taken, leaving 40 - 30 = 10 diamonds.
        Assert.Equal(BigInt.Zero, city.Game.buildingManager.totalProductionPerSec);
        var coins = city.Coins;
        city.TapItem(city.Shop.btnBuyCoin2);
        Assert.Equal("<sprite=\"EmojiOne\" index=0> 0", city.Confirm.txtReward.text);
        city.Host.RunFor(0.4);
        city.Host.Tap(city.Confirm.btnOk);
        city.LetEffectsLand();
        Assert.Equal((BigInt)10, city.Diamonds);
        Assert.Equal(coins, city.Coins);
    }

    [Fact]
    public void The_confirmation_shows_the_reward_of_the_press_and_Buy_pays_at_the_production_of_its_moment()
    {
        using var city = new ShopCity(diamonds: 100, openBuildings: 2);
        city.Open();
        city.TapItem(city.Shop.btnBuyCoin2);
        var shown = city.Confirm.txtReward.text;
        var before = city.Game.buildingManager.totalProductionPerSec;
        // The production grows while the confirmation is open (a car level bought elsewhere).
        city.Game.buildingManager.UpgradeCarLevel(0);
        var after = city.Game.buildingManager.totalProductionPerSec;
        // The two rates must differ, or the test could not tell which one was used. If the rate
        // went from 10 to 12, the confirmation would still say 36,000 while Buy paid 43,200.
        Assert.True(after > before);
        Assert.Equal(shown, "<sprite=\"EmojiOne\" index=0> " + BigNumber.ConvertBigNumberWithSuffixes((BigInt)3600 * before));
        // Coins are read after the upgrade, so whatever the upgrade did to the balance stays out
        // of the difference measured below.
        var coins = city.Coins;
        city.Host.RunFor(0.4);
        city.Host.Tap(city.Confirm.btnOk);
        Assert.Equal(coins + (BigInt)3600 * after, city.Coins);
    }
}
