using System.Text.Json;
using Ridevale.Game.Content;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Core;

/// <summary>
/// The saved building records and the autosave. Building records are written at every change, in the
/// same transaction as the totals paid for the change; the totals and the play time stamp at every
/// autosave (10 s of fixed-step time) and at every pause. Watches the store for failed writes and
/// tells the player, once when saving fails and at each autosave while it goes on failing.
/// </summary>
public sealed class SaveManager : Behaviour
{
    /// <summary>Autosave period in seconds of fixed-step time, so five times as often in real time during a boost.</summary>
    public const int timeAutoSaveGame = 10;

    public GameData? gameData;
    public CoinManager coinManager = null!;
    public HeartManager heartManager = null!;
    public DiamondManager diamondManager = null!;
    /// <summary>Stores the last-play time with every save; absent in a city without the panel.</summary>
    public Rewards.UIOfflineEarningPanel? uiOfflineEarningPanel;
    /// <summary>Stores the production samples and the play time with every save; absent in a city without the stats panel.</summary>
    public ProductionSampler? productionSampler;

    /// <summary>Fixed-step time since the last autosave.</summary>
    public float elapsedTime;

    private bool savePutOff;

    /// <summary>Saves run so far, by the autosave or a pause.</summary>
    public int saveCount { get; private set; }

    /// <summary>
    /// Where an unreadable saved game was kept when this run started (a key of the stored settings), so
    /// the game can tell the player; null when the saved game was fine.
    /// </summary>
    public string? brokenSavedGameKey { get; private set; }

    /// <summary>How long a pause waits for the writes to reach the disk before it says so.</summary>
    public static readonly TimeSpan pauseWriteTimeout = TimeSpan.FromSeconds(2);

    public const string savingWorksAgainText = "Saving works again.";

    /// <summary>Why the last writes failed as the player was last told; null while saving works.</summary>
    public string? saveFailure { get; private set; }

    private IKeyValueStore settings => application.Services.Settings;

    /// <summary>The toast shown while saving fails.</summary>
    public static string SavingFailedText(string reason) => $"Saving failed: {reason}. Trying again.";

    /// <summary>Everything written until the scope ends is one transaction: a purchase with its price.</summary>
    public IDisposable BeginWrite() => settings.Batch();

    /// <summary>
    /// Reads the saved records and brings every level within what the buildings can reach; called once at
    /// start-up, before any building is created. What was corrected goes to <paramref name="report"/>.
    /// </summary>
    public void LoadSavedGameData(IReadOnlyList<BuildingDataConfig> buildings, LoadReport report)
    {
        LoadSavedGameData(report);
        CheckLevels(buildings, report);
    }

    /// <summary>Reads the saved records as they are stored.</summary>
    public void LoadSavedGameData(LoadReport? report = null)
    {
        if (!settings.HasKey(KeyGame.SAVE_GAME_KEY))
        {
            gameData = new GameData();
            return;
        }
        var json = settings.GetString(KeyGame.SAVE_GAME_KEY, "");
        try
        {
            gameData = JsonUtility.FromJson<GameData>(json);
            gameData.listBuildingData ??= new List<BuildingData>();
            gameData.listBuildingData.RemoveAll(static r => r is null);
        }
        catch (JsonException e)
        {
            // Kept under a key of its own, of whatever kind another program stored it as, before the empty
            // saved game takes its place, so the next start does not find the same fault again.
            brokenSavedGameKey = StoredValueCheck.Keep(settings, KeyGame.SAVE_GAME_KEY, application.Services.WallClock);
            Log.Error($"The saved game under \"{KeyGame.SAVE_GAME_KEY}\" cannot be read ({e.Message}); " +
                $"it is kept under \"{brokenSavedGameKey}\" and the game starts without building records.");
            report?.Add($"The saved buildings could not be read; the city starts without them and the saved game is kept under \"{brokenSavedGameKey}\".");
            gameData = new GameData();
            SaveGameData();
        }
    }

