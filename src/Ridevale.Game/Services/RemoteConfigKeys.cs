/*
 * Holds the table that decides which remote settings exist, what kind of value each takes and what
 * it is worth until a document says otherwise. RemoteConfig copies the defaults from All into its
 * dictionary at the start, and RemoteConfigDocument builds each new set of values from the same
 * list. While reading, the document asks Find for each property name and lets the key's Kind
 * choose the checks.
 */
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
/// Default must be boxed as the type that Kind names, because nothing here compares the two.
/// </summary>
public sealed record RemoteConfigKey(string Name, RemoteValueKind Kind, object Default);

/// <summary>Every remote key with its kind and built-in default, in the order they are applied.</summary>
public static class RemoteConfigKeys
{
    public const string INTER_PERIOD = "inter_period";
    public const string ENABLE_BANNER = "enable_banner";
    public const string ENABLE_INTER = "enable_inter";
    public const string ENABLE_REWARD = "enable_reward";
    public const string JOURNEY_FACTOR_REWARD = "journey_factor_reward";

    /// <summary>
    /// Names must be unique: a duplicate makes the ToDictionary call below throw while the class
    /// initializes.
    /// </summary>
    public static readonly IReadOnlyList<RemoteConfigKey> All =
    [
        Int(INTER_PERIOD, 35),
        new(ENABLE_BANNER, RemoteValueKind.Boolean, false),
        new(ENABLE_INTER, RemoteValueKind.Boolean, false),
        new(ENABLE_REWARD, RemoteValueKind.Boolean, true),
        Int("time_show_cash_gift", 90),
        Int("collect_cash_time_amount", 240),
        Int("time_show_big_coin", 90),
        Int("collect_big_coin_time_amount", 240),
        Int("time_show_free_gift", 100),
        Int("collect_free_gift_time_amount", 100),
        Int("time_show_secret_gift", 100),
        Int("collect_secret_gift_time_amount", 90),
        new(JOURNEY_FACTOR_REWARD, RemoteValueKind.Double, 1.5),
        Int("journey_max_time_get_reward", 150),
        Int("boost_time", 15),
        Int("max_time_get_reward_offline_earning", 21600),
        Int("cost_coin_2", 30),
        Int("cost_coin_3", 160),
        Int("cost_coin_4", 300),
        Int("cost_cash_2", 50),
        Int("cost_cash_3", 250),
        Int("cost_cash_4", 500),
        Int("amount_time_coin_cool_down", 1800),
        Int("amount_time_cash_cool_down", 1800),
        Int("amount_time_diamond_cool_down", 86400),
        Int("amount_time_coin_reward_1", 1800),
        Int("amount_time_coin_reward_2", 3600),
        Int("amount_time_coin_reward_3", 21600),
        Int("amount_time_coin_reward_4", 43200),
        Int("amount_time_cash_reward_1", 1800),
        Int("amount_time_cash_reward_2", 3600),
        Int("amount_time_cash_reward_3", 21600),
        Int("amount_time_cash_reward_4", 43200),
        Int("amount_diamond_reward_1", 30),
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

    /// <summary>
    /// The long parameter makes a literal such as 35 box as a long; passed straight to the record's
    /// object parameter it would box as an int.
    /// </summary>
    private static RemoteConfigKey Int(string name, long value) => new(name, RemoteValueKind.Integer, value);
}
