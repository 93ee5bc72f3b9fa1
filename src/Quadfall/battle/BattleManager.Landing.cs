using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Quadfall.Core;
using Quadfall.Effects;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Battle;

/// <summary>
/// What passes between the two boards: the battle landing that records the landed cells and sends
/// the bombs earned, the incoming bombs and their garbage rows, the lift of the falling piece, and
/// the opponent board fed by PARK and ATTACK.
/// </summary>
public sealed partial class BattleManager
{
    public int[,] g_grid = new int[1, 1];
    public Block_BG[,] g_blocks = new Block_BG[1, 1];

    /// <summary>Where the opponent board's cell [row, column] stands in its panel.</summary>
    public static Vector3 guestCellPosition(int i, int j) => new(42f * j / 3.5f - 315 + 123 + 130, 42f * i / 3.5f - 279 - 13, 0);

    public const float GuestScale = 0.28f;
    public static readonly Vector3 BombStart = new(272, -315, 0);
    public static readonly Vector3 AttackTarget = new(221, -60, 0);
    /// <summary>Where the bombs of this screen come from and where sent ones fly, in the own board's
    /// coordinates: the opponent's board. A landscape screen puts that board elsewhere and says so.</summary>
    public Vector3 bombStart = BombStart, attackTarget = AttackTarget;
    public static readonly Vector3 GarbageFlashAt = new(-80, -330, 0);

    private static readonly WaitForSeconds Wait03 = new(0.3f);

    private Sequence _battleLanding;
    private readonly List<Sequence> _bombs = new();
    private readonly List<(int row, int col, int kind)> _parked = new(4);
    private readonly List<(int row, int col, int kind)> _parkIn = new(4);
    private readonly List<int> _attackIn = new(11);
    private readonly List<int> _garbageCols = new(11);
    /// <summary>Garbage rows pushed in since the running landing wrote its piece: the landed cells
    /// rose with them, so the park text carries them where they now stand.</summary>
    public int parkShift;
    /// <summary>Lifts of the falling piece by garbage rows in this match (tests, soak).</summary>
    public int lifts;
    /// <summary>Landings since the scene began.</summary>
    public int landings;

    // =====================================================================================
    // Boards
    // =====================================================================================

    /// <summary>The opponent board: the same cell template at 0.28, all empty.</summary>
    public void makeGuestStage()
    {
        g_grid = new int[h, w];
        g_blocks = new Block_BG[h, w];
        _guest = new int[h + GuestRowsAbove, w];
        if (guestBgPanel == null || bgObj == null) return;
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
            {
                var copy = GameObject.Instantiate(bgObj, guestBgPanel);
                copy.name = "Line_" + i + "_" + j;
                copy.localPosition = guestCellPosition(i, j);
                copy.localScale = new Vector3(GuestScale, GuestScale, 1);
                var cell = copy.GetComponent<Block_BG>();
                g_blocks[i, j] = cell;
                cell.x = i;
                cell.y = j;
                cell.hide();
            }
    }

    private void clearGuestBoard()
    {
        ensureGuest();
        Array.Clear(_guest);
        for (int i = 0; i < g_grid.GetLength(0); i++)
            for (int j = 0; j < g_grid.GetLength(1); j++)
            {
                g_grid[i, j] = 0;
                g_blocks[i, j]?.hide();
            }
    }


    private void setCell(int i, int j, int kind)
    {
        grid[i, j] = kind == 0 ? 0 : 1;
        if (kind == 0) blocks[i, j].hide(); else blocks[i, j].show(kind);
    }

    // =====================================================================================
    // Pieces: spawn, position test, top-out
    // =====================================================================================

    /// <summary>The board cells of the falling piece's shape with its origin at <paramref name="origin"/>;
    /// false when the origin is off the board.</summary>
    private bool shapeCells(Vector3 origin, List<(int row, int col)> into)
    {
        into.Clear();
        var cell = getGrid(origin);
        if (cell == null) return false;
        int baseRow = cell.x - (moveBlock.centerY != 0 ? 1 : 0);
        int baseCol = cell.y - (moveBlock.centerX != 0 ? 1 : 0);
        var g = moveBlock.blockGrid;
        for (int r = 0; r < g.GetLength(0); r++)
            for (int c = 0; c < g.GetLength(1); c++)
                if (g[r, c] == 1) into.Add((baseRow + r, baseCol + c));
        return true;
    }

