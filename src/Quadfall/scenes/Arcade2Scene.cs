using System.Numerics;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Screens;

namespace Quadfall.Scenes;

/// <summary>
/// Arcade mode: the shared play field with the round and the rows left beside the board, the
/// bonus column, the between-rounds panel, the round label on the continue panel and the result,
/// and the object "AcadeManager" carrying the controller.
/// </summary>
public static class Arcade2Scene
{
    public static void Build()
    {
        var root = SceneKit.UIRootObject();
        var managerObject = new GameObject("AcadeManager");
        var am = managerObject.AddComponent<AcadeManager>();

        PlayFieldLayout.Build(am, root);
        buildRoundPanel(am, root);
        StageSceneKit.bonusColumn(am, root);
        PlayFieldLayout.BuildOverlays(am, root);
        am.shopPanel = ShopPanelTemplate.Build(null);
        buildResultRound(am);
        buildContinueRound(am);
        buildNextPanel(am, root);
        StageSceneKit.loadErrorPanel(am, root, "back to the title");
    }

    private static void buildRoundPanel(AcadeManager am, GameObject root)
    {
        const float x = PlayFieldLayout.SideX;
        var panel = new GameObject("roundPanel", root);
        PlayFieldLayout.sprite(panel, "back", "panel_mission", x, -165, 218, 212);
        PlayFieldLayout.label(panel, "roundTitle", "ROUND", x, -92, 24, PlayFieldLayout.Soft, bold: true);
        am.stageTxt = PlayFieldLayout.label(panel, "stageTxt", "1", x, -132, 40, PlayFieldLayout.Gold, bold: true);
        PlayFieldLayout.sprite(panel, "lineImg", "mission_line", x - 50, -208, 48, 48);
        PlayFieldLayout.label(panel, "rowsTitle", "ROWS", x + 30, -186, 20, PlayFieldLayout.Soft);
        am.missionCountTxt = PlayFieldLayout.label(panel, "missionCountTxt", "0", x + 30, -218, 34, PlayFieldLayout.Text, bold: true);
    }

    private static void buildResultRound(AcadeManager am)
    {
        var card = am.resultObj;
        // Between the result text and the score rows.
        am.resultTxt.gameObject.localPosition = new Vector3(0, -5, 0);
        var img = PlayFieldLayout.sprite(card, "resultRoundImg", "title_round", 0, 84);
        img.AddComponent<Img_local>();
        img.GetComponent<UISprite>().pivot = Pivot.Left;
        am.resultRoundImg = img.GetComponent<UISprite>();
        am.resultRoundTxt = PlayFieldLayout.label(card, "resultRoundTxt", "1", 130, 84, 40, PlayFieldLayout.Gold, bold: true);
        am.resultRoundTxt.pivot = Pivot.Left;
    }

    private static void buildContinueRound(AcadeManager am)
    {
        var panel = am.continuePanel;
        StageSceneKit.tallContinuePanel(am);
        var img = PlayFieldLayout.sprite(panel, "roundimg", "title_round", -40, 150);
        img.AddComponent<Img_local>();
        img.GetComponent<UISprite>().pivot = Pivot.Left;
        am.roundimg = img.GetComponent<UISprite>();
        am.roundTxt = PlayFieldLayout.label(panel, "roundTxt", "1", 80, 169, 36, PlayFieldLayout.Gold, bold: true);
        am.roundTxt.pivot = Pivot.Left;
    }

    private static void buildNextPanel(AcadeManager am, GameObject root)
    {
        var panel = new GameObject("nextPanel", root);
        var dim = PlayFieldLayout.sprite(panel, "dim", "dim", 0, 0, 1400, 1600);
        dim.GetComponent<UISprite>().color = new Color(0, 0, 0, 0.55f);
        dim.AddComponent<UIButton>();
        PlayFieldLayout.sprite(panel, "panel", "panel_round", 0, 40, 520, 320);
        var img = PlayFieldLayout.sprite(panel, "roundimg2", "title_round", -40, 83);
        img.AddComponent<Img_local>();
        img.GetComponent<UISprite>().pivot = Pivot.Left;
        am.roundimg2 = img.GetComponent<UISprite>();
        am.roundTxt2 = PlayFieldLayout.label(panel, "roundTxt2", "1", 80, 102, 44, PlayFieldLayout.Gold, bold: true);
        am.roundTxt2.pivot = Pivot.Left;
        PlayFieldLayout.label(panel, "cleared", "CLEAR!", 0, 20, 34, PlayFieldLayout.Text, bold: true);
        PlayFieldLayout.menuButton(panel, "clearClick", "btn_next", 0, -70, am.gameObject);
        panel.SetActive(false);
        am.nextPanel = panel;
    }
}
