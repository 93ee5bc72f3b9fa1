using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.State;

namespace Quadfall.Scenes;

/// <summary>
/// The objects every single-player play screen shares: backgrounds, the board of 11 × 19 cells, the
/// four pieces, score and best score, next and hold, the pad and buttons, the effect layer with the
/// combo badge, and the pause and continue panels. It fills the controller's fields; a mode's scene
/// builder adds its own objects (the mission panel of classic mode, the round label of arcade ...).
/// Objects are created in drawing order.
/// </summary>
public static class PlayFieldLayout
{
    public static readonly Color Text = Color.white;
    public static readonly Color Soft = new(0.78f, 0.84f, 1f, 1f);
    public static readonly Color Gold = Color.FromRgb(0xFFD54A);

    /// <summary>The centre of the column beside the board (next, hold, missions).</summary>
    public const float SideX = 252f;

    /// <summary>The lower edge of the board's bottom row.</summary>
    public const float BoardBottomEdge = PlayFieldController.BoardBottom - GRID.size / 2f;

    /// <summary>The pause panel's width: the board frame (482 wide around x −105) fits inside it.</summary>
    public const int PausePanelWidth = 712;

    /// <summary>Builds the play field under <paramref name="root"/> and wires <paramref name="c"/>.</summary>
    public static void Build(PlayFieldController c, GameObject root)
    {
        var target = c.gameObject;
        // The auto-repeat of held directions, as set on the settings panel (0.2 s and 0.05 s).
        c.firstDelayTime = DesktopOptions.repeatDelay;
        c.delayTime = DesktopOptions.repeatRate;
        c.downdelayTime = DesktopOptions.softDropMs / 1000f;

        // Backgrounds.
        c.bg1 = sprite(root, "bg1", "bg", 0, 0, 768, 1280);
        c.bg2 = sprite(root, "bg2", "dim", 0, -500, 768, 280);
        c.bg2.GetComponent<UISprite>().color = new Color(0.05f, 0.06f, 0.16f, 0.45f);

        // The pad lies under the board's bottom edge, so it is drawn first.
        buildControls(c, root, target);

        sprite(root, "boardFrame", "board_frame", -105, 41);
        c.bgPanel = new GameObject("bgPanel", root);
        c.bgObj = cellTemplate("bgObj", 1f);
        c.wall_l = new GameObject("wall_l", root) { localPosition = new Vector3(150, 0, 0) };
        c.wall_r = new GameObject("wall_r", root) { localPosition = new Vector3(-360, 0, 0) };

        // The falling piece and its ghost stand in board coordinates.
        var blockPanel = new GameObject("blockPanel", root);
        var squares = cellTemplate("block", 1f);
        c.current = piece(blockPanel, "current", squares, Vector3.Zero, 1f);
        c.current.squareAlpha = 0.45f;
        c.moveBlock = piece(blockPanel, "moveBlock", squares, c.spawnPosition, 1f);

        // Score row: each box a group of its own, so a landscape screen can stack them beside the board.
        var scoreGroup = new GameObject("scoreGroup", root);
        sprite(scoreGroup, "scorePanel", "panel_score", -225, 492, 230, 80);
        label(scoreGroup, "scoreTitle", "SCORE", -225, 514, 20, Soft).width = 210;
        c.scoreTxt = label(scoreGroup, "scoreTxt", "0", -225, 480, 36, Text, bold: true);
        c.scoreTxt.width = 210;
        var bestGroup = new GameObject("bestGroup", root);
        sprite(bestGroup, "bestPanel", "panel_score", 15, 492, 230, 80);
        label(bestGroup, "bestTitle", "BEST", 15, 514, 20, Soft).width = 210;
        c.bestTxt = label(bestGroup, "bestTxt", "0", 15, 480, 36, Gold, bold: true);
        c.bestTxt.width = 210;
        var starGroup = new GameObject("starGroup", root);
        sprite(starGroup, "starIcon", "icon_star", 172, 492, 40, 40);
        c.starCountTxt = label(starGroup, "starCountTxt", "0", 226, 492, 32, Text, bold: true);
        c.starCountTxt.width = 90;
        c.starCountTxt.shrinkToFit = true; // between the star and the pause button: a long count is drawn smaller
        var pauseGroup = new GameObject("pauseGroup", root);
        var pauseBtn = button(pauseGroup, "pauseBtn", "bt_pause_01_1", 318, 492, target, "pauseClick", 76, 76);
        pauseBtn.pressScale = 0.9f;

        // Next and hold displays.
        var nextGroup = new GameObject("nextGroup", root);
        label(nextGroup, "nextTitle", "NEXT", SideX, 432, 26, Soft, bold: true).width = 150;
        sprite(nextGroup, "nextBox", "panel_box", SideX, 348);
        c.nextBlock = piece(nextGroup, "nextBlock", squares, new Vector3(SideX, 348, 0), 0.72f);
        var holdGroup = new GameObject("holdGroup", root);
        label(holdGroup, "holdTitle", "HOLD", SideX, 252, 26, Soft, bold: true).width = 150;
        sprite(holdGroup, "holdBox", "panel_box", SideX, 168);
        c.holdBlock = piece(holdGroup, "holdBlock", squares, new Vector3(SideX, 168, 0), 0.72f);
        var hold = button(holdGroup, "holdBtn", "bt_hold_01_1", SideX, 30, target, null, 104, 104);
        hold.onPress = "hold";
        c.holdBtn = hold.gameObject;

        var statsGroup = buildStats(c, root);

        var layout = PlayScreenLayout.Attach(c, root);
        foreach (var o in new[] { "boardFrame", "bgPanel", "wall_l", "wall_r", "blockPanel" })
            layout.board.Add(root.FindChild(o));
        // In landscape the hold button stands beside its box, not under it.
        layout.AddFigure(holdGroup, new LayoutBox(SideX - 75, -22, SideX + 75, 265), new LayoutBox(SideX - 75, 93, SideX + 199, 265));
        layout.moved.Add((c.holdBtn, new Vector3(SideX + 139, 168, 0)));
        layout.AddFigure(scoreGroup, LayoutBox.Around(-225, 492, 230, 80));
        layout.AddFigure(bestGroup, LayoutBox.Around(15, 492, 230, 80));
        layout.AddFigure(starGroup, new LayoutBox(152, 468, 271, 516));
        layout.AddSide(pauseGroup, LayoutBox.Around(318, 492, 80, 80));
        layout.AddSide(nextGroup, new LayoutBox(SideX - 75, 273, SideX + 75, 447));
        layout.AddFigure(statsGroup, c is Quadfall.Battle.BattleManager ? BattleStatsBox : StatsBox);
        // The battle's upright screen has the opponent's board in that column: its figures go on
        // the result card only.
        if (c is Quadfall.Battle.BattleManager) layout.arranged += _ => statsGroup.SetActive(Screen.landscape);
    }

