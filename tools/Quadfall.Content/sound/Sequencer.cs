/*
 * Turns a Song into a finished sample buffer by placing tones on a grid of sixteen steps per bar.
 * Render makes two passes over one Synth: the first lays bass, arpeggio and drums bar by bar, the
 * second lays the lead, drawing phrases from a seeded generator, storing them by letter and
 * fitting them to the chords. The part methods only add tones at absolute times in seconds, so
 * Synth.Finish has to run last, on the complete mix. The song's seed feeds both the phrases and
 * the synth's noise.
 */
namespace Quadfall.Content.Sound;

/// <summary>
/// Renders a song: bass, a sixteenth-note arpeggio, a lead melody built from repeated two-bar phrases,
/// and drums. Everything is mixed with wrap-around so the loop point is seamless.
/// </summary>
public static class Sequencer
{
    private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    // One-bar rhythms in sixteenths: (start, length).
    private static readonly (int Start, int Len)[][] Rhythms =
    {
        new[] { (0, 4), (4, 2), (6, 2), (8, 4), (12, 4) },
        new[] { (0, 2), (2, 2), (4, 4), (10, 2), (12, 4) },
        new[] { (0, 6), (6, 2), (8, 2), (10, 2), (12, 4) },
        new[] { (0, 3), (3, 3), (6, 2), (8, 8) },
        new[] { (0, 2), (2, 2), (4, 2), (6, 2), (8, 4), (12, 2), (14, 2) },
        new[] { (2, 2), (4, 2), (6, 4), (10, 2), (12, 4) },
    };

    private static readonly (int Start, int Len)[] Ending = { (0, 4), (4, 4), (8, 8) };

    /// <summary>
    /// Pitch is kept as a scale degree, not a MIDI note, so one phrase can be replayed over
    /// different chords; Bar is 0 or 1 within the phrase.
    /// </summary>
    private sealed record PhraseNote(int Bar, int Start, int Len, int Degree);

    public static float[] Render(Song song)
    {
        var synth = new Synth(Song.SampleRate, song.Seconds, true, song.Seed);
        double step = song.BarSeconds / 16;
        Chord[] chords = song.Bars.Select(Chord.Parse).ToArray();
        int[] scale = song.Minor ? MinorScale : MajorScale;
        var rng = new Rng(song.Seed);
        var phrases = new Dictionary<char, List<PhraseNote>>();
        const string form = "AABA";

        for (int bar = 0; bar < chords.Length; bar++)
        {
            double t0 = bar * song.BarSeconds;
            Chord chord = chords[bar];
            Bass(synth, song, chord, t0, step);
            Arp(synth, chord, t0, step, bar);
            Drums(synth, song, t0, step, bar, chords.Length);
        }

        // Lead: every eight bars hold four two-bar phrases in the form A A B A (the last one cadences).
        for (int bar = 0; bar < chords.Length; bar += 2)
        {
            // Bars 0, 2, 4 and 6 give indices 0 to 3 and so A, A, B, A; bar 16 is back at A, since
            // the letters shift only in odd groups of eight.
            int phraseIndex = bar / 2 % 4;
            char letter = form[phraseIndex];
            bool ending = phraseIndex == 3;
            if ((bar / 8) % 2 == 1)
                letter = (char)(letter + 2); // C C D C in the second eight bars: new material
            if (!phrases.TryGetValue(letter, out List<PhraseNote> notes))
            {
                // Drawn only at a letter's first use, so the order in which letters turn up
                // decides what each phrase contains.
                notes = NewPhrase(rng, scale.Length);
                phrases[letter] = notes;
            }
            foreach (PhraseNote n in notes)
            {
                int b = bar + n.Bar;
                if (b >= chords.Length)
                    continue;
                (int Start, int Len) slot = (n.Start, n.Len);
                bool lastBarOfPhrase = n.Bar == 1;
                if (ending && lastBarOfPhrase && n.Start >= 8)
                    continue; // replaced by the cadence note below
                int midi = Fit(song, scale, chords[b], n.Degree, n.Start % 8 == 0);
                Lead(synth, song.BarSeconds * b + slot.Start * step, slot.Len * step, midi, step);
            }
            if (ending && bar + 1 < chords.Length)
            {
                Chord last = chords[bar + 1];
                int midi = last.Tone(0, song.TonicMidi + 7);
                // Lead shortens the length again by 0.92, so the note is held for 8 × 0.9 × 0.92,
                // about 6.6 steps.
                Lead(synth, song.BarSeconds * (bar + 1) + Ending[2].Start * step, Ending[2].Len * step * 0.9, midi, step);
            }
        }
        return synth.Finish(0.8);
    }

