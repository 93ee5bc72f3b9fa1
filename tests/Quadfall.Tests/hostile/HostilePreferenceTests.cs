using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.hostile;

/// <summary>
/// A preference file is outside input: a player edits it, a disk damages it, a cloud save restores
/// an old one. Every stored key set to a hostile value, each scene started and played a little:
/// nothing may throw, and play goes on.
/// </summary>
public class HostilePreferenceTests : IDisposable
{
    /// <summary>The settings go back to none, as the other tests expect.</summary>
    public void Dispose() => Settings.Clear();

    private static readonly int[] Ints = { -1, int.MinValue, int.MaxValue, 1_000_000, 2, 3, 1501, -1500 };

    private static readonly string[] Texts =
    {
        "x", "1e30", "NaN", new string('9', 40), "-5,-5,abc,1501,", "\u0000\uFFFF\uD800",
        "javascript:alert(1)", "file:///etc/passwd",
    };

    /// <summary>Bindings that name actions or keys the game does not have.</summary>
    private static readonly string[] Bindings =
    {
        "99=A,B", "-1=A,B", "8=A,B", "MoveLeft=9999,None", "MoveLeft=Count,None",
        "Pause=PadStart,None", "MoveLeft=None,None",
    };

    private static IEnumerable<string> Keys => PrefKeys.All.Concat(PrefKeys.Desktop)
        .Concat(new[] { PrefKeys.servicesPlayer, PrefKeys.servicesSecret });

    private static IEnumerable<object> ValuesFor(string key, string scene)
    {
        foreach (var i in Ints) yield return i;
        foreach (var t in Texts) yield return t;
        if (key == PrefKeys.clearLevel) yield return new string(',', 100_000) + "1,";
        if (key == PrefKeys.keyBindings) foreach (var b in Bindings) yield return b;
        if (scene == "Title") yield return new string('7', 10_000_000);
    }

    [Theory]
    [InlineData("Title")]
    [InlineData("Main2")]
    [InlineData("StageSelect")]
    [InlineData("Level2")]
    [InlineData("Arcade2")]
    [InlineData("More")]
    [InlineData("Multi")]
    public void Every_scene_starts_and_plays_with_any_stored_value(string scene)
    {
        var failures = new List<string>();
        foreach (var key in Keys)
        foreach (var value in ValuesFor(key, scene))
        {
            Settings.Clear();
            Settings.Set("ads.house", "off");
            Settings.Set("services", "local");
            HostilePlay.Play(failures, key, value, scene,
                host => { if (value is int i) host.Prefs.SetInt(key, i); else host.Prefs.SetString(key, (string)value); },
                new[] { KeyCode.Return, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Space, KeyCode.Escape }, 0.3f, 2f);
        }
        Assert.Empty(failures);
    }

    [Theory]
    [InlineData("star", int.MinValue)]
    [InlineData("star", -30)]
    [InlineData("levelCount", int.MinValue)]
    [InlineData("level", -7)]
    [InlineData("level", int.MaxValue)]
    public void A_stored_count_or_mission_level_out_of_range_is_repaired_in_the_store_when_classic_mode_starts(string key, int stored)
    {
        Settings.Clear();
        Settings.Set("ads.house", "off");
        var host = new HeadlessHost();
        Vars.RegionSource = () => "US";
        host.Prefs.SetInt(key, stored);
        SceneCatalog.RegisterAll();
        host.LoadScene("Main2");
        host.Run(1f);
        int repaired = host.Prefs.GetInt(key);
        Assert.InRange(repaired, 0, key == "level" ? Vars.maxLevel : int.MaxValue);
        Assert.InRange(Vars.starCount, 0, int.MaxValue);
        Assert.InRange(Vars.levelCount, 0, int.MaxValue);
        // The mission panel counts from the repaired value.
        var count = host.Find<UILabel>("missionCountTxt")?.text ?? "";
        Assert.DoesNotContain("-", count);
    }
}
