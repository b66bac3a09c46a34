/*
 * Drives the big coin and cash chests through a GiftCity, from landing over the HUD or chest
 * button and the panel to the payment, and checks totals, states, events, stored keys and what is
 * shown. Most tests take a cash flag, false for the big coin chest and true for the cash chest,
 * and the helpers pick the matching button or panel from it. The usual order is Landed, open the
 * panel, Confirm, FinishAdvert once the free trial is used, then LetEffectsLand. Production that
 * should count must be set before the panel opens, because opening fixes the amount.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Scenes;
using Ridevale.Game.Services;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Gifts;

/// <summary>The big coin plane and the cash van, their chests, panels and HUD buttons, on the real town.</summary>
public sealed class DropGiftTests
{
    public static TheoryData<bool> BothChests => new() { false, true };

    /// <summary>Taps the chest's own button, with the camera over it as a player who panned there.</summary>
    private static void TapChest(GiftCity city, bool cash)
    {
        var gift = city.Drop(cash);
        city.Look(gift.btnGetGift.transform.position);
        city.Host.Tap(gift.btnGetGift);
    }

    /// <summary>
    /// Works without moving the camera, unlike TapChest, so it is the usual way in when a test does
    /// not care which button opened the panel.
    /// </summary>
    private static void OpenFromHud(GiftCity city, bool cash) => city.Host.Tap(city.HudButton(cash));

    /// <summary>
    /// During the free trial this press alone collects the chest. Afterwards it only asks for an
    /// advert, and FinishAdvert has to follow before anything is paid.
    /// </summary>
    private static void Confirm(GiftCity city, bool cash) => city.Host.Tap(city.Panel(cash).btnGetReward);

    [Theory]
    [MemberData(nameof(BothChests))]
    public void With_no_building_the_coin_chest_pays_nothing_and_the_cash_chest_pays_its_seconds_at_the_floor_of_one_a_second(bool cash)
    {
        using var city = new GiftCity();
        Assert.Equal(BigInt.Zero, city.Game.buildingManager.totalProductionPerSec);
        city.Landed(cash);
        OpenFromHud(city, cash);
        // The coin chest multiplies its seconds by a production of zero and gets zero. The cash
        // chest counts at least one a second, so its amount equals its number of collect seconds.
        var expected = cash ? new BigInt(city.Cash.collectCashTimeAmount) : BigInt.Zero;
        Assert.Equal((cash ? "<sprite=\"EmojiOne\" index=1> " : "<sprite=\"EmojiOne\" index=0> ") + BigNumber.ConvertBigNumberWithSuffixes(expected),
            city.Panel(cash).txtAmoutReward.text);
        var before = city.Total(cash);
        Confirm(city, cash);
        city.LetEffectsLand();
        Assert.Equal(before + expected, city.Total(cash));
        // A coin chest that paid zero still counts as collected.
        Assert.Equal(1, city.Drop(cash).collectedCount);
    }

    [Fact]
    public void The_amount_is_fixed_when_the_panel_opens_and_a_later_rise_in_production_does_not_change_what_is_paid()
    {
        using var city = new GiftCity();
        city.Landed(false);
        city.Landed(true);
        // Production as a player's city would have it when the panels open ...
        city.Game.buildingManager.totalProductionPerSec = 1000;
        // The cash chest follows the heart manager's rate and the coin chest the building
        // production, so each gets a value of its own.
        city.Game.heartManager.productionRatePerSec = 7;
        OpenFromHud(city, false);
        // ... and far more by the time the player confirms.
        city.Game.buildingManager.totalProductionPerSec = 50_000;
        var coins = city.Total(false);
        Confirm(city, false);
        city.LetEffectsLand();
        // The 1000 a second from the opening counts, not the 50,000 at the confirm. With 240
        // collect seconds that is 240,000 coins and not 12,000,000.
        Assert.Equal(coins + new BigInt(1000) * city.BigCoin.collectBigCoinTimeAmount, city.Total(false));

        OpenFromHud(city, true);
        city.Game.heartManager.productionRatePerSec = 900;
        var heart = city.Total(true);
        Confirm(city, true);
        city.LetEffectsLand();
        Assert.Equal(heart + new BigInt(7) * city.Cash.collectCashTimeAmount, city.Total(true));
    }

    /// <summary>
    /// The kill is imitated by reading the database file while the game still runs: whatever is in
    /// it at that moment is what a restart would find.
    /// </summary>
    [Theory]
    [MemberData(nameof(BothChests))]
    public void A_kill_while_the_reward_flies_finds_the_reward_and_the_spent_trial_on_the_disk_together(bool cash)
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        var key = cash ? KeyGame.IS_TRIAL_HEART_GIFT : KeyGame.IS_TRIAL_BIG_COIN_GIFT;
        var totalKey = cash ? KeyGame.TOTAL_HEART_KEY : KeyGame.TOTAL_COIN_KEY;
        using var store = SqliteKeyValueStore.Open(path);
        using var city = new GiftCity(store);
        city.Game.buildingManager.totalProductionPerSec = 10;
        city.Landed(cash);
        OpenFromHud(city, cash);
        var header = cash ? city.Game.uiManager.uiHeaderBar.txtTotalHeart : city.Game.uiManager.uiHeaderBar.txtTotalCoin;
        // The header text is kept from before the confirm, to show later that the total was saved
        // while the header still had the old value.
        var shown = header.text;
        // The panel is open, so the amount is already fixed. The two gift types hold it in
        // different fields, and any other type fails the test at once.
        var expected = city.Total(cash) + city.Drop(cash) switch
        {
            HeartGift h => h.amountRewardHeart,
            BigCoinGift b => b.amountReward,
            _ => throw new InvalidOperationException(),
        };

        Confirm(city, cash);
        // The file is read only after the store's writer has caught up; an earlier read could miss
        // writes that are still on their way.
        OnDisk.WaitForWriter(store);
        var disk = OnDisk.Read(path);

        // The reward is still flying to the header, which has not moved yet.
        Assert.True(city.Game.effectManager.listEffectGetCoin.Any(e => e.isPending) || city.Game.effectManager.effectGetHeart.isPending);
        Assert.Equal(shown, header.text);
        Assert.Equal(expected.ToString(), disk.Text(totalKey));
        // The game treats a missing flag as an unused trial, so the key must exist before its
        // value is checked; 0 is the stored false.
        Assert.True(disk.ContainsKey(key), "The used free trial is not on the disk.");
        Assert.Equal(0L, disk.Count(key));
        city.LetEffectsLand();
        city.Run(1.0);
        // The landing effect moves only the header; the total stays what it was on the disk and is
        // not paid a second time.
        Assert.Equal(expected, city.Total(cash));
        Assert.NotEqual(shown, header.text);
    }

    [Theory]
    [MemberData(nameof(BothChests))]
    public void The_first_chest_is_free_with_the_free_mark_and_the_next_ones_need_an_advert_also_after_a_restart(bool cash)
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        var key = cash ? KeyGame.IS_TRIAL_HEART_GIFT : KeyGame.IS_TRIAL_BIG_COIN_GIFT;
        using (var store = SqliteKeyValueStore.Open(path))
        using (var city = new GiftCity(store))
        {
            city.Game.buildingManager.totalProductionPerSec = 10;
            city.Landed(cash);
            OpenFromHud(city, cash);
            var panel = city.Panel(cash);
            Assert.True(panel.goFreeTrial.activeSelf);
            Assert.False(panel.goWatchAds.activeSelf);
            Assert.Equal("Your first chest is on the house!", panel.txtHint!.text);
            Confirm(city, cash);
            // The free chest must pay without any advert being shown.
            Assert.Equal(0, city.Network.shown);
            city.LetEffectsLand();
            // The default is true, so only a false that was really stored can pass.
            Assert.False(store.GetBool(key, true));

            city.Landed(cash);
            OpenFromHud(city, cash);
            Assert.False(panel.goFreeTrial.activeSelf);
            Assert.True(panel.goWatchAds.activeSelf);
            Assert.Equal("Watch a short advert to open it.", panel.txtHint!.text);
            // Read before the confirm, so the rise further down can only be the second chest's
            // reward.
            var before = city.Total(cash);
            Confirm(city, cash);
            Assert.Equal(1, city.Network.shown);
            city.FinishAdvert(rewarded: true);
            city.LetEffectsLand();
            Assert.True(city.Total(cash) > before);
            Assert.Equal(2, city.Drop(cash).collectedCount);
        }

        using (var store = SqliteKeyValueStore.Open(path))
        {
            Assert.False(store.GetBool(key, true));
            using var city = new GiftCity(store);
            // The used trial is known from the start, before any chest of this run has landed.
            Assert.False(city.Drop(cash).isFreeTrial);
            city.Landed(cash);
            OpenFromHud(city, cash);
            Assert.True(city.Panel(cash).goWatchAds.activeSelf);
            Assert.False(city.Panel(cash).goFreeTrial.activeSelf);
            Assert.Equal("Watch a short advert to open it.", city.Panel(cash).txtHint!.text);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void The_dialog_event_says_whether_the_hud_button_or_the_chest_itself_opened_the_panel(bool cash, bool viaHud)
    {
        using var city = new GiftCity();
        city.Landed(cash);
        if (viaHud)
            OpenFromHud(city, cash);
        else
            TapChest(city, cash);
        Assert.True(city.Panel(cash).gameObject.activeSelf);
        // One opening must give exactly one dialog event, whichever button was used.
        var shown = Assert.Single(city.Events.Named(cash ? "gift_cash_dialog_show" : "gift_big_coin_dialog_show"));
        var flag = Assert.Single(shown.Parameters, p => p.Name == "is_press_button_ui");
        Assert.Equal(viaHud, IsTrue(flag));
        // This event belongs to the landing, so opening the panel must not add another.
        Assert.Single(city.Events.Named(cash ? "gift_cash_available" : "gift_big_coin_available"));
    }

    /// <summary>
    /// Accepts the flag in whichever kind the event carries it: a number other than zero, the text
    /// "true" in any case, or "1". So "True" and 1 count as true, and "0" or an empty text as
    /// false.
    /// </summary>
    private static bool IsTrue(AnalyticsParameter p) => p.Kind switch
    {
        AnalyticsValueKind.Long => p.Long != 0,
        AnalyticsValueKind.String => string.Equals(p.Text, "true", StringComparison.OrdinalIgnoreCase) || p.Text == "1",
        _ => p.Double != 0,
    };

    /// <summary>
    /// The ways an advert can end without a reward: the player breaks off a running one, or none
    /// can start for want of a video or of a network.
    /// </summary>
    public enum Outcome { Skipped, NotAvailable, NoNetwork }

    [Theory]
    [InlineData(false, Outcome.Skipped, "Cancel to get coin!")]
    [InlineData(true, Outcome.Skipped, "Cancel to get cash!")]
    [InlineData(false, Outcome.NotAvailable, "Ads not available!")]
    [InlineData(true, Outcome.NotAvailable, "Ads not available!")]
    [InlineData(false, Outcome.NoNetwork, "No connections are available! Check your network connection!")]
    [InlineData(true, Outcome.NoNetwork, "No connections are available! Check your network connection!")]
    public void An_advert_that_does_not_complete_pays_nothing_and_leaves_the_panel_open_and_the_chest_ready(bool cash, Outcome outcome, string toast)
    {
        var store = new InMemoryKeyValueStore();
        // The trial is marked as used before the city is built; otherwise the first chest would
        // pay without an advert and no outcome could be tested.
        store.SetBool(cash ? KeyGame.IS_TRIAL_HEART_GIFT : KeyGame.IS_TRIAL_BIG_COIN_GIFT, false);
        using var city = new GiftCity(store);
        city.Landed(cash);
        city.Game.buildingManager.totalProductionPerSec = 10;
        OpenFromHud(city, cash);
        var before = city.Total(cash);
        // The failure is set up after the panel has opened, so it is the confirm that meets it.
        if (outcome == Outcome.NotAvailable)
            city.Network.hasVideo = false;
        if (outcome == Outcome.NoNetwork)
            city.Host.Network.Reachability = NetworkReachability.NotReachable;
        Confirm(city, cash);
        // Only the skipped case has an advert on the screen to finish; in the other two the
        // confirm started none.
        if (outcome == Outcome.Skipped)
            city.FinishAdvert(rewarded: false);
        city.LetEffectsLand();

        Assert.Equal(toast, city.Toast.txtContent.text);
        Assert.Equal(before, city.Total(cash));
        Assert.True(city.Panel(cash).gameObject.activeSelf);
        // The chest, its HUD button and its own button must all survive the failed try, or the
        // player could not try again.
        Assert.Equal(GiftState.Ready, city.Drop(cash).state);
        Assert.True(city.HudButton(cash).gameObject.activeSelf);
        Assert.True(city.Drop(cash).goCanvasBtnGetGift.activeSelf);

        // The player tries again, now with an advert to watch: it pays once.
        city.Network.hasVideo = true;
        city.Host.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Confirm(city, cash);
        city.FinishAdvert(rewarded: true);
        city.LetEffectsLand();
        Assert.True(city.Total(cash) > before);
        Assert.NotEqual(GiftState.Ready, city.Drop(cash).state);
        // The failed try must not have been counted, so the total is one collection and not two.
        Assert.Equal(1, city.Drop(cash).collectedCount);
        Assert.False(city.HudButton(cash).gameObject.activeSelf);
    }

    /// <summary>
    /// Orders of presses and adverts that could pay a chest twice, or lose a reward earned after
    /// its panel was closed.
    /// </summary>
    public enum Twice { ConfirmTwiceOnTrial, AdvertAfterPanelClosed, ConfirmAgainDuringAdvert }

    [Theory]
    [InlineData(false, Twice.ConfirmTwiceOnTrial)]
    [InlineData(true, Twice.ConfirmTwiceOnTrial)]
    [InlineData(false, Twice.AdvertAfterPanelClosed)]
    [InlineData(true, Twice.AdvertAfterPanelClosed)]
    [InlineData(false, Twice.ConfirmAgainDuringAdvert)]
    [InlineData(true, Twice.ConfirmAgainDuringAdvert)]
    public void A_chest_pays_once_however_its_buttons_and_advert_cross(bool cash, Twice how)
    {
        var store = new InMemoryKeyValueStore();
        // Only the double press on the trial needs the free chest; the other cases need an advert
        // that is running.
        if (how != Twice.ConfirmTwiceOnTrial)
            store.SetBool(cash ? KeyGame.IS_TRIAL_HEART_GIFT : KeyGame.IS_TRIAL_BIG_COIN_GIFT, false);
        using var city = new GiftCity(store);
        city.Landed(cash);
        city.Game.buildingManager.totalProductionPerSec = 10;
        city.Game.heartManager.productionRatePerSec = 10;
        OpenFromHud(city, cash);
        var before = city.Total(cash);
        var panel = city.Panel(cash);
        switch (how)
        {
            case Twice.ConfirmTwiceOnTrial:
                // The second press lands while the panel's closing animation still shows it.
                Confirm(city, cash);
                // Press returns true, so the button still takes the second press, and the single
                // payment has to be ensured by what the press calls.
                Assert.True(panel.btnGetReward.Press());
                break;
            case Twice.AdvertAfterPanelClosed:
                Confirm(city, cash);
                // The panel is closed while the advert runs, and the second that follows lets it
                // go inactive before the reward arrives. The chest must be paid all the same.
                panel.popup._Close();
                city.Run(1);
                Assert.False(panel.gameObject.activeSelf);
                city.FinishAdvert(rewarded: true);
                break;
            case Twice.ConfirmAgainDuringAdvert:
                Confirm(city, cash);
                Assert.True(panel.btnGetReward.Press());
                city.FinishAdvert(rewarded: true);
                break;
        }
        city.LetEffectsLand();
        // Both rates are 10 a second over 240 collect seconds, so one payment adds 2400; a second
        // one would make it 4800.
        Assert.Equal(before + new BigInt(10) * 240, city.Total(cash));
        Assert.Equal(1, city.Drop(cash).collectedCount);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Single(city.Events.Named(cash ? "gift_cash_get_reward" : "gift_big_coin_get_reward"));
    }

    [Theory]
    [MemberData(nameof(BothChests))]
    public void A_network_that_reports_the_close_of_a_paid_advert_again_pays_nothing_more(bool cash)
    {
        var store = new InMemoryKeyValueStore();
        store.SetBool(cash ? KeyGame.IS_TRIAL_HEART_GIFT : KeyGame.IS_TRIAL_BIG_COIN_GIFT, false);
        using var city = new GiftCity(store);
        city.Landed(cash);
        city.Game.buildingManager.totalProductionPerSec = 10;
        city.Game.heartManager.productionRatePerSec = 10;
        OpenFromHud(city, cash);
        var before = city.Total(cash);
        Confirm(city, cash);
        city.FinishAdvert(rewarded: true);
        // Again 10 a second for 240 seconds, 2400 on top of the old total, already booked when the
        // advert has finished.
        var paid = before + new BigInt(10) * 240;
        Assert.Equal(paid, city.Total(cash));

        // The same advert's close arrives a second time, late: its reward was already paid.
        city.Network.Close();
        // Runs two check intervals longer than the manager's full count, so a payment set off by
        // the repeated close would have come before the totals are compared.
        city.Run(RewardedAdManager.rewardCheckSeconds * (RewardedAdManager.rewardCheckCount + 2));
        city.LetEffectsLand();
        Assert.Equal(paid, city.Total(cash));
        Assert.Equal(1, city.Drop(cash).collectedCount);
        // The stored total is compared too, so an extra payment cannot hide in the store.
        Assert.Equal(paid.ToString(), store.GetString(cash ? KeyGame.TOTAL_HEART_KEY : KeyGame.TOTAL_COIN_KEY, ""));
    }

    [Theory]
    [MemberData(nameof(BothChests))]
    public void A_chest_left_alone_waits_for_good_and_no_other_of_its_kind_comes(bool cash)
    {
        using var city = new GiftCity();
        city.Landed(cash);
        var carrier = city.Drop(cash).goPlane.transform;
        // With the short waits the next carrier would need about a second, so 300 seconds leave
        // ample time for one to come if the waiting chest did not hold it back.
        city.Run(300);
        Assert.Equal(GiftState.Ready, city.Drop(cash).state);
        Assert.True(city.Drop(cash).goCanvasBtnGetGift.activeSelf);
        Assert.Single(city.Events.Named(cash ? "gift_cash_available" : "gift_big_coin_available"));
        // The carrier went on to the end of its path and stays there.
        var path = city.Drop(cash).planePath;
        // The carrier counts as arrived within 2 units of the last point of its path.
        Assert.True((carrier.position - path.points[^1]).Length() < 2f, $"the carrier is at {carrier.position}");
    }

    [Theory]
    [MemberData(nameof(BothChests))]
    public void The_next_carrier_sets_out_counted_from_the_collection_not_from_the_payment(bool cash)
    {
        using var city = new GiftCity();
        city.Landed(cash);
        city.Game.buildingManager.totalProductionPerSec = 10;
        OpenFromHud(city, cash);
        var before = city.Total(cash);
        Confirm(city, cash);
        // The wait for the next carrier starts with the confirm, while the reward is still flying.
        Assert.Equal(GiftState.Waiting, city.Drop(cash).state);
        // The wait is one second; the flying reward, paid at the collection, takes longer than that.
        var paid = city.Total(cash);
        Assert.True(paid > before);
        // 1.2 seconds is just past the wait of one second and still short of the effects' landing,
        // so Flying here shows that the wait did not begin at the landing.
        city.Run(1.2);
        Assert.Equal(GiftState.Flying, city.Drop(cash).state);
        city.LetEffectsLand();
        // The total was complete at the collection, so the landing must add nothing.
        Assert.Equal(paid, city.Total(cash));
    }

    [Fact]
    public void Two_chests_queue_in_the_hud_in_landing_order_and_the_second_moves_up_when_the_first_is_collected()
    {
        using var city = new GiftCity();
        city.Until(() => city.BigCoin.state == GiftState.Ready && city.Cash.state == GiftState.Ready, 60, "both landings");
        var hud = city.Hud;
        Assert.Equal(2, hud.listButtonInQueue.Count);
        var first = hud.listButtonInQueue[0];
        var second = hud.listButtonInQueue[1];
        Assert.Same(hud.listTransformHolderQueue[0], first.transform.parent);
        Assert.Same(hud.listTransformHolderQueue[1], second.transform.parent);
        // Either chest may land first, so the test remembers which panel belongs to the front
        // button.
        var firstIsCash = first == hud.btnCashChest;

        city.Host.Tap(first);
        Confirm(city, firstIsCash);
        city.Run(1);
        Assert.Same(second, Assert.Single(hud.listButtonInQueue));
        // Moving up means more than a new place in the list: the button must also hang under the
        // first holder.
        Assert.Same(hud.listTransformHolderQueue[0], second.transform.parent);
        Assert.False(first.gameObject.activeSelf);
        // The one that moved up still opens its own panel.
        city.Host.Tap(second);
        Assert.True(city.Panel(!firstIsCash).gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_panel_closes_with_its_close_button_or_escape_and_leaves_the_chest_ready(bool cash, bool escape)
    {
        using var city = new GiftCity();
        city.Landed(cash);
        OpenFromHud(city, cash);
        var panel = city.Panel(cash);
        city.Run(0.5);
        if (escape)
        {
            city.Host.Application.Input.KeyDown(Ridevale.Platform.Input.Key.Escape);
            // A key press is handled in a frame, so one step is needed before it can close the
            // panel.
            city.Host.Step();
        }
        else
        {
            city.Host.Tap(panel.popup.btnClose!);
        }
        // Closing is animated, so the panel is still active for a moment after the press.
        city.Run(1);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(GiftState.Ready, city.Drop(cash).state);
        Assert.Equal(0, city.Drop(cash).collectedCount);
        Assert.True(city.HudButton(cash).gameObject.activeSelf);
        // And it opens again from the chest's own button, with the same marks.
        TapChest(city, cash);
        Assert.True(panel.gameObject.activeSelf);
        // Closing without a confirm does not spend the trial, so the free mark is still there.
        Assert.True(panel.goFreeTrial.activeSelf);
    }

    [Theory]
    [MemberData(nameof(BothChests))]
    public void A_collected_chest_opens_its_lid_upward_and_hides_a_second_later(bool cash)
    {
        using var city = new GiftCity();
        city.Landed(cash);
        var chest = cash ? city.Cash.goHeartGift : city.BigCoin.goBigCoinGift;
        var hinge = chest.GetComponent<ChestLidLook>()!.hinge;
        var lid = hinge.GetChild(0);
        // Only used in the failure message, to show how far the lid has moved.
        var shut = lid.position.Y;
        OpenFromHud(city, cash);
        Confirm(city, cash);
        city.Run(0.5);
        // A lid that turned the wrong way would end up below its hinge, so the height is measured
        // from the hinge and not only against the shut position.
        Assert.True(lid.position.Y > hinge.position.Y + 0.8f, $"the lid's front is at {lid.position.Y}, the hinge at {hinge.position.Y}, shut at {shut}");
        // Together with the half second above this makes 1.1 seconds, just past the moment the
        // chest hides.
        city.Run(0.6);
        Assert.False(chest.activeSelf);
    }

    [Theory]
    [MemberData(nameof(BothChests))]
    public void Showing_the_first_time_again_makes_the_next_chest_free_in_thirty_seconds_without_touching_the_store(bool cash)
    {
        var store = new InMemoryKeyValueStore();
        var key = cash ? KeyGame.IS_TRIAL_HEART_GIFT : KeyGame.IS_TRIAL_BIG_COIN_GIFT;
        // The trial is stored as used, so a free chest later in the test can only come from the
        // call that shows the first time again.
        store.SetBool(key, false);
        using var city = new GiftCity(store);
        city.Landed(cash);
        if (cash)
            city.Cash.ShowHeartGiftFirstTime();
        else
            city.BigCoin.ShowBigCoinGiftFirstTime();
        // The chest that was waiting goes with its buttons.
        Assert.False(city.HudButton(cash).gameObject.activeSelf);
        Assert.DoesNotContain(city.HudButton(cash), city.Hud.listButtonInQueue);
        // One second before the first-time wait is over the gift must still be waiting. This also
        // shows that the city's usual short wait does not apply here.
        city.Run(DropGift.timeShowFirstTime - 1);
        Assert.Equal(GiftState.Waiting, city.Drop(cash).state);
        city.Landed(cash);
        OpenFromHud(city, cash);
        Assert.True(city.Panel(cash).goFreeTrial.activeSelf);
        // The chest was free only in the running game; the store still says that the trial is
        // used.
        Assert.False(store.GetBool(key, true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_late_game_the_panel_shows_the_production_of_the_collect_seconds_in_letters(bool cash)
    {
        var store = Ridevale.Tests.Economy.TestCity.PrepareLateGame(GiftCity.Real, 25, 1);
        using var city = new GiftCity(store);
        city.Landed(cash);
        OpenFromHud(city, cash);
        var perSecond = cash ? city.Game.heartManager.GetProductionRatePerSec() : city.Game.buildingManager.totalProductionPerSec;
        // Guards the set-up: with a small production the amount might be too short to be written
        // in letters.
        Assert.True(perSecond > new BigInt(1000));
        var expected = perSecond * (cash ? city.Cash.collectCashTimeAmount : city.BigCoin.collectBigCoinTimeAmount);
        Assert.Equal(expected, cash ? city.Cash.amountRewardHeart : city.BigCoin.amountReward);
        // The amount follows the sprite tag, so the check starts at that tag's closing bracket and
        // leaves the icon out.
        Assert.EndsWith("> " + BigNumber.ConvertBigNumberWithSuffixes(expected), city.Panel(cash).txtAmoutReward.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_waits_run_in_game_time_so_the_boost_brings_the_carrier_five_times_sooner(bool boost)
    {
        using var city = new GiftCity(shortWaits: false);
        city.Cash.timeShowCashGift = 10;
        // Called after the new wait is set, so that the wait starts again with 10 seconds.
        city.Cash.ShowGift();
        // The end is taken on the unscaled clock, which the boost does not speed up. In 2.5 real
        // seconds 12.5 game seconds pass with the boost, more than the wait of 10, and only 2.5
        // without it.
        var end = city.Host.Clock.unscaledTimeAsDouble + 2.5;
        while (city.Host.Clock.unscaledTimeAsDouble < end)
        {
            // Pressed again before each frame, so the boost holds for the whole stretch.
            if (boost)
                city.Game.boostGame.PressBoostGame();
            city.Host.Step(1, 1.0 / 30);
        }
        Assert.Equal(boost ? GiftState.Flying : GiftState.Waiting, city.Cash.state);
    }

    [Fact]
    public void Start_up_copies_the_remote_gift_values_into_the_gifts()
    {
        // All eight values differ, so a value copied into the wrong field shows up. The short
        // waits are off because they would replace the remote ones.
        using var city = new GiftCity(remoteConfig: """
            {"time_show_cash_gift": 11, "collect_cash_time_amount": 12, "time_show_big_coin": 13, "collect_big_coin_time_amount": 14,
             "time_show_free_gift": 15, "collect_free_gift_time_amount": 16, "time_show_secret_gift": 17, "collect_secret_gift_time_amount": 18}
            """, shortWaits: false);
        var game = city.Game;
        Assert.Equal(
            [11, 12, 13, 14, 15, 16, 17, 18],
            new[]
            {
                game.heartGift.timeShowCashGift, game.heartGift.collectCashTimeAmount, game.bigCoinGift.timeShowBigCoin, game.bigCoinGift.collectBigCoinTimeAmount,
                game.gift.timeShowFreeGift, game.gift.collectFreeGiftTimeAmount, game.secretGift.timeShowSecretGift, game.secretGift.collectSecretGiftTimeAmount,
            });
        // The waits run with those values: the van sets out after 11 s, the plane after 13.
        city.Run(11.5);
        // At 11.5 seconds the van's wait of 11 is over and the plane's wait of 13 is not.
        Assert.Equal(GiftState.Flying, game.heartGift.state);
        Assert.Equal(GiftState.Waiting, game.bigCoinGift.state);
        city.Run(2);
        // At 13.5 seconds the plane must have set out; any state after Waiting will do.
        Assert.NotEqual(GiftState.Waiting, game.bigCoinGift.state);
    }
}
