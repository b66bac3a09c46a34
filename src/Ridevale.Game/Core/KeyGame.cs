namespace Ridevale.Game.Core;

/// <summary>Keys of the stored settings. The texts are stored on players' machines: never change one.</summary>
public static class KeyGame
{
    public const string SAVE_GAME_KEY = "SAVE_GAME_KEY";
    public const string TOTAL_COIN_KEY = "TOTAL_COIN_KEY";
    public const string TOTAL_HEART_KEY = "TOTAL_HEART_KEY";
    public const string TOTAL_DIAMOND_KEY = "TOTAL_DIAMOND_KEY";

    /// <summary>Prefix of the per-car-type counts: "AMOUNT_CAR" followed by the car type number.</summary>
    public const string AMOUNT_CAR_UNLOCKED_KEY = "AMOUNT_CAR";

    /// <summary>Written by the free gift, never read.</summary>
    public const string ENABLE_BONUS_COIN = "EN_BONUS";
    public const string ENABLE_SHOW_HEART_EARNING = "EN_SHOW_HEART";
    public const string GUIDE_STEP_INDEX = "GUIDE_INDEX";
    public const string IS_TRIAL_HEART_GIFT = "TRIAL_HEART_GIFT";
    public const string IS_TRIAL_BIG_COIN_GIFT = "TRIAL_BIG_COIN_GIFT";
    public const string LAST_TIME_PLAY_GAME = "LAST_TIME_PLAY_GAME";
    public const string LAST_TIME_WATCH_ADS_GET_COIN = "LAST_WATCH_COIN";
    public const string LAST_TIME_WATCH_ADS_GET_CASH = "LAST_WATCH_CASH";
    public const string LAST_TIME_WATCH_ADS_GET_DIAMOND = "LAST_WATCH_DIAMOND";

    /// <summary>Prefix of the per-quest step index: "QUEST_CURR_VAL" followed by the quest id.</summary>
    public const string QUEST_CURR_VALUE_INDEX = "QUEST_CURR_VAL";
    public const string GUIDE_N_TIME_RESTART = "GUIDE_N_RESTART";
    public const string LAST_TIME_SPIN_DAILY = "LAST_SPIN_DAILY";
    public const string LAST_TIME_SPIN_WATCH_ADS = "LAST_SPIN_WATCH_ADS";

    /// <summary>The latest Unix time the game has seen; absences are measured from it so a clock moved
    /// forward and back cannot pay the same hours twice.</summary>
    public const string LATEST_TIME_SEEN = "LATEST_TIME_SEEN";

    /// <summary>
    /// The landed chests whose buttons wait under the header, front first, as their names joined by
    /// commas ("big_coin,cash"); absent or empty when none waits.
    /// </summary>
    public const string LANDED_CHEST_QUEUE = "LANDED_CHEST_QUEUE";

    /// <summary>Seconds of absence offered by the offline-earnings card and not yet collected; absent when none.</summary>
    public const string OFFLINE_EARNING_PENDING_SECONDS = "OFFLINE_EARNING_PENDING_SECONDS";

    /// <summary>The "Upgrade scenes" choice: 0 every scene, 1 new buildings only, 2 none. This machine's, like the switches.</summary>
    public const string UPGRADE_SCENES = "UPGRADE_SCENES";

    /// <summary>The "Theme" choice: 0 light, 1 dark, 2 follow the desktop. This machine's, like the switches.</summary>
    public const string THEME = "THEME";
}
