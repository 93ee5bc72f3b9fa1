/*
 * Lists, reads and writes the caller's saved game over HTTP, with the binary parts carried as
 * base64. RequirePlayer runs before each handler and stores the profile that PlayerAuth.Current
 * returns, so the handlers take the player id from there. Write checks name, sizes and description
 * before it touches the saved row, then inserts or overwrites it.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Quadfall.Server.Services;

/// <summary>The signed-in player's saved game "SAVE_GAME": its data and cover, capped in size.</summary>
public static class SavesApi
{
    public const string SaveName = "SAVE_GAME";

    public sealed record SaveRequest(string description, string data, string cover);
    public sealed record Summary(string name, string description, long modifiedAt, int dataBytes, string cover);
    public sealed record Full(string name, string description, long modifiedAt, string data, string cover);

    public static IEndpointRouteBuilder MapSavesApi(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api/saves");
        api.MapGet("/", List).RequirePlayer(Budget.Read);
        api.MapGet("/{name}", Read).RequirePlayer(Budget.Read);
        api.MapPut("/{name}", Write).RequirePlayer(Budget.Writes);
        return app;
    }

    static string B64(byte[] b) => b == null ? null : Convert.ToBase64String(b);

    static async Task<IResult> List(HttpContext http, ServicesDb db, CancellationToken ct)
    {
        var id = PlayerAuth.Current(http).Id;
        // Selecting Data.Length lets the database report the size, so a listing does not load the
        // save itself; the cover is loaded.
        var list = await db.SavedGames.AsNoTracking().Where(s => s.PlayerId == id)
            .Select(s => new { s.Name, s.Description, s.ModifiedAt, Bytes = s.Data.Length, s.Cover })
            .ToListAsync(ct);
        return Results.Ok(list.Select(s => new Summary(s.Name, s.Description, s.ModifiedAt, s.Bytes, B64(s.Cover))).ToArray());
    }

    static async Task<IResult> Read(string name, HttpContext http, ServicesDb db, CancellationToken ct)
    {
        if (name != SaveName) return ApiErrors.NotFound("the only saved game is " + SaveName);
        var id = PlayerAuth.Current(http).Id;
        var s = await db.SavedGames.AsNoTracking().FirstOrDefaultAsync(x => x.PlayerId == id && x.Name == name, ct);
        return s == null ? ApiErrors.NotFound("no saved game yet")
            : Results.Ok(new Full(s.Name, s.Description, s.ModifiedAt, B64(s.Data), B64(s.Cover)));
    }

    /// <summary>
    /// The result and bytes together tell three outcomes apart: true is accepted (null bytes for
    /// null text), false with null bytes is bad base64, and false with non-null bytes is too large.
    /// Write picks its error from this.
    /// </summary>
    static bool TryDecode(string text, int max, out byte[] bytes)
    {
        bytes = null;
        if (text == null) return true;
        // Refuses long text before decoding it. With max 10 the limit is 12 / 3 * 4 = 16
        // characters, which can still hold 12 bytes, hence the exact check after decoding.
        if (text.Length > (max + 2) / 3 * 4) { bytes = Array.Empty<byte>(); return false; }
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException) { return false; }
        return bytes.Length <= max;
    }

    static async Task<IResult> Write(string name, SaveRequest body, HttpContext http, ServicesDb db,
        IOptions<GameServicesOptions> options, CancellationToken ct)
    {
        if (name != SaveName) return ApiErrors.NotFound("the only saved game is " + SaveName);
        var o = options.Value;
        if (body == null || string.IsNullOrEmpty(body.data)) return ApiErrors.Bad("a saved game needs its data");
        if (!TryDecode(body.data, o.MaxSaveBytes, out var data))
            return data == null ? ApiErrors.Bad("data is not base64") : ApiErrors.TooLarge($"a saved game holds at most {o.MaxSaveBytes} bytes");
        if (!TryDecode(body.cover, o.MaxCoverBytes, out var cover))
            return cover == null ? ApiErrors.Bad("cover is not base64") : ApiErrors.TooLarge($"a cover is at most {o.MaxCoverBytes} bytes");
        // Text of only white space passes the earlier empty check but decodes to zero bytes.
        if (data.Length == 0) return ApiErrors.Bad("a saved game needs its data");
        var description = (body.description ?? "").Trim();
        // Matches the 64-character Description column.
        if (description.Length > 64) return ApiErrors.Bad("a description is at most 64 characters");

        var id = PlayerAuth.Current(http).Id;
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Read with tracking, so the assignments below become an update when the row exists.
        var row = await db.SavedGames.FirstOrDefaultAsync(x => x.PlayerId == id && x.Name == name, ct);
        if (row == null) db.SavedGames.Add(row = new SavedGameRow { PlayerId = id, Name = name });
        row.Description = description;
        row.Data = data;
        // A request without a cover clears the stored one.
        row.Cover = cover;
        row.ModifiedAt = now;
        // Two first saves at once can both find no row; the key on player and name then fails the
        // later insert, which is answered as a conflict to retry.
        try { await db.SaveChangesAsync(ct); }
        catch (DbUpdateException) { return ApiErrors.Replay("another save of this player was written at the same moment; try again"); }
        return Results.Ok(new Summary(row.Name, row.Description, row.ModifiedAt, data.Length, B64(cover)));
    }
}
