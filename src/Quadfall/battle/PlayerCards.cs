using System.Globalization;
using Quadfall.Platform;

namespace Quadfall.Battle;

/// <summary>
/// Fills a player card (a group of widgets found by child name: "levelTxt", "levelicon", "nameTxt",
/// "flag", "winTxt"/"winCountTxt", "loseTxt"/"loseCountTxt", "pointTxt", "iconTexture") and holds the
/// class icon and flag rules. A card without one of the children simply skips it.
/// </summary>
public static class PlayerCards
{
    /// <summary>Level 60 or less: "class_1_" + level, untinted; above 60: "class_1_" + (level − 60) in red.</summary>
    public static (string picture, Color tint) ClassIcon(int level)
        => level > 60 ? ("class_1_" + (level - 60), new Color(1, 0, 0, 1)) : ("class_1_" + level, Color.white);

    /// <summary>The flag picture of a country code: the lower-case code and "-hd" ("-hd" for none).</summary>
    public static string Flag(string country) => (country ?? "").ToLowerInvariant() + "-hd";

    public static void SetClassIcon(UISprite sprite, int level)
    {
        if (sprite == null) return;
        var (pic, tint) = ClassIcon(level);
        sprite.spriteName = pic;
        sprite.color = tint;
    }

    /// <summary>Fills whichever of the card's children exist. <paramref name="levelText"/> is the level as
    /// it should read (a peer's field as received), <paramref name="level"/> its number for the icon.</summary>
    public static void Fill(GameObject card, string name, string levelText, int level, string country,
        int wins, int losses, int? points)
    {
        if (card == null) return;
        SetLabel(card, "levelTxt", "LV." + levelText);
        SetClassIcon(Child<UISprite>(card, "levelicon"), level);
        SetLabel(card, "nameTxt", name ?? "");
        var flag = Child<UISprite>(card, "flag");
        if (flag != null) flag.spriteName = Flag(country);
        string w = wins.ToString(CultureInfo.InvariantCulture), l = losses.ToString(CultureInfo.InvariantCulture);
        SetLabel(card, "winTxt", w);
        SetLabel(card, "winCountTxt", w);
        SetLabel(card, "loseTxt", l);
        SetLabel(card, "loseCountTxt", l);
        if (points is int p) SetLabel(card, "pointTxt", p.ToString(CultureInfo.InvariantCulture));
    }

    public static void Fill(GameObject card, PlayerCard c)
        => Fill(card, c.nickname, c.level.ToString(CultureInfo.InvariantCulture), c.level, c.country, c.wins, c.losses, c.points);

    public static void SetCounts(GameObject card, int wins, int losses)
    {
        if (card == null) return;
        string w = wins.ToString(CultureInfo.InvariantCulture), l = losses.ToString(CultureInfo.InvariantCulture);
        SetLabel(card, "winTxt", w);
        SetLabel(card, "winCountTxt", w);
        SetLabel(card, "loseTxt", l);
        SetLabel(card, "loseCountTxt", l);
    }

    private static readonly string[] CountParts =
        { "winCaption", "winTxt", "winCountTxt", "loseCaption", "loseTxt", "loseCountTxt", "pointCaption", "pointTxt" };

    /// <summary>Shows or hides the card's win, loss and point counts with their captions.</summary>
    public static void ShowCounts(GameObject card, bool shown)
    {
        if (card == null) return;
        foreach (var part in CountParts) card.FindChild(part)?.SetActive(shown);
    }

    public static void SetLabel(GameObject card, string child, string text)
    {
        var label = Child<UILabel>(card, child);
        if (label != null) label.text = text;
    }

    public static T Child<T>(GameObject card, string child) where T : class
        => card?.FindChild(child)?.GetComponent<T>();
}
