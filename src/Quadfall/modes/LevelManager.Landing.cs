using System.Collections;
using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;

namespace Quadfall.Modes;

/// <summary>
/// The stage landing: passes that write the piece, clear full rows, take a chain off chained cells
/// instead of removing them, compact the board around them, and go again while rows were cleared;
/// a pass that clears nothing runs the hazards and brings the next piece.
/// </summary>
public sealed partial class LevelManager
{
    private static readonly Vector3 PieceOff = new(0, 1500, 0);

    public override void parkBlock()
    {
        if (passRunning || clearRunning) return;
        playSnd("snd_park", 0.2f);
        startPass();
    }

    private void startPass() => _pass = StartSequence(landingPass());

    private IEnumerator landingPass()
    {
        if (current != null) current.gameObject.localPosition = GhostAway;
        holdDisable();
        isPark = true;
        yield return Wait01;

        writePiece();
        score += 8;
        showScore();
        moveBlock.showBling();
        yield return Wait02;

        piecePos = PieceOff;
        getScore = 0;
        fillLine = 0;
        startFillLine = -1;
        lineNumArr.Clear();
        for (int r = 0; r < h; r++)
        {
            if (!rowFull(r)) continue;
            lineNumArr.Add(r);
            if (startFillLine < 0) startFillLine = r;
            fillLine++;
            playSnd("snd_break", 0.5f);
            for (int c = 0; c < w; c++)
            {
                var cell = blocks[r, c];
                if (cell.lockNum > 0) spawnEffect(breakEffect ?? effect, cell.gameObject.localPosition);
                else
                {
                    spawnEffect(effect, cell.gameObject.localPosition);
                    // The picture only: the kind is still needed by the compaction and the goals.
                    if (cell.img != null) cell.img.spriteName = Block_BG.EmptyPicture;
                }
            }
            getScore += 100;
            yield return Wait02;
        }

        int n = fillLine;
        if (n >= 1)
        {
            compact();
            mManager?.checkLine(n);
            if (n > 1) showCombo(n);
            score += n * getScore;
            showScore();
            int top = lineNumArr[lineNumArr.Count - 1];
            var popup = spawnRowPopup(top);
            var label = popup?.GetComponentInChildren<UILabel>();
            if (label != null) label.text = "+" + n * getScore;
        }
        mManager?.checkScore(score);

        if (mManager == null || (mManager.missionClear_1 && mManager.missionClear_2))
        {
            yield return Wait02;
            _pass = null;
            levelClear();
            yield break;
        }
        if (n >= 1)
        {
            // The compaction may have filled rows again: the next pass writes nothing and clears them.
            startPass();
            yield break;
        }
        runHazards();
        makeMoveBlock();
    }

    /// <summary>The hazards of a landing that cleared no row.</summary>
    public void runHazards()
    {
        if (upCount > 0)
        {
            int was = upCount--;
            if (was == 2)
            {
                lineUp();
                upCount = hazardCountdown("lineUp");
            }
        }
        countDownGreyCell();
    }

    /// <summary>The compaction after full rows, from the first full row up, cell by cell.</summary>
    public void compact()
    {
        int d = 0;
        for (int r = startFillLine; r < h; r++)
        {
            bool full = lineNumArr.Contains(r);
            for (int c = 0; c < w; c++) getPosotion(blocks[r, c], r, c, d, full);
            if (full) d++;
        }
    }

    /// <summary>The compaction rule for one cell at row <paramref name="x"/>, column <paramref name="y"/>,
    /// <paramref name="down"/> full rows below it; <paramref name="isRemove"/> when its row is full.</summary>
    public void getPosotion(Block_BG block, int x, int y, int down, bool isRemove)
    {
        if (isRemove)
        {
            if (block.lockNum > 0)
            {
                block.unlock();
                if (down == 0) return;
                dropCell(block, x, y, down);
                return;
            }
            mManager?.checkBlock(block.blockNum);
            grid[x, y] = 0;
            block.hide();
            return;
        }
        if (down > 0 && grid[x, y] > 0) dropCell(block, x, y, down);
    }

    private void dropCell(Block_BG block, int x, int y, int down)
    {
        int to = x - down;
        if (grid[to, y] > 0)
        {
            if (down < 2) return;
            to = -1;
            for (int r = x - down + 1; r <= x - 1; r++)
                if (grid[r, y] <= 0) { to = r; break; }
            if (to < 0) return;
        }
        var target = blocks[to, y];
        int kind = block.blockNum, chains = block.lockNum;
        grid[to, y] = kind;
        target.hide();
        target.show(kind);
        if (chains > 0) target.setLock(chains);
        grid[x, y] = 0;
        block.hide();
    }
}
