namespace Quadfall.PrefsWriter;

/// <summary>The two states the writer alternates between; large, so a kill often lands mid-write.</summary>
public static class PrefsWriterValues
{
    public static readonly string Even = new string('a', 40_000) + "\n=even\t";
    public static readonly string Odd = new string('b', 90_000) + "\u00e9\u4e2d\U0001F600 odd";
}
