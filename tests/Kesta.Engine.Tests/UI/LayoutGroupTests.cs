/*
 * Checks the positions and sizes that the grid, horizontal and vertical layout groups give their
 * children. A test puts a group on a panel of known size, adds children, steps the runtime so that
 * layout runs, and compares the results with values worked out by hand. Results are read as screen
 * corners and converted to offsets from the panel's top-left corner, with y growing downwards.
 * Properties changed after a step take effect in the next one, so a step comes before each new set
 * of positions is read.
 */
using System.Numerics;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Tests.UI;

public sealed class LayoutGroupTests : UiFixture
{
    /// <summary>A 600 x 800 panel at the screen centre, so its top-left corner is at screen (240, 1600).</summary>
    private T MakePanel<T>() where T : LayoutGroup, new()
    {
        var canvas = MakeCanvas();
        // FromPanelTopLeft has this size and position built in as 240 and 1600, so change them
        // together.
        var panel = Add<Image>(canvas, "panel", new Vector2(600, 800));
        return panel.SceneObject.AddComponent<T>();
    }

    private static LayoutRect[] AddCells(Component parent, int n)
    {
        var cells = new LayoutRect[n];
        for (int i = 0; i < n; i++)
        {
            var so = new SceneObject("cell" + i, layout: true);
            // Children are attached in index order, which is the order the groups place them in.
            // They get no size here, as that is left to the group or to a LayoutElement.
            so.Transform.SetParent(parent.Transform, false);
            so.AddComponent<Image>();
            cells[i] = so.LayoutRect!;
        }
        return cells;
    }

    /// <summary>A rectangle's screen corners as (left, top, width, height) with y measured down from the panel's top.</summary>
    private static (float X, float Y, float W, float H) FromPanelTopLeft(LayoutRect r)
    {
        var corners = r.GetWorldCorners();
        // Corner 0 is bottom-left, 1 is top-left and 2 is top-right, with screen y growing
        // upwards. A top-left corner at screen (355, 1593) becomes (115, 7).
        return (corners[0].X - 240, 1600 - corners[1].Y, corners[2].X - corners[0].X, corners[1].Y - corners[0].Y);
    }

