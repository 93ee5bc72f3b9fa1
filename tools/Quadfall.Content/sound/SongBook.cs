namespace Quadfall.Content.Sound;

/// <summary>The three music loops.</summary>
public static class SongBook
{
    private static string[] Bars(string text) =>
        text.Split(new[] { ' ', '|', '\n' }, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Classic mode and battle: calm but steady, A minor, 120 BPM, 24 bars (48 s).</summary>
    public static readonly Song Bgm = new("snd_bgm", 120, 69, true, Bars(
        "Am F C G | Am F C G | Dm Am Dm E7 | F G Am Am | F G Em Am | F G E7 E7"), 101, 0, 0);

    /// <summary>Stage and arcade mode: driving, E minor, 140 BPM, 32 bars (about 55 s).</summary>
    public static readonly Song Arcade = new("snd_bgm_arcade", 140, 64, true, Bars(
        "Em C D B7 | Em C D B7 | Am Em C D | Am Em B7 B7 | C D Em Em | C D B7 B7 | Em C D B7 | Am B7 Em B7"), 202, 1, 1);

    /// <summary>Spare bright loop: D major, 150 BPM, 32 bars (51.2 s).</summary>
    public static readonly Song Arcade2 = new("snd_bgm_arcade2", 150, 62, false, Bars(
        "D A Bm G | D A G A | Bm G D A | Bm G E7 A | G A F#m Bm | G A D D | Em A D Bm | G A D A"), 303, 2, 1);

    public static IReadOnlyList<Song> All { get; } = new[] { Bgm, Arcade, Arcade2 };
}
