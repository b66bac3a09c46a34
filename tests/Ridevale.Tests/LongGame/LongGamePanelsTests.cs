/*
 * Checks the milestones panel, the list and chart marks of past runs in the stats panel, and the
 * look and place of the franchise screens. Each test writes its state into an in-memory store,
 * starts a city on it, opens a panel by tap or by activating it, and lets it run for half a second
 * before reading texts and positions. Reads that depend on positions or list rows need
 * UpdateLayout first. The chart rule is also tested alone through UIStatsRuns.MarkPosition, which
 * the panel tests then use for their expected values.
 */
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Scenes.Kit;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.LongGame;

/// <summary>The Milestones panel, the Stats panel's runs and marks, and the new panels under a theme switch.</summary>
public sealed class LongGamePanelsTests
{
    /// <summary>
    /// Chosen so that a town with three buildings and 10^20 lifetime coins has one milestone
    /// reached and three at different progress. The bonuses all differ too, so a mixed-up row would
    /// show.
    /// </summary>
    private static readonly MilestoneConfig[] milestones =
    [
        LongGameCity.Milestone("two", MilestoneKinds.Buildings, 2, 2),
        LongGameCity.Milestone("five", MilestoneKinds.Buildings, 5, 3),
        LongGameCity.Milestone("ten", MilestoneKinds.Buildings, 10, 4),
        LongGameCity.Milestone("coins", MilestoneKinds.LifetimeCoins, 1e40, 5),
    ];

    private static TestCity Started(IKeyValueStore store, GameContent? content = null)
    {
        var city = new TestCity(store, content);
        city.RunReal(1.2);
        return city;
    }

