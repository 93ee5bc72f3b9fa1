using System.Net;
using System.Net.Http.Json;
using Quadfall.Platform;
using Quadfall.Replays;
using Quadfall.Server.Services;

namespace Quadfall.Server.Tests.Services;

/// <summary>
/// A replay's game is its player's: another player sending the same game (as it stands or touched
/// up) as their own score is refused; its player may send it again. On SQLite and on PostgreSQL.
/// </summary>
[Collection(GameEngineCollection.Name)]
public abstract class ReplayOwnerTests
{
    private static readonly Lazy<ReplayBotGame> Classic = new(() => ReplayBotGame.Record(ReplayMode.Classic, 63));

    protected abstract Task<ServicesServer> Start(params string[] settings);

    private static async Task<(HttpStatusCode code, string body)> Submit(ServicesServer s, ServicesServer.Player p, string board, long score, byte[] replay)
    {
        var r = await s.Send(HttpMethod.Post, $"/api/leaderboards/{board}/scores", new { score, replay = Convert.ToBase64String(replay) }, p);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    public static TheoryData<string> Copies => new() { "as it stands", "another start time", "an idle key" };

    [Theory]
    [MemberData(nameof(Copies))]
    public async Task Another_players_game_is_refused_and_its_player_may_send_it_again(string copy)
    {
        var game = Classic.Value;
        await using var s = await Start("Services:RequireReplays=true");
        var ann = await s.SignUp("Ann");
        var bob = await s.SignUp("Bob");
        var (code, body) = await Submit(s, ann, "classic", game.replay.score, game.bytes);
        Assert.True(code == HttpStatusCode.OK, body);

        var copied = ReplayFormat.Read(game.bytes);
        switch (copy)
        {
            case "another start time": copied.startedUnixMs += 60_000; break;
            case "an idle key":
                // a key nobody plays with, down and up at the start: the same game, other bytes
                copied.events.Insert(0, new ReplayEvent(0, ReplayEventKind.KeyDown, (int)KeyCode.F9));
                copied.events.Insert(1, new ReplayEvent(0, ReplayEventKind.KeyUp, (int)KeyCode.F9));
                break;
        }
        var bytes = ReplayFormat.Write(copied);
        (code, body) = await Submit(s, bob, "classic", game.replay.score, bytes);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, code);
        Assert.Contains(LeaderboardsApi.AnotherPlayers, body);
        // on another board of the same game too
        (code, body) = await Submit(s, bob, "all", game.replay.score, bytes);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, code);
        Assert.Contains(LeaderboardsApi.AnotherPlayers, body);

        var page = await s.Http.GetFromJsonAsync<Quadfall.Services.Store.BoardPage>("/api/leaderboards/classic");
        Assert.Equal(1, page.total);

        // its own player sends it again (the game does at each start) and on another board
        (code, body) = await Submit(s, ann, "classic", game.replay.score, bytes);
        Assert.True(code == HttpStatusCode.OK, body);
        (code, body) = await Submit(s, ann, "all", game.replay.score, game.bytes);
        Assert.True(code == HttpStatusCode.OK, body);
    }
}

public sealed class SqliteReplayOwnerTests : ReplayOwnerTests
{
    protected override Task<ServicesServer> Start(params string[] settings) => ServicesServer.Start(null, null, settings);
}

public sealed class PostgresReplayOwnerTests(PostgresFixture pg) : ReplayOwnerTests, IClassFixture<PostgresFixture>
{
    protected override Task<ServicesServer> Start(params string[] settings)
    {
        pg.Require();
        return ServicesServer.Start(pg.ConnectionString("quadfall_" + Guid.NewGuid().ToString("N")[..12]), null, settings);
    }
}
