using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Tests.state;

public class VarsTests
{
    private sealed class StageBoard : Behaviour, IStageBoard
    {
        public readonly List<int> reported = new();
        public void sendStage(int stage) => reported.Add(stage);
    }

    /// <summary>
    /// The region is given a fixed answer so that results do not depend on the machine's locale.
    /// </summary>
    private static HeadlessHost NewHost(int w = 720, int h = 1280, string region = "US")
    {
        var host = new HeadlessHost(w, h);
        Vars.RegionSource = () => region;
        return host;
    }

    /// <summary>
    /// curLevel becomes the one-based place of the last non-zero entry: "0,0,1,0," gives 3, and
    /// "1,x,,2.5,3," gives 5, because its bad pieces still take up a place. For shadow and
    /// quickdown, 1 means off; both are forced to 1 while curLevel is 0.
    /// </summary>
    [Theory]
    [InlineData("", new int[0], 0, true)]
    [InlineData("0,0,1,0,", new[] { 0, 0, 1, 0 }, 3, false)]
    [InlineData("0,0,0,", new[] { 0, 0, 0 }, 0, true)]
    [InlineData("1,1,", new[] { 1, 1 }, 2, false)]
    [InlineData("1,0,1", new[] { 1, 0 }, 1, false)]          // the piece after the last comma is no entry
    [InlineData("1,x,,2.5,3,", new[] { 1, 0, 0, 0, 3 }, 5, false)] // pieces that are no decimal integer read as 0
    [InlineData("abc,", new[] { 0 }, 0, true)]
    [InlineData("99999999999,1,", new[] { 0, 1 }, 2, false)]  // too large for an int: 0, not a crash
    public void The_clear_list_fills_levelArr_curLevel_and_forces_ghost_and_quick_drop_off_until_a_clear(
        string stored, int[] expectedHead, int expectedCur, bool forcedOff)
    {
        var host = NewHost();
        host.Prefs.SetString("clearLevel", stored);
        // Both switches start at 0, so a 1 afterwards was written by loadVars.
        host.Prefs.SetInt("shadow", 0);
        host.Prefs.SetInt("quickdown", 0);

        Vars.loadVars();

        Assert.Equal(1500, Vars.levelArr.Length);
        Assert.Equal(expectedHead, Vars.levelArr.Take(expectedHead.Length));
        Assert.All(Vars.levelArr.Skip(expectedHead.Length), e => Assert.Equal(0, e));
        Assert.Equal(expectedCur, Vars.curLevel);
        var expectedSwitch = forcedOff ? 1 : 0;
        Assert.Equal(expectedSwitch, Vars.shadow);
        Assert.Equal(expectedSwitch, Vars.quickdown);
        Assert.Equal(expectedSwitch, host.Prefs.GetInt("shadow"));
        Assert.Equal(expectedSwitch, host.Prefs.GetInt("quickdown"));
    }

    [Fact]
    public void loadVars_reads_the_stored_integers_and_ignores_entries_beyond_maxStage()
    {
        var host = NewHost();
        foreach (var (k, v) in new[] { ("playTime", 2), ("rotate", 1), ("level", 7), ("levelCount", 4), ("star", 90), ("bgm", 1), ("snd", 1), ("hand", 1) })
            host.Prefs.SetInt(k, v);
        // 1600 entries against a limit of 1500: the last 100 must neither lengthen levelArr nor
        // raise curLevel.
        host.Prefs.SetString("clearLevel", string.Concat(Enumerable.Repeat("1,", 1600)));

        Vars.loadVars();

        Assert.Equal((2, 1, 7, 4, 90), (Vars.playTime, Vars.rotate, Vars.level, Vars.levelCount, Vars.starCount));
        // The title screen reads these itself.
        Assert.Equal((0, 0, 0), (Vars.bgm, Vars.snd, Vars.hand));
        Assert.Equal(1500, Vars.levelArr.Length);
        Assert.Equal(1500, Vars.curLevel);
    }