    /// <summary>
    /// A random walk over scale degrees: degree carries over from note to note and across the bar
    /// line, so the second bar goes on from where the first ended.
    /// </summary>
    private static List<PhraseNote> NewPhrase(Rng rng, int scaleLength)
    {
        var notes = new List<PhraseNote>();
        int degree = 4 + rng.Next(3); // around the fifth above the tonic
        for (int b = 0; b < 2; b++)
        {
            var rhythm = Rhythms[rng.Next(Rhythms.Length)];
            foreach (var (start, len) in rhythm)
            {
                int move = rng.Next(10) switch { 0 => -2, 1 or 2 => -1, 3 => 0, 4 or 5 or 6 => 1, 7 => 2, 8 => -3, _ => 3 };
                // Keeps the walk within two octaves, 0 to 13 for a seven-note scale, and off
                // negative degrees, which Fit could not use as an index.
                degree = Math.Clamp(degree + move, 0, scaleLength * 2 - 1);
                notes.Add(new PhraseNote(b, start, len, degree));
            }
        }
        return notes;
    }

    /// <summary>Scale degree to MIDI; on strong beats the note moves to the nearest tone of the bar's chord.</summary>
    private static int Fit(Song song, int[] scale, Chord chord, int degree, bool strong)
    {
        int baseMidi = song.TonicMidi;
        // The division supplies whole octaves: with tonic 69 in minor, degree 9 is scale[2] = 3
        // plus 12, giving 84.
        int midi = baseMidi + scale[degree % scale.Length] + 12 * (degree / scale.Length);
        if (!strong || chord.Contains(midi))
            return midi;
        // Searches outwards, down before up, so the lower note wins a tie: from 71, 70 is tried
        // before 72. If nothing within five semitones fits, the note stays as it was.
        for (int d = 1; d < 6; d++)
        {
            if (chord.Contains(midi - d)) return midi - d;
            if (chord.Contains(midi + d)) return midi + d;
        }
        return midi;
    }

    private static void Lead(Synth s, double at, double len, int midi, double step)
    {
        double f = Synth.Note(midi);
        // Vibrato is kept for notes over 0.3 s: at 120 BPM a step is 0.125 s, so four steps (0.5
        // s) get it and two (0.25 s) do not.
        var tone = new Tone
        {
            Wave = Wave.Square, Duty = 0.25, Freq = f, Duration = Math.Max(0.05, len * 0.92), Attack = 0.005,
            Decay = 0.25, Sustain = 0.6, Volume = 0.2, Release = 0.05,
            VibratoDepth = len > 0.3 ? 0.006 : 0, VibratoRate = 5.5, Cutoff = 5000,
        };
        s.Add(at, tone);
        // Echo a dotted eighth (three sixteenths) later, quieter.
        s.Add(at + 3 * step, tone with { Volume = 0.06 });
    }

