#nullable enable
using System.Globalization;
using System.Text;
using Quadfall.Audio;
using Quadfall.Platform;

namespace Quadfall.State;

/// <summary>
/// The process-wide record: settings, stage progress, mission level, stars, the screen-shape factor
/// and the picture-language code. Screens read and write the fields directly; each screen writes the
/// preference store itself the moment a value changes.
/// </summary>
public static class Vars
{
    public static SoundSource? soundSource;
    public static int bgm;
    public static int snd;
    public static int playTime;
    public static float screenWid;
    public static bool resize;
    public static int hand;
    public static int shadow;
    public static int quickdown;
    public static int[] levelArr { get; private set; } = new int[1];

    /// <summary>Whether a stage has been cleared: until then every launch turns the ghost piece and
    /// quick drop off, and the settings panel shows both switches locked.</summary>
    public static bool anyStageCleared
    {
        get
        {
            foreach (var v in levelArr) if (v > 0) return true;
            return false;
        }
    }
    public static int curLevel;
    public static int selectLevel;
    public static int maxStage = 1500;
    public static int starCount;
    public static int level;
    public static int maxLevel = 120;
    public static int levelCount;
    public static bool isTest;
    public static string countryCode = "";
    public static int rotate;

    /// <summary>Where the device country comes from: the operating system's region by default.
    /// Tests swap it for a fixed answer.</summary>
    public static Func<string> RegionSource = SystemRegion;

    static Vars() => Engine.OnReset(ResetForTests);

    /// <summary>Back to the values of a fresh process (every new engine run calls this).</summary>
    public static void ResetForTests()
    {
        soundSource = null;
        bgm = 0;
        snd = 0;
        playTime = 0;
        screenWid = 0f;
        resize = false;
        hand = 0;
        shadow = 0;
        quickdown = 0;
        levelArr = new int[1];
        curLevel = 0;
        selectLevel = 0;
        maxStage = 1500;
        starCount = 0;
        level = 0;
        maxLevel = 120;
        levelCount = 0;
        isTest = false;
        countryCode = "";
        rotate = 0;
        RegionSource = SystemRegion;
    }

    /// <summary>
    /// Run by every screen controller when it is created; only the first run in a process does
    /// anything. Returns true for that first run, so the mode controllers know to create the
    /// platform-services object in the same step.
    /// </summary>
    public static bool firstScreenSetup()
    {
        if (screenWid != 0f) return false;
        measureScreen();
        loadVars();
        return true;
    }

    /// <summary>The window changed its size: the shape factor follows it, so the UI space is as
    /// wide as the window at every size (once the first screen has set it up).</summary>
    public static void fitScreen()
    {
        if (screenWid != 0f) measureScreen();
    }

    private static void measureScreen()
    {
        screenWid = 1.6666666f / (Screen.height / (float)Screen.width);
        resize = false;
        if (screenWid < 0.91f)
        {
            screenWid = 1.0f;
            resize = true;
        }
    }

    /// <summary>The stored hand, 0 (right) or 1 (left): it picks the control layout, so a damaged
    /// value is held to the nearer one and repaired in the store.</summary>
    public static int storedHand() => PlayerPrefs.GetIntInRange(PrefKeys.hand, 0, 1);

    /// <summary>Fills the record from the preference store and reads the device country.</summary>
    public static void loadVars()
    {
        playTime = PlayerPrefs.GetInt(PrefKeys.playTime);
        rotate = PlayerPrefs.GetInt(PrefKeys.rotate);
        level = PlayerPrefs.GetIntInRange(PrefKeys.level, 0, maxLevel);
        // Counts are never negative: a hand-edited file could leave the mission out of reach.
        levelCount = PlayerPrefs.GetIntInRange(PrefKeys.levelCount, 0, int.MaxValue);
        shadow = PlayerPrefs.GetInt(PrefKeys.shadow);
        quickdown = PlayerPrefs.GetInt(PrefKeys.quickdown);

        levelArr = new int[maxStage];
        var pieces = (PlayerPrefs.GetString(PrefKeys.clearLevel) ?? "").Split(',');
        // The piece after the final comma is not an entry.
        var n = Math.Min(pieces.Length - 1, maxStage);
        var anyCleared = false;
        for (int i = 0; i < n; i++)
        {
            levelArr[i] = ParseEntry(pieces[i]);
            if (levelArr[i] > 0)
            {
                curLevel = i + 1;
                anyCleared = true;
            }
        }
        // Until a first stage is cleared, the ghost piece and quick drop start off on every launch.
        if (!anyCleared)
        {
            shadow = 1;
            PlayerPrefs.SetInt(PrefKeys.shadow, 1);
            quickdown = 1;
            PlayerPrefs.SetInt(PrefKeys.quickdown, 1);
        }

        countryCode = CountryCodeFrom(ReadRegion());
        starCount = PlayerPrefs.GetIntInRange(PrefKeys.star, 0, int.MaxValue);
    }

