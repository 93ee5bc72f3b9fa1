using System.Globalization;
using Quadfall.Platform;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Screens;

/// <summary>The desktop settings of the settings panel: full screen, volumes, auto-repeat, the
/// on-screen controls, house adverts and the two server addresses (typed into a field).</summary>
public sealed partial class TitleManager
{
    public const int VolumeStep = 10;
    public const int DelayStepMs = 20;
    public const int RateStepMs = 10;

    public UISprite fullScreenBtn;
    public UISprite houseAdsBtn, betweenAdsBtn;
    public UILabel softDropTxt;
    public UILabel musicVolTxt, effectsVolTxt;
    public UILabel delayTxt, rateTxt;
    public UILabel touchTxt;
    public UILabel rotateTxt;
    public UILabel battleUrlTxt, servicesUrlTxt;

    /// <summary>The address field being typed into, or null.</summary>
    public UILabel editing { get; private set; }
    private string _typed = "";
    private int _editFrame;

    public void changeFullScreen()
    {
        click();
        DesktopOptions.SetFullScreen(!DesktopOptions.fullScreen);
        refreshDesktop();
    }

    public void musicDown() => stepMusic(-VolumeStep);
    public void musicUp() => stepMusic(VolumeStep);
    public void effectsDown() => stepEffects(-VolumeStep);
    public void effectsUp() => stepEffects(VolumeStep);

    private void stepMusic(int d)
    {
        click();
        DesktopOptions.SetMusicVolume(DesktopOptions.musicVolume + d);
        refreshDesktop();
    }

    private void stepEffects(int d)
    {
        DesktopOptions.SetEffectsVolume(DesktopOptions.effectsVolume + d);
        // After the change, so the click is heard at the new volume.
        click();
        refreshDesktop();
    }

    public void delayDown() => stepRepeat(-DelayStepMs, 0);
    public void delayUp() => stepRepeat(DelayStepMs, 0);
    public void rateDown() => stepRepeat(0, -RateStepMs);
    public void rateUp() => stepRepeat(0, RateStepMs);

    private void stepRepeat(int delay, int rate)
    {
        click();
        if (delay != 0) DesktopOptions.SetRepeatDelayMs(DesktopOptions.repeatDelayMs + delay);
        if (rate != 0) DesktopOptions.SetRepeatRateMs(DesktopOptions.repeatRateMs + rate);
        refreshDesktop();
    }

    public void softDropDown() { click(); DesktopOptions.StepSoftDrop(-1); refreshDesktop(); }
    public void softDropUp() { click(); DesktopOptions.StepSoftDrop(1); refreshDesktop(); }

    public void changeBetweenGamesAds()
    {
        click();
        DesktopOptions.SetBetweenGamesAds(!DesktopOptions.betweenGamesAds);
        refreshDesktop();
    }

    public static string SoftDropText(int ms) => ms switch
    {
        <= 0 => "instant",
        <= 30 => "fast",
        <= 60 => "medium",
        _ => "slow",
    };

    /// <summary>When the mouse is used, always, until a key or gamepad is used, never, and round again.</summary>
    public void changeTouchControls()
    {
        click();
        var next = DesktopOptions.touchControls switch
        {
            TouchControlsMode.WhenMouse => TouchControlsMode.Always,
            TouchControlsMode.Always => TouchControlsMode.UntilKey,
            TouchControlsMode.UntilKey => TouchControlsMode.Never,
            _ => TouchControlsMode.WhenMouse,
        };
        DesktopOptions.SetTouchControls(next);
        refreshDesktop();
    }

    public void changeHouseAds()
    {
        click();
        bool on = !DesktopOptions.houseAds;
        DesktopOptions.SetHouseAds(on);
        var s = ads;
        if (s != null && s.isInit)
        {
            // Back on: fill the slots again. Off: the banner on screen goes now, and no rewarded
            // video is offered any more.
            if (!on) s.isRewardLoaded = false;
            if (on)
            {
                s.banner?.LoadAd();
                s.banner2?.LoadAd();
                s.LoadInterstitialAd();
                s.LoadInterstitialAd2();
                s.RequestRewardAd();
            }
            s.bannerShow_1();
        }
        refreshDesktop();
    }

