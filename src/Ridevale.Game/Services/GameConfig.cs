using System.Globalization;
using System.Runtime.CompilerServices;
using Ridevale.Platform;

namespace Ridevale.Game.Services;

/// <summary>
/// The gameplay values of the remote configuration as typed properties. All zero until the first
/// <see cref="UpdateConfigData()"/>: the defaults live only in <see cref="RemoteConfig"/>. One per
/// application, for the whole run. Main thread only.
/// </summary>
public sealed class GameConfig
{
    private static readonly ConditionalWeakTable<Application, GameConfig> instances = new();

    public int TimeShowCashGift { get; private set; }
    public int CollectCashTimeAmount { get; private set; }
    public int TimeShowBigCoin { get; private set; }
    public int CollectBigCoinTimeAmount { get; private set; }
    public int TimeShowFreeGift { get; private set; }
    public int CollectFreeGiftTimeAmount { get; private set; }
    public int TimeShowSecretGift { get; private set; }
    public int CollectSecretGiftTimeAmount { get; private set; }
    public float JourneyFactorReward { get; private set; }
    public int JourneyMaxTimeGetReward { get; private set; }
    public int BoostTime { get; private set; }
    public int MaxTimeGetRewardOfflineEarning { get; private set; }
    public int CostCoin2 { get; private set; }
    public int CostCoin3 { get; private set; }
    public int CostCoin4 { get; private set; }
    public int CostCash2 { get; private set; }
    public int CostCash3 { get; private set; }
    public int CostCash4 { get; private set; }
    public int AmountTimeCoinCoolDown { get; private set; }
    public int AmountTimeCashCoolDown { get; private set; }
    public int AmountTimeDiamondCoolDown { get; private set; }
    public int AmountTimeCoinReward1 { get; private set; }
    public int AmountTimeCoinReward2 { get; private set; }
    public int AmountTimeCoinReward3 { get; private set; }
    public int AmountTimeCoinReward4 { get; private set; }
    public int AmountTimeCashReward1 { get; private set; }
    public int AmountTimeCashReward2 { get; private set; }
    public int AmountTimeCashReward3 { get; private set; }
    public int AmountTimeCashReward4 { get; private set; }
    public int AmountDiamondReward1 { get; private set; }

    /// <summary>The running application's configuration, created with every value 0.</summary>
    public static GameConfig GetInstance() =>
        GetInstance(Application.Current ?? throw new InvalidOperationException("No application is running."));

    public static GameConfig GetInstance(Application app) => instances.GetValue(app, static _ => new GameConfig());

    public void UpdateConfigData() => UpdateConfigData(RemoteConfig.GetInstance().configData);

    /// <summary>
    /// Takes every gameplay key from the dictionary. An integer keeps its low 32 bits; the journey factor
    /// is narrowed to float. A document never brings a value that either cut would change (its bounds are
    /// checked on the kept value). A missing key or one of another kind is a programming error and throws.
    /// </summary>
    public void UpdateConfigData(IReadOnlyDictionary<string, object> adConfigData)
    {
        int I(string key) => unchecked((int)(long)Value(adConfigData, key));
        TimeShowCashGift = I("time_show_cash_gift");
        CollectCashTimeAmount = I("collect_cash_time_amount");
        TimeShowBigCoin = I("time_show_big_coin");
        CollectBigCoinTimeAmount = I("collect_big_coin_time_amount");
        TimeShowFreeGift = I("time_show_free_gift");
        CollectFreeGiftTimeAmount = I("collect_free_gift_time_amount");
        TimeShowSecretGift = I("time_show_secret_gift");
        CollectSecretGiftTimeAmount = I("collect_secret_gift_time_amount");
        JourneyFactorReward = (float)(double)Value(adConfigData, RemoteConfigKeys.JOURNEY_FACTOR_REWARD);
        JourneyMaxTimeGetReward = I("journey_max_time_get_reward");
        BoostTime = I("boost_time");
        MaxTimeGetRewardOfflineEarning = I("max_time_get_reward_offline_earning");
        CostCoin2 = I("cost_coin_2");
        CostCoin3 = I("cost_coin_3");
        CostCoin4 = I("cost_coin_4");
        CostCash2 = I("cost_cash_2");
        CostCash3 = I("cost_cash_3");
        CostCash4 = I("cost_cash_4");
        AmountTimeCoinCoolDown = I("amount_time_coin_cool_down");
        AmountTimeCashCoolDown = I("amount_time_cash_cool_down");
        AmountTimeDiamondCoolDown = I("amount_time_diamond_cool_down");
        AmountTimeCoinReward1 = I("amount_time_coin_reward_1");
        AmountTimeCoinReward2 = I("amount_time_coin_reward_2");
        AmountTimeCoinReward3 = I("amount_time_coin_reward_3");
        AmountTimeCoinReward4 = I("amount_time_coin_reward_4");
        AmountTimeCashReward1 = I("amount_time_cash_reward_1");
        AmountTimeCashReward2 = I("amount_time_cash_reward_2");
        AmountTimeCashReward3 = I("amount_time_cash_reward_3");
        AmountTimeCashReward4 = I("amount_time_cash_reward_4");
        AmountDiamondReward1 = I("amount_diamond_reward_1");
    }

    /// <summary>A copy that later updates leave alone: what a scene read at its start.</summary>
    public GameConfig Copy() => (GameConfig)MemberwiseClone();

    /// <summary>Comma-separated whole numbers; a piece that is not one, an empty piece included, gives 0.</summary>
    public static List<int> GetListIntFromString(string s)
    {
        var list = new List<int>();
        foreach (var piece in s.Split(','))
            list.Add(int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0);
        return list;
    }

    private static object Value(IReadOnlyDictionary<string, object> data, string key) =>
        data.TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"The remote configuration has no \"{key}\".");
}
