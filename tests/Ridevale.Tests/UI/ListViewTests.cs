using System.Numerics;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.UI;

namespace Ridevale.Tests.UI;

public class ListViewTests
{
    /// <summary>Rows of a given height, each a button whose label is its index.</summary>
    private sealed class Rows(Scene scene, int count, Func<int, float> height) : IListViewDataSource
    {
        public int count = count;
        public int created;
        public readonly List<int> pressed = [];

        public int GetRowCount(ListView list) => count;

        public float GetRowHeight(ListView list, int index) => height(index);

        public GameObject GetRowView(ListView list, int index)
        {
            var row = list.DequeueReusableRow();
            if (row is null)
            {
                created++;
                var rt = scene.CreateWidget("Row", null);
                rt.gameObject.AddComponent<Image>();
                rt.gameObject.AddComponent<Text>();
                var button = rt.gameObject.AddComponent<Button>();
                var text = rt.gameObject.GetComponent<Text>()!;
                button.AddListener(() => pressed.Add(int.Parse(text.text)));
                row = rt.gameObject;
            }
            row.GetComponent<Text>()!.text = index.ToString();
            return row;
        }
    }

    private static (UiFixture ui, ListView list, Rows rows, Button behind) Build(int count, Func<int, float>? height = null)
    {
        var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        // A button under the list's bottom edge shows where the list stops taking touches.
        var behind = ui.Button(canvas.transform, "Behind", 100f, 200f, 800f, 1200f);
        var rt = ui.Scene.CreateWidget("List", canvas.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 300f), new Vector2(800f, 450f));
        var list = rt.gameObject.AddComponent<ListView>();
        var rows = new Rows(ui.Scene, count, height ?? (_ => 100f));
        list.dataSource = rows;
        ui.Start();
        ui.Ui.UpdateLayout();
        return (ui, list, rows, behind);
    }

    private static int[] Shown(ListView list) =>
        [.. Enumerable.Range(0, list.visibleRowCount).Select(i => list.GetVisibleRow(i).index).Order()];

    [Fact]
    public void Only_the_rows_in_view_have_objects_and_scrolling_reuses_them()
    {
        var (ui, list, rows, _) = Build(1000);
        using var _ui = ui;
        // 450 units of view over 100-unit rows: rows 0 to 4, the last one cut.
        Assert.Equal([0, 1, 2, 3, 4], Shown(list));
        Assert.Equal(100_000f, list.contentHeight);

        ui.App.Input.PointerMove(list.gameObject.GetComponent<RectTransform>()!.screenRect.center); // the wheel scrolls what is under the pointer
        for (var i = 0; i < 300; i++)
        {
            ui.App.Input.Scroll(-1f); // towards the bottom
            ui.Host.Step();
        }
        ui.Ui.UpdateLayout();
        // 300 notches of 120 units: the top of the view is at 36 000, in row 360.
        Assert.Equal(36_000f, list.scrollPosition);
        Assert.Equal([360, 361, 362, 363, 364], Shown(list));
        Assert.Equal("362", list.GetRowObject(362)!.GetComponent<Text>()!.text);
        // Six objects at most ever: the rows in view and one coming in.
        Assert.InRange(rows.created, 5, 6);

        list.scrollPosition = 1e9f;
        ui.Ui.UpdateLayout();
        Assert.Equal(100_000f - 450f, list.scrollPosition);
        Assert.Equal([995, 996, 997, 998, 999], Shown(list));
        var last = list.GetRowObject(999)!.GetComponent<RectTransform>()!;
        Assert.Equal(list.gameObject.GetComponent<RectTransform>()!.screenRect.yMax, last.screenRect.yMax, 3);
    }

    [Fact]
    public void A_row_cut_by_the_edge_takes_touches_only_inside_the_list()
    {
        var (ui, list, rows, behind) = Build(20);
        using var _ui = ui;
        var listRect = list.gameObject.GetComponent<RectTransform>()!.screenRect; // y 150..375 on screen
        var row4 = list.GetRowObject(4)!.GetComponent<RectTransform>()!.screenRect; // y 350..400, half outside
        Assert.True(row4.yMax > listRect.yMax);

        var inside = new Vector2(row4.center.X, listRect.yMax - 5f);
        var outside = new Vector2(row4.center.X, listRect.yMax + 5f);
        Assert.True(ui.Ui.Raycast(inside, out var hit));
        Assert.Same(list.GetRowObject(4), hit.gameObject);
        Assert.Same(list, hit.list);
        Assert.True(ui.Ui.Raycast(outside, out hit));
        Assert.Same(behind, hit.button);

        ui.Host.Tap(inside);
        ui.Host.Tap(list.GetRowObject(1)!.GetComponent<Button>()!);
        Assert.Equal([4, 1], rows.pressed);
    }

    [Fact]
    public void A_drag_scrolls_with_the_finger_and_does_not_press_the_row_it_began_on()
    {
        var (ui, list, rows, _) = Build(50);
        using var _ui = ui;
        var start = list.GetRowObject(2)!.GetComponent<RectTransform>()!.screenRect.center;
        // 60 screen pixels up are 120 canvas units at half scale.
        ui.Host.Drag(start, start - new Vector2(0f, 60f));
        Assert.Equal(120f, list.scrollPosition, 3);
        Assert.Empty(rows.pressed);
        ui.Ui.UpdateLayout();
        Assert.Equal([1, 2, 3, 4, 5], Shown(list));

        // Dragging past the top stops at the top.
        ui.Host.Drag(start, start + new Vector2(0f, 300f));
        Assert.Equal(0f, list.scrollPosition);
    }

    [Fact]
    public void Rows_of_different_heights_and_a_changed_count_are_laid_out_from_the_data()
    {
        // Headings of 200 units every tenth row, 80 units otherwise.
        var (ui, list, rows, _) = Build(30, i => i % 10 == 0 ? 200f : 80f);
        using var _ui = ui;
        Assert.Equal(3 * 200f + 27 * 80f, list.contentHeight);
        list.ScrollToRow(10);
        ui.Ui.UpdateLayout();
        Assert.Equal(200f + 9 * 80f, list.scrollPosition);
        // 450 units from row 10: its 200, then rows 11 to 13 reach 440 and row 14 begins in view.
        Assert.Equal([10, 11, 12, 13, 14], Shown(list));

        rows.count = 12;
        ui.Ui.UpdateLayout();
        Assert.Equal(2 * 200f + 10 * 80f, list.contentHeight);
        Assert.Equal(list.maxScrollPosition, list.scrollPosition);
        Assert.Equal([7, 8, 9, 10, 11], Shown(list));

        rows.count = 0;
        ui.Ui.UpdateLayout();
        Assert.Equal(0, list.visibleRowCount);
        Assert.Equal(0f, list.scrollPosition);
    }
}
