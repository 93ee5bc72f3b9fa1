/*
 * Opens the leaderboard, the achievements and the sign-in prompt in turn on one host per window
 * size, steps once so that each is laid out, and passes it to Check. Check combines the shared
 * ScreenCheck rules with a look at the buttons' sprite names.
 */
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Services;

namespace Quadfall.Tests.screens;

/// <summary>The leaderboard, achievements and sign-in screens at every window shape: the sheet
/// covers the window, every button is on screen and clear of the others, every text fits, and the
/// word buttons are the game's glossy buttons.</summary>
public class ServicePanelLayoutTests
{
    public static TheoryData<int, int> Sizes => ScreenCheck.Sizes;

    /// <summary>
    /// Eight-digit scores from 99,999,998 down make the score column wide. The player is rank 3, so
    /// the own row is the very object at index 2.
    /// </summary>
    private static LeaderboardView Board()
    {
        var v = new LeaderboardView { title = "CLASSIC", total = 30 };
        for (int i = 1; i <= 30; i++)
            v.rows.Add(new LeaderboardView.Row { rank = i, name = "Player " + i, score = 99_999_999 - i, isMe = i == 3 });
        v.me = v.rows[2];
        return v;
    }

    private static void Check(GameObject panel, string what)
    {
        ScreenCheck.AssertClean(panel, what);
        ScreenCheck.AssertCaptionsClearOfFrames(panel, what);
        foreach (var b in panel.GetComponentsInChildren<UIButton>())
        {
            var s = b.gameObject.GetComponent<UISprite>();
            // Buttons without a sprite, the sheet itself and hidden buttons have no face to judge,
            // so they are passed over.
            if (s == null || b.gameObject == panel || !b.gameObject.activeInHierarchy) continue;
            Assert.True(s.spriteName.StartsWith("btn_") || s.spriteName.StartsWith("bt_"), $"{b.gameObject.name} is a flat {s.spriteName} among glossy buttons");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_services_screens_fit_the_window(int w, int h)
    {
        var host = new HeadlessHost(w, h);
        var tabs = new[] { ("classic", "CLASSIC"), ("arcade", "ARCADE"), ("stage", "STAGES"), ("battle", "BATTLE") };
        var lb = ServicePanels.OpenLeaderboard(Board(), onSignOut: () => { }, tabs: tabs, board: "classic", onSwitch: _ => { });
        host.Step();
        Check(lb.gameObject, "the leaderboard");
        var sheet = ScreenCheck.Box(lb.gameObject, lb.gameObject.GetComponent<UISprite>());
        // ScreenCheck leaves screen-sized buttons out of its button checks, so the sheet's cover
        // of the whole window needs its own assert.
        Assert.True(sheet.Contains(ScreenLayout.Current.Bounds), "the sheet leaves a band");

        // A long name, a seven-digit score and a date fill one row, while the second achievement
        // shows the locked form.
        var ach = ServicePanels.OpenAchievements(new[]
        {
            new AchievementView { name = "Score 1,000,000", score = 1_000_000, unlocked = true, unlockedAt = new DateTime(2026, 12, 31, 0, 0, 0, DateTimeKind.Utc) },
            new AchievementView { name = "First steps", score = 1000 },
        }, onSignOut: () => { }, onLink: () => { });
        host.Step();
        Check(ach.gameObject, "the achievements");

        var sign = ServicePanels.OpenSignIn("Player", _ => { }, _ => { });
        host.Step();
        Check(sign.gameObject, "the sign-in prompt");
    }
}
