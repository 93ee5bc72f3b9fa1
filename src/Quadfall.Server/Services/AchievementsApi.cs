/*
 * Maps two calls under /api/achievements, one listing the player's achievements and one reporting
 * progress on a single achievement; both take the player from the request's sign-in, not from a
 * parameter, and leave reading and storing to ServicesStore.
 */
using Quadfall.Services.Store;

namespace Quadfall.Server.Services;

/// <summary>The five score achievements of the signed-in player; an unlock keeps its first date.</summary>
public static class AchievementsApi
{
    public sealed record ProgressRequest(double percent);

    public static IEndpointRouteBuilder MapAchievementsApi(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api/achievements");
        api.MapGet("/", List).RequirePlayer(Budget.Read);
        // The handlers read PlayerAuth.Current, so each route needs RequirePlayer.
        api.MapPost("/{id}", Report).RequirePlayer(Budget.Writes);
        return app;
    }

    static async Task<IResult> List(HttpContext http, ServicesDb db, ServicesStore store, CancellationToken ct) =>
        Results.Ok(await store.Achievements(db, PlayerAuth.Current(http).Id, ct));

    static async Task<IResult> Report(string id, ProgressRequest? body, HttpContext http, ServicesDb db, ServicesStore store, CancellationToken ct)
    {
        if (!ScoreAchievements.Exists(id)) return ApiErrors.NotFound("no such achievement");
        // NaN needs its own test because it compares false with both bounds; 0 and 100 themselves
        // pass.
        if (body == null || double.IsNaN(body.percent) || body.percent < 0 || body.percent > 100)
            return ApiErrors.Range("progress is a percentage from 0 to 100");
        return Results.Ok(await store.ReportProgress(db, PlayerAuth.Current(http).Id, id, body.percent, ct));
    }
}
