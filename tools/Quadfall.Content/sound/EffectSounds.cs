/*
 * Synthesizes the game's short effects from code, with no recorded samples. All pairs each key
 * with the method that renders it. Each of those methods makes its own Synth, adds Tone layers at
 * chosen start times and returns what Finish gives back, so no sound depends on another or on the
 * order of rendering. Melodic parts are written as MIDI note numbers and go through N, where 12
 * steps make an octave; sweeps and noise are given as plain frequencies.
 */
namespace Quadfall.Content.Sound;

/// <summary>The short sound effects, 44.1 kHz one-shots.</summary>
public static class EffectSounds
{
    /// <summary>
    /// Every Synth below is created with this rate, so all the sounds share it.
    /// </summary>
    public const int Rate = 44100;

    private static double N(int midi) => Synth.Note(midi);

    /// <summary>
    /// As an iterator it renders a sound only when the caller reaches it, and a second pass renders
    /// everything again. A new effect needs a line here to be delivered.
    /// </summary>
    public static IEnumerable<(string Key, float[] Samples)> All()
    {
        yield return ("snd_btn", Btn());
        yield return ("snd_rot", Rot());
        yield return ("snd_move", Move());
        yield return ("snd_park", Park());
        yield return ("snd_break", Break());
        yield return ("snd_gameover", GameOver());
        yield return ("snd_levelup", LevelUp());
        yield return ("snd_battleWin", BattleWin());
        yield return ("snd_effect", Effect());
        yield return ("snd_effect_boom", Boom());
        yield return ("snd_continue", Continue());
        yield return ("snd_clear", Clear());
        yield return ("snd_levelclear", LevelClear());
        yield return ("snd_levelclear2", LevelClear2());
    }