    public static string TouchControlsText(TouchControlsMode m) => m switch
    {
        TouchControlsMode.Never => "never",
        TouchControlsMode.UntilKey => "until a key is used",
        TouchControlsMode.WhenMouse => "when the mouse is used",
        _ => "always",
    };

    private static string Seconds(int ms) => (ms / 1000f).ToString("0.00", CultureInfo.InvariantCulture) + " s";

    /// <summary>A repeat time; 0 is shown as what it does.</summary>
    private static string RepeatText(int ms, string atZero) => ms <= 0 ? atZero : Seconds(ms);

    private void refreshDesktop()
    {
        if (fullScreenBtn != null) fullScreenBtn.spriteName = DesktopOptions.fullScreen ? "bt_check_01" : "bt_check_02";
        if (houseAdsBtn != null) houseAdsBtn.spriteName = DesktopOptions.houseAds ? "bt_check_01" : "bt_check_02";
        if (musicVolTxt != null) musicVolTxt.text = DesktopOptions.musicVolume + "%";
        if (effectsVolTxt != null) effectsVolTxt.text = DesktopOptions.effectsVolume + "%";
        if (delayTxt != null) delayTxt.text = RepeatText(DesktopOptions.repeatDelayMs, "none");
        if (rateTxt != null) rateTxt.text = RepeatText(DesktopOptions.repeatRateMs, "instant");
        if (softDropTxt != null) softDropTxt.text = SoftDropText(DesktopOptions.softDropMs);
        if (betweenAdsBtn != null) betweenAdsBtn.spriteName = DesktopOptions.betweenGamesAds ? "bt_check_01" : "bt_check_02";
        if (touchTxt != null) touchTxt.text = TouchControlsText(DesktopOptions.touchControls);
        if (editing != battleUrlTxt && battleUrlTxt != null) battleUrlTxt.text = DesktopOptions.battleUrl;
        if (editing != servicesUrlTxt && servicesUrlTxt != null) servicesUrlTxt.text = DesktopOptions.servicesUrl;
    }

    // ----- the address fields -----

    public void editBattleUrl() => startEditing(battleUrlTxt, DesktopOptions.battleUrl);
    public void editServicesUrl() => startEditing(servicesUrlTxt, DesktopOptions.servicesUrl);

    private void startEditing(UILabel field, string current)
    {
        if (field == null) return;
        click();
        stopEditing(false);
        editing = field;
        _typed = current ?? "";
        _editFrame = Time.frameCount;
        field.text = _typed + "_";
    }

    /// <summary>While a field is edited, typed characters go into it: Backspace deletes, Return
    /// keeps the address (an empty field goes back to the installation's), Escape drops the edit.</summary>
    private void readTyping()
    {
        if (Time.frameCount == _editFrame) return;
        if (Input.GetKeyDown(KeyCode.Escape)) { stopEditing(false); return; }
        if (Input.GetKeyDown(KeyCode.Return)) { stopEditing(true); return; }
        if (Input.GetKeyDown(KeyCode.Backspace) && _typed.Length > 0) _typed = _typed[..^1];
        var typed = Input.inputString;
        if (typed.Length > 0 && _typed.Length < 200) _typed += typed;
        editing.text = _typed + "_";
        // A click anywhere else ends the edit as Return does.
        if (Input.GetMouseButtonDown(0) && Time.frameCount > _editFrame + 1) stopEditing(true);
    }

    private void stopEditing(bool keep)
    {
        if (editing == null) return;
        var field = editing;
        editing = null;
        if (keep)
        {
            bool battle = field == battleUrlTxt;
            var before = battle ? DesktopOptions.battleUrl : DesktopOptions.servicesUrl;
            bool ok = battle ? DesktopOptions.SetBattleUrl(_typed) : DesktopOptions.SetServicesUrl(_typed);
            if (!ok) Toast.Show("Not a server address: " + _typed.Trim());
            // Kept for later runs; this one goes on with the address it was started with.
            else if (battle && !string.IsNullOrWhiteSpace(DesktopOptions.battleUrlForThisRun))
                Toast.Show("Saved; this run uses --battle-url");
            // The battle connects anew for every match; the services client is made at start.
            else if (!battle && DesktopOptions.servicesUrl != before) Toast.Show("The services server changes at the next start");
        }
        refreshDesktop();
    }
}
