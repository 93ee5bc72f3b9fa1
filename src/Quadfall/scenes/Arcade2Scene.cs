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

    /// <summary>
    /// The controller keeps only the two numbers, which start at "1" and "0"; the captions and the
    /// row picture never change, so no reference to them is stored.
    /// </summary>
    private static void buildRoundPanel(AcadeManager am, GameObject root)
    {
        const float x = PlayFieldLayout.SideX;
        var panel = PlayFieldLayout.sidePanel(root, "roundPanel", missionTitle: false);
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
        // The number is placed by its top-left corner: 20 above the picture's middle sets them level.
        (am.resultRoundImg, am.resultRoundTxt) = StageSceneKit.titleWithNumber(card, "resultRoundImg", "title_round", 0, 84,
            "resultRoundTxt", 130, 104, 40, localised: true);
    }

    /// <summary>
    /// Extends the existing continuePanel, so that field must be filled before this runs.
    /// </summary>
    private static void buildContinueRound(AcadeManager am)
    {
        var panel = am.continuePanel;
        StageSceneKit.tallContinuePanel(am);
        (am.roundimg, am.roundTxt) = StageSceneKit.titleWithNumber(panel, "roundimg", "title_round", -40, 150,
            "roundTxt", 80, 169, 36, localised: true);
    }

    public const int NextPanelHeight = 380;

    private static void buildNextPanel(AcadeManager am, GameObject root)
    {
        var panel = new GameObject("nextPanel", root);
        SceneKit.Blocker(panel);
        // Tall enough for the NEXT button and its focus frame under the words.
        PlayFieldLayout.sprite(panel, "panel", "panel_round", 0, 20, 520, NextPanelHeight);
        (am.roundimg2, am.roundTxt2) = StageSceneKit.titleWithNumber(panel, "roundimg2", "title_round", -40, 83,
            "roundTxt2", 80, 102, 44, localised: true);
        PlayFieldLayout.label(panel, "cleared", "CLEAR!", 0, 20, 34, PlayFieldLayout.Text, bold: true);
        PlayFieldLayout.menuButton(panel, "clearClick", "btn_next", 0, -70, am.gameObject);
        panel.SetActive(false);
        am.nextPanel = panel;
        PlayFieldLayout.Layout(root)?.panels.Add(panel);
    }
}
