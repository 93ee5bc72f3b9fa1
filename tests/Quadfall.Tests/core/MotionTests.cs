using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Tests.core;

public class MotionTests
{
    private static List<(int, int)> Row(int row, params int[] cols) => cols.Select(c => (row, c)).ToList();

    [Fact]
    public void A_standing_bar_at_the_right_wall_turns_two_columns_in_and_at_the_left_wall_one()
    {
        var f = new PlayField();
        // Standing bar (rotation 1): origin in column 10, square rows 8..11.
        f.Piece(7, 1, 9, 10);
        Assert.Equal(new List<(int, int)> { (8, 10), (9, 10), (10, 10), (11, 10) }, f.Cells());
        f.gm.ROTATE_PRESS();
        Assert.Equal((9, 8), f.Origin);
        Assert.Equal(Row(9, 7, 8, 9, 10), f.Cells());

        f.Piece(7, 1, 9, 0);
        f.gm.ROTATE_PRESS();
        Assert.Equal((9, 1), f.Origin);
        Assert.Equal(Row(9, 0, 1, 2, 3), f.Cells());
    }

    [Fact]
    public void A_blocked_turn_in_the_middle_columns_neither_turns_nor_moves_and_a_failed_kick_goes_back()
    {
        var f = new PlayField();
        f.Board(
            "...X.X.....",
            "...X.X.....",
            "...X.X.....");
        f.Piece(7, 1, 1, 4);
        f.gm.ROTATE_PRESS();
        Assert.Equal(((1, 4), 1), (f.Origin, f.gm.moveBlock.rotNum));
        Assert.Equal(1, f.Played("snd_rot"));

        // At the right wall with the board in the way of both kicks.
        f.Board(
            ".......X...",
            ".......X...",
            ".......X...");
        f.Piece(7, 1, 1, 10);
        f.gm.ROTATE_PRESS();
        Assert.Equal(((1, 10), 1), (f.Origin, f.gm.moveBlock.rotNum));
    }

    [Theory]
    [InlineData(7, 1, 0, "..X........")]  // a standing bar at the left wall: the kick right is blocked
    [InlineData(5, 0, 9, "........X..")]  // a piece 5 at the right wall: the kick left is blocked, no second
    public void A_turn_whose_wall_kick_does_not_fit_leaves_the_piece_unturned_where_it_was(int num, int rot, int col, string row1)
    {
        var f = new PlayField();
        f.Board(row1, "...........");
        f.Piece(num, rot, 1, col);
        var cells = f.Cells();
        f.gm.ROTATE_PRESS();
        Assert.Equal(((1, col), rot), (f.Origin, f.gm.moveBlock.rotNum));
        Assert.Equal(cells, f.Cells());
    }

    [Theory]
    [InlineData(17, true)]   // the turned bar reaches row 19: allowed on a free board
    [InlineData(18, false)]  // it would reach row 20
    public void A_turn_may_reach_one_row_above_the_top_but_not_two(int originRow, bool turns)
    {
        var f = new PlayField();
        // Flat bar, origin column 5; turned it covers rows origin-1 .. origin+2.
        f.Piece(7, 0, originRow, 5);
        f.gm.ROTATE_PRESS();
        Assert.Equal(turns ? 1 : 0, f.gm.moveBlock.rotNum);
    }

    [Fact]
    public void A_new_piece_over_a_filled_cell_ends_the_game_but_cells_above_the_top_are_not_tested()
    {
        var f = new PlayField();
        var gm = f.gm;
        f.BoardTop(
            "...........",
            "....X......");
        // Row 17 holds the flat bar's cells: the top-out opens the continue offer.
        gm.nextBlock.makeMoveBlock(7, 0);
        gm.makeMoveBlock();
        Assert.True(gm.gameEnd);
        Assert.True(gm.isContinued);

        // A square above row 18 is not tested: piece 1 turned, origin on [18, 5], reaches row 19.
        var g = new PlayField();
        g.BoardTop("XXXXX..XXXX", "XXXXXX.XXXX");
        g.Piece(1, 1, 18, 5);
        g.gm.checkEnd();
        Assert.False(g.gm.gameEnd);
        g.BoardTop("XXXXXX.XXXX", "XXXXXX.XXXX");
        g.gm.checkEnd();
        Assert.True(g.gm.gameEnd);
    }

