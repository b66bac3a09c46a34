using System.Diagnostics;
using System.Globalization;
using Ridevale.Desktop.Services;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Scenes;
using Ridevale.Game.Services;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Desktop.Simulation;

/// <summary>What a run came to. <see cref="Final"/> is null when the run could not start.</summary>
public sealed record SimulationResult(int ExitCode)
{
    public CitySnapshot? Final { get; init; }
    public string? DataDirectory { get; init; }
    /// <summary>Where an unreadable store found in the data folder was kept; null when none was.</summary>
    public string? StoreSetAsidePath { get; init; }
    public IReadOnlyList<BuildingUnlock> Unlocks { get; init; } = [];
    public IReadOnlyList<NegativeAmount> NegativeAmounts { get; init; } = [];
    public long Frames { get; init; }
    /// <summary>The franchises the bot sold, in order.</summary>
    public IReadOnlyList<SimulatedFranchise> Runs { get; init; } = [];
}

/// <summary>
/// Runs the real city scene on a store in a folder, headless, frame after frame of 1/60 s real time,
/// until the asked game time has passed; then pauses the game (which saves) and closes the store, so
/// another run on the same folder continues where this one stopped.
/// </summary>
public static class CitySimulation
{
    public const int ExitOk = 0;
    public const int ExitCannotStart = 1;
    /// <summary>The run's last save did not reach the disk.</summary>
    public const int ExitSaveFailed = 4;

    private const double tapIntervalRealSeconds = 0.3;
    private const int progressRows = 20;


    /// <param name="output">The progress, the tables and, as the last line, the JSON summary.</param>
    /// <param name="errors">Why a run could not start; <paramref name="output"/> when null.</param>
    public static SimulationResult Run(SimulationOptions options, TextWriter output, TextWriter? errors = null)
    {
        errors ??= output;

        // The content first: a broken file must stop the run before the store is even opened.
        GameContent content;
        try
        {
            content = options.ContentDirectory is null ? ContentLoader.LoadDefault() : ContentLoader.Load(options.ContentDirectory);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot start the simulation: {e.Message}");
            return new SimulationResult(ExitCannotStart);
        }

        // The configuration document too, whole: a designer's typo must not quietly run the built-in values.
        string? configText = null;
        if (options.ConfigFile is { } configFile)
        {
            try
            {
                configText = InputFile.ReadText(configFile, RemoteConfigDocument.MaxBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"Cannot start the simulation: the configuration {configFile} cannot be read: {e.Message}");
                return new SimulationResult(ExitCannotStart);
            }
            var defaults = RemoteConfigKeys.All.ToDictionary(k => k.Name, k => k.Default);
            if (RemoteConfigDocument.Read(configText, defaults).Refusal is { } refusal)
            {
                errors.WriteLine($"Cannot start the simulation: the configuration {configFile} is refused: {refusal}.");
                return new SimulationResult(ExitCannotStart);
            }
        }

        string directory;
        SqliteKeyValueStore store;
        try
        {
            directory = options.DataDirectory is null
                ? Directory.CreateTempSubdirectory("ridevale-simulate-").FullName
                : Directory.CreateDirectory(Path.GetFullPath(options.DataDirectory)).FullName;
            var storePath = Path.Combine(directory, SimulationOptions.StoreFileName);
            store = SqliteKeyValueStore.Open(storePath, options: options.StoreOptions);
            if (store.CannotWriteReason is { } cannotWrite)
            {
                store.Dispose();
                errors.WriteLine($"Cannot start the simulation: the store {storePath} cannot be written: {cannotWrite}.");
                return new SimulationResult(ExitCannotStart);
            }
            output.WriteLine($"Store: {storePath} ({(store.Continued ? "continued" : store.WasEmpty ? "new: the file there was empty" : "new")})");
            if (store.WasRecovered)
                output.WriteLine($"The store could not be read ({store.SetAsideReason}); it was set aside as {store.SetAsidePath} and this run starts on a fresh store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot start the simulation: {e.Message}");
            return new SimulationResult(ExitCannotStart);
        }

        var appEndpoint = options.AnalyticsEndpoint;
        if (appEndpoint is null)
        {
            try
            {
                appEndpoint = AppConfig.Default.analyticsEndpoint;
            }
            catch (ContentException)
            {
                appEndpoint = "";
            }
        }
        var analytics = AnalyticsLink.Open(store.FilePath, appEndpoint, options.Environment, options.UploaderOptions);
        SimulationResult result;
        try
        {
            result = RunCity(options, content, configText, store, directory, analytics, output);
        }
        finally
        {
            store.Dispose();
            analytics?.Dispose();
        }
        // Asked once the pause's save has drained: a run whose progress is not on the disk is no success.
        if (store.WriteError is { } failure)
        {
            errors.WriteLine($"Saving failed: {failure}; the progress of this run is not in {store.FilePath}.");
            return result with { ExitCode = ExitSaveFailed };
        }
        return result;
    }