    /// <summary>Where the statistics block lies as built: the side column under the mission panel.</summary>
    public static readonly LayoutBox StatsBox = new(SideX - 105, -372, SideX + 105, -280);
    /// <summary>The battle's, two rows longer (the bombs).</summary>
    public static readonly LayoutBox BattleStatsBox = new(SideX - 105, -416, SideX + 105, -280);

    /// <summary>The statistics block: time, pieces, pieces per second and rows, a caption and a
    /// value a row; one group, so a landscape layout can place it with the player's figures.</summary>
    private static GameObject buildStats(PlayFieldController c, GameObject root)
    {
        var group = new GameObject("statsGroup", root);
        float y = -293;
        UILabel row(string name, string caption)
        {
            var cap = label(group, name + "Caption", caption, SideX - 100, y, 18, Soft);
            cap.pivot = Pivot.Left;
            cap.width = 120;
            var value = label(group, name + "Txt", "0", SideX + 100, y, 18, Text, bold: true);
            value.pivot = Pivot.Right;
            value.width = 80;
            y -= 22;
            return value;
        }
        c.statTimeTxt = row("statTime", "TIME");
        c.statPiecesTxt = row("statPieces", "PIECES");
        c.statPpsTxt = row("statPps", "PIECES/S");
        c.statRowsTxt = row("statRows", "ROWS");
        if (c is Quadfall.Battle.BattleManager)
        {
            c.statSentTxt = row("statSent", "BOMBS OUT");
            c.statReceivedTxt = row("statReceived", "BOMBS IN");
        }
        return group;
    }

    /// <summary>The screen's layout (where the mode's scene adds what it puts beside the board).</summary>
    public static PlayScreenLayout Layout(GameObject root) => root.FindChild("screenLayout")?.GetComponent<PlayScreenLayout>();

