using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Saves;

/// <summary>The first frame's dialog about the stored progress: once per finding, and not at all on a sound store.</summary>
public sealed class StoreReportDialogTests
{
    [Fact]
    public void A_broken_saved_game_is_told_once_naming_the_key_that_keeps_it()
    {
        var store = new InMemoryKeyValueStore();
        store.SetString(KeyGame.SAVE_GAME_KEY, "{\"listBuildingData\": [");
        using var city = new TestCity(store);
        city.Host.Step();

        var dialog = city.Game.uiManager.uiStoreReportDialog;
        var key = city.Game.saveManager.brokenSavedGameKey;
        Assert.NotNull(key);
        Assert.True(dialog.goDialog.activeSelf);
        Assert.Single(dialog.shownFindings, f => f.Contains(key, StringComparison.Ordinal));
        Assert.Equal("{\"listBuildingData\": [", store.GetString(key, ""));
    }

    [Fact]
    public void A_sound_store_starts_without_the_dialog()
    {
        using var city = new TestCity(TestCity.Prepare(new InMemoryKeyValueStore(), "500", "20", [(1, 1)]));
        city.Host.Step();

        var dialog = city.Game.uiManager.uiStoreReportDialog;
        Assert.False(dialog.goDialog.activeSelf);
        Assert.Empty(dialog.shownFindings);
    }
}
