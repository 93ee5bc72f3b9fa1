/*
 * Drives a BattleSession directly through its calls and checks the counts, return values and notes
 * it leaves. One session carries its running counts from match to match, while begin() resets what
 * belongs to a single match: the win credit, the note and the bar on replay. Tests that cover two
 * matches therefore call begin() between them.
 */
using Quadfall.Battle;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Tests.Battle;

/// <summary>The match session on its own, without boards or a scene: what a result counts and keeps, and what it says.</summary>
public class BattleSessionTests
{
    /// <summary>
    /// A win adds 3 points and a loss 1, so 10 points become 13 and then 14. In the last row
    /// MaxCount - 1 plus 3 stops at MaxCount, while losses still go from 0 to 1.
    /// </summary>
    [Theory]
    // counted, stored: the counts before, after a win and after a loss, and what the store keeps
    [InlineData(true, true, 2, 3, 10, 3, 3, 13, 3, 4, 14)]
    [InlineData(true, false, 2, 3, 10, 3, 3, 13, 3, 4, 14)]
    [InlineData(false, false, 2, 3, 10, 2, 3, 10, 2, 3, 10)]   // a practice match
    [InlineData(true, true, BattleSession.MaxCount, 0, BattleSession.MaxCount - 1, BattleSession.MaxCount, 0, BattleSession.MaxCount, BattleSession.MaxCount, 1, BattleSession.MaxCount)]
    public void A_win_and_a_loss_count_as_told_and_never_past_the_largest_count(bool counted, bool store,
        int wins, int losses, int points, int wins1, int losses1, int points1, int wins2, int losses2, int points2)
    {
        new HeadlessHost(seed: 1);
        var s = new BattleSession { winCount = wins, loseCount = losses, pointCount = points };
        Assert.True(s.creditWin(counted, store));
        Assert.Equal((wins1, losses1, points1), (s.winCount, s.loseCount, s.pointCount));
        s.begin();
        s.creditLoss(counted, store);
        Assert.Equal((wins2, losses2, points2), (s.winCount, s.loseCount, s.pointCount));
        var kept = (PlayerPrefs.GetInt(PrefKeys.winCount), PlayerPrefs.GetInt(PrefKeys.loseCount), PlayerPrefs.GetInt(PrefKeys.pointCount));
        // Unstored rows expect 0 under all three keys, so the prefs must hold no counts from an
        // earlier case.
        Assert.Equal(store ? (wins2, losses2, points2) : (0, 0, 0), kept);
    }

    [Fact]
    public void A_match_credits_one_win_however_many_ENDs_arrive_and_the_next_match_another()
    {
        var s = new BattleSession();
        Assert.True(s.creditWin(true, false));
        // The repeated credit returns false and adds nothing: still 1 win and 3 points until
        // begin() allows another.
        Assert.False(s.creditWin(true, false));
        Assert.Equal((1, 3), (s.winCount, s.pointCount));
        s.begin();
        Assert.True(s.creditWin(true, false));
        Assert.Equal((2, 6), (s.winCount, s.pointCount));
    }

    [Theory]
    [InlineData(true, BattleSession.ServerLostInMatchNote)]
    [InlineData(false, BattleSession.ServerLostNote)]
    public void A_lost_server_ends_the_replay_and_says_whether_the_match_was_counted(bool running, string note)
    {
        var s = new BattleSession();
        Assert.True(s.canReplay);
        s.lostServer(running);
        Assert.Equal(note, s.resultNote);
        Assert.False(s.canReplay);
        Assert.True(s.serverLost);
        s.begin();
        Assert.True(s.canReplay);
        Assert.Equal("", s.resultNote);
    }

    [Fact]
    public void An_opponent_that_said_it_was_leaving_is_not_told_as_a_lost_connection()
    {
        var s = new BattleSession();
        s.opponentGoneInMatch();
        Assert.Equal(BattleSession.OpponentLostNote, s.resultNote);
        s.begin();
        // Set after begin(), which would clear it; opponentGoneInMatch() then keeps this note
        // instead of writing OpponentLostNote.
        s.resultNote = BattleSession.OpponentLeftNote;
        s.opponentGoneInMatch();
        Assert.Equal(BattleSession.OpponentLeftNote, s.resultNote);
    }
}