    // A record of a building the city does not have (an unknown or negative id) or a second record of
    // one building would make the saved game one no export takes; a level no purchase can reach would
    // leave a building half built (-1) or hang the start computing a price for a billion levels. The
    // records go, the first of a building is the one the roster uses, and each level is brought to the
    // nearest the building has.
    private void CheckLevels(IReadOnlyList<BuildingDataConfig> buildings, LoadReport report)
    {
        if (gameData is null)
            return;
        string? keptKey = null;
        var seen = new HashSet<int>();
        var records = gameData.listBuildingData;
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var config = buildings.FirstOrDefault(b => b.id == record.id);
            string message;
            if (config is null || !seen.Add(record.id))
            {
                keptKey ??= StoredValueCheck.Keep(settings, KeyGame.SAVE_GAME_KEY, application.Services.WallClock);
                message = config is null
                    ? $"The saved game holds building {record.id}, which this city does not have; the record is left out"
                    : $"The saved game holds {config.buildingName} twice; its first record is used";
                message += $" and the saved game is kept under \"{keptKey}\".";
                Log.Error(message);
                report.Add(message);
                records.RemoveAt(i--);
                continue;
            }
            var buildingLevel = Math.Clamp(record.buildingLevel, 0, GameLimits.MaxBuildingLevel(config));
            var carLevel = Math.Clamp(record.carLevel, 0, GameLimits.MaxCarLevel(config));
            if (buildingLevel == record.buildingLevel && carLevel == record.carLevel)
                continue;
            // The saved game as it was, once, before the first correction is written over it.
            keptKey ??= StoredValueCheck.Keep(settings, KeyGame.SAVE_GAME_KEY, application.Services.WallClock);
            message = $"{config.buildingName} was saved at building level {record.buildingLevel} and manager level {record.carLevel}; " +
                $"building level {buildingLevel} and manager level {carLevel} are used and the saved game is kept under \"{keptKey}\".";
            Log.Error(message);
            report.Add(message);
            record.UpdateData(carLevel, buildingLevel, record.isUnlock);
        }
        if (keptKey is not null)
            SaveGameData();
    }

    /// <summary>
    /// Brings the stored flags, times and the offline offer within what the game writes; called once at
    /// start-up, before anything reads them. A flag is 1 or 0, a time a whole second between 1970 and the
    /// last a clock shows (another is dropped, as the shop does); an offer not collected holds at least a
    /// second and no more than a clock can measure. A corrected value is kept under its _BROKEN_ key and told in <paramref name="report"/>.
    /// </summary>
    /// <param name="offlineCap">The most seconds the offline card pays, which an offer too long to be true gets.</param>
    public void CheckStoredValues(int offlineCap, LoadReport report)
    {
        var clock = application.Services.WallClock;
        var now = clock.UnixSeconds();
        foreach (var key in SaveCode.FlagKeys)
        {
            var kind = StoredValueCheck.KindOf(settings, key);
            if (kind == StoredValueKind.Absent || kind == StoredValueKind.Integer && settings.GetInt(key) is 0 or 1)
                continue;
            // As the game reads it: only 1 is true, and a flag of another kind reads as its default, true.
            var used = kind == StoredValueKind.Integer ? 0 : 1;
            Correct(key, $"where the game keeps 1 or 0; {used} is used", () => settings.SetInt(key, used));
        }

        foreach (var key in (IEnumerable<string>)[.. SaveCode.TimeKeys, KeyGame.LATEST_TIME_SEEN, TrustedTime.ANCHOR_KEY])
        {
            if (StoredValueCheck.KindOf(settings, key) == StoredValueKind.Absent || StoredSeconds(key) is >= 0 and <= GameLimits.MaxUnixSeconds)
                continue;
            // As for a game that never stored it: no time away is paid, the item it was the cooldown of is free.
            Correct(key, "not a time in seconds; it is dropped, as if never stored", () => settings.DeleteKey(key));
        }

        var pendingKey = KeyGame.OFFLINE_EARNING_PENDING_SECONDS;
        var pending = StoredSeconds(pendingKey);
        if (pending > GameLimits.MaxUnixSeconds)
        {
            // What the card pays at most, rather than an absence no clock shows.
            var cap = Math.Max(Rewards.UIOfflineEarningPanel.minTimeGetReward, offlineCap);
            Correct(pendingKey, $"more time away than a clock can measure; {cap} s, the most the card pays, are offered",
                () => settings.SetLong(pendingKey, cap));
        }
        else if (pending is <= 0 || pending is null && StoredValueCheck.KindOf(settings, pendingKey) != StoredValueKind.Absent)
        {
            Correct(pendingKey, "no time away; no offer is kept", () => settings.DeleteKey(pendingKey));
        }

        void Correct(string key, string why, Action write)
        {
            var shown = StoredValueCheck.Show(settings, key);
            var keptKey = StoredValueCheck.Keep(settings, key, clock);
            write();
            var message = $"The stored value \"{key}\" held {shown}, {why}; the stored value is kept under \"{keptKey}\".";
            Log.Error(message);
            report.Add(message);
        }
    }

    // Seconds as the game stores them, in decimal text; null for anything else, of whatever kind.
    private long? StoredSeconds(string key) =>
        StoredValueCheck.KindOf(settings, key) == StoredValueKind.Text
        && long.TryParse(settings.GetString(key), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            ? seconds : null;

    /// <summary>The first saved record with this building id, or null.</summary>
    public BuildingData? GetBuildingData(int buildingId)
    {
        if (gameData is null)
            return null;
        foreach (var record in gameData.listBuildingData)
        {
            if (record.id == buildingId)
                return record;
        }
        return null;
    }

    /// <param name="withTotals">Also the coin, cash and diamond totals, in the same transaction.</param>
    public void UpdateBuildingData(BuildingData buildingData, bool withTotals = false)
    {
        using (BeginWrite())
        {
            UpdateBuildingData(buildingData.id, buildingData.carLevel, buildingData.buildingLevel, buildingData.isUnlock);
            if (withTotals)
                SaveTotals();
        }
    }

    /// <summary>Overwrites the building's record, or appends one, and stores the saved game at once.</summary>
    public void UpdateBuildingData(int id, int carLevel, int buildingLevel, bool isUnlock)
    {
        gameData ??= new GameData();
        var record = GetBuildingData(id);
        if (record != null)
            record.UpdateData(carLevel, buildingLevel, isUnlock);
        else
            gameData.listBuildingData.Add(new BuildingData(id, carLevel, buildingLevel, isUnlock));
        SaveGameData();
    }

    public void SaveGameData()
    {
        if (gameData != null)
            settings.SetString(KeyGame.SAVE_GAME_KEY, JsonUtility.ToJson(gameData));
    }

    /// <summary>The coin, cash and diamond totals as they are now; a purchase calls it inside its write.</summary>
    public void SaveTotals()
    {
        using (BeginWrite())
        {
            coinManager.SaveGame();
            heartManager.SaveGame();
            diamondManager.SaveGame();
        }
    }

    /// <summary>
    /// Saves the totals and the play time stamp; the building records are always current already. Also
    /// the retry of whatever failed before: the store writes it again with this.
    /// </summary>
    public void SaveGame()
    {
        using (BeginWrite())
        {
            SaveTotals();
            uiOfflineEarningPanel?.SaveGame();
            productionSampler?.SaveGame();
        }
        saveCount++;
        if (settings.WriteError is { } reason)
            TellSaveFailed(reason);
    }

    /// <summary>
    /// For a pause or a close: waits until what was saved is on the disk, at most
    /// <see cref="pauseWriteTimeout"/>; false (and logged) when the disk did not keep up.
    /// </summary>
    public bool WaitForDisk()
    {
        var done = settings.Flush(pauseWriteTimeout);
        if (!done)
            Log.Warning($"Saving did not finish within {pauseWriteTimeout.TotalSeconds:0} s; it goes on in the background.");
        CheckWrites();
        return done;
    }

    // Every countdown and timer of the city moves on in the step that begins a second of game time; a
    // save due then comes one step (20 ms) later, never more, so the two never make one long frame. Once
    // moved, the saves stay off the whole seconds: their period is a whole number of steps.
    private bool AtAWholeSecond()
    {
        var now = time.fixedTimeAsDouble;
        return Math.Abs(now - Math.Round(now)) < time.fixedDeltaTime / 2;
    }

    // The writer thread reports a failure a moment after the write; reading it costs nothing.
    protected override void Update() => CheckWrites();

    private void CheckWrites()
    {
        var reason = settings.WriteError;
        if (reason == saveFailure)
            return;
        if (reason is null)
        {
            saveFailure = null;
            Rewards.ToastUIScript.Instance?.ShowToast(savingWorksAgainText);
            return;
        }
        TellSaveFailed(reason);
    }

    private void TellSaveFailed(string reason)
    {
        if (saveFailure != reason)
            Log.Error($"Saving failed: {reason}. What was not saved is written again with the next save.");
        saveFailure = reason;
        Rewards.ToastUIScript.Instance?.ShowToast(SavingFailedText(reason));
    }

    protected override void FixedUpdate()
    {
        elapsedTime += time.fixedDeltaTime;
        if (elapsedTime <= timeAutoSaveGame)
            return;
        if (!savePutOff && AtAWholeSecond())
        {
            savePutOff = true;
            return;
        }
        savePutOff = false;
        elapsedTime = 0f;
        SaveGame();
    }
}
