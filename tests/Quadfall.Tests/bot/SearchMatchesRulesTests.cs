/*
 * Checks that PlacementSearch.Find picks the same placement as an exhaustive search made of plain
 * BoardRules calls. Reference tries zero to three presses and the columns reachable after them,
 * scoring each result on a cloned grid. The theory then gives both searches the same seeded random
 * boards and start positions, once per turning direction. Equal scores matter too, because the
 * chosen turn and column must agree as well as the score.
 */
using Quadfall.Bot;

namespace Quadfall.Tests.bot;

/// <summary>
/// The search runs the board rules on row masks for speed; it must choose exactly what a plain search
/// over <see cref="BoardRules"/> on the grid chooses, with the same score.
/// </summary>
public class SearchMatchesRulesTests
{
    /// <summary>The plain search: turn, step, drop, write, clear and score on a copy of the grid.</summary>
    private static bool Reference(int[,] grid, int num, int rot, int row, int col, bool clockwise, out Placement best)
    {
        var eval = new BoardEvaluator();
        best = default;
        bool found = false;
        int r = rot, c0 = col;
        for (int presses = 0; presses < 4; presses++)
        {
            // Rotation and column carry over between presses, so a kick also shifts later turns. A
            // blocked press changes neither, so pressing again would fail the same way.
            if (presses > 0 && !BoardRules.Rotate(grid, num, ref r, row, ref c0, clockwise)) break;
            var s = PieceShapes.Get(num, r, clockwise);
            if (!BoardRules.Fits(grid, s, row, c0)) continue;
            // Side steps happen on the start row, so free columns behind an obstacle are not
            // reached.
            int lo = c0, hi = c0;
            while (BoardRules.Fits(grid, s, row, lo - 1)) lo--;
            while (BoardRules.Fits(grid, s, row, hi + 1)) hi++;
            for (int c = lo; c <= hi; c++)
            {
                int landing = BoardRules.DropRow(grid, s, row, c);
                var g = (int[,])grid.Clone();
                BoardRules.Write(g, s, landing, c);
                int lines = BoardRules.ClearFullRows(g);
                double score = eval.Evaluate(g, lines);
                // Only a strictly better score replaces the best, so ties go to fewer presses,
                // then to the leftmost column.
                if (found && !(score > best.score)) continue;
                found = true;
                best = new Placement { num = num, rotations = presses, rotNum = r, turnedCol = c0, originCol = c, landingRow = landing, linesCleared = lines, score = score };
            }
        }
        return found;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mask_search_chooses_what_the_plain_rules_choose_on_random_boards(bool clockwise)
    {
        var rnd = new System.Random(clockwise ? 11 : 12);
        var search = new PlacementSearch { clockwise = clockwise };
        int withLines = 0;
        for (int round = 0; round < 1500; round++)
        {
            var g = new int[TestBoard.H, TestBoard.W];
            // Rows 17 and 18 stay empty, but a start row from 12 up can lie inside the stack,
            // which exercises the case where nothing is found.
            int top = rnd.Next(0, 18), density = rnd.Next(40, 101);
            for (int i = 0; i < top; i++)
            {
                for (int j = 0; j < TestBoard.W; j++) g[i, j] = rnd.Next(100) < density ? 1 : 0;
                if (rnd.Next(3) == 0) g[i, rnd.Next(TestBoard.W)] = 0; // rows one cell short
            }
            int num = rnd.Next(1, 8), rot = rnd.Next(4), row = rnd.Next(12, 19), col = rnd.Next(0, 11);
            bool expectFound = Reference(g, num, rot, row, col, clockwise, out var expected);
            Assert.Equal(expectFound, search.Find(g, num, rot, row, col, out var actual));
            if (!expectFound) continue;
            Assert.Equal(expected.score, actual.score, 9);
            // With the score already compared to nine decimals, copying it over lets equality test
            // the other fields exactly.
            Assert.Equal(expected, actual with { score = expected.score });
            if (actual.linesCleared > 0) withLines++;
        }
        Assert.True(withLines > 100, $"{withLines} placements with rows");
    }
}
