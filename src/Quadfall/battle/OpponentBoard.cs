using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;

namespace Quadfall.Battle;

/// <summary>
/// The small copy of the opponent's board, fed by its PARK and ATTACK messages: the landed cells
/// written and the full rows cleared a row at a time, bottom to top, as on the sender's own board;
/// the stack risen by a garbage row. The rules are the board model's; this class keeps the cells that
/// show the visible rows.
/// </summary>
public sealed class OpponentBoard
{
    /// <summary>
    /// Rows the mirror keeps above the top, out of sight. The opponent sends a landing's ATTACK
    /// before its PARK, but clears that landing's rows first on its own board: a garbage row can
    /// push the mirror's stack above the top where the opponent's own stack never went. Kept here,
    /// those cells come back down when the PARK's rows are cleared, as they do on its board.
    /// </summary>
    public const int RowsAbove = 8;

    public const float Scale = 0.28f;

    public readonly int h;
    public readonly int w;

    /// <summary>The visible rows' occupancy (1 filled), [row, column].</summary>
    public readonly int[,] g_grid;
    public readonly Block_BG[,] g_blocks;
    private readonly Board _board;

    public OpponentBoard(int h, int w)
    {
        this.h = h;
        this.w = w;
        g_grid = new int[h, w];
        g_blocks = new Block_BG[h, w];
        _board = new Board(h + RowsAbove, w);
    }

    /// <summary>Where the cell [row, column] stands in its panel.</summary>
    public static Vector3 cellPosition(int i, int j) => new(42f * j / 3.5f - 315 + 123 + 130, 42f * i / 3.5f - 279 - 13, 0);

    /// <summary>The cells: copies of the board's cell template at 0.28 in the panel, all empty.</summary>
    public void build(GameObject panel, GameObject template)
    {
        if (panel == null || template == null) return;
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
            {
                var copy = GameObject.Instantiate(template, panel);
                copy.name = "Line_" + i + "_" + j;
                copy.localPosition = cellPosition(i, j);
                copy.localScale = new Vector3(Scale, Scale, 1);
                var cell = copy.GetComponent<Block_BG>();
                g_blocks[i, j] = cell;
                cell.x = i;
                cell.y = j;
                cell.hide();
            }
    }

    public void clear()
    {
        _board.clear();
        show();
    }

    /// <summary>Sets one cell (kind 0 empties it).</summary>
    public void set(int i, int j, int kind)
    {
        _board.set(i, j, kind);
        if (i < h) showCell(i, j);
    }

    /// <summary>A landing: its cells written, then the full rows cleared, bottom to top, a cleared
    /// row's index looked at again.</summary>
    public void park(List<(int row, int col, int kind)> cells)
    {
        foreach (var (row, col, kind) in cells) _board.set(row, col, kind);
        for (int r = 0; r < _board.h; )
        {
            if (_board.rowFull(r)) _board.removeRow(r);
            else r++;
        }
        show();
    }

    /// <summary>A garbage row: the stack rises (the highest kept row cannot rise further: its cells
    /// stay), and row 0 gets grey cells in the listed columns.</summary>
    public void attack(List<int> columns)
    {
        _board.rise();
        foreach (var col in columns) _board.set(0, col, Board.GreyKind);
        show();
    }

    /// <summary>The visible rows as text, top row first ("." empty, else the kind).</summary>
    public string[] rows()
    {
        var list = new string[h];
        var chars = new char[w];
        for (int i = h - 1; i >= 0; i--)
        {
            for (int j = 0; j < w; j++)
            {
                int k = _board.kinds[i, j];
                chars[j] = k == 0 ? '.' : (char)('0' + k);
            }
            list[h - 1 - i] = new string(chars);
        }
        return list;
    }

    private void show()
    {
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++) showCell(i, j);
    }

    private void showCell(int i, int j)
    {
        int kind = _board.kinds[i, j];
        g_grid[i, j] = kind == 0 ? 0 : 1;
        var cell = g_blocks[i, j];
        if (cell == null || cell.blockNum == kind) return;
        if (kind == 0) cell.hide(); else cell.show(kind);
    }
}
