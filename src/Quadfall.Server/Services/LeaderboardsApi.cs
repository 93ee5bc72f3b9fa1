using System.Text.Json.Serialization;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Quadfall.Server.Services;

/// <summary>Leaderboards: each player's best per board, ranked high to low (ties share a rank).</summary>
public static class LeaderboardsApi
{
    /// <summary>A submission. The score must be there and be a JSON number: a missing or misspelt
    /// member would otherwise read as 0, and the web defaults would take "12" for 12.</summary>
    public sealed record ScoreRequest([property: JsonNumberHandling(JsonNumberHandling.Strict)] long? score);
    public sealed record Submitted(string board, long best, long rank, bool improved);
    public sealed record Row(long rank, string name, long score, bool isMe);
    public sealed record Mine(long rank, long score);
    public sealed record Page(string board, long total, int offset, Row[] rows, Mine me);

    public static IEndpointRouteBuilder MapLeaderboardsApi(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api/leaderboards");
        api.MapGet("/", () => Results.Ok(Boards.All));
        api.MapGet("/{board}", Read);
        api.MapPost("/{board}/scores", Submit).RequirePlayer(Budget.Scores);
        return app;
    }

    static async Task<IResult> Submit(string board, ScoreRequest body, HttpContext http, ServicesDb db, CancellationToken ct)
    {
        if (!Boards.Exists(board)) return ApiErrors.NotFound("no such leaderboard");
        if (body?.score is not long score) return ApiErrors.Bad("the body needs a \"score\" member holding a whole number");
        var refusal = Boards.Refusal(board, score);
        if (refusal != null) return ApiErrors.Range(refusal);

        var id = PlayerAuth.Current(http).Id;
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // One statement, the same on SQLite and PostgreSQL: the row is written when it is new or
        // better, so two racing submissions can never lower the best. The values are parameters.
        bool improved = await db.Database.ExecuteSqlInterpolatedAsync($"""
            INSERT INTO "Scores" ("Board", "PlayerId", "Score", "UpdatedAt") VALUES ({board}, {id}, {score}, {now})
            ON CONFLICT ("Board", "PlayerId") DO UPDATE SET "Score" = excluded."Score", "UpdatedAt" = excluded."UpdatedAt"
            WHERE excluded."Score" > "Scores"."Score"
            """, ct) > 0;
        long best = await db.Scores.Where(s => s.Board == board && s.PlayerId == id).Select(s => s.Score).FirstAsync(ct);
        long rank = await RankOf(db, board, best, ct);
        return Results.Ok(new Submitted(board, best, rank, improved));
    }

    static Task<int> Higher(ServicesDb db, string board, long score, CancellationToken ct) =>
        db.Scores.CountAsync(s => s.Board == board && s.Score > score, ct);

    static async Task<long> RankOf(ServicesDb db, string board, long score, CancellationToken ct) =>
        await Higher(db, board, score, ct) + 1L;

    static async Task<IResult> Read(string board, HttpContext http, ServicesDb db, IOptions<GameServicesOptions> options,
        int? offset, int? count, CancellationToken ct)
    {
        if (!Boards.Exists(board)) return ApiErrors.NotFound("no such leaderboard");
        int from = Math.Max(0, offset ?? 0);
        int take = Math.Clamp(count ?? 20, 1, options.Value.MaxPageRows);

        // The caller's own row, when the request is signed (a wrong secret is simply no "me").
        var me = http.Request.Headers.Authorization.Count > 0 ? await PlayerAuth.Verify(http, db) : null;

        var list = await db.Scores.AsNoTracking().Where(s => s.Board == board)
            .OrderByDescending(s => s.Score).ThenBy(s => s.UpdatedAt).ThenBy(s => s.PlayerId)
            .Skip(from).Take(take)
            .Join(db.Profiles, s => s.PlayerId, p => p.Id, (s, p) => new { s.Score, s.PlayerId, p.Name })
            .ToListAsync(ct);
        var rows = new Row[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            long rank = i > 0 && list[i].Score == list[i - 1].Score ? rows[i - 1].rank
                : i == 0 && from > 0 ? await RankOf(db, board, list[0].Score, ct)
                : from + i + 1;
            rows[i] = new Row(rank, list[i].Name, list[i].Score, me != null && list[i].PlayerId == me.Id);
        }
        long total = await db.Scores.LongCountAsync(s => s.Board == board, ct);
        Mine mine = null;
        if (me != null)
        {
            var best = await db.Scores.AsNoTracking().Where(s => s.Board == board && s.PlayerId == me.Id)
                .Select(s => (long?)s.Score).FirstOrDefaultAsync(ct);
            if (best is long b) mine = new Mine(await RankOf(db, board, b, ct), b);
        }
        return Results.Ok(new Page(board, total, from, rows, mine));
    }
}
