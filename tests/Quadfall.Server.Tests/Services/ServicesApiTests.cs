/*
 * Exercises the services HTTP API over real requests: profiles and link codes, signed writes,
 * leaderboards, achievements and saved games. The abstract class holds the tests and leaves three
 * things to its subclasses: how to start a server, how to name a database that can be used twice,
 * and how to start a server on that database. The SQLite and PostgreSQL subclasses inherit the
 * whole set and add tests of their own, while a separate class checks the upgrade of an old SQLite
 * schema. A test normally starts a server, signs players up, sends requests signed with their id
 * and secret, then checks status codes and reads the board back to see what was stored. Restart
 * tests must dispose the first server before starting the second on the same database, and must
 * carry the players across in variables declared outside both.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.Extensions.DependencyInjection;
using Quadfall.Server.Services;
using Quadfall.Services.Store;
using static Quadfall.Server.Tests.Services.ServicesServer;

namespace Quadfall.Server.Tests.Services;

/// <summary>The services API, run once on SQLite and once on PostgreSQL (the two classes below).</summary>
public abstract class ServicesApiTests
{
    /// <summary>
    /// Tests count rows and expect boards that hold only their own players, so an implementation
    /// has to give each call a database of its own. Settings are "Key=value" strings, such as
    /// "Services:MaxSaveBytes=1000".
    /// </summary>
    protected abstract Task<ServicesServer> Start(params string[] settings);

    /// <summary>A database that outlives its server: <see cref="StartOn"/> starts a server on it again.</summary>
    protected abstract string NewDatabase();
    /// <summary>
    /// The string comes unchanged from NewDatabase and its meaning is the subclass's own: a folder
    /// path for SQLite, a connection string for PostgreSQL.
    /// </summary>
    protected abstract Task<ServicesServer> StartOn(string database, params string[] settings);

    const string ClassicScores = "/api/leaderboards/classic/scores";

    /// <summary>
    /// Two nonces are followed because the two outcomes differ: one submission writes a new best,
    /// the other changes no score. The nonce of the second has to be stored all the same, or it
    /// could be used again after a restart.
    /// </summary>
    [Fact]
    public async Task A_submission_sent_again_after_a_restart_is_refused_whether_or_not_it_raised_the_best()
    {
        var database = NewDatabase();
        // Declared outside both server blocks, because the second server must recognise the player
        // and the nonces that the first one saw.
        Player p;
        string raised = NewNonce(), kept = NewNonce();
        try
        {
            await using (var s = await StartOn(database))
            {
                p = await s.SignUp();
                Assert.Equal(HttpStatusCode.OK, (await s.Send(HttpMethod.Post, ClassicScores, new { score = 500 }, p, raised)).StatusCode);
                // 100 is below the 500 already held, so the request succeeds but reports improved
                // as false, best as 500 and rank 1, the player being alone on the board.
                var answer = await s.Send(HttpMethod.Post, ClassicScores, new { score = 100 }, p, kept);
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
                var json = await s.Json(answer);
                Assert.False(json.GetProperty("improved").GetBoolean());
                Assert.Equal(500, json.GetProperty("best").GetInt64());
                Assert.Equal(1, json.GetProperty("rank").GetInt64());
                Assert.Equal(HttpStatusCode.Conflict, (await s.Send(HttpMethod.Post, ClassicScores, new { score = 100 }, p, kept)).StatusCode);
                // a nonce is the player's for every kind of write
                Assert.Equal(HttpStatusCode.Conflict, (await s.Send(HttpMethod.Post, "/api/achievements/score_3000", new { percent = 100 }, p, kept)).StatusCode);
            }
            // Nothing the first server held in memory is left here, so a refusal can only rest on
            // what was written to the database.
            await using (var s = await StartOn(database))
            {
                // The replays carry 900, which would be a new best. If either got through, the
                // score read next would no longer be 500.
                foreach (var nonce in new[] { raised, kept })
                    Assert.Equal(HttpStatusCode.Conflict, (await s.Send(HttpMethod.Post, ClassicScores, new { score = 900 }, p, nonce)).StatusCode);
                Assert.Equal(500, (await s.Board("classic", p)).GetProperty("me").GetProperty("score").GetInt64());
                // The same score under a fresh nonce is accepted, which shows that the replays
                // were refused for their nonce and not for their score or their player.
                Assert.Equal(HttpStatusCode.OK, (await s.Send(HttpMethod.Post, ClassicScores, new { score = 900 }, p)).StatusCode);
            }
        }
        finally
        {
            // On PostgreSQL the string is a connection string and no such directory exists, so
            // only the SQLite folder is removed. A folder that cannot be deleted does not fail the
            // test.
            if (Directory.Exists(database)) try { Directory.Delete(database, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Both cases start from a best of 500, so that the race is run once where the score changes
    /// nothing and once where it must be written.
    /// </summary>
    [Theory]
    [InlineData(100)] // no better than the best: answered without a commit
    [InlineData(900)] // a new best
    public async Task One_request_sent_many_times_at_once_is_taken_once(long score)
    {
        await using var s = await Start();
        var p = await s.SignUp();
        Assert.Equal(HttpStatusCode.OK, (await s.Submit(p, "classic", 500)).StatusCode);
        var nonce = NewNonce();
        // All 16 requests share one nonce and are started before any is awaited, so they can
        // overlap in the server. Checking the nonce and recording it must therefore act as one
        // step.
        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => s.Send(HttpMethod.Post, ClassicScores, new { score }, p, nonce)));
        Assert.Single(answers, a => a.StatusCode == HttpStatusCode.OK);
        // The other 15 must be answered with a conflict. A server error caused by the race would
        // fail here, with the status code as the message.
        Assert.All(answers, a => Assert.True(a.StatusCode is HttpStatusCode.OK or HttpStatusCode.Conflict, a.StatusCode.ToString()));
        // With 100 the best stays at max(500, 100) = 500; with 900 it becomes 900.
        Assert.Equal(Math.Max(500, score), (await s.Board("classic", p)).GetProperty("me").GetProperty("score").GetInt64());
    }

    /// <summary>
    /// Two players submit in parallel, so the final best must not depend on the order of arrival,
    /// and each answer must be true for the moment it was given.
    /// </summary>
    [Fact]
    public async Task Racing_submissions_keep_each_players_highest_and_say_truly_whether_they_raised_it()
    {
        await using var s = await Start();
        var players = new[] { await s.SignUp("A"), await s.SignUp("B") };
        // The starting best of 500 lies inside the range sent afterwards, so that some of the
        // submissions can raise it and others cannot.
        foreach (var p in players) Assert.Equal(HttpStatusCode.OK, (await s.Submit(p, "arcade", 500)).StatusCode);
        // each player's scores in one burst, so that one batch of writes holds several of a player's
        var sent = players.SelectMany(p => Enumerable.Range(0, 24).Select(i => (p, score: 300L + 37 * ((i * 7) % 24)))).ToList();
        // Since 7 and 24 share no factor, (i * 7) % 24 takes each value from 0 to 23 once, in
        // mixed order: 0, 7, 14, 21, 4 and so on. Each player thus sends 24 different scores from
        // 300 to 300 + 37 * 23 = 1151.
        var answers = await Task.WhenAll(sent.Select(async x => (x.p, x.score, json: await s.Json(await s.Submit(x.p, "arcade", x.score)))));
        foreach (var p in players)
        {
            var mine = answers.Where(a => a.p == p).ToList();
            // Taken from the player's own answers; by the formula above it is 1151 for both.
            long highest = mine.Max(a => a.score);
            Assert.Equal(highest, (await s.Board("arcade", p)).GetProperty("me").GetProperty("score").GetInt64());
            // The highest score beats whatever was stored before it, in any order of arrival, so
            // its answer must say improved. Lower ones may or may not, depending on what came
            // first.
            Assert.Contains(mine, a => a.score == highest && a.json.GetProperty("improved").GetBoolean());
            // a submission that says it raised the best was above 500; one at or below it never does
            Assert.All(mine, a => Assert.True(a.score > 500 || !a.json.GetProperty("improved").GetBoolean()));
            // An answer may already include a higher score from the same burst, so best has a
            // lower bound here and no exact value. For a score of 337 it must be at least 500, for
            // 1151 at least 1151.
            Assert.All(mine, a => Assert.True(a.json.GetProperty("best").GetInt64() >= Math.Max(500, a.score)));
        }
    }

    [Fact]
    public async Task First_sign_in_gives_an_id_and_a_long_secret_and_keeps_only_its_hash()
    {
        await using var s = await Start();
        // The name carries outer spaces, a line break and the characters ^ and $. All of them are
        // gone from the name that comes back, which leaves "Annie".
        var p = await s.SignUp("  Ann^ie$\n ");
        Assert.Equal("Annie", p.name);
        Assert.Equal(32, p.playerId.Length);
        // The secret is URL-safe Base64 without padding, so the two replaced characters are put
        // back before decoding. A single "=" fits only a length of 4n + 3, such as 43 characters
        // for 32 bytes; with another length the decoder throws and the test fails.
        var secretBytes = Convert.FromBase64String(p.secret.Replace('-', '+').Replace('_', '/') + "=");
        Assert.True(secretBytes.Length >= 16);

        using var scope = s.App.Services.CreateScope();
        // SingleAsync throws unless there is exactly one profile, so this also checks that one
        // sign-up made one row.
        var row = await scope.ServiceProvider.GetRequiredService<ServicesDb>().Profiles.SingleAsync();
        Assert.Equal(PlayerAuth.HashSecret(p.secret), row.SecretHash);
        // Latin-1 turns each byte into one character, so a secret stored as plain ASCII bytes
        // would show up in this search.
        Assert.DoesNotContain(p.secret, Encoding.Latin1.GetString(row.SecretHash));
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains(p.secret));

        var me = await s.Http.SendAsync(Signed(HttpMethod.Get, "/api/profiles/me", null, p.playerId, p.secret));
        Assert.Equal("Annie", (await s.Json(me)).GetProperty("name").GetString());

        // Once spaces, ^ and $ are taken out nothing is left, and an empty name is refused instead
        // of being stored.
        var blank = await s.Http.PostAsJsonAsync("/api/profiles", new { name = " ^$ " });
        Assert.Equal(HttpStatusCode.BadRequest, blank.StatusCode);
    }

    [Fact]
    public async Task A_link_code_signs_another_computer_into_the_same_profile_once()
    {
        await using var s = await Start();
        var ann = await s.SignUp("Ann");
        await s.Submit(ann, "classic", 700);
        var link = await s.Json(await s.Send(HttpMethod.Post, "/api/profiles/me/link", null, ann));
        var code = link.GetProperty("code").GetString();
        // Three groups of four characters, from capital letters and the digits 2 to 9; 0 and 1 do
        // not occur.
        Assert.Matches("^[A-Z2-9]{4}-[A-Z2-9]{4}-[A-Z2-9]{4}$", code);

        // The code is sent in lower case with spaces for dashes, as a person might type it:
        // "ABCD-EFGH-JK23" would go out as "abcd efgh jk23" and must still match.
        var other = await s.Http.PostAsJsonAsync("/api/profiles/link", new { code = code.ToLowerInvariant().Replace("-", " ") });
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        var second = await other.Content.ReadFromJsonAsync<Player>();
        Assert.Equal((ann.playerId, "Ann"), (second.playerId, second.name));
        // Linking gives the second computer a secret of its own under the same player id, so both
        // secrets have to stay valid side by side.
        Assert.NotEqual(ann.secret, second.secret);

        // both computers are the same player; the code works once
        Assert.Equal(HttpStatusCode.OK, (await s.Submit(second, "classic", 900)).StatusCode);
        Assert.Equal(900, (await s.Board("classic", ann)).GetProperty("me").GetProperty("score").GetInt64());
        // A used code and a code that was not issued get the same answer, 404.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.PostAsJsonAsync("/api/profiles/link", new { code })).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.PostAsJsonAsync("/api/profiles/link", new { code = "AAAA-BBBB-CCCC" })).StatusCode);

        // a new code replaces the one before
        var first = (await s.Json(await s.Send(HttpMethod.Post, "/api/profiles/me/link", null, ann))).GetProperty("code").GetString();
        // The answer is not needed: asking again is what makes the code in first invalid, although
        // nobody has used it.
        await s.Send(HttpMethod.Post, "/api/profiles/me/link", null, ann);
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.PostAsJsonAsync("/api/profiles/link", new { code = first })).StatusCode);
    }

    /// <summary>
    /// These labels are matched by the switch in the test below. "unknown id" has no arm of its own
    /// and falls to the default, as a misspelt label would too.
    /// </summary>
    public static TheoryData<string> Intruders => new() { "no header", "another player's secret", "altered secret", "unknown id" };

    [Theory]
    [MemberData(nameof(Intruders))]
    public async Task Writes_need_the_players_own_secret_and_never_touch_another_players_rows(string how)
    {
        await using var s = await Start();
        var ann = await s.SignUp("Ann");
        var bob = await s.SignUp("Bob");
        Assert.Equal(HttpStatusCode.OK, (await s.Submit(bob, "classic", 500)).StatusCode);

        // Each case breaks one part of the credentials: none at all, a valid secret under the
        // wrong id, the right id with its secret's last two characters changed, or a right secret
        // under an id one character too long.
        var (id, secret) = how switch
        {
            "no header" => (null, null),
            "another player's secret" => (bob.playerId, ann.secret),
            "altered secret" => (bob.playerId, bob.secret[..^2] + "xx"),
            _ => (bob.playerId + "0", bob.secret),
        };
        foreach (var req in new[]
                 {
                     Signed(HttpMethod.Post, "/api/leaderboards/classic/scores", new { score = 9 }, id, secret),
                     Signed(HttpMethod.Post, "/api/leaderboards/classic/scores", new { score = 99999 }, id, secret),
                     Signed(HttpMethod.Put, "/api/saves/SAVE_GAME", new { description = "x", data = "AAAA" }, id, secret),
                     Signed(HttpMethod.Post, "/api/achievements/score_3000", new { percent = 100 }, id, secret),
                     Signed(HttpMethod.Put, "/api/profiles/me", new { name = "Mallory" }, id, secret),
                     Signed(HttpMethod.Get, "/api/saves/SAVE_GAME", null, id, secret),
                 })
            Assert.Equal(HttpStatusCode.Unauthorized, (await s.Http.SendAsync(req)).StatusCode);

        // Read with Bob's true credentials. The refused requests tried the scores 9 and 99999 and
        // the name Mallory, so 500 and "Bob" show that none of them was carried out.
        var board = await s.Board("classic", bob);
        Assert.Equal(500, board.GetProperty("me").GetProperty("score").GetInt64());
        Assert.Equal("Bob", board.GetProperty("rows")[0].GetProperty("name").GetString());
        // Ann's own writes are hers alone
        Assert.Equal(HttpStatusCode.OK, (await s.Submit(ann, "classic", 100)).StatusCode);
        // Ann now has 100 on the same board, and Bob's row must not have moved.
        Assert.Equal(500, (await s.Board("classic", bob)).GetProperty("me").GetProperty("score").GetInt64());
    }

    /// <summary>
    /// Each refused write carries a higher score than the last accepted one, so any that slipped
    /// through would change the board.
    /// </summary>
    [Fact]
    public async Task A_replayed_stale_or_unsigned_write_is_refused()
    {
        await using var s = await Start();
        var p = await s.SignUp();
        var nonce = NewNonce();
        Assert.Equal(HttpStatusCode.OK, (await s.Send(HttpMethod.Post, "/api/leaderboards/classic/scores", new { score = 10 }, p, nonce)).StatusCode);
        // The score differs from the first request but the nonce does not, so the nonce alone is
        // enough for a conflict.
        Assert.Equal(HttpStatusCode.Conflict, (await s.Send(HttpMethod.Post, "/api/leaderboards/classic/scores", new { score = 20 }, p, nonce)).StatusCode);
        // An hour in the past, sent with a new nonce, so that only the age of the request can be
        // the reason for the refusal.
        long old = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 3600;
        Assert.Equal(HttpStatusCode.Conflict, (await s.Send(HttpMethod.Post, "/api/leaderboards/classic/scores", new { score = 30 }, p, time: old)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await s.Send(HttpMethod.Post, "/api/leaderboards/classic/scores", new { score = 40 }, p, nonce: "short")).StatusCode);
        // 20, 30 and 40 were all refused, so the best is still the 10 sent first.
        Assert.Equal(10, (await s.Board("classic", p)).GetProperty("me").GetProperty("score").GetInt64());
        // the same nonce is the player's own: another player may happen to use it
        var q = await s.SignUp("Q");
        Assert.Equal(HttpStatusCode.OK, (await s.Send(HttpMethod.Post, "/api/leaderboards/classic/scores", new { score = 5 }, q, nonce)).StatusCode);
    }

    [Fact]
    public async Task Oversized_requests_are_refused_before_they_are_read()
    {
        await using var s = await Start("Services:MaxSaveBytes=1000");
        var p = await s.SignUp();
        // Fills the name in the chunked sign-up below and is well past what that endpoint takes.
        var big = new string('1', 5000);
        // a score's body has room for its game's replay: past that it is refused too
        var r = await s.Http.SendAsync(Signed(HttpMethod.Post, "/api/leaderboards/classic/scores", null, p.playerId, p.secret) is var m
            ? WithBody(m, "{\"score\":" + new string('1', 200_000) + "}") : null);
        // "is var m" matches any value and only gives the request a name inside the expression, so
        // the null branch is not reached. The body holds 200,000 digits.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);

        // a body of no stated length is cut at the same size
        var chunked = Signed(HttpMethod.Post, "/api/profiles", null, null, null);
        chunked.Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("{\"name\":\"" + big + "\"}")));
        // StreamContent sets no content type by itself, and the request has to count as JSON for
        // the size to be the reason it is refused.
        chunked.Content.Headers.ContentType = new("application/json");
        // A MemoryStream knows its length, so without this flag the request would state it and the
        // test would not cover a body of unknown size.
        chunked.Headers.TransferEncodingChunked = true;
        var rc = await s.Http.SendAsync(chunked);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, rc.StatusCode);

        // One byte over the limit of 1000. In Base64 both 1001 and 1000 bytes take 1336
        // characters, so only a limit on the decoded bytes can refuse this save and accept the
        // next.
        var save = new { description = "SAVE_GAME", data = Convert.ToBase64String(new byte[1001]) };
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await s.Send(HttpMethod.Put, "/api/saves/SAVE_GAME", save, p)).StatusCode);
        var fits = new { description = "SAVE_GAME", data = Convert.ToBase64String(new byte[1000]) };
        Assert.Equal(HttpStatusCode.OK, (await s.Send(HttpMethod.Put, "/api/saves/SAVE_GAME", fits, p)).StatusCode);
    }

    /// <summary>
    /// Replaces the content and returns the same message, so that a signed request can be given raw
    /// text inside a call. Malformed bodies need this, since serialising an object would not
    /// produce them.
    /// </summary>
    static HttpRequestMessage WithBody(HttpRequestMessage m, string json)
    {
        m.Content = new StringContent(json, Encoding.UTF8, "application/json");
        return m;
    }

    /// <summary>
    /// The bodies have the field missing, misspelt, null or of another type, or are no object at
    /// all. None may be read as a score of 0, which the classic board would accept.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"scor\":5000}")]
    [InlineData("{\"Score \":5000}")]
    [InlineData("{\"score\":null}")]
    [InlineData("{\"score\":\"12\"}")]
    [InlineData("{\"score\":12.5}")]
    [InlineData("{\"score\":true}")]
    [InlineData("[5000]")]
    public async Task A_submission_without_a_whole_number_score_is_refused_and_stores_nothing(string body)
    {
        await using var s = await Start();
        var p = await s.SignUp();
        var r = await s.Http.SendAsync(WithBody(Signed(HttpMethod.Post, "/api/leaderboards/classic/scores", null, p.playerId, p.secret), body));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace((await s.Json(r)).GetProperty("error").GetString()));
        // Read without a player; a total of 0 means that no row was made, not even one with a
        // default score.
        Assert.Equal(0, (await s.Board("classic")).GetProperty("total").GetInt64());
        // the same player's well-formed submission still goes through
        Assert.Equal(HttpStatusCode.OK, (await s.Submit(p, "classic", 12)).StatusCode);
    }

    [Fact]
    public async Task A_linked_computers_secret_signs_in_as_its_own_player_only()
    {
        await using var s = await Start();
        var ann = await s.SignUp("Ann");
        var bob = await s.SignUp("Bob");
        Assert.Equal(HttpStatusCode.OK, (await s.Submit(bob, "classic", 500)).StatusCode);
        // Ann links a second computer, so she has two valid secrets. The one from linking must be
        // tied to her id as firmly as the one from sign-up.
        var code = (await s.Json(await s.Send(HttpMethod.Post, "/api/profiles/me/link", null, ann))).GetProperty("code").GetString();
        var annsLaptop = await (await s.Http.PostAsJsonAsync("/api/profiles/link", new { code })).Content.ReadFromJsonAsync<Player>();
        Assert.Equal(ann.playerId, annsLaptop.playerId);

        // Ann's second secret under Bob's id is nobody
        foreach (var req in new[]
                 {
                     Signed(HttpMethod.Get, "/api/profiles/me", null, bob.playerId, annsLaptop.secret),
                     Signed(HttpMethod.Post, "/api/leaderboards/classic/scores", new { score = 99999 }, bob.playerId, annsLaptop.secret),
                     Signed(HttpMethod.Get, "/api/saves/SAVE_GAME", null, bob.playerId, annsLaptop.secret),
                 })
            Assert.Equal(HttpStatusCode.Unauthorized, (await s.Http.SendAsync(req)).StatusCode);
        // A board can be read without signing in, so wrong credentials are not refused here. The
        // reader is treated as nobody and me is null, even though Bob has a row.
        var board = await s.Board("classic", new Player(bob.playerId, annsLaptop.secret, "Bob"));
        Assert.Equal(JsonValueKind.Null, board.GetProperty("me").ValueKind);
        Assert.Equal(500, (await s.Board("classic", bob)).GetProperty("me").GetProperty("score").GetInt64());
        // and under Ann's own id it is Ann
        var me = await s.Http.SendAsync(Signed(HttpMethod.Get, "/api/profiles/me", null, ann.playerId, annsLaptop.secret));
        Assert.Equal("Ann", (await s.Json(me)).GetProperty("name").GetString());
    }

    /// <summary>
    /// The cases sit on both sides of each limit. Classic takes 0 up to 2147483647, the largest
    /// signed 32-bit number, stage takes 1500 but not 1501, and combined takes 1234120 but not
    /// 1234121.
    /// </summary>
    [Theory]
    [InlineData("classic", -1, false)]
    [InlineData("classic", 0, true)]
    [InlineData("classic", 2147483647L, true)]
    [InlineData("classic", 2147483648L, false)]
    [InlineData("stage", 1500, true)]
    [InlineData("stage", 1501, false)]
    [InlineData("combined", 1234007, true)]
    [InlineData("combined", 1234120, true)]
    [InlineData("combined", 1234121, false)]
    [InlineData("battle", -3, false)]
    public async Task Scores_out_of_range_for_their_board_are_refused(string board, long score, bool accepted)
    {
        await using var s = await Start();
        var p = await s.SignUp();
        var r = await s.Submit(p, board, score);
        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.UnprocessableEntity, r.StatusCode);
        // The total confirms the status code: an accepted score leaves one row, a refused one
        // leaves none.
        Assert.Equal(accepted ? 1 : 0, (await s.Board(board)).GetProperty("total").GetInt64());
    }

    [Fact]
    public async Task A_board_keeps_each_players_best_ranked_high_to_low_with_ties_sharing_a_rank()
    {
        await using var s = await Start();
        var ann = await s.SignUp("Ann");
        var bob = await s.SignUp("Bob");
        var cat = await s.SignUp("Cat");
        var dan = await s.SignUp("Dan");
        foreach (var (p, sc) in new[] { (ann, 500L), (ann, 300L), (bob, 900L), (cat, 500L), (ann, 700L), (dan, 100L) })
            Assert.Equal(HttpStatusCode.OK, (await s.Submit(p, "arcade", sc)).StatusCode);
        // Bob already has 900, so 10 is accepted without replacing it, and the answer gives the
        // best that stands.
        var lower = await s.Json(await s.Submit(bob, "arcade", 10));
        Assert.False(lower.GetProperty("improved").GetBoolean());
        Assert.Equal(900, lower.GetProperty("best").GetInt64());

        var page = await s.Board("arcade", dan);
        var rows = page.GetProperty("rows").EnumerateArray()
            .Select(r => (r.GetProperty("rank").GetInt64(), r.GetProperty("name").GetString(), r.GetProperty("score").GetInt64())).ToArray();
        // Six accepted submissions leave four rows, one for each player. Ann's 500, 300 and 700
        // come down to 700, whatever order they came in.
        Assert.Equal(new[] { (1L, "Bob", 900L), (2L, "Ann", 700L), (3L, "Cat", 500L), (4L, "Dan", 100L) }, rows);
        Assert.Equal(4, page.GetProperty("me").GetProperty("rank").GetInt64());
        Assert.True(page.GetProperty("rows")[3].GetProperty("isMe").GetBoolean());

        await s.Submit(dan, "arcade", 500); // ties Cat, reached later
        // The full order is now Bob, Ann, Cat, Dan, so skipping two leaves Cat and Dan, both at
        // 500. Both rank 3 because two players are above them; rank does not follow the row's
        // position, and the tied player who got there first is listed first.
        var second = await s.Board("arcade", dan, "?offset=2&count=2");
        Assert.Equal(new long[] { 3, 3 }, second.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("rank").GetInt64()));
        Assert.Equal("Cat", second.GetProperty("rows")[0].GetProperty("name").GetString());
        Assert.Equal(3, second.GetProperty("me").GetProperty("rank").GetInt64());
        Assert.Equal(HttpStatusCode.NotFound, (await s.Submit(dan, "nosuch", 1)).StatusCode);
    }

    /// <summary>
    /// The budget must be charged only after the secret has been checked. Otherwise anyone who
    /// knows a player's id could use it up.
    /// </summary>
    [Fact]
    public async Task Score_submissions_are_rate_limited_per_player_and_a_stranger_cannot_spend_the_budget()
    {
        await using var s = await Start("Services:ScoreBurst=3", "Services:ScoresPerMinute=1");
        var ann = await s.SignUp("Ann");
        var bob = await s.SignUp("Bob");
        // wrong secrets for Ann's id cost Ann nothing
        for (int i = 0; i < 5; i++)
            await s.Http.SendAsync(Signed(HttpMethod.Post, "/api/leaderboards/classic/scores", new { score = 1 }, ann.playerId, bob.secret));
        var codes = new List<HttpStatusCode>();
        // The first three submissions use up the burst of 3. At one a minute nothing useful comes
        // back in the meantime, so the fourth gets 429.
        for (int i = 0; i < 4; i++) codes.Add((await s.Submit(ann, "classic", 10 + i)).StatusCode);
        Assert.Equal(new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429 }, codes);
        Assert.Equal(HttpStatusCode.OK, (await s.Submit(bob, "classic", 5)).StatusCode);
        // 10, 11 and 12 were taken and 13 was refused, so a limited request leaves no score
        // behind.
        Assert.Equal(12, (await s.Board("classic", ann)).GetProperty("me").GetProperty("score").GetInt64());
    }

    [Fact]
    public async Task New_profiles_are_rate_limited_per_address()
    {
        // The three sign-ups come from the same client and therefore share one budget of 2,
        // although each asks for a different name.
        await using var s = await Start("Services:SignUpBurst=2");
        await s.SignUp("A");
        await s.SignUp("B");
        var third = await s.Http.PostAsJsonAsync("/api/profiles", new { name = "C" });
        Assert.Equal((HttpStatusCode)429, third.StatusCode);
    }

    [Fact]
    public async Task An_achievement_unlocks_once_and_keeps_its_first_date()
    {
        await using var s = await Start();
        var p = await s.SignUp();
        var first = await s.Json(await s.Send(HttpMethod.Post, "/api/achievements/score_10000", new { percent = 100.0 }, p));
        Assert.True(first.GetProperty("unlocked").GetBoolean());
        long at = first.GetProperty("unlockedAt").GetInt64();
        // Lets the clock move on, so that a date written a second time could differ from the
        // first.
        await Task.Delay(20);
        var again = await s.Json(await s.Send(HttpMethod.Post, "/api/achievements/score_10000", new { percent = 100.0 }, p));
        Assert.Equal(at, again.GetProperty("unlockedAt").GetInt64());

        var list = await s.Json(await s.Http.SendAsync(Signed(HttpMethod.Get, "/api/achievements", null, p.playerId, p.secret)));
        // The list also holds achievements that are still locked. Five come back in a fixed order,
        // and score_10000 is the third.
        Assert.Equal(new[] { false, false, true, false, false }, list.EnumerateArray().Select(a => a.GetProperty("unlocked").GetBoolean()));
        Assert.Equal(HttpStatusCode.NotFound, (await s.Send(HttpMethod.Post, "/api/achievements/score_1", new { percent = 100.0 }, p)).StatusCode);
        // The achievement exists but 150 percent is out of range, so the answer is 422 and not the
        // 404 given for an unknown id.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await s.Send(HttpMethod.Post, "/api/achievements/score_3000", new { percent = 150.0 }, p)).StatusCode);
    }

    [Fact]
    public async Task The_saved_game_comes_back_byte_for_byte_and_only_to_its_player()
    {
        await using var s = await Start();
        var ann = await s.SignUp("Ann");
        var bob = await s.SignUp("Bob");
        // The zero bytes matter: code that handled the save as zero-terminated text would return
        // it cut short.
        var data = new byte[] { 0x7B, 0x00, 0x22, 0x00, 0x7D };
        var cover = new byte[] { 0x89, 0x50, 0x4E, 0x47 };
        var put = await s.Send(HttpMethod.Put, "/api/saves/SAVE_GAME",
            new { description = "SAVE_GAME", data = Convert.ToBase64String(data), cover = Convert.ToBase64String(cover) }, ann);
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);

        var got = await s.Json(await s.Http.SendAsync(Signed(HttpMethod.Get, "/api/saves/SAVE_GAME", null, ann.playerId, ann.secret)));
        Assert.Equal(data, Convert.FromBase64String(got.GetProperty("data").GetString()));
        Assert.Equal(cover, Convert.FromBase64String(got.GetProperty("cover").GetString()));
        Assert.Equal("SAVE_GAME", got.GetProperty("description").GetString());

        var list = await s.Json(await s.Http.SendAsync(Signed(HttpMethod.Get, "/api/saves", null, ann.playerId, ann.secret)));
        Assert.Equal(1, list.GetArrayLength());
        // Bob gets the same 404 as for a save that does not exist, so the answer does not reveal
        // that Ann has one.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.SendAsync(Signed(HttpMethod.Get, "/api/saves/SAVE_GAME", null, bob.playerId, bob.secret))).StatusCode);
        Assert.Equal(0, (await s.Json(await s.Http.SendAsync(Signed(HttpMethod.Get, "/api/saves", null, bob.playerId, bob.secret)))).GetArrayLength());
        // The request is signed and well formed, so the slot name OTHER alone causes the 404.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Send(HttpMethod.Put, "/api/saves/OTHER", new { description = "x", data = "AAAA" }, ann)).StatusCode);
    }
}

/// <summary>
/// Runs the inherited tests on SQLite, where a database is a data folder, and adds tests that look
/// at that folder across restarts.
/// </summary>
public sealed class SqliteServicesApiTests : ServicesApiTests
{
    /// <summary>
    /// The class name is needed here: a bare Start would find this class's own method before the
    /// statically imported one.
    /// </summary>
    protected override Task<ServicesServer> Start(params string[] settings) => ServicesServer.Start(null, null, settings);
    /// <summary>
    /// Only makes up a path; the server creates the folder when it starts. The random part keeps
    /// tests that run at the same time apart.
    /// </summary>
    protected override string NewDatabase() => Path.Combine(Path.GetTempPath(), "quadfall-svc-" + Guid.NewGuid().ToString("N")[..8]);
    protected override Task<ServicesServer> StartOn(string database, params string[] settings) => ServicesServer.Start(null, database, settings);

    [Fact]
    public async Task The_sqlite_file_is_created_in_the_data_folder_and_kept_across_a_restart()
    {
        var outer = Path.Combine(Path.GetTempPath(), "quadfall-svc-" + Guid.NewGuid().ToString("N")[..8]);
        // Neither level exists yet, so the server has to create the parent folder as well.
        var folder = Path.Combine(outer, "nested");
        Player p;
        await using (var s = await ServicesServer.Start(null, folder))
        {
            p = await s.SignUp("Keeper");
            await s.Submit(p, "stage", 42);
        }
        Assert.True(File.Exists(Path.Combine(folder, GameServicesSetup.SqliteFileName)));
        await using (var s = await ServicesServer.Start(null, folder))
        {
            var page = await s.Board("stage", p);
            Assert.Equal(42, page.GetProperty("me").GetProperty("score").GetInt64());
        }
        // Deletes the outer folder, which takes the nested one with it. If a file is still held
        // open, the folder stays behind and the test still passes.
        try { Directory.Delete(outer, true); } catch (IOException) { }
    }
    /// <summary>
    /// Players are read into memory at start, which must not weaken the check of the secret:
    /// knowing an id is not enough to sign in.
    /// </summary>
    [Fact]
    public async Task A_restarted_server_knows_its_profiles_at_once_and_still_checks_every_secret()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quadfall-svc-" + Guid.NewGuid().ToString("N")[..8]);
        Player ann, bob, annLinked;
        await using (var s = await ServicesServer.Start(null, folder))
        {
            ann = await s.SignUp("Ann");
            bob = await s.SignUp("Bob");
            var code = (await s.Json(await s.Send(HttpMethod.Post, "/api/profiles/me/link", null, ann))).GetProperty("code").GetString();
            annLinked = await (await s.Http.PostAsJsonAsync("/api/profiles/link", new { code })).Content.ReadFromJsonAsync<Player>();
        }
        await using (var s = await ServicesServer.Start(null, folder))
        {
            var known = s.App.Services.GetRequiredService<KnownPlayers>();
            Assert.NotNull(known.Find(ann.playerId)); // read at start, before any call
            Assert.NotNull(known.Find(bob.playerId));

            async Task<HttpStatusCode> Me(string id, string secret) =>
                (await s.Http.SendAsync(Signed(HttpMethod.Get, "/api/profiles/me", null, id, secret))).StatusCode;
            Assert.Equal(HttpStatusCode.Unauthorized, await Me(ann.playerId, bob.secret));
            // Changes the last character to one that is certain to differ: A becomes B, anything
            // else becomes A. The length stays right, so only the comparison can refuse it.
            Assert.Equal(HttpStatusCode.Unauthorized, await Me(ann.playerId, ann.secret[..^1] + (ann.secret[^1] == 'A' ? 'B' : 'A')));
            Assert.Equal(HttpStatusCode.Unauthorized, await Me(bob.playerId, annLinked.secret));
            Assert.Equal(HttpStatusCode.OK, await Me(ann.playerId, ann.secret));
            Assert.Equal(HttpStatusCode.OK, await Me(ann.playerId, annLinked.secret));
            Assert.Equal(HttpStatusCode.OK, (await s.Submit(bob, "classic", 300)).StatusCode);
        }
        // With preloading off, memory starts without Ann. Her submission must still be accepted,
        // so a player not found there has to be looked up in the database.
        await using (var s = await ServicesServer.Start(null, folder, "Services:PreloadPlayers=0"))
        {
            Assert.Null(s.App.Services.GetRequiredService<KnownPlayers>().Find(ann.playerId));
            Assert.Equal(HttpStatusCode.OK, (await s.Submit(ann, "classic", 400)).StatusCode);
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// Builds a database that stops at the first migration and checks that merely starting the server
/// on it brings the schema up to date.
/// </summary>
public sealed class SqliteMigrationTests
{
    [Fact]
    public async Task A_database_of_the_first_schema_is_brought_up_to_date_at_start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quadfall-svc-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, GameServicesSetup.SqliteFileName);
        // EF Core can report a model that differs from its migrations as an error when migrating.
        // That is ignored here, so that it cannot stop the old database from being built.
        var options = new DbContextOptionsBuilder<ServicesDb>().UseSqlite("Data Source=" + file)
            .ConfigureWarnings(w => w.Ignore(Microsoft.EntityFrameworkCore.Diagnostics.RelationalEventId.PendingModelChangesWarning)).Options;
        await using (var old = new ServicesDb(options))
            await old.GetService<Microsoft.EntityFrameworkCore.Migrations.IMigrator>().MigrateAsync("20261224070000_InitialSchema");
        // Disposing the context returns its connection to the pool, which keeps the file open.
        // Clearing the pools releases it before the server opens the same file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        await using (var s = await ServicesServer.Start(null, folder))
        {
            var p = await s.SignUp("Old");
            var link = await s.Send(HttpMethod.Post, "/api/profiles/me/link", null, p);
            Assert.Equal(HttpStatusCode.OK, link.StatusCode); // the later tables are there
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// Runs the inherited tests on PostgreSQL. The fixture is created once for the class and shared by
/// its tests, so each test keeps apart by using a database name of its own.
/// </summary>
public sealed class PostgresServicesApiTests(PostgresFixture pg) : ServicesApiTests, IClassFixture<PostgresFixture>
{
    protected override Task<ServicesServer> Start(params string[] settings)
    {
        pg.Require();
        // Twelve random hex digits make a new name for each call, so no rows from another test are
        // found there.
        return ServicesServer.Start(pg.ConnectionString("quadfall_" + Guid.NewGuid().ToString("N")[..12]), null, settings);
    }

    /// <summary>
    /// Gives the connection string itself, which StartOn passes on unchanged, so two calls with it
    /// reach the same database.
    /// </summary>
    protected override string NewDatabase() => pg.ConnectionString("quadfall_" + Guid.NewGuid().ToString("N")[..12]);
    protected override Task<ServicesServer> StartOn(string database, params string[] settings)
    {
        pg.Require();
        return ServicesServer.Start(database, null, settings);
    }

    [Fact]
    public async Task A_server_on_a_new_database_starts_without_logging_an_error()
    {
        // Signing a player up after the start makes the server use the new database, so errors
        // from the first write are caught as well as those from start-up.
        await using var s = await Start();
        await s.SignUp();
        Assert.DoesNotContain(s.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Critical", StringComparison.Ordinal));
    }
}
