using System.Globalization;
using System.Text;

namespace Quadfall.Battle;

/// <summary>
/// How a nickname is cleaned before use: trimmed, no "^" (the player card's field separator), no
/// "$" (the message separator), no control, line or invisible format characters (zero-width
/// space and joiners, direction marks and overrides, the byte-order mark, the soft hyphen, the
/// Mongolian vowel separator ...), at most 24 characters. Nothing left means no name at all: the
/// server refuses it and the game plays as a numbered player. The battle
/// server compiles this same file, so the name a client compares senders with is exactly the one
/// the server keeps and relays.
/// </summary>
internal static class NicknameRules
{
    public const int MaxLength = 24;

    public static string Clean(string name, int maxLength = MaxLength)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        // bounded: a hostile name can be as long as a whole frame
        var sb = new StringBuilder(Math.Min(name.Length, maxLength * 2));
        foreach (char c in name)
        {
            if (c == '^' || c == '$') continue;
            var cat = char.GetUnicodeCategory(c);
            if (cat == UnicodeCategory.Control || cat == UnicodeCategory.Format ||
                cat == UnicodeCategory.LineSeparator || cat == UnicodeCategory.ParagraphSeparator) continue;
            sb.Append(c);
        }
        string s = sb.ToString().Trim();
        if (s.Length > maxLength)
        {
            int cut = maxLength;
            // never split a surrogate pair
            if (cut > 0 && char.IsHighSurrogate(s[cut - 1])) cut--;
            s = s.Substring(0, cut).TrimEnd();
        }
        return s;
    }
}
