/*
 * Tests the recycling Scroller, the grid and vertical layout groups, and the way scale passes down
 * a hierarchy. The scroller tests share ListOf, which builds a list of 1000 rows fed by the Rows
 * delegate, and AssertViewsMatchData, which compares the active views with the data and scroll
 * position. Rows binds a view each time the scroller asks for a cell, so a view reused without a
 * new binding shows up as a mismatch. The layout tests set sizes and spacing, run a frame and
 * compare the rectangles with sums worked out by hand.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.UI;

public class ScrollerAndLayoutTests
{
    private sealed class RowView : ScrollerCellView
    {
        /// <summary>
        /// No row has index -1, so a view that was never bound fails the comparison with its
        /// DataIndex.
        /// </summary>
        public int Shown = -1;
        public Text? Label;
    }

    private sealed class Rows : IScrollerDelegate
    {
        public int Count = 1000;
        /// <summary>
        /// Counts runs of the factory below, that is, views really built and not those handed out
        /// again.
        /// </summary>
        public int Created;
        public int GetNumberOfCells(Scroller scroller) => Count;
        /// <summary>
        /// With the spacing of 10 set in ListOf, rows repeat every 110 units.
        /// </summary>
        public float GetCellViewSize(Scroller scroller, int dataIndex) => 100f;

        public ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
        {
            var v = scroller.GetCellView("Row", () =>
            {
                Created++;
                var rt = UiFactory.Object(scroller.Content!, "Row");
                rt.SceneObject.AddComponent<Image>();
                var row = rt.SceneObject.AddComponent<RowView>();
                row.Label = UiFactory.Text(rt, "Label", "");
                return row;
            });
            // Written on each request, outside the factory, because a recycled view still carries
            // the index and text of its former row.
            v.Shown = dataIndex;
            v.Label!.Value = "Row " + dataIndex;
            return v;
        }
    }

    private static (Scroller Scroller, Rows Rows) ListOf(UiKit kit)
    {
        var rows = new Rows();
        var s = UiFactory.Scroller(kit.Root, "List", rows);
        s.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 800f));
        s.Spacing = 10f;
        // Reloads after the spacing is set, so that the row positions include it; the frame then
        // settles the layout before a test reads it.
        s.ReloadData();
        kit.Host.RunFrame();
        return (s, rows);
    }

    /// <summary>
    /// Checks that the active views are the right ones, in ascending order, and stand where the
    /// scroll position puts them. Run a frame after a reload or input before calling it.
    /// </summary>
    private static void AssertViewsMatchData(Scroller s)
    {
        var view = s.ViewRect.ScreenRect;
        Assert.NotEmpty(s.ActiveCellViews);
        foreach (var v in s.ActiveCellViews.Cast<RowView>())
        {
            Assert.Equal(v.DataIndex, v.Shown);
            Assert.Equal("Row " + v.DataIndex, v.Label!.Value);
            // The row sits where its index puts it: 110 units per row below the top of the view.
            float expectedTop = 110f * v.DataIndex - s.ScrollPosition;
            var rt = v.SceneObject.GetComponent<RectTransform>()!;
            // World Y grows upward, so the distance below the top of the view is the difference of
            // the upper edges. It is negative for a first row that is partly scrolled out.
            float top = (s.ViewRect.WorldRect.YMax - rt.WorldRect.YMax);
            Assert.Equal(expectedTop, top, 1);
            // A view kept active outside the viewport would fail here, so rows that scroll out
            // have to be released.
            Assert.True(rt.ScreenRect.Overlaps(view));
        }
        var first = s.ActiveCellViews[0].DataIndex;
        Assert.Equal(first, s.StartDataIndex);
        Assert.Equal(s.ActiveCellViews[^1].DataIndex, s.EndDataIndex);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 496)]
    [InlineData(1f, 992)]
    public void A_thousand_rows_use_few_views_and_show_the_right_rows_after_a_reload(float normalized, int expectedFirst)
    {
        using var kit = new UiKit();
        var (s, rows) = ListOf(kit);
        s.ReloadData(normalized);
        kit.Host.RunFrame();
        Assert.True(s.TotalCellViewCount < 20, $"{s.TotalCellViewCount} views exist");
        Assert.True(rows.Created < 20);
        // The content is 1000 * 100 + 999 * 10 = 109990 units, and less the 800 of the view 109190
        // can be scrolled. Half of that is 54595, and 54595 / 110 = 496.3, so row 496 is the first
        // one in sight. At the end, 992.6 gives row 992.
        Assert.Equal(expectedFirst, s.StartDataIndex);
        Assert.Equal(normalized, s.NormalizedScrollPosition, 3);
        AssertViewsMatchData(s);
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_and_recycles_views()
    {
        using var kit = new UiKit();
        var (s, rows) = ListOf(kit);
        var r = s.ViewRect.ScreenRect;
        // Each drag runs upward from near the bottom edge to near the top, about 493 pixels or 740
        // canvas units, so six of them go well past the 2000 asked for below.
        for (int i = 0; i < 6; i++)
            kit.Drag(0, new Vector2(r.Center.X, r.YMax - 20f), new Vector2(r.Center.X, r.Y + 20f), steps: 10);
        kit.Host.RunFrames(30); // inertia runs out
        Assert.True(s.ScrollPosition > 2000f, $"scrolled {s.ScrollPosition}");
        Assert.True(s.TotalCellViewCount < 20);
        Assert.True(rows.Created < 20);
        AssertViewsMatchData(s);

        float before = s.ScrollPosition;
        rows.Count = 10;
        s.ReloadDataKeepPosition();
        kit.Host.RunFrame();
        Assert.True(s.ScrollPosition <= before);
        // Ten rows take 1090 units, which leaves 290 to scroll. The old position of more than 2000
        // cannot be kept and must end at that limit.
        Assert.Equal(s.ScrollSize, s.ScrollPosition, 2); // clamped to the shorter list
        AssertViewsMatchData(s);
    }

    [Fact]
    public void A_press_that_turns_into_a_list_drag_does_not_click_the_row_button()
    {
        using var kit = new UiKit();
        var (s, _) = ListOf(kit);
        var first = s.ActiveCellViews[0];
        // The button goes on the row's own object, so the same press could become either a click
        // or a drag of the list.
        var button = first.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        kit.Host.RunFrame();
        var at = first.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        kit.Drag(0, at, at + new Vector2(0f, -40f), steps: 6);
        Assert.Equal(0, clicks);
        Assert.True(s.ScrollPosition > 0f);
        // The click below uses this same view, so it must not have been recycled by the scroll.
        Assert.True(first.Active);
        // The centre is read again because the row has moved. The click that now counts shows that
        // the zero above came from the drag and not from a dead button.
        kit.Click(first.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(9, 4, 4, 3)]
    [InlineData(8, 4, 4, 2)]
    [InlineData(1, 4, 1, 1)]
    [InlineData(10, 3, 3, 4)]
    public void Grid_places_cells_row_by_row(int cells, int perRow, int expectedColumns, int expectedRows)
    {
        using var kit = new UiKit();
        var gridRt = UiFactory.Object(kit.Root, "Grid");
        gridRt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 800f));
        var grid = gridRt.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150f, 120f);
        grid.Spacing = new Vector2(10f, 20f);
        grid.Padding = new Padding(5f, 5f, 7f, 7f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = perRow;
        var items = Enumerable.Range(0, cells).Select(i => UiFactory.Image(gridRt, "Cell" + i, UiColor.White)).ToList();
        kit.Host.RunFrame();

        // With fewer cells than the fixed count the grid reports only the columns in use, so 1
        // cell gives 1 by 1. Rows round up: 10 cells in threes make 4.
        Assert.Equal((expectedColumns, expectedRows), grid.GridSize());
        // Distances from the grid's top edge, rounded so that cells of one row fall together into
        // a single value.
        var tops = items.Select(i => MathF.Round(gridRt.WorldRect.YMax - i.RectTransform.WorldRect.YMax)).Distinct().Order().ToList();
        Assert.Equal(expectedRows, tops.Count);
        // A row takes 120 + 20 = 140 units after the top padding of 7, so three rows start at 7,
        // 147 and 287.
        Assert.Equal(Enumerable.Range(0, expectedRows).Select(r => 7f + r * 140f), tops);
        for (int i = 0; i < cells; i++)
        {
            var w = items[i].RectTransform.WorldRect;
            Assert.Equal(150f, w.Width, 2);
            // Columns repeat every 150 + 10 units after the left padding of 5. With four per row,
            // cell 5 is in column 1 and starts at 165.
            Assert.Equal(gridRt.WorldRect.X + 5f + (i % perRow) * 160f, w.X, 2);
        }
    }

    [Fact]
    public void Vertical_layout_stacks_children_with_padding_spacing_and_flexible_fill()
    {
        using var kit = new UiKit();
        var col = UiFactory.Object(kit.Root, "Column");
        col.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 1000f));
        var v = col.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(10f, 10f, 20f, 20f);
        v.Spacing = 10f;
        v.ChildForceExpandWidth = true;
        var a = UiFactory.Image(col, "A", UiColor.White);
        a.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100f;
        var b = UiFactory.Image(col, "B", UiColor.White);
        var be = b.SceneObject.AddComponent<LayoutElement>();
        be.PreferredHeight = 50f;
        be.FlexibleHeight = 1f;
        var c = UiFactory.Image(col, "C", UiColor.White);
        c.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 200f;
        kit.Host.RunFrame();

        float top = col.WorldRect.YMax;
        Assert.Equal(20f, top - a.RectTransform.WorldRect.YMax, 2);
        Assert.Equal(100f, a.RectTransform.WorldRect.Height, 2);
        // 1000 - 40 padding - 20 spacing - 350 preferred = 590 extra, all to the flexible child.
        Assert.Equal(640f, b.RectTransform.WorldRect.Height, 2);
        // 20 padding + 100 for the first child + 10 spacing.
        Assert.Equal(130f, top - b.RectTransform.WorldRect.YMax, 2);
        // The last child ends exactly at the bottom padding: 20 + 100 + 10 + 640 + 10 + 200 + 20
        // fills the 1000 units.
        Assert.Equal(20f, c.RectTransform.WorldRect.Y - col.WorldRect.Y, 2);
        // No child asks for a width; the forced expansion gives each the 400 less 10 padding on
        // either side.
        Assert.Equal(380f, c.RectTransform.WorldRect.Width, 2);
    }

    [Fact]
    public void A_child_follows_a_change_of_its_grandparents_scale_at_once()
    {
        using var kit = new UiKit();
        var panel = UiFactory.Image(kit.Root, "Panel", UiColor.White);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
        panel.RectTransform.Scale = new Vector2(0.85f, 0.85f);
        var middle = UiFactory.Image(panel.RectTransform, "Middle", UiColor.White);
        middle.RectTransform.Stretch();
        var label = UiFactory.Image(middle.RectTransform, "Label", UiColor.White);
        label.RectTransform.Stretch();
        kit.Host.RunFrame();
        float small = label.RectTransform.ScreenRect.Width;
        // Both inner levels stretch without margins, so the label is as wide as the panel on
        // screen, scale included.
        Assert.Equal(small, panel.RectTransform.ScreenRect.Width, 2);

        // The opening animation ends: only the panel's scale changes.
        panel.RectTransform.Scale = Vector2.One;
        // Read before any frame runs: a screen rectangle cached two levels down must notice the
        // change by itself. The width goes from about 226.7 to 266.7 pixels.
        Assert.Equal(small / 0.85f, label.RectTransform.ScreenRect.Width, 2);
        kit.Host.RunFrame();
        Assert.Equal(small / 0.85f, label.RectTransform.ScreenRect.Width, 2);
    }
}
