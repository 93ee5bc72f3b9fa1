using System.Diagnostics;
using Quadfall.Replays;

namespace Quadfall.Server.Services;

/// <summary>
/// Replay checks in worker processes of their own (<c>Services:ReplayWorkers</c>): the game's scene
/// model is one per process, so one process checks one replay at a time, and several processes use
/// several cores. A worker is this server's own program started with <c>--replay-worker</c>: it reads
/// a replay and its budget from its input and answers with the outcome. A worker that takes too
/// long (past twice the budget) or dies is killed and started again; the check is refused.
/// </summary>
public sealed class ReplayWorkers : IDisposable
{
    private readonly System.Threading.Channels.Channel<Worker?> _idle = System.Threading.Channels.Channel.CreateUnbounded<Worker?>();
    private readonly List<Worker> _all = new();
    private readonly object _gate = new();
    private bool _disposed;

    public ReplayWorkers(int count)
    {
        for (int i = 0; i < count; i++) _idle.Writer.TryWrite(null); // started on first use
    }

    /// <summary>Null when the replay comes to its recorded game within the budget, else why not.</summary>
    public async Task<string?> Play(byte[] replay, int maxPieces, int maxMilliseconds, CancellationToken ct)
    {
        var w = await _idle.Reader.ReadAsync(ct);
        try
        {
            w ??= Start();
            var answer = await w.Ask(replay, maxPieces, maxMilliseconds, TimeSpan.FromMilliseconds(maxMilliseconds * 2 + 3000));
            if (answer == null)
            {
                w.Kill();
                w = null;
                return $"the replay took longer to check than allowed ({maxMilliseconds} ms)";
            }
            return answer.Value.ok ? null : answer.Value.reason;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            w?.Kill();
            w = null;
            return "the replay could not be checked: " + e.Message;
        }
        finally
        {
            _idle.Writer.TryWrite(w);
        }
    }

    private Worker Start()
    {
        var w = Worker.Start();
        lock (_gate)
        {
            if (_disposed) { w.Kill(); throw new InvalidOperationException("the server is stopping"); }
            _all.Add(w);
        }
        return w;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            foreach (var w in _all) w.Kill();
            _all.Clear();
        }
    }

    private sealed class Worker
    {
        private Process _p = null!;
        private BinaryWriter _in = null!;
        private BinaryReader _out = null!;

        public static Worker Start()
        {
            // This server's program: beside this assembly, run by the same dotnet host.
            var dll = Path.Combine(AppContext.BaseDirectory, "Quadfall.Server.dll");
            var host = Environment.ProcessPath;
            var psi = new ProcessStartInfo
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = false,
                UseShellExecute = false,
            };
            if (host != null && Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            {
                psi.FileName = host;
                psi.ArgumentList.Add(dll);
            }
            else
            {
                psi.FileName = "dotnet";
                psi.ArgumentList.Add(dll);
            }
            psi.ArgumentList.Add("--replay-worker");
            var p = Process.Start(psi) ?? throw new InvalidOperationException("the replay worker did not start");
            return new Worker
            {
                _p = p,
                _in = new BinaryWriter(p.StandardInput.BaseStream),
                _out = new BinaryReader(p.StandardOutput.BaseStream),
            };
        }

        public async Task<(bool ok, string reason)?> Ask(byte[] replay, int maxPieces, int maxMilliseconds, TimeSpan timeout)
        {
            _in.Write(replay.Length);
            _in.Write(replay);
            _in.Write(maxPieces);
            _in.Write(maxMilliseconds);
            _in.Flush();
            var read = Task.Run(() => (_out.ReadBoolean(), _out.ReadString()));
            var done = await Task.WhenAny(read, Task.Delay(timeout));
            if (done != read) return null;
            var (ok, reason) = await read;
            return (ok, reason);
        }

        public void Kill()
        {
            try { if (!_p.HasExited) _p.Kill(entireProcessTree: true); }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            _p.Dispose();
        }
    }

    /// <summary>The worker's side (<c>--replay-worker</c>): replays in, outcomes out, until its input ends.</summary>
    public static int RunWorker()
    {
        var output = Console.OpenStandardOutput();
        // Nothing the game prints may reach the answers.
        Console.SetOut(Console.Error);
        var r = new BinaryReader(Console.OpenStandardInput());
        var w = new BinaryWriter(output);
        while (true)
        {
            int length;
            try { length = r.ReadInt32(); }
            catch (EndOfStreamException) { return 0; }
            if (length < 0 || length > ReplayFormat.MaxFileBytes) return 2;
            var bytes = r.ReadBytes(length);
            int maxPieces = r.ReadInt32(), maxMs = r.ReadInt32();
            string? why;
            if (!ReplayFormat.TryRead(bytes, out var replay, out why)) { }
            else
            {
                var outcome = ReplayPlayer.Play(replay, new ReplayBudget { maxPieces = maxPieces, maxCpuMilliseconds = maxMs });
                why = outcome.reproduced ? null : outcome.reason;
            }
            w.Write(why == null);
            w.Write(why ?? "");
            w.Flush();
        }
    }
}