    private static SimulationResult RunCity(SimulationOptions options, GameContent content, string? configText, SqliteKeyValueStore store, string directory,
        AnalyticsLink? analytics, TextWriter output)
    {
        // The wall clock starts at the real now, so a later run on the same folder comes after this one.
        // On a whole second, so an absence given in seconds is measured to the second at the first frame.
        var startUtcSeconds = (long)Math.Floor((DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds);
        var startUtc = DateTime.UnixEpoch.AddSeconds(startUtcSeconds);
        // A behaviour's exception is logged and the run goes on, as in the window: stopping here would skip
        // the closing save and lose the run's progress.
        using var host = new HeadlessHost(store, options.Seed, startUtc, analytics: AnalyticsLink.ServiceOf(analytics), failOnException: false);
        if (configText is not null)
        {
            var remote = RemoteConfig.GetInstance();
            remote.ApplyDocument(configText, options.ConfigFile!);
            var changed = RemoteConfigKeys.All.Where(k => !remote.configData[k.Name].Equals(k.Default))
                .Select(k => string.Create(CultureInfo.InvariantCulture, $"{k.Name} = {remote.configData[k.Name]}")).ToList();
            output.WriteLine($"Configuration {options.ConfigFile}: {(changed.Count == 0 ? "every value at its default" : string.Join(", ", changed))}");
        }
        if (options.AwaySeconds > 0 && store.HasKey(KeyGame.LAST_TIME_PLAY_GAME))
        {
            // Both stored times, or the look at the start would count the absence from the last run only.
            var left = host.WallClock.UnixSeconds() - options.AwaySeconds;
            store.SetLong(KeyGame.LAST_TIME_PLAY_GAME, left);
            store.SetLong(KeyGame.LATEST_TIME_SEEN, left);
        }
        var latestBefore = TrustedTime.LatestSeen(store);
        GameManager game = null!;
        host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, content));
        // Nobody watches a simulated city: the bodies' queuing is only drawn, and nothing it does reaches
        // the economy, so it is left off here (it would cost half the simulator's speed), in every town.
        game.traffic.enabled = false;
        CityReload.OnReloaded(host.Application, next => next.traffic.enabled = false);
        var clock = host.Clock;

        // What the start-up found wrong with the stored progress and how it was corrected, one line each.
        foreach (var message in game.loadReport.Messages)
            output.WriteLine(message);

        var buildings = game.buildingManager;
        var unlockedAt = new double?[buildings.listBuildingData.Count];
        var unlockedBefore = new bool[unlockedAt.Length];
        for (var i = 0; i < unlockedAt.Length; i++)
            unlockedBefore[i] = buildings.listBuildingData[i].isUnlock;

        var bot = options.Bot == BotKind.Greedy ? new GreedyBot(game) { Sells = options.Franchises, SellAtFirstStar = options.SellAtFirstStar } : null;
        var longRun = new LongRunLog(game);
        var gifts = bot is null || !options.Gifts ? null : new GiftCollector(game);
        var rateBefore = new BigInt?[unlockedAt.Length];
        var rateAfter = new BigInt?[unlockedAt.Length];
        Action<int, BigInt> onUnlock = (id, before) =>
        {
            var index = buildings.GetIndexBuildingFromId(id);
            unlockedAt[index] = clock.timeAsDouble;
            rateBefore[index] = before;
            rateAfter[index] = buildings.totalProductionPerSec;
        };
        Action<int, BigInt> onAnyUnlock = (id, before) =>
        {
            longRun.Unlocked(clock.timeAsDouble, buildings.GetLastBuildingIdNotUnlock() < 0);
            if (longRun.Franchises.Count == 0)
                onUnlock(id, before);
        };
        var negatives = new List<NegativeAmount>();
        var raycaster = game.uiManager.graphicRaycasterOfMainUI;
        var saveLog = options.LogSaves ? new SaveLog(game, store, output) : null;
        List<BuildingUnlock>? firstRunUnlocks = null;

        output.WriteLine($"Simulating {SimulationReport.Clock(options.GameSeconds)} of game time, bot {options.Bot.ToString().ToLowerInvariant()}, boost {(options.Boost ? "on" : "off")}.");
        output.WriteLine(SimulationReport.Header());
        output.WriteLine(SimulationReport.Row(CitySnapshot.Of(game)));

