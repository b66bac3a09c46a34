/*
 * Turns moments of play into named analytics events through static methods that fix each event's
 * name and parameter names. A method passes alternating names and values either to LogWithDays,
 * which appends a closing "days" pair, or, for the menu clicks and manager upgrades, straight to
 * LogEvent, which adds nothing. Both hand the list to CloudServicesManager.LogEvent, and both drop
 * the event silently when no application is running or recording is off. Nothing is stored here,
 * so the methods depend on no order of calls.
 */
using Ridevale.Game.Core;
using Ridevale.Platform;

namespace Ridevale.Game.Services;

/// <summary>
/// LogGameOver sends the member's name as text, "Win" for example, not its number, so renaming a
/// member changes what is reported.
/// </summary>
public enum GameResult
{
    Win = 0,
    Lose = 1,
    Skip = 2,
}

// AdsType and AdsSource, whose member names these events carry as text, are with the advertising hub.

/// <summary>
/// The events any game of this kind reports. The names and parameters are read by the maker's
/// dashboards, so they never change; each list ends with "days".
/// </summary>
#pragma warning disable CA1052 // the game's own events derive from these
public class GeneralGameEventTracker
#pragma warning restore CA1052
{
    /// <summary>
    /// Protected, so that GameEventTracker can derive while outside code cannot create an instance;
    /// a static class could not serve as a base.
    /// </summary>
    protected GeneralGameEventTracker()
    {
    }

    /// <summary>
    /// The null list makes an event with no parameters at all, not even "days".
    /// </summary>
    public static void LogEvent(string EventName) => LogEvent(EventName, null);

    public static void LogEvent(string EventName, object?[]? eventParams)
    {
        // The pattern also fails on a null manager, so a call outside a run does nothing instead
        // of throwing.
        if (CloudServicesManager.TryGetInstance() is { IsInitSuccessful: true } services)
            services.LogEvent(EventName, eventParams);
    }

    /// <summary>Builds the list only when it will be recorded: "days" reads the store.</summary>
    protected static void LogWithDays(string EventName, params object?[] pairs)
    {
        // Checked before the list is built, although the caller's own arguments, such as Reason(),
        // have already been evaluated by then.
        if (CloudServicesManager.TryGetInstance() is not { IsInitSuccessful: true } services)
            return;
        // The pairs must come in even number. Four entries give six slots, with "days" at index 4
        // and its count at 5; three entries would make "days" the value of the third name, and the
        // count would be lost as an unpaired leftover.
        var all = new object?[pairs.Length + 2];
        pairs.CopyTo(all, 0);
        all[^2] = "days";
        all[^1] = DateTimePlayGame.GetDaysPassed();
        services.LogEvent(EventName, all);
    }

    /// <summary>
    /// Tells a failure while online, "no_fills", from one while offline. With no application
    /// running it gives "no_internet".
    /// </summary>
    private static string Reason() =>
        Application.Current is { } app && ToolUtils.IsInternetAvailable(app.Services.Network) ? "no_fills" : "no_internet";

    /// <summary>
    /// A null level or category leaves out only its own pair: a null level with category "city"
    /// still records the event, with "category" and "days".
    /// </summary>
    public static void LogGamePlay(string? level, string? category) => LogWithDays("game_play", "level", level, "category", category);

    public static void LogShopOpen() => LogWithDays("shop_open");

    public static void LogShopClickBuyItem(string item) => LogWithDays("shop_click_buy_item", "item", item);

    public static void LogShopBuyConfirm(string item) => LogWithDays("shop_buy_confirm", "item", item);

    public static void LogShopBuyCancel(string item) => LogWithDays("shop_buy_cancel", "item", item);

    public static void LogShopBuySuccess(string item) => LogWithDays("shop_buy_success", "item", item);

    public static void LogShopBuyFail(string item) => LogWithDays("shop_buy_fail", "item", item);

    public static void LogRateMeClick() => LogWithDays("rate_me_click");

    /// <summary>
    /// Local and remote clicks share one event name and differ only in the "type" value.
    /// </summary>
    public static void LogNotificaionLocalClick(string title, string body) => LogWithDays("notification_click", "type", "local", "title", title, "body", body);

    public static void LogNotificaionRemoteClick(string title, string body) => LogWithDays("notification_click", "type", "remote", "title", title, "body", body);

    /// <summary>
    /// The enums are turned into text here because CloudServicesManager.LogEvent takes only text,
    /// int, long, double and bool; a raw enum value would be skipped as a wrong type.
    /// </summary>
    public static void LogRewardClickToShow(AdsType adsType, AdsSource adsSource) => LogWithDays("rewarded_click_to_show", "type", adsType.ToString(), "source", adsSource.ToString());

    public static void LogRewardShow(AdsType adsType, AdsSource adsSource) => LogWithDays("rewarded_show", "type", adsType.ToString(), "source", adsSource.ToString());

    /// <summary>
    /// "reason" is this code's own network check at the moment of the call, while "error" is the
    /// text handed in, and its pair is left out when null.
    /// </summary>
    public static void LogRewardShowFail(AdsType adsType, AdsSource adsSource, string? error) =>
        LogWithDays("rewarded_show_fail", "type", adsType.ToString(), "source", adsSource.ToString(), "reason", Reason(), "error", error);

    public static void LogRewardClick(AdsType adsType, AdsSource adsSource) => LogWithDays("rewarded_click", "type", adsType.ToString(), "source", adsSource.ToString());

    public static void LogRewardComplete(AdsType adsType, AdsSource adsSource) => LogWithDays("rewarded_complete", "type", adsType.ToString(), "source", adsSource.ToString());

    public static void LogRewardSkip(AdsType adsType, AdsSource adsSource) => LogWithDays("rewarded_skip", "type", adsType.ToString(), "source", adsSource.ToString());

    public static void LogInterCanShow(AdsSource adsSource) => LogWithDays("inters_can_show", "source", adsSource.ToString());

    /// <summary>
    /// The error comes first in the signature but last before "days" in the event; only the names
    /// tie values to parameters.
    /// </summary>
    public static void LogInterShowFail(string? error, AdsSource adsSource) => LogWithDays("inters_show_fail", "source", adsSource.ToString(), "reason", Reason(), "error", error);

    public static void LogInterClickToShow(AdsSource adsSource) => LogWithDays("inters_click_to_show", "source", adsSource.ToString());

    public static void LogInterShow(AdsSource adsSource) => LogWithDays("inters_show", "source", adsSource.ToString());

    public static void LogInterClose(AdsSource adsSource) => LogWithDays("inters_close", "source", adsSource.ToString());

    public static void LogInterClick(AdsSource adsSource) => LogWithDays("inters_click", "source", adsSource.ToString());

    public static void LogBannerShow() => LogWithDays("banner_show");

    public static void LogBannerClick() => LogWithDays("banner_click");

    public static void LogBannerShowFail(string? error) => LogWithDays("banner_show_fail", "reason", Reason(), "error", error);

    public static void LogGameLevelShow(string? level, string? category) => LogWithDays("level_show", "level", level, "category", category);

    public static void LogGameClickPlay(string? level, string? category) => LogWithDays("game_click_play", "level", level, "category", category);

    public static void LogGameClickReplay(string? level, string? category) => LogWithDays("game_click_replay", "level", level, "category", category);

    public static void LogGameClickNext(string? level, string? category) => LogWithDays("game_click_next", "level", level, "category", category);

    /// <summary>
    /// A nullable integer boxes to a plain int or to null, so a missing progress or gold drops its
    /// pair, while a 0 is recorded as 0.
    /// </summary>
    public static void LogGameOver(string? level, GameResult gameResult, int? progress, int? gold, string? category) =>
        LogWithDays("game_over", "result", gameResult.ToString(), "level", level, "progress", progress, "gold", gold, "category", category);
}

