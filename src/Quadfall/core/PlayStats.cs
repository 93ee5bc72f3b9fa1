using System.Globalization;

namespace Quadfall.Core;

/// <summary>
/// What a game has done so far, shown beside the board and on the result: the time played (while
/// a piece falls or lands; not paused, not at the continue offer), the pieces landed, the rows
/// cleared and, in a battle, the bombs sent and received.
/// </summary>
public sealed class PlayStats
{
    public float seconds;
    public int pieces;
    public int rows;
    public int bombsSent;
    public int bombsReceived;

    public void Reset()
    {
        seconds = 0;
        pieces = rows = bombsSent = bombsReceived = 0;
    }

    /// <summary>Pieces per second; 0 before a second has been played.</summary>
    public float piecesPerSecond => seconds >= 1f ? pieces / seconds : 0f;

    public int wholeSeconds => (int)seconds;

    /// <summary>Hundredths of a piece per second, as the display rounds it.</summary>
    public int ppsHundredths => (int)MathF.Round(piecesPerSecond * 100f);

    // The texts come from caches, so a frame that shows the same figures, or new ones it has shown
    // before, allocates nothing.
    private static readonly string[] TimeTexts = new string[100 * 60];
    private static readonly string[] Counts = new string[10000];
    private static readonly string[] Rates = new string[1000];

    /// <summary>"m:ss" (up to 99:59; longer games show 99:59).</summary>
    public static string TimeText(int secs)
    {
        secs = Math.Clamp(secs, 0, TimeTexts.Length - 1);
        return TimeTexts[secs] ??= (secs / 60).ToString(CultureInfo.InvariantCulture) + ":" + (secs % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public static string CountText(int n)
    {
        if (n < 0 || n >= Counts.Length) return n.ToString(CultureInfo.InvariantCulture);
        return Counts[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"0.54" from hundredths (up to 9.99).</summary>
    public static string RateText(int hundredths)
    {
        hundredths = Math.Clamp(hundredths, 0, Rates.Length - 1);
        return Rates[hundredths] ??= (hundredths / 100f).ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>The result's line: "Time 1:23   Pieces 45   Pieces/s 0.54   Rows 12", and in a
    /// battle "   Bombs sent 3   received 2".</summary>
    public string Summary(bool battle)
    {
        var s = "Time " + TimeText(wholeSeconds) + "   Pieces " + CountText(pieces) + "   Pieces/s " + RateText(ppsHundredths)
                + "   Rows " + CountText(rows);
        if (battle) s += "\nBombs sent " + CountText(bombsSent) + "   received " + CountText(bombsReceived);
        return s;
    }
}