    [Fact]
    public void A_grid_of_ten_cells_puts_each_where_worked_out_by_hand()
    {
        var grid = MakePanel<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        // Unequal padding shows up mixed-up sides, and leaves room of 600 - 10 = 590 by 800 - 7 =
        // 793 for the second half of the test.
        grid.SetPadding(left: 5, right: 5, top: 7, bottom: 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var cells = AddCells(grid, 10);
        Runtime.Step();

        // Cell i: column i % 3, row i / 3; x = 5 + column * (100 + 10), y = 7 + row * (50 + 20).
        (float, float)[] expected =
        [
            (5, 7), (115, 7), (225, 7),
            (5, 77), (115, 77), (225, 77),
            (5, 147), (115, 147), (225, 147),
            (5, 217),
        ];
        for (int i = 0; i < 10; i++)
        {
            var (x, y, w, h) = FromPanelTopLeft(cells[i]);
            // Rounding to two decimals keeps float noise out of the exact tuple comparison.
            Assert.Equal(expected[i], (MathF.Round(x, 2), MathF.Round(y, 2)));
            Assert.Equal((100f, 50f), (MathF.Round(w, 2), MathF.Round(h, 2)));
        }

        // From the lower-right corner, centred: the 3 x 4 block (320 x 260) sits in the middle of the 590 x 793 room.
        grid.StartCorner = GridCorner.LowerRight;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        Runtime.Step();
        // Ten cells in three columns need four rows, so the block is 3 * 100 + 2 * 10 = 320 wide
        // and 4 * 50 + 3 * 20 = 260 high. That gives left = 140 and top = 273.5.
        float left = 5 + (590 - 320) / 2f, top = 7 + (793 - 260) / 2f;
        // Cell 0 takes the last column and the bottom row, two column steps (2 * 110) and three
        // row steps (3 * 70) from the block's corner.
        Assert.Equal((left + 220, top + 210), Round(FromPanelTopLeft(cells[0])));
        // Cell 9 starts the fourth row. Rows now fill upwards from the right, so it lies in the
        // same column as cell 0 but at the top.
        Assert.Equal((left + 220, top), Round(FromPanelTopLeft(cells[9])));
    }

    private static (float, float) Round((float X, float Y, float W, float H) r) => (MathF.Round(r.X, 2), MathF.Round(r.Y, 2));

    [Fact]
    public void A_horizontal_group_shares_spare_room_by_flexible_size_and_aligns_children_it_does_not_stretch()
    {
        var row = MakePanel<HorizontalLayoutGroup>();
        row.Spacing = 10;
        row.SetPadding(20, 20, 10, 10);
        // With forced expansion off, spare width goes by FlexibleWidth alone, and the other two
        // cells keep their preferred widths.
        row.ChildForceExpandWidth = false;
        var cells = AddCells(row, 3);
        cells[0].SceneObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        var flexible = cells[1].SceneObject.AddComponent<LayoutElement>();
        flexible.PreferredWidth = 50;
        flexible.FlexibleWidth = 1;
        cells[2].SceneObject.AddComponent<LayoutElement>().PreferredWidth = 150;
        Runtime.Step();
        // Room 600 - 40 - 20 = 540; preferred 300; the flexible one takes the other 240.
        Assert.Equal((20f, 10f, 100f, 780f), FromPanelTopLeft(cells[0]));
        // Starts at 20 + 100 + 10 = 130 and is 50 + 240 = 290 wide. The height of 780 is the
        // panel's 800 less the padding.
        Assert.Equal((130f, 10f, 290f, 780f), FromPanelTopLeft(cells[1]));
        Assert.Equal((430f, 10f, 150f, 780f), FromPanelTopLeft(cells[2]));

        // The group now leaves heights to the children and only aligns them. At the bottom, a
        // 100-high cell has its top at 800 - 10 - 100 = 690.
        row.ControlChildHeight = false;
        foreach (var c in cells) c.SizeDelta = new Vector2(c.SizeDelta.X, 100);
        row.ChildAlignment = TextAnchor.LowerLeft;
        Runtime.Step();
        Assert.Equal((20f, 690f, 100f, 100f), FromPanelTopLeft(cells[0]));
    }

    [Fact]
    public void Nested_groups_size_the_outer_list_from_the_inner_rows_and_a_change_deep_inside_lays_out_again()
    {
        var column = MakePanel<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        column.Spacing = 10;
        var rows = new HorizontalLayoutGroup[2];
        for (int i = 0; i < 2; i++)
        {
            var so = new SceneObject("row" + i, layout: true);
            so.Transform.SetParent(column.Transform, false);
            rows[i] = so.AddComponent<HorizontalLayoutGroup>();
            rows[i].ChildForceExpandHeight = false;
            // Row 0 gets cells 60 high and row 1 cells 100 high, so the rows' heights differ and
            // come from their contents.
            foreach (var c in AddCells(rows[i], 2)) c.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60 + 40 * i;
        }
        Runtime.Step();
        Assert.Equal((0f, 0f, 600f, 60f), FromPanelTopLeft(rows[0].SceneObject.LayoutRect!));
        Assert.Equal((0f, 70f, 600f, 100f), FromPanelTopLeft(rows[1].SceneObject.LayoutRect!));
        // The second cell starts halfway, since two equal cells share the row's width of 600.
        Assert.Equal((300f, 70f, 300f, 100f), FromPanelTopLeft(rows[1].Transform.Children[1] as LayoutRect ?? throw new InvalidOperationException()));

        var layout = LayoutSystem.For(Runtime);
        // An extra step with no change in between, because the count describes the latest pass and
        // the step before it did lay things out.
        Runtime.Step();
        Assert.Equal(0, layout.LastPassTrees);           // nothing changed: nothing laid out
        // Changes one grandchild of the column. Row 0 grows to its tallest cell, 200, which pushes
        // row 1 to 200 + 10 = 210.
        rows[0].Transform.Children[0].SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 200;
        Runtime.Step();
        Assert.Equal((0f, 210f, 600f, 100f), FromPanelTopLeft(rows[1].SceneObject.LayoutRect!));
        // An inactive row gives up its spacing as well as its height, so row 1 moves to 0 and not
        // to 10.
        rows[0].SceneObject.SetActive(false);
        Runtime.Step();
        Assert.Equal((0f, 0f, 600f, 100f), FromPanelTopLeft(rows[1].SceneObject.LayoutRect!));
    }

    [Fact]
    public void Negative_spacing_is_refused_by_the_setter_and_counts_as_zero_from_a_file()
    {
        var row = MakePanel<HorizontalLayoutGroup>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => row.Spacing = -5);
        Assert.Contains("Spacing", e.Message);
        var grid = MakePanel<GridLayoutGroup>();
        // One negative component is enough for the setter to refuse the vector.
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.Spacing = new Vector2(0, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.ConstraintCount = 0);

        // Registers the component types before the template below names one of them.
        Kesta.Engine.Scene.BuiltInComponents.Register();
        var doc = """
            { "objects": [ { "id": 1, "name": "Row", "layout": { "sizeDelta": [300, 100] }, "components": [
              { "type": "Kesta.Engine.UI.HorizontalLayoutGroup", "fields": { "spacing": -40 } } ],
              "children": [ { "id": 2, "name": "a", "layout": {} }, { "id": 3, "name": "b", "layout": {} } ] } ] }
            """;
        var root = Template.Parse(doc, "row.template.json").Instantiate();
        Runtime.Step();
        var b = (LayoutRect)root.Transform.Children[1];
        // With spacing 0 the two children get 150 each and b starts at 150. A spacing of -40 would
        // give them 170 each and start b at 130. Comparing two left edges makes the result
        // independent of where the root lies.
        Assert.Equal(150f, b.GetWorldCorners()[0].X - root.LayoutRect!.GetWorldCorners()[0].X, 2);
    }
}
