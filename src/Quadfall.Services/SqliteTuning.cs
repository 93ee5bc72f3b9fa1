using System.Data.Common;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace Quadfall.Services.Store;

/// <summary>
/// Every SQLite connection waits up to five seconds for a busy file instead of failing, and syncs
/// the write-ahead log at checkpoints rather than at every commit (safe in WAL mode: a power cut
/// can lose the last commits, never the file).
/// </summary>
public sealed class SqliteTuning : DbConnectionInterceptor
{
    const string Pragmas = "PRAGMA busy_timeout=5000; PRAGMA synchronous=NORMAL; PRAGMA cache_size=-32768;";

    public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData)
    {
        using var c = connection.CreateCommand();
        c.CommandText = Pragmas;
        c.ExecuteNonQuery();
    }

    public override async Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken cancellationToken = default)
    {
        await using var c = connection.CreateCommand();
        c.CommandText = Pragmas;
        await c.ExecuteNonQueryAsync(cancellationToken);
    }
}
