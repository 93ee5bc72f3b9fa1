/*
 * Fills one ranking row: setRank writes the texts and level display at once, then hands the
 * address to setProfileImg, whose picture arrives later through a callback.
 */
using System.Globalization;
using Quadfall.Platform;

namespace Quadfall.Battle;

/// <summary>One row of the ranking list: rank, score, name, level with its class icon, profile picture.</summary>
public sealed class rankList : Behaviour
{
    public UILabel nameTxt;
    public UILabel scoreTxt;
    public UILabel rankTxt;
    public UILabel levelTxt;
    public UISprite levelImg;
    public UITexture icon;

    public void setRank(int rank, long score, string name, int level, string address)
    {
        if (rankTxt != null) rankTxt.text = rank.ToString(CultureInfo.InvariantCulture);
        if (scoreTxt != null) scoreTxt.text = score.ToString(CultureInfo.InvariantCulture);
        if (nameTxt != null) nameTxt.text = name ?? "";
        // Level -1 means no level to show, so both level objects are hidden; level 12 shows
        // "LV.12".
        if (level == -1)
        {
            levelTxt?.gameObject.SetActive(false);
            levelImg?.gameObject.SetActive(false);
        }
        else
        {
            // Shown again explicitly, since an earlier call with -1 may have hidden them.
            levelTxt?.gameObject.SetActive(true);
            levelImg?.gameObject.SetActive(true);
            if (levelTxt != null) levelTxt.text = "LV." + level.ToString(CultureInfo.InvariantCulture);
            PlayerCards.SetClassIcon(levelImg, level);
        }
        // The text "null", not a null reference, marks a missing picture; the icon then keeps its
        // current texture.
        if (address != "null") setProfileImg(address);
    }

    public void setProfileImg(string address)
    {
        // Only web addresses are fetched; anything else would not be a picture.
        if (icon == null || !BattleMessages.IsWebAddress(address)) return;
        var target = icon;
        PictureDownload.GetImage(address, t =>
        {
            // The row may be destroyed before the download ends; a null result leaves the old
            // picture.
            if (t == null || target.gameObject == null || target.gameObject.IsDestroyed) return;
            target.mainTexture = t;
        });
    }
}
