/*
 * Tests building rows after successful upgrades and when the scroller reuses row objects. The
 * scroller hands the same GameObject to different buildings, so a row must set both its locked and
 * its unlocked part each time it is drawn. The recycling tests collect the visible objects in a
 * set, change the building's state or the scroll position, and then look for the same objects
 * again. Each also asserts that reuse really took place, since otherwise the state checks would
 * prove nothing about it.
 */
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Tests.Panels;

/// <summary>Building rows after a press that goes through, and rows drawn again for a building that changed state.</summary>
public sealed class RowPressTests
{
    /// <summary>
    /// These are positions in CityScene.sfxNames, because PanelCity.Sounds reports each sound by
    /// its index there. Reordering that array changes their meaning.
    /// </summary>
    private const int refusalSound = 3;
    private const int purchaseSound = 2;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_row_upgrade_that_goes_through_plays_the_purchase_sound_and_no_refusal(bool manager)
    {
        // Both balances cover either upgrade, so the flag alone decides which level rises from 0
        // to 1.
        using var city = new PanelCity(coins: "1000", cash: "1000", unlocked: [(0, 0)]);
        city.OpenBuildingPanel();
        var row = city.BuildingRow(0);
        city.ClearSounds();

        city.Tap(manager ? row.btnUpgradeCar : row.btnUpgradeBuilding);

        var data = city.City.Buildings.GetBuilding(0)!.buildingData;
        Assert.Equal(1, manager ? data.carLevel : data.buildingLevel);
        Assert.Null(city.Toast);
        Assert.Contains(purchaseSound, city.Sounds);
        Assert.DoesNotContain(refusalSound, city.Sounds);
    }

    [Fact]
    public void A_recycled_row_that_drew_a_locked_building_draws_the_whole_unlocked_building_after_its_unlock()
    {
        using var city = new PanelCity(coins: "100000", unlocked: [(0, 0)]);
        city.OpenBuildingPanel();
        // The visible rows are read straight from the scroller here, so the layout is updated
        // first, as BuildingRow does by itself.
        UiSystem.Of(city.City.App).UpdateLayout();
        var lockedRows = new HashSet<GameObject>();
        for (var i = 0; i < city.BuildingList.myScroller.visibleRowCount; i++)
        {
            var (index, view) = city.BuildingList.myScroller.GetVisibleRow(i);
            // Only building 0 is unlocked, so each visible row after it has drawn a locked
            // building.
            if (index > 0)
                lockedRows.Add(view);
        }
        Assert.NotEmpty(lockedRows);
        city.Tap(city.Panel.btnClosePanel);
        city.Host.RunFor(0.6);

        // The purchase is made directly while the panel is closed, so the row is drawn with the
        // new state only when the panel opens again.
        Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, 1));
        city.City.RunGameSeconds(Economy.TestCity.UnlockSeconds + 0.5);
        // The hint about the new building comes up after the unlock and is dismissed before the
        // main screen's button is tapped.
        city.Tap(city.Game.uiManager.uiNotifyBuyBuilding.btnBackground);
        city.OpenBuildingPanel();

        var row = city.BuildingRow(1);
        // Building 1 must now be drawn by an object that showed a locked building earlier; the
        // checks below then cover the name, level, colour and height left over from that state.
        Assert.Contains(row.gameObject, lockedRows);
        Assert.True(row.goUnlocked.activeSelf);
        Assert.False(row.goLocked.activeSelf);
        Assert.Equal(Game.Services.ColorPalette.colorBgDialogActive, row.imgBg.color);
        Assert.Equal("Building 1", row.txtNameBuilding.text);
        Assert.Equal("LV.0", row.txtLevelCar.text);
        Assert.Equal(600f, row.gameObject.GetComponent<RectTransform>()!.rect.height);
        // The locked rows that follow are still drawn locked, whatever they drew before.
        var next = city.BuildingRow(2);
        Assert.True(next.goLocked.activeSelf);
        Assert.False(next.goUnlocked.activeSelf);
    }

    [Fact]
    public void Rows_recycled_from_open_buildings_draw_the_locked_buildings_below_as_locked()
    {
        // Six open buildings at the top of the list let the first visible rows be open ones, while
        // the end of the list is still locked.
        var unlocked = Enumerable.Repeat((0, 0), 6).ToArray();
        using var city = new PanelCity(coins: "100000", unlocked: unlocked);
        city.OpenBuildingPanel();
        var list = city.BuildingList.myScroller;
        UiSystem.Of(city.City.App).UpdateLayout();
        var openRows = new HashSet<GameObject>();
        for (var i = 0; i < list.visibleRowCount; i++)
            openRows.Add(list.GetVisibleRow(i).view);

        list.ScrollToRow(Economy.TestCity.BuildingCount - 1);
        UiSystem.Of(city.City.App).UpdateLayout();

        var reused = 0;
        for (var i = 0; i < list.visibleRowCount; i++)
        {
            var (index, view) = list.GetVisibleRow(i);
            var row = view.GetComponent<BuildingScrollerItemView>()!;
            // Buildings 0 to 5 are unlocked, so the index alone gives the state that each row has
            // to show.
            var open = index < unlocked.Length;
            Assert.Equal(!open, row.goLocked.activeSelf);
            Assert.Equal(open, row.goUnlocked.activeSelf);
            if (!open && openRows.Contains(view))
                reused++;
        }
        Assert.True(reused > 0, "no row that drew an open building was reused for a locked one");
    }
}
