using System.Globalization;
using System.Text;

namespace Quadfall.Battle;

/// <summary>
/// How a nickname is cleaned before use, the same way the battle service cleans it: trimmed, no "^"
/// (the player card's field separator), no "$" (the message separator), no control or line
/// characters, at most 24 characters. Cleaning on our side too means the name we compare senders
/// with is exactly the one the service relays.
/// </summary>
public static class NicknameRules
{
    public const int MaxLength = 24;

    public static string Clean(string name, int maxLength = MaxLength)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        var sb = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            if (c == '^' || c == '$') continue;
            var cat = char.GetUnicodeCategory(c);
            if (cat == UnicodeCategory.Control || cat == UnicodeCategory.LineSeparator ||
                cat == UnicodeCategory.ParagraphSeparator) continue;
            sb.Append(c);
        }
        string s = sb.ToString().Trim();
        if (s.Length > maxLength)
        {
            int cut = maxLength;
            if (cut > 0 && char.IsHighSurrogate(s[cut - 1])) cut--;
            s = s.Substring(0, cut).TrimEnd();
        }
        return s;
    }
}
