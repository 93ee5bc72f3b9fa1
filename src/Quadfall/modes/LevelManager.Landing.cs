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
        beginLanding(dimHold: true);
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
                if (board.chains[r, c] > 0) spawnEffect(breakEffect ?? effect, cell.gameObject.localPosition);
                else
                {
                    spawnEffect(effect, cell.gameObject.localPosition);
                    // Shown empty; the board keeps its kind for the compaction and the goals.
                    cell.show(0);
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


    /// <summary>The compaction after full rows, from the first full row up, cell by cell: chained
    /// cells lose a chain, the others of a full row count for the goals and go.</summary>
    public void compact()
    {
        board.compact(lineNumArr, _cellRemoved ??= kind => mManager?.checkBlock(kind));
        showBoard();
    }

    private Action<int> _cellRemoved;
}
