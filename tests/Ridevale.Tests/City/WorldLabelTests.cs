/*
 * Runs a whole test city headless and measures the labels over its buildings by the rectangles the
 * UI laid out. Each test builds a city through LateCity, sets the zoom or camera position, calls
 * UpdateLayout, and reads the result through Drawn, which gives null for a label that is not on
 * show. A camera move has no effect on those rectangles until the layout runs again, so that order
 * matters. The tests share only the loaded content, while the city is built anew and disposed in
 * each.
 */
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.City;

/// <summary>The labels over the shipped town: sized with the zoom, apart from each other, never cut.</summary>
public sealed class WorldLabelTests
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();

    /// <summary>
    /// Gives every building in the content the same (40, 3) entry, sized by Real.Buildings.Count so
    /// that added buildings are covered too, then runs two game seconds before a test looks at the
    /// labels. The caller owns the city and must dispose it.
    /// </summary>
    private static TestCity LateCity()
    {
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
            // The size alternates by 0.0001 so that it differs from the frame before on all twelve
            // steps, as it would while a wheel turns. The exact size is set after the loop,
            // without another step.
            camera.orthographicSize = size + (i % 2) * 1e-4f;
            city.Host.Step();
        }
        camera.orthographicSize = size;
    }

    /// <summary>
    /// Joins the rectangles of all the canvas's nodes into the smallest one around them. Nodes
    /// spanning x 10 to 30 and 25 to 50 give x 10 and width 40. Null means there is nothing to see:
    /// not placed, not active, or without nodes.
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
            r = new Rect(x, y, Math.Max(r.xMax, node.rect.xMax) - x, Math.Max(r.yMax, node.rect.yMax) - y);
        }
        return r;
    }

    /// <summary>
    /// Strict comparisons let labels touch: spans 0 to 10 and 10 to 20 do not overlap.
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
        var compared = 0;
        for (var i = 0; i < buildings.Count; i++)
        {
            // Centres the view on each building in turn. Only the layout runs between views, not a
            // frame, so the "+" amounts switched on above stay as they were set.
            camera.transform.position = CameraManager.CaculateTargetCamView(buildings[i].centerPoint.position);
            ui.UpdateLayout();
            var own = Drawn(canvases[i]);
            Assert.NotNull(own);
            for (var j = 0; j < buildings.Count; j++)
            {
                if (j == i || Drawn(canvases[j]) is not { } other)
                    continue;
                // Counts a pair once per view, so two neighbours seen from both sides count twice.
                // The minimum at the wide zoom keeps the test from passing because nothing was
                // compared.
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
        float Width(float size)
        {
            ZoomTo(city, size);
            camera.transform.position = CameraManager.CaculateTargetCamView(city.Buildings.listBuilding[0].centerPoint.position);
            ui.UpdateLayout();
            return Drawn(canvas)!.Value.width;
        }
        var near = Width(12f);
        var home = Width(28f);
        var far = Width(60f);
        Assert.True(near > home && home > far, $"widths {near}, {home}, {far}");
        // Less than the town shrinks (five times from the closest zoom to the widest): still readable.
        Assert.InRange(near / far, 1.5f, 4f);
        // Coming back from 60 must give the first width within 1, so the size depends on the zoom
        // and not on the way there.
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
        var order = ui.DrawOrder.ToArray().ToList();
        // Labels outside the current draw order are dropped, since IndexOf would give -1 for them
        // and pass the comparison below. The NotEmpty check then makes sure that some are left.
        var labels = city.Buildings.listBuilding.Select(b => b.coinEarningProgress.gameObject.GetComponent<Canvas>()!)
            .Append(city.Game.btnUnlockNewBuilding.gameObject.GetComponent<Canvas>()!)
            .Where(c => order.Contains(c)).ToList();
        Assert.NotEmpty(labels);
        Assert.All(labels, c => Assert.True(order.IndexOf(c) < order.IndexOf(main), $"{c.name} draws over the header"));
        // Drawn over them, the header's pills let nothing through.
        var pills = header.transform.Children.Select(t => t.gameObject.GetComponent<Image>()).OfType<Image>().ToList();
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
        var whole = Drawn(canvas)!.Value;

        // Slide the view until the label's centre sits a few pixels inside the right edge.
        var shift = (screen.width / 2f - whole.width / 4f) * camera.worldPerPixel;
        // Moving the camera left slides the label right. On a 540 wide screen with a label 80
        // wide, the shift is 270 - 20 = 250 pixels: the centre lies 20 inside the edge and the
        // right half reaches 20 past it.
        camera.transform.position = CameraManager.CaculateTargetCamView(centre) - camera.right * shift;
        ui.UpdateLayout();
        Assert.Null(Drawn(canvas));
        // The centre itself is still on the screen, so a tap there would reach the label if it
        // were only hidden.
        Assert.False(ui.IsPointerOverControl(camera.WorldToScreenPoint(centre)));

        // Back wholly inside: drawn again.
        camera.transform.position = CameraManager.CaculateTargetCamView(centre) - camera.right * (shift - whole.width * camera.worldPerPixel);
        // One label width less shift puts the centre 1.25 widths inside the edge, enough for its
        // right half.
        ui.UpdateLayout();
        Assert.NotNull(Drawn(canvas));
    }
}
