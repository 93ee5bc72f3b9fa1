using System.Collections;
using System.Numerics;
using Quadfall.Effects;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Core;

// The landing: the piece written into the board, full rows cleared and dropped, points, combo, speed-up and the best score.
public abstract partial class PlayFieldController
{
    public int score;
    public int lines;
    public int bestScore;
    public UILabel scoreTxt;
    public UILabel bestTxt;
    public UISprite comboImg;
    public GameObject effectPanel;
    public GameObject effect;
    public GameObject scoreEffect;
    public int fillLine;
    public int getScore;
    public int startFillLine;
    public List<int> lineNumArr = new();
    private Sequence _landing;
    private readonly EffectPool _effects = new();

    /// <summary>Starts the landing; it runs on later frames.</summary>
    public virtual void parkBlock()
    {
        _landing = StartSequence(landing());
    }

    /// <summary>Whether a landing sequence is running (from the piece's write to the next spawn).</summary>
    public bool landingRunning => _landing != null && _landing.IsRunning;

    /// <summary>Cell-cleared hook: each cell of a full row, after its board value is cleared and
    /// before its picture is hidden.</summary>
    protected virtual void onCellCleared(Block_BG cell, int kind) { }

    /// <summary>Landing-end hook: once near the end of every landing, with the number of full rows.</summary>
    protected virtual void onLandingEnd(int rows) { }

    /// <summary>Runs after the next piece has come in, as the last step of every landing.</summary>
    protected virtual void onLandingDone() { }

    /// <summary>Where the best score is stored.</summary>
    protected virtual string bestScoreKey => PrefKeys.bestScore;

    protected IEnumerator landing()
    {
        // Step 1: write the piece and flash it.
        beginLanding(dimHold: dimsHoldInLanding);
        writePiece();
        onPieceWritten();
        moveBlock.showBling();
        yield return Wait02;

        // Step 2: scan the rows from the bottom.
        beginRowScan();
        for (int i = 0; i < h; i++)
        {
            if (!rowFull(i)) continue;
            markFullRow(i);
            for (int k = 0; k < w; k++)
            {
                var cell = blocks[i, k];
                if (emptiesFullRowAtOnce)
                {
                    int kind = board.kinds[i, k];
                    board.empty(i, k);
                    onCellCleared(cell, kind);
                    showCell(i, k);
                }
                spawnEffect(effect, cell.gameObject.localPosition);
            }
            onFullRow(i);
            yield return Wait02;
            // Step 3: the row's sound, pop-up, count and speed-up.
            playSnd("snd_break", 0.5f);
            var popup = spawnRowPopup(i);
            var text = rowPopupText;
            if (popup != null && text != null)
            {
                var label = popup.GetComponentInChildren<UILabel>();
                if (label != null) label.text = text;
            }
            lines++;
            getScore += rowPoints;
            if (lines % 5 == 0) downTime = speedUp(downTime);
            if (!emptiesFullRowAtOnce)
            {
                board.emptyRow(i);
                for (int k = 0; k < w; k++) showCell(i, k);
            }
        }
        yield return Wait02;

        // Step 4: drop the rows, count the points, bring the next piece.
        if (fillLine >= 1) dropRows();
        endLanding();
    }

    /// <summary>The landing's last step after the drop: points, combo, the best score, the next piece.</summary>
    protected virtual void endLanding()
    {
        if (fillLine >= 2)
        {
            showCombo(fillLine);
            score += getScore * fillLine;
            showScore();
            reportScoreAchievements();
            updateBestScore();
            onLandingEnd(fillLine);
        }
        else
        {
            onLandingEnd(fillLine);
            score += getScore;
            showScore();
            updateBestScore();
        }
        makeMoveBlock();
        onLandingDone();
    }

    /// <summary>Whether the landing dims the hold button (or only turns its touch area off).</summary>
    protected virtual bool dimsHoldInLanding => false;

    /// <summary>Runs once the piece is written, before its flash.</summary>
    protected virtual void onPieceWritten() { }

    /// <summary>Whether a full row is emptied when it is found (or after its pause, with its points).</summary>
    protected virtual bool emptiesFullRowAtOnce => true;

    /// <summary>Runs for each full row once its effects are spawned, before its pause.</summary>
    protected virtual void onFullRow(int row) { }

    /// <summary>The points of one cleared row, before the combo factor.</summary>
    protected virtual int rowPoints => 100 + Vars.level;

