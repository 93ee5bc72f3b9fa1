namespace Quadfall.Content.Sound;

/// <summary>A chord written by name ("Am", "F#m", "E7", "Bb"): its root pitch class and its tones above the root.</summary>
public sealed record Chord(int Root, int[] Intervals)
{
    private static readonly Dictionary<char, int> Letters = new()
    {
        ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11,
    };

    public static Chord Parse(string name)
    {
        if (string.IsNullOrEmpty(name) || !Letters.TryGetValue(name[0], out int root))
            throw new ContentException($"Bad chord name '{name}'.");
        int i = 1;
        if (i < name.Length && name[i] == '#') { root++; i++; }
        else if (i < name.Length && name[i] == 'b') { root--; i++; }
        string quality = name.Substring(i);
        int[] intervals = quality switch
        {
            "" => new[] { 0, 4, 7 },
            "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "m7" => new[] { 0, 3, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "sus4" => new[] { 0, 5, 7 },
            _ => throw new ContentException($"Unknown chord quality in '{name}'."),
        };
        return new Chord((root + 12) % 12, intervals);
    }

    /// <summary>True when the MIDI note is one of the chord's tones.</summary>
    public bool Contains(int midi) => Intervals.Any(iv => (Root + iv) % 12 == ((midi % 12) + 12) % 12);

    /// <summary>The chord tone (root, third, fifth, seventh...) at the given index, in the octave of baseMidi.</summary>
    public int Tone(int index, int baseMidi)
    {
        int octave = index / Intervals.Length;
        int iv = Intervals[index % Intervals.Length];
        int rootMidi = baseMidi - ((baseMidi % 12) - Root + 12) % 12;
        return rootMidi + iv + 12 * octave;
    }
}
