using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Battle;

/// <summary>
/// The match session of one side, apart from the boards: the stored battle counts, each match's
/// result credited once, the replay handshake, the opponent or the server gone, and what the result
/// says about it. The battle controller drives it from the room's messages and shows it; the boards
/// are the play field's own and the <see cref="OpponentBoard"/>.
/// </summary>
public sealed class BattleSession
{
    /// <summary>The most a stored count can be: a card's fields are plain digits, so a count must
    /// never run past what an int holds.</summary>
    public const int MaxCount = 999_999_999;

    public int winCount;
    public int loseCount;
    public int pointCount;

    /// <summary>This side asked for a replay, and the opponent did.</summary>
    public bool isRequestReplay, isReceiveReplay;
    /// <summary>The opponent's last card record.</summary>
    public string guestData = "";
    /// <summary>The opponent left during or after this match: replay stays off until the next match.</summary>
    public bool peerGone;
    /// <summary>The replay button was pressed in this match (one press per match).</summary>
    public bool replayUsed;
    /// <summary>A win was credited in this match (an END is credited once).</summary>
    public bool wonThisMatch;
    /// <summary>The connection to the battle server was lost during or after this match: it is not
    /// counted, and the result offers a new search instead of a replay.</summary>
    public bool serverLost;
    /// <summary>What the result says beside the card: why the match ended, when not on the boards.</summary>
    public string resultNote = "";

    public const string OpponentLostNote = "The opponent's connection was lost.";
    public const string OpponentLeftNote = "The opponent left the match.";
    public const string ServerLostInMatchNote = "The connection to the battle server was lost. This match is not counted.";
    public const string ServerLostNote = "The connection to the battle server was lost.";

    /// <summary>The stored wins, losses and points, each repaired in the store when a damaged file or
    /// cloud save gave one out of range: a card with a negative count, sent to the opponent, would
    /// be refused there and the match would never begin on that side.</summary>
    public void readStoredCounts()
    {
        winCount = PlayerPrefs.GetIntInRange(PrefKeys.winCount, 0, MaxCount);
        loseCount = PlayerPrefs.GetIntInRange(PrefKeys.loseCount, 0, MaxCount);
        pointCount = PlayerPrefs.GetIntInRange(PrefKeys.pointCount, 0, MaxCount);
    }

    /// <summary>A new match in the room: nothing asked, nobody gone, nothing credited yet.</summary>
    public void begin()
    {
        isRequestReplay = false;
        isReceiveReplay = false;
        replayUsed = false;
        peerGone = false;
        wonThisMatch = false;
        serverLost = false;
        resultNote = "";
    }

    /// <summary>The own defeat: a loss and one point when <paramref name="counted"/>, kept in the
    /// store when <paramref name="store"/>.</summary>
    public void creditLoss(bool counted, bool store)
    {
        if (counted)
        {
            loseCount = add(loseCount, 1);
            pointCount = add(pointCount, 1);
        }
        if (!store) return;
        PlayerPrefs.SetInt(PrefKeys.loseCount, loseCount);
        PlayerPrefs.SetInt(PrefKeys.pointCount, pointCount);
    }

    /// <summary>The own win, once per match: a win and three points when <paramref name="counted"/>.
    /// False when this match's win was already credited.</summary>
    public bool creditWin(bool counted, bool store)
    {
        if (wonThisMatch) return false;
        wonThisMatch = true;
        if (counted)
        {
            winCount = add(winCount, 1);
            pointCount = add(pointCount, 3);
        }
        if (store)
        {
            PlayerPrefs.SetInt(PrefKeys.winCount, winCount);
            PlayerPrefs.SetInt(PrefKeys.pointCount, pointCount);
        }
        return true;
    }

    /// <summary>The opponent went while the match ran: our win is told as its lost connection,
    /// unless it said it was leaving.</summary>
    public void opponentGoneInMatch()
    {
        if (resultNote.Length == 0) resultNote = OpponentLostNote;
    }

    /// <summary>The server is lost: no replay from here on; the result says whether the match was still running.</summary>
    public void lostServer(bool running)
    {
        peerGone = true;
        serverLost = true;
        resultNote = running ? ServerLostInMatchNote : ServerLostNote;
    }

    /// <summary>Whether the replay may be asked for once the match is over.</summary>
    public bool canReplay => !peerGone && !replayUsed;

    private static int add(int count, int n) => Math.Min(MaxCount, count + n);
}
