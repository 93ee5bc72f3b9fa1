using System.Numerics;
using Quadfall.Platform;
using Quadfall.Screens;

namespace Quadfall.Scenes;

/// <summary>The star shop's objects: panel, title, star icon with the balance, advert button and
/// close button, wired to the <see cref="ShopPanel"/> controller.</summary>
public static class ShopPanelTemplate
{
    public const string ObjectName = "shop";

    /// <summary>
    /// Builds the shop panel named "shop" under <paramref name="parent"/>, parked out of sight at
    /// x = 2000 until an opener sends "setTarget". With no parent it becomes a stored template
    /// (what the screens keep and copy under "UI Root"); a panel built inside a loaded scene is found
    /// by name, so a screen should keep the template and copy it only when opening the shop.
    /// </summary>
    public static GameObject Build(GameObject parent)
    {
        var root = parent == null ? GameObject.CreateTemplate(ObjectName) : new GameObject(ObjectName, parent);
        root.localPosition = new Vector3(ShopPanel.ParkedX, 0, 0);
        root.AddComponent<ParkedAside>(); // out of sight parked, even on a wide window

        // A sheet over the whole screen so touches do not reach the game below.
        var dim = new GameObject("dim", root);
        var dimSprite = dim.AddComponent<UISprite>();
        dimSprite.spriteName = "dim";
        dimSprite.width = 2400;
        dimSprite.height = 1400;
        dimSprite.color = new Color(0, 0, 0, 0.6f);
        dimSprite.depth = 50;
        dim.AddComponent<UIButton>();
        FillScreen.On(dim);

        var panel = new GameObject("panel", root);
        Sprite(panel, "panel_shop", 640, 860, 51);

        var title = new GameObject("title", root) { localPosition = new Vector3(0, 330, 0) };
        Sprite(title, "title_shop", 460, 100, 52);

        var icon = new GameObject("icon_star", root) { localPosition = new Vector3(0, 140, 0) };
        Sprite(icon, "icon_star_big", 128, 128, 52);

        var count = new GameObject("countTxt", root) { localPosition = new Vector3(0, 20, 0) };
        var countLabel = count.AddComponent<UILabel>();
        countLabel.text = "0";
        countLabel.fontSize = 56;
        countLabel.bold = true;
        countLabel.outline = true;
        countLabel.width = 400;
        countLabel.height = 64;
        countLabel.depth = 53;

        var offer = new GameObject("offer", root) { localPosition = new Vector3(0, -70, 0) };
        var offerLabel = offer.AddComponent<UILabel>();
        offerLabel.text = "Watch a video: +30";
        offerLabel.fontSize = 30;
        offerLabel.width = 520;
        offerLabel.height = 40;
        offerLabel.depth = 53;

        var ad = new GameObject("adBtn", root) { localPosition = new Vector3(0, -170, 0) };
        Sprite(ad, "btn_ad", 300, 100, 53);
        var adButton = ad.AddComponent<UIButton>();
        adButton.target = root;
        adButton.onClick = nameof(ShopPanel.buyBtn_ad);
        adButton.pressScale = 0.95f;

        var close = new GameObject("closeBtn", root) { localPosition = new Vector3(0, -320, 0) };
        Sprite(close, "btn_close", 220, 90, 53);
        var closeButton = close.AddComponent<UIButton>();
        closeButton.onClick = ShopPanel.CloseMessage;
        closeButton.pressScale = 0.95f;

        // Over a game the shop owns the screen: play is held, the back key closes it.
        root.AddComponent<UIModal>().backButton = closeButton;

        var shop = root.AddComponent<ShopPanel>();
        shop.countTxt = countLabel;
        shop.adBtn = adButton;
        shop.closeBtn = closeButton;
        return root;
    }

    private static void Sprite(GameObject o, string name, int w, int h, int depth)
    {
        var s = o.AddComponent<UISprite>();
        s.spriteName = name;
        s.width = w;
        s.height = h;
        s.depth = depth;
    }
}
