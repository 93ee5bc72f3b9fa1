using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Quadfall.Battle;

namespace Quadfall.Server.Tests;

public class RelayTests
{
    [Fact]
    public async Task A_thousand_messages_reach_both_members_complete_and_in_order()
    {
        await using var server = await LiveServer.Start("Battle:RateLimitPerSecond=100000", "Battle:RateLimitBurst=100000");
        var (a, b) = await TestPlayer.Pair(server);
        await using var _a = a;
        await using var _b = b;

        // fire-and-forget sends, as the game does; both senders interleave
        for (int i = 0; i < 1000; i++)
        {
            await a.Connection.SendAsync("SendToRoom", "PARK$" + i + ",4,4|");
            if (i % 10 == 0) await b.Connection.SendAsync("SendToRoom", "ATTACK$" + i + ",");
        }
        foreach (var p in new[] { a, b })
        {
            int nextA = 0, nextB = 0;
            while (nextA < 1000 || nextB < 100)
            {
                var (sender, text) = await p.ExpectMessage();
                if (sender == "Ann") { Assert.Equal("PARK$" + nextA + ",4,4|", text); nextA++; }
                else { Assert.Equal("ATTACK$" + nextB * 10 + ",", text); nextB++; }
            }
        }
    }

    [Fact]
    public async Task The_sender_is_always_the_nickname_the_server_holds()
    {
        await using var server = await LiveServer.Start();
        var (a, b) = await TestPlayer.Pair(server, "  Ann^0$x\u0001\n ", "Bob");
        await using var _a = a;
        await using var _b = b;

        Assert.Equal("Ann0x", a.Nickname);
        await a.Send("USER$Ann^NULL^1^^0^0^0");
        Assert.Equal(("Ann0x", "USER$Ann^NULL^1^^0^0^0"), await b.ExpectMessage());

        // naming a sender in the call is not part of the contract: the extra argument is refused
        await Assert.ThrowsAnyAsync<Exception>(() => a.Connection.InvokeAsync("SendToRoom", "Bob", "END$lose"));
        // taking the other's nickname never rewrites past senders (and the own flag keeps the two apart)
        await a.SetNickname("Bob");
        await a.Send("END$lose");
        Assert.Equal(("Ann0x", "USER$Ann^NULL^1^^0^0^0"), await a.ExpectMessage());
        Assert.Equal(("Bob", "END$lose"), await a.ExpectMessage());
        Assert.Equal(("Bob", "END$lose"), await b.ExpectMessage());
        Assert.False(b.HasPendingCalls);
    }

    [Fact]
    public async Task Each_copy_says_whether_it_returns_to_its_sender_whatever_the_nicknames()
    {
        await using var server = await LiveServer.Start();
        await using var a = await TestPlayer.Connect(server, "nick");
        await using var b = await TestPlayer.Connect(server, "nick\u200B");   // cleaned to the same name
        Assert.True(await a.Connection.InvokeAsync<bool>("UseOwnFlag"));
        Assert.Equal("nick", b.Nickname);
        Assert.True(await a.Enter());
        Assert.False(await b.Enter());
        await a.Expect("PlayerEntered");
        // asked inside a room: refused (the room has recorded how to reach each member)
        Assert.False(await b.Connection.InvokeAsync<bool>("UseOwnFlag"));

        await b.Send("END$lose");
        await a.Send("PARK$");
        Assert.Equal(new object[] { "nick", "END$lose", false }, await a.Expect("RoomMessage"));
        Assert.Equal(new object[] { "nick", "PARK$", true }, await a.Expect("RoomMessage"));
        // a client that did not ask gets the plain relay, as before
        Assert.Equal(("nick", "END$lose"), await b.ExpectMessage());
        Assert.Equal(("nick", "PARK$"), await b.ExpectMessage());
    }

    [Fact]
    public async Task A_connection_reaches_only_its_own_room()
    {
        await using var server = await LiveServer.Start();
        var (a, b) = await TestPlayer.Pair(server, "Ann", "Bob");
        var (c, d) = await TestPlayer.Pair(server, "Cid", "Dan");
        await using var _a = a; await using var _b = b; await using var _c = c; await using var _d = d;

        await a.Send("PARK$0,0,1|");
        await c.Send("PARK$0,1,2|");
        Assert.Equal(("Ann", "PARK$0,0,1|"), await b.ExpectMessage());
        Assert.Equal(("Cid", "PARK$0,1,2|"), await d.ExpectMessage());
        await a.ExpectMessage();
        await c.ExpectMessage();
        Assert.False(a.HasPendingCalls || b.HasPendingCalls || c.HasPendingCalls || d.HasPendingCalls);
    }

    [Theory]
    [InlineData("Player 4821", "Player 4821")]
    [InlineData("  padded  ", "padded")]
    [InlineData("a^b$c", "abc")]
    [InlineData("line\r\nbreak\ttab\u0000\u2028", "linebreaktab")]
    [InlineData("^$^$", "")]
    [InlineData(null, "")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwx")]
    [InlineData("abcdefghijklmnopqrstuvw\U0001F600", "abcdefghijklmnopqrstuvw")]   // a pair is never cut in two
    [InlineData("Spieler Jürgen", "Spieler Jürgen")]
    // invisible format characters: zero-width space and joiner, direction marks and overrides,
    // the byte-order mark, the soft hyphen, the Mongolian vowel separator, word joiner
    [InlineData("nick\u200B", "nick")]
    [InlineData("\u202Eni\u200Dck\u202C\uFEFF", "nick")]
    [InlineData("ni\u00ADck\u180E\u2060\u200E", "nick")]
    [InlineData("\u200B", "")]
    [InlineData(" \u180E \uFEFF ", "")]
    public void Nicknames_are_cleaned_before_they_are_kept(string given, string kept)
    {
        Assert.Equal(kept, NicknameRules.Clean(given, 24));
    }
}
