namespace Quadfall.Server.Tests;

public class RuntimeSettingsTests
{
    // Inline socket completions would run the rest of a PostgreSQL request on a socket-polling
    // thread: a server whose services keep their data there must not turn them on.
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--Services:PostgresConnection=Host=db;Database=quadfall" }, true)]
    [InlineData(new[] { "--Services:PostgresConnection", "Host=db;Database=quadfall" }, true)]
    [InlineData(new[] { "--Services:PostgresConnection=" }, false)]
    [InlineData(new[] { "--Services:DataFolder=data", "--Battle:Redis=127.0.0.1:6379" }, false)]
    public void Services_on_PostgreSQL_are_told_from_the_command_line(string[] args, bool onPostgres)
        => Assert.Equal(onPostgres, BattleServer.ServicesOnPostgres(args));
}
