#nullable enable
namespace Quadfall.State;

/// <summary>Every key the game keeps in the preference store. Other code names these constants and
/// never spells a key itself.</summary>
public static class PrefKeys
{
    public const string bgm = "bgm";
    public const string snd = "snd";
    public const string hand = "hand";
    public const string rotate = "rotate";
    public const string shadow = "shadow";
    public const string quickdown = "quickdown";
    public const string playTime = "playTime";
    public const string level = "level";
    public const string levelCount = "levelCount";
    public const string clearLevel = "clearLevel";
    public const string star = "star";
    public const string bestScore = "bestScore";
    public const string bestScore_arcade = "bestScore_arcade";
    public const string winCount = "winCount";
    public const string loseCount = "loseCount";
    public const string pointCount = "pointCount";
    public const string nextTime = "nextTime";
    public const string review = "review";
    public const string autoLogin = "autoLogin";
    public const string loadGame = "loadGame";

    /// <summary>The player id of our game-services server (kept with the secret below; sign-out
    /// erases both). Not part of the saved game.</summary>
    public const string servicesPlayer = "servicesPlayer";
    /// <summary>The secret that signs the player's writes: never logged, never shown.</summary>
    public const string servicesSecret = "servicesSecret";
    /// <summary>The bests of this computer's own store already offered to the server ("board:score,...").</summary>
    public const string servicesLocalOffered = "servicesLocalOffered";

    /// <summary>All twenty keys, in the order of the table above.</summary>
    public static readonly string[] All =
    {
        bgm, snd, hand, rotate, shadow, quickdown, playTime, level, levelCount, clearLevel, star,
        bestScore, bestScore_arcade, winCount, loseCount, pointCount, nextTime, review, autoLogin, loadGame,
    };

    // The desktop's own settings, kept beside the game's (the settings panel writes them).
    public const string fullScreen = "fullScreen";
    public const string musicVolume = "musicVolume";
    public const string effectsVolume = "effectsVolume";
    public const string repeatDelay = "repeatDelay";
    public const string repeatRate = "repeatRate";
    public const string keyBindings = "keyBindings";
    public const string touchControls = "touchControls";
    public const string houseAds = "houseAds";
    public const string battleUrl = "battleUrl";
    public const string servicesUrl = "servicesUrl";
    public const string controlsHint = "controlsHint";
    public const string betweenGamesAds = "betweenGamesAds";
    public const string softDrop = "softDrop";

    /// <summary>The desktop settings' keys.</summary>
    public static readonly string[] Desktop =
    {
        fullScreen, musicVolume, effectsVolume, repeatDelay, repeatRate, keyBindings, touchControls,
        houseAds, battleUrl, servicesUrl, controlsHint, betweenGamesAds, softDrop,
    };
}
