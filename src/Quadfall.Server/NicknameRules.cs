using System.Globalization;
using System.Text;

namespace Quadfall.Server;

/// <summary>
/// Cleans a nickname before the server keeps it. The nickname travels as the sender of every
/// relayed message and as the first field of the player card, whose fields are split on "^" and
/// whose messages are split on "$", so those two characters and control characters never pass.
/// </summary>
public static class NicknameRules
{
    public static string Clean(string name, int maxLength)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        var sb = new StringBuilder(Math.Min(name.Length, maxLength * 2));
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
            // never split a surrogate pair
            if (cut > 0 && char.IsHighSurrogate(s[cut - 1])) cut--;
            s = s.Substring(0, cut).TrimEnd();
        }
        return s;
    }
}
