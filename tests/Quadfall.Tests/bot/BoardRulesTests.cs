using Quadfall.Bot;

namespace Quadfall.Tests.bot;

public class BoardRulesTests
{
    [Fact]
    public void Clearing_rows_3_and_5_drops_row_4_by_one_and_the_rows_above_by_two_keeping_values()
    {
        var g = TestBoard.Parse(
            "..#........",
            "###########",
            ".#.........",
            "###########",
            "#..........",
            "#..........",
            "#.........#");
        g[4, 1] = 5; // a kind other than 1 keeps its value when it falls
        Assert.Equal(2, BoardRules.FullRows(g));
        Assert.Equal(2, BoardRules.ClearFullRows(g));
        Assert.Equal(new[]
        {
            "..#........",
            ".#.........",
            "#..........",
            "#..........",
            "#.........#",
        }, TestBoard.Rows(g, 5));
        Assert.Equal(5, g[3, 1]);
        Assert.Equal(0, BoardRules.FullRows(g));
    }

    [Fact]
    public void The_bar_standing_at_the_right_wall_turns_by_a_two_column_kick_and_at_the_left_by_one()
    {
        var g = new int[TestBoard.H, TestBoard.W];
        // Standing bar (rotation 1) with its origin in column 10: needs columns 9 to 12 flat, then 8 to 11, then 7 to 10.
        int rot = 1, col = 10;
        Assert.True(BoardRules.Rotate(g, 7, ref rot, 10, ref col, clockwise: true));
        Assert.Equal((2, 8), (rot, col));
        rot = 1; col = 0;
        Assert.True(BoardRules.Rotate(g, 7, ref rot, 10, ref col, clockwise: true));
        Assert.Equal((2, 1), (rot, col));
        // In the middle columns nothing kicks: a blocked turn leaves the piece as it was.
        g[10, 6] = 1;
        rot = 1; col = 6;
        Assert.False(BoardRules.Rotate(g, 7, ref rot, 10, ref col, clockwise: true));
        Assert.Equal((1, 6), (rot, col));
    }

    [Fact]
    public void The_rotation_test_allows_one_row_above_the_top_and_the_drop_stops_on_the_stack()
    {
        var g = new int[TestBoard.H, TestBoard.W];
        var standing = PieceShapes.Get(7, 1, true); // 4 rows, origin on grid row 1
        Assert.True(BoardRules.RotationFits(g, standing, 17, 5));  // rows 16..19
        Assert.False(BoardRules.RotationFits(g, standing, 18, 5)); // rows 17..20
        Assert.True(BoardRules.Fits(g, standing, 18, 5));          // the position test never looks above the top

        var lying = PieceShapes.Get(7, 0, true);
        g[3, 5] = 1;
        Assert.Equal(4, BoardRules.DropRow(g, lying, 17, 5));
        Assert.False(BoardRules.Fits(g, lying, 17, 9)); // columns 8 to 11
    }
}
