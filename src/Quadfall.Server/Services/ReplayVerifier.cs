using Microsoft.Extensions.Options;
using Quadfall.Replays;

namespace Quadfall.Server.Services;

/// <summary>
/// Plays a score's replay with the game itself, headless, within a budget (pieces and CPU time),
/// and says whether it comes to the score. The game's scene model is one per process, so checks
/// run one at a time, on a thread of their own, away from the read path.
/// </summary>
public sealed class ReplayVerifier : IDisposable
{
    private readonly SemaphoreSlim _one = new(1, 1);
    private readonly GameServicesOptions _o;
    private readonly ReplayWorkers? _workers;

    public ReplayVerifier(IOptions<GameServicesOptions> options)
    {
        _o = options.Value;
        if (_o.ReplayWorkers > 0) _workers = new ReplayWorkers(_o.ReplayWorkers);
    }

    public void Dispose() => _workers?.Dispose();

    /// <summary>The mode whose replay a board's score needs, or null for a board without replays
    /// (stages cleared and battle points do not come from one game).</summary>
    public static ReplayMode? ModeFor(string board) => board switch
    {
        "classic" or "combined" or "all" => ReplayMode.Classic,
        "arcade" => ReplayMode.Arcade,
        _ => null,
    };

    /// <summary>The game's score in a board's score (the combined board adds the mission level in three digits).</summary>
    public static long GameScore(string board, long score) => board == "combined" ? score / 1000 : score;

    /// <summary>What makes a (checked) replay's game that game, hashed: its mode, stage, seed, score,
    /// pieces and the check of its board after every piece. Two files of one game hash the same however
    /// their other bytes differ (start time, idle inputs, pauses), so a game copied and touched up is
    /// still known for the one it is.</summary>
    public static byte[] GameHash(Replay replay)
    {
        Span<byte> key = stackalloc byte[32];
        BitConverter.TryWriteBytes(key[0..], (int)replay.mode);
        BitConverter.TryWriteBytes(key[4..], replay.stage);
        BitConverter.TryWriteBytes(key[8..], replay.seed);
        BitConverter.TryWriteBytes(key[12..], replay.score);
        BitConverter.TryWriteBytes(key[16..], replay.pieces);
        BitConverter.TryWriteBytes(key[20..], replay.check);
        return System.Security.Cryptography.SHA256.HashData(key[..28]);
    }

    /// <summary>Null when the replay makes the score, else why not.</summary>
    public async Task<string?> Check(string board, long score, byte[] data, CancellationToken ct)
    {
        if (ModeFor(board) is not { } mode) return $"the {board} board takes no replay";
        if (!ReplayFormat.TryRead(data, out var replay, out var why)) return why;
        if (replay.dev) return "the replay was played with the developer keys";
        if (replay.mode != mode) return $"a score on the {board} board needs the replay of a game of {Replay.ModeName(mode)}, not of {Replay.ModeName(replay.mode)}";
        if (replay.score != GameScore(board, score)) return $"the replay's game scored {replay.score}, not {GameScore(board, score)}";
        if (_workers != null) return await _workers.Play(data, _o.ReplayMaxPieces, _o.ReplayMaxMilliseconds, ct);
        var budget = new ReplayBudget { maxPieces = _o.ReplayMaxPieces, maxCpuMilliseconds = _o.ReplayMaxMilliseconds };
        await _one.WaitAsync(ct);
        try
        {
            var outcome = await Task.Factory.StartNew(() => ReplayPlayer.Play(replay, budget), ct,
                TaskCreationOptions.LongRunning | TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
            return outcome.reproduced ? null : outcome.reason;
        }
        finally
        {
            _one.Release();
        }
    }
}
