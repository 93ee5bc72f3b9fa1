using System.Numerics;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Core;

// The board: its size, cells and values, the backdrop and the board's fit to the screen.
public abstract partial class PlayFieldController
{
    public int w = 11;
    public int h = 19;
    public int startx = -315;
    /// <summary>The board's rules and contents; <see cref="grid"/> is its occupancy array and the
    /// cells <see cref="blocks"/> show its kinds and chains.</summary>
    public Board board = new(1, 1);
    public int[,] grid = new int[1, 1];
    public Block_BG[,] blocks = new Block_BG[1, 1];
    public GameObject bgPanel;
    public GameObject bgObj;
    public GameObject bg1;
    public GameObject bg2;
    public const float BoardBottom = -337f;

    public void makeStage()
    {
        board = new Board(h, w);
        grid = board.grid;
        blocks = new Block_BG[h, w];
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
            {
                var copy = GameObject.Instantiate(bgObj, bgPanel);
                copy.name = "Line_" + i + "_" + j;
                copy.localPosition = new Vector3(startx + GRID.size * j, GRID.size * i - 337, 0);
                var cell = copy.GetComponent<Block_BG>();
                blocks[i, j] = cell;
                cell.x = i;
                cell.y = j;
                cell.hide();
            }
    }

    /// <summary>The cell whose centre lies strictly within half a cell of the position, or null.</summary>
    public Block_BG getGrid(Vector3 position)
    {
        const int half = GRID.size / 2;
        // Cells are disjoint open squares: at most one can match, so the row and column are computed.
        int j = (int)MathF.Round((position.X - startx) / GRID.size);
        int i = (int)MathF.Round((position.Y + 337) / GRID.size);
        if (i < 0 || i >= h || j < 0 || j >= w) return null;
        float cx = startx + GRID.size * j, cy = GRID.size * i - 337;
        if (!(cx - half < position.X && position.X < cx + half && cy - half < position.Y && position.Y < cy + half)) return null;
        return blocks[i, j];
    }

    public void setPos()
    {
        if (Vars.screenWid == 0f) firstScreenSetup();
        var f = Vars.screenWid;
        if (bg1 != null) bg1.localScale = new Vector3(f, 1, 1);
        if (bg2 != null) bg2.localScale = new Vector3(f, 1, 1);
        fitSky();
        if (!Vars.resize) return;
        var root = GameObject.Find("UI Root")?.GetComponent<UIRoot>();
        if (root != null)
        {
            root.maximumHeight = 1400;
            root.minimumHeight = 1400;
        }
        if (bg1 != null) bg1.localScale = new Vector3(f, 1.2f, 1);
        if (bg2 != null)
        {
            bg2.localScale = new Vector3(f, 1.5f, 1);
            bg2.localPosition = new Vector3(0, -768, 0);
        }
    }

    /// <summary>The sky for a window wider than tall, in the proportions it was drawn at.</summary>
    public const string WideSky = "bg_wide";
    public const int WideSkyWidth = 3200, WideSkyHeight = 1280;
    private string _uprightSky;
    private int _uprightWidth, _uprightHeight;

    /// <summary>A wide window shows the wide sky, grown evenly until it covers the window (the
    /// upright picture pulled sideways looked smeared); a tall one the upright picture as built,
    /// pulled to the screen's shape as before. The dark band under the board belongs to the upright
    /// picture's pad area: across a wide sky it drew a false horizon.</summary>
    private void fitSky()
    {
        bg2?.SetActive(!Screen.landscape);
        var s = bg1?.GetComponent<UISprite>();
        if (s == null) return;
        if (_uprightSky == null) (_uprightSky, _uprightWidth, _uprightHeight) = (s.spriteName, s.width, s.height);
        if (!Screen.landscape)
        {
            (s.spriteName, s.width, s.height) = (_uprightSky, _uprightWidth, _uprightHeight);
            return;
        }
        float k = Math.Max((UIInput.UIWidth + 8f) / WideSkyWidth, (UIInput.UIHeight + 8f) / WideSkyHeight);
        s.spriteName = WideSky;
        s.width = (int)Math.Ceiling(WideSkyWidth * k);
        s.height = (int)Math.Ceiling(WideSkyHeight * k);
        bg1.localScale = Vector3.One;
    }

    /// <summary>Every board value 0 and every cell empty.</summary>
    protected void clearBoard()
    {
        board.clear();
        showBoard();
    }

    /// <summary>The cells show the board: each cell whose kind or chains differ is redrawn.</summary>
    public void showBoard()
    {
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++) showCell(i, j);
    }

    /// <summary>Cell [r, c] shows the board's kind and chains there.</summary>
    protected void showCell(int r, int c)
    {
        var cell = blocks[r, c];
        if (cell == null) return;
        int kind = board.kinds[r, c], chains = board.chains[r, c];
        if (kind == 0)
        {
            if (cell.blockNum != 0 || cell.lockNum != 0) cell.hide();
            return;
        }
        if (cell.blockNum != kind) cell.show(kind);
        if (cell.lockNum != chains) cell.setChains(chains);
    }

    /// <summary>Puts a cell of a kind (0 empties it), with chains, on the board and shows it.</summary>
    public void setCell(int r, int c, int kind, int chains = 0)
    {
        board.set(r, c, kind, chains);
        showCell(r, c);
    }

    /// <summary>Rows of cells, the text kinds of <see cref="Board.rows"/>, top row first.</summary>
    public string[] boardRows() => board.rows();
}
