using Quadfall.Replays;

namespace Quadfall.Tests.hostile;

/// <summary>
/// Damaged, cut, oversized and crafted replays are refused with a reason or played within the
/// budget: never an exception, never a hang (the long run is the bench command "replay-fuzz").
/// </summary>
public class HostileReplayTests
{
    private static readonly Lazy<List<byte[]>> Corpus = new(() => new List<byte[]>
    {
        ReplayBotGame.Record(ReplayMode.Classic, 41, maxFrames: 1800).bytes,
        ReplayBotGame.Record(ReplayMode.Stage, 42, stage: 77, maxFrames: 1800).bytes,
        ReplayBotGame.Record(ReplayMode.Arcade, 43, maxFrames: 1800).bytes,
    });

    [Fact]
    public void A_short_fuzz_finds_no_fault()
    {
        var fuzz = new ReplayFuzzer(11, Corpus.Value);
        fuzz.Run(400);
        var f = fuzz.figures;
        Assert.True(f.faults == 0, string.Join("\n", f.faultNotes));
        Assert.True(f.refusedByReader > 100 && f.played > 50, f.ToString());
    }

    public static TheoryData<string, byte[], string> Files()
    {
        var good = ReplayBotGame.Record(ReplayMode.Classic, 44, maxFrames: 600);
        var bytes = good.bytes;
        var flipped = (byte[])bytes.Clone();
        flipped[flipped.Length / 2] ^= 1;
        var body = new byte[] { 1, 1, 0 }; // rules, mode, stage … and then nothing
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "not a replay" },
            { "text", "hello world, this is not it"u8.ToArray(), "not a replay" },
            { "cut", bytes[..(bytes.Length / 2)], "damaged" },
            { "flipped", flipped, "damaged" },
            { "oversized", new byte[ReplayFormat.MaxFileBytes + 1], "too large" },
            { "other format", ReplayFuzzer.Reseal(body, version: 2), "format version 2" },
            { "cut body", ReplayFuzzer.Reseal(body), "cut short" },
            { "bomb", Bomb(), "too large once unpacked" },
        };
    }

    /// <summary>A small file that says it unpacks to far more than a replay may.</summary>
    private static byte[] Bomb()
    {
        var big = ReplayFuzzer.Reseal(new byte[64]);
        // The length is the varint after the version: make it 64 MB.
        var b = new List<byte>(big[..5]) { 0x80, 0x80, 0x80, 0x20 };
        b.AddRange(big[6..]);
        var file = b.ToArray();
        var crc = ReplayCrc.Of(file.AsSpan(0, file.Length - 4));
        BitConverter.GetBytes(crc).CopyTo(file, file.Length - 4);
        return file;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_bad_file_is_refused_with_a_reason(string what, byte[] file, string reason)
    {
        Assert.False(ReplayFormat.TryRead(file, out _, out var why), what);
        Assert.Contains(reason, why);
    }

    [Fact]
    public void A_crafted_replay_that_never_ends_stops_at_the_budget()
    {
        var r = ReplayFormat.Read(Corpus.Value[0]);
        r.frames = 100_000;
        for (int f = r.events.Count == 0 ? 0 : r.events[^1].frame + 1; f < 100_000; f += 2)
            r.events.Add(new ReplayEvent(f, f % 4 == 0 ? ReplayEventKind.KeyDown : ReplayEventKind.KeyUp, (int)Quadfall.Platform.KeyCode.P));
        var read = ReplayFormat.Read(ReplayFormat.Write(r));
        var o = ReplayPlayer.Play(read, new ReplayBudget { maxFrames = 50_000 });
        Assert.False(o.reproduced);
        Assert.Contains("longer than this check allows", o.reason);
        o = ReplayPlayer.Play(read, new ReplayBudget { maxCpuMilliseconds = 30 });
        Assert.False(o.reproduced);
        Assert.Contains("took longer to check", o.reason);
    }
}

/// <summary>What a player (or anything else) can leave in the replays folder under a replay's name.</summary>
public class HostileReplayFolderTests
{
    [Fact]
    public void A_device_a_pipe_or_a_folder_named_like_a_replay_is_listed_as_refused_and_the_good_replays_stay()
    {
        if (OperatingSystem.IsWindows()) return; // links to devices and named pipes in a folder are a Unix matter
        var dir = Directory.CreateTempSubdirectory("qf-replays-").FullName;
        try
        {
            var good = ReplayBotGame.Record(ReplayMode.Classic, 45, maxFrames: 600);
            var r = ReplayFormat.Read(good.bytes);
            var folder = new ReplayFolder(dir);
            Assert.True(folder.Save(r, out var saved));
            File.CreateSymbolicLink(Path.Combine(dir, "20990101-000000-000-classic" + ReplayFolder.Extension), "/dev/zero");
            Directory.CreateDirectory(Path.Combine(dir, "20990101-000001-000-classic" + ReplayFolder.Extension));
            var pipe = Path.Combine(dir, "20990101-000002-000-classic" + ReplayFolder.Extension);
            var mk = System.Diagnostics.Process.Start("mkfifo", pipe);
            mk.WaitForExit();
            Assert.True(mk.ExitCode == 0, "mkfifo could not make a named pipe for this test");

            // Reading a pipe with no writer would wait for ever: the list must come back.
            var listing = Task.Run(() => folder.List(withRefused: true));
            Assert.True(listing.Wait(TimeSpan.FromSeconds(30)), "listing the folder hung on the named pipe");
            var list = listing.Result;
            Assert.Contains(list, e => e.path == saved && e.replay != null);
            foreach (var name in new[] { "20990101-000000", "20990101-000002" }) // the device, the pipe
            {
                var e = Assert.Single(list, e => Path.GetFileName(e.path).StartsWith(name));
                Assert.Null(e.replay);
                Assert.False(string.IsNullOrEmpty(e.refusal));
            }
            // The newest classic files come first: past them, the game's own replay is found.
            var found = Task.Run(() => folder.Find(ReplayMode.Classic, r.score));
            Assert.True(found.Wait(TimeSpan.FromSeconds(30)), "finding a replay hung on the named pipe");
            Assert.Equal(File.ReadAllBytes(saved), found.Result);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