    [Fact]
    public void curLevel_keeps_its_value_when_the_list_holds_no_cleared_stage()
    {
        NewHost();
        // loadVars changes curLevel only when it finds a cleared stage. Code that wants a clean
        // reload has to set it to 0 first, as the saveLevel test does.
        Vars.curLevel = 12;
        Vars.loadVars();
        Assert.Equal(12, Vars.curLevel);
    }

    /// <summary>
    /// The factor is width / height divided by 0.6: 720 / 1280 = 0.5625 gives 0.9375, and 768 /
    /// 1280 = 0.6 gives 1. The tall 1080 x 2400 screen would come to 0.75, but takes 1 and sets
    /// resize instead.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 1.0f, true)]
    [InlineData(1080, 1920, 0.9375f, false)]
    [InlineData(720, 1280, 0.9375f, false)]
    [InlineData(768, 1280, 1.0f, false)]
    [InlineData(1000, 1000, 1.6666666f, false)]
    public void The_first_screen_set_up_computes_the_screen_shape_factor_once(int w, int h, float factor, bool resize)
    {
        NewHost(w, h);
        Assert.True(Vars.firstScreenSetup());
        Assert.Equal(factor, Vars.screenWid, 5);
        Assert.Equal(resize, Vars.resize);
        Assert.Equal(1500, Vars.levelArr.Length); // loadVars ran

        // The second call returns false and keeps the first factor, although the screen now has
        // another shape.
        Screen.SetSize(100, 1000);
        Assert.False(Vars.firstScreenSetup());
        Assert.Equal(factor, Vars.screenWid, 5);
    }