    private readonly List<(int row, int col)> _cells = new(16);

    /// <summary>As the play field's test, and a square above the top row makes the position invalid.</summary>
    public override bool enableMove(Vector3 position)
    {
        if (!base.enableMove(position)) return false;
        if (!shapeCells(position, _cells)) return false;
        foreach (var (row, _) in _cells) if (row >= h) return false;
        return true;
    }

    /// <summary>The next piece comes in; the ghost is drawn before the next piece is chosen, and an
    /// overlap is the own defeat.</summary>
    public override void makeMoveBlock()
    {
        isPark = false;
        timer = downTime;
        piecePos = spawnPosition;
        moveBlock.makeMoveBlock(nextBlock.blockNum, nextBlock.rotNum);
        placeAtSpawn();
        showPreview();
        drawNext();
        holdEnable();
        checkEnd();
    }

    /// <summary>Top-out test of the new piece where it stands.</summary>
    public override void checkEnd()
    {
        if (overlaps(piecePos)) lose();
    }

    /// <summary>Top-out test after a garbage row: the piece's shape laid on the spawn cell [17, 5].</summary>
    public void checkEndAtSpawn()
    {
        if (overlaps(spawnPosition)) lose();
    }

    /// <summary>Whether a square of the falling piece's shape at the origin lies on a filled cell.</summary>
    private bool overlaps(Vector3 origin)
    {
        if (!shapeCells(origin, _cells)) return false;
        foreach (var (row, col) in _cells)
        {
            if (row < 0 || row >= h || col < 0 || col >= w) continue;
            if (grid[row, col] == 1) return true;
        }
        return false;
    }

    // =====================================================================================
    // Landing
    // =====================================================================================

    public override void parkBlock()
    {
        if (isPark || gameEnd || !isStart) return;
        _battleLanding = StartSequence(battleLanding());
    }

    private IEnumerator battleLanding()
    {
        // Write the piece and note its cells for the opponent.
        if (current != null) current.gameObject.localPosition = GhostAway;
        var hb = holdBtn?.GetComponent<UIButton>();
        if (hb != null) hb.isEnabled = false;
        isPark = true;
        landings++;
        parkShift = 0;
        _parked.Clear();
        int num = moveBlock.blockNum;
        shapeCells(piecePos, _cells);
        foreach (var (row, col) in _cells)
        {
            if (row >= h || row < 0 || col < 0 || col >= w) continue;
            _parked.Add((row, col, num));
            setCell(row, col, num);
        }
        moveBlock.showBling();
        yield return Wait02;

        piecePos = PieceAway;
        snd("snd_park", 0.2f);
        int cleared = 0;
        // Bottom to top; a cleared row's index is looked at again. A garbage row may come in during
        // any of the waits: the scan goes on over the raised board, up to the top row whatever the
        // number cleared (a full row that the rise pushed to the top is cleared too).
        for (int r = 0; r < h; )
        {
            if (!rowFull(grid, r)) { r++; continue; }
            for (int k = 0; k < w; k++)
            {
                spawnEffect(effect, blocks[r, k].gameObject.localPosition);
                setCell(r, k, 0);
            }
            var popup = spawnEffect(scoreEffect, new Vector3(-76, GRID.size * r - 337, 0));
            if (popup != null && Vars.level > 0)
            {
                var label = popup.GetComponentInChildren<UILabel>();
                if (label != null) label.text = "100 + " + Vars.level;
            }
            for (int rr = r + 1; rr < h; rr++)
                for (int k = 0; k < w; k++)
                {
                    if (grid[rr, k] != 1) continue;
                    setCell(rr - 1, k, blocks[rr, k].blockNum);
                    setCell(rr, k, 0);
                }
            cleared++;
            yield return Wait02;
            snd("snd_break", 0.5f);
        }

        if (cleared >= 2)
        {
            showCombo(cleared);
            if (isLocalPlayer && boomEffect != null && comboImg != null)
            {
                var fly = spawnEffect(boomEffect, comboImg.gameObject.localPosition);
                fly?.GetComponent<EffectScript1>()?.setTargetPos(attackTarget);
            }
            attack(cleared - 1);
        }
        makeMoveBlock();
        sendParkBlock(parkText());
        parkShift = 0;
    }

