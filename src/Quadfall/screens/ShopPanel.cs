using System.Globalization;
using System.Numerics;
using Quadfall.Audio;
using Quadfall.Platform;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Screens;

/// <summary>
/// The star shop laid over the title or a game screen: the star balance and a button that plays a
/// rewarded video paying 30 stars. The opener copies the panel template under "UI Root", names the
/// copy "shop" and sends it "setTarget" and "setStarTxt"; the close button sends "shopCloseBtn" to
/// the opener, which destroys the copy. (The panel's objects are built in scenes/ShopPanel.cs.)
/// </summary>
public sealed class ShopPanel : Behaviour
{
    public const int Reward = 30;
    /// <summary>The message the close button sends to the opener.</summary>
    public const string CloseMessage = "shopCloseBtn";
    /// <summary>Where the panel waits out of sight until an opener shows it.</summary>
    public const float ParkedX = 2000f;

    public UIButton closeBtn;
    public UILabel countTxt;
    public UILabel label;
    public UIButton adBtn;
    /// <summary>The screen that opened the shop.</summary>
    public GameObject target;

    public override void Start()
    {
        var services = AdMobManager.Instance;
        if (services != null && services.isRewardAdsReady()) enableAdBtn();
        else disableAdBtn();
    }

    /// <summary>The copies open on a screen now (the template parked aside is not one of them).</summary>
    private static readonly HashSet<ShopPanel> _open = new();

    static ShopPanel() => Engine.OnReset(() => _open.Clear());

    /// <summary>Whether a shop is open on the screen: the house banner stays off it meanwhile.</summary>
    public static bool AnyOpen
    {
        get
        {
            _open.RemoveWhere(s => s.gameObject == null || s.gameObject.IsDestroyed);
            return _open.Count > 0;
        }
    }

    public override void OnDestroy() => _open.Remove(this);

    public void setTarget(GameObject opener)
    {
        _open.Add(this);
        target = opener;
        ShowBalance();
        closeBtn.target = opener;
        closeBtn.onClick = CloseMessage;
        gameObject.localPosition = new Vector3(0, 0, gameObject.localPosition.Z);
    }

    public void setStarTxt(UILabel starLabel) => label = starLabel;

    public void enableAdBtn() => SetAdBtn(true);

    public void disableAdBtn() => SetAdBtn(false);

    private void SetAdBtn(bool on)
    {
        if (adBtn == null) return;
        adBtn.isEnabled = on;
        var w = adBtn.gameObject.GetComponent<Widget>();
        if (w != null) w.alpha = on ? 1f : 0.5f;
    }

    /// <summary>The advert button.</summary>
    public void buyBtn_ad()
    {
        disableAdBtn();
        var audio = AudioManager.Instance;
        var table = Vars.soundSource;
        if (audio != null && table != null) audio.Play(table.getSnd("snd_btn"), 1.0f);
        AdMobManager.Instance?.rewardAdsShow();
    }

    /// <summary>A rewarded video was watched to the end: 30 stars, stored at once.</summary>
    public void adWatchComplete()
    {
        Vars.starCount += Reward;
        ShowBalance();
        PlayerPrefs.SetInt(PrefKeys.star, Vars.starCount);
        setStarCountTxt();
    }

    public void setStarCountTxt()
    {
        if (label != null) label.text = Vars.starCount.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowBalance()
    {
        if (countTxt != null) countTxt.text = Vars.starCount.ToString(CultureInfo.InvariantCulture);
    }
}
