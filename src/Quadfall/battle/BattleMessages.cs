using System.Globalization;

namespace Quadfall.Battle;

/// <summary>
/// Reads the payloads of the battle messages exactly as a conforming peer writes them, and refuses
/// everything else: a BOOM count from 1 to 3, PARK entries "row,column,kind|" inside the board with a
/// kind from 1 to 9, ATTACK entries "column," from 0 to 10 in ascending order, a player card of seven
/// fields. Nothing may follow the last separator. A refused payload changes nothing; the caller logs it.
/// </summary>
public static class BattleMessages
{
    public const int Rows = 19;
    public const int Columns = 11;

    /// <summary>The number of bombs of a BOOM message: 1, 2 or 3 (2, 3 or 4 rows cleared at once).</summary>
    public static bool TryParseBoom(string payload, out int count)
    {
        count = 0;
        if (!TryDigits(payload, 0, payload?.Length ?? 0, out int n) || n < 1 || n > 3) return false;
        count = n;
        return true;
    }

    /// <summary>
    /// The landed cells of a PARK message. The empty payload (a piece with no cell inside the board)
    /// is valid and gives no cell. At most 4 cells, since a piece has four squares.
    /// </summary>
    public static bool TryParsePark(string payload, List<(int row, int col, int kind)> cells)
    {
        cells.Clear();
        if (payload == null) return false;
        int i = 0, n = payload.Length;
        while (i < n)
        {
            int end = payload.IndexOf('|', i);
            if (end < 0) return false; // text after the last entry
            if (!TryTriple(payload, i, end, out int row, out int col, out int kind)) return false;
            if (row < 0 || row >= Rows || col < 0 || col >= Columns || kind < 1 || kind > 9) return false;
            if (cells.Count == 4) return false;
            cells.Add((row, col, kind));
            i = end + 1;
        }
        return true;
    }

    /// <summary>The filled columns of an ATTACK message: 1 to 10 distinct columns from 0 to 10 in
    /// ascending order (a garbage row always keeps one hole).</summary>
    public static bool TryParseAttack(string payload, List<int> columns)
    {
        columns.Clear();
        if (string.IsNullOrEmpty(payload)) return false;
        int i = 0, n = payload.Length, last = -1;
        while (i < n)
        {
            int end = payload.IndexOf(',', i);
            if (end < 0) return false;
            if (!TryDigits(payload, i, end - i, out int col) || col < 0 || col >= Columns || col <= last) return false;
            columns.Add(col);
            last = col;
            i = end + 1;
        }
        return columns.Count >= 1 && columns.Count <= Columns - 1;
    }

    /// <summary>
    /// A peer's player card: exactly seven fields; a nickname that is its own clean form; a picture
    /// address that is "NULL" or an http(s) address; a level from 0 to 120; a country code that is
    /// empty or two lower-case letters; wins, losses and points as plain decimals.
    /// </summary>
    public static bool TryParseCard(string record, out PlayerCard card)
    {
        card = null;
        if (record == null || record.Length > 1024) return false;
        var f = record.Split('^');
        if (f.Length != 7) return false;
        string nick = f[0];
        if (nick.Length == 0 || NicknameRules.Clean(nick) != nick) return false;
        string pic = f[1];
        if (pic != PlayerCard.NoPicture && !IsWebAddress(pic)) return false;
        if (!TryDigits(f[2], 0, f[2].Length, out int level) || level > 120) return false;
        string country = f[3];
        if (!(country.Length == 0 || (country.Length == 2 && IsLowerAscii(country[0]) && IsLowerAscii(country[1])))) return false;
        if (!TryDigits(f[4], 0, f[4].Length, out int wins)) return false;
        if (!TryDigits(f[5], 0, f[5].Length, out int losses)) return false;
        if (!TryDigits(f[6], 0, f[6].Length, out int points)) return false;
        card = new PlayerCard
        {
            nickname = nick, picture = pic, level = level, country = country,
            wins = wins, losses = losses, points = points,
        };
        return true;
    }

    /// <summary>An absolute http or https address without spaces, at most 512 characters.</summary>
    public static bool IsWebAddress(string s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 512) return false;
        foreach (char c in s) if (c <= ' ' || c == 0x7F) return false;
        return Uri.TryCreate(s, UriKind.Absolute, out var uri)
               && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    public static string FormatAttack(IReadOnlyList<int> columns)
    {
        var sb = new System.Text.StringBuilder("ATTACK$");
        foreach (var c in columns) sb.Append(c.ToString(CultureInfo.InvariantCulture)).Append(',');
        return sb.ToString();
    }

    static bool IsLowerAscii(char c) => c >= 'a' && c <= 'z';

    /// <summary>1 to 9 decimal digits, nothing else (no sign, no spaces).</summary>
    static bool TryDigits(string s, int start, int length, out int value)
    {
        value = 0;
        if (s == null || length < 1 || length > 9) return false;
        for (int k = start; k < start + length; k++)
        {
            char c = s[k];
            if (c < '0' || c > '9') return false;
            value = value * 10 + (c - '0');
        }
        return true;
    }

    static bool TryTriple(string s, int start, int end, out int a, out int b, out int c)
    {
        a = b = c = 0;
        int p1 = s.IndexOf(',', start, end - start);
        if (p1 < 0) return false;
        int p2 = s.IndexOf(',', p1 + 1, end - p1 - 1);
        if (p2 < 0) return false;
        return TryDigits(s, start, p1 - start, out a)
               && TryDigits(s, p1 + 1, p2 - p1 - 1, out b)
               && TryDigits(s, p2 + 1, end - p2 - 1, out c);
    }
}
