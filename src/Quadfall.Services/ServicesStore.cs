using System.Collections.Concurrent;
using System.Data.Common;
using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Quadfall.Battle;

namespace Quadfall.Services.Store;

public sealed record Submitted(string board, long best, long rank, bool improved);
public sealed record BoardRow(long rank, string name, long score, bool isMe);
public sealed record Mine(long rank, long score);
public sealed record BoardPage(string board, long total, int offset, BoardRow[] rows, Mine? me);
public sealed record AchievementState(string id, string name, int score, bool unlocked, long? unlockedAt);
/// <summary>A saved game without its data (the cover is a PNG, base64 in JSON).</summary>
public sealed record SaveSummary(string name, string description, long modifiedAt, int dataBytes, byte[]? cover);

/// <summary>
/// The rules of the game services on their store, the same wherever the store is: on the server
/// (SQLite or PostgreSQL, behind the HTTP API and its sign-in) and in the desktop game's own
/// SQLite file when no server is reached. Each player keeps a best per board (never lowered, even
/// by racing submissions), ranked high to low with equal scores sharing a rank and the earlier
/// one listed first; an achievement unlock keeps its first date; one saved game "SAVE_GAME".
/// Who the player is, is the caller's business: every call takes the player's id.
/// </summary>
public sealed class ServicesStore : IAsyncDisposable
{
    public const string SaveName = "SAVE_GAME";

    /// <summary>Where batched score writers get their own contexts (null: each submission writes on its request's context).</summary>
    public Func<ServicesDb>? newDb;
    /// <summary>How many batched score writers (one for SQLite, which has one writer at a time).</summary>
    public int scoreWriters = 1;
    /// <summary>The players' recent nonces in memory (null: each is checked by the database's key).
    /// Only for one server per database, with the batched writers.</summary>
    public NonceMemory? nonces;
    ScoreWriter? writer;
    readonly object writerGate = new();

    ScoreWriter? Writer()
    {
        if (newDb == null) return null;
        lock (writerGate) return writer ??= new ScoreWriter(newDb, scoreWriters);
    }

    public async ValueTask DisposeAsync()
    {
        ScoreWriter? w;
        lock (writerGate) { w = writer; writer = null; newDb = null; }
        if (w != null) await w.DisposeAsync();
    }

    /// <summary>Drops what the store keeps in memory of the database (after rows were written around it).</summary>
    public void Forget() => boards.Clear();

    /// <summary>How long a board kept in memory is trusted before it is read again from the
    /// database (null: for ever, right when this process is the database's only writer).</summary>
    public TimeSpan? boardMemory;

    // Lazy: the load runs on the context of the request that first asks for it, which awaits it
    // before it uses its context again (two loads never share one context).
    readonly ConcurrentDictionary<string, (Lazy<Task<BoardIndex>> index, long loadedAt)> boards = new(StringComparer.Ordinal);
    // SQLite has one writer at a time: writes wait their turn here rather than in SQLite's busy loop
    readonly SemaphoreSlim sqliteWriter = new(1, 1);
    int isSqlite = -1;

    bool IsSqlite(ServicesDb db)
    {
        if (isSqlite < 0) isSqlite = db.Database.ProviderName == "Microsoft.EntityFrameworkCore.Sqlite" ? 1 : 0;
        return isSqlite == 1;
    }

    /// <summary>The board in memory, read from the database at its first use.</summary>
    async Task<BoardIndex> Board(ServicesDb db, string board, CancellationToken ct)
    {
        long now = Environment.TickCount64;
        if (!boards.TryGetValue(board, out var held) || (boardMemory is { } keep && now - held.loadedAt >= keep.TotalMilliseconds))
        {
            var fresh = (new Lazy<Task<BoardIndex>>(() => LoadBoard(db, board)), now);
            held = held.index == null ? boards.GetOrAdd(board, fresh) : boards.TryUpdate(board, fresh, held) ? fresh : boards[board];
        }
        try { return await held.index.Value.ConfigureAwait(false); }
        catch
        {
            boards.TryRemove(new KeyValuePair<string, (Lazy<Task<BoardIndex>>, long)>(board, held)); // the next call reads it again
            throw;
        }
    }