    private static void Bass(Synth s, Song song, Chord chord, double t0, double step)
    {
        int root = chord.Tone(0, song.TonicMidi - 24);
        int fifth = root + 7;
        (int Step, int Note, int Len)[] pattern = song.BassStyle switch
        {
            0 => new[] { (0, root, 3), (4, root, 2), (6, fifth, 2), (8, root, 3), (12, fifth, 2), (14, root + 12, 2) },
            1 => Enumerable.Range(0, 8).Select(i => (i * 2, i % 2 == 0 ? root : root + 12, 2)).ToArray(),
            _ => new[] { (0, root, 3), (3, root, 3), (6, fifth, 2), (8, root + 12, 2), (10, root, 2), (12, fifth, 2), (14, root + 12, 2) },
        };
        // The 0.85 gate lets a note release before the next starts: two steps at 120 BPM are 0.25
        // s, and the note takes 0.2125 + 0.02 s.
        foreach (var (st, note, len) in pattern)
            s.Add(t0 + st * step, new Tone
            {
                Wave = Wave.Triangle, Freq = Synth.Note(note), Duration = len * step * 0.85, Attack = 0.003,
                Decay = 0.2, Sustain = 0.7, Volume = 0.45, Release = 0.02,
            });
    }

    private static void Arp(Synth s, Chord chord, double t0, double step, int bar)
    {
        int[] order = { 0, 1, 2, 3, 2, 1 };
        for (int i = 0; i < 16; i++)
        {
            // Six entries do not divide sixteen steps evenly, and adding bar moves the starting
            // point too: bar 0 opens on order[0], bar 1 on order[1].
            int idx = order[(i + bar) % order.Length];
            int midi = chord.Tone(idx, 60);
            s.Add(t0 + i * step, new Tone
            {
                Wave = Wave.Square, Duty = 0.125, Freq = Synth.Note(midi), Duration = step * 0.6, Attack = 0.002,
                Decay = 0.05, Sustain = 0.2, Volume = 0.07, Release = 0.02, Cutoff = 3500,
            });
        }
    }

    private static void Drums(Synth s, Song song, double t0, double step, int bar, int bars)
    {
        bool fill = bar % 8 == 7;
        int[] kicks = song.DrumStyle == 0 ? new[] { 0, 8, 10 } : new[] { 0, 4, 8, 12 };
        foreach (int k in kicks)
            Kick(s, t0 + k * step);
        foreach (int sn in new[] { 4, 12 })
            Snare(s, t0 + sn * step, 0.3);
        if (fill)
            foreach (int sn in new[] { 13, 14, 15 })
                Snare(s, t0 + sn * step, 0.2);
        // In the last bar of eight the hats on 12 and 14 make way for the snare fill; the off-beat
        // ones (2, 6, 10, 14) are louder.
        for (int h = 0; h < 16; h += 2)
            if (!(fill && h >= 12))
                Hat(s, t0 + h * step, h % 4 == 2 ? 0.07 : 0.045);
        if (song.DrumStyle == 1)
            for (int h = 1; h < 16; h += 4)
                Hat(s, t0 + h * step, 0.03);
        if (bar % 8 == 0)
            s.Add(t0, new Tone { Wave = Wave.Noise, Freq = 16000, Duration = 0.5, Attack = 0.001, Decay = 0.25, Sustain = 0, Volume = 0.12, Cutoff = 9000, Release = 0.3 });
        _ = bars;
    }

    private static void Kick(Synth s, double at) =>
        s.Add(at, new Tone { Wave = Wave.Sine, Freq = 150, FreqEnd = 45, Duration = 0.12, Attack = 0.001, Decay = 0.06, Sustain = 0, Volume = 0.7, Release = 0.03 });

    private static void Snare(Synth s, double at, double vol)
    {
        s.Add(at, new Tone { Wave = Wave.Noise, Freq = 11000, Duration = 0.12, Attack = 0.001, Decay = 0.05, Sustain = 0, Volume = vol, Cutoff = 5000, Release = 0.03 });
        s.Add(at, new Tone { Wave = Wave.Triangle, Freq = 220, FreqEnd = 150, Duration = 0.06, Attack = 0.001, Decay = 0.03, Sustain = 0, Volume = vol * 0.8 });
    }

    /// <summary>
    /// At 22050 Hz a 20000 Hz noise clock advances 0.907 per sample, so nearly every sample gets a
    /// fresh random value.
    /// </summary>
    private static void Hat(Synth s, double at, double vol) =>
        s.Add(at, new Tone { Wave = Wave.Noise, Freq = 20000, Duration = 0.03, Attack = 0.001, Decay = 0.012, Sustain = 0, Volume = vol });
}
