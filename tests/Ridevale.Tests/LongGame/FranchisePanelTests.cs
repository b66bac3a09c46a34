/*
 * Drives the franchise panel through a simulated city and checks what it shows against the rules
 * in Franchise and StarFormula. Prepare fills a key-value store with a run, Started builds a city
 * on it and lets it run briefly, and Open reaches the panel through its HUD button. That order
 * matters, because the city starts from what the store holds. Tests that need a file copy or a
 * flush use a SQLite store in the temporary folder, and the others stay in memory. The last part
 * covers the investment formula and the bot that invests by itself.
 */
using Ridevale.Desktop.Simulation;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Scenes.Kit;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.LongGame;

/// <summary>
/// The Franchise panel as a player meets it: the HUD button that appears, the numbers it shows, the sale
/// behind a second question, the cash put into the next franchise, and the sale's copy on a real file.
/// </summary>
public sealed class FranchisePanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share this folder.
    /// The stores are locals with using, so they close before Dispose removes the files beneath
    /// them.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Three buildings, cars, cash and 42 diamonds, a run that earned 10^decades coins.</summary>
    private static IKeyValueStore Prepare(IKeyValueStore store, int decades, string cash = "700")
    {
        // The three tuples are the three buildings that later asserts count. The base state is
        // written first and the long-game values go on top of it.
        TestCity.Prepare(store, "5000", cash, [(4, 1), (2, 1), (0, 0)], [3, 2]);
        store.SetString(KeyGame.TOTAL_DIAMOND_KEY, "42");
        store.SetInt(KeyGame.QUEST_CURR_VALUE_INDEX + "0", 2);
        // The star count is driven by the lifetime coins and not by the balance of 5000, so
        // decades alone decides what a sale brings: 33 gives none, 35 gives 3.
        store.SetString(StatsKeys.LIFETIME_COIN_KEY, LongGameCity.Decades(decades).ToString());
        return store;
    }

    private static TestCity Started(IKeyValueStore store)
    {
        // The asserts look only after these 1.2 seconds, so they hold for a settled HUD and not
        // for the very first frame.
        var city = new TestCity(store);
        city.RunReal(1.2);
        return city;
    }

    /// <summary>
    /// Needs a run whose HUD button is showing, such as one of 35 decades. Tests on poorer runs
    /// activate the panel object directly instead.
    /// </summary>
    private static UIFranchisePanel Open(TestCity city)
    {
        var panel = city.Game.uiManager.uiFranchisePanel;
        city.Host.Tap(panel.btnHud);
        city.RunReal(0.5);
        Assert.True(panel.gameObject.activeSelf);
        return panel;
    }

    /// <summary>
    /// The edge lies between 33 and 34 decades: 10^33 is worth 0.75 of a star, which does not
    /// count, while 10^34 reaches a whole one. The row with 20 decades and one sale shows that an
    /// earlier sale is enough by itself.
    /// </summary>
    public static TheoryData<int, int, bool> ButtonCases => new()
    {
        // decades of run coins, franchises sold before, button shown
        { 20, 0, false },
        { 33, 0, false },
        { 34, 0, true },
        { 32, 0, false },
        { 20, 1, true },
        { 36, 3, true },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void The_franchise_button_shows_once_a_sale_brings_a_star_or_a_franchise_was_sold(int decades, int sold, bool shown)
    {
        var store = Prepare(new InMemoryKeyValueStore(), decades);
        store.SetInt(FranchiseKeys.COUNT_KEY, sold);
        using var city = Started(store);
        Assert.Equal(shown, city.Game.uiManager.uiFranchisePanel.btnHud.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_button_appears_while_playing_as_soon_as_the_run_is_worth_a_star()
    {
        // With 20 decades and no earlier sale neither condition holds, so the button starts hidden
        // and only the coins added below can bring it out.
        var store = Prepare(new InMemoryKeyValueStore(), 20);
        using var city = Started(store);
        var button = city.Game.uiManager.uiFranchisePanel.btnHud;
        Assert.False(button.gameObject.activeInHierarchy);
        // PlusTotalCoin has to count as earning for this to work, since a larger balance alone
        // would bring no star.
        city.Game.coinManager.PlusTotalCoin(LongGameCity.Decades(34));
        city.RunReal(1.2);
        Assert.True(button.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Held stars do not enter the "brings" figure but do enter the bonus. In the last row the
    /// bonus before is that of 4 stars and the bonus after is that of 4 + 5 = 9.
    /// </summary>
    [Theory]
    [InlineData(33, 0, 0)]
    [InlineData(35, 0, 3)]
    [InlineData(36, 4, 5)]
    public void The_panel_shows_the_stars_a_sale_now_brings_and_the_bonus_before_and_after(int decades, int held, int expected)
    {
        var store = Prepare(new InMemoryKeyValueStore(), decades);
        store.SetInt(FranchiseKeys.STARS_KEY, held);
        using var city = Started(store);
        // A button shown for a star of the run only, so open the panel directly when it brings none.
        var panel = city.Game.uiManager.uiFranchisePanel;
        panel.gameObject.SetActive(true);
        city.RunReal(0.5);

        Assert.Equal(expected, Franchise.StarsOnSale(city.Game));
        Assert.Equal(expected, panel.shownStars);
        Assert.Contains($"brings {expected} star", panel.txtStarsOnSale.text);
        Assert.Contains($"+{StarFormula.StarPercent(held)} %", panel.txtEachStar.text);
        // With nothing to gain there is no "after" bonus to look for, so only the current one is
        // checked.
        if (expected > 0)
            Assert.Contains($"+{StarFormula.StarPercent(held + expected)} %", panel.txtEachStar.text);
        // The Sell button and the line that explains why it is off exclude each other: exactly one
        // of them is in force for any star count.
        Assert.Equal(expected > 0, panel.btnSell.interactable);
        Assert.Equal(expected == 0, panel.txtSellReason.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_run_worth_no_star_cannot_be_sold_from_the_panel()
    {
        var store = Prepare(new InMemoryKeyValueStore(), 32);
        using var city = Started(store);
        var panel = city.Game.uiManager.uiFranchisePanel;
        panel.gameObject.SetActive(true);
        city.RunReal(0.5);

        // Press is called on the button itself and reports false when the button does not act. The
        // popup check after it shows that the refusal comes before the second question.
        Assert.False(panel.btnSell.Press());
        Assert.False(panel.confirmPopup.gameObject.activeSelf);
        // The light theme is the one in force in a city whose store names no other choice, so the
        // expected colour is taken from it.
        Assert.Equal(Theme.Light[Role.ButtonDisable], panel.btnSell.gameObject.GetComponent<Image>()!.color);
        Assert.Equal(UIFranchisePanel.notYetText, panel.txtSellReason.text);
        Assert.Equal(3, city.Game.buildingManager.listActiveBuilding.Count);
    }

    [Fact]
    public void Sell_asks_once_more_and_keep_playing_sells_nothing()
    {
        var store = Prepare(new InMemoryKeyValueStore(), 35);
        using var city = Started(store);
        var game = city.Game;
        var panel = Open(city);

        // The first tap only opens the question. The sale itself hangs on btnConfirm, which this
        // test never touches.
        city.Host.Tap(panel.btnSell);
        city.RunReal(0.5);
        Assert.True(panel.confirmPopup.gameObject.activeSelf);
        Assert.Contains("3 stars", panel.txtConfirm.text);

        city.Host.Tap(panel.btnCancel);
        city.RunReal(0.5);
        Assert.False(panel.confirmPopup.gameObject.activeSelf);
        // A sale hands over a new GameManager, so finding the same instance proves that no new
        // town was started.
        Assert.Same(game, city.Game);
        Assert.Equal(3, game.buildingManager.listActiveBuilding.Count);
        // The key must be absent and not merely zero, as Prepare does not write it and a cancelled
        // sale must leave no trace in the store.
        Assert.False(store.HasKey(FranchiseKeys.STARS_KEY));
        Assert.Empty(Franchise.Runs(store));
    }

    [Fact]
    public void A_sale_through_the_panel_keeps_and_resets_what_it_says_and_keeps_a_copy_named_before_franchise()
    {
        // A real file is needed because the sale puts its copy in the same folder, which an
        // in-memory store could not show.
        using var store = SqliteKeyValueStore.Open(folder.File("ridevale.db"));
        Prepare(store, 35);
        using var city = Started(store);
        var panel = Open(city);
        GameManager? next = null;
        // The event carries the GameManager of the new town. It has to be subscribed before the
        // confirming tap, because the sale completes within that tap and the assert follows with
        // no frame in between.
        panel.Sold += g => next = g;

        city.Host.Tap(panel.btnSell);
        city.RunReal(0.5);
        city.Host.Tap(panel.btnConfirm);

        Assert.NotNull(next);
        // Kept: diamonds, stars, quest stages, statistics.
        Assert.Equal(BigInt.Parse("42"), next.diamondManager.totalDiamond);
        Assert.Equal(3, next.longGame.Stars);
        Assert.Equal(2, store.GetInt(KeyGame.QUEST_CURR_VALUE_INDEX + "0"));
        Assert.Equal(LongGameCity.Decades(35), next.coinManager.lifetimeCoin);
        // Starts over: buildings, cars, coins, cash.
        Assert.Empty(next.buildingManager.listActiveBuilding);
        // One car, 100 coins and 50 cash are what a new town starts with. The cash balance lives
        // in heartManager.totalHeart.
        Assert.Equal(1, next.carManager.GetTotalCar());
        Assert.Equal(BigInt.Parse("100"), next.coinManager.totalCoin);
        Assert.Equal(BigInt.Parse("50"), next.heartManager.totalHeart);
        // The new town's button stays: a franchise was sold.
        city.RunReal(1.2);
        Assert.True(next.uiManager.uiFranchisePanel.btnHud.gameObject.activeInHierarchy);

        // Only the start of the name is compared, since a further part follows the label. The
        // import label must not appear, so that a player can tell the two kinds of copy apart.
        var copies = Directory.GetFiles(folder.FullPath).Select(Path.GetFileName).ToList();
        Assert.Contains(copies, f => f!.StartsWith("ridevale.db.before-franchise-", StringComparison.Ordinal));
        Assert.DoesNotContain(copies, f => f!.StartsWith("ridevale.db.before-import-", StringComparison.Ordinal));
    }

    /// <summary>
    /// A dash may stand inside a label but not at either end, and spaces and path parts are
    /// refused, so the label cannot lead the copy into another folder.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("before-franchise", true)]
    [InlineData("-x", false)]
    [InlineData("x-", false)]
    [InlineData("../up", false)]
    [InlineData("a b", false)]
    public void A_copy_label_must_be_safe_in_a_file_name(string label, bool valid)
    {
        Assert.Equal(valid, StoreCopyLabel.IsValid(label));
        using var store = SqliteKeyValueStore.Open(folder.File("labels.db"));
        // KeepCopy applies the same rule as IsValid and throws instead of repairing the label. For
        // a valid one the file is named after the store, as in "labels.db.before-franchise-" with
        // more behind it.
        if (valid)
            Assert.StartsWith("labels.db." + label + "-", Path.GetFileName(store.KeepCopy(TimeSpan.FromSeconds(10), label)), StringComparison.Ordinal);
        else
            Assert.Throws<ArgumentException>(() => store.KeepCopy(TimeSpan.FromSeconds(10), label));
    }

    /// <summary>
    /// The values follow log10(1 + invested / base). For 360 over 40 that is log10(10) = 1, and for
    /// 3999960 over 40 it is log10(100000) = 5. The last amount, 10^400, is beyond the range of a
    /// double, so the logarithm must not depend on converting the whole amount to one.
    /// </summary>
    public static TheoryData<string, string, double> InvestCases => new()
    {
        // invested, base, extra stars
        { "0", "40", 0 },
        { "40", "40", Math.Log10(2) },
        { "360", "40", 1 },
        { "3999960", "40", 5 },
        { "1" + new string('0', 400), "1", 400 },
    };

    [Theory]
    [MemberData(nameof(InvestCases))]
    public void Cash_invested_adds_a_star_for_each_decade_over_the_dearest_level(string invested, string investBase, double extra) =>
        Assert.Equal(extra, StarFormula.InvestedStars(BigInt.Parse(invested), BigInt.Parse(investBase)), 6);

    [Fact]
    public void Investing_all_cash_raises_the_stars_of_the_next_sale_and_starts_over_with_it()
    {
        // 10^33 brings 0.75 stars; the test city's dearest level is 40 cash, so 400 cash invested adds 1.04.
        using var store = SqliteKeyValueStore.Open(folder.File("ridevale.db"));
        Prepare(store, 33, cash: "400");
        using var city = Started(store);
        var panel = city.Game.uiManager.uiFranchisePanel;
        panel.gameObject.SetActive(true);
        city.RunReal(0.5);
        // Stars are rounded down, so 0.75 shows as 0. After the investment the sum is about 1.79,
        // which shows as 1.
        Assert.Equal(0, panel.shownStars);

        // No frame runs between this tap and the asserts, so the tap itself must move the cash,
        // update the star count and switch both buttons.
        city.Host.Tap(panel.btnInvest);
        Assert.Equal(BigInt.Zero, city.Game.heartManager.totalHeart);
        Assert.Equal(BigInt.Parse("400"), Franchise.InvestedCash(city.Game));
        Assert.Equal(1, panel.shownStars);
        Assert.True(panel.btnSell.interactable);
        Assert.False(panel.btnInvest.interactable);
        // The cash and the investment are stored together.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal("0", store.GetString(KeyGame.TOTAL_HEART_KEY));
        Assert.Equal("400", store.GetString(FranchiseKeys.INVESTED_CASH_KEY));

        // The sale uses up the investment: it counts towards this star and is back at zero in the
        // new town, so it cannot be counted twice.
        var next = Franchise.Sell(city.Game);
        Assert.NotNull(next);
        Assert.Equal(1, next.longGame.Stars);
        Assert.Equal(BigInt.Zero, Franchise.InvestedCash(next));
    }

    /// <summary>
    /// Level 2 is the top level in the test content. Each of the other rows breaks one condition
    /// only: the level in the second, the number of open buildings in the third.
    /// </summary>
    [Theory]
    [InlineData(2, true, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    public void The_bot_invests_only_when_every_building_is_open_and_at_its_top_level(int buildingLevel, bool allOpen, bool invests)
    {
        var content = TestCity.MakeContent();
        var store = TestCity.PrepareLateGame(content, carLevel: 5, buildingLevel: buildingLevel);
        if (!allOpen)
        {
            // Replaces the late-game layout by one with a single building missing, all others
            // staying at the given level.
            TestCity.Prepare(store, "0", "0", [.. Enumerable.Repeat((5, buildingLevel), content.Buildings.Count - 1)]);
        }
        // Set after both Prepare calls, because they write the cash themselves. With a million in
        // hand, a bot that does not invest is held back by the buildings and not by an empty
        // purse.
        store.SetString(KeyGame.TOTAL_HEART_KEY, "1000000");
        using var city = new TestCity(store, content);
        city.Host.Step();
        var bot = new GreedyBot(city.Game);
        // The bot is asked on each of the 61 frames, yet the count below must end at one: it must
        // not go on investing once the cash is spent.
        for (var frame = 0; frame < 61; frame++)
        {
            bot.InvestWhenNothingElseTakesCash();
            city.Host.Step();
        }
        Assert.Equal(invests, Franchise.InvestedCash(city.Game).Sign > 0);
        Assert.Equal(invests ? 1 : 0, bot.Investments);
    }
}
