using System.Globalization;

namespace Quadfall.Battle;

/// <summary>
/// A player's identity as it travels in USER and REPLAY messages: seven fields joined by "^"
/// (nickname, picture address, level, country, wins, losses, points), numbers in plain decimal.
/// Example: Player 4821^NULL^12^kr^3^5^14.
/// </summary>
public sealed class PlayerCard
{
    public const string NoPicture = "NULL";

    public string nickname = "";
    public string picture = NoPicture;
    public int level;
    public string country = "";
    public int wins;
    public int losses;
    public int points;

    /// <summary>
    /// The local player's card. The picture address is sent only when it is longer than 10
    /// characters, otherwise "NULL".
    /// </summary>
    public static PlayerCard Local(string nickname, string pictureAddress, int level, string country,
        int wins, int losses, int points) => new()
    {
        nickname = nickname ?? "",
        picture = pictureAddress != null && pictureAddress.Length > 10 ? pictureAddress : NoPicture,
        level = level,
        country = country ?? "",
        wins = wins,
        losses = losses,
        points = points,
    };

    /// <summary>
    /// The record text. A "^" or "$" inside a text field would shift every later field at the
    /// receiver or cut the message short, so they are left out of the nickname and the country,
    /// and a picture address holding one is sent as "NULL".
    /// </summary>
    public string Format()
    {
        string pic = string.IsNullOrEmpty(picture) || picture.IndexOfAny(Separators) >= 0 ? NoPicture : picture;
        return string.Join("^",
            Strip(nickname), pic, Num(level), Strip(country), Num(wins), Num(losses), Num(points));
    }

    /// <summary>
    /// Reads a record. A peer's record is outside input: missing fields read as empty or 0 and
    /// numbers that do not parse as 0, so a bad record never stops the battle.
    /// </summary>
    public static PlayerCard Parse(string record)
    {
        var f = (record ?? "").Split('^');
        string At(int i) => i < f.Length ? f[i] : "";
        return new PlayerCard
        {
            nickname = At(0),
            picture = f.Length > 1 ? f[1] : NoPicture,
            level = Int(At(2)),
            country = At(3),
            wins = Int(At(4)),
            losses = Int(At(5)),
            points = Int(At(6)),
        };
    }

    public override string ToString() => Format();

    static readonly char[] Separators = { '^', '$' };

    static string Strip(string s) =>
        string.IsNullOrEmpty(s) ? "" : s.Replace("^", "").Replace("$", "");

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    static int Int(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;
}