    private static bool rowFull(int[,] g, int r)
    {
        for (int k = 0; k < g.GetLength(1); k++) if (g[r, k] != 1) return false;
        return true;
    }

    /// <summary>The landed cells as "row,column,kind|" each, raised by the garbage rows that came in
    /// during the landing. A cell raised above the top row is left out: either its row was cleared
    /// before the rise (the opponent's mirror clears it from the rows it keeps above the top) or the
    /// rise pushed it out and this side has lost.</summary>
    private string parkText()
    {
        var sb = new StringBuilder();
        foreach (var (row, col, kind) in _parked)
        {
            int r = row + parkShift;
            if (r >= h) continue;
            sb.Append(r.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(col.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(kind.ToString(CultureInfo.InvariantCulture)).Append('|');
        }
        return sb.ToString();
    }

    public void sendParkBlock(string text) => send("PARK$" + text);

    public void attack(int n) => send("BOOM$" + n.ToString(CultureInfo.InvariantCulture));

    private void stopBattleSequences()
    {
        if (_battleLanding != null) { StopSequence(_battleLanding); _battleLanding = null; }
        foreach (var s in _bombs) StopSequence(s);
        _bombs.Clear();
        isPark = false;
        // Bombs still flying belong to the match that is over.
        if (effectPanel != null)
            foreach (var fx in effectPanel.Children)
            {
                var fly = fx.GetComponent<EffectScript1>();
                if (fly != null && fly.manager == gameObject) GameObject.Destroy(fx);
            }
    }

    public bool battleLandingRunning => _battleLanding != null && _battleLanding.IsRunning;

    // =====================================================================================
    // Incoming bombs and garbage rows
    // =====================================================================================

    /// <summary>A BOOM message: 1 to 3 bombs fly to the own board, 0.3 s apart, sharing one hole.</summary>
    public void receiveBoom(string text)
    {
        if (!BattleMessages.TryParseBoom(text, out int n))
        {
            Debug.Log("battle: malformed BOOM ignored");
            return;
        }
        if (!isStart || gameEnd) return;
        launchBombs(n);
    }

    /// <summary>Launches <paramref name="n"/> bombs (the developer key sends 4).</summary>
    public void launchBombs(int n)
    {
        if (n < 1) return;
        ranBlockNum = Platform.Random.Range(0, w);
        _bombs.RemoveAll(s => !s.IsRunning);
        var s = StartSequence(bombRun(n));
        if (s != null) _bombs.Add(s);
    }

    private IEnumerator bombRun(int n)
    {
        for (int k = 0; k < n; k++)
        {
            int col = Platform.Random.Range(3, 8);
            var fly = spawnEffect(boomEffect, bombStart);
            var script = fly?.GetComponent<EffectScript1>();
            if (script != null) script.setTarget(blocks[0, col], gameObject);
            else boomBlock(blocks[0, col]); // no flying effect in this scene: the row comes at once
            snd("snd_effect", 0.4f);
            yield return Wait03;
        }
    }

    /// <summary>A bomb arrived: the stack rises one row and a grey row with one hole comes in below.</summary>
    public void boomBlock(Block_BG block)
    {
        if (!isStart || gameEnd) return;
        if (block != null) spawnEffect(boom, block.gameObject.localPosition);
        spawnEffect(tEffect, GarbageFlashAt);
        snd("snd_effect_boom", 0.4f);
        int hole = ranBlockNum;

        bool overflow = false;
        for (int r = h - 1; r >= 0; r--)
        {
            for (int k = 0; k < w; k++)
            {
                if (grid[r, k] != 1) continue;
                if (r == h - 1) { overflow = true; continue; } // the top row cannot rise
                setCell(r + 1, k, blocks[r, k].blockNum);
                setCell(r, k, 0);
            }
            liftPiece();
        }
        _garbageCols.Clear();
        for (int k = 0; k < w; k++)
        {
            if (k == hole) continue;
            setCell(0, k, 9);
            _garbageCols.Add(k);
        }
        liftPiece();
        if (isPark) parkShift++;
        else previewPos();
        send(BattleMessages.FormatAttack(_garbageCols));
        if (overflow) lose();
        checkEndAtSpawn();
    }

    /// <summary>The falling piece moves up a row while the risen stack really overlaps it; its next
    /// gravity step then comes 0.01 s later.</summary>
    private void liftPiece()
    {
        if (isPark || gameEnd) return;
        for (int k = 0; k < h && overlaps(piecePos); k++)
        {
            piecePos += new Vector3(0, GRID.size, 0);
            timer = 0.01f;
            lifts++;
        }
    }

    // =====================================================================================
    // The opponent board
    // =====================================================================================

    /// <summary>
    /// Rows the mirror keeps above the top, out of sight. The opponent sends a landing's ATTACK
    /// before its PARK, but clears that landing's rows first on its own board: a garbage row can
    /// push the mirror's stack above the top where the opponent's own stack never went. Kept here,
    /// those cells come back down when the PARK's rows are cleared, as they do on its board.
    /// </summary>
    public const int GuestRowsAbove = 8;
    private int[,] _guest = new int[1, 1];

    private int guestHeight => _guest.GetLength(0);

    private void ensureGuest()
    {
        if (_guest.GetLength(0) != h + GuestRowsAbove || _guest.GetLength(1) != w) _guest = new int[h + GuestRowsAbove, w];
    }

    /// <summary>Sets one cell of the opponent board (kind 0 empties it).</summary>
    public void setGuestCell(int i, int j, int kind)
    {
        ensureGuest();
        _guest[i, j] = kind;
        if (i < h) showGuestCell(i, j, kind);
    }

    private void showGuestCell(int i, int j, int kind)
    {
        g_grid[i, j] = kind == 0 ? 0 : 1;
        var cell = g_blocks[i, j];
        if (cell == null || cell.blockNum == kind) return;
        if (kind == 0) cell.hide(); else cell.show(kind);
    }

    private void showGuest()
    {
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++) showGuestCell(i, j, _guest[i, j]);
    }

    private bool guestRowFull(int r)
    {
        for (int k = 0; k < w; k++) if (_guest[r, k] == 0) return false;
        return true;
    }

    /// <summary>A PARK message: the opponent's landed cells, then its full rows cleared.</summary>
    public void receiveParkBlock(string text)
    {
        if (!BattleMessages.TryParsePark(text, _parkIn))
        {
            Debug.Log("battle: malformed PARK ignored");
            return;
        }
        ensureGuest();
        foreach (var (row, col, kind) in _parkIn) _guest[row, col] = kind;
        int H = guestHeight;
        for (int r = 0; r < H; )
        {
            if (!guestRowFull(r)) { r++; continue; }
            for (int rr = r; rr < H - 1; rr++)
                for (int k = 0; k < w; k++) _guest[rr, k] = _guest[rr + 1, k];
            for (int k = 0; k < w; k++) _guest[H - 1, k] = 0;
        }
        showGuest();
        MirrorChanged?.Invoke(this, "PARK");
    }

    /// <summary>An ATTACK message: the opponent's stack rises and gets the same garbage row.</summary>
    public void receiveAttack(string text)
    {
        if (!BattleMessages.TryParseAttack(text, _attackIn))
        {
            Debug.Log("battle: malformed ATTACK ignored");
            return;
        }
        ensureGuest();
        int H = guestHeight;
        // The highest kept row cannot rise further: its cells stay, as on a board's top row.
        for (int r = H - 2; r >= 0; r--)
            for (int k = 0; k < w; k++)
            {
                if (_guest[r, k] == 0) continue;
                _guest[r + 1, k] = _guest[r, k];
                _guest[r, k] = 0;
            }
        foreach (var col in _attackIn) _guest[0, col] = 9;
        showGuest();
        MirrorChanged?.Invoke(this, "ATTACK");
    }

    // =====================================================================================
    // Reading the boards (tests, soak)
    // =====================================================================================

    /// <summary>The own board as block kinds, rows top (18) first, "." empty: one string per row.</summary>
    public string[] boardRows() => rows(grid, (i, j) => blocks[i, j].blockNum);

    public string[] guestRows() => rows(g_grid, (i, j) => _guest[i, j]);

    private string[] rows(int[,] g, Func<int, int, int> kind)
    {
        int H = g.GetLength(0), W = g.GetLength(1);
        var list = new string[H];
        var sb = new StringBuilder(W);
        for (int i = H - 1; i >= 0; i--)
        {
            sb.Clear();
            for (int j = 0; j < W; j++) sb.Append(g[i, j] == 1 ? (char)('0' + kind(i, j)) : '.');
            list[H - 1 - i] = sb.ToString();
        }
        return list;
    }
}
