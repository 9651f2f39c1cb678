/*
 * Checks the positions and sizes that grid, vertical and horizontal groups give their children,
 * and how content fitters resize an object to its content. Tests build a group, run a frame so the
 * layout is applied, then measure children from the group's top-left corner. Most expected numbers
 * are sums of padding, child sizes and spacing. Later steps change one thing and run another frame
 * to show what does or does not trigger a new layout.
 */
using System.Numerics;
using Blokari.Engine.UI;

namespace Blokari.Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>Bottom-left corner of a child in its group's space, measured from the group's top-left (x right, y down).</summary>
    private static Vector2 FromTopLeft(RectTransform group, RectTransform child)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        child.GetWorldCorners(c);
        Span<Vector2> g = stackalloc Vector2[4];
        group.GetWorldCorners(g);
        // Corner 1 is the top-left one, so this is the offset between the two top-left corners. Y
        // is subtracted the other way round because world y points up: a group top at 600 and a
        // child top at 593 give 7.
        return new Vector2(c[1].X - g[1].X, g[1].Y - c[1].Y);
    }

    /// <summary>
    /// Builds the grid both grid tests start from: three columns of 100×100 cells, gaps of 10
    /// across and 20 down, padding of 5 at the sides and 7 at top and bottom. Cells start at 1×1,
    /// so a measured 100×100 must come from the grid.
    /// </summary>
    private static (UIScene s, GridLayoutGroup grid, RectTransform[] cells) Grid(int count)
    {
        using var s = new UIScene();
        var grid = s.Add<GridLayoutGroup>("grid", new(100, 100), new(500, 500));
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 20);
        grid.padding = new RectOffset(5, 5, 7, 7);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        var cells = new RectTransform[count];
        for (int i = 0; i < count; i++) cells[i] = s.Rect($"c{i}", Vector2.Zero, new(1, 1), grid.transform);
        s.Host.Step();
        return (s, grid, cells);
    }

    /// <summary>
    /// A column step is 110 and a row step 120. Cell 4 filled by rows sits in column 1, row 1: 5 +
    /// 110 = 115 and 7 + 120 = 127. Starting from the lower right mirrors both axes, which puts the
    /// same cell in the top row.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 4, 115f, 127f)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 4, 225f, 7f)]   // columns of two (5 cells in 3 columns)
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, 0, 225f, 7f)]
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, 0, 5f, 127f)]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, 4, 115f, 7f)]
    public void Grid_fills_cells_from_its_start_corner(GridCorner corner, GridAxis axis, int index, float left, float top)
    {
        var (s, grid, cells) = Grid(5);
        grid.startCorner = corner;
        grid.startAxis = axis;
        s.Host.Step();
        Assert.Equal(new Vector2(left, top), FromTopLeft(grid.transform, cells[index]));
        Assert.Equal(new Vector2(100, 100), cells[index].rect.Size);
    }

    [Fact]
    public void Grid_centres_its_block_and_lays_out_again_when_a_child_hides()
    {
        var (s, grid, cells) = Grid(5);
        grid.childAlignment = TextAnchor.UpperCenter;
        s.Host.Step();
        // Three columns of 100 with 10 between: 320 wide, centred in 500 (with 5 padding either side).
        Assert.Equal(new Vector2(90, 7), FromTopLeft(grid.transform, cells[0]));
        cells[0].gameObject.SetActive(false);
        s.Host.Step();
        // The hidden cell gives up its slot, so the next one moves into it. Four cells still fill
        // three columns, so the block keeps its width and left edge.
        Assert.Equal(new Vector2(90, 7), FromTopLeft(grid.transform, cells[1]));
    }

    [Fact]
    public void Vertical_group_stacks_children_and_a_fitter_sizes_it_to_them()
    {
        using var s = new UIScene();
        var group = s.Add<VerticalLayoutGroup>("list", new(0, 0), new(300, 1000));
        group.padding = new RectOffset(10, 10, 5, 15);
        group.spacing = 10;
        // Children keep their own heights of 40, 50 and 60, so the group only stacks them and the
        // fitter shrinks the group from 1000 to their total.
        group.childControlHeight = false;
        group.childForceExpandHeight = false;
        var fitter = group.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        var items = new RectTransform[3];
        for (int i = 0; i < 3; i++) items[i] = s.Rect($"i{i}", Vector2.Zero, new(50, 40 + i * 10), group.transform);
        s.Host.Step();

        Assert.Equal(5 + 40 + 10 + 50 + 10 + 60 + 15, group.transform.rect.height);
        // Each top is the previous top plus that child's height and the spacing: 5, 5 + 40 + 10 =
        // 55, 55 + 50 + 10 = 115.
        Assert.Equal([5f, 55f, 115f], items.Select(i => FromTopLeft(group.transform, i).Y));
        // Width is controlled and expanded: the full width inside the padding.
        Assert.Equal(280f, items[0].rect.width);
        Assert.Equal(10f, FromTopLeft(group.transform, items[0]).X);

        // A child moved by an animation stays where it was put until the layout changes.
        items[1].anchoredPosition += new Vector2(0, 30);
        s.Host.Step();
        // Moving up by 30 brings the top from 55 to 25, and a plain frame does not undo it.
        // Resizing a sibling does: the new layout puts the child back at 55.
        Assert.Equal(25f, FromTopLeft(group.transform, items[1]).Y);
        items[2].sizeDelta = new Vector2(50, 100);
        s.Host.Step();
        Assert.Equal(55f, FromTopLeft(group.transform, items[1]).Y);
        Assert.Equal(5 + 40 + 10 + 50 + 10 + 100 + 15, group.transform.rect.height);
    }

    [Fact]
    public void Horizontal_group_shares_surplus_by_flexibility_and_a_fitted_text_follows_its_text()
    {
        using var s = new UIScene();
        var row = s.Add<HorizontalLayoutGroup>("row", new(0, 0), new(400, 50));
        row.spacing = 20;
        // The rects start at zero size, so the widths below can only come from the layout
        // elements.
        var fixedOne = s.Rect("fixed", Vector2.Zero, Vector2.Zero, row.transform).gameObject.AddComponent<LayoutElement>();
        fixedOne.preferredWidth = 100;
        row.childForceExpandWidth = false;
        var flexible = s.Rect("flex", Vector2.Zero, Vector2.Zero, row.transform).gameObject.AddComponent<LayoutElement>();
        flexible.flexibleWidth = 1;
        s.Host.Step();
        Assert.Equal(100f, fixedOne.transform.rect.width);
        // The flexible child takes what is left: 400 - 100 - 20 of spacing = 280.
        Assert.Equal(280f, flexible.transform.rect.width);
        Assert.Equal(50f, flexible.transform.rect.height);

        var label = s.Add<Text>("label", new(0, 500), new(10, 10));
        label.font = UIScene.TestFont;
        label.fontSize = 10;
        // Overflow keeps the text on one line, so its preferred width grows with its length
        // instead of wrapping in the 10-unit rect.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var fit = label.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = FitMode.PreferredSize;
        label.text = "abcd";
        s.Host.Step();
        // The test font advances 5 units a character at size 10, so four characters need 20 and
        // eight need 40.
        Assert.Equal(20f, label.transform.rect.width);
        label.text = "abcdefgh";
        s.Host.Step();
        Assert.Equal(40f, label.transform.rect.width);
    }

    [Fact]
    public void Forced_rebuild_lays_out_within_the_frame()
    {
        using var s = new UIScene();
        s.Host.Step();
        var group = s.Add<VerticalLayoutGroup>("list", Vector2.Zero, new(100, 10));
        group.childControlHeight = false;
        group.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var item = s.Rect("item", Vector2.Zero, new(10, 70), group.transform);
        s.Rect("item2", Vector2.Zero, new(10, 30), group.transform);
        // No Step follows, so the checks see only what this call did: the height goes from 10 to
        // 70 + 30, and the item is widened to the group's 100.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.transform);
        Assert.Equal(100f, group.transform.rect.height);
        Assert.Equal(100f, item.rect.width);
    }
}
