/*
 * Maps list, read and write routes under /api/saves, each behind RequirePlayer with a read or a
 * write budget. The handlers take the player id from PlayerAuth.Current, never from the request,
 * so a caller reaches just the saves stored under that id. A write is checked in full (name, data,
 * cover, description) before the store is called, so a refused request changes nothing.
 */
using Quadfall.Services.Store;
using Microsoft.Extensions.Options;

namespace Quadfall.Server.Services;

/// <summary>The signed-in player's saved game "SAVE_GAME": its data and cover, capped in size.</summary>
public static class SavesApi
{
    public const string SaveName = ServicesStore.SaveName;

    public sealed record SaveRequest(string? description, string? data, string? cover);
    /// <summary>The saved game with its data (byte arrays are base64 in JSON).</summary>
    public sealed record Full(string name, string description, long modifiedAt, byte[] data, byte[]? cover);

    public static IEndpointRouteBuilder MapSavesApi(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api/saves");
        api.MapGet("/", List).RequirePlayer(Budget.Read);
        api.MapGet("/{name}", Read).RequirePlayer(Budget.Read);
        api.MapPut("/{name}", Write).RequirePlayer(Budget.Writes);
        return app;
    }

    static async Task<IResult> List(HttpContext http, ServicesDb db, ServicesStore store, CancellationToken ct) =>
        Results.Ok(await store.Saves(db, PlayerAuth.Current(http).Id, ct));

    static async Task<IResult> Read(string name, HttpContext http, ServicesDb db, ServicesStore store, CancellationToken ct)
    {
        if (name != SaveName) return ApiErrors.NotFound("the only saved game is " + SaveName);
        var s = await store.ReadSave(db, PlayerAuth.Current(http).Id, name, ct);
        return s == null ? ApiErrors.NotFound("no saved game yet")
            : Results.Ok(new Full(s.Name, s.Description, s.ModifiedAt, s.Data, s.Cover));
    }

    /// <summary>
    /// False has two meanings, told apart by bytes: null means the text is not base64, non-null
    /// means it is too large. Write picks its error from that. A null text succeeds with null
    /// bytes, which is how a save without a cover passes.
    /// </summary>
    static bool TryDecode(string? text, int max, out byte[]? bytes)
    {
        bytes = null;
        if (text == null) return true;
        // Refuses by text length before decoding, so an oversized body costs no second buffer.
        // With max 4 the limit is (4 + 2) / 3 * 4 = 8 characters, which can still decode to 6
        // bytes; hence the exact check after decoding.
        if (text.Length > (max + 2) / 3 * 4) { bytes = Array.Empty<byte>(); return false; }
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException) { return false; }
        return bytes.Length <= max;
    }

    static async Task<IResult> Write(string name, SaveRequest? body, HttpContext http, ServicesDb db, ServicesStore store,
        IOptions<GameServicesOptions> options, CancellationToken ct)
    {
        if (name != SaveName) return ApiErrors.NotFound("the only saved game is " + SaveName);
        var o = options.Value;
        if (body == null || string.IsNullOrEmpty(body.data)) return ApiErrors.Bad("a saved game needs its data");
        if (!TryDecode(body.data, o.MaxSaveBytes, out var data))
            return data == null ? ApiErrors.Bad("data is not base64") : ApiErrors.TooLarge($"a saved game holds at most {o.MaxSaveBytes} bytes");
        if (!TryDecode(body.cover, o.MaxCoverBytes, out var cover))
            return cover == null ? ApiErrors.Bad("cover is not base64") : ApiErrors.TooLarge($"a cover is at most {o.MaxCoverBytes} bytes");
        // Reached by text of white space alone: it is not empty, yet base64 decoding skips it and
        // gives zero bytes.
        if (data is not { Length: > 0 }) return ApiErrors.Bad("a saved game needs its data");
        // Trimmed before it is measured, so outer spaces do not count; 64 is also the Description
        // column's maximum length.
        var description = (body.description ?? "").Trim();
        if (description.Length > 64) return ApiErrors.Bad("a description is at most 64 characters");

        var saved = await store.WriteSave(db, PlayerAuth.Current(http).Id, name, description, data, cover, ct);
        return saved == null ? ApiErrors.Replay("another save of this player was written at the same moment; try again") : Results.Ok(saved);
    }
}
