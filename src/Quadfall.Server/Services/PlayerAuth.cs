using System.Security.Cryptography;
using System.Text;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Quadfall.Services.Store;

namespace Quadfall.Server.Services;

/// <summary>
/// Who is calling. A player sends "Authorization: Player ID:SECRET"; the server hashes the secret
/// and compares it with the profile's hash in constant time. A write also carries
/// "X-Quadfall-Time" (unix seconds) and "X-Quadfall-Nonce" (16 to 64 letters, digits, '-' or '_'):
/// a time outside the request window or a nonce the player has used before is refused, so a copied
/// request cannot be sent a second time. The player's rows are always the caller's own: no
/// endpoint takes a player id from the path or the body.
/// </summary>
public static class PlayerAuth
{
    public const string Scheme = "Player";
    public const string TimeHeader = "X-Quadfall-Time";
    public const string NonceHeader = "X-Quadfall-Nonce";
    const string ItemKey = "quadfall.player";

    public static byte[] HashSecret(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>A new secret: 32 random bytes as URL-safe base64 (256 bits).</summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string NewPlayerId() => ServicesStore.NewPlayerId();

    static bool TryParse(string header, out string id, out string secret)
    {
        id = secret = null;
        if (string.IsNullOrEmpty(header) || header.Length > 256) return false;
        if (!header.StartsWith(Scheme + " ", StringComparison.Ordinal)) return false;
        var value = header.AsSpan(Scheme.Length + 1).Trim();
        int colon = value.IndexOf(':');
        if (colon != 32 || value.Length - colon - 1 < 16) return false;
        id = value[..colon].ToString();
        secret = value[(colon + 1)..].ToString();
        foreach (char c in id) if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    /// <summary>The signed-in profile of this request (set by <see cref="RequirePlayer"/>).</summary>
    public static Profile Current(HttpContext http) => http.Items[ItemKey] as Profile;

    /// <summary>Looks the caller up; null when the header is missing, malformed or wrong.</summary>
    public static async Task<Profile> Verify(HttpContext http, ServicesDb db)
    {
        if (!TryParse(http.Request.Headers.Authorization.ToString(), out var id, out var secret)) return null;
        var profile = await db.Profiles.AsNoTracking().FirstOrDefaultAsync(p => p.Id == id, http.RequestAborted);
        if (profile == null) return null;
        var hash = HashSecret(secret);
        if (CryptographicOperations.FixedTimeEquals(profile.SecretHash, hash)) return profile;
        // another computer the player linked
        return await db.LinkedSecrets.AnyAsync(s => s.PlayerId == id && s.SecretHash == hash, http.RequestAborted) ? profile : null;
    }

    /// <summary>
    /// Endpoint filter: the call needs a signed-in player. A write also takes one from the player's
    /// budget (counted only after the secret checked out, so nobody can spend another player's
    /// budget) and a fresh nonce.
    /// </summary>
    public static RouteHandlerBuilder RequirePlayer(this RouteHandlerBuilder endpoint, Budget budget) =>
        endpoint.AddEndpointFilter(async (ctx, next) =>
        {
            var http = ctx.HttpContext;
            var db = http.RequestServices.GetRequiredService<ServicesDb>();
            var profile = await Verify(http, db);
            if (profile == null) return ApiErrors.Unauthorized();
            if (budget != Budget.Read)
            {
                var limits = http.RequestServices.GetRequiredService<PlayerRateLimits>();
                if (!limits.TryTake(budget, profile.Id)) return ApiErrors.TooMany();
                var o = http.RequestServices.GetRequiredService<IOptions<GameServicesOptions>>().Value;
                var refusal = await TakeNonce(http, db, profile.Id, o.RequestWindowSeconds);
                if (refusal != null) return refusal;
            }
            http.Items[ItemKey] = profile;
            return await next(ctx);
        });

    static async Task<IResult> TakeNonce(HttpContext http, ServicesDb db, string playerId, int windowSeconds)
    {
        var nonce = http.Request.Headers[NonceHeader].ToString();
        if (nonce.Length < 16 || nonce.Length > 64 || !nonce.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            return ApiErrors.Bad("a signed write needs a nonce of 16 to 64 letters or digits");
        if (!long.TryParse(http.Request.Headers[TimeHeader].ToString(), out var sent))
            return ApiErrors.Bad("a signed write needs its time");
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        if (Math.Abs(now - sent) > windowSeconds) return ApiErrors.Replay("the request is too old or from the future (check the clock)");

        if (await db.Nonces.AnyAsync(n => n.PlayerId == playerId && n.Nonce == nonce, http.RequestAborted))
            return ApiErrors.Replay("this request was already received");
        db.Nonces.Add(new UsedNonce { PlayerId = playerId, Nonce = nonce, SeenAt = now * 1000 });
        try
        {
            await db.SaveChangesAsync(http.RequestAborted);
        }
        catch (DbUpdateException)
        {
            // the same request arriving twice at once: the key says only one of them gets through
            return ApiErrors.Replay("this request was already received");
        }
        finally
        {
            db.ChangeTracker.Clear();
        }
        return null;
    }
}