    [Fact]
    public void Gravity_drops_one_row_per_interval_and_a_long_frame_drops_only_one()
    {
        var f = new PlayField();
        var gm = f.gm;
        f.Piece(4, 0, 10, 5);
        gm.timer = gm.downTime;
        f.host.Run(0.99f);
        Assert.Equal((10, 5), f.Origin);
        f.host.Step(2);
        Assert.Equal((9, 5), f.Origin);
        f.host.Step(5f);
        Assert.Equal((8, 5), f.Origin);
    }

    [Fact]
    public void A_soft_drop_on_a_piece_that_cannot_fall_starts_the_landing_and_a_piece_on_row_0_lands_untested()
    {
        var f = new PlayField();
        var gm = f.gm;
        f.Board("XXXXX.XXXXX");
        f.Piece(4, 0, 1, 5);
        f.host.Tap(KeyCode.DownArrow);
        Assert.True(gm.isPark);
        f.RunUntilSpawn();

        f.Piece(7, 1, 1, 2);     // standing bar, bottom square on row 0
        gm.downMoveBlock();
        Assert.True(gm.isPark);
    }

    [Fact]
    public void Side_moves_follow_the_naming_and_the_board_stops_them()
    {
        var f = new PlayField();
        var gm = f.gm;
        f.Piece(4, 0, 10, 5);
        f.host.Tap(KeyCode.RightArrow);
        Assert.Equal((10, 6), f.Origin);     // right arrow calls LEFT: towards column 10
        f.host.Tap(KeyCode.LeftArrow);
        Assert.Equal((10, 5), f.Origin);
        f.Piece(4, 0, 10, 9);                // the square covers columns 9 and 10
        gm.padPressTime = 0;
        gm.LEFT();
        Assert.Equal((10, 9), f.Origin);
        f.Board("........X..", "...........");
        f.Piece(4, 0, 0, 5);
        gm.padPressTime = 0;
        gm.LEFT();
        Assert.Equal((0, 6), f.Origin);
        gm.padPressTime = 0;
        gm.LEFT();
        Assert.Equal((0, 6), f.Origin);      // column 7 of row 1 is filled
    }

    [Fact]
    public void The_hard_drop_lands_where_the_ghost_shows()
    {
        var f = new PlayField();
        var gm = f.gm;
        f.Board(
            "..X........",
            "..XX.......",
            "XXXX.XXX...");
        f.Piece(1, 2, 15, 3);
        var ghost = gm.current.gameObject.localPosition;
        gm.DOWN_FAST();
        Assert.Equal(ghost, gm.moveBlock.gameObject.localPosition);
        Assert.True(gm.isPark);
    }

    [Fact]
    public void A_side_key_pressed_during_a_landing_leaves_the_landed_piece_alone_and_moves_the_next_one()
    {
        var f = new PlayField(seed: 2);
        var gm = f.gm;
        f.host.Tap(KeyCode.Return);                  // hard drop: the landing runs
        Assert.True(gm.isPark);
        var landed = gm.moveBlock.gameObject.localPosition;
        f.host.KeyDown(KeyCode.RightArrow);
        f.host.Step();
        Assert.Equal(1, gm.pressNum);                // the press is the held direction
        Assert.Equal(landed, gm.moveBlock.gameObject.localPosition);

        f.RunUntilSpawn();
        gm.timer = float.MaxValue;                   // no gravity: only the held key acts
        f.host.Run(0.5f);
        Assert.True(f.Origin.col > 5);
        f.host.KeyUp(KeyCode.RightArrow);
    }
}
