using System.Data;
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;

namespace Quadfall.Services.Store;

/// <summary>
/// Score submissions written together: each writer takes what is waiting (up to a batch), writes
/// every nonce and best in one transaction with commands prepared once, commits, and only then
/// answers each submission, so an answered score is a committed one while a commit (and its sync)
/// is shared by many. SQLite gets one writer (it has one at a time anyway); PostgreSQL several.
/// A nonce checked in memory (<see cref="NonceMemory"/>) is only appended to "NonceLog", with the
/// best, or on its own (<see cref="LogNonce"/>: nobody waits for it) for a submission that raised
/// no best.
/// </summary>
public sealed class ScoreWriter : IAsyncDisposable
{
    public const int MaxBatch = 256;

    /// <summary>What became of one submission: its nonce was used before, or it was kept (and whether it raised the best).</summary>
    public enum Outcome { Replayed, Kept, Improved }

    // board null: only the nonce is written; done null: nobody waits for it
    sealed record Job(string? board, string playerId, long score, long now, UsedNonce? nonce, bool logged, TaskCompletionSource<Outcome>? done);

    readonly Channel<Job> queue = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleWriter = false });
    readonly Func<ServicesDb> newDb;
    readonly Task[] writers;

    readonly CancellationTokenSource stop = new();

    public ScoreWriter(Func<ServicesDb> newDb, int writerCount)
    {
        this.newDb = newDb;
        writers = Enumerable.Range(0, Math.Max(1, writerCount)).Select(_ => Task.Run(Write))
            .Append(Task.Run(Checkpoints)).ToArray();
    }

    /// <summary>SQLite: the writer never stops to copy its log into the file (its own checkpoints are
    /// off); this does it beside it, twice a second, without waiting for anyone.</summary>
    async Task Checkpoints()
    {
        using var db = newDb();
        if (db.Database.ProviderName != "Microsoft.EntityFrameworkCore.Sqlite") return;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(500, stop.Token).ConfigureAwait(false);
                try { await db.Database.ExecuteSqlRawAsync("PRAGMA wal_checkpoint(PASSIVE);", stop.Token).ConfigureAwait(false); }
                catch (Exception e) when (e is not OperationCanceledException) { /* the next one will do */ }
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Writes the best (when better) and the nonce: checked against the table "Nonces" by
    /// its key, or, <paramref name="logged"/>, already checked in memory and appended to "NonceLog".</summary>
    public Task<Outcome> Submit(string board, string playerId, long score, long now, UsedNonce? nonce, bool logged = false)
    {
        var done = new TaskCompletionSource<Outcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!queue.Writer.TryWrite(new Job(board, playerId, score, now, nonce, logged, done)))
            done.SetException(new ObjectDisposedException(nameof(ScoreWriter)));
        return done.Task;
    }

    /// <summary>Appends a nonce checked in memory to "NonceLog" with the next batch; nobody waits for it.</summary>
    public void LogNonce(UsedNonce nonce) =>
        queue.Writer.TryWrite(new Job(null, nonce.PlayerId, 0, nonce.SeenAt, nonce, true, null));

    sealed class Commands : IDisposable
    {
        public readonly ServicesDb db;
        public readonly DbConnection connection;
        public readonly DbCommand nonce, best, log;
        public bool sqlite => db.Database.ProviderName == "Microsoft.EntityFrameworkCore.Sqlite";

        Commands(ServicesDb db, DbConnection connection, DbCommand nonce, DbCommand best, DbCommand log)
        {
            this.db = db;
            this.connection = connection;
            this.nonce = nonce;
            this.best = best;
            this.log = log;
        }

        public static Commands Open(ServicesDb db)
        {
            db.Database.OpenConnection();
            var connection = db.Database.GetDbConnection();
            if (db.Database.ProviderName == "Microsoft.EntityFrameworkCore.Sqlite")
                using (var off = connection.CreateCommand()) { off.CommandText = "PRAGMA wal_autocheckpoint=0;"; off.ExecuteNonQuery(); }
            // a nonce used before inserts nothing (and is no error, which would end the transaction)
            var nonce = Prepare(connection, """
                INSERT INTO "Nonces" ("PlayerId", "Nonce", "SeenAt") VALUES (@p, @n, @t) ON CONFLICT DO NOTHING
                """, ("p", DbType.String), ("n", DbType.String), ("t", DbType.Int64));
            // the row is written when it is new or better, so a best is never lowered
            var best = Prepare(connection, """
                INSERT INTO "Scores" ("Board", "PlayerId", "Score", "UpdatedAt") VALUES (@b, @p, @s, @t)
                ON CONFLICT ("Board", "PlayerId") DO UPDATE SET "Score" = excluded."Score", "UpdatedAt" = excluded."UpdatedAt"
                WHERE excluded."Score" > "Scores"."Score"
                """, ("b", DbType.String), ("p", DbType.String), ("s", DbType.Int64), ("t", DbType.Int64));
            var log = Prepare(connection, """
                INSERT INTO "NonceLog" ("PlayerId", "Nonce", "SeenAt") VALUES (@p, @n, @t)
                """, ("p", DbType.String), ("n", DbType.String), ("t", DbType.Int64));
            return new Commands(db, connection, nonce, best, log);
        }

        static DbCommand Prepare(DbConnection connection, string sql, params (string name, DbType type)[] parameters)
        {
            var cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (name, type) in parameters)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = name;
                p.DbType = type;
                p.Value = type == DbType.Int64 ? 0L : "";
                cmd.Parameters.Add(p);
            }
            cmd.Prepare();
            return cmd;
        }

        public void Dispose()
        {
            nonce.Dispose();
            best.Dispose();
            log.Dispose();
            db.Database.CloseConnection();
            db.Dispose();
        }
    }

    // PostgreSQL: a submission is one statement (the nonce, then the best only when the nonce was
    // new), and a whole batch of them goes in one round trip, in one transaction.
    const string OneSubmission = """
        WITH n AS (INSERT INTO "Nonces" ("PlayerId", "Nonce", "SeenAt") VALUES ($1, $2, $3) ON CONFLICT DO NOTHING RETURNING 1),
        s AS (INSERT INTO "Scores" ("Board", "PlayerId", "Score", "UpdatedAt") SELECT $4, $5, $6, $7 FROM n
              ON CONFLICT ("Board", "PlayerId") DO UPDATE SET "Score" = excluded."Score", "UpdatedAt" = excluded."UpdatedAt"
              WHERE excluded."Score" > "Scores"."Score" RETURNING 1)
        SELECT (SELECT count(*) FROM n)::int + (SELECT count(*) FROM s)::int
        """;
    const string OneBest = """
        WITH s AS (INSERT INTO "Scores" ("Board", "PlayerId", "Score", "UpdatedAt") VALUES ($1, $2, $3, $4)
              ON CONFLICT ("Board", "PlayerId") DO UPDATE SET "Score" = excluded."Score", "UpdatedAt" = excluded."UpdatedAt"
              WHERE excluded."Score" > "Scores"."Score" RETURNING 1)
        SELECT 1 + (SELECT count(*) FROM s)::int
        """;
    const string LoggedSubmission = """
        WITH n AS (INSERT INTO "NonceLog" ("PlayerId", "Nonce", "SeenAt") VALUES ($1, $2, $3)),
        s AS (INSERT INTO "Scores" ("Board", "PlayerId", "Score", "UpdatedAt") VALUES ($4, $5, $6, $7)
              ON CONFLICT ("Board", "PlayerId") DO UPDATE SET "Score" = excluded."Score", "UpdatedAt" = excluded."UpdatedAt"
              WHERE excluded."Score" > "Scores"."Score" RETURNING 1)
        SELECT 1 + (SELECT count(*) FROM s)::int
        """;
    const string LoggedNonce = """
        WITH n AS (INSERT INTO "NonceLog" ("PlayerId", "Nonce", "SeenAt") VALUES ($1, $2, $3)) SELECT 1
        """;

    // PostgreSQL, nonces checked in memory: a whole batch is two statements, whatever its size: its
    // nonces appended, and its bests written (the highest of each player's on a board, in the order
    // of the key), the rows changed coming back.
    const string LogNonces = """
        INSERT INTO "NonceLog" ("PlayerId", "Nonce", "SeenAt") SELECT * FROM unnest($1::text[], $2::text[], $3::bigint[])
        """;
    const string Bests = """
        INSERT INTO "Scores" ("Board", "PlayerId", "Score", "UpdatedAt") SELECT * FROM unnest($1::text[], $2::text[], $3::bigint[], $4::bigint[])
        ON CONFLICT ("Board", "PlayerId") DO UPDATE SET "Score" = excluded."Score", "UpdatedAt" = excluded."UpdatedAt"
        WHERE excluded."Score" > "Scores"."Score"
        RETURNING "Board", "PlayerId"
        """;

    static async Task WriteAsTwoStatements(Commands c, List<Job> jobs, Outcome[] outcomes)
    {
        // one row per board and player (a statement may change a row once): the highest score; the
        // others of that player on that board in this batch raised nothing past it
        var highest = new Dictionary<(string, string), int>();
        for (int i = 0; i < jobs.Count; i++)
        {
            var j = jobs[i];
            outcomes[i] = Outcome.Kept;
            if (j.board == null) continue;
            if (!highest.TryGetValue((j.board, j.playerId), out var at) || jobs[at].score < j.score) highest[(j.board, j.playerId)] = i;
        }
        var rows = highest.Values.ToList(); // the jobs are sorted by board and player already
        rows.Sort();
        var nonces = jobs.Where(j => j.nonce != null).Select(j => j.nonce!).ToList();

        await using var tx = await c.connection.BeginTransactionAsync().ConfigureAwait(false);
        await using var b = c.connection.CreateBatch();
        b.Transaction = tx;
        if (nonces.Count > 0)
        {
            var log = b.CreateBatchCommand();
            log.CommandText = LogNonces;
            Add(log, nonces.Select(n => n.PlayerId).ToArray(), DbType.Object);
            Add(log, nonces.Select(n => n.Nonce).ToArray(), DbType.Object);
            Add(log, nonces.Select(n => n.SeenAt).ToArray(), DbType.Object);
            b.BatchCommands.Add(log);
        }
        if (rows.Count > 0)
        {
            var best = b.CreateBatchCommand();
            best.CommandText = Bests;
            Add(best, rows.Select(i => jobs[i].board!).ToArray(), DbType.Object);
            Add(best, rows.Select(i => jobs[i].playerId).ToArray(), DbType.Object);
            Add(best, rows.Select(i => jobs[i].score).ToArray(), DbType.Object);
            Add(best, rows.Select(i => jobs[i].now).ToArray(), DbType.Object);
            b.BatchCommands.Add(best);
        }
        var improved = new HashSet<(string, string)>();
        await using (var r = await b.ExecuteReaderAsync().ConfigureAwait(false))
        {
            do
            {
                while (await r.ReadAsync().ConfigureAwait(false)) improved.Add((r.GetString(0), r.GetString(1)));
            } while (await r.NextResultAsync().ConfigureAwait(false));
        }
        await tx.CommitAsync().ConfigureAwait(false);
        foreach (var i in rows)
            if (improved.Contains((jobs[i].board!, jobs[i].playerId))) outcomes[i] = Outcome.Improved;
    }

    static async Task WriteAsOneBatch(Commands c, List<Job> jobs, Outcome[] outcomes)
    {
        await using var tx = await c.connection.BeginTransactionAsync().ConfigureAwait(false);
        await using var b = c.connection.CreateBatch();
        b.Transaction = tx;
        foreach (var j in jobs)
        {
            var cmd = b.CreateBatchCommand();
            if (j.board == null)
            {
                cmd.CommandText = LoggedNonce;
                Add(cmd, j.nonce!.PlayerId, DbType.String); Add(cmd, j.nonce.Nonce, DbType.String); Add(cmd, j.nonce.SeenAt, DbType.Int64);
            }
            else if (j.nonce != null)
            {
                cmd.CommandText = j.logged ? LoggedSubmission : OneSubmission;
                Add(cmd, j.nonce.PlayerId, DbType.String); Add(cmd, j.nonce.Nonce, DbType.String); Add(cmd, j.nonce.SeenAt, DbType.Int64);
                Add(cmd, j.board, DbType.String); Add(cmd, j.playerId, DbType.String); Add(cmd, j.score, DbType.Int64); Add(cmd, j.now, DbType.Int64);
            }
            else
            {
                cmd.CommandText = OneBest;
                Add(cmd, j.board, DbType.String); Add(cmd, j.playerId, DbType.String); Add(cmd, j.score, DbType.Int64); Add(cmd, j.now, DbType.Int64);
            }
            b.BatchCommands.Add(cmd);
        }
        await using (var r = await b.ExecuteReaderAsync().ConfigureAwait(false))
        {
            for (int i = 0; i < jobs.Count; i++)
            {
                if (i > 0) await r.NextResultAsync().ConfigureAwait(false);
                await r.ReadAsync().ConfigureAwait(false);
                // 0: the nonce was used before; 1: kept, not better; 2: a new best
                outcomes[i] = r.GetInt32(0) switch { 0 => Outcome.Replayed, 1 => Outcome.Kept, _ => Outcome.Improved };
            }
        }
        await tx.CommitAsync().ConfigureAwait(false);
    }

    static void Add(DbBatchCommand cmd, object value, DbType type)
    {
        var p = cmd.CreateParameter();
        if (type != DbType.Object) p.DbType = type; // (arrays: the provider's own type)
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    async Task Write()
    {
        var batch = new List<Job>(MaxBatch);
        var outcomes = new Outcome[MaxBatch];
        Commands? c = null;
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var job)) batch.Add(job);
            if (batch.Count == 0) continue;
            try
            {
                c ??= Commands.Open(newDb());
                if (c.connection.CanCreateBatch && !c.sqlite)
                {
                    // Rows are locked in one order by every writer (board, then player), so two
                    // batches never wait on each other in a circle; a deadlock all the same (a
                    // replayed nonce racing itself) is retried once.
                    batch.Sort((a, b) => string.CompareOrdinal(a.board, b.board) is var d && d != 0 ? d : string.CompareOrdinal(a.playerId, b.playerId));
                    Func<Commands, List<Job>, Outcome[], Task> write = batch.TrueForAll(j => j.logged || j.nonce == null) ? WriteAsTwoStatements : WriteAsOneBatch;
                    try { await write(c, batch, outcomes).ConfigureAwait(false); }
                    catch (DbException e) when (e.SqlState == "40P01") { await write(c, batch, outcomes).ConfigureAwait(false); }
                }
                else using (var tx = c.connection.BeginTransaction())
                {
                    c.nonce.Transaction = c.best.Transaction = c.log.Transaction = tx;
                    for (int i = 0; i < batch.Count; i++)
                    {
                        var j = batch[i];
                        if (j.nonce != null && j.logged)
                        {
                            c.log.Parameters[0].Value = j.nonce.PlayerId;
                            c.log.Parameters[1].Value = j.nonce.Nonce;
                            c.log.Parameters[2].Value = j.nonce.SeenAt;
                            c.log.ExecuteNonQuery();
                        }
                        else if (j.nonce != null)
                        {
                            c.nonce.Parameters[0].Value = j.nonce.PlayerId;
                            c.nonce.Parameters[1].Value = j.nonce.Nonce;
                            c.nonce.Parameters[2].Value = j.nonce.SeenAt;
                            if (c.nonce.ExecuteNonQuery() == 0) { outcomes[i] = Outcome.Replayed; continue; }
                        }
                        if (j.board == null) { outcomes[i] = Outcome.Kept; continue; }
                        c.best.Parameters[0].Value = j.board;
                        c.best.Parameters[1].Value = j.playerId;
                        c.best.Parameters[2].Value = j.score;
                        c.best.Parameters[3].Value = j.now;
                        outcomes[i] = c.best.ExecuteNonQuery() > 0 ? Outcome.Improved : Outcome.Kept;
                    }
                    tx.Commit();
                }
                for (int i = 0; i < batch.Count; i++) batch[i].done?.TrySetResult(outcomes[i]);
            }
            catch (Exception e)
            {
                // nothing of this batch was kept: every submission in it hears so; the next batch opens afresh
                // (a nonce only logged is lost with it: its submission raised no best, so sent again it
                // would change nothing either; the memory still refuses it)
                foreach (var j in batch) j.done?.TrySetException(e);
                try { c?.Dispose(); } catch (Exception) { }
                c = null;
            }
        }
        c?.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        stop.Cancel();
        await Task.WhenAll(writers).ConfigureAwait(false);
    }
}
