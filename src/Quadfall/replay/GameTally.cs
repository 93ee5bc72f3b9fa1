using Quadfall.Core;

namespace Quadfall.Replays;

/// <summary>
/// Follows a game frame by frame, the same way while it is recorded and while it is played again:
/// the pieces placed, the score, and a running hash of the board and score after every piece.
/// </summary>
public sealed class GameTally
{
    public int pieces, score;
    public ulong check = ReplayCheck.Start;
    /// <summary>When kept (tests, the watch screen), the hash after each piece.</summary>
    public List<ulong> trail;
    private bool _wasPark;

    public void Poll(PlayFieldController c)
    {
        // The landing ends when the next piece comes in: the board is then what the piece left.
        if (_wasPark && !c.isPark)
        {
            pieces++;
            check = ReplayCheck.Fold(check, c);
            trail?.Add(check);
        }
        _wasPark = c.isPark;
        score = c.score;
    }

    /// <summary>The final result shows: no continue is on offer any more.</summary>
    public static bool Finished(PlayFieldController c) => c.gameEnd && c.pause && !c.isContinued;
}
