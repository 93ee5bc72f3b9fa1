using Quadfall.Bot;
using Quadfall.State;
using Quadfall.Tests.core;

namespace Quadfall.Tests.bot;

/// <summary>
/// The bot's rules must be the controller's rules, or its plans fail in play. Random boards, pieces,
/// rotations and positions are put to both: the position test, the turn with its kicks and the hard
/// drop (read from the ghost, which lands exactly where the hard drop would).
/// </summary>
public class BoardRulesMatchControllerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Position_test_turn_and_drop_agree_with_the_controller_on_random_boards(int rotateSetting)
    {
        var f = new PlayField(seed: 5);
        var gm = f.gm;
        Vars.rotate = rotateSetting;
        bool clockwise = rotateSetting != 1;
        var rnd = new System.Random(1234 + rotateSetting);
        int turned = 0, kicked = 0, dropped = 0;
        for (int round = 0; round < 400; round++)
        {
            // A ragged stack with holes, up to the top on some rounds.
            int top = rnd.Next(0, 19);
            for (int i = 0; i < gm.h; i++)
                for (int j = 0; j < gm.w; j++)
                {
                    bool on = i < top && rnd.Next(100) < 55;
                    gm.setCell(i, j, on ? 1 : 0);
                }
            int num = rnd.Next(1, 8), rot = rnd.Next(0, 4), row = rnd.Next(0, 19), col = rnd.Next(0, 11);
            f.Piece(num, rot, row, col);
            var shape = PieceShapes.Get(num, rot, clockwise);

            var probeRow = rnd.Next(-1, 20);
            var probeCol = rnd.Next(-1, 12);
            Assert.Equal(gm.enableMove(PlayField.CellCentre(probeRow, probeCol)), BoardRules.Fits(gm.grid, shape, probeRow, probeCol));

            if (BoardRules.Fits(gm.grid, shape, row, col))
            {
                // The ghost shows where the hard drop lands.
                Assert.Equal(PlayField.CellCentre(BoardRules.DropRow(gm.grid, shape, row, col), col), gm.current.gameObject.localPosition);
                dropped++;
            }

            int r = rot, c = col;
            bool turns = BoardRules.Rotate(gm.grid, num, ref r, row, ref c, clockwise);
            gm.ROTATE_PRESS();
            Assert.Equal((r, row, c), (gm.moveBlock.rotNum, f.Origin.row, f.Origin.col));
            if (turns) turned++;
            if (c != col) kicked++;
        }
        // The random cases reach every branch often enough to mean something.
        Assert.True(turned > 100 && kicked > 10 && dropped > 50, $"turned {turned}, kicked {kicked}, dropped {dropped}");
    }
}
