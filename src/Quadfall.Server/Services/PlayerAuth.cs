using System.Diagnostics.CodeAnalysis;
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
    const string NonceKey = "quadfall.nonce";

    public static byte[] HashSecret(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>A new secret: 32 random bytes as URL-safe base64 (256 bits).</summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string NewPlayerId() => ServicesStore.NewPlayerId();

    static bool TryParse(string header, [NotNullWhen(true)] out string? id, [NotNullWhen(true)] out string? secret)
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

    /// <summary>The signed-in profile of this request (set by <see cref="RequirePlayer"/>, which every
    /// endpoint that asks for it has).</summary>
    public static Profile Current(HttpContext http) =>
        http.Items[ItemKey] as Profile ?? throw new InvalidOperationException("the endpoint does not require a player");

    /// <summary>Looks the caller up; null when the header is missing, malformed or wrong.</summary>
    public static async Task<Profile?> Verify(HttpContext http, ServicesDb db)
    {
        if (!TryParse(http.Request.Headers.Authorization.ToString(), out var id, out var secret)) return null;
        var known = http.RequestServices.GetService<KnownPlayers>();
        var profile = known?.Find(id);
        if (profile == null)
        {
            profile = await ProfileById(db, id, http.RequestAborted);
            if (profile == null) return null;
            known?.Keep(profile);
        }
        var hash = HashSecret(secret);
        if (CryptographicOperations.FixedTimeEquals(profile.SecretHash, hash)) return profile;
        // another computer the player linked
        if (known != null && known.IsLinked(id, hash)) return profile;
        if (!await db.LinkedSecrets.AnyAsync(s => s.PlayerId == id && s.SecretHash == hash, http.RequestAborted)) return null;
        known?.KeepLinked(id, hash);
        return profile;
    }

    // Compiled per provider (a compiled query keeps the provider it first ran on; the tests run
    // SQLite and PostgreSQL servers side by side in one process).
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Func<ServicesDb, string, CancellationToken, Task<Profile?>>> ProfileQueries = new();

    static Task<Profile?> ProfileById(ServicesDb db, string id, CancellationToken ct) =>
        ProfileQueries.GetOrAdd(db.Database.ProviderName ?? "", _ =>
            EF.CompileAsyncQuery((ServicesDb d, string i, CancellationToken c) => d.Profiles.AsNoTracking().FirstOrDefault(p => p.Id == i)))(db, id, ct);

    /// <summary>The nonce of a score submission, checked but not yet kept: the submission keeps it
    /// in the same transaction as the score.</summary>
    public static UsedNonce? PendingNonce(HttpContext http) => http.Items[NonceKey] as UsedNonce;

    /// <summary>Keeps the pending nonce of a score submission at once (before costly work on the
    /// request); null when it was new, else the refusal.</summary>
    public static async Task<IResult?> KeepNonceNow(HttpContext http, ServicesDb db)
    {
        if (PendingNonce(http) is not { } nonce) return null;
        http.Items.Remove(NonceKey);
        return await TakeNonce(http, db, nonce);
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
                if (!TryNonce(http, profile.Id, o.RequestWindowSeconds, out var nonce, out var refusal)) return refusal;
                if (budget == Budget.Scores) http.Items[NonceKey] = nonce; // kept with the score
                else if (await TakeNonce(http, db, nonce) is { } replayed) return replayed;
            }
            http.Items[ItemKey] = profile;
            return await next(ctx);
        });

    /// <summary>The request's nonce and time checked: the nonce to keep, else the refusal.</summary>
    static bool TryNonce(HttpContext http, string playerId, int windowSeconds,
        [NotNullWhen(true)] out UsedNonce? used, [NotNullWhen(false)] out IResult? refusal)
    {
        used = null;
        var nonce = http.Request.Headers[NonceHeader].ToString();
        if (nonce.Length < 16 || nonce.Length > 64 || !nonce.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
        {
            refusal = ApiErrors.Bad("a signed write needs a nonce of 16 to 64 letters or digits");
            return false;
        }
        if (!long.TryParse(http.Request.Headers[TimeHeader].ToString(), out var sent))
        {
            refusal = ApiErrors.Bad("a signed write needs its time");
            return false;
        }
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        if (Math.Abs(now - sent) > windowSeconds)
        {
            refusal = ApiErrors.Replay("the request is too old or from the future (check the clock)");
            return false;
        }
        used = new UsedNonce { PlayerId = playerId, Nonce = nonce, SeenAt = now * 1000 };
        refusal = null;
        return true;
    }

    static async Task<IResult?> TakeNonce(HttpContext http, ServicesDb db, UsedNonce nonce)
    {
        // the nonces of score submissions are known only to the memory (and its log)
        var memory = http.RequestServices.GetRequiredService<ServicesStore>().nonces;
        if (memory != null && !memory.TryTake(nonce.PlayerId, nonce.Nonce, nonce.SeenAt))
            return ApiErrors.Replay("this request was already received");
        try
        {
            return await KeepNonce(http, db, nonce);
        }
        catch
        {
            memory?.GiveBack(nonce.PlayerId, nonce.Nonce); // nothing was written: the request may come again
            throw;
        }
    }

    static async Task<IResult?> KeepNonce(HttpContext http, ServicesDb db, UsedNonce nonce)
    {
        if (await db.Nonces.AnyAsync(n => n.PlayerId == nonce.PlayerId && n.Nonce == nonce.Nonce, http.RequestAborted))
            return ApiErrors.Replay("this request was already received");
        db.Nonces.Add(nonce);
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

/// <summary>
/// Profiles and linked secrets already checked, so that a signed call costs no query for its
/// player. Only what the database said is kept (a wrong secret is asked again every time). A
/// rename on this server forgets the entry; with several servers on one database an entry is read
/// again after <c>Services:BoardMemorySeconds</c> (a name changed by another server).
/// </summary>
public sealed class KnownPlayers(IOptions<GameServicesOptions> options)
{
    readonly long KeepMs = options.Value.BoardMemorySeconds > 0 ? options.Value.BoardMemorySeconds * 1000L : long.MaxValue;
    const int MaxEntries = 500_000;
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, (Profile profile, long at)> profiles = new(StringComparer.Ordinal);
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> linked = new(StringComparer.Ordinal);

    public Profile? Find(string id) =>
        profiles.TryGetValue(id, out var e) && Environment.TickCount64 - e.at < KeepMs ? e.profile : null;

    int kept;

    // Past the cap the whole memory is dropped and filled again from the database as calls come.
    void CountOne()
    {
        if (Interlocked.Increment(ref kept) <= MaxEntries) return;
        profiles.Clear();
        linked.Clear();
        Interlocked.Exchange(ref kept, 0);
    }

    public void Keep(Profile p)
    {
        // (a dictionary's Count takes all its locks: the entries are counted here instead)
        CountOne();
        profiles[p.Id] = (p, Environment.TickCount64);
    }

    public void Forget(string id) => profiles.TryRemove(id, out _);

    /// <summary>Reads up to <paramref name="max"/> profiles into memory at start-up (before the server
    /// takes calls). Each is what the database holds; a call still compares its secret's hash with
    /// the profile's in constant time, as for a profile read on its first call.</summary>
    public async Task<int> Preload(ServicesDb db, int max, CancellationToken ct = default)
    {
        int n = 0;
        max = Math.Min(max, MaxEntries);
        if (max <= 0) return 0;
        long now = Environment.TickCount64;
        await foreach (var p in db.Profiles.AsNoTracking().OrderBy(p => p.Id).Take(max).AsAsyncEnumerable().WithCancellation(ct))
        {
            if (profiles.TryAdd(p.Id, (p, now))) n++;
        }
        Interlocked.Add(ref kept, n);
        return n;
    }

    static string Key(string id, byte[] hash) => id + ":" + Convert.ToBase64String(hash);

    public bool IsLinked(string id, byte[] hash) =>
        linked.TryGetValue(Key(id, hash), out var at) && Environment.TickCount64 - at < KeepMs;

    public void KeepLinked(string id, byte[] hash)
    {
        CountOne();
        linked[Key(id, hash)] = Environment.TickCount64;
    }
}
