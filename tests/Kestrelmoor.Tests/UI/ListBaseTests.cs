/*
 * Checks the shared pieces behind the scrolling lists: how many rows a data set needs, how a panel
 * binds to its scroller, and how rows and cells apply grade colours and item icons. Each test
 * starts a HeadlessHost before it creates scene objects, then builds by hand just the widgets it
 * needs and reads the results from them. The icon test also swaps ResourceCache's static icon
 * source and has to put it back.
 */
using System.Collections;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.UI;

public class ListBaseTests
{
    /// <summary>
    /// Supplies only the cell creation; the row count, the row height and the binding under test
    /// all come from ScrollViewUIBase.
    /// </summary>
    private sealed class ListPanel : ScrollViewUIBase
    {
        public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
            => scroller.GetCellView("Row", () => new SceneObject("Row").AddComponent<IndexActiveRowView>());
    }

    /// <summary>
    /// Each entry is the data, the items per row and the expected rows. At 4 per row, 8 items fill
    /// exactly 2 rows, while 9 and 10 both need a third, partly filled one. The dictionary shows
    /// that any ICollection will do, not just a list.
    /// </summary>
    public static TheoryData<ICollection?, int, int> Rows => new()
    {
        { null, 1, 0 },
        { new List<int>(), 4, 0 },
        { Enumerable.Range(0, 9).ToList(), 4, 3 },
        { Enumerable.Range(0, 10).ToList(), 4, 3 },
        { Enumerable.Range(0, 8).ToList(), 4, 2 },
        { Enumerable.Range(0, 7).ToDictionary(i => i), 7, 1 },
        { Enumerable.Range(0, 5).ToList(), 1, 5 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Rows_are_the_items_divided_by_the_row_size_rounded_up(ICollection? data, int perRow, int rows)
    {
        using var host = new HeadlessHost();
        var panel = new SceneObject("List").AddComponent<ListPanel>();
        // For null data InitScroller is not called at all, so that case covers a panel that was
        // never filled: it must report 0 rows.
        if (data != null) panel.InitScroller(data, perRow);
        Assert.Equal(rows, panel.GetNumberOfCells(null!));
    }

    [Fact]
    public void Binding_takes_the_row_height_from_the_row_view_and_becomes_the_scrollers_source()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("Canvas");
        // Stays inactive until its scroller and row view are assigned, because the binding checked
        // below needs both when SetActive(true) wakes the panel.
        var go = SceneObject.CreateInactive("List");
        go.AddComponent<RectTransform>();
        go.Transform.SetParent(canvas.Transform, false);
        var scroller = UiFactory.Scroller(canvas.RectTransform, "Scroller");
        var group = UiFactory.Object(canvas.RectTransform, "Rows").SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 12f;
        group.Padding = new Padding(4f, 4f, 8f, 8f);
        var row = UiFactory.Object(group.RectTransform, "Row").SceneObject;
        row.AddComponent<LayoutElement>().MinHeight = 96f;
        var panel = go.AddComponent<ListPanel>();
        panel.m_pScrollerControl = scroller;
        panel.m_pScrollerCellView = row.AddComponent<IndexActiveRowView>();
        go.SetActive(true);

        // Binding moves the row view under the scroller and hides it, then carries the layout
        // group's spacing and padding over to the scroller.
        Assert.Same(scroller.Transform, row.Transform.Parent);
        Assert.False(row.ActiveSelf);
        Assert.Equal(12f, scroller.Spacing);
        Assert.Equal(8f, scroller.Padding.Top);

        panel.InitScroller(new List<int> { 1, 2, 3 }, 1);
        // The 96 is the MinHeight of the row's LayoutElement, so a row's height is set on its view
        // and not in the panel.
        Assert.Equal(96f, panel.GetCellViewSize(scroller, 0));
        Assert.Same(panel, scroller.Delegate);
    }

    [Fact]
    public void A_grade_is_painted_once_and_none_keeps_the_frame_but_sets_the_plain_background()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("Canvas");
        var frame = UiFactory.Image(canvas.RectTransform, "Frame", Vector4.One);
        var bg = UiFactory.Image(canvas.RectTransform, "Background", Vector4.One);
        var view = frame.SceneObject.AddComponent<IndexGradeActiveRowView>();
        view.m_pGradeImage = frame;
        view.m_pIconBGImage = bg;

        view.Grade = EGrade.Red;
        Assert.Equal(StaticInfo.GradeColorRed, frame.Color);
        Assert.Equal(StaticInfo.GradeBackGroundColorRed, bg.Color);
        // Clearing the colour by hand makes a repaint visible: setting the same grade again must
        // leave the zeros alone.
        frame.Color = Vector4.Zero;
        view.Grade = EGrade.Red;
        Assert.Equal(Vector4.Zero, frame.Color);

        // Gives the frame a known colour again, so the checks can show that None leaves it alone
        // while still changing the background.
        frame.Color = StaticInfo.GradeColorRed;
        view.Grade = EGrade.None;
        Assert.Equal(StaticInfo.GradeColorRed, frame.Color);
        Assert.Equal(StaticInfo.GradeBackGroundColorNone, bg.Color);
    }

