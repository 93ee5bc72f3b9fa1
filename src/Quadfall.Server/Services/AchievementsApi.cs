/*
 * Maps a read and a report route over the stored unlocks of the calling player. ViewsOf merges the
 * fixed ScoreAchievements list with that player's rows, and both handlers answer from it, so a
 * report returns what the database holds after its write.
 */
using Microsoft.EntityFrameworkCore;

namespace Quadfall.Server.Services;

/// <summary>The five score achievements of the signed-in player; an unlock keeps its first date.</summary>
public static class AchievementsApi
{
    public sealed record ProgressRequest(double percent);
    public sealed record View(string id, string name, int score, bool unlocked, long? unlockedAt);

    public static IEndpointRouteBuilder MapAchievementsApi(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api/achievements");
        api.MapGet("/", List).RequirePlayer(Budget.Read);
        api.MapPost("/{id}", Report).RequirePlayer(Budget.Writes);
        return app;
    }

    static async Task<View[]> ViewsOf(ServicesDb db, string playerId, CancellationToken ct)
    {
        var mine = await db.Achievements.AsNoTracking().Where(a => a.PlayerId == playerId)
            .ToDictionaryAsync(a => a.Achievement, a => a.UnlockedAt, ct);
        // Starts from the fixed list, so locked achievements appear too, with a null date, in the
        // game's order.
        return ScoreAchievements.All
            .Select(a => new View(a.id, a.name, a.score, mine.ContainsKey(a.id), mine.TryGetValue(a.id, out var t) ? t : null))
            .ToArray();
    }

    static async Task<IResult> List(HttpContext http, ServicesDb db, CancellationToken ct) =>
        Results.Ok(await ViewsOf(db, PlayerAuth.Current(http).Id, ct));

    static async Task<IResult> Report(string id, ProgressRequest body, HttpContext http, ServicesDb db, CancellationToken ct)
    {
        if (!ScoreAchievements.Exists(id)) return ApiErrors.NotFound("no such achievement");
        // NaN needs its own test because it compares false with both bounds.
        if (body == null || double.IsNaN(body.percent) || body.percent < 0 || body.percent > 100)
            return ApiErrors.Range("progress is a percentage from 0 to 100");
        var playerId = PlayerAuth.Current(http).Id;
        // Partial progress is not stored: 99.9 passes validation, writes nothing and returns the
        // current view, while 100 inserts a row unless one exists.
        if (body.percent >= 100 && !await db.Achievements.AnyAsync(a => a.PlayerId == playerId && a.Achievement == id, ct))
        {
            db.Achievements.Add(new AchievementUnlock { PlayerId = playerId, Achievement = id, UnlockedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() });
            // Clearing the tracker drops the failed insert, so this context would not try it again
            // on a later save.
            try { await db.SaveChangesAsync(ct); }
            catch (DbUpdateException) { db.ChangeTracker.Clear(); /* unlocked by a racing report: the first date stays */ }
        }
        return Results.Ok((await ViewsOf(db, playerId, ct)).First(a => a.id == id));
    }
}
