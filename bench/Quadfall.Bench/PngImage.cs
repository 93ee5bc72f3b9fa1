/*
 * Keeps a picture in memory as three bytes per pixel, top row first, and writes it out as PNG. Set
 * and Fill change pixels and ignore what lies outside the edges; Save emits the signature and then
 * the header, data and end chunks, each framed by chunk with its length and checksum.
 */
using System.IO.Compression;
using System.Text;

namespace Quadfall.Bench;

/// <summary>A small RGB picture written as PNG (no filtering, zlib-compressed rows).</summary>
public sealed class PngImage
{
    public readonly int width, height;
    private readonly byte[] _rgb;

    public PngImage(int width, int height, (byte r, byte g, byte b) fill)
    {
        this.width = width;
        this.height = height;
        _rgb = new byte[width * height * 3];
        Fill(0, 0, width, height, fill);
    }

    public void Set(int x, int y, (byte r, byte g, byte b) c)
    {
        if (x < 0 || y < 0 || x >= width || y >= height) return;
        int i = (y * width + x) * 3;
        _rgb[i] = c.r; _rgb[i + 1] = c.g; _rgb[i + 2] = c.b;
    }

    /// <summary>
    /// Clipped before the loops; a width or height of 0 draws nothing, so empty chart columns need
    /// no test.
    /// </summary>
    public void Fill(int x, int y, int w, int h, (byte r, byte g, byte b) c)
    {
        for (int j = Math.Max(0, y); j < Math.Min(height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(width, x + w); i++) Set(i, j, c);
    }

    public void Save(string path)
    {
        using var f = File.Create(path);
        f.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        be(ihdr, 0, width); be(ihdr, 4, height);
        ihdr[8] = 8; ihdr[9] = 2; // 8 bits, RGB
        chunk(f, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // Disposed before raw is read, because closing the stream writes the last compressed
        // bytes; leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its filter type, 0 for none.
                z.WriteByte(0);
                z.Write(_rgb, y * width * 3, width * 3);
            }
        }
        chunk(f, "IDAT", raw.ToArray());
        chunk(f, "IEND", Array.Empty<byte>());
    }

    /// <summary>
    /// High byte first, as PNG requires: 720 becomes 0, 0, 2, 208.
    /// </summary>
    private static void be(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static void chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        be(len, 0, data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so these two are joined.
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        data.CopyTo(typed, 4);
        s.Write(typed);
        var crc = new byte[4];
        be(crc, 0, (int)Crc(typed));
        s.Write(crc);
    }

    private static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
