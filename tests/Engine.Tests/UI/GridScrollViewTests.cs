/*
 * Tests a recycling grid view and its page snapper by running them frame by frame in a headless
 * host. A test opens the host first, because the scene helpers take no host argument, then builds
 * a scroll view, moves it with ScrollTo, SetData or a simulated drag, and usually lets frames pass
 * before it reads distances and indices. Build makes the usual scene, and CheckCells compares each
 * live cell with the item at its index. The coasting test uses a bare ScrollRect, and the last
 * test puts its components together by hand. The item at index i is the number i + 1.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.UI;

/// <summary>A cell that records what it was told to show.</summary>
public sealed class NumberCell : Component, IGridCell
{
    /// <summary>
    /// Starts at -1, which no item equals because the lists begin at 1, so a cell that was never
    /// updated fails CheckCells.
    /// </summary>
    [NonSerialized] public int Shown = -1;
    [NonSerialized] public int Updates;
    /// <summary>
    /// Static, so it counts on from test to test; a test that reads it has to zero it before
    /// building its scene.
    /// </summary>
    [NonSerialized] public static int Made;

    protected override void Awake() => Made++;

    public void UpdateCell(GridCellHolder holder, object? data)
    {
        // Unboxes the item: null, or anything but a boxed int, throws here.
        Shown = (int)data!;
        Updates++;
    }
}

public class GridScrollViewTests
{
    private static HeadlessHost Host() => new(new HostOptions { RethrowHookExceptions = true });

    /// <summary>A scroll view of <paramref name="view"/> size in the middle of the screen with its grid and snapper.</summary>
    private static (GridScrollView Grid, ScrollSnapper Snapper) Build(bool vertical, Vector2 view, Vector2 cell, int perRow, int count)
    {
        var canvas = UiKit.Canvas("ui");
        var sr = UiKit.Add<ScrollRect>(canvas, "scroll", view);
        sr.GameObject.AddComponent<Image>();
        sr.GameObject.AddComponent<RectMask2D>();
        sr.Horizontal = !vertical;
        sr.Vertical = vertical;
        var content = UiKit.Add<RectTransform>(sr, "content", Vector2.Zero);
        sr.Content = content;

        var template = new GameObject("cell");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        template.AddComponent<NumberCell>();
        // Switched off only after its components are on, so its own Awake has already been counted
        // in Made. CheckCells asserts that the cells in use are active all the same.
        template.SetActive(false);

        var grid = sr.GameObject.AddComponent<GridScrollView>();
        grid.CellTemplate = template;
        grid.CellSize = cell;
        grid.CellsPerRow = perRow;
        var snapper = sr.GameObject.AddComponent<ScrollSnapper>();
        grid.SetData(Enumerable.Range(1, count).ToList());
        return (grid, snapper);
    }

    /// <summary>
    /// Passes when there are no cells, so the callers also assert the number of cells or the rows
    /// they cover.
    /// </summary>
    private static void CheckCells(GridScrollView grid)
    {
        foreach (var h in grid.ActiveCells)
        {
            var cell = h.GameObject.GetComponent<NumberCell>()!;
            Assert.True(h.GameObject.ActiveSelf);
            Assert.Equal(h.Index + 1, cell.Shown);
            Assert.Equal(h.Index + 1, (int)h.Data!);
        }
    }

    [Fact]
    public void Recycled_cells_are_told_the_items_that_come_into_view()
    {
        using var host = Host();
        NumberCell.Made = 0;
        // 400 levels, five per row, rows of 100 in a view of 500: about seven rows have cells.
        var (grid, _) = Build(true, new Vector2(500, 500), new Vector2(100, 100), 5, 400);
        host.Step();
        Assert.Equal(80, grid.RowCount);
        Assert.Equal(7 * 5, grid.ActiveCells.Count);               // rows 0..6 (one spare below)
        CheckCells(grid);
        Assert.Equal(Enumerable.Range(1, 35), grid.ActiveCells.Select(h => (int)h.Data!).Order());

        grid.ScrollTo(40, 0, animated: false);
        host.Step();
        CheckCells(grid);
        // Row 40 starts at 4000, so the view covers 4000 to 4500. Row 45 touches the bottom edge
        // and counts as well, which with a spare at each end gives rows 39 to 46.
        var rows = grid.ActiveCells.Select(h => h.Index / 5).Distinct().Order().ToArray();
        Assert.Equal(Enumerable.Range(39, 8), rows);               // one spare row above and below the five in view
        Assert.True(NumberCell.Made <= 8 * 5 + 1, $"made {NumberCell.Made} cells");   // the template counts once

        // A cell's place matches its row: row 40 stands at the top edge of the view.
        var top = grid.ActiveCells.First(h => h.Index == 200);
        Span<Vector2> c = stackalloc Vector2[4];
        // Corner 1 is the top left one, 250 above and 250 left of the centre. Index 200 is 40 * 5,
        // the first cell of its row.
        top.RectTransform.GetWorldCorners(c);
        Assert.Equal(UiKit.Screen(new Vector2(0, 250)).Y, c[1].Y, 2);
        Assert.Equal(UiKit.Screen(new Vector2(-250, 0)).X, c[1].X, 2);

        // 12 items make three rows, 300 high in a view of 500, so nothing is left to scroll and
        // the distance drops from 4000 to 0.
        grid.SetData(Enumerable.Range(1, 12).ToList());             // a shorter list pulls the view back in
        host.Step();
        Assert.Equal(12, grid.ActiveCells.Count);
        Assert.Equal(0, grid.ScrollDistance);
        CheckCells(grid);
    }

    /// <summary>
    /// The distance is row * 100 - offset * 500, kept within 0 and 8000 - 500 = 7500. Row 20 gives
    /// 2000 - 50 = 1950, row 79 would give 7850 and row 0 would give -50.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f, 0)]
    [InlineData(20, 0.1f, 1950)]       // the row's top one tenth of the view below the view's top
    [InlineData(79, 0.1f, 7500)]       // past the end: kept within the limits
    public void Scroll_to_a_row_puts_it_at_an_offset_from_the_top(int row, float offset, float distance)
    {
        using var host = Host();
        var (grid, _) = Build(true, new Vector2(500, 500), new Vector2(100, 100), 5, 400);
        grid.ScrollTo(row, offset, animated: false);
        // Read without a step in between: a scroll that is not animated takes effect within the
        // call, even before the first frame.
        Assert.Equal(distance, grid.ScrollDistance, 2);
    }

    [Fact]
    public void Snapper_centres_the_nearest_page_after_a_drag_and_reports_it()
    {
        using var host = Host();
        var (grid, snapper) = Build(false, new Vector2(300, 300), new Vector2(300, 300), 1, 3);
        var snapped = new List<int>();
        snapper.OnSnapped.AddListener(snapped.Add);
        host.Step();
        Assert.Equal(0, grid.MiddleIndex);

        // A slow drag left by 200 px: page 1 is nearest the middle when the pointer lets go.
        host.Drag(UiKit.Screen(new Vector2(100, 0)), UiKit.Screen(new Vector2(-100, 0)), frames: 40);
        // The drag leaves the distance near 200 and so the view's middle near 350, inside page 1,
        // which spans 300 to 600. The second gives the snap time to finish.
        host.RunFor(1.0);
        Assert.Equal(1, grid.MiddleIndex);
        Assert.Equal(300, grid.ScrollDistance, 2);
        // Compares the whole list, so a repeated report, or one for page 0, fails too.
        Assert.Equal([1], snapped);

        // A short drag back is not enough: it springs back to page 1.
        host.Drag(UiKit.Screen(new Vector2(0, 0)), UiKit.Screen(new Vector2(60, 0)), frames: 40);
        // From 300 the drag leads back to about 240, which puts the middle at 390, still in page
        // 1.
        host.RunFor(1.0);
        Assert.Equal(1, snapper.SnappedIndex);
        Assert.Equal(300, grid.ScrollDistance, 2);
    }

    /// <summary>
    /// The offset stops the scroll just inside the wanted page. For page 2 it ends at 600 - 147 =
    /// 453 with the middle at 603; for page 0 it ends at 147 with the middle at 297. The snapper
    /// covers the rest.
    /// </summary>
    [Theory]
    [InlineData(1, 0.49f, 2)]          // "next": the page after, its start just left of the middle
    [InlineData(1, -0.49f, 0)]         // "previous"
    public void Snapper_settles_on_the_page_a_scroll_to_aims_at(int from, float offset, int expected)
    {
        using var host = Host();
        var (grid, snapper) = Build(false, new Vector2(300, 300), new Vector2(300, 300), 1, 3);
        grid.ScrollTo(from, 0, animated: false);
        host.RunFor(1.0);
        Assert.Equal(from, grid.MiddleIndex);
        int target = offset > 0 ? from + 1 : from - 1;
        grid.ScrollTo(target, offset);
        host.RunFor(0.1);
        Assert.True(grid.IsAnimating);
        host.RunFor(1.5);
        Assert.Equal(expected, grid.MiddleIndex);
        Assert.Equal(expected, snapper.SnappedIndex);
        Assert.Equal(expected * 300, grid.ScrollDistance, 2);
    }

    [Fact]
    public void A_released_drag_coasts_and_the_edge_springs_back()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var sr = UiKit.Add<ScrollRect>(canvas, "scroll", new Vector2(200, 200));
        sr.GameObject.AddComponent<Image>();
        sr.Horizontal = false;
        var content = UiKit.Add<RectTransform>(sr, "content", new Vector2(200, 1000));
        // With anchor and pivot at the top centre, AnchoredPosition.Y is the distance scrolled: 0
        // at the top, growing as the content moves up.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        sr.Content = content;
        var changes = 0;
        sr.OnValueChanged.AddListener(_ => changes++);
        host.Step();
        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);

        // The pointer stays down so that the position can be checked before any coasting adds to
        // it.
        host.Drag(UiKit.Screen(Vector2.Zero), UiKit.Screen(new Vector2(0, 90)), frames: 6, release: false);
        Assert.Equal(90, content.AnchoredPosition.Y, 1);       // the content follows the finger from the press
        host.PointerUp();
        host.Step();
        float released = content.AnchoredPosition.Y;
        host.RunFor(0.5);
        Assert.True(content.AnchoredPosition.Y > released + 20, "coasts on after the release");
        Assert.True(changes > 6);

        // Pulled past the top, it springs back to the edge.
        sr.StopMovement();
        host.Drag(UiKit.Screen(Vector2.Zero), UiKit.Screen(new Vector2(0, -400)), frames: 20);
        Assert.True(content.AnchoredPosition.Y < 0);
        host.RunFor(2.0);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Here the ScrollRect is added last and the data comes after the first step. The scroll aims
    /// at 600 - 90 = 510, the middle at 660 lies in page 2, and the snapper brings the distance to
    /// 600.
    /// </summary>
    [Fact]
    public void Snapper_grid_and_scroll_view_may_be_added_in_any_order()
    {
        using var host = Host();
        var canvas = UiKit.Canvas("ui");
        var go = UiKit.Add<Image>(canvas, "scroll", new Vector2(300, 300)).GameObject;
        var snapper = go.AddComponent<ScrollSnapper>();
        var grid = go.AddComponent<GridScrollView>();
        var sr = go.AddComponent<ScrollRect>();
        sr.Vertical = false;
        sr.Content = UiKit.Add<RectTransform>(sr, "content", Vector2.Zero);
        var template = new GameObject("cell");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        grid.CellTemplate = template;
        grid.CellSize = new Vector2(300, 300);
        host.Step();
        grid.SetData(new[] { 1, 2, 3, 4 });
        grid.ScrollTo(2, 0.3f);
        host.RunFor(2);
        Assert.Equal(2, snapper.SnappedIndex);
        Assert.Equal(600, grid.ScrollDistance, 2);
    }
}
