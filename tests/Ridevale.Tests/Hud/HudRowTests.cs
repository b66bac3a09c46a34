/*
 * Checks the HUD row through a headless city that each test builds for itself from a prepared
 * store and disposes at the end, so no test sees another's purchases or queue. The tests act
 * either by tapping buttons or by calling the row's own methods, then read back the active flags,
 * transform parents and screen rectangles. Two quests drive the dot: the game holds the claimed
 * stage of each by index, and the live building and car counts are held against it. Position
 * checks need a layout pass before the rectangles are read.
 */
using Ridevale.Game.Rewards;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.UI;

namespace Ridevale.Tests.Hud;

/// <summary>The HUD row under the header: its buttons, the quest dot and the queue of chest buttons.</summary>
public sealed class HudRowTests
{
    /// <summary>
    /// Gives the component's rectangle in screen pixels as layout last left it, so tests run
    /// UpdateLayout first after moving a button or resizing the window.
    /// </summary>
    private static Rect ScreenRect(Ridevale.Platform.Component c) => c.gameObject.GetComponent<RectTransform>()!.screenRect;

    [Fact]
    public void Only_buttons_with_a_panel_show_and_settings_opens_the_settings_panel()
    {
        using var city = new HudCity();
        var row = city.Row;
        Assert.True(row.btnSetting.gameObject.activeInHierarchy);
        Assert.True(row.btnQuest.gameObject.activeInHierarchy);
        Assert.True(row.btnShop.gameObject.activeInHierarchy);
        Assert.True(row.btnCamJourney.gameObject.activeInHierarchy);
        // The chest buttons stay inactive until their Appear methods put them in the queue, so a
        // fresh city shows neither.
        Assert.All(new[] { row.btnSpinner, row.btnBigCoinChest, row.btnCashChest },
            b => Assert.False(b.gameObject.activeInHierarchy));

        var panel = city.Game.uiManager.uiSettingPanel.gameObject;
        Assert.False(panel.activeSelf);
        city.Tap(row.btnSetting);
        Assert.True(panel.activeSelf);
    }

    /// <summary>
    /// Screen y grows downwards here: lying under the header means a y greater than its yMax, and
    /// clear of the footer means a yMax below the footer's y. The button's left edge must also be
    /// past 270, half of the 540 width.
    /// </summary>
    [Fact]
    public void The_settings_button_sits_under_the_header_at_the_right_clear_of_it_and_of_the_footer()
    {
        using var city = new HudCity();
        UiSystem.Of(city.City.App).UpdateLayout();
        var button = ScreenRect(city.Row.btnSetting);
        var header = ScreenRect(city.Game.uiManager.uiHeaderBar);
        var footer = city.Footer.rectGoFooter.screenRect;
        Assert.True(button.y > header.yMax, $"{button} overlaps the header {header}");
        Assert.True(button.yMax < footer.y);
        Assert.True(button.x > 540f / 2f && button.xMax <= 540f);
    }

    [Fact]
    public void The_quest_dot_shows_exactly_while_a_quest_stage_can_be_claimed()
    {
        // Quest 0 asks for 1, 2, 3 buildings; quest 1 for 2, 3, 4 cars.
        using var city = new HudCity(coins: "5000");
        var row = city.Row;
        var dot = row.goImgDotNotifyQuest;
        var game = city.Game;
        Assert.False(dot.activeSelf);

        // The purchase alone must light the dot, since nothing calls RefreshQuestDotNotification
        // before the check. One building meets stage 0, which asks for 1.
        city.Tap(city.BuyBuilding.btnBuy);
        Assert.True(dot.activeSelf);

        // Claiming the building stage (as the quest panel will) and refreshing takes the dot away.
        game.listCurrentValueQuestIndex[0] = 1;
        row.RefreshQuestDotNotification();
        Assert.False(dot.activeSelf);

        // A second car meets the car quest's first stage.
        game.carManager.BuyNewCar(0);
        Assert.True(dot.activeSelf);

        // Quests with every stage claimed are skipped, not read past their end.
        game.listCurrentValueQuestIndex[0] = 3;
        game.listCurrentValueQuestIndex[1] = 3;
        row.RefreshQuestDotNotification();
        Assert.False(dot.activeSelf);
    }

    /// <summary>
    /// Each row gives the live counts and then the stages already claimed, and either quest is
    /// enough for true. With 4 cars at stage 2 the requirement is 4, so it is claimable; with 1
    /// building at stage 1 it is 2, so it is not. Stage 3 is past the last requirement, so 3
    /// buildings and 4 cars leave nothing to claim.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, false)]
    [InlineData(1, 1, 0, 0, true)]
    [InlineData(1, 1, 1, 0, false)]
    [InlineData(2, 1, 1, 0, true)]
    [InlineData(0, 2, 0, 0, true)]
    [InlineData(0, 2, 0, 1, false)]
    [InlineData(0, 4, 0, 2, true)]
    [InlineData(3, 4, 3, 3, false)]
    public void A_stage_is_claimable_when_the_live_count_reaches_its_requirement(int buildings, int cars, int buildingStage, int carStage, bool expected)
    {
        using var city = new HudCity(buildings: [.. Enumerable.Repeat(new Owned(), buildings)], carsPerType: [cars]);
        city.Game.listCurrentValueQuestIndex[0] = buildingStage;
        city.Game.listCurrentValueQuestIndex[1] = carStage;
        Assert.Equal(expected, city.Game.uiManager.uiQuestPanel.questScrollController.CheckHasQuestComplete());
    }