    /// <summary>Effects, the combo badge and the two overlays: built after the mode's own objects.</summary>
    public static void BuildOverlays(PlayFieldController c, GameObject root)
    {
        var target = c.gameObject;
        c.effectPanel = new GameObject("effectPanel", root);
        var combo = EffectTemplates.comboImg(root, new Vector3(-105, 150, 0));
        c.comboImg = combo.GetComponent<UISprite>();
        c.effect = EffectTemplates.effect();
        c.scoreEffect = EffectTemplates.scoreEffect();
        // The first game's key help lies under the pause and continue panels, and under the pieces.
        var hint = buildControlsHint(root);
        drawBefore(root, hint, c.moveBlock?.gameObject.parent);
        buildPausePanel(c, root, target);
        buildContinuePanel(c, root, target);
        buildTouchControls(c, root, hint);
        var layout = Layout(root);
        if (layout == null) return;
        layout.board.Add(c.effectPanel);
        layout.board.Add(combo);
        layout.board.Add(hint);
        var help = hint.GetComponent<ControlsHint>();
        help.controller = c;
        layout.arranged += l => placeControlsHint(help, l);
        layout.panels.Add(c.pausePanel);
        layout.panels.Add(c.continuePanel);
    }

    /// <summary>The pad's shown-or-hidden rule and the first game's key help (both desktop settings).</summary>
    private static void buildTouchControls(PlayFieldController c, GameObject root, GameObject hint)
    {
        var o = new GameObject("touchControls", root);
        var t = o.AddComponent<TouchControls>();
        t.controller = c;
        t.pad.AddRange(new[] { c.boxBtn, c.l_btn, c.r_btn, c.d_btn, c.fastDownBtn, c.lotBtn }.Where(x => x != null));
        t.behind.AddRange(new[] { c.bg1, c.bg2 }.Where(x => x != null));
        t.keepOut.AddRange(t.behind);
        // The key help lies on the board: it is a play object and grows with it.
        t.keepOut.AddRange(new[] { c.pausePanel, c.continuePanel }.Where(x => x != null));
    }

    /// <summary>Where the first game's key help lies: on the board's upper part, below the rows a
    /// piece comes in at, inside the board frame and clear of the pad, the buttons and the side
    /// column.</summary>
    public static readonly Vector3 HintPosition = new(-105, 150, 0);
    public const int HintWidth = 450, HintHeight = 230;

    /// <summary>On a wide screen the key help leaves the board for the free room of the column beside
    /// it (under the column's items), at a size that fits there; too little room keeps it on the board.</summary>
    public static void placeControlsHint(ControlsHint help, PlayLayout l)
    {
        help.besideBoard = false;
        if (!l.Landscape) return;
        var room = l.KeyHelp;
        float k = Math.Min(Math.Min(room.Width / HintWidth, room.Height / HintHeight), PlayLayout.MaxItemScale);
        if (k < MinHintScale) return;
        var o = help.gameObject;
        o.localScale = new Vector3(k, k, 1);
        o.localPosition = new Vector3(room.CentreX, room.Top - HintHeight * k / 2, 0);
        help.besideBoard = true;
    }

    /// <summary>Below this the key help would be too small to read beside the board.</summary>
    public const float MinHintScale = 0.7f;

    private static GameObject buildControlsHint(GameObject root)
    {
        // Touches go through it; the falling piece and its ghost are drawn over it.
        var hint = new GameObject("controlsHint", root) { localPosition = HintPosition };
        var back = sprite(hint, "back", "panel_glass", 0, 0, HintWidth, HintHeight);
        back.GetComponent<UISprite>().alpha = 0.92f;
        var text = label(hint, "text", "", 0, 0, 21, Text);
        text.wrap = true;
        text.width = HintWidth - 30;
        text.height = HintHeight - 20;
        hint.AddComponent<ControlsHint>().text = text;
        return hint;
    }

    /// <summary>Moves <paramref name="o"/> (the last child of <paramref name="root"/>) to be drawn
    /// just before <paramref name="before"/>: those from it on keep their order after it.</summary>
    private static void drawBefore(GameObject root, GameObject o, GameObject before)
    {
        if (before == null || before.parent != root) return;
        var children = root.Children.ToArray();
        int i = Array.IndexOf(children, before);
        for (int k = i; k < children.Length; k++)
            if (children[k] != o) children[k].SetAsLastSibling();
    }

