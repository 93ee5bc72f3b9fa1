/*
 * Hands raw message text to one side of a started BattlePair and compares its board, its mirror of
 * the peer, the peer's card and its sent messages before and after. Malformed text must leave
 * these as they were and add to the host's log, while well-formed bombs and landed cells must
 * still take effect. The card test needs no match and calls the parser directly.
 */
using Quadfall.Battle;
using Quadfall.Platform;

namespace Quadfall.Tests.Battle;

/// <summary>
/// What a receiver takes from its peer: only what a conforming peer would send. Anything else is
/// logged and ignored; neither board changes and the match goes on.
/// </summary>
public class BattleMessageCheckTests
{
    /// <summary>
    /// Near misses around the accepted form. PARK cells are row,column,kind with a closing bar, so
    /// row 19 and column 11 fall just outside the 19 by 11 board; eleven ATTACK columns would leave
    /// no hole.
    /// </summary>
    [Theory]
    [InlineData("BOOM$0")]
    [InlineData("BOOM$4")]
    [InlineData("BOOM$-1")]
    [InlineData("BOOM$")]
    [InlineData("BOOM$2x")]
    [InlineData("BOOM$ 2")]
    [InlineData("BOOM$99999999999")]
    [InlineData("PARK$19,0,1|")]
    [InlineData("PARK$-1,0,1|")]
    [InlineData("PARK$0,11,1|")]
    [InlineData("PARK$0,0,0|")]
    [InlineData("PARK$0,0,10|")]
    [InlineData("PARK$0,0,1")]
    [InlineData("PARK$0,0,1|junk")]
    [InlineData("PARK$0,0|")]
    [InlineData("PARK$0,0,1,2|")]
    [InlineData("PARK$0,0,1|0,1,1|0,2,1|0,3,1|0,4,1|")]
    [InlineData("ATTACK$0,1,2,3,4,5,6,7,8,11,")]
    [InlineData("ATTACK$-1,1,")]
    [InlineData("ATTACK$")]
    [InlineData("ATTACK$0,1,2,3,4,5,6,7,8,9,10,")]
    [InlineData("ATTACK$3,2,")]
    [InlineData("ATTACK$1,1,")]
    [InlineData("ATTACK$0,1,2")]
    [InlineData("ATTACK$0,1,x,")]
    [InlineData("USER$Bob^NULL^12^kr^3^5")]
    [InlineData("USER$Bob^NULL^12^kr^3^5^14^extra")]
    [InlineData("USER$Bob^NULL^121^kr^3^5^14")]
    [InlineData("USER$Bob^NULL^-1^kr^3^5^14")]
    [InlineData("USER$Bob^NULL^12^KOR^3^5^14")]
    [InlineData("USER$Bob^NULL^12^kr^x^5^14")]
    [InlineData("USER$^NULL^12^kr^3^5^14")]
    [InlineData("USER$Bob^file:///etc/passwd^12^kr^3^5^14")]
    [InlineData("REPLAY$Bob^NULL^12^kr")]
    public void A_message_no_conforming_peer_sends_is_ignored_and_logged(string message)
    {
        var p = new BattlePair().Start();
        p.Boards(p.b, p.b.boardRows()); // mirror and board in step
        // Only Alice's own board gets these cells, so it differs from the mirror and a change to
        // either shows.
        BattlePair.Board(p.a, "...........", "4444.......");
        var board = p.a.boardRows();
        var mirror = p.a.guestRows();
        var guestCard = p.a.guestData;
        int logged = p.host.Log.Count;

        p.a.manager.MessageReceived("Bob", message);
        // Bombs come in over time, so a wrongly accepted BOOM needs this run to reach the board
        // and send its ATTACK.
        p.Run(2f);

        Assert.Equal(board, p.a.boardRows());
        Assert.Equal(mirror, p.a.guestRows());
        Assert.Equal(guestCard, p.a.guestData);
        Assert.True(p.a.isStart && !p.a.gameEnd);
        Assert.DoesNotContain(p.sentA, s => s.text.StartsWith("ATTACK") || s.text.StartsWith("END"));
        Assert.True(p.host.Log.Count > logged, "nothing logged for " + message);
    }

    [Theory]
    [InlineData("BOOM$1", 1)]
    [InlineData("BOOM$3", 3)]
    public void A_conforming_BOOM_still_comes_in(string message, int rows)
    {
        var p = new BattlePair().Start();
        p.a.manager.MessageReceived("Bob", message);
        p.Run(3f);
        // A garbage row that comes in is reported with one ATTACK, so BOOM$3 gives three.
        Assert.Equal(rows, p.sentA.Count(s => s.text.StartsWith("ATTACK$")));
    }

    [Fact]
    public void An_empty_PARK_changes_nothing_and_a_PARK_that_completes_a_mirror_row_clears_it()
    {
        var p = new BattlePair().Start();
        p.Boards(p.b, "...........", "22222222.22");
        var mirror = p.a.guestRows();
        p.a.receiveParkBlock("");
        Assert.Equal(mirror, p.a.guestRows());
        // The first cell fills the gap at column 8 of row 0, that row clears, and the second cell
        // drops from row 1 to row 0.
        p.a.receiveParkBlock("0,8,6|1,8,6|");
        Assert.Equal("........6..", p.a.guestRows()[^1]);
    }

    [Fact]
    public void A_peer_card_is_read_field_by_field()
    {
        Assert.True(BattleMessages.TryParseCard("Player 4821^NULL^12^kr^3^5^14", out var c));
        Assert.Equal(("Player 4821", "NULL", 12, "kr", 3, 5, 14), (c.nickname, c.picture, c.level, c.country, c.wins, c.losses, c.points));
        // An empty country and zero counts are accepted, unlike an empty nickname.
        Assert.True(BattleMessages.TryParseCard("Bob^https://img.example/a.png^0^^0^0^0", out c));
        Assert.Equal("", c.country);
    }
}
