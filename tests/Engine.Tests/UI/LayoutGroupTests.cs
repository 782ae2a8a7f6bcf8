/*
 * Checks where the horizontal, vertical and grid layout groups put their children, and how a
 * ContentSizeFitter sizes the container around them. A test builds a Container, adds the group and
 * its children, and calls Ui.UpdateCanvases, which is the step that applies the layout; positions
 * read before it would be the starting ones. Place then turns a child's rectangle into distances
 * from its parent's left and top edges, so expected values can be worked out from padding, sizes
 * and spacing.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.UI;

public sealed class LayoutGroupTests : UiFixture
{
    /// <summary>
    /// Makes a new canvas on every call and returns a box of fixed size in it for the group under
    /// test.
    /// </summary>
    private RectTransform Container(float width, float height)
    {
        var canvas = MakeCanvas();
        return Box("Container", canvas.Transform, width, height);
    }

    /// <summary>
    /// Adds a child whose LayoutElement states the given sizes; -1 leaves a size unstated, so such
    /// a child asks for no flexible share. The 50 by 50 start differs from the sizes the tests
    /// expect, which shows that the layout wrote them.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float prefW = -1f, float prefH = -1f, float flexW = -1f, float minW = -1f)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vector2(50f, 50f);
        var e = rt.GameObject.AddComponent<LayoutElement>();
        e.PreferredWidth = prefW;
        e.PreferredHeight = prefH;
        e.FlexibleWidth = flexW;
        e.MinWidth = minW;
        return rt;
    }

    /// <summary>
    /// Takes the child's top left world corner back into the parent's local space, which cancels
    /// the canvas's own position and scale. Subtracting from the parent's edges makes the result
    /// independent of its pivot: with XMin at -500, a corner at x -490 gives Left 10. The child
    /// must have a RectTransform as parent, or the cast or the next line throws.
    /// </summary>
    private static (float Left, float Top, float Width, float Height) Place(RectTransform child)
    {
        // Left and top edges measured inside the parent's rectangle, y downward from the top.
        var parent = (RectTransform)child.Parent!;
        var pr = parent.Rect;
        var corners = child.GetWorldCorners();
        var tl = parent.InverseTransformPoint(corners[1]);
        return (tl.X - pr.XMin, pr.YMax - tl.Y, child.Rect.Width, child.Rect.Height);
    }

    [Fact]
    public void Horizontal_group_sizes_children_from_preferred_and_shares_the_rest_by_flexibility()
    {
        var box = Container(1000f, 200f);
        var group = box.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The arguments run left, right, top, bottom. That leaves 200 - 5 - 15 = 180 of height,
        // which the forced expansion gives to every child in place of its preferred 40.
        group.Padding = new RectOffset(10f, 20f, 5f, 15f);
        group.Spacing = 10f;
        // Forced expansion would give A a share of the spare width too; without it only the stated
        // flexible widths count.
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = true;
        var a = Child(box, "A", prefW: 100f, prefH: 40f);
        var b = Child(box, "B", prefW: 200f, prefH: 40f, flexW: 1f);
        var c = Child(box, "C", prefW: 100f, prefH: 40f, flexW: 3f);
        Ui.UpdateCanvases();

        // 1000 - 30 padding - 20 spacing - 400 preferred = 550 spare: B gets a quarter, C three quarters.
        Assert.Equal((10f, 5f, 100f, 180f), Round(Place(a)));
        // B starts at 10 + 100 + 10 = 120. C follows at 120 + 337.5 + 10 = 467.5 and ends at 980,
        // exactly the right padding short of 1000.
        Assert.Equal((120f, 5f, 200f + 137.5f, 180f), Round(Place(b)));
        Assert.Equal((467.5f, 5f, 100f + 412.5f, 180f), Round(Place(c)));
    }

    [Fact]
    public void Horizontal_group_shrinks_toward_minimum_sizes_when_space_is_short()
    {
        var box = Container(300f, 100f);
        var group = box.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        var a = Child(box, "A", prefW: 200f, minW: 100f);
        var b = Child(box, "B", prefW: 200f, minW: 100f);
        Ui.UpdateCanvases();
        // The preferred widths need 400 and the minimums 200, so 300 lies halfway between. Each
        // child therefore gets half of its own range from 100 to 200, which is 150.
        Assert.Equal(150f, a.Rect.Width, 3);
        Assert.Equal(150f, b.Rect.Width, 3);
        Assert.Equal(150f, Place(b).Left, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 160f)]
    [InlineData(TextAnchor.LowerRight, 320f)]
    // Rows and spacing take 280 of the 600, leaving 320 to align in.
    public void Vertical_group_stacks_from_the_top_and_aligns_leftover_space(TextAnchor alignment, float offsetTop)
    {
        var box = Container(400f, 600f);
        var group = box.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildAlignment = alignment;
        group.Spacing = 20f;
        // With control and forced expansion off on both axes the rows keep the sizes they were
        // made with, so alignment alone decides where the block goes.
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var rows = new[] { Box("R0", box, 100f, 80f), Box("R1", box, 200f, 100f), Box("R2", box, 300f, 60f) };
        Ui.UpdateCanvases();

        var top = offsetTop;
        foreach (var row in rows)
        {
            var place = Place(row);
            Assert.Equal(top, place.Top, 3);
            // The width left beside a row is split by the anchor's horizontal fraction, row by
            // row: at one half, the 100 wide row starts at 150 and the 300 wide one at 50.
            Assert.Equal((400f - row.Rect.Width) * alignment.Horizontal(), place.Left, 3);
            // The next row begins below this one plus the spacing. For MiddleCenter the tops are
            // 160, 260 and 380.
            top += row.Rect.Height + 20f;
        }
    }

    [Fact]
    public void Children_that_ignore_layout_or_are_inactive_keep_their_place_and_take_none()
    {
        var box = Container(400f, 400f);
        var group = box.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        var first = Box("First", box, 100f, 50f);
        // The uneven offset makes it plain if the group writes this child's position, since no
        // layout result would land on it by chance.
        var free = Box("Free", box, 30f, 30f, 111f, -77f);
        free.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var hidden = Box("Hidden", box, 100f, 50f);
        hidden.GameObject.SetActive(false);
        var last = Box("Last", box, 100f, 50f);
        Ui.UpdateCanvases();

        Assert.Equal(0f, Place(first).Top, 3);
        // Last follows First directly at 50. Had the ignoring or the inactive child taken a slot,
        // it would start lower.
        Assert.Equal(50f, Place(last).Top, 3);
        Assert.Equal(new Vector2(111f, -77f), free.AnchoredPosition);
        // The anchors are checked as well, because a group could move a child by changing its
        // anchors and leave the offset alone.
        Assert.Equal(new Vector2(0.5f, 0.5f), free.AnchorMin);
    }

    [Fact]
    public void Grid_fills_rows_by_the_width_and_a_fitter_grows_the_content_to_its_rows()
    {
        var box = Container(430f, 100f);
        var grid = box.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100f, 80f);
        grid.Spacing = new Vector2(10f, 20f);
        grid.Padding = RectOffset.All(5f);
        var fitter = box.GameObject.AddComponent<ContentSizeFitter>();
        // The height starts at 100, too small for the rows, and is taken over by the fitter; the
        // width stays 430 because only the vertical fit is set.
        fitter.VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => Box("Cell" + i, box, 10f, 10f)).ToList();
        Ui.UpdateCanvases();

        // (430 - 10 + 10) / 110 = 3.9: three columns, three rows.
        Assert.Equal((3, 3), grid.GridSize(7));
        // Padding 10, three rows of 80 and two gaps of 20 make 290.
        Assert.Equal(10f + 3 * 80f + 2 * 20f, box.Rect.Height, 3);
        Assert.Equal((5f, 5f, 100f, 80f), Round(Place(cells[0])));
        // The third column starts at 5 + 2 * 110 = 225. The fourth cell wraps to the second row,
        // at 5 + 80 + 20 = 105.
        Assert.Equal((225f, 5f, 100f, 80f), Round(Place(cells[2])));
        Assert.Equal((5f, 105f, 100f, 80f), Round(Place(cells[3])));
        Assert.Equal((5f, 205f, 100f, 80f), Round(Place(cells[6])));

        // A fixed count overrides what the width would allow: seven cells in two columns need four
        // rows. Cell 5 lands in column 1 of row 2, and cell 6 alone in row 3 at 5 + 3 * 100 = 305.
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        Ui.UpdateCanvases();
        Assert.Equal((2, 4), grid.GridSize(7));
        Assert.Equal((115f, 205f, 100f, 80f), Round(Place(cells[5])));
        Assert.Equal((5f, 305f, 100f, 80f), Round(Place(cells[6])));
    }

    [Fact]
    public void A_fitted_vertical_list_is_as_tall_as_its_rows()
    {
        var box = Container(300f, 10f);
        var list = box.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 8f;
        list.Padding = new RectOffset(0f, 0f, 12f, 12f);
        list.ChildForceExpandHeight = false;
        box.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++) Child(box, "Row" + i, prefH: 90f);
        Ui.UpdateCanvases();
        // 24 of padding, 450 of rows and 32 of gaps make 506, although the box started at 10.
        Assert.Equal(24f + 5 * 90f + 4 * 8f, box.Rect.Height, 3);
        // The width was never fitted, so it stays 300 and the rows are stretched from their
        // starting 50 to fill it.
        Assert.Equal(300f, box.GetComponentRows()[4].Rect.Width, 3);
    }

    /// <summary>
    /// Equality on tuples has no tolerance, so each part is rounded to two decimals to hide float
    /// noise from the transforms.
    /// </summary>
    private static (float, float, float, float) Round((float A, float B, float C, float D) v) =>
        (MathF.Round(v.A, 2), MathF.Round(v.B, 2), MathF.Round(v.C, 2), MathF.Round(v.D, 2));
}

/// <summary>
/// Lets a test reach rows it made in a loop without keeping them.
/// </summary>
internal static class RowExtensions
{
    /// <summary>
    /// Takes direct children in sibling order and skips those without a RectTransform, so index 4
    /// is the fifth row added.
    /// </summary>
    public static List<RectTransform> GetComponentRows(this RectTransform rt) => rt.Children.OfType<RectTransform>().ToList();
}