        if (options.CollectReward is { } reward)
        {
            if (RewardDrill.Run(host, game, store, reward, output, options.FrameSeconds) is { } failed)
            {
                output.WriteLine($"Cannot collect the reward: {failed}.");
                host.Pause();
                return new SimulationResult(ExitCannotStart) { DataDirectory = directory };
            }
            host.Pause();
            return new SimulationResult(ExitOk) { Final = CitySnapshot.Of(game), DataDirectory = directory };
        }

        var (offlineCoins, offlineCash) = CollectOfflineEarnings(host, game, options.FrameSeconds);
        if (!offlineCoins.IsZero || !offlineCash.IsZero)
            output.WriteLine($"Offline earnings collected: {BigNumber.ConvertBigNumberWithSuffixes(offlineCoins)} coins, {BigNumber.ConvertBigNumberWithSuffixes(offlineCash)} cash.");

        var frameSeconds = options.FrameSeconds;
        // Game time is a running sum of frame lengths, a few microseconds off after a day of frames, so
        // "reached" means within half a frame.
        var reachedTolerance = frameSeconds / 2;
        var target = options.GameSeconds;
        var reportEvery = target / progressRows;
        var rowsShown = 0;
        var nextTap = 0.0;
        // The first frame and the offline collection ran already.
        long frames = clock.frameCount;
        var stopwatch = Stopwatch.StartNew();
        while (clock.timeAsDouble < target - reachedTolerance)
        {
            if (options.Boost && clock.unscaledTimeAsDouble >= nextTap - 1e-9)
            {
                // A tap on a held interface does nothing, as in the window.
                if (raycaster.enabled)
                    game.boostGame.PressBoostGame();
                nextTap += tapIntervalRealSeconds;
            }

            host.Step(1, frameSeconds);
            frames++;
            var claimsBefore = bot?.QuestClaims ?? 0;
            bot?.Act(onAnyUnlock);
            if (bot is not null && bot.QuestClaims != claimsBefore)
                longRun.Happened(clock.timeAsDouble);
            gifts?.Act();
            if (bot?.SellWhenWorth() is { } next)
            {
                if (longRun.Franchises.Count == 0)
                    firstRunUnlocks = UnlocksOf(buildings, unlockedAt, unlockedBefore, rateBefore, rateAfter);
                longRun.Sold(clock.timeAsDouble, next);
                game = next;
                buildings = game.buildingManager;
                raycaster = game.uiManager.graphicRaycasterOfMainUI;
                gifts = options.Gifts ? new GiftCollector(game) : null;
                saveLog = options.LogSaves ? new SaveLog(game, store, output) : null;
                if (options.StopAfterFranchises > 0 && longRun.Franchises.Count >= options.StopAfterFranchises)
                    target = clock.timeAsDouble;
                output.WriteLine($"Franchise {longRun.Franchises.Count} sold at {SimulationReport.Clock(clock.timeAsDouble)}: {longRun.Franchises[^1].StarsGained} stars, {game.longGame.Stars} held.");
            }
            if (options.StopWhenAllUnlocked && buildings.GetLastBuildingIdNotUnlock() < 0)
                break;
            CheckNegative(game, negatives);
            saveLog?.Frame();

            if (rowsShown < progressRows && clock.timeAsDouble >= reportEvery * (rowsShown + 1) - reachedTolerance)
            {
                rowsShown++;
                output.WriteLine(SimulationReport.Row(CitySnapshot.Of(game)));
            }
        }
        var realSeconds = stopwatch.Elapsed.TotalSeconds;

