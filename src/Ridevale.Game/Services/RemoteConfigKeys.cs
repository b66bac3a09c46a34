using Ridevale.Game.Content;

namespace Ridevale.Game.Services;

/// <summary>The one kind a remote key is always stored with.</summary>
public enum RemoteValueKind
{
    /// <summary>A boxed <see cref="long"/>.</summary>
    Integer,

    /// <summary>A boxed <see cref="bool"/>.</summary>
    Boolean,

    /// <summary>A boxed <see cref="double"/>.</summary>
    Double,
}

/// <summary>
/// One remote key. A number is taken only from <see cref="Min"/> to <see cref="Max"/>, checked on the value
/// the game keeps: 32 bits of an integer unless <see cref="Keeps64Bits"/>, a float of the factor.
/// </summary>
public sealed record RemoteConfigKey(string Name, RemoteValueKind Kind, object Default, double Min = 0, double Max = 0, bool Keeps64Bits = false)
{
    /// <summary>Why the bound is what it is, as the log names it.</summary>
    public string BoundKind { get; init; } = "";
}

/// <summary>Every remote key with its kind and built-in default, in the order they are applied.</summary>
public static class RemoteConfigKeys
{
    public const string INTER_PERIOD = "inter_period";
    public const string ENABLE_BANNER = "enable_banner";
    public const string ENABLE_INTER = "enable_inter";
    public const string ENABLE_REWARD = "enable_reward";
    public const string JOURNEY_FACTOR_REWARD = "journey_factor_reward";

    /// <summary>Longest wait, cooldown, cap or reward in seconds: a year.</summary>
    public const long MaxSeconds = 365L * 86400;

    /// <summary>Dearest diamond price or reward: the most diamonds any content amount may carry.</summary>
    public const long MaxDiamonds = SpinnerLoader.MaxDiamonds;

    /// <summary>
    /// The journey factor counts in whole hundredths, so below 0.01 it pays nothing; 100 times the
    /// production of the ride is already far past any tuning.
    /// </summary>
    public const double MinFactor = 0.01, MaxFactor = 100;

    public static readonly IReadOnlyList<RemoteConfigKey> All =
    [
        Seconds(INTER_PERIOD, 35) with { Keeps64Bits = true },
        new(ENABLE_BANNER, RemoteValueKind.Boolean, false),
        new(ENABLE_INTER, RemoteValueKind.Boolean, false),
        new(ENABLE_REWARD, RemoteValueKind.Boolean, true),
        Seconds("time_show_cash_gift", 90),
        Seconds("collect_cash_time_amount", 240),
        Seconds("time_show_big_coin", 90),
        Seconds("collect_big_coin_time_amount", 240),
        Seconds("time_show_free_gift", 100),
        Seconds("collect_free_gift_time_amount", 100),
        Seconds("time_show_secret_gift", 100),
        Seconds("collect_secret_gift_time_amount", 90),
        new(JOURNEY_FACTOR_REWARD, RemoteValueKind.Double, 1.5, MinFactor, MaxFactor) { BoundKind = "a factor" },
        Seconds("journey_max_time_get_reward", 150),
        Seconds("boost_time", 15),
        Seconds("max_time_get_reward_offline_earning", 21600),
        Diamonds("cost_coin_2", 30),
        Diamonds("cost_coin_3", 160),
        Diamonds("cost_coin_4", 300),
        Diamonds("cost_cash_2", 50),
        Diamonds("cost_cash_3", 250),
        Diamonds("cost_cash_4", 500),
        Seconds("amount_time_coin_cool_down", 1800),
        Seconds("amount_time_cash_cool_down", 1800),
        Seconds("amount_time_diamond_cool_down", 86400),
        Seconds("amount_time_coin_reward_1", 1800),
        Seconds("amount_time_coin_reward_2", 3600),
        Seconds("amount_time_coin_reward_3", 21600),
        Seconds("amount_time_coin_reward_4", 43200),
        Seconds("amount_time_cash_reward_1", 1800),
        Seconds("amount_time_cash_reward_2", 3600),
        Seconds("amount_time_cash_reward_3", 21600),
        Seconds("amount_time_cash_reward_4", 43200),
        Diamonds("amount_diamond_reward_1", 30),
    ];

    /// <summary>
    /// Must stay below All, since static fields are initialized in textual order and All would
    /// still be null here.
    /// </summary>
    private static readonly Dictionary<string, RemoteConfigKey> byName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>
    /// Matches case exactly and returns null for an unknown name, which the document reader skips.
    /// </summary>
    public static RemoteConfigKey? Find(string name) => byName.GetValueOrDefault(name);

    private static RemoteConfigKey Seconds(string name, long value) =>
        new(name, RemoteValueKind.Integer, value, 1, MaxSeconds) { BoundKind = "seconds (a year)" };

    private static RemoteConfigKey Diamonds(string name, long value) =>
        new(name, RemoteValueKind.Integer, value, 1, MaxDiamonds) { BoundKind = "diamonds" };
}