/// <summary>The events particular to the city: menus, buildings, cars, gifts, journey, quests, spinner, boost.</summary>
public sealed class GameEventTracker : GeneralGameEventTracker
{
    /// <summary>
    /// With the class sealed and this constructor private, no outside code can create an instance;
    /// the class cannot be static because it has a base class.
    /// </summary>
    private GameEventTracker()
    {
    }

    public static void LogMenuSpinnerClick() => LogEvent("menu_spinner_click");

    /// <summary>
    /// The flag becomes "free" or "watch_ads", not the "True" or "False" that a bool passed as it
    /// stands would give.
    /// </summary>
    public static void LogSpinnerSpin(bool isFreeReward) => LogWithDays("spinner_spin", "type", isFreeReward ? "free" : "watch_ads");

    public static void LogMenuBoostClick(int count) => LogEvent("menu_boost_click", ["count", count]);

    public static void LogMenuShopClick() => LogEvent("menu_shop_click");

    public static void LogMenuQuestClick() => LogEvent("menu_quest_click");

    public static void LogMenuJourneyClick() => LogEvent("menu_journey_click");

    /// <summary>
    /// The event name has no "_click" ending, unlike the other menu clicks, so it cannot be guessed
    /// from the method's name.
    /// </summary>
    public static void LogMenuSettingClick() => LogEvent("menu_setting");

