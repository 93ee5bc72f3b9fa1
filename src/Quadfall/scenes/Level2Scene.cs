using System.Numerics;
using Quadfall.LevelData;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Screens;

namespace Quadfall.Scenes;

/// <summary>
/// Stage mode: the shared play field with the stage number, the goal panel beside the board, the
/// goal preview, the bonus column, the Next button on the result and the rating prompt, and the
/// object "LevelManager" carrying the controller.
/// </summary>
public static class Level2Scene
{
    public static void Build()
    {
        var root = SceneKit.UIRootObject();
        // The goal keeper starts first: its titles take their pictures before the first stage is set up.
        var mm = new GameObject("missionManager", root).AddComponent<missionManager>();
        var managerObject = new GameObject("LevelManager");
        var lm = managerObject.AddComponent<LevelManager>();

        PlayFieldLayout.Build(lm, root);
        lm.stageTxt = StageSceneKit.levelBox(lm, root, "STAGE", keepBest: false);
        lm.mManager = mm;
        buildGoalPanel(mm, root);
        StageSceneKit.bonusColumn(lm, root);
        PlayFieldLayout.BuildOverlays(lm, root);
        lm.breakEffect = EffectTemplates.breakEffect();
        lm.shopPanel = ShopPanelTemplate.Build(null);
        buildPreview(lm, mm, root);
        buildResultExtras(lm, mm);
        buildReview(lm, root);
        StageSceneKit.loadErrorPanel(lm, root, "back to stage select");
    }

    private static void buildGoalPanel(missionManager mm, GameObject root)
    {
        const float x = PlayFieldLayout.SideX;
        var panel = PlayFieldLayout.sidePanel(root, "goalPanel", missionTitle: true);
        mm.mission_1 = goalSlot(panel, "mission_1", x, -150);
        mm.mission_2 = goalSlot(panel, "mission_2", x, -220);
    }

    /// <summary>A goal slot: its picture, its count and the mark drawn over it once complete.</summary>
    private static GameObject goalSlot(GameObject parent, string name, float x, float y, float scale = 1f)
    {
        var slot = new GameObject(name, parent) { localPosition = new Vector3(x, y, 0), localScale = new Vector3(scale, scale, 1) };
        PlayFieldLayout.sprite(slot, "img", "mission_line", -45, 0, 56, 56);
        var count = PlayFieldLayout.label(slot, "countTxt", "0", -8, 0, 30, PlayFieldLayout.Text, bold: true);
        count.width = 130;
        count.pivot = Pivot.Left;
        PlayFieldLayout.sprite(slot, "clearObj", "icon_clear", 0, 0, 56, 56).SetActive(false);
        return slot;
    }

    private static void buildPreview(LevelManager lm, missionManager mm, GameObject root)
    {
        var panel = new GameObject("missionPreview", root) { localPosition = new Vector3(-105, 120, 0) };
        PlayFieldLayout.sprite(panel, "back", "panel_preview", 0, 0, 460, 330);
        // The title picture and the number are placed as a pair from their left edges.
        (mm.previewLevelImg, mm.previewLevelTxt) = StageSceneKit.titleWithNumber(panel, "previewLevelImg", "title_stage", -60, 90,
            "previewLevelTxt", 60, 108, 44, localised: false, width: 160);
        mm.missionPreview_1 = goalSlot(panel, "missionPreview_1", 0, -70, 1.1f);
        mm.missionPreview_2 = goalSlot(panel, "missionPreview_2", 130, -70, 1.1f);
        panel.SetActive(false);
        lm.missionPreview = panel;
        PlayFieldLayout.Layout(root)?.board.Add(panel); // over the board, at its size
    }

    /// <summary>The top edge of stage mode's result panel: above the stage title (121, 60 high) with a margin.</summary>
    public const float ResultTop = 190f;

    private static void buildResultExtras(LevelManager lm, missionManager mm)
    {
        var panel = lm.pausePanel;
        // The stage title with its number stands above the result picture: the panel grows upwards
        // to hold it (its bottom edge stays where it was).
        var back = panel.FindChild("panel");
        var backSprite = back?.GetComponent<UISprite>();
        if (backSprite != null)
        {
            float bottom = back.localPosition.Y - backSprite.height / 2f;
            backSprite.height = (int)(ResultTop - bottom);
            back.localPosition = new Vector3(back.localPosition.X, (ResultTop + bottom) / 2f, 0);
        }
        lm.resultImg.gameObject.localPosition = new Vector3(0, 30, 0);
        lm.resultTxt.gameObject.localPosition = new Vector3(0, -80, 0);
        lm.nextBtn = PlayFieldLayout.menuButton(panel, "nextStage", "btn_next", 0, -370, lm.gameObject);
        lm.nextBtn.SetActive(false);
        (mm.resultLevelImg, mm.resultLevelTxt) = StageSceneKit.titleWithNumber(panel, "resultLevelImg", "title_stage_en", -60, 121,
            "resultLevelTxt", 60, 139, 40, localised: false, width: 160);
        StageSceneKit.tallContinuePanel(lm);
        lm.continueLevelTxt = PlayFieldLayout.label(lm.continuePanel, "continueLevelTxt", "LEVEL 1", 0, 160, 34, PlayFieldLayout.Gold, bold: true);
    }

    private static void buildReview(LevelManager lm, GameObject root)
    {
        var panel = new GameObject("reviewPanel", root);
        SceneKit.Blocker(panel);
        PlayFieldLayout.sprite(panel, "panel", "panel_dialog", 0, 0, 560, 360);
        var q = PlayFieldLayout.label(panel, "question", "Enjoying Quadfall?\nRate it on the store!", 0, 70, 32, PlayFieldLayout.Text, bold: true);
        q.wrap = true;
        q.width = 500;
        q.height = 100;
        PlayFieldLayout.menuButton(panel, "reviewYes", "btn_review", -120, -80, lm.gameObject);
        PlayFieldLayout.menuButton(panel, "reviewNo", "btn_later", 120, -80, lm.gameObject);
        panel.SetActive(false);
        lm.reviewPanel = panel;
        PlayFieldLayout.Layout(root)?.panels.Add(panel);
    }
}
