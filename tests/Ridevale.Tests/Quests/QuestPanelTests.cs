/*
 * Plays the quest panel the way a player would and checks what each tap leaves behind. Most tests
 * start a small city through QuestCity, set buildings, cars or stages, open the panel, tap, and
 * then read the row, the stage list, the diamond total, the store, the sounds or the HUD dot. A
 * quest's stage is an index into its list of requirements, and an index equal to the list's length
 * means the quest is done. Rows are drawn when the panel opens, so the state a row should show
 * must be set before OpenPanel.
 */
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Input;
using Ridevale.Platform;
using Ridevale.Platform.UI;
using Ridevale.Tests.Analytics;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Quests;

/// <summary>
/// The quest panel as a player meets it: the HUD's quest button, the rows with their bars, Claim and
/// Done, the diamonds a claim pays and the dot. The small city's quests ask for 1, 2, 3 buildings and
/// 2, 3, 4 cars, 5 diamonds a stage.
/// </summary>
public sealed class QuestPanelTests
{
    /// <summary>
    /// What one claim pays in the small city. It repeats the reward set in that city's content, and
    /// so do the literals "+5" and "5" in the tests here, so they have to change together.
    /// </summary>
    private const int fixtureReward = 5;

    [Fact]
    public void The_quest_button_opens_a_row_per_quest_and_the_close_button_and_escape_close_it()
    {
        var events = new RecordedEvents();
        using var city = new QuestCity(buildings: 1, analytics: events);
        Assert.False(city.Panel.gameObject.activeSelf);

        city.OpenPanel();
        Assert.True(city.Panel.gameObject.activeSelf);
        Assert.Single(events.Named("menu_quest_click"));
        // One row for each of the small city's two quests, buildings first and cars second; the
        // row indexes used in the other tests rest on that order.
        Assert.Equal(2, city.Controller.myScroller.visibleRowCount);
        Assert.Equal("Unlock buildings", city.Row(0).txtNameQuest.text);
        Assert.Equal("Own cars", city.Row(1).txtNameQuest.text);
        Assert.Equal("+5", city.Row(0).txtDiamondEarn.text);

        city.Hud.Tap(city.Panel.btnClose);
        // Only the end state is checked, after a second of game time, so the closing may take some
        // frames.
        city.Hud.City.RunGameSeconds(1);
        Assert.False(city.Panel.gameObject.activeSelf);

        city.OpenPanel();
        // The key has to be down before the step, so that the frame which the step runs can see
        // it.
        city.Hud.City.App.Input.KeyDown(Key.Escape);
        city.Hud.City.Host.Step();
        city.Hud.City.RunGameSeconds(1);
        Assert.False(city.Panel.gameObject.activeSelf);
    }