    [Fact]
    public void The_milestones_panel_opens_from_the_quests_panel_with_the_next_ones_by_progress_and_the_reached_with_their_date()
    {
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), "0", "0", [(0, 0), (0, 0), (0, 0)]);
        // Progress towards coins is measured in decades: 20 of 40 gives one half. As a plain
        // ratio, 10^20 of 10^40 would be practically nothing and the row would sort last among the
        // open ones.
        store.SetString(StatsKeys.LIFETIME_COIN_KEY, LongGameCity.Decades(20).ToString());
        using var city = Started(store, LongGameCity.WithMilestones(milestones));
        // With three buildings, "two" is reached during the start itself. Its time is kept here to
        // compare with the date in the row later.
        var reachedAt = city.Game.longGame.ReachedAt("two")!.Value;
        Assert.True(city.Game.longGame.IsReached("two"));

        city.Host.Tap(city.Game.uiManager.uiHeaderButtonHUD.btnQuest);
        city.RunReal(0.5);
        // The button is looked up by object name among the direct children of the card. Single
        // makes the test fail if it is missing or there twice.
        var pill = city.Game.uiManager.uiQuestPanel.popup.trfCard!.transform.Children
            .Single(c => c.gameObject.name == "BtnMilestones").gameObject.GetComponent<Button>()!;
        city.Host.Tap(pill);
        city.RunReal(0.5);
        var panel = city.Game.uiManager.uiMilestonesPanel;
        Assert.True(panel.gameObject.activeSelf);

        // 3 of 5 buildings (0.6) before 20 of 40 decades (0.5) before 3 of 10 (0.3), then the one reached.
        Assert.Equal(["five", "coins", "ten", "two"], panel.rows.Select(r => r.Milestone.id));
        Assert.Equal("1 of 4 reached, +2 % to all production", panel.txtSummary.text);
        // The list's rows are read only after a layout pass, and then sorted by index so that
        // views[0] is the top row whatever order the list hands them out in.
        UiSystem.Of(city.App).UpdateLayout();
        var views = Enumerable.Range(0, panel.list.visibleRowCount)
            .Select(i => panel.list.GetVisibleRow(i)).OrderBy(r => r.index)
            .Select(r => r.view.GetComponent<MilestoneRowView>()!).ToList();
        Assert.Equal(4, views.Count);
        Assert.Equal("3 / 5", views[0].txtProgress.text);
        Assert.Equal(0.6f, views[0].imgFill.fillAmount, 3);
        // A coin milestone shows a percentage where a building milestone shows a count.
        Assert.Equal("50 %", views[1].txtProgress.text);
        Assert.True(views[0].goBar.activeInHierarchy);
        // A row has either a progress bar or a reached date, never both: row 0 is still open, row
        // 3 is done.
        Assert.False(views[0].txtReached.gameObject.activeInHierarchy);
        Assert.False(views[3].goBar.activeInHierarchy);
        Assert.Equal(UIMilestonesPanel.ReachedText(reachedAt), views[3].txtReached.text);
        Assert.StartsWith("Reached ", views[3].txtReached.text);
        Assert.Equal("+2 %", views[3].txtBonus.text);
    }

    /// <summary>
    /// The sale and the present are in seconds of play, the window is in minutes. A window of 60
    /// minutes has 59 steps between its points, so a sale now lies at 1, one 59 minutes back at 0,
    /// and one 60 minutes back is off the chart. In the day window, 30 minutes back gives 1 -
    /// 30/1439, about 0.98. A sale later than the present gets no mark.
    /// </summary>
    [Theory]
    [InlineData(1_000_000L, 1_000_000.0, 60, 1f)]
    [InlineData(1_000_000L - 59 * 60, 1_000_000.0, 60, 0f)]
    [InlineData(1_000_000L - 60 * 60, 1_000_000.0, 60, null)]
    [InlineData(1_000_000L - 30 * 60, 1_000_000.0, 1440, 1f - 30f / 1439f)]
    [InlineData(1_000_100L, 1_000_000.0, 60, null)]
    public void A_sale_is_marked_where_its_play_time_falls_on_the_chart(long saleAt, double now, int window, float? expected)
    {
        var x = UIStatsRuns.MarkPosition(saleAt, now, window);
        Assert.Equal(expected.HasValue, x.HasValue);
        if (expected is { } e)
            Assert.Equal(e, x!.Value, 4);
    }

    [Fact]
    public void The_stats_panel_lists_the_runs_newest_first_and_marks_the_sales_in_its_range()
    {
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), "0", "0", [(0, 0)]);
        // The runs below store the play time at which they ended, so this total fixes how far back
        // each sale lies: 86000 and 600 seconds.
        store.SetString(StatsKeys.PLAY_SECONDS_KEY, "100000");
        // Sold 1 day ago by play time (off the hour, on the day) and 10 minutes ago (on both).
        store.SetString(FranchiseKeys.RUNS_KEY, FranchiseRun.Write([
            new FranchiseRun(1_798_000_000, 7200, 100000 - 86000, 2, 22),
            new FranchiseRun(1_798_090_000, 3900, 100000 - 600, 5, 22),
        ]));
        using var city = Started(store);
        var stats = city.Game.uiManager.uiStatsPanel;
        city.Host.Tap(city.Game.uiManager.uiHeaderButtonHUD.btnStats);
        city.RunReal(0.5);
        var runs = stats.gameObject.GetComponent<UIStatsRuns>()!;

        // Numbers count from the oldest run, so the newest, shown first, is #2. Its 3900 seconds
        // read as 1h 05m.
        Assert.Equal("#2  24 Dec 05:26 \u00b7 1h 05m \u00b7 5 stars", runs.listTxtRun[0].text);
        Assert.Equal("#1  23 Dec 04:26 \u00b7 2h 00m \u00b7 2 stars", runs.listTxtRun[1].text);
        // Slots beyond the number of runs are left blank.
        Assert.Equal("", runs.listTxtRun[2].text);

        // Play time has moved on from 100000 while the city ran, so the expected position is
        // worked out from the live value.
        var play = stats.sampler.playSeconds;
        Assert.Equal(UIStatsRuns.MarkPosition(99400, play, 60)!.Value, Assert.Single(runs.markedAt), 2);
        Assert.Single(runs.listMark, m => m.gameObject.activeSelf);

        // The older sale is about 1433 minutes back, just inside the 1439 that the day chart
        // spans, so it appears close to the left edge. The marks must follow the tap itself, since
        // no frame runs before the asserts.
        city.Host.Tap(stats.btnLastDay);
        Assert.Equal(2, runs.markedAt.Count);
        Assert.Equal(2, runs.listMark.Count(m => m.gameObject.activeSelf));
        Assert.All(runs.markedAt, x => Assert.InRange(x, 0f, 1f));
        // A mark is placed by its anchor as a fraction of the chart's width, and the two lists
        // share their index.
        Assert.Equal(runs.markedAt[1], runs.listMark[1].anchorMin.X);
    }

    [Fact]
    public void A_town_with_no_sale_says_so_and_marks_nothing()
    {
        using var city = Started(TestCity.Prepare(new InMemoryKeyValueStore(), "0", "0", [(0, 0)]));
        city.Host.Tap(city.Game.uiManager.uiHeaderButtonHUD.btnStats);
        city.RunReal(0.5);
        var runs = city.Game.uiManager.uiStatsPanel.gameObject.GetComponent<UIStatsRuns>()!;
        Assert.Equal(UIStatsRuns.noneText, runs.listTxtRun[0].text);
        Assert.Empty(runs.markedAt);
        // The mark objects exist even without a sale, so they have to be switched off and not just
        // left unplaced.
        Assert.All(runs.listMark, m => Assert.False(m.gameObject.activeSelf));
    }

    public static TheoryData<string> Panels => new() { "franchise", "confirm", "milestones", "stats" };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_theme_switch_recolours_the_new_panels_from_the_theme_in_force(string which)
    {
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), "0", "0", [(0, 0), (0, 0)]);
        // A run of 35 decades makes Sell usable, without which the "confirm" case could not open
        // its popup.
        store.SetString(StatsKeys.LIFETIME_COIN_KEY, LongGameCity.Decades(35).ToString());
        using var city = Started(store, LongGameCity.WithMilestones(milestones));
        var ui = city.Game.uiManager;
        // The franchise panel is opened in all four cases because the confirm popup is reached
        // from it.
        ui.uiFranchisePanel.gameObject.SetActive(true);
        city.RunReal(0.5);
        GameObject root = which switch
        {
            "franchise" => ui.uiFranchisePanel.gameObject,
            "confirm" => ui.uiFranchisePanel.confirmPopup.gameObject,
            "milestones" => ui.uiMilestonesPanel.gameObject,
            _ => ui.uiStatsPanel.gameObject,
        };
        // The popup is opened through Sell, as in play, while the other panels can simply be
        // activated.
        if (which == "confirm")
            city.Host.Tap(ui.uiFranchisePanel.btnSell);
        else
            root.SetActive(true);
        city.RunReal(0.5);

        // The city starts in the light theme, so going to dark first makes both steps real
        // changes, and the second shows that the colours also come back.
        foreach (var theme in new[] { Theme.Dark, Theme.Light })
        {
            ThemeKeeper.Of(city.App).Choose(theme == Theme.Dark ? ThemeChoice.Dark : ThemeChoice.Light);
            city.RunReal(0.5);
            UiSystem.Of(city.App).UpdateLayout();
            var painted = 0;
            var all = new List<Graphic>();
            root.GetComponentsInChildren(all);
            // Role 0 means that a graphic has no theme role, and hidden graphics are left out.
            foreach (var g in all.Where(g => g.gameObject.activeInHierarchy && g.colorRole != 0))
            {
                var expected = theme[(Role)g.colorRole];
                // A popup fades its card and dim in; the colour is the role's, its alpha the fade's.
                Assert.Equal((expected.r, expected.g, expected.b), (g.color.r, g.color.g, g.color.b));
                painted++;
            }
            // Without a minimum, a panel that was closed or had lost its roles would pass, as the
            // loop above would have nothing to compare.
            Assert.True(painted >= 8, $"{which}: only {painted} graphics take a role");
            // Beyond the stats panel's older parts, nothing in the new panels carries a colour of its own.
            if (which != "stats")
                Assert.Empty(all.Where(g => g.gameObject.activeInHierarchy && g.colorRole == 0 && g is Text).Select(g => g.gameObject.name + ":" + ((Text)g).text));
        }
    }

    [Theory]
    [MemberData(nameof(HudRowTestsSizes))]
    public void The_franchise_button_stands_clear_of_the_row_the_header_and_the_footer_at_every_window_size(int width, int height)
    {
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), "0", "0", [(0, 0)]);
        // One earlier sale keeps the button visible although this town has earned nothing.
        store.SetInt(FranchiseKeys.COUNT_KEY, 1);
        using var city = new TestCity(store, ContentLoader.LoadDefault());
        city.RunReal(1.2);
        // The window is resized after the start, so the layout has to be worked out again before
        // any rectangle is read.
        city.App.Screen.width = width;
        city.App.Screen.height = height;
        var layout = UiSystem.Of(city.App);
        layout.UpdateLayout();
        var ui = city.Game.uiManager;
        var row = ui.uiHeaderButtonHUD;
        // Rectangles are compared in screen space because the buttons, the header and the footer
        // do not share a parent.
        static Rect R(Component c) => c.gameObject.GetComponent<RectTransform>()!.screenRect;
        var button = R(ui.uiFranchisePanel.btnHud);
        foreach (var other in new Component[] { row.btnCamJourney, row.btnQuest, row.btnSpinner, row.btnShop, row.btnStats, row.btnSetting, ui.uiHeaderBar })
            Assert.False(button.Overlaps(R(other)), $"at {width} x {height} it overlaps {other.gameObject.name}");
        // Screen y grows downwards, so the button's yMax is its lower edge and the footer's y is
        // its top.
        Assert.True(button.yMax < ui.uiFooterHUD.rectGoFooter.screenRect.y, $"at {width} x {height} it reaches the footer");
        city.Host.AimAt(ui.uiFranchisePanel.btnHud);
    }

    /// <summary>
    /// Takes the sizes from the HUD row's own tests, so a size added there is tried here as well.
    /// </summary>
    public static TheoryData<int, int> HudRowTestsSizes => Hud.HudRowTests.WindowSizes;
}
