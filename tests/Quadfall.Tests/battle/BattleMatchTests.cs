using Quadfall.Battle;
using Quadfall.Platform;
using static Quadfall.Tests.Battle.BattlePair;

namespace Quadfall.Tests.Battle;

/// <summary>
/// Two battle controllers joined by the in-process transport: what one landing sends, what the other
/// board does with it, and the match around them (defeat, win, leaving, replay, pause).
/// </summary>
public class BattleMatchTests
{
    const string Empty = "...........";

    static string[] Stack(int emptyRows, params string[] bottom)
        => Enumerable.Repeat(Empty, emptyRows).Concat(bottom).ToArray();

    public static TheoryData<string, string, string> Landings => new()
    {
        // case, message kinds in order, the BOOM sent
        { "one row", "PARK", "" },
        { "two rows", "BOOM PARK", "BOOM$1" },
        { "four rows", "BOOM PARK", "BOOM$3" },
        { "two rows, no room for the next piece", "BOOM END PARK", "BOOM$1" },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_landing_sends_its_bombs_then_its_defeat_then_its_cells(string name, string kinds, string boom)
    {
        var p = new BattlePair().Start();
        int rows = name.StartsWith("one") ? 1 : name.StartsWith("two") ? 2 : 4;
        var board = new List<string>();
        if (name.Contains("no room"))
        {
            // a column of cells up to the spawn rows, away from the rows being cleared
            for (int r = 18; r >= rows; r--) board.Add(r >= 2 ? ".....3....." : Empty);
            Next(p.a, 7, 1); // a standing bar: it comes in over rows 15 to 18 of column 5
        }
        else board.AddRange(Enumerable.Repeat(Empty, 19 - rows));
        for (int r = 0; r < rows; r++) board.Add(".4444444444");
        p.Boards(p.a, board.ToArray());
        Piece(p.a, 7, 1, 10, 0); // the bar standing in column 0
        if (!name.Contains("no room")) Next(p.a, 4, 0);
        p.a.DOWN_FAST();
        p.RunUntil(() => !p.a.isPark, 3);
        Assert.Equal(kinds, string.Join(" ", Kinds(p.sentA)));
        if (boom != "") Assert.Equal(boom, p.sentA[0].text);
        // the cells go out as they landed: the bar in column 0, bottom square first
        var park = p.sentA[^1].text;
        Assert.StartsWith("PARK$0,0,7|1,0,7|", park);
        p.host.Step(2);
        Assert.Equal(p.a.boardRows(), p.b.guestRows());
    }

    [Fact]
    public void Bombs_come_in_0_3_s_apart_with_one_shared_hole_and_the_mirror_gets_the_same_rows()
    {
        var p = new BattlePair().Start();
        p.Boards(p.b, Stack(18, "..5555.....")); // Bob's stack, on his board and on Alice's mirror
        Piece(p.b, 4, 0, 10, 8);
        p.a.attack(2);
        var launches = new List<double>();
        int seen = 0;
        p.RunUntil(() =>
        {
            int now = p.b.effectPanel.Children.Count(c => c.name.StartsWith("boomEffect") && !c.IsDestroyed);
            if (now > seen) launches.Add(Time.timeAsDouble);
            seen = now;
            return p.sentB.Count(s => s.text.StartsWith("ATTACK")) == 2;
        }, 5);
        Assert.Equal(2, launches.Count);
        Assert.InRange(launches[1] - launches[0], 0.3 - 0.02, 0.3 + 0.02);
        var attacks = p.sentB.Where(s => s.text.StartsWith("ATTACK")).ToList();
        Assert.Equal(attacks[0].text, attacks[1].text);
        var cols = attacks[0].text["ATTACK$".Length..].TrimEnd(',').Split(',').Select(int.Parse).ToList();
        Assert.Equal(10, cols.Count);
        int hole = Enumerable.Range(0, 11).Single(c => !cols.Contains(c));
        var bottom = Bottom(p.b.boardRows(), 3);
        Assert.Equal("..5555.....", bottom[0]);
        foreach (var row in bottom[1..])
        {
            Assert.Equal('.', row[hole]);
            Assert.Equal(10, row.Count(ch => ch == '9'));
        }
        p.host.Step(2);
        Assert.Equal(p.b.boardRows(), p.a.guestRows());
    }

    [Fact]
    public void Garbage_during_a_landing_raises_the_landed_cells_it_sends()
    {
        // A bomb lands while Bob's landing waits between its steps: the ATTACK goes out first, and the
        // PARK carries the cells where they stand after the rise, so the mirror ends equal.
        var p = new BattlePair().Start();
        p.Boards(p.b, Stack(17, ".4444444444", ".4444444444"));
        Piece(p.b, 7, 1, 10, 0);
        Next(p.b, 4, 0);
        p.b.DOWN_FAST();
        Assert.True(p.b.isPark);
        p.b.boomBlock(p.b.blocks[0, 5]);
        p.RunUntil(() => !p.b.isPark, 3);
        Assert.Equal("ATTACK BOOM PARK", string.Join(" ", Kinds(p.sentB)));
        p.host.Step(2);
        Assert.Equal(p.b.boardRows(), p.a.guestRows());
    }

    [Fact]
    public void Garbage_after_a_landing_cleared_its_row_near_the_top_keeps_the_mirror_equal()
    {
        // Bob's landing clears row 0 first, making room at the top; the garbage row then comes in.
        // Alice's mirror gets the ATTACK before the PARK: its stack goes above the top for a moment,
        // and comes back down with the PARK's cleared row, as on Bob's board.
        var p = new BattlePair().Start();
        var rows = Stack(18, ".4444444444");
        rows[0] = rows[1] = "44........."; // rows 18 and 17
        p.Boards(p.b, rows);
        Piece(p.b, 7, 1, 10, 0);
        Next(p.b, 4, 0);
        p.b.DOWN_FAST();
        p.Run(0.3f); // the flash, then row 0 cleared: the landing waits
        p.b.ranBlockNum = 10;
        p.b.boomBlock(p.b.blocks[0, 5]);
        p.RunUntil(() => !p.b.isPark, 3);
        Assert.False(p.b.gameEnd);
        Assert.Equal("ATTACK PARK", string.Join(" ", Kinds(p.sentB)));
        p.host.Step(2);
        Assert.Equal(p.b.boardRows(), p.a.guestRows());
        Assert.Equal("44.........", p.a.guestRows()[0]);
    }

    public static TheoryData<string, int, int, bool> Lifts => new()
    {
        // where the falling square piece stands (origin row), and whether a garbage row lifts it
        { "resting on the stack", 1, 1, true },
        { "one row above the stack", 2, 0, false },
        { "with squares above the top row, in the air", 18, 0, false },
    };

    [Theory]
    [MemberData(nameof(Lifts))]
    public void A_garbage_row_lifts_the_falling_piece_only_when_it_really_overlaps(string name, int row, int lifted, bool timerReset)
    {
        var p = new BattlePair().Start();
        p.Boards(p.b, Stack(18, "4444.......")); // row 0: columns 0 to 3
        Piece(p.b, 4, 0, row, 0);
        var before = p.b.moveBlock.gameObject.localPosition;
        p.b.timer = 5f;
        p.b.ranBlockNum = 10;
        p.b.boomBlock(p.b.blocks[0, 5]);
        var after = p.b.moveBlock.gameObject.localPosition;
        Assert.Equal(before.Y + 42 * lifted, after.Y);
        Assert.Equal(timerReset ? 0.01f : 5f, p.b.timer);
        Assert.Equal(lifted, p.b.lifts);
        Assert.False(p.b.gameEnd, name);
    }

    [Fact]
    public void The_lifted_piece_falls_again_0_01_s_later()
    {
        var p = new BattlePair().Start();
        p.Boards(p.b, Stack(18, "4444......."));
        Piece(p.b, 4, 0, 1, 0);
        p.b.ranBlockNum = 10;
        p.b.boomBlock(p.b.blocks[0, 5]);
        p.host.Step(); // 1/60 s > 0.01 s: the next gravity step finds the stack under the piece
        Assert.True(p.b.isPark);
    }

    [Fact]
    public void A_garbage_row_that_pushes_the_top_row_is_a_defeat_and_the_other_side_wins()
    {
        var p = new BattlePair().Start();
        var rows = Enumerable.Repeat(Empty, 19).ToArray();
        rows[0] = "1..........";
        for (int k = 1; k < 19; k++) rows[k] = "1..........";
        p.Boards(p.b, rows);
        Piece(p.b, 4, 0, 10, 8);
        p.b.ranBlockNum = 10;
        p.b.boomBlock(p.b.blocks[0, 5]);
        Assert.True(p.b.gameEnd);
        // The defeat is told first; the garbage row is laid all the same and its ATTACK follows.
        Assert.Equal("END ATTACK", string.Join(" ", Kinds(p.sentB)));
        Assert.Equal("9999999999.", p.b.boardRows()[^1]);
        p.host.Step(2);
        Assert.True(p.a.gameEnd);
        Assert.Equal(p.b.boardRows(), p.a.guestRows());
        Assert.Equal((1, 0, 3), (p.a.winCount, p.a.loseCount, p.a.pointCount));
        Assert.Equal((0, 1, 1), (p.b.winCount, p.b.loseCount, p.b.pointCount));
        Assert.True(p.a.canReplay);
    }

    [Fact]
    public void Both_overflowing_at_once_gives_each_one_loss_and_one_win()
    {
        var p = new BattlePair().Start();
        p.a.lose();
        p.b.lose();
        p.host.Step(2);
        Assert.Equal((1, 1, 4), (p.a.winCount, p.a.loseCount, p.a.pointCount));
        Assert.Equal((1, 1, 4), (p.b.winCount, p.b.loseCount, p.b.pointCount));
        Assert.Single(p.sentA, s => s.text == "END$lose");
    }

    [Fact]
    public void A_second_END_is_not_a_second_win()
    {
        var p = new BattlePair().Start();
        p.a.manager.MessageReceived("Bob", "END$lose");
        p.a.manager.MessageReceived("Bob", "END$lose");
        Assert.Equal(1, p.a.winCount);
    }

    [Fact]
    public void The_peer_leaving_mid_match_is_a_win_and_replay_stays_off_until_the_next_match()
    {
        var p = new BattlePair().Start();
        p.sb.LeaveRoom();
        p.host.Step(2);
        Assert.True(p.a.gameEnd);
        Assert.Equal(1, p.a.winCount);
        Assert.False(p.a.canReplay);
        p.a.replayClick();
        p.Run(1);
        Assert.DoesNotContain(p.sentA, s => s.text.StartsWith("REPLAY"));
        // a late END of the gone peer credits nothing more and turns nothing back on
        p.a.gameWin();
        Assert.Equal(1, p.a.winCount);
        Assert.False(p.a.canReplay);
        p.a.gameReset();
        Assert.False(p.a.peerGone);
        p.a.lose();
        Assert.True(p.a.canReplay);
    }

    [Fact]
    public void A_rematch_starts_both_sides_3_s_after_the_second_request_apart_only_by_its_delivery()
    {
        var p = new BattlePair().Start();
        p.a.lose();
        p.host.Step(2);
        p.a.replayClick();
        p.a.replayClick(); // one press per match
        p.Run(0.5f);
        Assert.Single(p.sentA, s => s.text.StartsWith("REPLAY$"));
        p.Run(1f);
        p.b.replayClick();
        p.RunUntil(() => p.sentB.Any(s => s.text.StartsWith("REPLAY$")), 1);
        double asked = p.sentB.First(s => s.text.StartsWith("REPLAY$")).at;
        double aStart = -1, bStart = -1;
        p.RunUntil(() =>
        {
            if (aStart < 0 && !p.a.gameEnd) aStart = Time.timeAsDouble;
            if (bStart < 0 && !p.b.gameEnd) bStart = Time.timeAsDouble;
            return aStart > 0 && bStart > 0;
        }, 5);
        Assert.InRange(bStart - asked, 3 - 0.02, 3 + 0.02);
        // Alice receives Bob's request one frame after it is sent: one frame apart, no more
        Assert.InRange(aStart - asked, 3, 3 + 0.04);
        Assert.InRange(aStart - bStart, 0, 0.04);
        Assert.False(p.a.isRequestReplay || p.a.isReceiveReplay);
        Assert.Equal(Empty, p.a.guestRows()[^1]);
    }

    [Fact]
    public void Paused_the_piece_does_nothing_but_messages_still_change_both_boards()
    {
        var p = new BattlePair(localA: true).Start();
        p.a.pauseGame();
        var at = p.a.moveBlock.gameObject.localPosition;
        foreach (var k in new[] { KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.Space, KeyCode.Return, KeyCode.C, KeyCode.DownArrow })
            p.host.Tap(k);
        Assert.Equal(at, p.a.moveBlock.gameObject.localPosition);
        Assert.False(p.a.isPark);

        p.b.attack(1);
        Piece(p.b, 4, 0, 10, 0);
        p.b.DOWN_FAST();
        p.Run(2.5f);
        Assert.Equal(10, p.a.boardRows()[^1].Count(ch => ch == '9'));
        Assert.Equal(p.b.boardRows(), p.a.guestRows());
        Assert.True(p.a.pause);
        Assert.Equal((1, 1), (p.b.stats.bombsSent, p.a.stats.bombsReceived));   // the match's figures
    }

    [Fact]
    public void The_peer_leaving_before_the_match_began_starts_no_match_alone()
    {
        var p = new BattlePair();
        p.a.findMatch();
        p.host.Step(3);
        p.b.findMatch();
        p.RunUntil(() => p.a.guestData != "", 3);
        p.sb.LeaveRoom();
        p.Run(4f);
        Assert.False(p.a.isStart);
    }

    [Fact]
    public void The_peer_leaving_during_the_replay_countdown_cancels_the_new_match()
    {
        var p = new BattlePair().Start();
        p.a.lose();
        p.host.Step(2);
        p.a.replayClick();
        p.b.replayClick();
        p.Run(1f);
        Assert.True(p.a.isRequestReplay && p.a.isReceiveReplay);
        p.sb.LeaveRoom();
        p.Run(4f);
        Assert.True(p.a.gameEnd);
        Assert.False(p.a.canReplay);
        Assert.Equal(0, p.a.winCount);
    }

    [Fact]
    public void A_refused_END_leaves_the_room_so_the_peer_is_credited_the_win_by_its_departure()
    {
        var p = new BattlePair().Start();
        p.a.lose();
        p.a.messageRefused("END$lose");
        p.host.Step(2);
        Assert.False(p.sa.InRoom);
        Assert.False(p.a.canReplay);
        Assert.True(p.b.gameEnd);
        Assert.Equal(1, p.b.winCount);
    }
}
