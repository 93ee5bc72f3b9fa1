/*
 * Shows a list of achievements in a fixed set of rows, each made of a name, a state text and a
 * tick picture. Start fills the rows through Refresh; Update only fits the sheet and reads keys,
 * so a list changed later needs another Refresh.
 */
using System.Globalization;
using Quadfall.Platform;
using Quadfall.Services;

namespace Quadfall.Screens;

/// <summary>The achievements screen: each score achievement, locked or unlocked with its date.</summary>
public sealed class AchievementsScreen : ServicePanel
{
    public List<AchievementView> list = new();
    public UILabel[] nameTxt;
    public UILabel[] stateTxt;
    public UISprite[] icon;
    public UILabel summaryTxt;
    public Action onSignOut;
    /// <summary>LINK: a code to sign another computer into this profile.</summary>
    public Action onLink;

    public void Link()
    {
        onLink?.Invoke();
    }

    public override void Start() => Refresh();

    public override void Update()
    {
        FitSheet();
        // Returns at once, so a closed panel does not read the focus keys in the same frame.
        if (KeyDown(KeyCode.Escape) || KeyDown(KeyCode.PadSelect)) { Close(); return; }
        readFocus();
    }

    public void SignOut()
    {
        onSignOut?.Invoke();
        Close();
    }

    /// <summary>"Unlocked 24 Dec 2026", in the player's own time zone.</summary>
    public static string StateText(AchievementView a) =>
        !a.unlocked ? "Locked"
        : a.unlockedAt is DateTime t ? "Unlocked " + t.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture)
        : "Unlocked";

    public void Refresh()
    {
        // The three arrays are read with one index and must be equally long. Rows past the list's
        // end are blanked; entries past the last row are not drawn but still count in the summary.
        for (int i = 0; i < nameTxt.Length; i++)
        {
            bool shown = i < list.Count;
            nameTxt[i].text = shown ? list[i].name : "";
            stateTxt[i].text = shown ? StateText(list[i]) : "";
            icon[i].visible = shown;
            if (!shown) continue;
            icon[i].spriteName = list[i].unlocked ? "bt_check_01" : "bt_check_02";
            var c = list[i].unlocked ? Color.white : new Color(0.6f, 0.6f, 0.65f, 1f);
            nameTxt[i].color = c;
            stateTxt[i].color = list[i].unlocked ? new Color(0.6f, 1f, 0.6f, 1f) : c;
        }
        summaryTxt.text = $"{list.Count(a => a.unlocked)} of {list.Count} unlocked";
    }
}
