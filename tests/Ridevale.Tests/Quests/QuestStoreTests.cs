using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Quests;

/// <summary>Claims on a real store file: what a kill right after finds, and what the next start reads.</summary>
public sealed class QuestStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static void OpenPanel(TestCity city)
    {
        city.Host.Tap(city.Game.uiManager.uiHeaderButtonHUD.btnQuest);
        city.RunGameSeconds(0.4);
        UiSystem.Of(city.App).UpdateLayout();
    }

    private static QuestScrollView Row(TestCity city, int index) =>
        city.Game.uiManager.uiQuestPanel.questScrollController.myScroller.GetRowObject(index)!.GetComponent<QuestScrollView>()!;

    [Fact]
    public void The_stages_claimed_survive_a_restart_and_the_counts_are_taken_again_from_the_rosters()
    {
        var path = folder.File("ridevale.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            // Two buildings and two cars: two building stages and one car stage are reached.
            TestCity.Prepare(store, "100", "50", [(0, 0), (0, 0)], [2]);
            using var city = new TestCity(store);
            city.Host.Step();
            OpenPanel(city);
            city.Host.Tap(Row(city, 0).btnClaim);
            city.Host.Tap(Row(city, 0).btnClaim);
            city.Host.Tap(Row(city, 1).btnClaim);
            Assert.Equal([2, 1], city.Game.listCurrentValueQuestIndex);

            // Nothing else is saved before the kill: the claims are on the disk already.
            OnDisk.WaitForWriter(store);
            var disk = OnDisk.Read(path);
            Assert.Equal(2, disk.Count("QUEST_CURR_VAL0"));
            Assert.Equal(1, disk.Count("QUEST_CURR_VAL1"));
            Assert.Equal(city.Game.diamondManager.totalDiamond.ToString(), disk.Text(KeyGame.TOTAL_DIAMOND_KEY));
            Assert.Equal("15", disk.Text(KeyGame.TOTAL_DIAMOND_KEY));
        }

        using (var store = SqliteKeyValueStore.Open(path))
        {
            using var city = new TestCity(store);
            city.Host.Step();
            var game = city.Game;
            Assert.Equal([2, 1], game.listCurrentValueQuestIndex);
            Assert.Equal("15", game.diamondManager.totalDiamond.ToString());
            Assert.False(game.uiManager.uiHeaderButtonHUD.goImgDotNotifyQuest.activeSelf);
            OpenPanel(city);
            Assert.Equal("2/3", Row(city, 0).txtProgressCompleteQuest.text);
            Assert.Equal("2/3", Row(city, 1).txtProgressCompleteQuest.text);

            // The count is live: one more car reaches the next car stage.
            game.carManager.BuyNewCar(0);
            Assert.True(game.uiManager.uiHeaderButtonHUD.goImgDotNotifyQuest.activeSelf);
        }
    }
}
