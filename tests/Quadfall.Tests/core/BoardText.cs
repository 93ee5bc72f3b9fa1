using Quadfall.Core;

namespace Quadfall.Tests.core;

/// <summary>
/// A board drawn as rows of text on any play field (classic, stage, arcade, battle): "." is empty,
/// "X" a filled cell of kind 1 and a digit a filled cell of that kind.
/// </summary>
public static class BoardText
{
    /// <summary>Empties the whole board, then draws the rows from <paramref name="topRow"/> down: the
    /// first string on that row, each next one a row lower.</summary>
    public static void Draw(PlayFieldController c, int topRow, string[] rowsTopDown)
    {
        for (int i = 0; i < c.h; i++)
            for (int j = 0; j < c.w; j++) c.setCell(i, j, 0);
        for (int k = 0; k < rowsTopDown.Length; k++)
        {
            int row = topRow - k;
            var line = rowsTopDown[k];
            for (int j = 0; j < c.w; j++)
            {
                char ch = line[j];
                if (ch == '.') continue;
                c.setCell(row, j, ch == 'X' ? 1 : ch - '0');
            }
        }
    }
}
