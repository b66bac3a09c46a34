/*
 * Tests call WaitForWriter while their store is still open, then Read loads the whole settings
 * table into a dictionary through a separate read-only connection. The extension methods interpret
 * single entries of that snapshot and supply a default for a missing key. Later writes do not show
 * in it, so a test reads again after each change.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;

namespace Ridevale.Tests.Saves;

/// <summary>What a store file holds right now, read through a connection of its own as a restart would.</summary>
internal static class OnDisk
{
    /// <summary>Waits until the store's writer has committed everything handed to it, as a kill just after would find.</summary>
    public static void WaitForWriter(SqliteKeyValueStore store)
    {
        var spin = new SpinWait();
        var deadline = Environment.TickCount64 + 10_000;
        // A write error ends the wait too, since failed transactions may not become durable;
        // returning therefore does not prove that everything is on the disk.
        while (store.DurableTransactions < store.QueuedTransactions && store.WriteError is null)
        {
            Assert.True(Environment.TickCount64 < deadline, "The store's writer did not catch up within 10 s.");
            spin.SpinOnce();
        }
    }

    public static Dictionary<string, object> Read(string path)
    {
        // Without pooling, disposing really closes the file, so no handle lingers after the read.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM settings";
        using var reader = select.ExecuteReader();
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        while (reader.Read())
            values[reader.GetString(0)] = reader.GetValue(1);
        return values;
    }

    public static string Text(this Dictionary<string, object> disk, string key, string absent = "") =>
        disk.TryGetValue(key, out var v) ? (string)v : absent;

    /// <summary>
    /// The default must be a number, because parsing an empty text would throw.
    /// </summary>
    public static BigInteger Amount(this Dictionary<string, object> disk, string key, string absent = "0") =>
        BigInteger.Parse(disk.Text(key, absent));

    public static GameData Records(this Dictionary<string, object> disk) =>
        Ridevale.Platform.Serialization.JsonUtility.FromJson<GameData>(disk.Text(KeyGame.SAVE_GAME_KEY, "{\"listBuildingData\":[]}"));

    /// <summary>
    /// SQLite integers arrive as long; a value stored as text fails the cast instead of being
    /// converted.
    /// </summary>
    public static long Count(this Dictionary<string, object> disk, string key) =>
        disk.TryGetValue(key, out var v) ? (long)v : 0;
}
