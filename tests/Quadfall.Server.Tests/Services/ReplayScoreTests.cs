using System.Net;
using System.Net.Http.Json;
using Quadfall.Replays;

namespace Quadfall.Server.Tests.Services;

/// <summary>
/// A score on a board of single games carries its game's replay; the server plays it with the game
/// and takes the score only when the replay makes it (422 with the reason otherwise), keeps the
/// best's replay and offers it on the board's row.
/// </summary>
[Collection(GameEngineCollection.Name)]
public class ReplayScoreTests
{
    private static readonly Lazy<ReplayBotGame> Classic = new(() => ReplayBotGame.Record(ReplayMode.Classic, 61));

    private static Task<ServicesServer> Start(params string[] settings) =>
        ServicesServer.Start(null, null, new[] { "Services:RequireReplays=true" }.Concat(settings).ToArray());

    private static async Task<(HttpStatusCode code, string body)> Submit(ServicesServer s, ServicesServer.Player p, string board, long score, byte[] replay)
    {
        var r = await s.Send(HttpMethod.Post, $"/api/leaderboards/{board}/scores",
            new { score, replay = replay == null ? null : Convert.ToBase64String(replay) }, p);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_score_that_its_replay_makes_is_taken_and_its_replay_offered()
    {
        var game = Classic.Value;
        await using var s = await Start();
        var p = await s.SignUp("Rae");
        var (code, body) = await Submit(s, p, "classic", game.replay.score, game.bytes);
        Assert.True(code == HttpStatusCode.OK, body);

        var row = await s.Http.GetFromJsonAsync<Quadfall.Server.Services.LeaderboardsApi.RowReplay>("/api/leaderboards/classic/replays/0");
        Assert.Equal("Rae", row.name);
        Assert.Equal(game.replay.score, row.score);
        Assert.Equal(game.bytes, row.replay);
        // and the game can watch it: it plays to the same end
        Assert.True(ReplayPlayer.Play(ReplayFormat.Read(row.replay)).reproduced);
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync("/api/leaderboards/classic/replays/1")).StatusCode);

        // The same best sent again (the game does at each start) is answered without playing it, and
        // changes nothing; a damaged replay is still refused.
        (code, body) = await Submit(s, p, "classic", game.replay.score, game.bytes);
        Assert.True(code == HttpStatusCode.OK && body.Contains("\"improved\":false"), body);
        var damaged = (byte[])game.bytes.Clone();
        damaged[damaged.Length / 2] ^= 2;
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await Submit(s, p, "classic", game.replay.score - 1, damaged)).code);
    }

    // The workers are fresh processes: a game recorded here is played again there, exactly.
    [Fact]
    public async Task Worker_processes_check_replays_side_by_side_as_the_server_would()
    {
        var game = Classic.Value;
        var arcade = ReplayBotGame.Record(ReplayMode.Arcade, 62, maxFrames: 2 * 3600);
        await using var s = await Start("Services:ReplayWorkers=2");
        var players = new[] { await s.SignUp("Ann"), await s.SignUp("Ben"), await s.SignUp("Cy"), await s.SignUp("Di") };
        var tampered = ReplayFormat.Read(game.bytes);
        tampered.score += 500;
        var results = await Task.WhenAll(
            Submit(s, players[0], "classic", game.replay.score, game.bytes),
            Submit(s, players[1], "classic", game.replay.score, game.bytes),
            Submit(s, players[2], "classic", tampered.score, ReplayFormat.Write(tampered)),
            Submit(s, players[3], "arcade", arcade.replay.score, arcade.bytes));
        // Ann and Ben sent the same game: both were played side by side, and only one of them has it
        var (mine, theirs) = results[0].code == HttpStatusCode.OK ? (results[0], results[1]) : (results[1], results[0]);
        Assert.True(mine.code == HttpStatusCode.OK, mine.body);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, theirs.code);
        Assert.Contains(Quadfall.Server.Services.LeaderboardsApi.AnotherPlayers, theirs.body);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, results[2].code);
        Assert.Contains("comes to a score", results[2].body);
        Assert.True(results[3].code == HttpStatusCode.OK, results[3].body);
    }

    public static TheoryData<string, string> Refusals() => new()
    {
        { "none", "needs the replay" },
        { "higher score", "scored" },
        { "tampered", "comes to a score" },
        { "damaged", "damaged" },
        { "developer keys", "developer keys" },
        { "other mode", "needs the replay of a game of arcade" },
        { "over budget", "more pieces than this check allows" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_score_its_replay_does_not_make_is_refused_with_the_reason(string how, string reason)
    {
        var game = Classic.Value;
        byte[] replay = game.bytes;
        long score = game.replay.score;
        string board = "classic";
        switch (how)
        {
            case "none": replay = null; break;
            case "higher score": score += 1000; break;
            case "tampered":
                var r = ReplayFormat.Read(game.bytes);
                r.score += 1000;
                score = r.score;
                replay = ReplayFormat.Write(r);
                break;
            case "damaged": replay = (byte[])replay.Clone(); replay[replay.Length / 2] ^= 4; break;
            case "developer keys":
                var d = ReplayFormat.Read(game.bytes);
                d.dev = true;
                replay = ReplayFormat.Write(d);
                break;
            case "other mode": board = "arcade"; break;
        }
        await using var s = how == "over budget" ? await Start("Services:ReplayMaxPieces=5") : await Start();
        var p = await s.SignUp();
        var (code, body) = await Submit(s, p, board, score, replay);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, code);
        Assert.Contains(reason, body);
        var page = await s.Http.GetFromJsonAsync<Quadfall.Services.Store.BoardPage>($"/api/leaderboards/{board}");
        Assert.Equal(0, page.total);
    }

    // Hostile uploads: damaged, cut, grown and crafted replays are all refused with a reason, never
    // a server error, and none is taken.
    [Fact]
    public async Task Hostile_replays_as_uploads_are_refused_and_never_fail_the_server()
    {
        var game = Classic.Value;
        var fuzz = new ReplayFuzzer(5, new List<byte[]> { game.bytes }, new ReplayBudget());
        await using var s = await Start("Services:ReplayMaxMilliseconds=300", "Services:ScoreBurst=1000");
        var p = await s.SignUp();
        var codes = new Dictionary<HttpStatusCode, int>();
        for (int i = 0; i < 60; i++)
        {
            var file = fuzz.Make();
            long score = ReplayFormat.TryRead(file, out var r, out _) ? r.score : game.replay.score;
            var (code, body) = await Submit(s, p, "classic", score + (i % 2), file);
            codes[code] = codes.GetValueOrDefault(code) + 1;
            Assert.True(code is HttpStatusCode.UnprocessableEntity or HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.OK, $"{code}: {body}");
            if (code == HttpStatusCode.UnprocessableEntity) Assert.Contains("\"error\"", body);
        }
        Assert.True(codes.GetValueOrDefault(HttpStatusCode.UnprocessableEntity) > 30, string.Join(", ", codes));
    }

    [Fact]
    public async Task The_players_replays_count_against_their_storage()
    {
        var game = Classic.Value;
        await using var s = await Start($"Services:MaxReplayStorageBytes={game.bytes.Length + 10}");
        var p = await s.SignUp();
        Assert.Equal(HttpStatusCode.OK, (await Submit(s, p, "classic", game.replay.score, game.bytes)).code);
        // the same game on another board would be a second replay kept: past the storage
        var (code, body) = await Submit(s, p, "all", game.replay.score, game.bytes);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, code);
        Assert.Contains("storage", body);
    }
}
