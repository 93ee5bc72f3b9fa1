/*
 * Tests the board's cells, the screen fit and the life of a piece from draw to landing, on a
 * PlayField fixture that each test builds anew. Positions are in local units with 42 to a cell:
 * column c is at x = -315 + 42c and row r at y = -337 + 42r, row 0 being the bottom. A piece is
 * first set up in nextBlock, then gm.makeMoveBlock brings it into play as moveBlock. Turning takes
 * two calls, prepareRot and then rotate.
 */
using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Tests.core;

public class BoardAndPieceTests
{
    [Fact]
    public void Cells_are_named_and_placed_by_row_and_column_and_found_only_within_half_a_cell()
    {
        var f = new PlayField();
        var gm = f.gm;
        var first = f.host.Find("Line_0_0");
        var last = f.host.Find("Line_18_10");
        Assert.Equal(new Vector3(-315, -337, 0), first.localPosition);
        Assert.Equal(new Vector3(105, 419, 0), last.localPosition);
        var cell = f.host.Find<Block_BG>("Line_3_7");
        // The cell's x is its row and its y its column, the reverse of the axes in localPosition.
        Assert.Equal((3, 7), (cell.x, cell.y));

        // An offset of 20 is inside the half cell of 21. The offsets of exactly 21 below belong to
        // neither neighbour and give null.
        Assert.Same(gm.blocks[18, 10], gm.getGrid(new Vector3(105 + 20, 419 - 20, 0)));
        Assert.Null(gm.getGrid(new Vector3(-105, 461, 0)));      // one row above the top
        Assert.Null(gm.getGrid(new Vector3(147, -337, 0)));      // one column right of the board
        Assert.Null(gm.getGrid(new Vector3(-315 + 21, -337, 0))); // exactly between two cells
        Assert.Null(gm.getGrid(new Vector3(-315, -337 + 21, 0)));
    }

    [Theory]
    [InlineData(1080, 2400, true)]   // factor below 0.91: counted as 1.0, resize mode
    [InlineData(720, 1280, false)]
    public void The_backgrounds_fit_the_screen_and_a_tall_screen_fixes_the_UI_height_at_1400(int width, int height, bool resize)
    {
        var f = new PlayField(screenWidth: width, screenHeight: height);
        var gm = f.gm;
        var root = f.host.Find("UI Root").GetComponent<UIRoot>();
        // The factor is read after the fixture is built, and the scales below are compared with it
        // rather than with a fixed number.
        float factor = Vars.screenWid;
        Assert.Equal(resize, Vars.resize);
        if (resize)
        {
            Assert.Equal(1f, factor);
            // Equal minimum and maximum are what pin the UI height.
            Assert.Equal((1400, 1400), (root.minimumHeight, root.maximumHeight));
            Assert.Equal(new Vector3(factor, 1.2f, 1), gm.bg1.localScale);
            Assert.Equal(new Vector3(factor, 1.5f, 1), gm.bg2.localScale);
            Assert.Equal(new Vector3(0, -768, 0), gm.bg2.localPosition);
        }
        else
        {
            Assert.NotEqual(1400, root.maximumHeight);
            Assert.Equal(new Vector3(factor, 1, 1), gm.bg1.localScale);
            Assert.Equal(new Vector3(factor, 1, 1), gm.bg2.localScale);
        }
    }

    [Fact]
    public void Cell_pictures_and_chains()
    {
        var f = new PlayField();
        var cell = f.gm.blocks[0, 0];
        // Kind 0 means different pictures here: show(0) gives the empty background, while
        // setImg(0) gives the picture named for kind 0.
        cell.show(0);
        Assert.Equal("block_back01", cell.img.spriteName);
        cell.setImg(0);
        Assert.Equal("block_0", cell.img.spriteName);
        cell.show(9);
        cell.setLock(2);
        Assert.Equal("chain_02", cell.lockImg.spriteName);
        // Each unlock removes one chain, and the chain picture disappears only with the last one.
        cell.unlock();
        Assert.Equal((1, "chain_01", true), (cell.lockNum, cell.lockImg.spriteName, cell.lockImg.visible));
        cell.unlock();
        Assert.Equal((0, false), (cell.lockNum, cell.lockImg.visible));
        cell.setLock(2);
        // Hiding must also drop the two chains just set, or an emptied cell would stay locked.
        cell.hide();
        Assert.Equal((0, 0, false, "block_back01"), (cell.blockNum, cell.lockNum, cell.lockImg.visible, cell.img.spriteName));
    }

    /// <summary>
    /// Sorted by x and then y, so the comparisons do not depend on the order of blockList.
    /// </summary>
    private static List<(float x, float y)> Squares(MoveBlock p) =>
        p.blockList.Select(b => (b.gameObject.localPosition.X, b.gameObject.localPosition.Y)).OrderBy(s => s.Item1).ThenBy(s => s.Item2).ToList();

