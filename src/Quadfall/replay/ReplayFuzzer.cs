using System.Diagnostics;
using System.IO.Compression;

namespace Quadfall.Replays;

/// <summary>
/// Hostile replays made from real ones: bits flipped, files cut or grown, bodies changed and sealed
/// again with a good checksum (so the reader's inner checks are reached), and replays changed field
/// by field (inputs of every kind, huge counts and frames, odd screens, settings, stages) that read
/// well and must then be played within the budget. Every case must end in a refusal with a reason or
/// in a played game: never an exception, never a playback past its budget.
/// </summary>
public sealed class ReplayFuzzer
{
    public sealed class Figures
    {
        /// <summary>The longest a playback may take on a machine that is not starved: its time budget
        /// and the 256 frames between two looks at the clock, with room for a slow frame.</summary>
        public static double SlowestAllowedMs(ReplayBudget budget) => budget.maxCpuMilliseconds * 1.5 + 250;

        public int cases, refusedByReader, played, reproduced, notReproduced, faults;
        public double maxPlayMs, totalPlayMs;
        public readonly Dictionary<string, int> reasons = new();
        public readonly List<string> faultNotes = new();

        public override string ToString() =>
            $"{cases} cases: {refusedByReader} refused by the reader, {played} played ({reproduced} reproduced, {notReproduced} refused by the player), {faults} faults; slowest playback {maxPlayMs:0.0} ms, all playbacks {totalPlayMs / 1000:0.0} s";
    }

    private readonly System.Random _rng;
    private readonly List<byte[]> _corpus;
    public readonly ReplayBudget budget;
    public readonly Figures figures = new();

    public ReplayFuzzer(int seed, List<byte[]> corpus, ReplayBudget budget = null)
    {
        _rng = new System.Random(seed);
        _corpus = corpus;
        this.budget = budget ?? new ReplayBudget { maxFrames = 3600, maxPieces = 400, maxCpuMilliseconds = 2000 };
    }

    public void Run(int cases)
    {
        for (int i = 0; i < cases; i++) One(Make());
    }

    /// <summary>One hostile file.</summary>
    public byte[] Make()
    {
        var src = _corpus[_rng.Next(_corpus.Count)];
        return _rng.Next(6) switch
        {
            0 => FlipBits(src),
            1 => Cut(src),
            2 => Grow(src),
            3 => Reseal(MutateBody(Unseal(src))),
            4 => Structured(src),
            _ => Structured(src),
        };
    }

    public void One(byte[] file)
    {
        figures.cases++;
        Replay r;
        try
        {
            if (!ReplayFormat.TryRead(file, out r, out var why))
            {
                figures.refusedByReader++;
                var key = why.Split('(')[0].Trim();
                figures.reasons[key] = figures.reasons.GetValueOrDefault(key) + 1;
                return;
            }
        }
        catch (Exception e)
        {
            Fault("reader", e);
            return;
        }
        try
        {
            var clock = Stopwatch.StartNew();
            var o = ReplayPlayer.Play(r, budget);
            double ms = clock.Elapsed.TotalMilliseconds;
            figures.played++;
            figures.totalPlayMs += ms;
            figures.maxPlayMs = Math.Max(figures.maxPlayMs, ms);
            if (o.reproduced) figures.reproduced++; else figures.notReproduced++;
            // Never past its budget, counted in what the player plays (a machine's speed is no fault
            // of a replay's): no more frames, and at most the one piece that passed the limit. What a
            // playback costs in time is a figure here; "replay-fuzz" holds it to the time budget.
            if (o.frames > budget.maxFrames || o.pieces > budget.maxPieces + 1)
                Fault("player", new InvalidOperationException($"played {o.frames} frames and {o.pieces} pieces (budget {budget.maxFrames} frames, {budget.maxPieces} pieces)"));
        }
        catch (Exception e)
        {
            Fault("player", e);
        }
    }

    private void Fault(string where, Exception e)
    {
        figures.faults++;
        if (figures.faultNotes.Count < 20) figures.faultNotes.Add($"{where}: {e.GetType().Name}: {e.Message}");
    }

    private byte[] FlipBits(byte[] src)
    {
        var b = (byte[])src.Clone();
        int n = 1 + _rng.Next(8);
        for (int i = 0; i < n; i++) b[_rng.Next(b.Length)] ^= (byte)(1 << _rng.Next(8));
        return b;
    }

    private byte[] Cut(byte[] src) => src[..(_rng.Next(src.Length))];

    private byte[] Grow(byte[] src)
    {
        int extra = _rng.Next(4) == 0 ? ReplayFormat.MaxFileBytes + 1 - src.Length : 1 + _rng.Next(64);
        var b = new byte[src.Length + Math.Max(1, extra)];
        src.CopyTo(b, 0);
        if (_rng.Next(2) == 0) _rng.NextBytes(b.AsSpan(src.Length));
        return b;
    }

    private static byte[] Unseal(byte[] file)
    {
        int at = 5, len = 0, shift = 0;
        while (true)
        {
            byte x = file[at++];
            len |= (x & 0x7F) << shift;
            shift += 7;
            if ((x & 0x80) == 0) break;
        }
        using var z = new DeflateStream(new MemoryStream(file, at, file.Length - at - 4), CompressionMode.Decompress);
        var raw = new byte[len];
        int got = 0;
        while (got < len) { int n = z.Read(raw, got, len - got); if (n == 0) break; got += n; }
        return raw;
    }

