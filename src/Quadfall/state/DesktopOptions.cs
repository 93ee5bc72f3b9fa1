#nullable enable
using Quadfall.Platform;

namespace Quadfall.State;

/// <summary>On-screen pad and buttons: shown always, never, until a key or gamepad is used, or
/// (the desktop's default) hidden until the mouse is used on the play screen and again once a key is.</summary>
public enum TouchControlsMode { Always = 0, Never = 1, UntilKey = 2, WhenMouse = 3 }

/// <summary>
/// The settings a desktop player expects beside the game's own switches: full screen, the two
/// volumes, the auto-repeat of held directions, the on-screen controls, house adverts and the
/// server addresses. Each is kept in the preference file the moment it changes; an absent key
/// reads as the default. The key bindings live in <see cref="KeyBindings"/>.
/// </summary>
public static class DesktopOptions
{
    public const int DefaultRepeatDelayMs = 200;
    public const int DefaultRepeatRateMs = 50;
    /// <summary>0 ms: a held direction repeats from the next frame on. A rate of 0: each repeat
    /// goes as far as the board allows (to the wall at once).</summary>
    public const int MinRepeatDelayMs = 0, MaxRepeatDelayMs = 500;
    public const int MinRepeatRateMs = 0, MaxRepeatRateMs = 200;

    /// <summary>The soft drop's steps while held, in ms between two rows: slow, medium, fast (the
    /// game's own 0.03 s), and 0, instant: the piece goes down as far as it can, and lands when
    /// gravity next finds it resting.</summary>
    public static readonly int[] SoftDropSteps = { 120, 60, 30, 0 };
    public const int DefaultSoftDropMs = 30;

    /// <summary>The installation settings these stand over.</summary>
    public const string BattleUrlSetting = "battle.url";
    public const string ServicesUrlSetting = "services.url";
    public const string HouseAdsSetting = "ads.house";
    public const string DefaultBattleUrl = "http://127.0.0.1:5107/battle";
    public const string DefaultServicesUrl = "http://127.0.0.1:5107";

    /// <summary>The installation's own values, kept before a stored choice was laid over them.</summary>
    private static readonly Dictionary<string, string?> Installed = new();

    static DesktopOptions() => Engine.OnReset(Installed.Clear);

    public static bool fullScreen => PlayerPrefs.GetInt(PrefKeys.fullScreen) == 1;

    public static void SetFullScreen(bool on)
    {
        PlayerPrefs.SetInt(PrefKeys.fullScreen, on ? 1 : 0);
        Screen.fullScreen = on;
    }

    /// <summary>Music volume in percent, 0 to 100.</summary>
    public static int musicVolume => Math.Clamp(PlayerPrefs.GetInt(PrefKeys.musicVolume, 100), 0, 100);

    public static int effectsVolume => Math.Clamp(PlayerPrefs.GetInt(PrefKeys.effectsVolume, 100), 0, 100);

    public static void SetMusicVolume(int percent)
    {
        PlayerPrefs.SetInt(PrefKeys.musicVolume, Math.Clamp(percent, 0, 100));
        SoundMixer.musicVolume = musicVolume / 100f;
    }

    public static void SetEffectsVolume(int percent)
    {
        PlayerPrefs.SetInt(PrefKeys.effectsVolume, Math.Clamp(percent, 0, 100));
        SoundMixer.effectsVolume = effectsVolume / 100f;
    }

    /// <summary>Seconds a held direction waits before it repeats (0.2 s unless changed).</summary>
    public static int repeatDelayMs => Math.Clamp(PlayerPrefs.GetInt(PrefKeys.repeatDelay, DefaultRepeatDelayMs), MinRepeatDelayMs, MaxRepeatDelayMs);

    /// <summary>Seconds between two repeats of a held direction (0.05 s unless changed).</summary>
    public static int repeatRateMs => Math.Clamp(PlayerPrefs.GetInt(PrefKeys.repeatRate, DefaultRepeatRateMs), MinRepeatRateMs, MaxRepeatRateMs);

    public static float repeatDelay => repeatDelayMs / 1000f;
    public static float repeatRate => repeatRateMs / 1000f;

    /// <summary>The soft drop's step (a value of <see cref="SoftDropSteps"/>; anything else stored
    /// reads as the nearest of them).</summary>
    public static int softDropMs
    {
        get
        {
            int v = PlayerPrefs.GetInt(PrefKeys.softDrop, DefaultSoftDropMs);
            int best = DefaultSoftDropMs;
            foreach (var s in SoftDropSteps)
                if (Math.Abs((long)s - v) < Math.Abs((long)best - v)) best = s;
            return best;
        }
    }

    public static void SetSoftDropMs(int ms) => PlayerPrefs.SetInt(PrefKeys.softDrop, ms);

    /// <summary>The next soft-drop step slower (−1) or faster (+1), held at the ends.</summary>
    public static void StepSoftDrop(int faster)
    {
        int i = Array.IndexOf(SoftDropSteps, softDropMs);
        SetSoftDropMs(SoftDropSteps[Math.Clamp(i + faster, 0, SoftDropSteps.Length - 1)]);
    }

    public static void SetRepeatDelayMs(int ms) => PlayerPrefs.SetInt(PrefKeys.repeatDelay, Math.Clamp(ms, MinRepeatDelayMs, MaxRepeatDelayMs));
    public static void SetRepeatRateMs(int ms) => PlayerPrefs.SetInt(PrefKeys.repeatRate, Math.Clamp(ms, MinRepeatRateMs, MaxRepeatRateMs));

