/*
 * Encodes mono float samples in memory, header first, then each sample as a 16-bit integer.
 */
namespace Quadfall.Content.Sound;

/// <summary>Writes 16-bit PCM mono WAV files (a plain 44-byte RIFF header, no extra chunks).</summary>
public static class WavWriter
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // RIFF size leaves out the first eight bytes, hence 36 and not 44.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
        {
            // Clamping first keeps louder samples from overflowing the cast to short; 1 becomes
            // 32767 and -1 becomes -32767.
            float v = Math.Clamp(s, -1f, 1f);
            w.Write((short)Math.Round(v * 32767f));
        }
        w.Flush();
        return ms.ToArray();
    }
}
