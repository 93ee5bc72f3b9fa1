using Quadfall.Core;

namespace Quadfall.Bot;

/// <summary>
/// The seven pieces in their four rotations, turned by the same rule as the falling piece, for both
/// rotation directions. Built once; looking a shape up allocates nothing.
/// </summary>
public static class PieceShapes
{
    // [direction 0 clockwise / 1 counterclockwise, piece 1..7, rotation 0..3]
    private static readonly PieceShape[,,] Table = Build();

    public static PieceShape Get(int num, int rot, bool clockwise) => Table[clockwise ? 0 : 1, num, rot & 3];

    private static PieceShape[,,] Build()
    {
        var table = new PieceShape[2, 8, 4];
        for (int d = 0; d < 2; d++)
            for (int num = 1; num <= 7; num++)
            {
                var g = GRID.blockGrid(num);
                for (int rot = 0; rot < 4; rot++)
                {
                    table[d, num, rot] = new PieceShape(num, rot, g);
                    g = GRID.turn(g, d == 0);
                }
            }
        return table;
    }
}
