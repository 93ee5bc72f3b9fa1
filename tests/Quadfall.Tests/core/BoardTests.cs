using Quadfall.Core;

namespace Quadfall.Tests.core;

/// <summary>
/// The board model's rules, straight on the model. Boards are drawn as rows of text, top first and
/// bottom-aligned (the last string is row 0): "." empty, a digit a cell of that kind, "a" to "i" a
/// cell of kind 1 to 9 with one chain, "A" to "I" with two.
/// </summary>
public class BoardTests
{
    private const string E = "...........";

    private static Board B(params string[] rows)
    {
        var b = new Board(19, 11);
        b.draw(rows);
        return b;
    }

    /// <summary>The lowest <paramref name="n"/> rows, top first.</summary>
    private static string[] Bottom(Board b, int n) => b.rows()[^n..];

    private static readonly int[,] Bar = { { 1, 1, 1, 1 } };
    private static readonly int[,] Standing = { { 1 }, { 1 }, { 1 }, { 1 } };
    private static readonly int[,] T = { { 0, 1, 0 }, { 1, 1, 1 } };

    public static TheoryData<string, int, int, int, bool> FitCases => new()
    {
        // what, corner row, corner column, ceiling, fits
        { "on the floor", 0, 0, Board.NoCeiling, true },
        { "below the floor", -1, 0, Board.NoCeiling, false },
        { "past the right wall", 5, 8, Board.NoCeiling, false },
        { "past the left wall", 5, -1, Board.NoCeiling, false },
        { "on a filled cell", 2, 2, Board.NoCeiling, false },
        { "over the filled cell", 3, 2, Board.NoCeiling, true },
        { "a move with squares far above the top", 17, 5, Board.NoCeiling, true },
        { "a turn one row above the top", 16, 5, 19, true },
        { "a turn two rows above the top", 17, 5, 19, false },
        { "a battle move above the top", 16, 5, 18, false },
        { "a battle move up to the top", 15, 5, 18, true },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void One_fit_rule_serves_moves_turns_and_the_battle_by_its_ceiling(string what, int row, int col, int ceiling, bool fits)
    {
        var b = B("..1........", E, E);
        var shape = what.Contains("wall") || what.Contains("floor") || what.Contains("filled") ? Bar : Standing;
        Assert.True(fits == b.fits(shape, row, col, ceiling), what);
    }

    [Fact]
    public void A_stage_value_other_than_1_blocks_a_move_and_a_turn_alike()
    {
        var b = B(E);
        b.grid[0, 3] = 5; // the stage compaction leaves a dropped cell's kind in the grid
        Assert.False(b.fits(Bar, 0, 0, Board.NoCeiling));
        Assert.False(b.fits(Bar, 0, 0, 19));
        Assert.True(b.overlaps(Bar, 0, 0));
    }

    [Theory]
    [InlineData(5, 0)]   // the middle: in place
    [InlineData(0, 1)]   // the left wall: one column right
    [InlineData(9, -1)]  // the right wall: one column left
    [InlineData(10, -2)] // at the right wall the bar kicks two
    public void A_standing_bar_turns_in_place_or_kicks_off_the_walls(int originCol, int shift)
    {
        var b = B(E);
        // Lying, the turned bar's corner is one column left of its origin.
        Assert.Equal(shift, b.turnShift(Bar, 10, originCol - 1, 10, originCol, bar: true));
    }

    [Theory]
    [InlineData("........1..", 9)]   // in place and the one-column kick both blocked; a T has no second
    [InlineData(".....1.....", 5)]   // columns 4 to 7 do not kick
    [InlineData(".1.........", 1)]   // in place and the kick right both blocked
    public void A_turn_whose_kick_does_not_fit_answers_no_turn(string row0, int originCol)
    {
        var b = B(E, row0);
        int[,] turned = { { 1, 1, 1 }, { 0, 1, 0 } }; // a T pointing up, its corner a column left of the origin
        Assert.Equal(Board.NoTurn, b.turnShift(turned, 0, originCol - 1, 1, originCol, bar: false));
    }

    [Fact]
    public void A_piece_written_keeps_its_kind_and_loses_the_squares_above_the_top()
    {
        var b = B(E);
        var written = new List<(int, int)>();
        Assert.Equal(2, b.write(Standing, 17, 4, 7, written));
        Assert.Equal(new[] { (17, 4), (18, 4) }, written);
        Assert.Equal(7, b.kinds[18, 4]);
        Assert.Equal(1, b.grid[18, 4]);
    }

    [Fact]
    public void The_classic_drop_after_rows_3_and_5_lowers_row_4_by_one_and_the_rows_above_by_two()
    {
        var b = B(
            "..6........",
            "11111111111",
            ".5.........",
            "11111111111",
            "3..........",
            "3..........",
            "3.........2");
        var full = new List<int>();
        for (int r = 0; r < b.h; r++) if (b.rowFull(r)) full.Add(r);
        Assert.Equal(new[] { 3, 5 }, full);
        foreach (var r in full) b.emptyRow(r);
        b.dropRows(full);
        Assert.Equal(new[] { "..6........", ".5.........", "3..........", "3..........", "3.........2" }, Bottom(b, 5));
    }

    [Fact]
    public void The_battle_clear_a_row_at_a_time_and_the_bot_clear_at_once_leave_the_same_board()
    {
        string[] rows = { "..4........", "99999.99999", "11111111111", ".7.........", "11111111111" };
        var battle = B(rows);
        for (int r = 0; r < battle.h;) { if (battle.rowFull(r)) battle.removeRow(r); else r++; }
        var bot = B(rows);
        Assert.Equal(2, Board.clearFullRows(bot.grid));
        Assert.Equal(new[] { "..4........", "99999.99999", ".7........." }, Bottom(battle, 3));
        Assert.Equal(battle.grid, bot.grid);
    }

    public static TheoryData<string[], string[], int[]> CompactionCases => new()
    {
        {
            // A chained cell in the lowest full row loses a chain and stays; the cells right above it
            // cannot drop (their target is filled and the distance is 1).
            new[] { ".2.........", "1B111111111" },
            new[] { ".2.........", ".b........." },
            new[] { 0 }
        },
        {
            // A chained cell above a full row drops with its chains: two stay two, one stays one.
            new[] { "..C.a......", "11111111111" },
            new[] { "..C.a......" },
            new[] { 0 }
        },
        {
            // A chained cell of a higher full row loses a chain and drops with the one it has left.
            new[] { "11B11111111", "33333333333", "44444444444" },
            new[] { "...........", "..b........" },
            new[] { 0, 1, 2 }
        },
        {
            // The drop target is filled (a chained cell stayed) and the distance is 2: the cell stops
            // at the lowest empty cell between.
            new[] { "5..........", "11111111111", "A1111111111" },
            new[] { "5..........", "a.........." },
            new[] { 0, 1 }
        },
    };

    [Theory]
    [MemberData(nameof(CompactionCases))]
    public void The_stage_compaction_takes_a_chain_off_and_chained_cells_keep_their_chains_when_they_drop(string[] before, string[] after, int[] fullRows)
    {
        var b = B(before);
        var full = new List<int>();
        for (int r = 0; r < b.h; r++) if (b.rowFull(r)) full.Add(r);
        Assert.Equal(fullRows, full);
        var removed = new List<int>();
        b.compact(full, removed.Add);
        Assert.Equal(after, Bottom(b, after.Length));
        Assert.DoesNotContain(removed, k => k == 0);
    }

    [Fact]
    public void A_cell_the_compaction_drops_keeps_its_kind_as_its_grid_value()
    {
        var b = B("..6........", "11111111111");
        b.compact(new List<int> { 0 }, null);
        Assert.Equal(6, b.grid[0, 2]);
        Assert.Equal(6, b.kinds[0, 2]);
    }

    [Fact]
    public void The_stack_rises_with_kinds_and_chains_and_the_top_row_stays_where_the_row_below_is_empty()
    {
        var b = new Board(19, 11);
        b.set(18, 0, 3);           // stays: nothing below it
        b.set(18, 1, 3);           // written over by the row-17 cell
        b.set(17, 1, 5, 2);
        b.set(0, 4, 6, 1);
        Assert.True(b.rise());
        b.greyRow(4);
        Assert.Equal((3, 0), (b.kinds[18, 0], b.chains[18, 0]));
        Assert.Equal((5, 2), (b.kinds[18, 1], b.chains[18, 1]));
        Assert.Equal((6, 1), (b.kinds[1, 4], b.chains[1, 4]));
        Assert.Equal("9999.999999", b.rows()[^1]);
        Assert.False(B(E).rise());
    }

    [Theory]
    [InlineData(new[] { "...........", "..........." }, 0, 0)]     // an empty column takes it in row 0
    [InlineData(new[] { "11111.11111", "..........." }, 5, 0)]     // the gap above an empty row 0
    [InlineData(new[] { "11111.11111" }, 5, -1)]                   // it would fill row 0
    [InlineData(new[] { "11111.11111", "11111111111" }, 5, -1)]    // it would fill row 1
    public void A_grey_cell_lands_on_its_column_unless_it_fills_a_row(string[] rows, int col, int row)
    {
        var b = B(rows);
        Assert.Equal(row, b.greyDropRow(col));
    }

    [Fact]
    public void A_grey_cell_never_lands_in_row_16_or_higher()
    {
        var b = new Board(19, 11);
        b.set(15, 3, 1);
        Assert.Equal(-1, b.greyDropRow(3));
        b.empty(15, 3);
        b.set(14, 3, 1);
        Assert.Equal(15, b.greyDropRow(3));
    }

    [Fact]
    public void A_falling_piece_the_stack_reached_is_lifted_until_clear_but_not_past_the_top()
    {
        var b = B("111........");
        Assert.Equal(0, b.liftRows(Bar, 1, 0, 1));
        b.rise();
        Assert.Equal(1, b.liftRows(Bar, 1, 0, 1));
        // A standing bar (origin on its grid's row 1) under a cell of the top row: lifted until its
        // origin leaves the board, and no further.
        var top = B(E);
        top.set(18, 5, 1);
        Assert.Equal(3, top.liftRows(Standing, 15, 5, 16));
    }
}
