using System.Globalization;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;

namespace Ridevale.Desktop.Simulation;

/// <summary>The rewards <c>--collect-reward</c> can collect.</summary>
public enum RewardKind
{
    /// <summary>The welcome-back card's earnings; the run needs --away to be offered them.</summary>
    Offline,
    /// <summary>The free plane's parcel.</summary>
    Parcel,
    /// <summary>The secret chest.</summary>
    Secret,
    /// <summary>The big coin chest, on its free trial.</summary>
    Chest,
    /// <summary>A minute's ride along with a car, then Collect on its reward panel.</summary>
    Journey,
    /// <summary>The advert spin of the lucky wheel, collected as the wheel stops.</summary>
    Spin,
    /// <summary>The shop's coins for an advert.</summary>
    Shop,
}

/// <summary>
/// For the kill test: makes the city offer one reward (at full speed), saves and waits for the disk,
/// collects it as a player's press does and then plays on at real pace for 10 s while the reward flies
/// to the header, so a kill can land inside the flight. It prints
/// "reward ready KIND {totals}" (what is on the disk then), "reward collected KIND {amounts}" right after
/// the press, "reward stored KIND" once the store has caught up, and "reward landed KIND" when the
/// reward shows are over.
/// </summary>
internal static class RewardDrill
{
    private const double readySeconds = 600;
    // Far longer than the flight: on a loaded machine the kill test's own timer can fire seconds late,
    // and a run that ended by itself before its kill would prove nothing.
    private const double flightSeconds = 10;

    public static readonly IReadOnlyDictionary<string, RewardKind> Names = Enum.GetValues<RewardKind>()
        .ToDictionary(k => k.ToString().ToLowerInvariant(), k => k);

    /// <summary>The stored key a reward's cost leaves, or null for a reward that costs nothing stored.</summary>
    public static string? CostKey(RewardKind kind) => kind switch
    {
        RewardKind.Offline => KeyGame.OFFLINE_EARNING_PENDING_SECONDS,
        RewardKind.Chest => KeyGame.IS_TRIAL_BIG_COIN_GIFT,
        RewardKind.Spin => KeyGame.LAST_TIME_SPIN_WATCH_ADS,
        RewardKind.Shop => KeyGame.LAST_TIME_WATCH_ADS_GET_COIN,
        _ => null,
    };

    /// <returns>Null when done, else why the reward could not be offered.</returns>
    public static string? Run(HeadlessHost host, GameManager game, SqliteKeyValueStore store, RewardKind kind, TextWriter output, double frameSeconds)
    {
        var name = kind.ToString().ToLowerInvariant();
        host.Step(1, frameSeconds);
        if (!Offer(host, game, kind, frameSeconds))
            return $"the city did not offer the {name} reward within {readySeconds} s of game time";

        game.saveManager.SaveGame();
        if (!store.Flush(TimeSpan.FromSeconds(10)))
            return "the store did not catch up within 10 s";
        var before = Totals(game);
        output.WriteLine($"reward ready {name} {Json(before, Cost(store, kind))}");
        output.Flush();

        // What the reward offers, taken from the game before the press, not from the totals after it: a
        // reward that is paid only when it lands must still be checked for.
        var offered = Offered(game, kind);
        if (!Collect(host, game, kind, frameSeconds))
            return $"the {name} reward could not be collected";
        output.WriteLine($"reward collected {name} {Json(offered ?? Offered(game, kind)!.Value)}");
        output.Flush();

        // Real pace from here: the flight takes its seconds of the player's time, so a kill can find it.
        var handedOver = store.QueuedTransactions;
        var stored = false;
        var end = host.Clock.unscaledTimeAsDouble + flightSeconds;
        while (host.Clock.unscaledTimeAsDouble < end)
        {
            if (!stored && store.DurableTransactions >= handedOver)
            {
                stored = true;
                output.WriteLine($"reward stored {name}");
                output.Flush();
            }
            host.Step(1, frameSeconds);
            Thread.Sleep(TimeSpan.FromSeconds(frameSeconds));
        }
        output.WriteLine($"reward landed {name}");
        return null;
    }