    public static TouchControlsMode touchControls
    {
        get
        {
            var v = PlayerPrefs.GetInt(PrefKeys.touchControls, (int)TouchControlsMode.WhenMouse);
            return v is >= 0 and <= 3 ? (TouchControlsMode)v : TouchControlsMode.WhenMouse;
        }
    }

    public static void SetTouchControls(TouchControlsMode mode) => PlayerPrefs.SetInt(PrefKeys.touchControls, (int)mode);

    /// <summary>House adverts: the player's choice once made, else the installation setting.</summary>
    public static bool houseAds
    {
        get
        {
            var v = PlayerPrefs.GetInt(PrefKeys.houseAds);
            if (v == 1) return true;
            if (v == 2) return false;
            var installed = InstalledValue(HouseAdsSetting);
            if (installed == null) return true;
            return installed.Equals("on", StringComparison.OrdinalIgnoreCase) || installed == "1"
                || installed.Equals("true", StringComparison.OrdinalIgnoreCase) || installed.Equals("yes", StringComparison.OrdinalIgnoreCase);
        }
    }

    public static void SetHouseAds(bool on)
    {
        Remember(HouseAdsSetting);
        PlayerPrefs.SetInt(PrefKeys.houseAds, on ? 1 : 2);
        Settings.Set(HouseAdsSetting, on ? "on" : "off");
    }

    /// <summary>The full-screen advert between games (after a replay, on the way home, between
    /// rounds): off unless the player turns it on. The rewarded offers, which the player asks for
    /// (a continue, stars in the shop), do not depend on it.</summary>
    public static bool betweenGamesAds => PlayerPrefs.GetInt(PrefKeys.betweenGamesAds) == 1;

    public static void SetBetweenGamesAds(bool on) => PlayerPrefs.SetInt(PrefKeys.betweenGamesAds, on ? 1 : 0);

    /// <summary>The battle server given for this run on the command line or in the environment
    /// (<c>--battle-url</c>, <c>QUADFALL_BATTLE_URL</c>): it wins over the stored address, so the
    /// settings panel shows it. Null when none was given.</summary>
    public static string? battleUrlForThisRun;

    /// <summary>The battle server the next match connects to.</summary>
    public static string battleUrl => !string.IsNullOrWhiteSpace(battleUrlForThisRun) ? battleUrlForThisRun.Trim()
        : Address(PrefKeys.battleUrl, BattleUrlSetting, DefaultBattleUrl);
    public static string servicesUrl => Address(PrefKeys.servicesUrl, ServicesUrlSetting, DefaultServicesUrl);

    private static string Address(string key, string setting, string fallback)
    {
        var stored = PlayerPrefs.GetString(key);
        if (!string.IsNullOrWhiteSpace(stored)) return stored;
        return InstalledValue(setting) ?? fallback;
    }

    private static string? InstalledValue(string setting)
    {
        if (Installed.TryGetValue(setting, out var v)) return v;
        v = Settings.Get(setting, null);
        return string.IsNullOrWhiteSpace(v) ? null : v;
    }

    /// <summary>An address the player may type: an absolute http or https link with a host.</summary>
    public static bool IsServerAddress(string text) =>
        Uri.TryCreate((text ?? "").Trim(), UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(u.Host) && string.IsNullOrEmpty(u.UserInfo);

    /// <summary>Stores a server address; an empty text goes back to the installation's address.
    /// Returns false (and changes nothing) for a text that is not an address.</summary>
    public static bool SetBattleUrl(string? text) => SetAddress(PrefKeys.battleUrl, BattleUrlSetting, text);
    public static bool SetServicesUrl(string? text) => SetAddress(PrefKeys.servicesUrl, ServicesUrlSetting, text);

    private static bool SetAddress(string key, string setting, string? text)
    {
        text = (text ?? "").Trim();
        if (text.Length > 0 && !IsServerAddress(text)) return false;
        Remember(setting);
        PlayerPrefs.SetString(key, text);
        Put(setting, text.Length > 0 ? text : Installed[setting]);
        return true;
    }

    /// <summary>Sets the installation setting, or takes it away when there is no value, so its
    /// readers fall back to their own default.</summary>
    private static void Put(string setting, string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) Settings.Remove(setting);
        else Settings.Set(setting, value);
    }

    private static void Remember(string setting)
    {
        if (!Installed.ContainsKey(setting))
        {
            var v = Settings.Get(setting, null);
            Installed[setting] = string.IsNullOrWhiteSpace(v) ? null : v;
        }
    }

    /// <summary>
    /// Lays the stored choices over the installation settings and hands the volumes and the window
    /// mode to the host. Run once the preference store is in place, and again after it was erased.
    /// </summary>
    public static void Apply()
    {
        Remember(BattleUrlSetting);
        Remember(ServicesUrlSetting);
        Remember(HouseAdsSetting);
        var battle = PlayerPrefs.GetString(PrefKeys.battleUrl);
        Put(BattleUrlSetting, IsServerAddress(battle) ? battle : Installed[BattleUrlSetting]);
        var services = PlayerPrefs.GetString(PrefKeys.servicesUrl);
        Put(ServicesUrlSetting, IsServerAddress(services) ? services : Installed[ServicesUrlSetting]);
        var ads = PlayerPrefs.GetInt(PrefKeys.houseAds);
        Put(HouseAdsSetting, ads == 1 ? "on" : ads == 2 ? "off" : Installed[HouseAdsSetting]);
        SoundMixer.musicVolume = musicVolume / 100f;
        SoundMixer.effectsVolume = effectsVolume / 100f;
        Screen.fullScreen = fullScreen;
        KeyBindings.Reload();
    }
}