    /// <summary>
    /// Letter case does not matter, and a region other than Korea or Japan, an empty one or null
    /// falls back to "en".
    /// </summary>
    [Theory]
    [InlineData("KR", "kr")]
    [InlineData("JP", "jp")]
    [InlineData("US", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    [InlineData("kr", "kr")]
    public void The_country_code_comes_from_the_region(string region, string code)
    {
        NewHost(region: region);
        Vars.loadVars();
        Assert.Equal(code, Vars.countryCode);
    }

    [Fact]
    public void A_failing_region_query_leaves_the_plain_pictures()
    {
        NewHost();
        // The exception must not leave loadVars; the code falls back to "en" as for an unknown
        // region.
        Vars.RegionSource = () => throw new InvalidOperationException("no locale");
        Vars.loadVars();
        Assert.Equal("en", Vars.countryCode);
    }

    [Theory]
    [InlineData("ko-KR", null, "KR")]
    [InlineData("ja-JP", null, "JP")]
    [InlineData("en-US", null, "US")]
    [InlineData("", "ja_JP.UTF-8", "JP")]   // invariant culture: the locale variables decide
    [InlineData("", "C.UTF-8", "")]
    [InlineData("ko", null, "KR")]
    public void The_system_region_follows_the_current_culture_then_the_locale_variables(string culture, string lcAll, string region)
    {
        // Environment variables belong to the whole process and the culture to the running thread,
        // so they are saved here and restored in the finally block even when the assertion fails.
        var savedCulture = System.Globalization.CultureInfo.CurrentCulture;
        var savedLcAll = Environment.GetEnvironmentVariable("LC_ALL");
        var savedLang = Environment.GetEnvironmentVariable("LANG");
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = culture == "" ? System.Globalization.CultureInfo.InvariantCulture : new System.Globalization.CultureInfo(culture);
            Environment.SetEnvironmentVariable("LC_ALL", lcAll);
            // Keeps the machine's own LANG from supplying a region when LC_ALL gives none.
            Environment.SetEnvironmentVariable("LANG", "C");
            Assert.Equal(region, Vars.SystemRegion());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = savedCulture;
            Environment.SetEnvironmentVariable("LC_ALL", savedLcAll);
            Environment.SetEnvironmentVariable("LANG", savedLang);
        }
    }

    /// <summary>
    /// "en_US.UTF-8@euro" is cut after the underscore and again at the dot, leaving "US". Without
    /// an underscore the answer is null, which SystemRegion turns into "".
    /// </summary>
    [Theory]
    [InlineData("ko_KR.UTF-8", "KR")]
    [InlineData("ja_JP", "JP")]
    [InlineData("en_US.UTF-8@euro", "US")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("", null)]
    public void The_region_of_a_locale_variable_is_its_part_after_the_underscore(string locale, string region)
        => Assert.Equal(region, Vars.RegionOfLocaleName(locale));

    [Fact]
    public void saveLevel_reports_a_new_highest_stage_once_and_stores_the_whole_list()
    {
        var host = NewHost();
        var board = new GameObject("AdMobManager").AddComponent<StageBoard>();
        Vars.loadVars();
        // Set between the two stages saved below, so that 5 is a new highest stage and 2 is not.
        Vars.curLevel = 3;

        Vars.saveLevel(5);
        Assert.Equal(5, Vars.curLevel);
        Assert.Equal(new[] { 5 }, board.reported);
        var stored = host.Prefs.GetString("clearLevel");
        // The comma after the last entry is needed: loadVars ignores what follows the final comma,
        // so without it stage 1500 would be lost.
        Assert.Equal(1500, stored.Count(ch => ch == ','));
        Assert.EndsWith(",", stored);
        // Stage numbers count from 1, so stage 5 is the fifth entry, levelArr[4].
        Assert.Equal("0,0,0,0,1,0,", stored[..12]);

        // A lower stage is still marked and stored, but it neither lowers curLevel nor sends a
        // report.
        Vars.saveLevel(2);
        Assert.Equal(5, Vars.curLevel);
        Assert.Equal(new[] { 5 }, board.reported);
        Assert.Equal("0,1,0,0,1,0,", host.Prefs.GetString("clearLevel")[..12]);

        // What was stored reads back the same.
        Vars.curLevel = 0;
        Vars.loadVars();
        Assert.Equal(5, Vars.curLevel);
        Assert.Equal(new[] { 0, 1, 0, 0, 1 }, Vars.levelArr.Take(5));
    }

    [Fact]
    public void saveLevel_does_nothing_in_a_test_build()
    {
        var host = NewHost();
        var board = new GameObject("AdMobManager").AddComponent<StageBoard>();
        Vars.loadVars();
        Vars.isTest = true;
        // With isTest set, the call returns without touching curLevel, the board or the stored
        // list.
        Vars.saveLevel(4);
        Assert.Equal(0, Vars.curLevel);
        Assert.Empty(board.reported);
        Assert.Equal("", host.Prefs.GetString("clearLevel"));
    }

    [Fact]
    public void A_new_engine_run_starts_from_the_values_of_a_fresh_process()
    {
        NewHost();
        Vars.screenWid = 0.5f; Vars.curLevel = 9; Vars.countryCode = "jp"; Vars.maxStage = 3; Vars.isTest = true;
        // Creating the host is enough to reset Vars, which keeps one test's values out of the
        // next. levelArr has length 1 here because loadVars has not yet sized it to maxStage.
        new HeadlessHost();
        Assert.Equal((0f, 0, "", 1500, false, 120, 1), (Vars.screenWid, Vars.curLevel, Vars.countryCode, Vars.maxStage, Vars.isTest, Vars.maxLevel, Vars.levelArr.Length));
    }

    /// <summary>
    /// Each character becomes eight bits with leading zeros kept: 'a' is 97, or 01100001.
    /// BinaryToString relies on that fixed width to cut the text up again.
    /// </summary>
    [Theory]
    [InlineData("abc", "011000010110001001100011")]
    [InlineData("kr", "0110101101110010")]
    [InlineData("", "")]
    public void StringToBinary_and_BinaryToString_are_inverse(string text, string bits)
    {
        Assert.Equal(bits, Vars.StringToBinary(text));
        Assert.Equal(text, Vars.BinaryToString(bits));
    }

    [Theory]
    [InlineData("kr")]
    [InlineData("jp")]
    [InlineData("us")]
    public void loasIntToCountryCode_turns_the_integer_form_back_into_letters(string code)
    {
        // "kr" is 0110101101110010, which is 27506. The number no longer shows the leading zero
        // bit, so the method has to restore full groups of eight before it can read the letters.
        var asInt = Convert.ToInt32(Vars.StringToBinary(code), 2);
        Assert.Equal(code, Vars.loasIntToCountryCode(asInt.ToString()));
    }
}