    static async Task<BoardIndex> LoadBoard(ServicesDb db, string board)
    {
        var rows = await db.Scores.AsNoTracking().Where(s => s.Board == board)
            .Join(db.Profiles, s => s.PlayerId, p => p.Id, (s, p) => new { s.PlayerId, s.Score, s.UpdatedAt, p.Name })
            .ToListAsync(CancellationToken.None);
        return BoardIndex.Load(rows.Select(r => (r.PlayerId, r.Score, r.UpdatedAt, r.Name)));
    }

    /// <summary>Creates the database or brings it up to date (SQLite in write-ahead mode).</summary>
    public static void Migrate(ServicesDb db)
    {
        // A PostgreSQL database not made yet is made first, with the table of applied migrations:
        // the migration would otherwise find each missing by a failed connection and a failed
        // query, both logged as errors on every new installation.
        if (db.Database.ProviderName != "Microsoft.EntityFrameworkCore.Sqlite")
        {
            var creator = Microsoft.EntityFrameworkCore.Infrastructure.AccessorExtensions.GetService<Microsoft.EntityFrameworkCore.Storage.IRelationalDatabaseCreator>(db);
            if (!creator.Exists()) creator.Create();
            var history = Microsoft.EntityFrameworkCore.Infrastructure.AccessorExtensions.GetService<Microsoft.EntityFrameworkCore.Migrations.IHistoryRepository>(db);
            db.Database.ExecuteSqlRaw(history.GetCreateIfNotExistsScript());
        }
        db.Database.Migrate();
    }

    public static string NewPlayerId() => Guid.NewGuid().ToString("N");

    /// <summary>The name as the battle cards show it: the nickname rules, then at least one letter
    /// or digit; null when nothing usable is left.</summary>
    public static string? CleanName(string? name)
    {
        var clean = NicknameRules.Clean(name ?? "");
        return clean.Any(char.IsLetterOrDigit) ? clean : null;
    }

    /// <summary>A new profile under a cleaned name (see <see cref="CleanName"/>), signed by the secret's hash.</summary>
    public async Task<Profile> CreateProfile(ServicesDb db, string cleanName, byte[] secretHash, CancellationToken ct = default)
    {
        var profile = new Profile
        {
            Id = NewPlayerId(),
            Name = cleanName,
            SecretHash = secretHash,
            CreatedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        };
        db.Profiles.Add(profile);
        await db.SaveChangesAsync(ct);
        db.ChangeTracker.Clear();
        return profile;
    }

    public async Task Rename(ServicesDb db, string playerId, string cleanName, CancellationToken ct = default)
    {
        await db.Profiles.Where(p => p.Id == playerId).ExecuteUpdateAsync(s => s.SetProperty(p => p.Name, cleanName), ct);
        Renamed(playerId, cleanName);
    }

    // ----- leaderboards -----

    // Compiled once per store: a store serves one database (one provider), and a compiled query
    // keeps the provider it first ran on.

    readonly Func<ServicesDb, string, string, CancellationToken, Task<long>> BestOf =
        EF.CompileAsyncQuery((ServicesDb db, string board, string id, CancellationToken ct) =>
            db.Scores.Where(s => s.Board == board && s.PlayerId == id).Select(s => s.Score).First());