        // The window's close does the same: a pause saves the totals.
        host.Pause();
        // The run's clock ran with its game time, hours ahead of the real one: its stored times go back on
        // the real clock, or a window opened on this store would count no absence until it caught up.
        var realNow = (long)Math.Floor((DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds);
        TrustedTime.BackToClock(store, Math.Max(realNow, startUtcSeconds), latestBefore, KeyGame.LAST_TIME_PLAY_GAME);
        if (analytics is not null)
        {
            // A designer reads the whole game's events at the collector, so the run waits for them.
            var sent = analytics.Close(options.AnalyticsDeliveryBudget);
            output.WriteLine(sent
                ? $"Analytics: {analytics.Uploader.SentEvents} events delivered to {analytics.Endpoint.Shown}."
                : $"Analytics: {analytics.Outbox.FilePath} keeps the events {analytics.Endpoint.Shown} did not take; the next run sends them.");
        }
        var final = CitySnapshot.Of(game) with
        {
            QuestClaims = bot?.QuestClaims ?? 0, OfflineCoins = offlineCoins, OfflineCash = offlineCash,
            Franchises = game.longGame.Franchises, Stars = game.longGame.Stars,
            Milestones = game.content.Milestones.Count(m => game.longGame.IsReached(m.id)),
            LongestQuietMinutes = longRun.LongestQuietSeconds / 60,
        };
        if (rowsShown < progressRows)
            output.WriteLine(SimulationReport.Row(final));

        var unlocks = firstRunUnlocks ?? UnlocksOf(buildings, unlockedAt, unlockedBefore, rateBefore, rateAfter);
        longRun.End(clock.timeAsDouble);

        output.WriteLine();
        SimulationReport.WriteUnlocks(output, unlocks);
        if (longRun.Franchises.Count > 0)
            longRun.WriteTable(output);
        var locked = unlockedAt.Length - unlocks.Count;
        output.WriteLine(locked == 0 ? "Every building is unlocked." : $"{locked} of {unlockedAt.Length} buildings still locked.");
        if (bot is not null)
            output.WriteLine($"Bought: {bot.Unlocks} buildings, {bot.ManagerUpgrades} manager upgrades, {bot.BuildingUpgrades} building upgrades, {bot.Cars} cars.");
        if (bot is not null)
            output.WriteLine($"Claimed: {bot.QuestClaims} quest stages.");
        output.WriteLine(negatives.Count == 0
            ? "No amount went below zero."
            : "Below zero: " + string.Join("; ", negatives.Select(n => $"{n.Currency} at {SimulationReport.Clock(n.GameSeconds)} ({n.Value})")));
        var speed = realSeconds > 0 ? (clock.unscaledTimeAsDouble / realSeconds).ToString("F0", CultureInfo.InvariantCulture) + "x" : "-";
        var saved = store.WriteError is null ? $"Saved to {directory}." : $"Not saved: {store.WriteError}.";
        output.WriteLine($"{frames} frames in {realSeconds.ToString("F2", CultureInfo.InvariantCulture)} s of real time ({speed} real time). {saved}");
        output.WriteLine(final.ToJson());

        return new SimulationResult(ExitOk)
        {
            Final = final,
            DataDirectory = directory,
            StoreSetAsidePath = store.SetAsidePath,
            Unlocks = unlocks,
            NegativeAmounts = negatives,
            Frames = frames,
            Runs = longRun.Franchises,
        };
    }

    private static List<BuildingUnlock> UnlocksOf(BuildingManager buildings, double?[] unlockedAt, bool[] unlockedBefore, BigInt?[] rateBefore, BigInt?[] rateAfter)
    {
        var unlocks = new List<BuildingUnlock>();
        for (var i = 0; i < unlockedAt.Length; i++)
        {
            var data = buildings.listBuildingData[i];
            if (data.isUnlock)
                unlocks.Add(new BuildingUnlock(data.id, data.GetBuildingName(), unlockedBefore[i] ? null : unlockedAt[i])
                {
                    CoinsPerSecBefore = rateBefore[i],
                    CoinsPerSecAfter = rateAfter[i],
                });
        }
        return unlocks;
    }

    /// <summary>
    /// Runs the first frame, where the start-up offers the panel, and collects what it offers with a tap
    /// on its Collect button, waiting until the reward shows have paid; zeros when nothing was offered.
    /// </summary>
    private static (BigInt coins, BigInt cash) CollectOfflineEarnings(HeadlessHost host, GameManager game, double frameSeconds)
    {
        host.Step(1, frameSeconds);
        var panel = game.uiManager.uiOfflineEarningPanel;
        if (!panel.isRewardPending)
            return (BigInt.Zero, BigInt.Zero);
        host.Tap(panel.btnCollect);
        host.RunUntil(() => !panel.isRewardPending && panel.paymentsInFlight == 0, 10, frameSeconds);
        return panel.isRewardPending ? (BigInt.Zero, BigInt.Zero) : (panel.lastCollectedCoins, panel.lastCollectedCash);
    }

    private static void CheckNegative(GameManager game, List<NegativeAmount> found)
    {
        Check("coins", game.coinManager.totalCoin);
        Check("cash", game.heartManager.totalHeart);
        Check("diamonds", game.diamondManager.totalDiamond);

        void Check(string currency, BigInt value)
        {
            if (value.Sign >= 0)
                return;
            foreach (var n in found)
            {
                if (n.Currency == currency)
                    return;
            }
            found.Add(new NegativeAmount(currency, game.application.Clock.timeAsDouble, value));
        }
    }
}