    /// <summary>A clear-list entry: a decimal integer, or 0 when the piece is anything else (a
    /// damaged or hand-edited list must not stop the game from starting).</summary>
    private static int ParseEntry(string piece)
        => int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>"kr" or "jp" when the region names Korea or Japan, "en" for everything else.</summary>
    public static string CountryCodeFrom(string region)
    {
        var r = (region ?? "").ToLowerInvariant();
        if (r.Contains("kr")) return "kr";
        if (r.Contains("jp")) return "jp";
        return "en";
    }

    private static string ReadRegion()
    {
        try { return RegionSource?.Invoke() ?? ""; }
        catch (Exception e)
        {
            // No region to be had: the pictures fall back to the plain ones.
            Debug.Log($"region query failed: {e.Message}");
            return "";
        }
    }

    /// <summary>The operating system's current region as a two-letter code ("KR", "US" ...); on
    /// Linux with the invariant culture, the region part of LC_ALL or LANG ("ko_KR.UTF-8" gives "KR").</summary>
    public static string SystemRegion()
    {
        var culture = CultureInfo.CurrentCulture;
        if (!string.IsNullOrEmpty(culture.Name))
        {
            // From the culture itself rather than RegionInfo.CurrentRegion, which is cached for the
            // whole process; a language-only culture ("ko") takes its usual region.
            try
            {
                var specific = culture.IsNeutralCulture ? CultureInfo.CreateSpecificCulture(culture.Name) : culture;
                var region = new RegionInfo(specific.Name).TwoLetterISORegionName;
                if (!string.IsNullOrEmpty(region)) return region;
            }
            catch (ArgumentException) { }
        }
        foreach (var variable in new[] { "LC_ALL", "LANG" })
        {
            var region = RegionOfLocaleName(Environment.GetEnvironmentVariable(variable));
            if (region != null) return region;
        }
        return "";
    }

    /// <summary>"ko_KR.UTF-8@euro" gives "KR"; null when the name carries no region.</summary>
    public static string? RegionOfLocaleName(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        var end = locale.IndexOfAny(new[] { '.', '@' });
        var core = end >= 0 ? locale[..end] : locale;
        var sep = core.IndexOfAny(new[] { '_', '-' });
        if (sep < 0 || sep == core.Length - 1) return null;
        return core[(sep + 1)..];
    }

    /// <summary>Marks stage <paramref name="level"/> (1-based) cleared, reports a new highest stage
    /// to the stage leaderboard and stores the list.</summary>
    public static void saveLevel(int level)
    {
        if (isTest) return;
        if (curLevel < level)
        {
            curLevel = level;
            GameObject.Find("AdMobManager")?.GetComponent<IStageBoard>()?.sendStage(curLevel);
        }
        levelArr[level - 1] = 1;
        PlayerPrefs.SetString(PrefKeys.clearLevel, ClearListText(levelArr));
    }

    /// <summary>The stored form of the clear list: every entry followed by a comma.</summary>
    public static string ClearListText(int[] entries)
    {
        var sb = new StringBuilder(entries.Length * 2);
        foreach (var e in entries) sb.Append(e.ToString(CultureInfo.InvariantCulture)).Append(',');
        return sb.ToString();
    }

    /// <summary>Each character as base 2, at least 8 digits, all joined: "abc" gives
    /// "011000010110001001100011".</summary>
    public static string StringToBinary(string data)
    {
        var sb = new StringBuilder();
        foreach (var c in data) sb.Append(Convert.ToString(c, 2).PadLeft(8, '0'));
        return sb.ToString();
    }

    /// <summary>Groups of 8 binary digits (the last may be shorter), read as ASCII bytes.</summary>
    public static string BinaryToString(string data)
    {
        var bytes = new List<byte>();
        for (int i = 0; i < data.Length; i += 8)
            bytes.Add(Convert.ToByte(data.Substring(i, Math.Min(8, data.Length - i)), 2));
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    /// <summary>The integer form of a two-letter code back to its letters ("27506" gives "kr").</summary>
    public static string loasIntToCountryCode(string num)
    {
        var bits = Convert.ToString(int.Parse(num, CultureInfo.InvariantCulture), 2);
        if (bits.Length % 2 == 1) bits = "0" + bits;
        return BinaryToString(bits);
    }
}