    /// <summary>
    /// The two numbers are the frame colour's red (X) and alpha (W); 0.5019608 is 128 / 255.
    /// </summary>
    [Theory]
    [InlineData(EGrade.Gray, 0.5f, 0.1f)]
    [InlineData(EGrade.White, 1f, 0.275f)]
    [InlineData(EGrade.Purple, 0.5019608f, 0.25f)]
    [InlineData(EGrade.Yellow, 1f, 0.25f)]
    public void Cells_take_the_same_grade_colours(EGrade grade, float red, float alpha)
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("Canvas");
        var frame = UiFactory.Image(canvas.RectTransform, "Frame", Vector4.One);
        var cell = frame.SceneObject.AddComponent<IndexGradeCellView>();
        cell.m_pGradeImage = frame;
        cell.Grade = grade;
        Assert.Equal(red, frame.Color.X, 5);
        Assert.Equal(alpha, frame.Color.W, 5);
    }

    [Fact]
    public void A_recycled_row_with_the_same_asset_kind_keeps_its_icon_without_a_lookup()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas("Canvas");
        var icon = UiFactory.Image(canvas.RectTransform, "Icon", Vector4.One);
        var row = icon.SceneObject.AddComponent<IndexGradeActiveItemRowView>();
        row.m_pIconImage = icon;
        int asked = 0;
        var sprite = new Sprite(new UiTexture(0, 4, 4), name: "BowIcon");
        var before = ResourceCache.ItemIconSource;
        // Counts how often an icon is really looked up. The source is static, so without the
        // finally block later tests would go on getting this one.
        ResourceCache.ItemIconSource = t => { asked++; return t == EItemType.Bow ? sprite : null; };
        try
        {
            row.m_pItemData = new ItemData { m_eAssetItemType = EItemType.Bow };
            row.SetIconImageInfo();
            Assert.Same(sprite, icon.Sprite);
            // A new ItemData of the same kind plays the recycled row: the kind decides whether to
            // look up again, not the object, so the count stays at 1.
            row.m_pItemData = new ItemData { m_eAssetItemType = EItemType.Bow };
            row.SetIconImageInfo();
            Assert.Equal(1, asked);

            // Another row of the same kind finds the icon in the cache.
            var other = UiFactory.Image(canvas.RectTransform, "Other", Vector4.One).SceneObject.AddComponent<IndexGradeItemCellView>();
            other.m_pIconImage = other.SceneObject.GetComponent<Image>();
            other.m_pItemData = new ItemData { m_eAssetItemType = EItemType.Bow };
            other.SetIconImageInfo();
            Assert.Same(sprite, other.m_pIconImage!.Sprite);
            Assert.Equal(1, asked);
        }
        finally
        {
            ResourceCache.ItemIconSource = before;
        }
    }
}
