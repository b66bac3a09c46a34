/*
 * Taps the main screen's buttons in a prepared city and checks that each has an effect. One test
 * goes through a table that pairs a button with the object it must open. The other collects the
 * buttons a tap can reach, taps each in a city of its own and compares a text snapshot from before
 * with one from half a second later. UnderWay builds the same starting state for both.
 */
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.MainScreen;

/// <summary>
/// Every button a player sees on the main screen of a city under way does something: the row under the
/// header, the header's "+" buttons and the Buildings button open what they name, and nothing else there is dead.
/// </summary>
public sealed class MainScreenButtonTests
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();

    /// <summary>Three buildings open, a few cars and some of each currency, last played just now.</summary>
    private static TestCity UnderWay()
    {
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), "5000000", "20000", [(30, 2), (20, 1), (5, 0)], [3, 2, 1]);
        // Diamonds are written straight to the store, and before the TestCity is made, because the
        // city reads its totals when it loads.
        store.SetString(KeyGame.TOTAL_DIAMOND_KEY, "500");
        var city = new TestCity(store, Real);
        // Six cars are owned (3 + 2 + 1): one interval for each and one to spare.
        city.Host.RunFor(CarManager.timeBetween2Car * 7);
        return city;
    }

    /// <summary>
    /// Holds functions and not objects, since every test builds a new city and has to look its
    /// widgets up there. The keys are also the theory's cases, so a new entry is tested with no
    /// further change.
    /// </summary>
    private static readonly Dictionary<string, (Func<GameManager, Button> button, Func<GameManager, GameObject> opens)> Named = new()
    {
        ["Journey"] = (g => g.uiManager.uiHeaderButtonHUD.btnCamJourney, g => g.journeyInCity.gameObject),
        ["Quests"] = (g => g.uiManager.uiHeaderButtonHUD.btnQuest, g => g.uiManager.uiQuestPanel.gameObject),
        ["Spin"] = (g => g.uiManager.uiHeaderButtonHUD.btnSpinner, g => g.uiManager.uiSpinnerPanel!.gameObject),
        ["Shop"] = (g => g.uiManager.uiHeaderButtonHUD.btnShop, g => g.uiManager.uiShop.gameObject),
        ["Stats"] = (g => g.uiManager.uiHeaderButtonHUD.btnStats, g => g.uiManager.uiStatsPanel.gameObject),
        ["Settings"] = (g => g.uiManager.uiHeaderButtonHUD.btnSetting, g => g.uiManager.uiSettingPanel.gameObject),
        ["coins +"] = (g => g.uiManager.uiHeaderBar.btnCoinPlus, g => g.uiManager.uiShop.gameObject),
        ["cash +"] = (g => g.uiManager.uiHeaderBar.btnHeartPlus, g => g.uiManager.uiShop.gameObject),
        ["diamonds +"] = (g => g.uiManager.uiHeaderBar.btnTotalDiamond, g => g.uiManager.uiShop.gameObject),
        ["Buildings"] = (g => g.uiManager.transform.Children.Select(t => t.gameObject).Single(o => o.name == "BtnOpenBuildingPanel").GetComponent<Button>()!,
            g => g.uiManager.uiBuildingPanel.gameObject),
    };

    public static TheoryData<string> Names => [.. Named.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_button_opens_what_it_names(string name)
    {
        using var city = UnderWay();
        var (button, opens) = Named[name];
        Assert.True(button(city.Game).gameObject.activeInHierarchy, $"{name} is not on the main screen");
        // The target must start closed, or the last check would pass without the tap having done
        // anything.
        Assert.False(opens(city.Game).activeSelf);

        city.Host.Tap(button(city.Game));
        city.Host.RunFor(0.5);

        Assert.True(opens(city.Game).activeSelf, $"{name} opened nothing");
    }

    [Fact]
    public void No_button_on_the_main_screen_is_dead()
    {
        List<string> names;
        // Only the paths are kept, because the buttons belong to a city that is disposed at the
        // end of this statement.
        using (var city = UnderWay())
            names = [.. OnScreen(city).Select(b => Path(b.transform))];
        // Guards against a scan that finds too little, which would let the loop below pass with
        // hardly anything tapped.
        Assert.True(names.Count >= Named.Count, string.Join(", ", names));

        var dead = new List<string>();
        foreach (var path in names)
        {
            // A new city for each button keeps a panel opened by one tap from covering the next
            // button. Single also demands that the path is unique on the screen.
            using var city = UnderWay();
            var button = OnScreen(city).Single(b => Path(b.transform) == path);
            var before = Snapshot(city.Game);
            city.Host.Tap(button);
            city.Host.RunFor(0.5);
            if (Snapshot(city.Game) == before)
                dead.Add(path);
        }
        Assert.Empty(dead);
    }

    /// <summary>The buttons a tap can reach on the main screen: shown, live, and not under anything.</summary>
    private static List<Button> OnScreen(TestCity city)
    {
        // Aiming depends on where the widgets lie, so the layout is brought up to date before
        // reachability is asked.
        UiSystem.Of(city.App).UpdateLayout();
        var all = new List<Button>();
        city.Game.uiManager.gameObject.GetComponentsInChildren(all);
        return all.Where(b => b.gameObject.activeInHierarchy && b.interactable && IsReachable(city, b)).ToList();
    }

    private static bool IsReachable(TestCity city, Button button)
    {
        // AimAt reports a button it cannot hit with an InvalidOperationException, which here
        // simply means no; other exceptions still fail the test.
        try
        {
            HeadlessUi.AimAt(city.Host, button);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Joins the names from the root down, which lets a button be found again in another city built
    /// the same way.
    /// </summary>
    private static string Path(Transform t) => t.parent is null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;

    /// <summary>What a tap can change that a player sees or keeps: which widgets show, the totals, the levels, the toast.</summary>
    private static string Snapshot(GameManager game)
    {
        var shown = new List<Graphic>();
        game.uiManager.gameObject.GetComponentsInChildren(shown);
        var levels = string.Join(",", game.buildingManager.listBuildingData.Select(d => $"{d.carLevel}.{d.buildingLevel}.{d.isUnlock}"));
        return $"{shown.Count(g => g.gameObject.activeInHierarchy)}|{game.coinManager.totalCoin}|{game.heartManager.totalHeart}|" +
            $"{game.diamondManager.totalDiamond}|{levels}|{game.carManager.GetTotalCar()}|{game.journeyInCity.gameObject.activeSelf}";
    }
}
