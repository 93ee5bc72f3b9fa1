/*
 * Follows the shop panel from its parked template through an opened copy to the reward for a
 * watched video. Start builds the host, the adverts and an Opener, which plays the part of a game
 * screen: it clones the template, hands the copy its target and star label by message, and gets
 * the close click back. Time passes only through host.Step and host.Run, so the waits in the tests
 * decide whether a video has loaded, been watched to the end or paid out.
 */
using Quadfall.Scenes;
using System.Numerics;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Tests.shop;

public class ShopTests
{
    /// <summary>A screen that opens the shop the way the game screens do.</summary>
    private sealed class Opener : Behaviour
    {
        public GameObject shopPanel;
        public UILabel starCountTxt;
        public int closes;

        /// <summary>
        /// The copy must be named "shop", because Shop() and shopCloseBtn find it by that name.
        /// setTarget and setStarTxt go out by method name, so renaming either on the panel would
        /// break this without a compile error.
        /// </summary>
        public void openShop()
        {
            var copy = GameObject.Instantiate(shopPanel, GameObject.Find("UI Root"));
            copy.name = "shop";
            copy.SendMessage("setTarget", gameObject);
            copy.SendMessage("setStarTxt", starCountTxt);
        }

        /// <summary>
        /// Reached through the shop's close button, whose target is this object; the method name is
        /// part of that contract.
        /// </summary>
        public void shopCloseBtn()
        {
            closes++;
            GameObject.Destroy(GameObject.Find("shop"));
        }
    }

    /// <summary>
    /// The ads.house setting is written before Init, after Settings has been emptied, so that Init
    /// finds it in place.
    /// </summary>
    private static (HeadlessHost host, AdMobManager ads, Opener opener) Start(bool houseAds = true)
    {
        var host = new HeadlessHost();
        Settings.Clear();
        Settings.Set("ads.house", houseAds ? "true" : "false");
        var ads = AdMobManager.Instance;
        ads.Init();
        new GameObject("UI Root").AddComponent<UIRoot>();
        var screen = new GameObject("GameManager");
        var opener = screen.AddComponent<Opener>();
        opener.shopPanel = ShopPanelTemplate.Build(null);
        opener.starCountTxt = new GameObject("starCountTxt", screen).AddComponent<UILabel>();
        return (host, ads, opener);
    }

    /// <summary>
    /// Null when no shop is open.
    /// </summary>
    private static ShopPanel Shop() => GameObject.Find("shop")?.GetComponent<ShopPanel>();

    [Fact]
    public void The_template_waits_out_of_sight_and_the_opened_copy_shows_the_balance()
    {
        var (host, _, opener) = Start();
        Vars.starCount = 12;
        Assert.Equal(ShopPanel.ParkedX, opener.shopPanel.localPosition.X);
        Assert.Null(GameObject.Find("shop"));

        opener.openShop();
        // The copy needs a frame before its position and balance label can be checked.
        host.Step();

        var shop = Shop();
        Assert.Equal(0f, shop.gameObject.localPosition.X);
        Assert.Equal("12", shop.countTxt.text);
        Assert.Same(opener.gameObject, shop.closeBtn.target);

        host.Click("closeBtn");
        Assert.Equal(1, opener.closes);
        Assert.Null(GameObject.Find("shop"));
    }

    [Fact]
    public void The_advert_button_follows_the_rewarded_video_being_ready()
    {
        var (host, ads, opener) = Start();
        opener.openShop();
        host.Step();
        var shop = Shop();
        Assert.False(shop.adBtn.isEnabled);
        Assert.Equal(0.5f, shop.adBtn.GetComponent<UISprite>().alpha);
        // A click on the disabled button must not open the advert.
        host.Click("adBtn");
        Assert.Null(GameObject.Find("Panel_FullAd"));

        host.Run(1.6f); // the video loads: "enableAdBtn" reaches the open shop
        Assert.True(shop.adBtn.isEnabled);
        Assert.Equal(1f, shop.adBtn.GetComponent<UISprite>().alpha);

        // Opened while one is loaded: enabled from the start.
        opener.shopCloseBtn();
        host.Step();
        opener.openShop();
        host.Step();
        Assert.True(Shop().adBtn.isEnabled);
        Assert.True(ads.isRewardAdsReady());
    }

    [Fact]
    public void A_watched_video_adds_30_stars_once_stores_them_and_updates_both_labels()
    {
        var (host, _, opener) = Start();
        Vars.starCount = 5;
        opener.openShop();
        // Long enough for a video to load; without it the button is still disabled and the click
        // below does nothing.
        host.Run(1.6f);

        host.Click("adBtn");
        // The loaded video is used up by the click, so the button goes off again at once.
        Assert.False(Shop().adBtn.isEnabled);
        Assert.Contains(host.SoundsPlayed, s => s.Clip == "snd_btn" && s.Volume == 1f);
        host.Run(5f);
        host.Click("btn_adclose");
        // The reward arrives a little after the advert closes, not with the click. Then 5 + 30 =
        // 35 has to show in Vars, the preferences and both labels.
        host.Run(0.6f);

        Assert.Equal(35, Vars.starCount);
        Assert.Equal(35, host.Prefs.GetInt("star"));
        Assert.Equal("35", Shop().countTxt.text);
        Assert.Equal("35", opener.starCountTxt.text);

        // A second video closed early pays nothing.
        host.Run(1.6f);
        host.Click("adBtn");
        // One second of watching is too short to earn the reward. The wait after closing is longer
        // than the one that sufficed above, so a late payment would be seen.
        host.Run(1f);
        host.Click("btn_adclose");
        host.Run(1f);
        Assert.Equal(35, Vars.starCount);

        // Closing the shop keeps the game's label on the new balance.
        opener.shopCloseBtn();
        host.Step();
        Assert.Equal("35", opener.starCountTxt.text);
    }

    [Fact]
    public void A_shop_closed_before_the_reward_message_pays_nothing()
    {
        var (host, _, opener) = Start();
        opener.openShop();
        host.Run(1.6f);
        host.Click("adBtn");
        host.Run(5f);
        host.Click("btn_adclose");
        // The video was watched for the full time, but the shop goes before the reward message is
        // due. The open shop is what turns that message into stars, so the balance stays 0.
        opener.shopCloseBtn();
        host.Run(1f);
        Assert.Equal(0, Vars.starCount);
        Assert.Equal(0, host.Prefs.GetInt("star"));
    }
}
