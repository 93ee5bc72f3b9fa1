using System.Text.Json.Serialization;
using Quadfall.Services.Store;
using Microsoft.Extensions.Options;

namespace Quadfall.Server.Services;

/// <summary>Leaderboards: each player's best per board, ranked high to low (ties share a rank).</summary>
public static class LeaderboardsApi
{
    /// <summary>A submission. The score must be there and be a JSON number: a missing or misspelt
    /// member would otherwise read as 0, and the web defaults would take "12" for 12.</summary>
    public sealed record ScoreRequest([property: JsonNumberHandling(JsonNumberHandling.Strict)] long? score);

    public static IEndpointRouteBuilder MapLeaderboardsApi(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api/leaderboards");
        api.MapGet("/", () => Results.Ok(Boards.All));
        api.MapGet("/{board}", Read);
        api.MapPost("/{board}/scores", Submit).RequirePlayer(Budget.Scores);
        return app;
    }

    static async Task<IResult> Submit(string board, ScoreRequest body, HttpContext http, ServicesDb db, ServicesStore store, CancellationToken ct)
    {
        if (!Boards.Exists(board)) return ApiErrors.NotFound("no such leaderboard");
        if (body?.score is not long score) return ApiErrors.Bad("the body needs a \"score\" member holding a whole number");
        var refusal = Boards.Refusal(board, score);
        if (refusal != null) return ApiErrors.Range(refusal);

        var me = PlayerAuth.Current(http);
        try
        {
            return Results.Ok(await store.SubmitScore(db, me.Id, me.Name, board, score, PlayerAuth.PendingNonce(http), ct));
        }
        catch (ReplayedRequestException e)
        {
            return ApiErrors.Replay(e.Message);
        }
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
