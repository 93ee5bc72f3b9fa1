/*
 * Assembles the classic play screen in code: Build creates the controller, has PlayFieldLayout
 * fill the shared fields, then adds the mission widgets, effects and shop panel. Nothing is
 * updated here afterwards; the controller is left holding references to the labels, sprites and
 * gauge. Objects draw in creation order, so the order of calls is also the layering.
 */
using System.Numerics;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Screens;

namespace Quadfall.Scenes;

/// <summary>
/// Classic mode: the shared play field with the mission panel beside the board, and the object
/// "GameManager" carrying the controller.
/// </summary>
public static class Main2Scene
{
    public static void Build()
    {
        var root = SceneKit.UIRootObject();
        var managerObject = new GameObject("GameManager");
        var gm = managerObject.AddComponent<GameManager>();
        gm.demo = Settings.Get("demo", "");

        // The mission panel is built between the two layout calls so that the pause and continue
        // panels draw over it. BuildOverlays reads fields that Build sets, so it must come second.
        PlayFieldLayout.Build(gm, root);
        buildMissionPanel(gm, root);
        PlayFieldLayout.BuildOverlays(gm, root);
        gm.missionEffect = EffectTemplates.missionEffect();
        gm.levelupEffect = EffectTemplates.levelupEffect();
        gm.shopPanel = ShopPanelTemplate.Build(null);
    }

    private static void buildMissionPanel(GameManager gm, GameObject root)
    {
        const float x = PlayFieldLayout.SideX;
        var panel = PlayFieldLayout.sidePanel(root, "missionPanel", missionTitle: true);

        var img = PlayFieldLayout.sprite(panel, "missionImg", "block_1", x - 48, -148, 70, 70);
        gm.missionImg = img.GetComponent<UISprite>();
        var icon = PlayFieldLayout.sprite(panel, "missionLevel", "class_1_1", x + 54, -140, 56, 56);
        gm.missionLevel = icon.GetComponent<UISprite>();
        gm.missionNumTxt = PlayFieldLayout.label(panel, "missionNumTxt", "0", x + 54, -184, 24, PlayFieldLayout.Gold, bold: true);
        gm.missionTypeTxt = PlayFieldLayout.label(panel, "missionTypeTxt", "SINGLE", x - 48, -198, 22, PlayFieldLayout.Text, bold: true);

        PlayFieldLayout.sprite(panel, "gaugeBack", "gauge_back", x, -240, 190, 24);
        var gauge = PlayFieldLayout.sprite(panel, "missionGuage", "gauge_fill", x, -240, 190, 24);
        var fill = gauge.GetComponent<UISprite>();
        // At amount 0 only gaugeBack shows, since both pictures share one place and size.
        fill.filled = true;
        fill.fillDirection = FillDirection.Horizontal;
        fill.fillAmount = 0f;
        gm.missionGuage = fill;
        gm.missionCountTxt = PlayFieldLayout.label(panel, "missionCountTxt", "0/0", x, -240, 20, PlayFieldLayout.Text, bold: true);
    }
}
