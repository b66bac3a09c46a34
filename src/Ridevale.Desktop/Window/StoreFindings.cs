using Ridevale.Game.Core;
using Ridevale.Platform.Storage;

namespace Ridevale.Desktop.Window;

/// <summary>What opening the store found, in the words the player reads in the first-frame dialog.</summary>
public static class StoreFindings
{
    public static List<string> Describe(SqliteKeyValueStore store)
    {
        var findings = new List<string>();
        if (store.WasRecovered)
            findings.Add($"Your saved progress could not be read ({store.SetAsideReason}). The file was kept as {store.SetAsidePath} and a new game was started.");
        if (store.WasEmpty)
            findings.Add($"Your saved progress file {store.FilePath} was empty, so a new game was started.");
        if (store.CannotWriteReason is { } reason)
            findings.Add($"Your progress cannot be saved: {reason} ({store.FilePath}). You can play, but nothing will be kept.");
        return findings;
    }

    /// <summary>Whether the player lost what the store held, so that putting a backup back would help.</summary>
    public static bool LostProgress(SqliteKeyValueStore store) => store.WasRecovered || store.WasEmpty;

    /// <summary>Adds the findings to the game's load report, before the first frame shows it.</summary>
    public static void Report(SqliteKeyValueStore store, GameManager game, Action? restoreBackup)
    {
        foreach (var finding in Describe(store))
            game.loadReport.Add(finding);
        if (restoreBackup is not null && LostProgress(store) && StoreBackup.FindNewestGood(store.FilePath, out _) is not null)
            game.uiManager.uiStoreReportDialog.restoreBackup = restoreBackup;
    }
}
