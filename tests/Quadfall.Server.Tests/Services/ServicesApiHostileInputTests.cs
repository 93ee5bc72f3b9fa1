using System.Net;
using System.Net.Http.Json;
using System.Text;
using static Quadfall.Server.Tests.Services.ServicesServer;

namespace Quadfall.Server.Tests.Services;

/// <summary>The services API from outside with input a hostile caller sends: bodies that are no
/// JSON or of the wrong kind, names meaning something to SQL, tricks in the authorisation header.
/// Each is refused plainly or kept as plain text; nothing reaches the database as a statement.</summary>
public sealed class ServicesApiHostileInputTests
{
    /// <summary>
    /// The first four bodies are cut-off JSON or the wrong kind of value. The fifth escapes half a
    /// surrogate pair, which is no valid text, and the last is well formed but its name has only
    /// invisible characters.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":")]
    [InlineData("{\"name\":123}")]
    [InlineData("[\"Ann\"]")]
    [InlineData("\"Ann\"")]
    [InlineData("{\"name\":\"a\\ud800\"}")]
    [InlineData("{\"name\":\"\\u200b\\u202e\\u200b\"}")]
    public async Task A_new_profile_from_a_body_that_is_no_name_is_refused(string body)
    {
        await using var s = await Start(null);
        var r = await s.Http.PostAsync("/api/profiles", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
    }

    /// <summary>A body that is missing or JSON null reaches the endpoint, which says what it needs
    /// (the framework's own answer for a required body would say nothing of a name).</summary>
    [Theory]
    [InlineData("null")]
    [InlineData("")]
    public async Task A_new_profile_without_a_body_is_told_what_a_profile_needs(string body)
    {
        await using var s = await Start(null);
        var r = await s.Http.PostAsync("/api/profiles", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal("choose a name with at least one letter or digit", (await s.Json(r)).GetProperty("error").GetString());
    }

    [Fact]
    public async Task A_name_that_means_something_to_sql_is_kept_as_text_and_every_table_stays()
    {
        await using var s = await Start(null);
        var bobby = await s.SignUp("x');DROP TABLE Scores;--");
        Assert.Equal("x');DROP TABLE Scores;--", bobby.name);
        // Writing a score and reading the board after the sign-up shows that the Scores table is
        // still there.
        Assert.Equal(HttpStatusCode.OK, (await s.Submit(bobby, "classic", 10)).StatusCode);
        var board = await s.Board("classic", bobby);
        Assert.Equal(bobby.name, board.GetProperty("rows")[0].GetProperty("name").GetString());
        // With %20 decoded, the board asked for is "classic' OR '1'='1"; it is looked up as one
        // whole name, and no board is called that.
        var quote = await s.Http.GetAsync("/api/leaderboards/classic'%20OR%20'1'='1");
        Assert.Equal(HttpStatusCode.NotFound, quote.StatusCode);
    }

    [Theory]
    [InlineData("two headers")]
    [InlineData("lower-case scheme")]
    [InlineData("upper-case id")]
    [InlineData("another scheme")]
    [InlineData("id only")]
    public async Task Tricks_in_the_authorisation_header_are_no_sign_in(string how)
    {
        await using var s = await Start(null);
        var p = await s.SignUp("Ann");
        var m = new HttpRequestMessage(HttpMethod.Get, "/api/profiles/me");
        // A value that signs in when sent once. The cases bend it one way each: sent twice, scheme
        // or id in the other case, another scheme, or nothing after the colon.
        string right = $"Player {p.playerId}:{p.secret}";
        switch (how)
        {
            case "two headers":
                m.Headers.TryAddWithoutValidation("Authorization", right);
                m.Headers.TryAddWithoutValidation("Authorization", right);
                break;
            case "lower-case scheme": m.Headers.TryAddWithoutValidation("Authorization", $"player {p.playerId}:{p.secret}"); break;
            case "upper-case id": m.Headers.TryAddWithoutValidation("Authorization", $"Player {p.playerId.ToUpperInvariant()}:{p.secret}"); break;
            case "another scheme": m.Headers.TryAddWithoutValidation("Authorization", $"Bearer {p.playerId}:{p.secret}"); break;
            default: m.Headers.TryAddWithoutValidation("Authorization", $"Player {p.playerId}:"); break;
        }
        var r = await s.Http.SendAsync(m);
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
    }
}
