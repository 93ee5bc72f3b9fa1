using Npgsql;
using Quadfall.Testing;

namespace Quadfall.Server.Tests.Services;

/// <summary>
/// A real PostgreSQL (Debian's package) for the whole test class, started by <see cref="LocalPostgres"/>
/// without durable commits. When it cannot start, every test that needs it fails with the reason.
/// </summary>
public sealed class PostgresFixture : IDisposable
{
    public string Failure { get; }
    readonly LocalPostgres pg;

    public PostgresFixture()
    {
        pg = LocalPostgres.Start("quadfall-pg-", "-c fsync=off -c synchronous_commit=off -c max_connections=300", out var failure);
        if (pg == null)
            Failure = failure == LocalPostgres.NotInstalled ? failure : "PostgreSQL could not be started: " + failure;
    }

    public string ConnectionString(string database) => pg.ConnectionString(database, "Pooling=true;Maximum Pool Size=100");

    /// <summary>Fails the calling test plainly when the database is not there.</summary>
    public void Require()
    {
        if (Failure != null) Assert.Fail(Failure);
    }

    public void Dispose()
    {
        if (pg == null) return;
        NpgsqlConnection.ClearAllPools();
        pg.Stop("immediate");
    }
}