    [Fact]
    public void Squares_stand_around_the_origin_by_the_anchor_rule_and_displays_are_centred()
    {
        var f = new PlayField();
        var p = f.gm.moveBlock;
        p.makeMoveBlock(5, 0);
        Assert.Equal((0, 42), (p.centerX, p.centerY));
        // The origin is the middle row of the left column, which is empty in this shape, so no
        // square stands at (0, 0).
        Assert.Equal(new List<(float, float)> { (0, 42), (42, -42), (42, 0), (42, 42) }, Squares(p));
        p.makeMoveBlock(7, 0);
        // The bar in play has its origin on its second square, hence -42 to 84. The next display
        // shifts the same bar by half a cell so that it is centred on 0.
        Assert.Equal(new float[] { -42, 0, 42, 84 }, Squares(p).Select(s => s.x));
        var next = f.gm.nextBlock;
        next.makeMoveBlock(7, 0);
        Assert.Equal(new float[] { -63, -21, 21, 63 }, Squares(next).Select(s => s.x));
    }

    [Fact]
    public void Four_turns_restore_every_shape_and_the_left_turn_mirrors_the_right_turn()
    {
        var f = new PlayField();
        var p = f.gm.moveBlock;
        for (int n = 1; n <= 7; n++)
            for (int rot = 0; rot < 4; rot++)
            {
                p.makeMoveBlock(n, rot);
                var start = (int[,])p.blockGrid.Clone();
                // prepareRot fills rotGrid and rotate then applies it, so the order matters. After
                // four turns both the grid and the rotation number must be back.
                for (int k = 0; k < 4; k++) { p.prepareRot(); p.rotate(); }
                Assert.Equal(start, p.blockGrid);
                Assert.Equal(rot, p.rotNum);
            }

        p.makeMoveBlock(1, 0);
        p.prepareRot();
        var clockwise = p.rotGrid;
        Vars.rotate = 1;
        // There is no rotate call in between, so both turns start from the same blockGrid and
        // differ only in Vars.rotate.
        p.prepareRot();
        var counter = p.rotGrid;
        Assert.Equal(new[,] { { 0, 1 }, { 1, 1 }, { 0, 1 } }, clockwise);
        int R = clockwise.GetLength(0), C = clockwise.GetLength(1);
        // Mirroring the columns works as a check because piece 1 is itself symmetric from left to
        // right; a lopsided piece would not pass it.
        for (int r = 0; r < R; r++)
            for (int c = 0; c < C; c++)
                Assert.Equal(clockwise[r, c], counter[r, C - 1 - c]);
    }

    [Fact]
    public void The_same_piece_number_is_never_drawn_twice_in_a_row()
    {
        var f = new PlayField(seed: 5);
        // Starting from the piece already in play makes the first draw count in the comparison
        // too.
        int last = f.gm.currentNum;
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
        {
            int n = f.gm.getRandom();
            Assert.NotEqual(last, n);
            Assert.InRange(n, 1, 7);
            seen.Add(n);
            last = n;
        }
        Assert.Equal(7, seen.Count);

        var turns = new HashSet<int>();
        // Turns may repeat, so only the range is checked: 400 draws must give all four values and
        // no other.
        for (int i = 0; i < 400; i++) turns.Add(f.gm.getRot());
        Assert.Equal(new[] { 0, 1, 2, 3 }, turns.Order());
    }

    [Theory]
    [InlineData(1, "....111....", ".....1.....")]
    [InlineData(2, ".....22....", "....22.....")]
    [InlineData(3, "....33.....", ".....33....")]
    [InlineData(4, ".....44....", ".....44....")]
    [InlineData(5, ".....55....", "......5....", "......5....")]
    [InlineData(6, ".....66....", ".....6.....", ".....6.....")]
    [InlineData(7, "....7777...")]
    public void Each_piece_comes_in_over_column_5_and_lands_in_its_own_shape_and_kind(int num, params string[] landed)
    {
        var f = new PlayField();
        var gm = f.gm;
        gm.nextBlock.makeMoveBlock(num, 0);
        gm.makeMoveBlock();
        // This is column 5 (-315 + 210) and row 17 (-337 + 714).
        Assert.Equal(new Vector3(-105, 377, 0), gm.moveBlock.gameObject.localPosition);
        // Every piece but the lying bar reaches the top row when it comes in.
        Assert.Equal(num == 7 ? 17 : 18, f.Cells().Max(c => c.Item1));
        // The drop only starts the landing, so frames have to run until the next spawn before the
        // board is read.
        gm.DOWN_FAST();
        f.RunUntilSpawn();
        Assert.Equal(landed, f.Rows(landed.Length));
    }

    [Fact]
    public void A_new_piece_takes_the_next_display_and_a_turned_bar_comes_in_a_row_lower()
    {
        var f = new PlayField();
        var gm = f.gm;
        // Standing with rotation 1, the bar reaches two rows above its origin, so row 16 puts its
        // top square on row 18, the highest row. Rotation 2 lies flat but comes in at row 16 as
        // well.
        foreach (var (rot, row) in new[] { (0, 17), (1, 16), (2, 16), (3, 16) })
        {
            gm.nextBlock.makeMoveBlock(7, rot);
            gm.makeMoveBlock();
            Assert.Equal((7, rot), (gm.moveBlock.blockNum, gm.moveBlock.rotNum));
            Assert.Equal((row, 5), f.Origin);
        }
    }
}