    /// <summary>
    /// With requirements 1, 2, 3, stage 1 asks for 2 buildings. Three buildings then read "3/2",
    /// because the text keeps the surplus, while the bar stops at 1 instead of 1.5. Stage 3 is past
    /// the last index, which is what makes a row Done.
    /// </summary>
    public static TheoryData<int, int, string, float, bool, string> Looks => new()
    {
        // buildings, stage, progress, bar, claimable, label
        { 0, 0, "0/1", 0f, false, "Claim" },
        { 1, 0, "1/1", 1f, true, "Claim" },
        { 1, 1, "1/2", 0.5f, false, "Claim" },
        { 3, 1, "3/2", 1f, true, "Claim" },
        { 2, 2, "2/3", 2f / 3f, false, "Claim" },
        // Done: the last requirement over itself, whatever the count.
        { 3, 3, "3/3", 1f, false, "Done" },
        { 2, 3, "3/3", 1f, false, "Done" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_row_shows_the_count_against_the_current_stage(int buildings, int stage, string progress, float bar, bool claimable, string label)
    {
        using var city = new QuestCity(buildings: buildings);
        // Writing the game's own stage list skips the claims that would normally lead there, which
        // allows pairs such as 2 buildings at stage 3.
        city.Stages[0] = stage;
        city.OpenPanel();
        var row = city.Row(0);
        Assert.Equal(progress, row.txtProgressCompleteQuest.text);
        Assert.Equal(bar, row.imgProgressFill.fillAmount, 3);
        // The colour is what tells a claimable button from a refused one: a grey button still
        // takes presses and answers them with the refusal sound.
        Assert.Equal(claimable ? ColorPalette.colorButtonEnable : ColorPalette.colorButtonDisable, QuestColor(row));
        Assert.Equal(label, row.txtBtnClaim.text);
    }

    private static Color QuestColor(QuestScrollView row) => Hud.HudCity.ColorOf(row.btnClaim);

    /// <summary>
    /// Two kinds of refusal are kept apart: a stage not yet reached gives the sound alone, a
    /// finished quest gives the sound and a toast. At 3 buildings and stage 2 the requirement is 3,
    /// so the press still pays and moves the stage to 3.
    /// </summary>
    public static TheoryData<int, int, string, bool, int> Presses => new()
    {
        // buildings, stage, sound, toast, diamonds paid
        { 0, 0, "refused", false, 0 },
        { 1, 1, "refused", false, 0 },
        { 1, 0, "purchase", false, fixtureReward },
        // The claim that finishes the quest is a claim like the others, not a press on a finished quest.
        { 3, 2, "purchase", false, fixtureReward },
        { 3, 3, "refused", true, 0 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_claims_only_a_reached_stage_and_a_finished_quest_says_so(int buildings, int stage, string sound, bool toast, int paid)
    {
        using var city = new QuestCity(buildings: buildings);
        city.Stages[0] = stage;
        city.OpenPanel();
        var before = city.Diamonds;
        // Opening the panel may have played sounds of its own; clearing here lets the whole list
        // be compared with what the claim plays.
        city.Hud.Sounds.Clear();

        city.TapClaim(0);

        // A paid claim also plays the flying diamonds' sound; never the refusal besides its own.
        Assert.Equal(paid > 0 ? ["reward", sound] : [sound], city.Hud.Sounds);
        Assert.Equal(sound, city.Hud.LastSound);
        Assert.Equal(before + paid, city.Diamonds);
        Assert.Equal(stage + (paid > 0 ? 1 : 0), city.Stages[0]);
        // The toast's holder is checked for refusals and payments alike, so a toast at the wrong
        // moment fails too; its text matters only when one is due.
        var shown = ToastUIScript.Instance!.goHolder.activeSelf;
        Assert.Equal(toast, shown);
        if (toast)
            Assert.Equal(QuestScrollView.TOAST_MAX_QUEST, city.Hud.Toast);
    }

    [Fact]
    public void Stages_already_reached_are_claimed_one_after_another_for_the_same_reward_until_done()
    {
        var events = new RecordedEvents();
        // Three buildings reach all three building stages at once, while one car is short of the
        // two the car quest asks for, so the dot depends on the building quest alone.
        using var city = new QuestCity(buildings: 3, carsPerType: [1], analytics: events);
        var store = city.Hud.City.Store;
        Assert.True(city.Dot);
        city.OpenPanel();

        var paid = new List<long>();
        for (var stage = 0; stage < 3; stage++)
        {
            var before = city.Diamonds;
            city.TapClaim(0);
            paid.Add(city.Diamonds - before);
            // The stage is read from the store after each claim, not just at the end. The default
            // of -1 matches no expected stage, so a missing key fails.
            Assert.Equal(stage + 1, store.GetInt("QUEST_CURR_VAL0", -1));
        }

        Assert.Equal([fixtureReward, fixtureReward, fixtureReward], paid);
        Assert.Equal([3, 0], city.Stages);
        var row = city.Row(0);
        Assert.Equal(("3/3", 1f, "Done"), (row.txtProgressCompleteQuest.text, row.imgProgressFill.fillAmount, row.txtBtnClaim.text));
        // One car of the two the car quest asks for: nothing is left to claim.
        Assert.False(city.Dot);
        // The event carries the stage that was claimed, not the one it leads to: three claims log
        // 0, 1, 2 while the stored stage goes 1, 2, 3.
        Assert.Equal([0L, 1L, 2L], events.Named("quest_claim").Select(e => e.Parameters.Single(p => p.Name == "progress").Long));
        Assert.All(events.Named("quest_claim"), e => Assert.Equal(0L, e.Parameters.Single(p => p.Name == "quest_id").Long));
    }

    [Fact]
    public void The_diamonds_are_kept_at_the_claim_and_reach_the_header_when_they_land()
    {
        using var city = new QuestCity(buildings: 1);
        var header = city.Hud.Game.uiManager.uiHeaderBar.txtTotalDiamond;
        city.OpenPanel();
        var shownBefore = header.text;

        city.TapClaim(0);
        // The total and the stored text change at the tap, before any effect has landed, so
        // leaving during the animation loses nothing. Comparing with the bare reward relies on the
        // small city starting with no diamonds.
        Assert.Equal(fixtureReward, city.Diamonds);
        Assert.Equal(fixtureReward.ToString(), city.Hud.City.Store.GetString(KeyGame.TOTAL_DIAMOND_KEY));
        Assert.Equal(shownBefore, header.text);

        city.LetEffectsLand();
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(fixtureReward), header.text);
    }

    [Fact]
    public void A_second_press_or_claim_of_the_same_stage_pays_nothing()
    {
        using var city = new QuestCity(buildings: 1);
        city.OpenPanel();
        var row = city.Row(0);

        // Two presses in one frame: the first claims and redraws the row, the second finds it grey.
        row.btnClaim.Press();
        row.btnClaim.Press();
        Assert.Equal(fixtureReward, city.Diamonds);
        Assert.Equal(1, city.Stages[0]);

        // A claim that bypasses the row's colour is judged on the live count all the same.
        Assert.False(city.Controller.ClaimQuest(0, row.btnClaim.transform));
        // Neither of the small city's two quests answers to 5, and the call has to return false
        // instead of throwing.
        Assert.False(city.Controller.ClaimQuest(5, row.btnClaim.transform));
        Assert.Equal(fixtureReward, city.Diamonds);
    }

    [Fact]
    public void A_claim_is_one_write_with_the_stage_and_the_diamond_total()
    {
        using var city = new QuestCity(buildings: 1);
        // The count of commits belongs to the in-memory store, so this test needs the city to run
        // on that store; with another one the cast throws.
        var store = (Ridevale.Platform.Storage.InMemoryKeyValueStore)city.Hud.City.Store;
        city.OpenPanel();
        var before = store.Committed;

        // Pressing the button directly, without Tap, keeps the count down to the claim's own
        // write. With two writes, a kill between them could keep the diamonds but not the stage,
        // and the same stage would pay again.
        city.Row(0).btnClaim.Press();

        Assert.Equal(before + 1, store.Committed);
        Assert.Equal(1, store.GetInt("QUEST_CURR_VAL0", 0));
        Assert.Equal("5", store.GetString(KeyGame.TOTAL_DIAMOND_KEY));
    }

    /// <summary>
    /// The count for an unknown quest id is 0 and a stage is reached when the count is at least the
    /// requirement, so 0 and -2 can be claimed while 1 and 14 cannot. After -2 is claimed the next
    /// stage asks for 5 and stays closed.
    /// </summary>
    public static TheoryData<int[], bool> OtherIds => new()
    {
        { [1], false },
        { [14], false },
        { [0], true },
        { [-2, 5], true },
    };

    [Theory]
    [MemberData(nameof(OtherIds))]
    public void A_quest_that_counts_nothing_stays_at_zero_unless_a_stage_asks_for_none(int[] requirements, bool claimable)
    {
        var content = TestCity.MakeContent();
        // The content is rebuilt with a third quest added, each other part being handed over by
        // name; a part left out here would fall back to its default.
        content = new GameContent
        {
            Buildings = content.Buildings, CarPrices = content.CarPrices, Cars = content.Cars, City = content.City, Routes = content.Routes,
            Quests = [.. content.Quests, new Quest { id = 7, nameQuest = "Something else", listRequiredValue = [.. requirements], diamondReward = 3 }],
        };
        using var city = new QuestCity(buildings: TestCity.BuildingCount, carsPerType: [4], content: content);
        // Both counted quests finished, so only the third can light the dot.
        city.Stages[0] = 3;
        city.Stages[1] = 3;
        // The stages were written straight into the list, which does not update the dot, so it is
        // worked out again by hand.
        city.Hud.Row.RefreshQuestDotNotification();

        Assert.Equal(0, city.Controller.GetCurrentQuestValue(7));
        Assert.Equal(claimable, city.Dot);
        city.OpenPanel();
        Assert.Equal($"0/{requirements[0]}", city.Row(2).txtProgressCompleteQuest.text);
        city.TapClaim(2);
        Assert.Equal(claimable ? 3 : 0, city.Diamonds);
    }

    [Fact]
    public void On_the_real_content_a_new_game_starts_every_quest_at_stage_zero_and_the_first_unlock_lights_the_dot()
    {
        var real = ContentLoader.LoadDefault();
        using var city = new QuestCity(content: real);
        Assert.All(city.Stages, s => Assert.Equal(0, s));
        Assert.Equal(real.Quests.Count, city.Stages.Count);
        Assert.False(city.Dot);

        Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Hud.Game, 0));
        Assert.True(city.Dot);

        // Taps on the main UI do not land while its raycaster is off, so the test waits for it to
        // come back after the unlock, then taps the building notice before going to the quest
        // button.
        city.Hud.City.Host.RunUntil(() => city.Hud.Game.uiManager.graphicRaycasterOfMainUI.enabled, 30);
        city.Hud.Tap(city.Hud.Game.uiManager.uiNotifyBuyBuilding.btnBackground);
        city.OpenPanel();
        var buildingQuest = real.Quests.Single(q => q.id == ContentLoader.QuestIdBuildings);
        // Rows follow the order of the content's quest list, so the quest's place in that list is
        // its row index.
        var row = city.Row(real.Quests.ToList().IndexOf(buildingQuest));
        Assert.Equal("1/1", row.txtProgressCompleteQuest.text);
        var before = city.Diamonds;
        city.Hud.Tap(row.btnClaim);
        Assert.Equal(before + buildingQuest.diamondReward, city.Diamonds);
        // The row object fetched before the claim is read again: a claim redraws the row in place,
        // without the panel being reopened.
        Assert.Equal($"1/{buildingQuest.listRequiredValue[1]}", row.txtProgressCompleteQuest.text);
        Assert.False(city.Dot);
    }

    [Fact]
    public void The_rows_keep_the_counts_they_were_built_with_until_the_panel_is_shown_again()
    {
        using var city = new QuestCity(buildings: 1, carsPerType: [1]);
        city.OpenPanel();
        Assert.Equal("1/2", city.Row(1).txtProgressCompleteQuest.text);

        // The dot is worked out from the live count and lights at the purchase, while the open row
        // still says "1/2" until the panel is closed and opened again.
        city.Hud.Game.carManager.BuyNewCar(0);
        Assert.True(city.Dot);
        city.Hud.City.Host.RunUntil(() => city.Hud.Game.uiManager.graphicRaycasterOfMainUI.enabled, 30);
        Assert.Equal("1/2", city.Row(1).txtProgressCompleteQuest.text);

        city.Hud.Tap(city.Panel.btnClose);
        city.Hud.City.RunGameSeconds(1);
        city.OpenPanel();
        Assert.Equal("2/2", city.Row(1).txtProgressCompleteQuest.text);
    }

    [Fact]
    public void In_a_full_city_of_the_real_content_every_stage_is_claimed_for_its_quest_s_reward_and_ends_done()
    {
        var real = ContentLoader.LoadDefault();
        using var city = new TestCity(TestCity.PrepareLateGame(real, carLevel: 0, buildingLevel: 0), real);
        city.Host.Step();
        var game = city.Game;
        // These two checks make sure that the prepared save really has all buildings and a full
        // fleet; without them a later stage might be out of reach and the claims below would fail
        // for an unclear reason.
        Assert.Equal(real.Buildings.Count, game.buildingManager.listActiveBuilding.Count);
        Assert.Equal(GameLimits.MaxCarsOwned(real.CarPrices), game.carManager.GetTotalCar());
        var dot = game.uiManager.uiHeaderButtonHUD.goImgDotNotifyQuest;
        Assert.True(dot.activeSelf);

        city.Host.Tap(game.uiManager.uiHeaderButtonHUD.btnQuest);
        city.RunGameSeconds(0.4);
        UiSystem.Of(city.App).UpdateLayout();
        var list = game.uiManager.uiQuestPanel.questScrollController.myScroller;
        for (var i = 0; i < real.Quests.Count; i++)
        {
            var quest = real.Quests[i];
            var row = list.GetRowObject(i)!.GetComponent<QuestScrollView>()!;
            var paid = new List<long>();
            // One tap per requirement. The row is fetched once per quest, since a claim redraws it
            // in place, and each payment is measured on its own so that a wrong amount cannot be
            // evened out by another.
            for (var stage = 0; stage < quest.listRequiredValue.Count; stage++)
            {
                var before = (long)game.diamondManager.totalDiamond.Value;
                city.Host.Tap(row.btnClaim);
                paid.Add((long)game.diamondManager.totalDiamond.Value - before);
            }
            Assert.All(paid, p => Assert.Equal(quest.diamondReward, p));
            Assert.Equal("Done", row.txtBtnClaim.text);
            Assert.Equal($"{quest.listRequiredValue[^1]}/{quest.listRequiredValue[^1]}", row.txtProgressCompleteQuest.text);
        }
        // Each final stage equals the number of requirements, one past the last index, which is
        // the finished state.
        Assert.Equal(real.Quests.Select(q => q.listRequiredValue.Count), game.listCurrentValueQuestIndex);
        Assert.False(dot.activeSelf);
    }
}
