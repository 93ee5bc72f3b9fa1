using System.Numerics;
using Quadfall.Core;
using Quadfall.Modes;
using Quadfall.Platform;

namespace Quadfall.Tests.modes;

/// <summary>The stage landing passes, the compaction around chained cells and the two hazards,
/// on boards drawn as text (see <see cref="StageField"/>).</summary>
public class StageLandingTests
{
    private const string NeverDone = "{\"mission1\":\"2_999\",\"mission2\":\"0_0\"}";

    private static (StageField f, LevelManager lm) open(string status = StageField.PlainStatus, int seed = 1)
    {
        var f = new StageField(seed);
        f.WriteStage(1, StageField.File_(status, NeverDone));
        var lm = f.OpenStage(1);
        return (f, lm);
    }

    /// <summary>A landing pass of the board as drawn, with no piece to write.</summary>
    private static void pass(StageField f)
    {
        f.c.moveBlock.gameObject.localPosition = new Vector3(0, 1500, 0);
        f.c.parkBlock();
        f.RunLanding();
    }

    [Fact]
    public void Two_rows_at_once_score_8_and_400_then_8_from_the_follow_up_pass()
    {
        var (f, lm) = open();
        using var _ = f;
        f.Board("...3.......", "99999999999", "99999999999");
        pass(f);
        Assert.Equal(416, lm.score);
        Assert.Equal(new[] { "...........", "...3......." }, f.Rows(2));
        Assert.Equal(997, lm.mManager.missionCount_1);
    }

    [Theory]
    // A cell with two chains keeps one and stays; the cells above it stay (target filled, distance 1),
    // the others drop by one row. The pass that cleared a row is followed by one that finds none.
    [InlineData(new[] { "...3.4.....", "99999I99999" }, new[] { ".....4.....", "...3.i....." }, 8 + 100 + 8)]
    // The dropped cells fill the row again: the follow-up pass clears it again, the chain goes, and
    // a third pass finds nothing.
    [InlineData(new[] { "99999.99999", "99999I99999" }, new[] { "...........", ".....9....." }, 224)]
    // A chained cell in a full row above another full row loses its chain and drops one row; the
    // cell above it, two rows from its target, stops in the lowest free row between.
    [InlineData(new[] { "2..........", "a9999999999", "99999999999" }, new[] { "...........", "2..........", "1.........." }, 8 + 400 + 8)]
    public void Chained_cells_lose_a_chain_instead_of_vanishing(string[] board, string[] after, int score)
    {
        var (f, lm) = open();
        using var _ = f;
        f.Board(board);
        pass(f);
        Assert.Equal(after, f.Rows(after.Length));
        Assert.Equal(score, lm.score);
        assertBoardAgrees(lm);
    }

    [Fact]
    public void A_cell_dropping_two_rows_onto_a_stopped_chain_takes_the_lowest_free_row_between()
    {
        var (f, lm) = open();
        using var _ = f;
        // Rows 0 and 1 full; the chained cell of row 0 stays, so the cell of row 2 above it cannot
        // reach row 0 and stops in row 1.
        f.Board("..5........", "99999999999", "99a99999999");
        lm.startFillLine = 0;
        lm.lineNumArr.Clear();
        lm.lineNumArr.AddRange(new[] { 0, 1 });
        lm.compact();
        Assert.Equal(new[] { "...........", "..5........", "..1........" }, f.Rows(3).Select(r => r).ToArray());
        Assert.Equal(0, lm.blocks[0, 2].lockNum);
    }

    [Fact]
    public void Rising_row_on_a_full_top_keeps_a_lone_top_cell_and_lets_row_17_write_over_the_other()
    {
        var (f, lm) = open();
        using var _ = f;
        var rows = new string[19];
        for (int k = 0; k < 19; k++) rows[k] = "...........";
        rows[0] = "1B.........";  // row 18
        rows[1] = ".3.........";  // row 17
        rows[18] = "c..........";  // row 0, a chained cell that rises with its chain
        f.Board(rows);
        lm.moveBlock.gameObject.localPosition = new Vector3(0, 1500, 0);
        lm.lineUp();
        var top = f.Rows(19);
        Assert.Equal("13.........", top[0]);
        Assert.Equal("...........", top[1]);
        Assert.Equal("c..........", top[17]);
        Assert.Equal(10, top[18].Count(ch => ch == '9'));
        Assert.Equal(0, lm.blocks[18, 1].lockNum);
        Assert.Equal(1, f.host.SoundsPlayed.Count(s => s.Clip == "snd_move"));
        assertBoardAgrees(lm);
    }

