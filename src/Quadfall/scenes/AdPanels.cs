using System.Numerics;
using Quadfall.Platform;
using Quadfall.Services;

namespace Quadfall.Scenes;

/// <summary>The house adverts' objects: the top banner strip, the medium rectangle and the
/// full-screen panel "Panel_FullAd", all drawn above the scene.</summary>
public static class AdPanels
{

    public static float TopY => UIInput.UIHeight / 2f;

    public static UISprite AddSprite(GameObject o, string sprite, int w, int h, int depthOffset = 0)
    {
        var s = o.AddComponent<UISprite>();
        s.spriteName = sprite;
        s.width = w;
        s.height = h;
        s.depth = HouseAds.Depth + depthOffset;
        return s;
    }

    public static UILabel AddLabel(GameObject parent, string name, string text, int fontSize, Vector3 at, int depthOffset = 2)
    {
        var o = new GameObject(name, parent) { localPosition = at };
        var l = o.AddComponent<UILabel>();
        l.text = text;
        l.fontSize = fontSize;
        l.width = 600;
        l.height = fontSize + 8;
        l.depth = HouseAds.Depth + depthOffset;
        l.outline = true;
        return l;
    }

    /// <summary>A banner strip or medium rectangle at the top of the screen with a promotion and a button.</summary>
    public static GameObject BuildBanner(HouseAds ads, string name, bool mediumRectangle)
    {
        int w = mediumRectangle ? 600 : 640;
        int h = mediumRectangle ? 500 : 100;
        var o = new GameObject(name, ads.gameObject) { localPosition = new Vector3(0, TopY - h / 2f, 0) };
        AddSprite(o, mediumRectangle ? "panel_dialog" : "panel_score", w, h);
        var text = ads.NextPromotion();
        if (mediumRectangle)
        {
            var tile = new GameObject("promo", o) { localPosition = new Vector3(0, 80, 0) };
            AddSprite(tile, "promo_tile", 160, 160, 1);
            var label = AddLabel(o, "text", text, 30, new Vector3(0, -40, 0));
            label.width = w - 80;
            label.wrap = true;
            AddButton(o, "btn_play", "btn_play", 300, 100, new Vector3(0, -160, 0), ads, nameof(HouseAds.HouseAdClicked), passSelf: true);
        }
        else
        {
            // One line: a longer promotion is drawn smaller rather than broken in two or run under
            // the button.
            var label = AddLabel(o, "text", text, 26, new Vector3(-90, 0, 0));
            label.width = 440;
            label.wrap = false;
            label.shrinkToFit = true;
            AddButton(o, "btn_play", "btn_play", 150, 60, new Vector3(230, 0, 0), ads, nameof(HouseAds.HouseAdClicked), passSelf: true);
        }
        return o;
    }

    public static UIButton AddButton(GameObject parent, string name, string sprite, int w, int h, Vector3 at,
        Behaviour target, string onClick, bool passSelf = false)
    {
        var o = new GameObject(name, parent) { localPosition = at };
        AddSprite(o, sprite, w, h, 3);
        var b = o.AddComponent<UIButton>();
        b.target = target.gameObject;
        b.onClick = onClick;
        b.passSelf = passSelf;
        b.pressScale = 0.95f;
        return b;
    }

    /// <summary>A full-screen advert panel ("Panel_FullAd") that blocks touches to the screen below.</summary>
    public static HouseAdPanel BuildFullScreen(HouseAds ads, string headline, float countdown, bool closableEarly, bool rewarded)
    {
        var panel = new GameObject(HouseAds.FullAdName, ads.gameObject);
        float uiW = UIInput.UIWidth; int uiH = UIInput.UIHeight;
        AddSprite(panel, "dim", (int)Math.Ceiling(uiW) + 4, uiH + 4).color = new Color(0.03f, 0.04f, 0.1f, 0.94f);
        // The dim sheet is also a button without operations: touches stop here.
        var blocker = panel.AddComponent<UIButton>();
        blocker.target = ads.gameObject;

        var card = new GameObject("card", panel);
        AddSprite(card, "panel_dialog", 640, 840, 1);
        AddLabel(panel, "headline", headline, 40, new Vector3(0, 340, 0));
        var tile = new GameObject("promo", panel) { localPosition = new Vector3(0, 130, 0) };
        AddSprite(tile, "promo_tile", 240, 240, 2);
        AddLabel(panel, "text", ads.NextPromotion(), 32, new Vector3(0, -60, 0));
        AddLabel(panel, "tag", rewarded ? "Watch to the end for your stars" : "Advert", 24, new Vector3(0, -120, 0));

        var p = panel.AddComponent<HouseAdPanel>();
        p.countdownTxt = AddLabel(panel, "countdown", "", 30, new Vector3(0, -200, 0));
        // How far the advert has run.
        var track = new GameObject("track", panel) { localPosition = new Vector3(0, -250, 0) };
        AddSprite(track, "dim", 480, 14, 2).color = new Color(1, 1, 1, 0.5f);
        var bar = new GameObject("progress", panel) { localPosition = new Vector3(0, -250, 0) };
        p.progress = AddSprite(bar, "block_3", 480, 14, 3);
        p.progress.filled = true;
        p.progress.fillAmount = 0f;
        p.total = countdown;
        p.closeBtn = AddButton(panel, "btn_adclose", "btn_close", 220, 90, new Vector3(0, -340, 0), p, nameof(HouseAdPanel.Close));
        // The advert owns the screen: play behind it is held, and the back key is its close button.
        panel.AddComponent<UIModal>().backButton = p.closeBtn;
        p.remaining = countdown;
        p.closableEarly = closableEarly;
        p.rewarded = rewarded;
        p.Refresh();
        return p;
    }
}