    /// <summary>Packs a body as the writer does, with a good checksum.</summary>
    public static byte[] Reseal(byte[] raw, int version = ReplayFormat.Version)
    {
        using var ms = new MemoryStream();
        ms.Write("QFRP"u8);
        ms.WriteByte((byte)version);
        uint u = (uint)raw.Length;
        while (u >= 0x80) { ms.WriteByte((byte)(u | 0x80)); u >>= 7; }
        ms.WriteByte((byte)u);
        using (var z = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        var crc = ReplayCrc.Of(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        ms.Write(BitConverter.GetBytes(crc));
        return ms.ToArray();
    }

    private byte[] MutateBody(byte[] raw)
    {
        var b = new List<byte>(raw);
        int n = 1 + _rng.Next(6);
        for (int i = 0; i < n && b.Count > 0; i++)
        {
            int at = _rng.Next(b.Count);
            switch (_rng.Next(5))
            {
                case 0: b[at] ^= (byte)(1 << _rng.Next(8)); break;
                case 1: b[at] = (byte)_rng.Next(256); break;
                case 2: b.RemoveRange(at, Math.Min(b.Count - at, 1 + _rng.Next(8))); break;
                case 3: b.InsertRange(at, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }); break; // a huge number
                default:
                    int len = Math.Min(b.Count - at, 1 + _rng.Next(32));
                    b.InsertRange(_rng.Next(b.Count), b.GetRange(at, len));
                    break;
            }
        }
        return b.ToArray();
    }

    private static readonly ReplayEventKind[] Kinds =
        { ReplayEventKind.KeyDown, ReplayEventKind.KeyUp, ReplayEventKind.Pointer, ReplayEventKind.Scroll, ReplayEventKind.Screen, ReplayEventKind.Advert, ReplayEventKind.Call };

    /// <summary>A replay that reads well but says what its game never did.</summary>
    private byte[] Structured(byte[] src)
    {
        var r = ReplayFormat.Read(src);
        switch (_rng.Next(10))
        {
            case 0: // short games of random inputs: these are played to their end
                r.frames = 1 + _rng.Next(budget.maxFrames);
                r.events.Clear();
                for (int f = 0; f < r.frames; f += 1 + _rng.Next(12))
                {
                    var kind = Kinds[_rng.Next(Kinds.Length)];
                    r.events.Add(kind switch
                    {
                        ReplayEventKind.KeyDown or ReplayEventKind.KeyUp => new ReplayEvent(f, kind, _rng.Next(1024)),
                        ReplayEventKind.Pointer => new ReplayEvent(f, kind, BitConverter.SingleToInt32Bits((float)(_rng.NextDouble() * 3000 - 1000)),
                            BitConverter.SingleToInt32Bits((float)(_rng.NextDouble() * 3000 - 1000)), _rng.Next(2)),
                        ReplayEventKind.Scroll => new ReplayEvent(f, kind, BitConverter.SingleToInt32Bits((float)(_rng.NextDouble() * 200 - 100))),
                        ReplayEventKind.Screen => new ReplayEvent(f, kind, 16 + _rng.Next(8000), 16 + _rng.Next(8000)),
                        ReplayEventKind.Call => new ReplayEvent(f, kind, _rng.Next(ReplayCalls.All.Length)),
                        _ => new ReplayEvent(f, kind, _rng.Next(2)),
                    });
                }
                break;
            case 1: r.frames = ReplayFormat.MaxFrames; break; // over the budget: refused unplayed
            case 2: r.stage = _rng.Next(3) == 0 ? 0 : _rng.Next(100_000); r.mode = (ReplayMode)(1 + _rng.Next(3)); r.frames = Math.Min(r.frames, budget.maxFrames); break;
            case 3: r.screenWidth = 16 + _rng.Next(16000); r.screenHeight = 16 + _rng.Next(16000); r.frames = Math.Min(r.frames, budget.maxFrames); break;
            case 4:
                r.prefs.Clear();
                for (int i = 0; i < 1 + _rng.Next(40); i++)
                {
                    var key = Quadfall.State.PrefKeys.All[_rng.Next(Quadfall.State.PrefKeys.All.Length)];
                    r.prefs.Add(_rng.Next(2) == 0 ? new ReplayPref(key, false, _rng.Next(int.MinValue, int.MaxValue), null)
                        : new ReplayPref(key, true, 0, new string((char)('0' + _rng.Next(75)), _rng.Next(3000))));
                }
                r.frames = Math.Min(r.frames, budget.maxFrames);
                break;
            case 5: for (int i = 0; i < r.vars.Length; i++) r.vars[i] = _rng.Next(int.MinValue, int.MaxValue); r.frames = Math.Min(r.frames, budget.maxFrames); break;
            case 6: for (int i = 0; i < r.controls.Length; i++) r.controls[i] = _rng.Next(int.MinValue, int.MaxValue); r.frames = Math.Min(r.frames, budget.maxFrames); break;
            case 7: r.tick = _rng.Next(2) == 0 ? 1f / 240f : 0.1f; r.frames = Math.Min(r.frames, budget.maxFrames); break;
            case 8: r.seed = _rng.Next(); r.score = _rng.Next(); r.frames = Math.Min(r.frames, budget.maxFrames); break;
            default:
                r.heldAtStart.Clear();
                for (int i = 0; i < _rng.Next(64); i++) r.heldAtStart.Add(_rng.Next(1024));
                r.advertAtStart = _rng.Next(2) == 0;
                r.pointerHeld = true;
                r.frames = Math.Min(r.frames, budget.maxFrames);
                break;
        }
        r.events.RemoveAll(e => e.frame >= r.frames);
        return ReplayFormat.Write(r);
    }
}
