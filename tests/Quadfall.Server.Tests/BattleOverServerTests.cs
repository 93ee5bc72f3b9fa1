using System.Diagnostics;
using System.Numerics;
using Quadfall.Battle;
using Quadfall.Desktop.Net;
using Quadfall.Platform;
using Quadfall.Scenes;
using Xunit.Abstractions;

namespace Quadfall.Server.Tests;

/// <summary>The frame loop is process-wide: the test classes that run the game share one collection, so they never run at once.</summary>
[CollectionDefinition(FrameLoop.Name)]
public sealed class FrameLoop
{
    public const string Name = "frame loop";
}

/// <summary>
/// Two games on the headless host, each its own battle controller with its own SignalR client, over
/// the real server on loopback, each played by the computer: whole matches to a result, through
/// the replay handshake, with both sides agreeing on who won.
/// </summary>
[Collection(FrameLoop.Name)]
public class BattleOverServerTests(ITestOutputHelper output)
{
    // Sloppy and quick, so that matches end soon.
    static readonly BotStrength Sloppy = new("Sloppy", 1, 0f, 1, 40, 0.6);
    // Never a random placement: a board that lasts however many frames the news takes.
    static readonly BotStrength Steady = new("Steady", 120, 0f, 1, 40, 0.0);

    // The bots place a piece every few frames and frames run faster than the clock: the rate
    // limit is not what these tests are about.
    static readonly string[] QuickRate = { "Battle:RateLimitPerSecond=1000", "Battle:RateLimitBurst=1000" };

    [Fact]
    public async Task Two_games_driven_by_the_bot_play_matches_to_a_result_and_agree_on_the_winner()
    {
        await using var server = await LiveServer.Start(QuickRate);
        await PlayMatches(server, server, "Ann", "Ben", matches: 3);
    }

    /// <summary>
    /// The same over two server nodes on one Redis, each game connected to its own node; and with
    /// both players under one nickname, which only works because each side knows its own messages
    /// by the server's flag, not by the name.
    /// </summary>
    [Theory, Trait("Needs", "Redis")]
    [InlineData("Ann", "Ben")]
    [InlineData("Ann", "Ann")]
    public async Task Two_games_on_two_nodes_over_one_Redis_play_matches_to_a_result_and_agree_on_the_winner(string nameA, string nameB)
    {
        using var redis = RedisServer.Start(); // Debian's redis-server when it runs here, else the in-process one
        output.WriteLine("Redis: " + redis.Kind);
        var settings = QuickRate.Append("Battle:Redis=" + redis.Address).ToArray();
        await using var one = await LiveServer.Start(settings);
        await using var two = await LiveServer.Start(settings);
        await PlayMatches(one, two, nameA, nameB, matches: 3);
    }

    /// <summary>
    /// Two games in a match, each on its own node of one Redis; the first game's node is killed
    /// (SIGKILL). That game hears it at once: its match ends as "connection lost", counted neither
    /// way, and it starts connecting again. The other game wins, told that the opponent's connection
    /// was lost.
    /// </summary>
    /// <remarks>
    /// Frames run as fast as the machine lets them while the news travels in real time, so both
    /// boards are played by a computer that does not top out: a board left to gravity alone fills up
    /// in a few thousand frames, which on a busy machine came before the surviving node had noticed
    /// the dead one, and the survivor then lost its match instead of winning it. "At once" is told
    /// apart from the client's own server timeout (the only other way the game could hear of it),
    /// not measured against a wall clock of its own.
    /// </remarks>
    [Fact, Trait("Needs", "Redis")]
    public async Task A_node_killed_in_a_match_is_told_to_its_player_at_once_and_the_opponent_wins_by_the_lost_connection()
    {
        using var redis = RedisServer.Start();
        output.WriteLine("Redis: " + redis.Kind);
        // (a node timeout short enough for a quick test, long enough that a node busy for a moment on
        // a loaded machine is not taken for a dead one before the kill)
        var settings = QuickRate.Append("Battle:Redis=" + redis.Address).Append("Battle:NodeTimeoutSeconds=5").ToArray();
        using var doomed = await ServerProcess.Start(settings);
        await using var survivor = await LiveServer.Start(settings);

        var games = new TwoGames(22, ("Ann", doomed.HubUrl), ("Ben", survivor.HubUrl),
            (side, seed) => BattleBot.Attach(side, Steady, seed).replayDelay = -1);
        var (a, b) = (games.a, games.b);
        try
        {
            await games.Meet();
            await games.Until(() => a.isStart && !a.gameEnd && b.isStart && !b.gameEnd, 15);

            doomed.Kill();
            var killed = games.Elapsed;
            // Without the closed connection the game would hear of it only after the client's server
            // timeout (no message for that long): well before half of it is "at once".
            var serverTimeout = SignalRMultiplayerService.ServerTimeout;
            await games.Until(() => a.gameEnd, serverTimeout.TotalSeconds / 2);
            var told = games.Elapsed - killed;
            Assert.True(a.serverLost, $"the killed node's game ended otherwise: won {a.wonThisMatch}, \"{a.resultNote}\"");
            Assert.Equal((0, 0, 0), (a.winCount, a.loseCount, a.pointCount));
            Assert.Equal("The connection to the battle server was lost. This match is not counted.", a.resultNote);
            Assert.True(a.manager.reconnectAt > 0, "no new connection planned");

            await games.Until(() => b.gameEnd, 30);
            Assert.True(b.wonThisMatch, $"the survivor's game ended otherwise: \"{b.resultNote}\", {b.landings} pieces");
            Assert.Equal("The opponent's connection was lost.", b.resultNote);
            Assert.Equal((1, 0), (b.winCount, b.loseCount));
            output.WriteLine($"the killed node's player was told after {told.TotalMilliseconds:0} ms, the other won after {(games.Elapsed - killed).TotalSeconds:0.0} s");
            Assert.True(told < serverTimeout / 2, $"told after {told}, as if by the client's {serverTimeout} server timeout");
        }
        finally
        {
            await games.Close();
        }
    }

