using Quadfall.Platform;

namespace Quadfall.Core;

// The game's statistics: counted every frame, shown in the statistics block and on the result.
public abstract partial class PlayFieldController
{
    public readonly PlayStats stats = new();

    /// <summary>The statistics block's value labels (time, pieces, pieces per second, rows; in a
    /// battle also bombs sent and received); any may be missing. The layout places the block.</summary>
    public UILabel statTimeTxt, statPiecesTxt, statPpsTxt, statRowsTxt, statSentTxt, statReceivedTxt;

    /// <summary>The result's line of statistics (under the score on the result card).</summary>
    public UILabel resultStatsTxt;

    private bool _statsWasPark;

    /// <summary>After each frame's play: a landing that began counts its piece and the full rows it
    /// made; time runs while a piece falls or lands.</summary>
    protected void countStats()
    {
        if (!isStart) return;
        if (isPark && !_statsWasPark)
        {
            stats.pieces++;
            stats.rows += board.fullRows();
        }
        _statsWasPark = isPark;
        var state = playState;
        if (state is PlayState.Running or PlayState.Landing) stats.seconds += Time.deltaTime;
        showStats();
    }

    /// <summary>A new game: the figures start from nothing.</summary>
    protected void resetStats()
    {
        stats.Reset();
        _statsWasPark = false;
        showStats();
    }

    private void showStats()
    {
        set(statTimeTxt, PlayStats.TimeText(stats.wholeSeconds));
        set(statPiecesTxt, PlayStats.CountText(stats.pieces));
        set(statPpsTxt, PlayStats.RateText(stats.ppsHundredths));
        set(statRowsTxt, PlayStats.CountText(stats.rows));
        set(statSentTxt, PlayStats.CountText(stats.bombsSent));
        set(statReceivedTxt, PlayStats.CountText(stats.bombsReceived));
    }

    private static void set(UILabel l, string text)
    {
        if (l != null && !ReferenceEquals(l.text, text)) l.text = text;
    }

    /// <summary>The result shows the game's figures under its score.</summary>
    protected void showResultStats(bool battle = false)
    {
        if (resultStatsTxt == null) return;
        resultStatsTxt.text = stats.Summary(battle);
        resultStatsTxt.gameObject.SetActive(true);
    }

    protected void hideResultStats() => resultStatsTxt?.gameObject.SetActive(false);
}
