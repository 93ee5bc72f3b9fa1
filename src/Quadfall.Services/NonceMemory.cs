using System.Collections.Concurrent;
using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Microsoft.EntityFrameworkCore;

namespace Quadfall.Services.Store;

/// <summary>
/// Every nonce a player used in the last <see cref="KeepMs"/>, in memory: the check that refuses a
/// request sent a second time, for one server per database. Each is kept as 128 bits of the SHA-256
/// of the player's id and the nonce (about 50 bytes an entry). The nonces of score submissions are
/// also appended to the table "NonceLog" (with the best they raise, or soon after when they raise
/// none) and those of the other writes to "Nonces", and <see cref="Load"/> reads both back when the
/// server starts, so a restart forgets none of them.
/// </summary>
public sealed class NonceMemory(long keepMs)
{
    public long KeepMs { get; } = keepMs;

    readonly ConcurrentDictionary<UInt128, long> seen = new();

    static UInt128 Key(string playerId, string nonce)
    {
        Span<byte> hash = stackalloc byte[32];
        int length = Encoding.UTF8.GetMaxByteCount(playerId.Length + 1 + nonce.Length);
        Span<byte> text = length <= 512 ? stackalloc byte[length] : new byte[length];
        int n = Encoding.UTF8.GetBytes(playerId, text);
        text[n++] = (byte)':';
        n += Encoding.UTF8.GetBytes(nonce, text[n..]);
        SHA256.HashData(text[..n], hash);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt128LittleEndian(hash);
    }

    /// <summary>True when the player had not used the nonce (it is now taken); false when it was used before.</summary>
    public bool TryTake(string playerId, string nonce, long seenAt) => seen.TryAdd(Key(playerId, nonce), seenAt);

    /// <summary>Gives a nonce back (its request was not carried out: nothing was written).</summary>
    public void GiveBack(string playerId, string nonce) => seen.TryRemove(Key(playerId, nonce), out _);

    public int Count => seen.Count;

    /// <summary>Forgets the nonces seen before <paramref name="before"/> (unix milliseconds).</summary>
    public void Forget(long before)
    {
        foreach (var (key, at) in seen)
            if (at < before) seen.TryRemove(new KeyValuePair<UInt128, long>(key, at));
    }

    /// <summary>Reads in the nonces the database holds from <paramref name="since"/> on (unix milliseconds).</summary>
    public async Task<int> Load(ServicesDb db, long since, CancellationToken ct = default)
    {
        int n = 0;
        await db.Database.OpenConnectionAsync(ct);
        try
        {
            await using var cmd = db.Database.GetDbConnection().CreateCommand();
            cmd.CommandText = """
                SELECT "PlayerId", "Nonce", "SeenAt" FROM "Nonces" WHERE "SeenAt" >= @since
                UNION ALL SELECT "PlayerId", "Nonce", "SeenAt" FROM "NonceLog" WHERE "SeenAt" >= @since
                """;
            var p = cmd.CreateParameter();
            p.ParameterName = "since";
            p.Value = since;
            cmd.Parameters.Add(p);
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
                if (TryTake(r.GetString(0), r.GetString(1), r.GetInt64(2))) n++;
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
        return n;
    }
}
