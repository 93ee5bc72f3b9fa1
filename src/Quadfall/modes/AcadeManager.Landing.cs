using Quadfall.Core;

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
        if (landingRunning || clearRunning) return;
        base.parkBlock();
    }

    protected override bool dimsHoldInLanding => true;

    protected override void onPieceWritten()
    {
        score += 8 * stageNum;
        showScore();
        updateBestScore();
    }

    protected override bool emptiesFullRowAtOnce => false;

    protected override void onFullRow(int row)
    {
        if (missionCount > 0) missionCount--;
        showMissionCount();
    }

    protected override int rowPoints => 100;

    protected override string rowPopupText => "100";

    protected override void endLanding()
    {
        if (fillLine >= 2) showCombo(fillLine);
        score += getScore * fillLine;
        showScore();
        updateBestScore();
        if (missionCount == 0)
        {
            forgetLanding();
            checkClearMission();
            return;
        }
        runHazards();
        makeMoveBlock();
    }
}