    /// <summary>Two headless games, the first on <paramref name="nodeA"/> and the second on
    /// <paramref name="nodeB"/>, each played by the bot: whole matches to a result, through the
    /// replay handshake; every win on one side is a loss on the other.</summary>
    async Task PlayMatches(LiveServer nodeA, LiveServer nodeB, string nameA, string nameB, int matches)
    {
        var games = new TwoGames(21, (nameA, nodeA.HubUrl), (nameB, nodeB.HubUrl),
            (side, seed) => BattleBot.Attach(side, Sloppy, seed).replayDelay = 0.2f);
        var (a, b) = (games.a, games.b);
        try
        {
            await games.Meet();

            int played = 0, together = 0;
            bool wasPlaying = false, ended = false;
            await games.Until(() =>
            {
                bool playing = a.isStart && !a.gameEnd && b.isStart && !b.gameEnd;
                if (wasPlaying && a.gameEnd && b.gameEnd && a.pause && b.pause)
                {
                    ended = true;
                    wasPlaying = false;
                    if (!a.wonThisMatch && !b.wonThisMatch) together++;
                }
                if (ended)
                {
                    // one side won and the other lost, or both overflowed at once and each wins once
                    // as the other's END arrives (each END is still on its way when both boards are over)
                    if (a.wonThisMatch || b.wonThisMatch) { played++; ended = false; }
                    else Assert.False(playing, $"match {played + 1}: nobody won, and the next match began");
                }
                if (playing) wasPlaying = true;
                return played == matches;
            }, 90);

            // every win on one side is a loss on the other
            Assert.True(a.winCount + b.winCount >= matches);
            Assert.Equal((a.winCount, a.loseCount), (b.loseCount, b.winCount));
            Assert.True(a.landings > 10 && b.landings > 10);
            output.WriteLine($"{matches} matches over {(nodeA == nodeB ? "one node" : "two nodes")} in {games.Elapsed.TotalSeconds:0.0} s: " +
                             $"{a.landings + b.landings} pieces, {nameA} {a.winCount} won {a.loseCount} lost, {nameB} {b.winCount} won {b.loseCount} lost; {together} ended with both boards over before either END arrived");
            lock (games.host.Log) Assert.DoesNotContain(games.host.Log, l => l.Contains(" failed") || l.Contains("ignored"));
        }
        finally
        {
            await games.Close();
        }
    }

    /// <summary>Two headless games on the frame loop, each a battle side (played by whoever
    /// <paramref name="attach"/> puts on it, or by gravity alone) with its own SignalR client.</summary>
    sealed class TwoGames
    {
        public readonly HeadlessHost host;
        public readonly BattleManager a, b;
        public readonly SignalRMultiplayerService na, nb;
        readonly Stopwatch clock = Stopwatch.StartNew();

        public TwoGames(int seed, (string Name, string Url) first, (string Name, string Url) second, Action<BattleManager, ulong> attach = null)
        {
            host = new HeadlessHost(seed: seed);
            SoundOutput.Device = new SilentSoundOutput();
            var root = SceneKit.UIRootObject();
            (a, na) = Side(root, first, 5000f, attach);
            (b, nb) = Side(root, second, 9000f, attach);
        }

        static (BattleManager, SignalRMultiplayerService) Side(GameObject root, (string Name, string Url) who, float x, Action<BattleManager, ulong> attach)
        {
            var side = MultiScene.BuildSide(root, who.Name, new Vector3(x, 0, 0));
            side.isLocalPlayer = false;
            side.computerCard = PlayerCard.Local(who.Name, null, 20, "de", 0, 0, 0);
            var net = new SignalRMultiplayerService(who.Url);
            side.manager.service = net;
            net.SetNickname(who.Name);
            net.Connect();
            attach?.Invoke(side, (ulong)x);
            return (side, net);
        }

        public TimeSpan Elapsed => clock.Elapsed;

        /// <summary>Runs frames (and lets the network in) until <paramref name="done"/>; fails after <paramref name="seconds"/>.</summary>
        public async Task Until(Func<bool> done, double seconds)
        {
            var end = clock.Elapsed.TotalSeconds + seconds;
            while (!done())
            {
                Assert.True(clock.Elapsed.TotalSeconds < end, "not reached in time");
                host.Step();
                await Task.Delay(1);
            }
        }

        /// <summary>Both connected; the first searches (and waits in its room), then the second.</summary>
        public async Task Meet()
        {
            await Until(() => na.IsConnected && nb.IsConnected, 10);
            a.findMatch();
            await Until(() => na.InRoom, 10);
            b.findMatch();
        }

        public async Task Close()
        {
            na.Disconnect();
            nb.Disconnect();
            for (int i = 0; i < 20; i++) { host.Step(); await Task.Delay(5); }
        }
    }
}
