using System.Numerics;
using Quadfall.Platform;
using Quadfall.Screens;

namespace Quadfall.Scenes;

/// <summary>
/// Stage select: the scrolling grid of stage buttons under a header with the title, the star
/// balance with the video button, the promotion and back buttons, and the object
/// "SelectStagePanel" carrying the controller.
/// </summary>
public static class StageSelectScene
{
    public static readonly Color Soft = new(0.78f, 0.84f, 1f, 1f);

    /// <summary>The height of the header's title and buttons.</summary>
    public const float HeaderY = 490f;

    public static void Build()
    {
        var root = SceneKit.UIRootObject();
        var panelObject = new GameObject("SelectStagePanel", root);
        var panel = panelObject.AddComponent<SelectStagePanel>();

        panel.bgObj = SceneKit.Backdrop(root, "bg", "bg_wide");

        var list = new GameObject("scrollView", root);
        var drag = SceneKit.Sprite(list, "dragBg", "dim", 0, 0, 700, 60000);
        var dragSprite = drag.GetComponent<UISprite>();
        dragSprite.color = new Color(0, 0, 0, 0f);
        panel.dragBg = dragSprite;
        panel.btns = new GameObject("btns", list);
        panel.btnTemplate = buttonTemplate(panelObject);
        panel.focusFrame = SceneKit.Sprite(root, "focusFrame", "rect", 0, 0, 138, 138);
        var frame = panel.focusFrame.GetComponent<UISprite>();
        frame.color = new Color(1f, 0.84f, 0.29f, 0.35f);

        // The header and the footer are opaque and as wide as the widest window: the list scrolls
        // out of sight under them. Both take the touches there. The header's title and buttons stand
        // below the top banner strip (y 540 to 640), which stays up from the title screen.
        bar(root, "header", (SelectStagePanel.ListTop + 640) / 2, 640 - SelectStagePanel.ListTop);
        panel.titleObj = SceneKit.Sprite(root, "title", "title_select", 0, HeaderY, 368, 80);
        panel.titleObj.AddComponent<Img_local>();
        panel.backBtnObj = SceneKit.Button(root, "backBtn", "btn_back", 0, HeaderY, panelObject, "backMenu", 88, 88).gameObject;
        // The promotion button keeps its picture's shape (300 × 100), so its words stay readable.
        panel.moreBtnObj = SceneKit.Button(root, "moreBtn", "btn_more", 0, HeaderY, panelObject, "moreClick", 192, 64).gameObject;

        bar(root, "footer", (SelectStagePanel.ListBottom - 640) / 2, SelectStagePanel.ListBottom + 640);
        SceneKit.Sprite(root, "starIcon", "icon_star", -150, -585, 48, 48);
        var stars = SceneKit.Label(root, "starCountTxt", "0", -80, -585, 36, Color.white);
        stars.bold = true;
        stars.outline = true;
        stars.width = 140;
        stars.height = 44;
        stars.shrinkToFit = true;
        panel.starCountTxt = stars;
        var ad = SceneKit.Button(root, "adBtn", "btn_ad", 120, -585, panelObject, "showAd");
        panel.adBtn = ad.gameObject;
    }

    public static readonly Color BarColor = new(0.04f, 0.05f, 0.14f, 1f);

    /// <summary>An opaque strip across the whole window that takes the touches on it (never parked,
    /// so it may be wider than any window: a plain colour costs nothing wider).</summary>
    private static void bar(GameObject root, string name, float y, float height)
    {
        var o = SceneKit.Sprite(root, name, "px_white", 0, y, 3 * SceneKit.WidestView, (int)height);
        o.GetComponent<UISprite>().color = BarColor;
        o.AddComponent<UIButton>();
    }

    /// <summary>A stage button: its picture, its number, the touch that opens it.</summary>
    private static GameObject buttonTemplate(GameObject panelObject)
    {
        var t = GameObject.CreateTemplate("STAGE");
        var img = t.AddComponent<UISprite>();
        img.spriteName = "levelselect_01";
        img.width = 120;
        img.height = 120;
        var txtObj = new GameObject("stageTxt", t) { localPosition = new Vector3(0, 4, 0) };
        var txt = txtObj.AddComponent<UILabel>();
        txt.fontSize = 38;
        txt.bold = true;
        txt.outline = true;
        txt.color = Color.white;
        txt.width = 120;
        txt.height = 46;
        var btn = t.AddComponent<UIButton>();
        btn.onClick = "btnClick";
        btn.pressScale = 0.94f;
        var sb = t.AddComponent<StageBtn>();
        btn.target = null;
        sb.stageImg = img;
        sb.stageTxt = txt;
        return t;
    }
}
