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
    /// <summary>The small copy of the opponent's board.</summary>
    public OpponentBoard guestBoard = new(1, 1);

    public int[,] g_grid => guestBoard.g_grid;
    public Block_BG[,] g_blocks => guestBoard.g_blocks;

    /// <summary>Where the opponent board's cell [row, column] stands in its panel.</summary>
    public static Vector3 guestCellPosition(int i, int j) => OpponentBoard.cellPosition(i, j);

    public const float GuestScale = OpponentBoard.Scale;
    public static readonly Vector3 BombStart = new(272, -315, 0);
    public static readonly Vector3 AttackTarget = new(221, -60, 0);
    /// <summary>Where the bombs of this screen come from and where sent ones fly, in the own board's
    /// coordinates: the opponent's board. A landscape screen puts that board elsewhere and says so.</summary>
    public Vector3 bombStart = BombStart, attackTarget = AttackTarget;
    public static readonly Vector3 GarbageFlashAt = new(-80, -330, 0);

    private static readonly WaitForSeconds Wait03 = new(0.3f);

    private Sequence _battleLanding;
    private readonly List<Sequence> _bombs = new();
    private readonly List<(int row, int col)> _parked = new(4);
    private int _parkKind;
    private readonly List<(int row, int col, int kind)> _parkIn = new(4);
    private readonly List<int> _attackIn = new(11);
    private readonly List<int> _garbageCols = new(11);
    /// <summary>Garbage rows pushed in since the running landing wrote its piece: the landed cells
    /// rose with them, so the park text carries them where they now stand.</summary>
    private int parkShift;
    /// <summary>Lifts of the falling piece by garbage rows in this match (tests, soak).</summary>
    public int lifts { get; private set; }
    /// <summary>Landings since the scene began.</summary>
    public int landings;

    // =====================================================================================
    // Boards
    // =====================================================================================

    /// <summary>The opponent board: the same cell template at 0.28, all empty.</summary>
    public void makeGuestStage()
    {
        guestBoard = new OpponentBoard(h, w);
        guestBoard.build(guestBgPanel, bgObj);
    }

    private void clearGuestBoard() => guestBoard.clear();

    // =====================================================================================
    // Pieces: spawn, position test, top-out
    // =====================================================================================

    /// <summary>No square of a moved piece may stand above the top row in a battle.</summary>
    protected override int moveCeiling => h - 1;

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
        if (pieceOverlaps(piecePos)) lose();
    }

    /// <summary>Top-out test after a garbage row: the piece's shape laid on the spawn cell [17, 5].</summary>
    public void checkEndAtSpawn()
    {
        if (pieceOverlaps(spawnPosition)) lose();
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
        beginLanding(dimHold: false);
        landings++;
        parkShift = 0;
        _parked.Clear();
        _parkKind = moveBlock.blockNum;
        writePiece(_parked);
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
            if (!rowFull(r)) { r++; continue; }
            for (int k = 0; k < w; k++) spawnEffect(effect, blocks[r, k].gameObject.localPosition);
            var popup = spawnEffect(scoreEffect, new Vector3(-76, GRID.size * r - 337, 0));
            if (popup != null && Vars.level > 0)
            {
                var label = popup.GetComponentInChildren<UILabel>();
                if (label != null) label.text = "100 + " + Vars.level;
            }
            board.removeRow(r);
            showBoard();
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

    /// <summary>The landed cells as "row,column,kind|" each, raised by the garbage rows that came in
    /// during the landing. A cell raised above the top row is left out: either its row was cleared
    /// before the rise (the opponent's mirror clears it from the rows it keeps above the top) or the
    /// rise pushed it out and this side has lost.</summary>
    private string parkText()
    {
        var sb = new StringBuilder();
        int kind = _parkKind;
        foreach (var (row, col) in _parked)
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

    public void attack(int n)
    {
        stats.bombsSent += n;
        send("BOOM$" + n.ToString(CultureInfo.InvariantCulture));
    }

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
        stats.bombsReceived += n;
        ranBlockNum = draw(0, w);
        _bombs.RemoveAll(s => !s.IsRunning);
        var s = StartSequence(bombRun(n));
        if (s != null) _bombs.Add(s);
    }

    private IEnumerator bombRun(int n)
    {
        for (int k = 0; k < n; k++)
        {
            int col = draw(3, 8);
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

        // A cell pushed out of the top row is the defeat: END goes first, then the garbage row is
        // laid and its ATTACK keeps the opponent's copy of this board true.
        if (board.rise()) lose();
        board.greyRow(hole);
        showBoard();
        _garbageCols.Clear();
        for (int k = 0; k < w; k++) if (k != hole) _garbageCols.Add(k);
        if (!isPark) lifts += liftPiece();
        if (isPark) parkShift++;
        else previewPos();
        send(BattleMessages.FormatAttack(_garbageCols));
        checkEndAtSpawn();
    }

    // =====================================================================================
    // The opponent board
    // =====================================================================================

    public const int GuestRowsAbove = OpponentBoard.RowsAbove;

    /// <summary>Sets one cell of the opponent board (kind 0 empties it).</summary>
    public void setGuestCell(int i, int j, int kind) => guestBoard.set(i, j, kind);

    /// <summary>A PARK message: the opponent's landed cells, then its full rows cleared.</summary>
    public void receiveParkBlock(string text)
    {
        if (!BattleMessages.TryParsePark(text, _parkIn))
        {
            Debug.Log("battle: malformed PARK ignored");
            return;
        }
        guestBoard.park(_parkIn);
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
        guestBoard.attack(_attackIn);
        MirrorChanged?.Invoke(this, "ATTACK");
    }

    // =====================================================================================
    // Reading the boards (tests, soak)
    // =====================================================================================

    /// <summary>The opponent board's visible rows as text, top row first.</summary>
    public string[] guestRows() => guestBoard.rows();
}