    private static bool Offer(HeadlessHost host, GameManager game, RewardKind kind, double frameSeconds)
    {
        var ui = game.uiManager;
        switch (kind)
        {
            case RewardKind.Offline:
                return ui.uiOfflineEarningPanel.isRewardPending;
            case RewardKind.Parcel:
                return host.RunUntil(() => game.gift.state == GiftState.Ready, readySeconds, frameSeconds);
            case RewardKind.Secret:
                return host.RunUntil(() => game.secretGift.state == GiftState.Ready, readySeconds, frameSeconds);
            case RewardKind.Chest:
                // The free trial, so the cost is one the store keeps; a city that used it has none to drill.
                if (!game.bigCoinGift.isFreeTrial || !host.RunUntil(() => game.bigCoinGift.state == GiftState.Ready, readySeconds, frameSeconds))
                    return false;
                game.bigCoinGift.PressBtnShowDialogGetGift(true);
                return ui.uiConfirmGetBigCoinPanel.gameObject.activeSelf;
            case RewardKind.Journey:
                if (game.carManager.listCarActive.Count == 0)
                    return false;
                game.journeyInCity.gameObject.SetActive(true);
                host.RunFor(60, frameSeconds);
                game.journeyInCity.gameObject.SetActive(false);
                return ui.uiConfirmGetCoinJourneyCity.hasOffer;
            case RewardKind.Spin:
                if (ui.uiSpinnerPanel is not { } spinner)
                    return false;
                ui.uiHeaderButtonHUD.btnSpinner.Press();
                host.RunFor(0.5, frameSeconds);
                if (!spinner.btnWatchAdsSpin.Press())
                    return false;
                // The advert card plays its countdown; closing it pays for the spin, which then turns.
                if (!WatchAdvert(host, frameSeconds))
                    return false;
                return host.RunUntil(() => spinner.isSpinning, 10, frameSeconds);
            case RewardKind.Shop:
                // A cooldown from an earlier run would keep the shop's button off.
                return !game.application.Services.Settings.HasKey(KeyGame.LAST_TIME_WATCH_ADS_GET_COIN);
            default:
                return false;
        }
    }

    private static bool Collect(HeadlessHost host, GameManager game, RewardKind kind, double frameSeconds)
    {
        var ui = game.uiManager;
        switch (kind)
        {
            case RewardKind.Offline:
                return ui.uiOfflineEarningPanel.btnCollect.Press();
            case RewardKind.Parcel:
                return game.gift.btnGetGift.Press();
            case RewardKind.Secret:
                return game.secretGift.btnGetGift.Press();
            case RewardKind.Chest:
                return ui.uiConfirmGetBigCoinPanel.btnGetReward.Press();
            case RewardKind.Journey:
                return ui.uiConfirmGetCoinJourneyCity.btnCollect.Press();
            case RewardKind.Spin:
            {
                // The prize is paid in the frame the wheel stops and its show sets out.
                var paid = ui.uiSpinnerPanel!.spinsPaid;
                var shows = ShowsStarted(game);
                return host.RunUntil(() => ShowsStarted(game) > shows || ui.uiSpinnerPanel.spinsPaid > paid, 20, frameSeconds);
            }
            case RewardKind.Shop:
            {
                var settings = game.application.Services.Settings;
                ui.uiShop.PressBtnBuyCoin1();
                return WatchAdvert(host, frameSeconds)
                    && host.RunUntil(() => settings.HasKey(KeyGame.LAST_TIME_WATCH_ADS_GET_COIN), 10, frameSeconds);
            }
            default:
                return false;
        }
    }