    /// <summary>The row pop-up's text; null keeps the template's own (at mission level 0).</summary>
    protected virtual string rowPopupText
    {
        get
        {
            if (Vars.level <= 0) return null;
            if (_popupLevel != Vars.level) { _popupLevel = Vars.level; _popupText = "100 + " + Vars.level; }
            return _popupText;
        }
    }

    private int _popupLevel = -1;
    private string _popupText;

    /// <summary>The running landing is over as far as this controller is concerned (a mode that
    /// hands over to another sequence from the landing's last step).</summary>
    protected void forgetLanding() => _landing = null;

    /// <summary>A landing begins: the ghost off the board, no hold until the next piece (its button
    /// dimmed, or only its touch area off), gravity and the pad stopped.</summary>
    protected void beginLanding(bool dimHold)
    {
        if (current != null) current.gameObject.localPosition = GhostAway;
        if (dimHold) holdDisable();
        else setHoldTouch(false);
        isPark = true;
    }

    /// <summary>Ready for a landing's scan of the rows: the piece off the board, the landing's
    /// sound, no full row and no row points yet.</summary>
    protected void beginRowScan()
    {
        piecePos = PieceAway;
        playSnd("snd_park", 0.2f);
        fillLine = 0;
        getScore = 0;
        startFillLine = 0;
        lineNumArr.Clear();
    }

    /// <summary>Whether every cell of row <paramref name="r"/> is filled.</summary>
    protected bool rowFull(int r) => board.rowFull(r);

    /// <summary>Counts row <paramref name="i"/> as full: listed, and the first full row (1-based) kept.</summary>
    protected void markFullRow(int i)
    {
        lineNumArr.Add(i);
        if (startFillLine == 0) startFillLine = i + 1;
        fillLine++;
    }

    /// <summary>The points pop-up at the left of board row <paramref name="row"/>; null without a template.</summary>
    protected GameObject spawnRowPopup(int row) => spawnEffect(scoreEffect, new Vector3(-76, GRID.size * row - 337, 0));

    /// <summary>Writes the falling piece into the board; squares above the top row are lost. The
    /// written cells are added to <paramref name="written"/> when given.</summary>
    protected void writePiece(List<(int row, int col)> written = null)
    {
        if (!gridCorner(piecePos, out int baseRow, out int baseCol)) return;
        board.write(moveBlock.blockGrid, baseRow, baseCol, moveBlock.blockNum, _written);
        foreach (var (row, col) in _written)
        {
            showCell(row, col);
            written?.Add((row, col));
        }
        _written.Clear();
    }

    private readonly List<(int row, int col)> _written = new(4);

    /// <summary>Every remaining cell falls by the number of full rows below it, keeping its kind.</summary>
    protected void dropRows()
    {
        board.dropRows(lineNumArr);
        showBoard();
    }

    /// <summary>The gravity interval after a fifth row, in single precision; it stops near 0.0965 s.</summary>
    public static float speedUp(float d)
    {
        if (d > 0.5f) return d + d / -5f;
        if (d > 0.3f) return d + d / -10f;
        if (d > 0.2f) return d + d / -15f;
        if (d > 0.15f) return d + d / -20f;
        if (d > 0.1f) return d + d / -25f;
        return d;
    }

    protected void showCombo(int rows)
    {
        if (comboImg == null) return;
        comboImg.gameObject.SetActive(true);
        comboImg.spriteName = "x" + rows;
        comboImg.GetComponent<UIAnimation>()?.Play("COMBO");
    }

    protected void showScore()
    {
        if (scoreTxt != null) scoreTxt.text = score.ToString();
    }

    protected void reportScoreAchievements()
    {
        int n = score >= 50000 ? 4 : score >= 30000 ? 3 : score >= 10000 ? 2 : score >= 5000 ? 1 : score >= 3000 ? 0 : -1;
        if (n >= 0) ads?.achivementComplete(n);
    }

    protected void updateBestScore()
    {
        if (score <= bestScore) return;
        bestScore = score;
        if (bestTxt != null) bestTxt.text = bestScore.ToString();
        PlayerPrefs.SetInt(bestScoreKey, bestScore);
    }

    /// <summary>Copies an effect template into the effect layer at a position; null without a template.</summary>
    protected GameObject spawnEffect(GameObject template, Vector3 at)
    {
        if (template == null || effectPanel == null) return null;
        return _effects.Spawn(template, effectPanel, at);
    }
}