    [Fact]
    public void At_start_up_the_dot_reads_the_stored_stages_against_the_live_counts()
    {
        using var city = new HudCity(buildings: [new(), new()], carsPerType: [2]);
        // Nothing is claimed yet, so 2 buildings against 1 and 2 cars against 2 both light the
        // dot.
        Assert.True(city.Row.goImgDotNotifyQuest.activeSelf);
        // These stages ask for 3 buildings and 3 cars while the city has 2 of each, so neither can
        // be claimed after the reload.
        city.City.Store.SetInt("QUEST_CURR_VAL0", 2);
        city.City.Store.SetInt("QUEST_CURR_VAL1", 1);
        city.City.Reload();
        city.City.Host.Step();
        // The row is looked up again through the city's current Game, not through a reference
        // taken before the reload.
        Assert.False(city.City.Game.uiManager.uiHeaderButtonHUD.goImgDotNotifyQuest.activeSelf);
    }

    [Fact]
    public void A_second_chest_takes_the_second_slot_and_collecting_the_first_moves_it_to_the_front()
    {
        using var city = new HudCity();
        var row = city.Row;
        var slots = row.listTransformHolderQueue;
        Assert.True(slots.Count >= 2);
        Assert.Empty(row.listButtonInQueue);

        row.AppearBigCoinChestButton();
        row.AppearCashChestButton();
        // The list order is the queue order, and a button's index in it is also the index of the
        // slot it is parented to.
        Assert.Equal([row.btnBigCoinChest, row.btnCashChest], row.listButtonInQueue);
        Assert.Same(slots[0], row.btnBigCoinChest.transform.parent);
        Assert.Same(slots[1], row.btnCashChest.transform.parent);
        var ui = UiSystem.Of(city.City.App);
        ui.UpdateLayout();
        var front = ScreenRect(slots[0].gameObject.GetComponent<RectTransform>()!);
        var second = ScreenRect(slots[1].gameObject.GetComponent<RectTransform>()!);
        Assert.Equal(front.center, ScreenRect(row.btnBigCoinChest).center);
        Assert.Equal(second.center, ScreenRect(row.btnCashChest).center);
        // AimAt throws InvalidOperationException when the button cannot be reached, so these bare
        // calls assert that both chests can be tapped where they stand.
        city.City.Host.AimAt(row.btnBigCoinChest);
        city.City.Host.AimAt(row.btnCashChest);

        // Removing the front button hides it and hands it back to the row itself, which frees slot
        // 0 for the next in line.
        row.RemoveBigCoinChestButton();
        Assert.Equal([row.btnCashChest], row.listButtonInQueue);
        Assert.False(row.btnBigCoinChest.gameObject.activeSelf);
        Assert.Same(row.transform, row.btnBigCoinChest.transform.parent);
        Assert.Same(slots[0], row.btnCashChest.transform.parent);
        // The cash button has a new parent, so layout must run again before its centre can match
        // the front slot measured earlier.
        ui.UpdateLayout();
        Assert.Equal(front.center, ScreenRect(row.btnCashChest).center);

        // A chest landing now queues behind the one waiting.
        row.AppearBigCoinChestButton();
        Assert.Equal([row.btnCashChest, row.btnBigCoinChest], row.listButtonInQueue);
        Assert.Same(slots[1], row.btnBigCoinChest.transform.parent);
    }

    [Fact]
    public void A_chest_already_waiting_or_never_shown_leaves_the_queue_as_it_is()
    {
        using var city = new HudCity();
        var row = city.Row;
        // Removing a button that was never queued must neither throw nor show it.
        row.RemoveCashChestButton();
        Assert.Empty(row.listButtonInQueue);
        Assert.False(row.btnCashChest.gameObject.activeSelf);

        row.AppearCashChestButton();
        // The second call must not add a duplicate, which would take up another slot for the same
        // button.
        row.AppearCashChestButton();
        Assert.Equal([row.btnCashChest], row.listButtonInQueue);
        Assert.Same(row.listTransformHolderQueue[0], row.btnCashChest.transform.parent);
    }

    public static TheoryData<int, int> WindowSizes => new()
    {
        { 360, 640 }, { 540, 960 }, { 1080, 1920 }, { 960, 540 }, { 1920, 1080 }, { 2560, 1440 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Neighbouring_button_labels_keep_apart_at_every_window_size(int width, int height)
    {
        using var city = new HudCity(content: Ridevale.Game.Content.ContentLoader.LoadDefault());
        city.City.App.Screen.width = width;
        city.City.App.Screen.height = height;
        var ui = UiSystem.Of(city.City.App);
        ui.UpdateLayout();
        var row = city.Row;
        // Single throws unless a button has exactly one child named "Label". Sorting by x makes
        // adjacent list entries neighbours on screen, whatever order the buttons are named in
        // here.
        var labels = new[] { row.btnCamJourney, row.btnQuest, row.btnSpinner, row.btnStats, row.btnShop, row.btnSetting }
            .Select(b => b.transform.Children.Single(c => c.gameObject.name == "Label").gameObject.GetComponent<Text>()!)
            .OrderBy(t => ScreenRect(t).x).ToList();
        Assert.Equal(6, labels.Count);
        // The 8 unit gap is scaled with the canvas, so a scale of 2 would ask for 16 px between
        // labels.
        var scale = Canvas.FitScale(width, height, Canvas.DefaultReferenceResolution);
        for (var i = 0; i < labels.Count; i++)
        {
            // Drawn no wider than its rectangle, so rectangles apart are letters apart.
            Assert.True(labels[i].shrinkToFit, labels[i].text);
            // The leftmost label has no neighbour before it, but its shrinkToFit has been checked
            // by now.
            if (i == 0)
                continue;
            var gap = ScreenRect(labels[i]).x - ScreenRect(labels[i - 1]).xMax;
            Assert.True(gap >= 8f * scale, $"at {width} x {height}, \"{labels[i - 1].text}\" and \"{labels[i].text}\" are {gap:0.0} px apart");
        }
    }
}