    private static void buildControls(PlayFieldController c, GameObject root, GameObject target)
    {
        var pad = sprite(root, "boxBtn", "bt_pad", -104, -440, 280, 280);
        var ring = pad.GetComponent<UISprite>();
        ring.alpha = 0.55f;
        // The ring is cut flat at the board's bottom edge: under the board (right hand) that part was
        // hidden anyway, and beside it (left hand) it must not run under the board's corner.
        ring.filled = true;
        ring.fillDirection = FillDirection.Vertical;
        ring.fillAmount = Math.Clamp((BoardBottomEdge - (-440f - 140f)) / 280f, 0f, 1f);
        var padButton = pad.AddComponent<UIButton>();
        padButton.target = target;
        padButton.onPress = "BtnBoxClick";
        padButton.onRelease = "BtnBoxClickUp";
        padButton.touchWidth = 440;
        padButton.touchHeight = 180;
        c.boxBtn = pad;
        c.boxPoint = sprite(pad, "boxPoint", "bt_pad_knob", 1000, 0, 90, 90);
        c.boxPoint.GetComponent<UISprite>().alpha = 0.7f;
        c.boxPoint.SetActive(false); // shown under the pointer while the pad is held

        c.l_btn = indicator(root, "l_btn", "bt_left_01_1", -211, -485);
        c.r_btn = indicator(root, "r_btn", "bt_right_01_1", 1, -485);
        c.d_btn = indicator(root, "d_btn", "bt_down_01_1", -104, -415);
        var fast = button(root, "fastDownBtn", "bt_drop_01_1", -104, -575, target, null, 116, 116);
        fast.onPress = "DOWN_FAST";
        c.fastDownBtn = fast.gameObject;

        var rotate = new GameObject("lotBtn", root) { localPosition = new Vector3(213, -505, 0) };
        var rb = rotate.AddComponent<UIButton>();
        rb.target = target;
        rb.onPress = "ROTATE_PRESS";
        rb.touchWidth = 150;
        rb.touchHeight = 150;
        rb.pressScale = 0.92f;
        sprite(rotate, "img", "bt_rotate_01_1", 0, 0, 140, 140);
        c.lotBtn = rotate;
    }

    private static void buildPausePanel(PlayFieldController c, GameObject root, GameObject target)
    {
        var panel = new GameObject("pausePanel", root) { localPosition = PlayFieldController.PausePanelAway };
        SceneKit.Blocker(panel);
        // Wide enough to cover the whole board, its left column included.
        sprite(panel, "panel", "panel_result", 0, -195, PausePanelWidth, 660);
        var img = sprite(panel, "resultImg", "title_pause_en", 0, 70);
        c.resultImg = img.GetComponent<UISprite>();
        c.resultTxt = label(panel, "resultTxt", "PAUSE", 0, -40, 34, Soft, bold: true);
        c.resultTxt.wrap = true;
        c.resultTxt.width = 560;
        c.resultTxt.height = 100;

        var card = new GameObject("resultObj", panel) { localPosition = new Vector3(0, -150, 0) };
        scoreRow(card, "curScore", "SCORE", 20, Text);
        scoreRow(card, "bestScore", "BEST", -60, Gold);
        c.resultObj = card;

        c.homeBtn = button(panel, "homeBtn", "btn_home", -150, -220, target, "homeClick").gameObject;
        c.resumeBtn = button(panel, "resumeBtn", "btn_resume", 0, -220, target, "resumeClick").gameObject;
        c.replayBtn = button(panel, "replayBtn", "btn_replay", 150, -220, target, "replayClick").gameObject;

        // The hand switch: a menu button named after its operation.
        var hand = new GameObject("changeHand", panel) { localPosition = new Vector3(0, -345, 0) };
        var hb = hand.AddComponent<UIButton>();
        hb.target = target;
        hb.onClick = "BtnClick";
        hb.passSelf = true;
        hb.touchWidth = 110;
        hb.touchHeight = 80;
        hb.pressScale = 0.95f;
        sprite(hand, "left", "bt_hand_left", 0, 0);
        sprite(hand, "right", "bt_hand_right", 0, 0);
        c.handBtn = hand;

        // The game's figures on the result, under its score.
        var stats = label(panel, "resultStatsTxt", "", 0, -287, 22, Soft);
        stats.width = 600;
        c.resultStatsTxt = stats;
        stats.gameObject.SetActive(false);

        // The keys as the player bound them (settings panel).
        var help = label(panel, "helpTxt", KeyBindings.HelpText(), 0, -445, 22, Soft);
        help.wrap = true;
        help.width = 580;
        help.height = 84; // three lines: bound keys make it longer
        c.helpTxt = help.gameObject;
        c.pausePanel = panel;
    }

