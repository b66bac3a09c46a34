using System.Globalization;
using System.Text.Json.Nodes;
using Ridevale.Game.Core;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;

namespace Ridevale.Desktop.Simulation;

/// <summary>
/// For <c>--log-saves</c>: a line "save N T STATE" whenever a transaction holding progress is handed to
/// the store (and one numbered 0 for what was loaded), with the game's own progress at that moment as
/// JSON of the stored keys; and "durable N T" whenever the writer has caught up with transaction N. T is
/// game seconds. What a kill leaves on the disk must be one of the logged states, no older than the last
/// durable one.
/// </summary>
internal sealed class SaveLog
{
    private readonly GameManager game;
    private readonly SqliteKeyValueStore store;
    private readonly TextWriter output;
    private long lastDurable;

    public SaveLog(GameManager game, SqliteKeyValueStore store, TextWriter output)
    {
        this.game = game;
        this.store = store;
        this.output = output;
        lastDurable = store.DurableTransactions;
        Write(0);
        store.TransactionQueued += Queued;
    }

    public static bool IsProgress(string key) =>
        key is KeyGame.TOTAL_COIN_KEY or KeyGame.TOTAL_HEART_KEY or KeyGame.TOTAL_DIAMOND_KEY or KeyGame.SAVE_GAME_KEY
        || key.StartsWith(KeyGame.AMOUNT_CAR_UNLOCKED_KEY, StringComparison.Ordinal);

    /// <summary>After each frame: a durable line when everything handed over so far has committed.</summary>
    public void Frame()
    {
        var durable = store.DurableTransactions;
        if (durable == lastDurable || durable != store.QueuedTransactions || store.WriteError is not null)
            return;
        lastDurable = durable;
        output.WriteLine($"durable {durable} {GameSeconds()}");
    }

    private void Queued(long number, IReadOnlyList<string> keys)
    {
        foreach (var key in keys)
        {
            if (IsProgress(key))
            {
                Write(number);
                return;
            }
        }
    }

    private void Write(long number)
    {
        var state = new JsonObject
        {
            [KeyGame.TOTAL_COIN_KEY] = game.coinManager.totalCoin.ToString(),
            [KeyGame.TOTAL_HEART_KEY] = game.heartManager.totalHeart.ToString(),
            [KeyGame.TOTAL_DIAMOND_KEY] = game.diamondManager.totalDiamond.ToString(),
            [KeyGame.SAVE_GAME_KEY] = JsonUtility.ToJson(game.saveManager.gameData ?? new GameData()),
        };
        var cars = game.carManager;
        for (var i = 0; i < cars.listCarPrefab.Count; i++)
            state[KeyGame.AMOUNT_CAR_UNLOCKED_KEY + cars.listCarPrefab[i].carId.ToString(CultureInfo.InvariantCulture)] = cars.listUnlockCarAmount[i];
        output.WriteLine($"save {number} {GameSeconds()} {state.ToJsonString()}");
    }

    private string GameSeconds() => game.application.Clock.timeAsDouble.ToString("F3", CultureInfo.InvariantCulture);
}
