/*
 * Checks the board measures the bot plans with, and the score made from them, on small hand-drawn
 * boards whose last line is the bottom row.
 */
using Quadfall.Bot;

namespace Quadfall.Tests.bot;

public class BoardEvaluatorTests
{
    [Fact]
    public void Features_count_heights_holes_under_any_cover_and_steps_between_columns()
    {
        var g = TestBoard.Parse(
            "#..........",
            "#.#.......#",
            "..#........",
            "###.#.....#");
        var f = BoardEvaluator.Measure(g);
        // Heights 4,1,3,0,1,0,0,0,0,0,3; holes under the tops of columns 0 and 10 (row 1 each).
        Assert.Equal(12, f.aggregateHeight);
        Assert.Equal(2, f.holes);
        // Height differences of neighbouring columns, left to right: 4 to 1, 1 to 3, 3 to 0, 0 to
        // 1, 1 to 0 and 0 to 3. The level pairs between add nothing.
        Assert.Equal(3 + 2 + 3 + 1 + 1 + 3, f.bumpiness);
        Assert.Equal(4, f.maxHeight);
    }

    [Fact]
    public void An_empty_board_scores_zero_and_cleared_rows_raise_the_score()
    {
        var e = new BoardEvaluator();
        var empty = new int[TestBoard.H, TestBoard.W];
        Assert.Equal(0, e.Evaluate(empty, 0));
        Assert.True(e.Evaluate(empty, 4) > e.Evaluate(empty, 1));
        Assert.True(e.Evaluate(TestBoard.Parse("#.........."), 0) < 0);
    }
}
