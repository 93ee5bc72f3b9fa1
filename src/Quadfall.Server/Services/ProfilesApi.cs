using System.Security.Cryptography;
using System.Text;
using Microsoft.EntityFrameworkCore;
using Quadfall.Services.Store;

namespace Quadfall.Server.Services;

/// <summary>
/// Player profiles: the first sign-in creates one; later sign-ins check it. A signed-in player can
/// ask for a link code (single use, valid <see cref="LinkMinutes"/> minutes) and type it on another
/// computer, which then gets a secret of its own for the same profile: the secrets themselves
/// never leave the computer they were made for.
/// </summary>
public static class ProfilesApi
{
    public sealed record NameRequest(string? name);
    public sealed record NewProfile(string playerId, string secret, string name);
    public sealed record ProfileView(string playerId, string name);
    public sealed record LinkCodeView(string code, long expiresAt);
    public sealed record CodeRequest(string? code);

    public const int LinkMinutes = 10;
    public const int MaxLinkedComputers = 10;
    /// <summary>No 0/O or 1/I, so a code read off a screen is typed right; 12 of them are 60 bits.</summary>
    const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static IEndpointRouteBuilder MapProfilesApi(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api/profiles");
        api.MapPost("/", Create).RequireRateLimiting(GameServicesSetup.SignUpPolicy);
        api.MapGet("/me", (HttpContext http) =>
        {
            var p = PlayerAuth.Current(http);
            return Results.Ok(new ProfileView(p.Id, p.Name));
        }).RequirePlayer(Budget.Read);
        api.MapPut("/me", Rename).RequirePlayer(Budget.Writes);
        api.MapPost("/me/link", NewLinkCode).RequirePlayer(Budget.Writes);
        // guessed codes cost the guesser's address its sign-up budget
        api.MapPost("/link", UseLinkCode).RequireRateLimiting(GameServicesSetup.SignUpPolicy);
        return app;
    }

    /// <summary>The name as the battle cards show it: the nickname rules, then at least one letter or digit.</summary>
    public static string? CleanName(string? name) => ServicesStore.CleanName(name);

    static async Task<IResult> Create(NameRequest? body, ServicesDb db, ServicesStore store, CancellationToken ct)
    {
        var name = CleanName(body?.name);
        if (name == null) return ApiErrors.Bad("choose a name with at least one letter or digit");
        var secret = PlayerAuth.NewSecret();
        var profile = await store.CreateProfile(db, name, PlayerAuth.HashSecret(secret), ct);
        return Results.Created("/api/profiles/me", new NewProfile(profile.Id, secret, name));
    }

    static async Task<IResult> Rename(NameRequest? body, HttpContext http, ServicesDb db, ServicesStore store, KnownPlayers known, CancellationToken ct)
    {
        var name = CleanName(body?.name);
        if (name == null) return ApiErrors.Bad("choose a name with at least one letter or digit");
        var id = PlayerAuth.Current(http).Id;
        await store.Rename(db, id, name, ct);
        known.Forget(id);
        return Results.Ok(new ProfileView(id, name));
    }

    /// <summary>"ABCD-EFGH-JKLM" as typed (any case, dashes or spaces anywhere) to its 12 letters, or null.</summary>
    public static string? NormalizeCode(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > 40) return null;
        var sb = new StringBuilder(12);
        foreach (char c in code)
        {
            if (c == '-' || c == ' ') continue;
            char u = char.ToUpperInvariant(c);
            if (CodeAlphabet.IndexOf(u) < 0) return null;
            sb.Append(u);
        }
        return sb.Length == 12 ? sb.ToString() : null;
    }

    static byte[] HashCode(string normalized) => SHA256.HashData(Encoding.ASCII.GetBytes(normalized));

    static async Task<IResult> NewLinkCode(HttpContext http, ServicesDb db, CancellationToken ct)
    {
        var id = PlayerAuth.Current(http).Id;
        var chars = new char[12];
        for (int i = 0; i < chars.Length; i++) chars[i] = CodeAlphabet[RandomNumberGenerator.GetInt32(CodeAlphabet.Length)];
        var code = new string(chars);
        long expires = DateTimeOffset.UtcNow.AddMinutes(LinkMinutes).ToUnixTimeMilliseconds();
        // one live code per player: a new one replaces the last
        await db.LinkCodes.Where(c => c.PlayerId == id).ExecuteDeleteAsync(ct);
        db.LinkCodes.Add(new LinkCode { CodeHash = HashCode(code), PlayerId = id, ExpiresAt = expires });
        await db.SaveChangesAsync(ct);
        return Results.Ok(new LinkCodeView($"{code[..4]}-{code[4..8]}-{code[8..]}", expires));
    }

    static async Task<IResult> UseLinkCode(CodeRequest? body, ServicesDb db, CancellationToken ct)
    {
        var code = NormalizeCode(body?.code);
        if (code == null) return ApiErrors.NotFound("unknown or expired code");
        var hash = HashCode(code);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var link = await db.LinkCodes.AsNoTracking().FirstOrDefaultAsync(c => c.CodeHash == hash && c.ExpiresAt > now, ct);
        // single use: of two computers typing the same code at once only the one that removes it gets in
        if (link == null || await db.LinkCodes.Where(c => c.CodeHash == hash).ExecuteDeleteAsync(ct) == 0)
            return ApiErrors.NotFound("unknown or expired code");
        var profile = await db.Profiles.AsNoTracking().FirstOrDefaultAsync(p => p.Id == link.PlayerId, ct);
        if (profile == null) return ApiErrors.NotFound("unknown or expired code");
        if (await db.LinkedSecrets.CountAsync(s => s.PlayerId == profile.Id, ct) >= MaxLinkedComputers)
            return ApiErrors.Replay($"a profile is linked to at most {MaxLinkedComputers} other computers");
        var secret = PlayerAuth.NewSecret();
        db.LinkedSecrets.Add(new LinkedSecret { PlayerId = profile.Id, SecretHash = PlayerAuth.HashSecret(secret), CreatedAt = now });
        await db.SaveChangesAsync(ct);
        return Results.Ok(new NewProfile(profile.Id, secret, profile.Name));
    }
}