    /// <summary>Keeps the score when it is the player's best on the board (see <see cref="Boards.Refusal"/>
    /// for what a board takes; the caller checks it). With <paramref name="nonce"/> the request's nonce
    /// is kept in the same transaction: a nonce already used writes nothing and throws
    /// <see cref="ReplayedRequestException"/>. <paramref name="name"/> is the player's, for the top rows.</summary>
    public async Task<Submitted> SubmitScore(ServicesDb db, string playerId, string name, string board, long score,
        UsedNonce? nonce = null, CancellationToken ct = default)
    {
        var index = await Board(db, board, ct);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        bool improved;
        // This process is the database's only writer: the board in memory holds every committed best.
        bool exact = boardMemory == null;
        if (Writer() is { } batched)
        {
            bool logged = exact && nonce != null && nonces != null;
            if (logged && !nonces!.TryTake(nonce!.PlayerId, nonce.Nonce, nonce.SeenAt)) throw new ReplayedRequestException();
            // (a nonce checked by the database's key is checked as it is written)
            if (exact && (nonce == null || logged) && index.BestOf(playerId) is long known && known >= score)
            {
                // No better than a best already committed: nothing changes, so the answer waits for
                // no commit. The nonce is refused from now on by the memory and is written soon
                // after; should the process die first, that request sent again would still change
                // nothing and be told the same.
                if (nonce != null) batched.LogNonce(nonce);
                return new Submitted(board, known, index.RankOf(known), false);
            }
            ScoreWriter.Outcome outcome;
            try { outcome = await batched.Submit(board, playerId, score, now, nonce, logged); }
            catch when (logged)
            {
                nonces!.GiveBack(nonce!.PlayerId, nonce.Nonce); // nothing of it was written
                throw;
            }
            if (outcome == ScoreWriter.Outcome.Replayed) throw new ReplayedRequestException();
            improved = outcome == ScoreWriter.Outcome.Improved;
        }
        else improved = await WriteScore(db, playerId, board, score, now, nonce, ct);
        return await Answer(db, index, playerId, name, board, score, now, improved, ct);
    }

    async Task<bool> WriteScore(ServicesDb db, string playerId, string board, long score, long now, UsedNonce? nonce, CancellationToken ct)
    {
        bool sqlite = IsSqlite(db);
        bool improved;
        if (sqlite) await sqliteWriter.WaitAsync(ct);
        try
        {
            // One statement for the best, the same on SQLite and PostgreSQL: the row is written when
            // it is new or better, so two racing submissions can never lower it. Values are parameters.
            if (nonce == null)
            {
                improved = await db.Database.ExecuteSqlInterpolatedAsync($"""
                    INSERT INTO "Scores" ("Board", "PlayerId", "Score", "UpdatedAt") VALUES ({board}, {playerId}, {score}, {now})
                    ON CONFLICT ("Board", "PlayerId") DO UPDATE SET "Score" = excluded."Score", "UpdatedAt" = excluded."UpdatedAt"
                    WHERE excluded."Score" > "Scores"."Score"
                    """, ct) > 0;
            }
            else
            {
                await using var tx = await db.Database.BeginTransactionAsync(ct);
                int changed = await db.Database.ExecuteSqlInterpolatedAsync($"""
                    INSERT INTO "Nonces" ("PlayerId", "Nonce", "SeenAt") VALUES ({nonce.PlayerId}, {nonce.Nonce}, {nonce.SeenAt});
                    INSERT INTO "Scores" ("Board", "PlayerId", "Score", "UpdatedAt") VALUES ({board}, {playerId}, {score}, {now})
                    ON CONFLICT ("Board", "PlayerId") DO UPDATE SET "Score" = excluded."Score", "UpdatedAt" = excluded."UpdatedAt"
                    WHERE excluded."Score" > "Scores"."Score"
                    """, ct);
                await tx.CommitAsync(ct);
                improved = changed > 1;
            }
        }
        catch (DbException e) when (nonce != null && IsDuplicate(e))
        {
            throw new ReplayedRequestException();
        }
        finally
        {
            if (sqlite) sqliteWriter.Release();
        }
        return improved;
    }

    async Task<Submitted> Answer(ServicesDb db, BoardIndex index, string playerId, string name, string board, long score, long now,
        bool improved, CancellationToken ct)
    {
        long best;
        if (improved)
        {
            index.Improve(playerId, score, now, name);
            best = score;
        }
        else if (index.BestOf(playerId) is long known && known >= score) best = known;
        else
        {
            // another process wrote this player's best: the database knows it
            best = await BestOf(db, board, playerId, ct);
            long at = await db.Scores.Where(s => s.Board == board && s.PlayerId == playerId).Select(s => s.UpdatedAt).FirstAsync(ct);
            index.Improve(playerId, best, at, name);
        }
        return new Submitted(board, best, index.RankOf(best), improved);
    }

    /// <summary>A unique key refused the row (SQLite's constraint error, PostgreSQL's 23505).</summary>
    static bool IsDuplicate(DbException e) =>
        e.SqlState == "23505" || (e is Microsoft.Data.Sqlite.SqliteException s && s.SqliteErrorCode == 19);

