/*
 * Runs the shipped content in a headless city and checks where the canvases over the buildings,
 * and the next lot's price pill, end up on screen. Each test starts a city in a prepared state,
 * moves or zooms the camera, calls UpdateLayout and only then reads rectangles, draw order or
 * raycasts, because the reads report what the last layout left. Drawn folds a canvas into one
 * rectangle or null, and null is what the tests take as "hidden".
 */
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Rewards;
using Ridevale.Game.Content;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.City;

/// <summary>The labels over the shipped town: sized with the zoom, apart from each other, never cut.</summary>
public sealed class WorldLabelTests
{
    /// <summary>
    /// Shared by the tests here. The neighbour test relies on index i meaning the same building in
    /// Real.Buildings and in listBuilding when it names a failing pair.
    /// </summary>
    private static readonly GameContent Real = ContentLoader.LoadDefault();

    private static TestCity LateCity()
    {
        // One saved entry per building in the content, so the whole town stands and carries
        // labels. The caller disposes the city.
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), "1000", "0", [.. Enumerable.Repeat((40, 3), Real.Buildings.Count)]);
        var city = new TestCity(store, Real);
        city.RunGameSeconds(2);
        return city;
    }

    /// <summary>Zooms as the player's wheel would, frame by frame, so the labels follow.</summary>
    private static void ZoomTo(TestCity city, float size)
    {
        var camera = city.App.MainCamera!;
        for (var i = 0; i < 12; i++)
        {
            // Odd frames add 0.0001, so the size differs from the frame before in each of the
            // twelve frames, and code that reacts to a changed zoom keeps running.
            camera.orthographicSize = size + (i % 2) * 1e-4f;
            city.Host.Step();
        }
        // The loop ends on i = 11, an odd frame, so the exact size is put back here. No frame is
        // stepped afterwards; callers run the layout themselves.
        camera.orthographicSize = size;
    }

    /// <summary>
    /// The smallest rectangle around all of the canvas's nodes, or null when it is not placed, not
    /// active or has no nodes.
    /// </summary>
    private static Rect? Drawn(Canvas canvas)
    {
        if (!canvas.isPlaced || !canvas.isActiveAndEnabled || canvas.Nodes.Length == 0)
            return null;
        var r = canvas.Nodes[0].rect;
        foreach (var node in canvas.Nodes)
        {
            var x = Math.Min(r.x, node.rect.x);
            var y = Math.Min(r.y, node.rect.y);
            // The far edges are compared before r is replaced, and the new origin is subtracted to
            // get the size: spans 10 to 30 and 25 to 50 give x = 10 and width 50 - 10 = 40.
            r = new Rect(x, y, Math.Max(r.xMax, node.rect.xMax) - x, Math.Max(r.yMax, node.rect.yMax) - y);
        }
        return r;
    }

    /// <summary>
    /// Strict comparisons, so labels that only touch pass: one ending at x = 100 and one starting
    /// at 100 do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [InlineData(12f)]
    [InlineData(60f)]
    public void Neighbouring_buildings_labels_and_their_plus_amounts_keep_apart_at_both_zoom_limits(float zoom)
    {
        using var city = LateCity();
        var buildings = city.Buildings.listBuilding;
        // The worst moment: every point just paid, its "+" amount over its bar.
        foreach (var b in buildings)
            b.coinEarningProgress.goCoinEarnFade.SetActive(true);
        ZoomTo(city, zoom);
        var camera = city.App.MainCamera!;
        var ui = UiSystem.Of(city.App);
        var canvases = buildings.Select(b => b.coinEarningProgress.gameObject.GetComponent<Canvas>()!).ToList();
        // Counts each pair once per view in which both labels are drawn, so two neighbours can
        // count twice. It keeps the wide zoom from passing with nothing compared: an average of
        // two neighbours per view is required.
        var compared = 0;
        for (var i = 0; i < buildings.Count; i++)
        {
            // Each building is centred in turn, so its own label must be drawn whole; the others
            // are compared only if this view draws them too.
            camera.transform.position = CameraManager.CaculateTargetCamView(buildings[i].centerPoint.position);
            ui.UpdateLayout();
            var own = Drawn(canvases[i]);
            Assert.NotNull(own);
            for (var j = 0; j < buildings.Count; j++)
            {
                if (j == i || Drawn(canvases[j]) is not { } other)
                    continue;
                compared++;
                Assert.False(Overlap(own.Value, other), $"at size {zoom}, {Real.Buildings[i].buildingName}'s label {own} overlaps {Real.Buildings[j].buildingName}'s {other}");
            }
        }
        // Zoomed out, each view holds several neighbours; zoomed in, hardly any.
        if (zoom >= 60f)
            Assert.True(compared >= 2 * buildings.Count, $"only {compared} pairs were on screen together");
    }

    [Fact]
    public void Labels_shrink_on_screen_as_the_player_zooms_out_and_grow_back()
    {
        using var city = LateCity();
        var canvas = city.Buildings.listBuilding[0].coinEarningProgress.gameObject.GetComponent<Canvas>()!;
        var camera = city.App.MainCamera!;
        var ui = UiSystem.Of(city.App);
        // The width in pixels at a given size, with the building centred again each time. It
        // throws if the label is not drawn, so a hidden label fails the test too.
        float Width(float size)
        {
            ZoomTo(city, size);
            camera.transform.position = CameraManager.CaculateTargetCamView(city.Buildings.listBuilding[0].centerPoint.position);
            ui.UpdateLayout();
            return Drawn(canvas)!.Value.width;
        }
        // Sizes 12 and 60 are the closest and widest views. If near were 120 pixels, the ratio
        // check below would accept a far width from 30 to 80.
        var near = Width(12f);
        var home = Width(28f);
        var far = Width(60f);
        Assert.True(near > home && home > far, $"widths {near}, {home}, {far}");
        // Less than the town shrinks (five times from the closest zoom to the widest): still readable.
        Assert.InRange(near / far, 1.5f, 4f);
        // Back at 12 after the widest view, within one pixel: the width must follow the current
        // zoom and not the zooms before it.
        Assert.Equal(near, Width(12f), 1f);
    }

    [Fact]
    public void The_labels_over_the_city_pass_under_the_header_which_hides_them_whole()
    {
        using var city = LateCity();
        var ui = UiSystem.Of(city.App);
        ui.UpdateLayout();
        var header = city.Game.uiManager.uiHeaderBar;
        var main = city.Game.uiManager.gameObject.GetComponent<Canvas>()!;
        // A canvas earlier in this list is drawn beneath a later one. If the main canvas were
        // missing, IndexOf would give -1 and the comparison below would fail.
        var order = ui.DrawOrder.ToArray().ToList();
        var labels = city.Buildings.listBuilding.Select(b => b.coinEarningProgress.gameObject.GetComponent<Canvas>()!)
            .Append(city.Game.btnUnlockNewBuilding.gameObject.GetComponent<Canvas>()!)
            .Where(c => order.Contains(c)).ToList();
        // Assert.All passes on an empty list, so at least one label must really be in the draw
        // order.
        Assert.NotEmpty(labels);
        Assert.All(labels, c => Assert.True(order.IndexOf(c) < order.IndexOf(main), $"{c.name} draws over the header"));
        // Drawn over them, the header's pills let nothing through.
        var pills = header.transform.Children.Select(t => t.gameObject.GetComponent<Image>()).OfType<Image>().ToList();
        // OfType drops children without an Image, and the fixed count keeps the opacity check from
        // running on nothing.
        Assert.Equal(3, pills.Count);
        Assert.All(pills, p => Assert.Equal(1f, p.color.a));
    }

    [Fact]
    public void A_label_partly_past_the_screen_edge_is_not_drawn_and_takes_no_tap()
    {
        using var city = LateCity();
        var building = city.Buildings.listBuilding[0];
        var canvas = building.coinEarningProgress.gameObject.GetComponent<Canvas>()!;
        var camera = city.App.MainCamera!;
        var ui = UiSystem.Of(city.App);
        var screen = city.App.Screen;
        var centre = building.centerPoint.position;
        camera.transform.position = CameraManager.CaculateTargetCamView(centre);
        ui.UpdateLayout();
        // Measured while the label is centred and whole, because its width sets both slides below.
        var whole = Drawn(canvas)!.Value;

        // Slide the view until the label's centre sits a few pixels inside the right edge.
        var shift = (screen.width / 2f - whole.width / 4f) * camera.worldPerPixel;
        // On a screen 1280 wide with a label of 200, the shift is 640 - 50 = 590 pixels: the
        // centre stays 50 inside the edge while 50 of the label stick out. The camera goes left so
        // that the building moves right.
        camera.transform.position = CameraManager.CaculateTargetCamView(centre) - camera.right * shift;
        ui.UpdateLayout();
        Assert.Null(Drawn(canvas));
        // The building's centre is still on screen here, so the pointer is tested where the label
        // would be and not outside the window.
        Assert.False(ui.IsPointerOverControl(camera.WorldToScreenPoint(centre)));

        // Back wholly inside: drawn again.
        camera.transform.position = CameraManager.CaculateTargetCamView(centre) - camera.right * (shift - whole.width * camera.worldPerPixel);
        // With the same numbers the centre now lies 590 - 200 = 390 pixels from the middle, and
        // the label ends at 490, short of the edge at 640.
        ui.UpdateLayout();
        Assert.NotNull(Drawn(canvas));
    }

    /// <summary>A city with its first building and the next lot's price pill up, the view at home.</summary>
    private static TestCity CityOfferingTheNextLot()
    {
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), "1000000", "0", [(1, 0)]);
        var city = new TestCity(store, Real);
        city.RunGameSeconds(2);
        // The tests that use this city need the pill up, so a city that does not offer the lot
        // fails here and not in a later position check.
        Assert.True(city.Game.btnUnlockNewBuilding.gameObject.activeInHierarchy);
        UiSystem.Of(city.App).UpdateLayout();
        return city;
    }

    /// <summary>Slides the view so the label's drawn rectangle has its top left corner at the screen point.</summary>
    private static void SlideLabelTo(TestCity city, Canvas canvas, Vector2 topLeft)
    {
        var camera = city.App.MainCamera!;
        var ui = UiSystem.Of(city.App);
        // Whole on screen first, so its rectangle is known.
        camera.transform.position = CameraManager.CaculateTargetCamView(canvas.transform.position);
        ui.UpdateLayout();
        var now = Drawn(canvas)!.Value;
        // The wanted move in pixels, with y growing downwards. For (30, 20) the camera goes 30
        // pixels left and 20 up, which carries the label right and down.
        var by = topLeft - new Vector2(now.x, now.y);
        camera.transform.position += (-camera.right * by.X + camera.up * by.Y) * camera.worldPerPixel;
        ui.UpdateLayout();
    }

    [Fact]
    public void The_next_lots_price_pill_slid_half_under_a_hud_button_is_hidden_whole_and_a_tap_on_its_lower_half_reaches_the_city()
    {
        using var city = CityOfferingTheNextLot();
        var pill = city.Game.btnUnlockNewBuilding;
        var canvas = pill.gameObject.GetComponent<Canvas>()!;
        var ui = UiSystem.Of(city.App);
        var quests = city.Game.uiManager.uiHeaderButtonHUD.btnQuest.gameObject.Rect().screenRect;
        // The pill's top lies 10 pixels above the button's lower edge, and the tap point 8 below
        // that edge: off the button, but 18 pixels down the pill.
        SlideLabelTo(city, canvas, new Vector2(quests.x, quests.yMax - 10f));
        var lowerHalf = new Vector2(quests.center.X, quests.yMax + 8f);

        Assert.Null(Drawn(canvas));
        Assert.False(ui.Raycast(lowerHalf, out var hit) && hit.canvas == canvas, "the pill under the HUD row took the tap");
        // A purchase would change the coins and a dialog would be topmost, so both are checked
        // after the tap.
        var coins = city.Game.coinManager.totalCoin;
        city.Host.Tap(lowerHalf);
        city.Host.Step();
        Assert.Equal(coins, city.Game.coinManager.totalCoin);
        Assert.Null(PopupStack.Of(city.App).Topmost);

        // Just clear of the row it is drawn and taken again.
        SlideLabelTo(city, canvas, new Vector2(quests.x, quests.yMax + 2f));
        Assert.NotNull(Drawn(canvas));
        // The same point now hits the pill, which shows that the earlier miss came from the hiding
        // and not from a badly aimed point.
        Assert.True(ui.Raycast(lowerHalf, out hit) && hit.canvas == canvas);
    }

    [Fact]
    public void A_chest_button_coming_over_a_label_hides_it_and_leaving_shows_it_again()
    {
        using var city = CityOfferingTheNextLot();
        var canvas = city.Game.btnUnlockNewBuilding.gameObject.GetComponent<Canvas>()!;
        var row = city.Game.uiManager.uiHeaderButtonHUD;
        var ui = UiSystem.Of(city.App);
        var slot = row.listTransformHolderQueue[0].gameObject.Rect().screenRect;
        SlideLabelTo(city, canvas, new Vector2(slot.x, slot.y + slot.height / 2f));
        // The empty slot must not hide the label, or the null after the chest appears would prove
        // nothing.
        Assert.NotNull(Drawn(canvas));

        row.AppearBigCoinChestButton();
        city.Host.Step();
        ui.UpdateLayout();
        Assert.Null(Drawn(canvas));

        row.RemoveBigCoinChestButton();
        city.Host.Step();
        ui.UpdateLayout();
        Assert.NotNull(Drawn(canvas));
    }
}
