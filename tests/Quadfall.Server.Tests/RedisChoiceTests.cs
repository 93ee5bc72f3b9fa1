namespace Quadfall.Server.Tests;

/// <summary>Which Redis the scale-out tests get: Debian's when it runs, else the in-process one, so the tests need no install.</summary>
public class RedisChoiceTests
{
    [Theory]
    [InlineData(false, "")]               // no redis-server on the path
    [InlineData(true, "")]                // one that cannot start
    [InlineData(true, "garnet")]          // the in-process one asked for
    public void Without_a_redis_server_that_runs_the_tests_get_the_in_process_one(bool brokenOnPath, string choice)
    {
        string dir = Path.Combine(Path.GetTempPath(), "quadfall-nopath-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            if (brokenOnPath)
            {
                string fake = Path.Combine(dir, "redis-server");
                File.WriteAllText(fake, "#!/bin/sh\necho 'cannot start' >&2\nexit 1\n");
                File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            using var redis = RedisServer.Start(choice, dir);
            Assert.Equal("garnet", redis.Kind);
            using var mux = StackExchange.Redis.ConnectionMultiplexer.Connect(redis.Address);
            Assert.Equal("PONG", mux.GetDatabase().Execute("PING").ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Asked_for_Debians_redis_server_where_there_is_none_the_test_fails_and_says_why()
    {
        var failure = Assert.ThrowsAny<Exception>(() => RedisServer.Start("redis-server", "/nonexistent"));
        Assert.Contains("redis-server was not found on PATH", failure.Message);
    }
}