    /// <summary>A page of the board, high to low; <paramref name="meId"/> (or null) marks the caller's rows and rank.</summary>
    public async Task<BoardPage> ReadBoard(ServicesDb db, string board, int from, int take, string? meId, CancellationToken ct = default)
    {
        var index = await Board(db, board, ct);
        // every page from memory
        var (page, total) = index.Page(from, take);
        var rows = new BoardRow[page.Length];
        for (int i = 0; i < page.Length; i++)
        {
            long rank = i > 0 && page[i].score == page[i - 1].score ? rows[i - 1].rank
                : i == 0 && from > 0 ? index.RankOf(page[0].score)
                : from + i + 1;
            rows[i] = new BoardRow(rank, page[i].name, page[i].score, meId != null && page[i].playerId == meId);
        }
        Mine? mine = null;
        if (meId != null && index.BestOf(meId) is long b) mine = new Mine(index.RankOf(b), b);
        return new BoardPage(board, total, from, rows, mine);
    }

    /// <summary>A new name on the boards' first pages kept in memory.</summary>
    public void Renamed(string playerId, string cleanName)
    {
        foreach (var (_, held) in boards)
            if (held.index.IsValueCreated && held.index.Value.IsCompletedSuccessfully) held.index.Value.Result.Rename(playerId, cleanName);
    }

    // ----- replays of the bests -----

