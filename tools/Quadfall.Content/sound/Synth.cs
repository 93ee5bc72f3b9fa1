/*
 * Builds sound additively: Add computes one tone sample by sample (oscillator, low-pass, envelope)
 * and sums it into Buffer, and Finish then removes the offset and normalises the mix. Call Finish
 * once, after the last Add, since it rescales Buffer in place and returns that same array. Noise
 * tones share one seeded generator, so changing the order of Add calls changes their hiss.
 */
namespace Quadfall.Content.Sound;

/// <summary>Mixes tones into a sample buffer. With wrap set, samples past the end land at the start, so loops join seamlessly.</summary>
public sealed class Synth
{
    public int SampleRate { get; }
    public float[] Buffer { get; }
    private readonly bool wrap;
    private readonly Rng noise;

    public Synth(int sampleRate, double seconds, bool wrap, uint seed = 12345)
    {
        SampleRate = sampleRate;
        Buffer = new float[(int)Math.Round(seconds * sampleRate)];
        this.wrap = wrap;
        noise = new Rng(seed);
    }

    /// <summary>
    /// Expects start in seconds, zero or later, as only indices past the end are wrapped or cut.
    /// The tone runs for Duration plus Release.
    /// </summary>
    public void Add(double start, Tone t)
    {
        int sr = SampleRate;
        int first = (int)Math.Round(start * sr);
        int total = (int)Math.Ceiling((t.Duration + t.Release) * sr);
        double phase = 0;
        double held = 0, lp = 0, lastLevel = 0;
        // Starting the noise phase at 1 forces a random draw on the first sample instead of
        // opening with zeros.
        double noiseValue = 0, noisePhase = 1;
        for (int i = 0; i < total; i++)
        {
            double time = i / (double)sr;
            double frac = Math.Min(1, time / Math.Max(1e-6, t.Duration));
            // Moves by equal ratios, not equal steps: 150 to 45 Hz passes about 82 Hz halfway.
            double freq = t.FreqEnd > 0 ? t.Freq * Math.Pow(t.FreqEnd / t.Freq, frac) : t.Freq;
            if (t.VibratoDepth > 0)
                freq *= 1 + t.VibratoDepth * Math.Sin(2 * Math.PI * t.VibratoRate * time);
            // Accumulating phase keeps the wave continuous while sweep and vibrato change freq.
            phase += freq / sr;
            phase -= Math.Floor(phase);
            double v;
            switch (t.Wave)
            {
                case Wave.Sine: v = Math.Sin(2 * Math.PI * phase); break;
                case Wave.Square:
                {
                    // Band-limited edges (PolyBLEP) keep high notes from aliasing.
                    double dt = freq / sr;
                    v = phase < t.Duty ? 1 : -1;
                    v += Blep(phase, dt);
                    // Phase measured from the falling edge, wrapped into 0 to 1, so the same Blep
                    // smooths it: phase 0.1 with duty 0.25 gives 0.85.
                    double shifted = phase - t.Duty;
                    shifted -= Math.Floor(shifted);
                    v -= Blep(shifted, dt);
                    // A pulse of duty d averages 2d − 1 (−0.5 at 25 %): take it out at the source.
                    v -= 2 * t.Duty - 1;
                    break;
                }
                case Wave.Triangle: v = 4 * Math.Abs(phase - 0.5) - 1; break;
                case Wave.Saw: v = 2 * phase - 1 - Blep(phase, freq / sr); break;
                default:
                    // Sample-and-hold noise clocked at freq: higher freq, brighter hiss.
                    noisePhase += freq / sr;
                    if (noisePhase >= 1)
                    {
                        noisePhase -= Math.Floor(noisePhase);
                        noiseValue = noise.NextDouble() * 2 - 1;
                    }
                    v = noiseValue;
                    break;
            }
            if (t.Cutoff > 0)
            {
                double cut = t.CutoffEnd > 0 ? t.Cutoff * Math.Pow(t.CutoffEnd / t.Cutoff, frac) : t.Cutoff;
                // Share of the gap to the input closed per sample: 5000 Hz at 22050 Hz gives about
                // 0.76.
                double a = 1 - Math.Exp(-2 * Math.PI * cut / sr);
                lp += a * (v - lp);
                v = lp;
            }
            double level;
            if (time < t.Duration)
            {
                level = time < t.Attack ? time / t.Attack
                    : t.Decay > 0 ? t.Sustain + (1 - t.Sustain) * Math.Exp(-(time - t.Attack) / t.Decay) : 1;
                // Remembers the last level of the gate so the release fades from there without a
                // jump, even if the attack was cut short.
                held = level;
            }
            else
            {
                level = t.Release > 0 ? held * Math.Max(0, 1 - (time - t.Duration) / t.Release) : 0;
            }
            lastLevel = level;
            int idx = first + i;
            if (idx >= Buffer.Length)
            {
                if (!wrap) break;
                idx %= Buffer.Length;
            }
            Buffer[idx] += (float)(v * level * t.Volume);
        }
        _ = lastLevel;
    }

    /// <summary>Blocks what DC is left (filters and envelopes leave some), scales to the given peak and
    /// fades the last milliseconds of one-shots against clicks.</summary>
    public float[] Finish(double peak)
    {
        // Comes before the peak search because removing an offset changes the peak.
        BlockDc();
        float max = 0;
        foreach (float s in Buffer)
            max = Math.Max(max, Math.Abs(s));
        float gain = max > 0 ? (float)(peak / max) : 1;
        for (int i = 0; i < Buffer.Length; i++)
            Buffer[i] *= gain;
        if (!wrap)
        {
            // Five milliseconds (110 samples at 22050 Hz), or a quarter of a shorter sound; the
            // final sample is multiplied by 0.
            int fade = Math.Min(Buffer.Length / 4, SampleRate / 200);
            for (int i = 0; i < fade; i++)
                Buffer[Buffer.Length - 1 - i] *= i / (float)fade;
        }
        return Buffer;
    }

    /// <summary>Loops lose their mean, which keeps the join seamless; one-shots go through a one-pole
    /// high-pass at 20 Hz and then lose the little mean it leaves.</summary>
    private void BlockDc()
    {
        if (Buffer.Length == 0) return;
        if (!wrap)
        {
            double r = 1 - 2 * Math.PI * 20 / SampleRate, x1 = 0, y1 = 0;
            for (int i = 0; i < Buffer.Length; i++)
            {
                double x = Buffer[i];
                double y = x - x1 + r * y1;
                x1 = x;
                y1 = y;
                Buffer[i] = (float)y;
            }
        }
        double sum = 0;
        foreach (float v in Buffer) sum += v;
        float mean = (float)(sum / Buffer.Length);
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] -= mean;
    }

    /// <summary>
    /// Correction for an upward jump at phase 0, nonzero only within one sample step dt of it. It
    /// nears 1 just before the edge and is -1 at it, so a jump from -1 to 1 meets at 0.
    /// </summary>
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
