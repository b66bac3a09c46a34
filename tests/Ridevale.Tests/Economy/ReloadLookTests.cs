/*
 * Plays a city on a real database file, closes it, opens the file again and compares how the
 * buildings look. The first block unlocks and upgrades a few buildings with the default content
 * and records their look; the second starts a new city from the same path and changes nothing.
 * Each look is a tuple per building, so the two arrays compare by value.
 */
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Economy;

/// <summary>A city saved and started again on the same store stands as the player left it.</summary>
public sealed class ReloadLookTests
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();

    /// <summary>Per building: is it standing, is its padlock shown, how many level models are shown.</summary>
    private static (bool standing, bool padlock, int levelModels)[] Look(TestCity city) =>
        [.. city.Buildings.listBuilding.Select((b, i) => (
            b.gameObject.activeSelf,
            city.Buildings.trfNotUnlockElement.GetChild(i).gameObject.activeSelf,
            b.listModelEachLevel.Count(m => m.activeSelf)))];

    /// <summary>
    /// Purchases are blocked while the main interface takes no touches, so each one must be waited
    /// out before the next.
    /// </summary>
    private static void WaitForTheInterface(TestCity city) =>
        Assert.True(city.Host.RunUntil(() => city.Game.uiManager.graphicRaycasterOfMainUI.enabled, 30));

    [Fact]
    public void A_restarted_city_shows_no_padlock_on_an_owned_building_and_one_level_model_per_level()
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        // Index is the building id: three upgrades, one, and none, so an owned building without
        // level models is covered too.
        int[] levels = [3, 1, 0];
        (bool, bool, int)[] before;
        using (var store = SqliteKeyValueStore.Open(path))
        using (var city = new TestCity(store, Real))
        {
            var game = city.Game;
            city.Host.Step();
            game.coinManager.PlusTotalCoin(BigInt.Parse("1000000000000"));
            game.heartManager.PlusTotalHeart(BigInt.Parse("1000000000000"));
            for (var id = 0; id < levels.Length; id++)
            {
                Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(game, id));
                WaitForTheInterface(city);
                for (var level = 0; level < levels[id]; level++)
                {
                    Assert.Equal(PurchaseResult.Done, Purchases.UpgradeBuilding(game, id));
                    WaitForTheInterface(city);
                }
            }
            before = Look(city);
            // Leaving the block disposes the city before its store, and the file is released
            // before it is opened again.
            city.Host.Pause();
        }

        using (var store = SqliteKeyValueStore.Open(path))
        using (var city = new TestCity(store, Real))
        {
            city.Host.Step();
            var after = Look(city);
            Assert.Equal(before, after);
            // Ids 0 to 2 must stand without a padlock; from id 3 on, the padlock shows and no
            // level model does.
            for (var id = 0; id < Real.Buildings.Count; id++)
            {
                var owned = id < levels.Length;
                Assert.Equal(owned, after[id].standing);
                Assert.Equal(!owned, after[id].padlock);
                Assert.Equal(owned ? levels[id] : 0, after[id].levelModels);
            }
        }
    }
}
