/*
 * Builds damaged WAV files and bare picture headers and checks that Assets gives each a definite
 * answer, either a usable value or a problem text. Wav and PngHeader make the bytes, with declared
 * sizes that need not match the content. Sound reads that might loop for ever run on a task with a
 * time limit, so a hang becomes a failed test. The sound manager test points the static
 * Assets.Root at a folder of its own and has to put it back.
 */
using Quadfall.Audio;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Tests.platform;

/// <summary>A damaged or hostile asset is logged and plays as silence or draws as a placeholder;
/// it never hangs or stops the game.</summary>
public class HostileAssetTests
{
    /// <summary>A WAV file: the RIFF header, then the chunks as given.</summary>
    private static byte[] Wav(params (string id, int size, int bodyBytes)[] chunks)
    {
        // The size is the number written in the chunk header and bodyBytes the number of bytes
        // that follow, so the two can disagree. A fmt chunk of at least 16 bytes describes 16-bit
        // mono PCM at 22050 Hz, which is 44100 bytes a second; other bodies are zeros.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        foreach (var (id, size, bodyBytes) in chunks)
        {
            int body = bodyBytes;
            w.Write(System.Text.Encoding.ASCII.GetBytes(id)); w.Write(size);
            if (id == "fmt " && body >= 16) { w.Write((short)1); w.Write((short)1); w.Write(22050); w.Write(44100); w.Write((short)2); w.Write((short)16); body -= 16; }
            w.Write(new byte[body]);
        }
        return ms.ToArray();
    }

    private static readonly (string, int, int) Fmt = ("fmt ", 16, 16);

    /// <summary>
    /// A null length means the reader must report a problem. Lengths are the sample bytes present
    /// over 44100, so 22050 bytes give 0.5 seconds even when the header claims 88200. A size of -8
    /// cancels the 8-byte chunk header, so a reader that simply added it would stay on the same
    /// chunk for ever.
    /// </summary>
    public static TheoryData<string, byte[], float?> Files() => new()
    {
        { "good: a second of samples", Wav(Fmt, ("data", 44100, 44100)), 1f },
        { "cut off: counts the samples that are there", Wav(Fmt, ("data", 88200, 22050)), 0.5f },
        { "a chunk size of -8", Wav(Fmt, ("LIST", -8, 0), ("data", 100, 100)), null },
        { "a chunk size of int.MinValue", Wav(("junk", int.MinValue, 0), Fmt, ("data", 100, 100)), null },
        { "a data size of int.MinValue", Wav(Fmt, ("data", int.MinValue, 100)), 100 / 44100f },
        { "a format chunk too short", Wav(("fmt ", 4, 4), ("data", 100, 100)), null },
        { "a format chunk of -12", Wav(("fmt ", -12, 0), ("data", 100, 100)), null },
        { "samples before the format", Wav(("data", 100, 100), Fmt), null },
        { "a chunk past the end", Wav(Fmt, ("LIST", 1000, 10), ("data", 100, 100)), null },
        { "only a header", "RIFF\0\0\0\0WAVE"u8.ToArray(), null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_wav_header_is_read_at_once_and_never_gives_a_bad_length(string what, byte[] file, float? seconds)
    {
        var path = Path.Combine(Path.GetTempPath(), $"quadfall-wav-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, file);
        try
        {
            string problem = null;
            var read = Task.Run(() => Assets.ReadWavLength(path, out problem));
            Assert.True(read.Wait(TimeSpan.FromSeconds(60)), $"{what}: the reader did not finish");
            if (seconds is float s)
            {
                Assert.Equal(s, read.Result!.Value, 4);
                Assert.Null(problem);
            }
            else
            {
                Assert.Null(read.Result);
                Assert.False(string.IsNullOrEmpty(problem), what);
            }
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Hostile_sounds_in_the_assets_folder_start_the_sound_manager_silently()
    {
        var original = Assets.Root;
        var root = Path.Combine(Path.GetTempPath(), $"quadfall-assets-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
        // The real picture manifest is copied so that the sounds are the only damaged assets here.
        File.Copy(Path.Combine(original, "sprites", "manifest.txt"), Path.Combine(root, "sprites", "manifest.txt"));
        File.WriteAllBytes(Path.Combine(root, "sounds", "snd_bgm.wav"), Wav(Fmt, ("LIST", -8, 0), ("data", 100, 100)));
        File.WriteAllBytes(Path.Combine(root, "sounds", "snd_move.wav"), Wav(("junk", int.MinValue, 0), Fmt));
        try
        {
            // The root has to change before the manager is started, or it would find the real
            // sounds.
            Assets.Root = root;
            var host = new HeadlessHost();
            var start = Task.Run(() => AudioManager.Instance);
            Assert.True(start.Wait(TimeSpan.FromSeconds(60)), "the sound manager did not start");
            Assert.NotNull(Vars.soundSource);
            Assert.False(Assets.SoundPlayable("snd_bgm"));
            Assert.False(Assets.SoundPlayable("snd_move"));
            // A damaged sound reports a length of one second in place of the one that could not be
            // read.
            Assert.Equal(1f, Vars.soundSource.getSnd("snd_move").length);
            // Repeated lookups of the same sound must leave a single log line.
            Assert.Single(host.Log, l => l.StartsWith("sound snd_move is damaged"));
        }
        finally
        {
            Assets.Root = original;
            Directory.Delete(root, true);
        }
    }

    private static byte[] PngHeader(int w, int h)
    {
        // The 33 bytes cover the signature and the IHDR chunk; width and height are big-endian at
        // offsets 16 and 20, and the checksum stays zero.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    [Theory]
    [InlineData(768, 1280, true)]
    [InlineData(4096, 4096, true)]
    [InlineData(20000, 20000, false)]
    [InlineData(1, 100000, false)]
    [InlineData(-1, 10, false)]
    [InlineData(0, 10, false)]
    public void A_picture_larger_than_the_game_loads_is_refused_from_its_header(int w, int h, bool loaded)
    {
        Assert.Equal(loaded, Assets.PictureProblem(PngHeader(w, h)) == null);
        // The same from a JPEG's frame header, after an APP0 segment.
        var jpeg = new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8,
            (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 3, 0, 0, 0, 0 };
        // JPEG stores each side in 16 bits, height first, so -1 and 100000 cannot be written and
        // are left to the PNG check.
        if (w >= 0 && w < 65536 && h < 65536) Assert.Equal(loaded, Assets.PictureProblem(jpeg) == null);
    }

    [Fact]
    public void Every_generated_picture_passes_the_size_check()
    {
        foreach (var name in Assets.SpriteNames)
            Assert.Null(Assets.PictureFileProblem(Assets.SpritePath(name)));
    }

    [Fact]
    public void Panels_carry_their_nine_slice_border_from_the_manifest()
    {
        Assert.Equal((40, 40, 40, 40), Assets.SpriteBorder("panel_dialog"));
        Assert.Equal((28, 28, 28, 28), Assets.SpriteBorder("panel_score"));
        Assert.Equal(default, Assets.SpriteBorder("block_3")); // drawn stretched whole
        // An unknown name gives zero borders instead of an exception.
        Assert.Equal(default, Assets.SpriteBorder("no_such_picture"));
    }
}
