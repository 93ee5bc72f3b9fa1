using System.Collections;
using Quadfall.Core;
using Quadfall.Platform;

namespace Quadfall.Modes;

/// <summary>
/// The arcade landing: the classic landing with points that grow with the round, a row goal that
/// counts down, full rows emptied after their pause, and the hazards after a landing that does not
/// end the round.
/// </summary>
public sealed partial class AcadeManager
{
    public override void parkBlock()
    {
        if (passRunning || clearRunning) return;
        _pass = StartSequence(arcadeLanding());
    }

    private IEnumerator arcadeLanding()
    {
        if (current != null) current.gameObject.localPosition = GhostAway;
        holdDisable();
        isPark = true;
        writePiece();
        score += 8 * stageNum;
        showScore();
        updateBestScore();
        moveBlock.showBling();
        yield return Wait02;

        piecePos = PieceAway;
        playSnd("snd_park", 0.2f);
        beginRowScan();
        for (int i = 0; i < h; i++)
        {
            if (!rowFull(i)) continue;
            markFullRow(i);
            for (int k = 0; k < w; k++) spawnEffect(effect, blocks[i, k].gameObject.localPosition);
            if (missionCount > 0) missionCount--;
            showMissionCount();
            yield return Wait02;

            playSnd("snd_break", 0.5f);
            var popup = spawnRowPopup(i);
            var label = popup?.GetComponentInChildren<UILabel>();
            if (label != null) label.text = "100";
            lines++;
            getScore += 100;
            if (lines % 5 == 0) downTime = speedUp(downTime);
            board.emptyRow(i);
            for (int k = 0; k < w; k++) showCell(i, k);
        }
        yield return Wait02;

        if (fillLine >= 1) dropRows();
        if (fillLine >= 2) showCombo(fillLine);
        score += getScore * fillLine;
        showScore();
        updateBestScore();
        if (missionCount == 0)
        {
            _pass = null;
            checkClearMission();
            yield break;
        }
        runHazards();
        makeMoveBlock();
    }

    /// <summary>The hazards of a landing that did not end the round.</summary>
    public void runHazards()
    {
        if (upCount > 1)
        {
            int was = upCount--;
            if (was == 2)
            {
                upCount = hazardCountdown("lineUp");
                lineUp();
            }
        }
        countDownGreyCell();
    }
}
