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

        panel.bgObj = SceneKit.Sprite(root, "bg", "bg", 0, 0, 768, 1280);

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

        // The header covers the list's top and takes the touches there; its title and buttons stand
        // below the top banner strip (y 540 to 640), which stays up from the title screen.
        var header = SceneKit.Sprite(root, "header", "dim", 0, 520, 1400, 240);
        header.GetComponent<UISprite>().color = new Color(0.04f, 0.05f, 0.14f, 0.92f);
        header.AddComponent<UIButton>();
        var title = SceneKit.Sprite(root, "title", "title_select", 0, HeaderY);
        title.AddComponent<Img_local>();
        SceneKit.Button(root, "backBtn", "btn_back", -300, HeaderY, panelObject, "backMenu", 88, 88);
        SceneKit.Button(root, "moreBtn", "btn_more", 300, HeaderY, panelObject, "moreClick", 88, 88);

        var footer = SceneKit.Sprite(root, "footer", "dim", 0, -585, 1400, 110);
        footer.GetComponent<UISprite>().color = new Color(0.04f, 0.05f, 0.14f, 0.92f);
        footer.AddComponent<UIButton>();
        SceneKit.Sprite(root, "starIcon", "icon_star", -150, -585, 48, 48);
        var stars = SceneKit.Label(root, "starCountTxt", "0", -80, -585, 36, Color.white);
        stars.bold = true;
        stars.outline = true;
        stars.width = 140;
        stars.height = 44;
        panel.starCountTxt = stars;
        var ad = SceneKit.Button(root, "adBtn", "btn_ad", 120, -585, panelObject, "showAd");
        panel.adBtn = ad.gameObject;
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
