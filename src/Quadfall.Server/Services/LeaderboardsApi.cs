using Microsoft.EntityFrameworkCore;
using System.Text.Json.Serialization;
using Quadfall.Replays;
using Quadfall.Services.Store;
using Microsoft.Extensions.Options;

namespace Quadfall.Server.Services;

/// <summary>Leaderboards: each player's best per board, ranked high to low (ties share a rank).</summary>
public static class LeaderboardsApi
{
    /// <summary>A submission. The score must be there and be a JSON number: a missing or misspelt
    /// member would otherwise read as 0, and the web defaults would take "12" for 12.</summary>
    public sealed record ScoreRequest([property: JsonNumberHandling(JsonNumberHandling.Strict)] long? score, string? replay = null);

    /// <summary>A row's replay: whose, the score, the replay file (base64).</summary>
    public sealed record RowReplay(string name, long score, byte[] replay);

    public const string AnotherPlayers = "this replay's game was sent by another player";

    public static IEndpointRouteBuilder MapLeaderboardsApi(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api/leaderboards");
        api.MapGet("/", () => Results.Ok(Boards.All));
        api.MapGet("/{board}", Read);
        api.MapPost("/{board}/scores", Submit).RequirePlayer(Budget.Scores);
        api.MapGet("/{board}/replays/{at:int}", RowReplayAt);
        return app;
    }

    static async Task<IResult> Submit(string board, ScoreRequest? body, HttpContext http, ServicesDb db, ServicesStore store, CancellationToken ct)
    {
        if (!Boards.Exists(board)) return ApiErrors.NotFound("no such leaderboard");
        if (body?.score is not long score) return ApiErrors.Bad("the body needs a \"score\" member holding a whole number");
        var refusal = Boards.Refusal(board, score);
        if (refusal != null) return ApiErrors.Range(refusal);

        var me = PlayerAuth.Current(http);
        var id = me.Id;
        // A score from one game carries the game's replay, and the server plays it before it takes the score.
        byte[]? replay = null;
        Replay? read = null;
        var o = http.RequestServices.GetRequiredService<IOptions<GameServicesOptions>>().Value;
        if (ReplayVerifier.ModeFor(board) != null && (o.RequireReplays || !string.IsNullOrEmpty(body.replay)))
        {
            if (string.IsNullOrEmpty(body.replay)) return ApiErrors.Range("a score on this board needs the replay of its game");
            // the replay is played only for a request never seen: its nonce is kept before
            if (await PlayerAuth.KeepNonceNow(http, db) is { } replayed) return replayed;
            if (body.replay.Length > (o.MaxReplayBytes + 2) / 3 * 4) return ApiErrors.TooLarge($"a replay holds at most {o.MaxReplayBytes} bytes");
            try { replay = Convert.FromBase64String(body.replay); }
            catch (FormatException) { return ApiErrors.Bad("the replay is not base64"); }
            if (await store.ReplayBytesOf(db, id, board, ct) + replay.Length > o.MaxReplayStorageBytes)
                return ApiErrors.TooLarge($"the player's replays would pass the storage of {o.MaxReplayStorageBytes} bytes");
            // A score no better than the player's best changes nothing (the game sends its stored best
            // again at each start): the replay is read, but its game is not played again.
            // (one row by its key: the board and the player)
            var best = await db.Scores.AsNoTracking().Where(x => x.Board == board && x.PlayerId == id).Select(x => (long?)x.Score).FirstOrDefaultAsync(ct);
            bool better = best == null || score > best;
            var why = better ? await http.RequestServices.GetRequiredService<ReplayVerifier>().Check(board, score, replay, ct) : null;
            if (why == null && !ReplayFormat.TryRead(replay, out read, out var unreadable)) why = unreadable;
            if (why != null || read == null) return ApiErrors.Range(why ?? "the replay cannot be read");
            // A game is its player's: the same game sent by anyone else is not their score. (Played,
            // it is tied to this player unless someone had it first; not played, it is only looked up.)
            var game = ReplayVerifier.GameHash(read);
            var owner = better ? await store.ClaimReplay(db, id, game, ct) : await store.ReplayOwnerOf(db, game, ct);
            if (owner != null && owner != id) return ApiErrors.Range(AnotherPlayers);
            if (!better) replay = null;
        }
        Submitted submitted;
        try
        {
            submitted = await store.SubmitScore(db, id, me.Name, board, score, PlayerAuth.PendingNonce(http), ct);
        }
        catch (ReplayedRequestException e)
        {
            return ApiErrors.Replay(e.Message);
        }
        if (replay != null && submitted.improved) await store.KeepReplay(db, id, board, score, replay, ct);
        return Results.Ok(submitted);
    }

    static async Task<IResult> RowReplayAt(string board, int at, ServicesDb db, ServicesStore store, CancellationToken ct)
    {
        if (!Boards.Exists(board)) return ApiErrors.NotFound("no such leaderboard");
        if (at < 0) return ApiErrors.NotFound("no such row");
        var row = await store.ReplayAt(db, board, at, ct);
        return row is { } r ? Results.Ok(new RowReplay(r.name, r.score, r.data)) : ApiErrors.NotFound("this row has no replay");
    }

    static async Task<IResult> Read(string board, HttpContext http, ServicesDb db, ServicesStore store, IOptions<GameServicesOptions> options,
        int? offset, int? count, CancellationToken ct)
    {
        if (!Boards.Exists(board)) return ApiErrors.NotFound("no such leaderboard");
        int from = Math.Max(0, offset ?? 0);
        int take = Math.Clamp(count ?? 20, 1, options.Value.MaxPageRows);

        // The caller's own row, when the request is signed (a wrong secret is simply no "me").
        var me = http.Request.Headers.Authorization.Count > 0 ? await PlayerAuth.Verify(http, db) : null;

        return Results.Ok(await store.ReadBoard(db, board, from, take, me?.Id, ct));
    }
}
