/*
 * Pairs each listed setting with each listed value and plays one scene per pair on a new host.
 * HostilePlay adds a line to the shared failures list for an exception, and another for the first
 * log line holding " failed: ", so one run reports the broken pairs together instead of stopping
 * at the first. Settings outlive a host, so they are rebuilt before each pair and cleared again by
 * Dispose.
 */
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.hostile;

/// <summary>Installation settings (settings.ini, --set) set to hostile values: every scene starts
/// and plays. (What a link setting can make the browser opener do is the desktop's own test.)</summary>
public class HostileSettingsTests : IDisposable
{
    /// <summary>The settings go back to none, as the other tests expect.</summary>
    public void Dispose() => Settings.Clear();

    private static readonly string[] Keys =
    {
        "ads.bannerUnit", "ads.continueUnit", "ads.interstitialUnit", "ads.rewardUnit", "ads.videoGameId", "demo",
        "gpgs.leaderboard_all", "gpgs.leaderboard_arcade", "gpgs.leaderboard_classic", "gpgs.leaderboard_level",
        "profile.image", "profile.name", "promo.url", "services", "services.demo", "services.url",
        "store.developerUrl", "store.package", "store.pageUrl", "store.url", "ads.fallback", "ads.house",
        "demo.stars", "stage", "battle.url", "levels.url", "levels.test", "levels.timeout", "more.apps",
    };

    private static readonly string[] Values =
    {
        "", " ", "-1", "-2147483648", "2147483647", "99999999999999999999", "NaN", "1e30", "Infinity",
        "file:///etc/passwd", "javascript:alert(1)", "http://", "{0}{0}{0}", "%s%n", "a,,b,,,", ",,,",
        "x.y./../../../../etc/passwd", "\"; rm -rf ~; \"", "$(touch /tmp/quadfall-pwned)", "on", "play", "pause",
        "continue", "result", "save", "leaderboard", new string('x', 100_000),
    };

    [Theory]
    [InlineData("Title")]
    [InlineData("Main2")]
    [InlineData("StageSelect")]
    [InlineData("Level2")]
    [InlineData("Arcade2")]
    [InlineData("More")]
    [InlineData("Multi")]
    public void Every_scene_starts_and_plays_with_any_setting(string scene)
    {
        var failures = new List<string>();
        foreach (var key in Keys)
        foreach (var value in Values)
        {
            // Without this the previous pair's value would still be set, and a failure would be
            // noted against the wrong key.
            Settings.Clear();
            Settings.Set(key, value);
            // The two quiet defaults are set after the hostile value, so each is skipped when its
            // own key is under test; otherwise it would overwrite that value.
            if (key != "ads.house") Settings.Set("ads.house", "off");
            if (key != "services") Settings.Set("services", "local");
            // No arrange step is needed (null): these values live in Settings, not in the host's
            // preferences.
            HostilePlay.Play(failures, key, value, scene, null,
                new[] { KeyCode.Return, KeyCode.RightArrow, KeyCode.Return, KeyCode.DownArrow, KeyCode.Return, KeyCode.Escape }, 0.4f, 1f);
        }
        Assert.Empty(failures);
    }
}