    /// <summary>
    /// The square layer jumps up by a fourth, 1320 to 1760, over a sine that stays an octave below
    /// its start.
    /// </summary>
    private static float[] Btn()
    {
        var s = new Synth(Rate, 0.09, false, 1);
        s.Add(0, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = 1320, FreqEnd = 1760, Duration = 0.045, Decay = 0.02, Sustain = 0, Volume = 0.5, Release = 0.01 });
        s.Add(0, new Tone { Wave = Wave.Sine, Freq = 660, Duration = 0.05, Decay = 0.02, Sustain = 0, Volume = 0.4 });
        return s.Finish(0.8);
    }

    /// <summary>
    /// Both layers sweep upwards together. The square keeps to twice the triangle's frequency, 1040
    /// to 1960 against 520 to 980, so the ends have to be changed in pairs.
    /// </summary>
    private static float[] Rot()
    {
        var s = new Synth(Rate, 0.1, false, 2);
        s.Add(0, new Tone { Wave = Wave.Triangle, Freq = 520, FreqEnd = 980, Duration = 0.06, Decay = 0.03, Sustain = 0.1, Volume = 0.7, Release = 0.02 });
        s.Add(0.005, new Tone { Wave = Wave.Square, Duty = 0.125, Freq = 1040, FreqEnd = 1960, Duration = 0.04, Decay = 0.015, Sustain = 0, Volume = 0.25 });
        return s.Finish(0.8);
    }

    private static float[] Move()
    {
        // Rows pushed up: a rising grind.
        var s = new Synth(Rate, 0.32, false, 3);
        // The noise frequency stays put; the rise comes from the cutoff opening from 600 to 2500
        // while the square below climbs from 90 to 200.
        s.Add(0, new Tone { Wave = Wave.Noise, Freq = 3000, Duration = 0.26, Attack = 0.02, Decay = 0.12, Sustain = 0.3, Volume = 0.5, Cutoff = 600, CutoffEnd = 2500, Release = 0.05 });
        s.Add(0, new Tone { Wave = Wave.Square, Freq = 90, FreqEnd = 200, Duration = 0.26, Attack = 0.01, Decay = 0.15, Sustain = 0.3, Volume = 0.35, Cutoff = 1200, Release = 0.05 });
        return s.Finish(0.8);
    }

    private static float[] Park()
    {
        // A falling sine makes the thud, and a noise burst a quarter as long marks the contact at
        // its start.
        var s = new Synth(Rate, 0.14, false, 4);
        s.Add(0, new Tone { Wave = Wave.Sine, Freq = 190, FreqEnd = 60, Duration = 0.1, Attack = 0.001, Decay = 0.04, Sustain = 0, Volume = 0.9, Release = 0.03 });
        s.Add(0, new Tone { Wave = Wave.Noise, Freq = 8000, Duration = 0.025, Attack = 0.001, Decay = 0.008, Sustain = 0, Volume = 0.4, Cutoff = 3000 });
        return s.Finish(0.85);
    }

    private static float[] Break()
    {
        // The noise darkens as its cutoff falls from 6000 to 500, and the square drops with it.
        var s = new Synth(Rate, 0.5, false, 5);
        s.Add(0, new Tone { Wave = Wave.Noise, Freq = 12000, Duration = 0.3, Attack = 0.002, Decay = 0.09, Sustain = 0, Volume = 0.6, Cutoff = 6000, CutoffEnd = 500, Release = 0.1 });
        s.Add(0, new Tone { Wave = Wave.Square, Freq = 300, FreqEnd = 80, Duration = 0.15, Decay = 0.05, Sustain = 0, Volume = 0.35, Cutoff = 2000 });
        // Against the falling layers, a C major chord climbs from 84 to 96. The notes start 0.045
        // apart from 0.03 on, so the last begins at 0.165.
        int[] sparkle = { 84, 88, 91, 96 };
        for (int i = 0; i < sparkle.Length; i++)
            s.Add(0.03 + i * 0.045, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = N(sparkle[i]), Duration = 0.05, Decay = 0.03, Sustain = 0, Volume = 0.2, Release = 0.04 });
        return s.Finish(0.85);
    }

    private static float[] GameOver()
    {
        var s = new Synth(Rate, 2.0, false, 6);
        // Five notes fall by semitones, one every 0.22. The first four last 0.18, which leaves a
        // small gap, and the last is held for 0.8 with vibrato.
        int[] notes = { 67, 66, 65, 64, 63 };
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.22;
            double len = i == notes.Length - 1 ? 0.8 : 0.18;
            s.Add(at, new Tone { Wave = Wave.Square, Duty = 0.5, Freq = N(notes[i]), Duration = len, Decay = 0.3, Sustain = 0.4, Volume = 0.35, VibratoDepth = i == notes.Length - 1 ? 0.012 : 0, Release = 0.15 });
            // The bass follows the melody two octaves down.
            s.Add(at, new Tone { Wave = Wave.Triangle, Freq = N(notes[i] - 24), Duration = len, Decay = 0.4, Sustain = 0.5, Volume = 0.5, Release = 0.15 });
        }
        // The slide begins with the last note, at 4 × 0.22 = 0.88, on that note's bass pitch (63 -
        // 24 = 39), and falls an octave. If the step or the number of notes changes, this start
        // time has to change too.
        s.Add(0.88, new Tone { Wave = Wave.Triangle, Freq = N(39), FreqEnd = N(27), Duration = 0.9, Decay = 0.5, Sustain = 0, Volume = 0.5, Release = 0.2 });
        return s.Finish(0.85);
    }

    private static float[] LevelUp()
    {
        var s = new Synth(Rate, 0.95, false, 7);
        // A C major arpeggio over nearly two octaves. Each note lasts 0.1 but the next starts
        // after 0.06, so they overlap into one run.
        int[] notes = { 72, 76, 79, 84, 88, 91 };
        for (int i = 0; i < notes.Length; i++)
            s.Add(i * 0.06, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = N(notes[i]), Duration = 0.1, Decay = 0.08, Sustain = 0.2, Volume = 0.35, Release = 0.05 });
        // 0.36 is 6 × 0.06, the place where a seventh note would fall, so the held top note
        // continues the run. The bass enters with it.
        s.Add(0.36, new Tone { Wave = Wave.Square, Duty = 0.5, Freq = N(96), Duration = 0.35, Decay = 0.2, Sustain = 0.2, Volume = 0.3, VibratoDepth = 0.01, Release = 0.2 });
        s.Add(0.36, new Tone { Wave = Wave.Triangle, Freq = N(72), Duration = 0.4, Decay = 0.3, Sustain = 0.3, Volume = 0.5, Release = 0.15 });
        return s.Finish(0.85);
    }

    private static float[] BattleWin()
    {
        var s = new Synth(Rate, 1.9, false, 8);
        (int Note, double At, double Len)[] lead = { (72, 0, 0.12), (72, 0.15, 0.12), (72, 0.3, 0.12), (79, 0.45, 0.3), (77, 0.8, 0.12), (79, 0.95, 0.12), (84, 1.1, 0.55) };
        foreach (var (n, at, len) in lead)
        {
            // Vibrato needs a length above 0.3, so the 79 held for exactly 0.3 stays straight and
            // only the closing 84 wavers.
            s.Add(at, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = N(n), Duration = len, Decay = 0.2, Sustain = 0.6, Volume = 0.35, VibratoDepth = len > 0.3 ? 0.01 : 0, Release = 0.08 });
            // A quieter copy an octave lower thickens the lead.
            s.Add(at, new Tone { Wave = Wave.Square, Duty = 0.5, Freq = N(n - 12), Duration = len, Decay = 0.2, Sustain = 0.5, Volume = 0.15, Release = 0.08 });
        }
        (int Note, double At, double Len)[] bass = { (48, 0, 0.4), (55, 0.45, 0.3), (53, 0.8, 0.28), (48, 1.1, 0.6) };
        // The bass notes start at 0, 0.45, 0.8 and 1.1, each together with a lead note; moving one
        // part means moving the other.
        foreach (var (n, at, len) in bass)
            s.Add(at, new Tone { Wave = Wave.Triangle, Freq = N(n), Duration = len, Volume = 0.5, Release = 0.08 });
        return s.Finish(0.85);
    }

    private static float[] Effect()
    {
        var s = new Synth(Rate, 0.35, false, 9);
        // Fast vibrato on a rising sine gives the shimmer. The thin square enters 0.04 later and
        // climbs exactly one octave.
        s.Add(0, new Tone { Wave = Wave.Sine, Freq = 900, FreqEnd = 2400, Duration = 0.22, Decay = 0.12, Sustain = 0.2, Volume = 0.6, VibratoDepth = 0.04, VibratoRate = 30, Release = 0.08 });
        s.Add(0.04, new Tone { Wave = Wave.Square, Duty = 0.125, Freq = 1800, FreqEnd = 3600, Duration = 0.15, Decay = 0.06, Sustain = 0, Volume = 0.15, Release = 0.05 });
        return s.Finish(0.8);
    }

    private static float[] Boom()
    {
        var s = new Synth(Rate, 0.75, false, 10);
        // The cutoff closes from 3500 to 150, so the blast turns into a rumble, while the sine
        // under it falls two octaves from 140 to 35.
        s.Add(0, new Tone { Wave = Wave.Noise, Freq = 9000, Duration = 0.55, Attack = 0.002, Decay = 0.15, Sustain = 0, Volume = 0.9, Cutoff = 3500, CutoffEnd = 150, Release = 0.15 });
        s.Add(0, new Tone { Wave = Wave.Sine, Freq = 140, FreqEnd = 35, Duration = 0.45, Attack = 0.002, Decay = 0.18, Sustain = 0, Volume = 0.9, Release = 0.1 });
        return s.Finish(0.9);
    }

    private static float[] Continue()
    {
        var s = new Synth(Rate, 0.9, false, 11);
        (int Note, double At)[] notes = { (79, 0), (84, 0.16), (88, 0.32) };
        // The notes start 0.16 apart but last 0.4, so they ring into one another. The short square
        // an octave higher only sharpens each attack.
        foreach (var (n, at) in notes)
        {
            s.Add(at, new Tone { Wave = Wave.Sine, Freq = N(n), Duration = 0.4, Attack = 0.003, Decay = 0.15, Sustain = 0, Volume = 0.6, Release = 0.1 });
            s.Add(at, new Tone { Wave = Wave.Square, Duty = 0.125, Freq = N(n + 12), Duration = 0.08, Decay = 0.03, Sustain = 0, Volume = 0.12 });
        }
        return s.Finish(0.8);
    }

    private static float[] Clear()
    {
        var s = new Synth(Rate, 1.0, false, 12);
        int[] chord = { 72, 76, 79, 84 };
        // The chord is slightly strummed: its four notes start 0.025 apart, the last at 0.075.
        // Each has a low volume because all four sound together.
        for (int i = 0; i < chord.Length; i++)
            s.Add(i * 0.025, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = N(chord[i]), Duration = 0.55, Attack = 0.01, Decay = 0.3, Sustain = 0.3, Volume = 0.2, VibratoDepth = 0.006, Release = 0.3 });
        // A soft noise swell with a slower attack than the notes adds air behind the chord.
        s.Add(0, new Tone { Wave = Wave.Noise, Freq = 15000, Duration = 0.3, Attack = 0.05, Decay = 0.1, Sustain = 0, Volume = 0.12, Cutoff = 8000 });
        return s.Finish(0.8);
    }

    private static float[] LevelClear()
    {
        var s = new Synth(Rate, 2.1, false, 13);
        (int Note, double At, double Len)[] lead = { (67, 0, 0.1), (72, 0.12, 0.1), (76, 0.24, 0.1), (79, 0.36, 0.22), (76, 0.6, 0.1), (79, 0.72, 0.1), (84, 0.84, 0.9) };
        // Only the closing 84, with length 0.9, is above 0.5 and gets vibrato.
        foreach (var (n, at, len) in lead)
            s.Add(at, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = N(n), Duration = len, Decay = 0.25, Sustain = 0.5, Volume = 0.35, VibratoDepth = len > 0.5 ? 0.012 : 0, Release = 0.1 });
        (int Note, double At, double Len)[] harmony = { (64, 0.36, 0.22), (67, 0.84, 0.9), (72, 0.84, 0.9) };
        // The harmony joins on the two accents, one voice under the 79 at 0.36 and two under the
        // final 84 at 0.84. These times repeat those in lead and have to move with them.
        foreach (var (n, at, len) in harmony)
            s.Add(at, new Tone { Wave = Wave.Square, Duty = 0.5, Freq = N(n), Duration = len, Decay = 0.3, Sustain = 0.4, Volume = 0.14, Release = 0.15 });
        // The bass goes C, G, C, and its last note lands with the final lead note at 0.84.
        s.Add(0, new Tone { Wave = Wave.Triangle, Freq = N(48), Duration = 0.55, Volume = 0.5, Release = 0.05 });
        s.Add(0.6, new Tone { Wave = Wave.Triangle, Freq = N(43), Duration = 0.2, Volume = 0.5, Release = 0.05 });
        s.Add(0.84, new Tone { Wave = Wave.Triangle, Freq = N(48), Duration = 0.9, Decay = 0.6, Sustain = 0.4, Volume = 0.55, Release = 0.2 });
        return s.Finish(0.85);
    }

    private static float[] LevelClear2()
    {
        var s = new Synth(Rate, 2.4, false, 14);
        int[] run = { 74, 78, 81, 86, 81, 86, 90, 93 };
        // The last of the eight notes starts at 7 × 0.09 = 0.63; with its 0.08 length and 0.04
        // release it ends at 0.75, just as the chord comes in.
        for (int i = 0; i < run.Length; i++)
            s.Add(i * 0.09, new Tone { Wave = Wave.Square, Duty = 0.125, Freq = N(run[i]), Duration = 0.08, Decay = 0.06, Sustain = 0.3, Volume = 0.3, Release = 0.04 });
        int[] chord = { 74, 78, 81, 86 };
        // The D major chord repeats the first four notes of the run, now struck together and held.
        foreach (int n in chord)
            s.Add(0.75, new Tone { Wave = Wave.Square, Duty = 0.25, Freq = N(n), Duration = 1.0, Attack = 0.01, Decay = 0.5, Sustain = 0.3, Volume = 0.16, VibratoDepth = 0.008, Release = 0.4 });
        s.Add(0, new Tone { Wave = Wave.Triangle, Freq = N(50), Duration = 0.7, Volume = 0.45, Release = 0.05 });
        // The bass drops an octave as the chord enters. Both end together: 1.1 + 0.3 here equals
        // 1.0 + 0.4 there.
        s.Add(0.75, new Tone { Wave = Wave.Triangle, Freq = N(38), Duration = 1.1, Decay = 0.7, Sustain = 0.3, Volume = 0.55, Release = 0.3 });
        return s.Finish(0.85);
    }
}
