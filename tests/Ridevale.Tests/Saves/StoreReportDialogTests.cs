/*
 * Checks how the dialog about a saved game wraps its text and when it appears. The wrapping is
 * tested directly on Wrap, while the other tests build a city over an in-memory store and step one
 * frame, after which the dialog and its shownFindings can be inspected.
 */
using Ridevale.Game.Rewards;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Saves;

/// <summary>The first-frame dialog about the saved game: shown only when something was found, its text kept on the card.</summary>
public sealed class StoreReportDialogTests
{
    /// <summary>
    /// At width 9, "one two" takes 7 characters and adding "three" would make 13, so a new line
    /// starts. A word longer than the width breaks before a slash or after a hyphen
    /// ("/ridevale.db.broken-" is exactly 20), and is cut at the width if it has neither.
    /// </summary>
    [Theory]
    [InlineData("short words stay on one line", 40, "short words stay on one line")]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    [InlineData("kept as /home/ann/.local/share/ridevale/ridevale.db.broken-20261224 now", 20,
        "kept as\n/home/ann/.local\n/share/ridevale\n/ridevale.db.broken-\n20261224 now")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 10, "abcdefghij\nklmnopqrst\nuvwxyz")]
    public void Text_is_broken_into_lines_that_fit(string text, int width, string expected)
    {
        var wrapped = UIStoreReportDialog.Wrap(text, width);

        Assert.Equal(expected, wrapped);
        Assert.All(wrapped.Split('\n'), line => Assert.InRange(line.Length, 1, width));
    }

    [Fact]
    public void Nothing_found_shows_no_dialog()
    {
        using var city = new TestCity(new InMemoryKeyValueStore());
        city.Host.Step();

        var dialog = city.Game.uiManager.uiStoreReportDialog;
        Assert.False(dialog.goDialog.activeSelf);
        Assert.Empty(dialog.shownFindings);
    }

    [Fact]
    public void The_load_report_and_a_broken_saved_game_are_shown_and_ok_closes_it()
    {
        var store = new InMemoryKeyValueStore();
        store.SetString(Game.Core.KeyGame.SAVE_GAME_KEY, "{\"listBuildingData\":[{\"id\":");
        // Loading is held back so that the extra finding can join the report after Load and before
        // the first frame, which shows both.
        using var city = new TestCity(store, load: false);
        city.Load();
        city.Game.loadReport.Add("The coin total was -5; it was set to 0.");
        city.Host.Step();

        var dialog = city.Game.uiManager.uiStoreReportDialog;
        var key = city.Game.saveManager.brokenSavedGameKey!;
        Assert.True(dialog.goDialog.activeSelf);
        Assert.Equal(2, dialog.shownFindings.Count);
        Assert.Contains("The coin total was -5; it was set to 0.", dialog.shownFindings);
        // Told once, naming the key that keeps the text.
        Assert.Single(dialog.shownFindings, f => f.Contains(key, StringComparison.Ordinal));
        Assert.Equal("{\"listBuildingData\":[{\"id\":", store.GetString(key, ""));
        Assert.False(dialog.btnRestore.gameObject.activeSelf);

        city.Host.Tap(dialog.btnOk);
        // Frames must run after the tap before the dialog is checked as inactive.
        city.Host.RunFor(1.0);
        Assert.False(dialog.goDialog.activeSelf);
    }
}