    [Fact]
    public void Rising_row_lifts_a_resting_piece_until_it_is_clear_and_hastens_its_next_fall()
    {
        var (f, lm) = open();
        using var _ = f;
        f.Board("99999.99999");
        // The square piece resting on row 1, above the stack of one row.
        f.Piece(4, 0, 1, 5);
        while (lm.enableMove(lm.moveBlock.gameObject.localPosition - new Vector3(0, 42, 0)))
            lm.moveBlock.gameObject.localPosition -= new Vector3(0, 42, 0);
        lm.lineUp();
        foreach (var (r, c) in lm.pieceCells()) Assert.True(r >= 19 || lm.grid[r, c] == 0, $"piece inside cell {r},{c}");
        Assert.Equal(0.01f, lm.timer);
    }

    [Fact]
    public void Dropped_grey_cells_never_stand_high_and_never_fill_a_row()
    {
        var (f, lm) = open(seed: 7);
        using var _ = f;
        // Every column topped in row 15: t = 16 is not below 16, nothing ever comes.
        var tall = Enumerable.Repeat("1..........".Replace('.', '1'), 16).ToArray();
        f.Board(tall);
        for (int k = 0; k < 20; k++) lm.makeBlock();
        Assert.Equal(16 * 11, countFilled(lm));

        // Row 0 with one gap: the gap never receives a cell, other columns get row 1.
        f.Board("11111.11111");
        for (int k = 0; k < 40; k++) lm.makeBlock();
        Assert.Equal(0, lm.grid[0, 5]);
        for (int r = 0; r < 19; r++)
            Assert.True(Enumerable.Range(0, 11).Any(c => lm.grid[r, c] == 0), $"row {r} full");
        for (int r = 16; r < 19; r++)
            Assert.All(Enumerable.Range(0, 11), c => Assert.Equal(0, lm.grid[r, c]));

        // An empty board: the cell lands in row 0.
        f.Board();
        lm.makeBlock();
        Assert.Equal(1, Enumerable.Range(0, 11).Count(c => lm.grid[0, c] == 1 && lm.blocks[0, c].blockNum == 9));
    }

    [Fact]
    public void With_lineUp_3_a_row_rises_on_every_third_landing_that_clears_nothing()
    {
        var (f, lm) = open("{\"startSpeed\":0,\"increaseSpeed\":0,\"upSpeed\":0,\"lineUp\":3,\"makeBlock\":0}");
        using var _ = f;
        var rises = new List<int>();
        for (int landing = 1; landing <= 7; landing++)
        {
            int before = f.host.SoundsPlayed.Count(s => s.Clip == "snd_move");
            pass(f);
            if (f.host.SoundsPlayed.Count(s => s.Clip == "snd_move") > before) rises.Add(landing);
        }
        Assert.Equal(new[] { 3, 6 }, rises);
    }

    [Fact]
    public void Hazards_count_every_landing_also_one_whose_first_pass_cleared_rows()
    {
        var (f, lm) = open("{\"startSpeed\":0,\"increaseSpeed\":0,\"upSpeed\":0,\"lineUp\":2,\"makeBlock\":0}");
        using var _ = f;
        f.Board("99999999999");
        pass(f); // clears a row, then a follow-up pass that clears nothing: one count
        Assert.Equal(2, lm.upCount);
        pass(f); // the second landing without a row: the row rises
        Assert.Equal(3, lm.upCount);
        Assert.Equal(1, f.host.SoundsPlayed.Count(s => s.Clip == "snd_move"));
    }

    private static int countFilled(StageFieldController c)
    {
        int n = 0;
        for (int r = 0; r < c.h; r++) for (int k = 0; k < c.w; k++) if (c.grid[r, k] > 0) n++;
        return n;
    }

    /// <summary>Every filled value shows a block and every empty one shows nothing, chains included.</summary>
    public static void assertBoardAgrees(StageFieldController c)
    {
        for (int r = 0; r < c.h; r++)
            for (int k = 0; k < c.w; k++)
            {
                var cell = c.blocks[r, k];
                if (c.grid[r, k] > 0)
                {
                    Assert.True(cell.blockNum > 0, $"cell {r},{k} filled without a kind");
                    Assert.Equal("block_" + cell.blockNum, cell.img.spriteName);
                }
                else
                {
                    Assert.Equal(0, cell.blockNum);
                    Assert.Equal(0, cell.lockNum);
                    Assert.Equal(Block_BG.EmptyPicture, cell.img.spriteName);
                }
                Assert.Equal(cell.lockNum > 0, cell.lockImg.visible);
            }
    }
}
