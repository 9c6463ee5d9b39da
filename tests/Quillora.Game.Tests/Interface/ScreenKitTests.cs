/*
 * Checks which neighbour UiKit.Grid gives a button in each of the four directions when the buttons
 * form a table whose rows may differ in length. Each case boots an empty scene, builds the table,
 * links it, and compares the neighbours of one button as "row,column" text, where null means no
 * neighbour.
 */
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Interface;

public sealed class ScreenKitTests : IDisposable
{
    readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    static Button[][] Table(params int[] rowLengths)
    {
        var canvas = UiKit.CanvasRoot("Canvas", 0);
        // Names and positions come from the indices: row 1, column 2 would be B12 at (200, -100),
        // with y falling as the row number grows.
        return rowLengths.Select((n, r) => Enumerable.Range(0, n)
            .Select(c => UiKit.MakeButton($"B{r}{c}", canvas, "", color: UiKit.Accent, anchor: UiKit.Center, position: new(c * 100f, -r * 100f), size: new(80f, 80f), onClick: null))
            .ToArray()).ToArray();
    }

    /// <summary>(row, column) of a neighbour in the table, or null for none.</summary>
    static (int, int)? Where(Button[][] table, Selectable? s)
    {
        for (int r = 0; r < table.Length; r++)
            for (int c = 0; c < table[r].Length; c++)
                if (table[r][c] == s) return (r, c);
        return null;
    }

    [Theory]
    // Along a row without wrapping.
    [InlineData(new[] { 2 }, 0, 0, null, null, null, "0,1")]
    [InlineData(new[] { 2 }, 0, 1, null, null, "0,0", null)]
    // Down into a shorter row lands on its last; up from it goes to the same place above.
    [InlineData(new[] { 3, 1 }, 0, 2, null, "1,0", "0,1", null)]
    [InlineData(new[] { 3, 1 }, 1, 0, "0,0", null, null, null)]
    [InlineData(new[] { 2, 2, 2 }, 1, 1, "0,1", "2,1", "1,0", null)]
    public void A_grid_links_each_widget_to_its_neighbours_in_the_table(int[] rows, int r, int c, string? up, string? down, string? left, string? right)
    {
        w.Boot("Kit", () => { });
        var table = Table(rows);
        UiKit.Grid(table);
        var b = table[r][c];
        // No table entry matches a missing neighbour, so Where runs to its end and the null passes
        // through to match the null in the case data.
        string? At(Selectable? s) => Where(table, s) is (int rr, int cc) ? $"{rr},{cc}" : null;
        Assert.Equal(up, At(b.FindSelectableOnUp()));
        Assert.Equal(down, At(b.FindSelectableOnDown()));
        Assert.Equal(left, At(b.FindSelectableOnLeft()));
        Assert.Equal(right, At(b.FindSelectableOnRight()));
    }
}
