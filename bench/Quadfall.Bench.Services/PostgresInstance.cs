using Quadfall.Testing;

namespace Quadfall.Bench.Services;

/// <summary>The bench's throw-away PostgreSQL, started by <see cref="LocalPostgres"/> with durable
/// commits as a real installation would have them; only the pool is sized up.</summary>
public sealed class PostgresInstance : IDisposable
{
    readonly LocalPostgres pg;

    PostgresInstance(LocalPostgres pg) { this.pg = pg; }

    public int Port => pg.Port;

    public static PostgresInstance Start(out string failure)
    {
        var pg = LocalPostgres.Start("quadfall-bench-pg-", "-c max_connections=400 -c shared_buffers=256MB", out failure);
        return pg == null ? null : new PostgresInstance(pg);
    }

    public string ConnectionString(string database) =>
        pg.ConnectionString(database, "Pooling=true;Maximum Pool Size=128;No Reset On Close=true");

    public void Dispose() => pg.Stop("fast");
}