    /// <summary>The coins, cash and diamonds the offered reward pays; for the spin, known once the wheel has its draw.</summary>
    private static (BigInt coins, BigInt cash, BigInt diamonds)? Offered(GameManager game, RewardKind kind)
    {
        var ui = game.uiManager;
        var coinsPerSec = game.buildingManager.totalProductionPerSec;
        switch (kind)
        {
            case RewardKind.Offline:
                return (ui.uiOfflineEarningPanel.amountCoinEarning, ui.uiOfflineEarningPanel.amountHeartEarning, BigInt.Zero);
            case RewardKind.Parcel:
                return (coinsPerSec * game.gift.collectFreeGiftTimeAmount, BigInt.Zero, BigInt.Zero);
            case RewardKind.Secret:
                return (coinsPerSec * game.secretGift.collectSecretGiftTimeAmount, BigInt.Zero, BigInt.Zero);
            case RewardKind.Chest:
                return (game.bigCoinGift.amountReward, BigInt.Zero, BigInt.Zero);
            case RewardKind.Journey:
                return (ui.uiConfirmGetCoinJourneyCity.amountCoinEarning, ui.uiConfirmGetCoinJourneyCity.amountCashEarning, BigInt.Zero);
            case RewardKind.Spin:
                var item = ui.uiSpinnerPanel!.listItemSpinner[ui.uiSpinnerPanel.itemNumber];
                return item.spinnerType switch
                {
                    UISpinnerPanel.SpinnerType.COIN or UISpinnerPanel.SpinnerType.COIN2 => (item.prize, BigInt.Zero, BigInt.Zero),
                    UISpinnerPanel.SpinnerType.CASH or UISpinnerPanel.SpinnerType.CASH2 => (BigInt.Zero, item.prize, BigInt.Zero),
                    _ => (BigInt.Zero, BigInt.Zero, item.prize),
                };
            case RewardKind.Shop:
                return (ui.uiShop.CoinReward(ui.uiShop.amountTimeCoinReward1), BigInt.Zero, BigInt.Zero);
            default:
                return null;
        }
    }

    // Waits for the house advert's countdown and closes it, as the greedy player does.
    private static bool WatchAdvert(HeadlessHost host, double frameSeconds)
    {
        if (!host.RunUntil(() => AdsManager.Instance?.sdk is HouseAdNetwork { isCardShowing: true }, 5, frameSeconds))
            return false;
        var card = (HouseAdNetwork)AdsManager.Instance!.sdk!;
        if (!host.RunUntil(() => card.remainingSeconds <= 0f, 120, frameSeconds))
            return false;
        card.btnClose.Press();
        return true;
    }

    private static int ShowsStarted(GameManager game)
    {
        var effects = game.effectManager;
        return effects.listEffectGetCoin.Sum(s => s.playCount) + effects.effectGetHeart.playCount + effects.effectGetDiamond.playCount;
    }

    private static (BigInt coins, BigInt cash, BigInt diamonds) Totals(GameManager game) =>
        (game.coinManager.totalCoin, game.heartManager.totalHeart, game.diamondManager.totalDiamond);

    /// <summary>The stored value of the reward's cost as text, "" when it is not stored; null for a reward without one.</summary>
    private static string? Cost(IKeyValueStore store, RewardKind kind)
    {
        if (CostKey(kind) is not { } key)
            return null;
        if (!store.HasKey(key))
            return "";
        return kind == RewardKind.Chest ? store.GetInt(key).ToString(CultureInfo.InvariantCulture) : store.GetString(key);
    }

    private static string Json((BigInt coins, BigInt cash, BigInt diamonds) t, string? cost = null)
    {
        var json = new System.Text.Json.Nodes.JsonObject
        {
            ["coins"] = t.coins.ToString(),
            ["cash"] = t.cash.ToString(),
            ["diamonds"] = t.diamonds.ToString(),
        };
        if (cost is not null)
            json["cost"] = cost;
        return json.ToJsonString();
    }
}