    /// <summary>Keeps the replay of the player's best on the board (in place of the one before),
    /// when that best is this score.</summary>
    public async Task KeepReplay(ServicesDb db, string playerId, string board, long score, byte[] data, CancellationToken ct = default)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await db.Database.ExecuteSqlInterpolatedAsync($"""
            INSERT INTO "Replays" ("Board", "PlayerId", "Score", "Data", "CreatedAt") VALUES ({board}, {playerId}, {score}, {data}, {now})
            ON CONFLICT ("Board", "PlayerId") DO UPDATE SET "Score" = excluded."Score", "Data" = excluded."Data", "CreatedAt" = excluded."CreatedAt"
            """, ct);
    }

    /// <summary>Ties a replay's game (<paramref name="gameHash"/>: the SHA-256 of what makes the game that
    /// game) to the player who first had a score taken with it, and answers whose it is: this player's,
    /// or the one's who sent it before. One statement on the table's key, so two players racing with
    /// the same game cannot both have it.</summary>
    public async Task<string> ClaimReplay(ServicesDb db, string playerId, byte[] gameHash, CancellationToken ct = default)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var owner = await db.Database.SqlQuery<string>($"""
            INSERT INTO "ReplayOwners" ("Hash", "PlayerId", "CreatedAt") VALUES ({gameHash}, {playerId}, {now})
            ON CONFLICT ("Hash") DO UPDATE SET "Hash" = excluded."Hash"
            RETURNING "PlayerId" AS "Value"
            """).ToListAsync(ct);
        return owner[0];
    }

    /// <summary>Whose the replay's game is (see <see cref="ClaimReplay"/>), or null when nobody's yet.</summary>
    public async Task<string?> ReplayOwnerOf(ServicesDb db, byte[] gameHash, CancellationToken ct = default) =>
        await db.ReplayOwners.AsNoTracking().Where(r => r.Hash == gameHash).Select(r => r.PlayerId).FirstOrDefaultAsync(ct);

    /// <summary>Bytes of replay the player keeps on the server, leaving out the one on <paramref name="exceptBoard"/>
    /// (a new best's replay takes its place).</summary>
    public async Task<long> ReplayBytesOf(ServicesDb db, string playerId, string exceptBoard, CancellationToken ct = default) =>
        await db.Replays.AsNoTracking().Where(r => r.PlayerId == playerId && r.Board != exceptBoard).SumAsync(r => (long)r.Data.Length, ct);

    /// <summary>The replay of the row at a place on the board (0 first, the board's order), or null.</summary>
    public async Task<(string name, long score, byte[] data)?> ReplayAt(ServicesDb db, string board, int at, CancellationToken ct = default)
    {
        var (page, _) = (await Board(db, board, ct)).Page(at, 1);
        if (page.Length == 0) return null;
        var row = page[0];
        var replay = await db.Replays.AsNoTracking().Where(r => r.Board == board && r.PlayerId == row.playerId && r.Score == row.score)
            .Select(r => r.Data).FirstOrDefaultAsync(ct);
        return replay == null ? null : (row.name, row.score, replay);
    }

    /// <summary>The player's best on every board that has one.</summary>
    public Task<Dictionary<string, long>> BestsOf(ServicesDb db, string playerId, CancellationToken ct = default) =>
        db.Scores.AsNoTracking().Where(s => s.PlayerId == playerId).ToDictionaryAsync(s => s.Board, s => s.Score, ct);

    // ----- achievements -----

    public async Task<AchievementState[]> Achievements(ServicesDb db, string playerId, CancellationToken ct = default)
    {
        var mine = await db.Achievements.AsNoTracking().Where(a => a.PlayerId == playerId)
            .ToDictionaryAsync(a => a.Achievement, a => a.UnlockedAt, ct);
        return ScoreAchievements.All
            .Select(a => new AchievementState(a.id, a.name, a.score, mine.ContainsKey(a.id), mine.TryGetValue(a.id, out var t) ? t : null))
            .ToArray();
    }

    /// <summary>Progress on a known achievement (<see cref="ScoreAchievements.Exists"/>) from 0 to 100;
    /// 100 unlocks it, and an unlock keeps its first date.</summary>
    public async Task<AchievementState> ReportProgress(ServicesDb db, string playerId, string id, double percent, CancellationToken ct = default)
    {
        if (percent >= 100 && !await db.Achievements.AnyAsync(a => a.PlayerId == playerId && a.Achievement == id, ct))
        {
            db.Achievements.Add(new AchievementUnlock { PlayerId = playerId, Achievement = id, UnlockedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() });
            try { await db.SaveChangesAsync(ct); }
            catch (DbUpdateException) { /* unlocked by a racing report: the first date stays */ }
            finally { db.ChangeTracker.Clear(); }
        }
        return (await Achievements(db, playerId, ct)).First(a => a.id == id);
    }

    // ----- the saved game -----

    public async Task<SaveSummary[]> Saves(ServicesDb db, string playerId, CancellationToken ct = default)
    {
        var list = await db.SavedGames.AsNoTracking().Where(s => s.PlayerId == playerId)
            .Select(s => new { s.Name, s.Description, s.ModifiedAt, Bytes = s.Data.Length, s.Cover })
            .ToListAsync(ct);
        return list.Select(s => new SaveSummary(s.Name, s.Description, s.ModifiedAt, s.Bytes, s.Cover)).ToArray();
    }

    public Task<SavedGameRow?> ReadSave(ServicesDb db, string playerId, string name, CancellationToken ct = default) =>
        db.SavedGames.AsNoTracking().FirstOrDefaultAsync(x => x.PlayerId == playerId && x.Name == name, ct);

    /// <summary>Writes the saved game; null when another save of the player was written at the same moment.</summary>
    public async Task<SaveSummary?> WriteSave(ServicesDb db, string playerId, string name, string description,
        byte[] data, byte[]? cover, CancellationToken ct = default)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var row = await db.SavedGames.FirstOrDefaultAsync(x => x.PlayerId == playerId && x.Name == name, ct);
        if (row == null) db.SavedGames.Add(row = new SavedGameRow { PlayerId = playerId, Name = name });
        row.Description = description;
        row.Data = data;
        row.Cover = cover;
        row.ModifiedAt = now;
        try { await db.SaveChangesAsync(ct); }
        catch (DbUpdateException) { return null; }
        finally { db.ChangeTracker.Clear(); }
        return new SaveSummary(row.Name, row.Description, row.ModifiedAt, data.Length, cover);
    }

    /// <summary>A secret's stand-in for a profile that is never signed into over a network (the
    /// game's own store on this computer): random, and its source is not kept.</summary>
    public static byte[] UnusableSecretHash() => SHA256.HashData(RandomNumberGenerator.GetBytes(32));
}

/// <summary>The request's nonce was used before: nothing was written.</summary>
public sealed class ReplayedRequestException : Exception
{
    public ReplayedRequestException() : base("this request was already received") { }
}