    /// <summary>Past level 9 only every tenth level is worth a line on the dashboard.</summary>
    public static void LogUpgradeManager(int building, int level, bool quick_upgrade)
    {
        // Levels up to 9 pass, then 10, 20, 30 and so on; 11 to 19 are dropped, since 11 % 10 is
        // 1.
        if (level >= 10 && level % 10 != 0)
            return;
        // The bool is recorded as the text "True" or "False", and both integers are widened to 64
        // bits.
        LogEvent("upgrade_manager", ["building", building, "level", level, "quick_upgrade", quick_upgrade]);
    }

    public static void LogBuildingClickUnlock(int building) => LogWithDays("building_click_unlock", "building", building);

    /// <summary>A franchise sold: the stars it brought, the run's seconds of play and its buildings open.</summary>
    public static void LogFranchise(int stars, long runSeconds, int buildings) =>
        LogWithDays("franchise", "stars", stars, "run_seconds", runSeconds, "buildings", buildings);

    public static void LogBuildingUnlock(int building) => LogWithDays("building_unlock", "building", building);

    public static void LogUpgradeBuilding(int building, int level) => LogWithDays("upgrade_building", "building", building, "level", level);

    public static void LogBuyCar(int car_id, int amount_car_same_id, int total_car) =>
        LogWithDays("buy_car", "car_id", car_id, "amount_car_same_id", amount_car_same_id, "total_car", total_car);

    /// <summary>
    /// Gold and cash arrive already formatted as text, a kind the recorder accepts; a big-number
    /// object would be refused and its pair lost.
    /// </summary>
    public static void LogJourneyFinish(string gold, string cash, int time, bool double_reward) =>
        LogWithDays("journey_finish", "gold", gold, "cash", cash, "time", time, "double_reward", double_reward);

    public static void LogQuestClaim(int quest_id, int progress) => LogWithDays("quest_claim", "quest_id", quest_id, "progress", progress);

    public static void LogGiftFreeAvailable() => LogWithDays("gift_free_available");

    public static void LogGiftFreeCollected() => LogWithDays("gift_free_collected");

    public static void LogGiftBigCoinAvailable() => LogWithDays("gift_big_coin_available");

    /// <summary>
    /// The flag passes through as a bool and is recorded as "True" or "False" with a capital, which
    /// a filter on the value has to match.
    /// </summary>
    public static void LogGiftBigCoinDialogShow(bool isPressButtonUI) => LogWithDays("gift_big_coin_dialog_show", "is_press_button_ui", isPressButtonUI);

    public static void LogGiftBigCoinGetReward(bool isFreeTrial) => LogWithDays("gift_big_coin_get_reward", "is_free_trial", isFreeTrial);

    public static void LogGiftCashAvailable() => LogWithDays("gift_cash_available");

    public static void LogGiftCashDialogShow(bool isPressButtonUI) => LogWithDays("gift_cash_dialog_show", "is_press_button_ui", isPressButtonUI);

    public static void LogGiftCashGetReward(bool isFreeTrial) => LogWithDays("gift_cash_get_reward", "is_free_trial", isFreeTrial);

    public static void LogGiftSecretAvailable() => LogWithDays("gift_secret_available");

    public static void LogGiftSecretClick() => LogWithDays("gift_secret_click");

    public static void LogOfflineEarningPanelShow() => LogWithDays("offline_panel_show");

    public static void LogJourneyPanelShow() => LogWithDays("journey_panel_show");
}
