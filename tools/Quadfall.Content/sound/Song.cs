namespace Quadfall.Content.Sound;

/// <summary>
/// A looping chiptune: one chord per bar, a key (tonic MIDI note and major or minor scale), a tempo and
/// the style of the bass and drums. The loop is exactly Bars.Length bars long.
/// </summary>
public sealed record Song(string Key, int Bpm, int TonicMidi, bool Minor, string[] Bars, uint Seed, int BassStyle, int DrumStyle)
{
    public const int SampleRate = 22050;

    public double BarSeconds => 240.0 / Bpm;

    public double Seconds => Bars.Length * BarSeconds;

    /// <summary>Samples of the whole loop; the tempos are chosen so a bar is a whole number of samples.</summary>
    public int Samples => (int)Math.Round(Seconds * SampleRate);
}