    private static void buildContinuePanel(PlayFieldController c, GameObject root, GameObject target)
    {
        var panel = new GameObject("continuePanel", root) { localPosition = PlayFieldController.ContinuePanelAway };
        SceneKit.Blocker(panel);
        sprite(panel, "panel", "panel_continue", 0, -95, 620, 450);
        sprite(panel, "title", "title_continue", 0, 60);
        menuButton(panel, "continueClose", "btn_close_x", 262, 92, target);

        c.continueBtn = menuButton(panel, "continueOk", "btn_continue_star", -20, -60, target);
        c.continueCostTxt = label(panel, "continueCostTxt", "-30", 190, -60, 34, Gold, bold: true);
        sprite(panel, "costStar", "icon_star", 250, -60, 36, 36);

        c.continueBtn_ad = menuButton(panel, "continueOk_ad", "btn_continue_ad", -20, -190, target);
        c.continueCountTxt = label(panel, "continueCountTxt", "3", 190, -180, 34, Text, bold: true);
        label(c.continueCountTxt.gameObject, "caption", "left", 0, -30, 18, Soft);
        c.shopBtn = menuButton(panel, "openShop", "btn_shop", -20, -190, target);
        c.notReady = label(panel, "notReady", "The video is not ready yet", 0, -270, 26, Soft);
        c.notReady.gameObject.SetActive(false);
        c.continuePanel = panel;
    }

    // ----- pieces and cells -----

    /// <summary>A cell: its block picture with the chain picture over it.</summary>
    public static GameObject cellTemplate(string name, float alpha)
    {
        var t = GameObject.CreateTemplate(name);
        var img = t.AddComponent<UISprite>();
        img.spriteName = Block_BG.EmptyPicture;
        img.width = GRID.size;
        img.height = GRID.size;
        img.alpha = alpha;
        var chain = new GameObject("lock", t);
        var lockImg = chain.AddComponent<UISprite>();
        lockImg.spriteName = "chain_01";
        lockImg.width = GRID.size;
        lockImg.height = GRID.size;
        lockImg.visible = false;
        var cell = t.AddComponent<Block_BG>();
        cell.img = img;
        cell.lockImg = lockImg;
        return t;
    }

    public static MoveBlock piece(GameObject parent, string name, GameObject squares, Vector3 at, float scale)
    {
        var o = new GameObject(name, parent) { localPosition = at, localScale = new Vector3(scale, scale, 1) };
        var p = o.AddComponent<MoveBlock>();
        p.block = squares;
        return p;
    }

    // ----- widgets -----

    public static GameObject sprite(GameObject parent, string name, string picture, float x, float y, int w = 0, int h = 0)
        => SceneKit.Sprite(parent, name, picture, x, y, w, h);

    public static UILabel label(GameObject parent, string name, string text, float x, float y, int size, Color color, bool bold = false)
    {
        var l = SceneKit.Label(parent, name, text, x, y, size, color);
        l.bold = bold;
        l.outline = true;
        l.width = 400;
        l.height = size + 8;
        return l;
    }

    public static UIButton button(GameObject parent, string name, string picture, float x, float y, GameObject target, string onClick, int w = 0, int h = 0)
        => SceneKit.Button(parent, name, picture, x, y, target, onClick, w, h);

    /// <summary>A menu button named after the controller operation it runs 0.2 s after its click.</summary>
    public static GameObject menuButton(GameObject parent, string operation, string picture, float x, float y, GameObject target)
    {
        var b = button(parent, operation, picture, x, y, target, "BtnClick");
        b.passSelf = true;
        return b.gameObject;
    }

    /// <summary>A pad direction picture with two states.</summary>
    private static GameObject indicator(GameObject parent, string name, string picture, float x, float y)
    {
        var o = sprite(parent, name, picture, x, y, 104, 104);
        o.AddComponent<ButtonImg>();
        return o;
    }

    /// <summary>The panel beside the board (mission, goals, round) on its back picture, with the
    /// localised "mission" title when <paramref name="missionTitle"/>.</summary>
    public static GameObject sidePanel(GameObject root, string name, bool missionTitle)
    {
        var panel = new GameObject(name, root);
        sprite(panel, "back", "panel_mission", SideX, -165, 218, 212);
        if (missionTitle) sprite(panel, "title", "title_mission", SideX, -84, 170, 40).AddComponent<Img_local>();
        // Landscape: with the figures beside the board.
        Layout(root)?.AddFigure(panel, SidePanelBounds);
        return panel;
    }

    /// <summary>The side panel's rectangle.</summary>
    public static readonly LayoutBox SidePanelBounds = LayoutBox.Around(SideX, -165, 218, 212);

    private static void scoreRow(GameObject card, string name, string title, float y, Color color)
    {
        sprite(card, name + "Back", "panel_score", 0, y, 420, 70);
        // The row object carries the value label itself, so the card finds it first.
        var row = new GameObject(name, card) { localPosition = new Vector3(70, y, 0) };
        var value = row.AddComponent<UILabel>();
        value.text = "0";
        value.fontSize = 38;
        value.bold = true;
        value.outline = true;
        value.color = color;
        value.width = 260;
        value.height = 46;
        label(row, "title", title, -190, 0, 26, Soft, bold: true);
    }
}
