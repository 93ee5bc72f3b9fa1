using System.Numerics;
using Quadfall.Battle;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.State;
using Quadfall.Screens;

namespace Quadfall.Scenes;

/// <summary>
/// The battle: the shared play field with the opponent's small board in the side column, the two
/// in-game player cards on the top row, and the battle's panels: menu, matchmaking, pause/result and
/// ranking. The object "BattleManager" carries the controller, "RTMManager" the transport and
/// "Panel_connect" the matchmaking panel.
/// </summary>
public static class MultiScene
{
    static readonly Color Text = PlayFieldLayout.Text;
    static readonly Color Soft = PlayFieldLayout.Soft;
    static readonly Color Gold = PlayFieldLayout.Gold;

    /// <summary>Where the opponent board's panel stands: its cells fill the side column below the hold button.</summary>
    public static readonly Vector3 GuestBoardAt = new(254, -16, 0);

    public static void Build()
    {
        var root = SceneKit.UIRootObject();
        var managerObject = new GameObject(BattleManager.ObjectName);
        var bm = managerObject.AddComponent<BattleManager>();
        var rtm = new GameObject("RTMManager").AddComponent<RTMManager>();
        rtm.battlePanel = managerObject;
        bm.manager = rtm;

        PlayFieldLayout.Build(bm, root);
        dropScoreRow(bm, root);
        buildGuestBoard(bm, root);
        buildInGameCards(bm, root);
        buildOverlays(bm, root);
        bm.menuPanel = buildMenu(bm, root);
        bm.connectPanel = buildConnectPanel(bm, rtm, root);
        rtm.connectPanel = bm.connectPanel;
        bm.rankPanel = buildRankPanel(bm, root);
        layOut(bm, root);
        bm.buildComputerSide = () => BuildSide(root, "ComputerBattle", new Vector3(5000, 0, 0));
    }

    /// <summary>
    /// A bare battle side with no screen of its own: a board, the falling and next pieces, the wall
    /// markers, an effect layer for the bombs and an opponent board, with its own transport; placed at
    /// <paramref name="at"/> (off screen). The computer plays on one; the tests join two.
    /// </summary>
    public static BattleManager BuildSide(GameObject root, string name, Vector3 at)
    {
        // Everything placed in the scene hangs below this object, so moving it moves the whole
        // side and the coordinates inside stay those of the normal play field.
        var side = new GameObject(name + "Side", root) { localPosition = at };
        var obj = new GameObject(name, side);
        var bm = obj.AddComponent<BattleManager>();
        var rtm = new GameObject(name + "RTM", side).AddComponent<RTMManager>();
        rtm.battlePanel = obj;
        bm.manager = rtm;
        bm.bgPanel = new GameObject("bgPanel", side);
        bm.bgObj = PlayFieldLayout.cellTemplate("bgObj", 1f);
        // These are the wall positions PlayFieldLayout.Build uses: 510 apart and centred on x
        // -105, the centre of the board frame. Keep the two places in step.
        bm.wall_l = new GameObject("wall_l", side) { localPosition = new Vector3(150, 0, 0) };
        bm.wall_r = new GameObject("wall_r", side) { localPosition = new Vector3(-360, 0, 0) };
        var blocks = new GameObject("blockPanel", side);
        // One square template serves both pieces. This method assigns no ghost piece, hold piece,
        // score label or pause panel, so code that drives a bare side has to cope without them.
        var squares = PlayFieldLayout.cellTemplate("block", 1f);
        bm.moveBlock = PlayFieldLayout.piece(blocks, "moveBlock", squares, bm.spawnPosition, 1f);
        bm.nextBlock = PlayFieldLayout.piece(side, "nextBlock", squares, new Vector3(PlayFieldLayout.SideX, 348, 0), 0.72f);
        bm.guestBgPanel = new GameObject("guestBgPanel", side) { localPosition = GuestBoardAt };
        bm.effectPanel = new GameObject("effectPanel", side);
        bm.boomEffect = EffectTemplates.boomEffect();
        return bm;
    }

    // ----- the play screen -----

    /// <summary>Landscape: the two boards side by side at one cell size with the cards above them,
    /// hold and next on the left, the pause button on the right.</summary>
    static void layOut(BattleManager bm, GameObject root)
    {
        var layout = PlayFieldLayout.Layout(root);
        if (layout == null) return;
        layout.battle = true;
        layout.board.Add(bm.effectPanel);
        layout.board.Add(bm.comboImg.gameObject);
        var next = layout.side.Find(i => i.obj.name == "nextGroup");
        if (next != null)
        {
            layout.side.Remove(next);
            layout.figures.Insert(0, next);
        }
        layout.guestBoard = bm.guestBgPanel;
        layout.guestFrameSmall = root.FindChild("guestFrame");
        var wide = SceneKit.Sprite(root, "guestBoardFrame", "board_frame", 0, 0);
        wide.SetActive(false);
        drawJustBefore(root, wide, layout.guestFrameSmall);
        layout.guestFrameWide = wide;
        layout.myCard = bm.myObj;
        layout.guestCard = bm.guestObj;
        layout.panels.Add(bm.pausePanel);
        layout.arranged = l => aimEffects(bm, layout, l);
    }

    /// <summary>The bombs come from the opponent's board and sent ones fly to it, wherever it stands.</summary>
    static void aimEffects(BattleManager bm, PlayScreenLayout layout, PlayLayout l)
    {
        if (!l.Landscape)
        {
            bm.bombStart = BattleManager.BombStart;
            bm.attackTarget = BattleManager.AttackTarget;
            return;
        }
        // The opponent's board centre and its bottom row, in the own board's coordinates.
        float s = l.BoardScale;
        var board = new System.Numerics.Vector2(PlayLayout.BoardFrame.CentreX, PlayLayout.BoardFrame.CentreY);
        System.Numerics.Vector2 toBoard(System.Numerics.Vector2 p) => board + (p - l.BoardCentre) / s;
        var centre = toBoard(l.GuestCentre);
        var bottom = toBoard(new System.Numerics.Vector2(l.GuestCentre.X, l.GuestBoard.Bottom));
        bm.attackTarget = new Vector3(centre.X, centre.Y, 0);
        bm.bombStart = new Vector3(bottom.X, bottom.Y + 21, 0);
    }

    static void drawJustBefore(GameObject root, GameObject o, GameObject before)
    {
        if (before == null) return;
        var children = root.Children.ToArray();
        int i = Array.IndexOf(children, before);
        if (i < 0) return;
        for (int k = i; k < children.Length; k++)
            if (children[k] != o) children[k].SetAsLastSibling();
    }

    static void dropScoreRow(BattleManager bm, GameObject root)
    {
        foreach (var n in new[] { "scoreGroup", "bestGroup", "starGroup" }) root.FindChild(n)?.SetActive(false);
        // The battle keeps no score: the top row holds the two player cards instead.
        foreach (var n in new[] { "scorePanel", "scoreTitle", "scoreTxt", "bestPanel", "bestTitle", "bestTxt", "starIcon", "starCountTxt" })
            root.FindChild(n)?.SetActive(false);
        bm.scoreTxt = null;
        bm.bestTxt = null;
        bm.starCountTxt = null;
    }

    static void buildGuestBoard(BattleManager bm, GameObject root)
    {
        // The offsets put the frame's centre at (252, -200), in line with the side column. It is
        // created before the board panel so that the cells draw over it.
        var frame = SceneKit.Sprite(root, "guestFrame", "panel_glass", GuestBoardAt.X - 2, GuestBoardAt.Y - 184, 150, 244);
        frame.GetComponent<UISprite>().color = new Color(0.6f, 0.7f, 1f, 0.8f);
        bm.guestBgPanel = new GameObject("guestBgPanel", root) { localPosition = GuestBoardAt };
    }

    static void buildInGameCards(BattleManager bm, GameObject root)
    {
        // The cards take the row of the hidden score panels. At 270 wide they span -335 to -65 and
        // -35 to 235, which leaves the pause button, starting at 280, uncovered.
        bm.myObj = inGameCard(root, "myObj", -200, 492);
        bm.guestObj = inGameCard(root, "guestObj", 100, 492);
    }

    static GameObject inGameCard(GameObject root, string name, float x, float y)
    {
        var card = new GameObject(name, root) { localPosition = new Vector3(x, y, 0) };
        SceneKit.Sprite(card, "back", "panel_score", 0, 0, 270, 84);
        picture(card, "iconTexture", -104, 12, 44);
        SceneKit.Sprite(card, "levelicon", "class_1_0", -104, 12, 40, 40);
        label(card, "levelTxt", "LV.0", -104, -21, 14, Gold, 80);
        // Left of the flag, smaller when the name is long.
        label(card, "nameTxt", "", 12, 18, 22, Text, 160).shrinkToFit = true;
        SceneKit.Sprite(card, "flag", "-hd", 112, 18, 30, 20);
        label(card, "winCaption", "W", -40, -18, 18, Soft, 30);
        label(card, "winCountTxt", "0", -4, -18, 20, Text, 60);
        label(card, "loseCaption", "L", 50, -18, 18, Soft, 30);
        label(card, "loseCountTxt", "0", 86, -18, 20, Text, 60);
        return card;
    }

    static void buildOverlays(BattleManager bm, GameObject root)
    {
        var target = bm.gameObject;
        bm.effectPanel = new GameObject("effectPanel", root);
        bm.comboImg = EffectTemplates.comboImg(root, new Vector3(-105, 150, 0)).GetComponent<UISprite>();
        bm.effect = EffectTemplates.effect();
        bm.scoreEffect = EffectTemplates.scoreEffect();
        bm.boomEffect = EffectTemplates.boomEffect();
        bm.boom = EffectTemplates.boom();
        bm.tEffect = EffectTemplates.tEffect();

        var panel = new GameObject("pausePanel", root) { localPosition = PlayFieldController.PausePanelAway };
        SceneKit.Blocker(panel);
        // Tall enough to hold the rematch question under the buttons' focus frame.
        SceneKit.Sprite(panel, "panel", "panel_result", 0, -85, 620, 810);
        bm.resultTxt = label(panel, "resultTxt", "PAUSE", 0, 120, 56, Text, 560);
        bm.resultTxt.bold = true;

        var card = new GameObject("resultObj", panel) { localPosition = new Vector3(0, 60, 0) };
        SceneKit.Sprite(card, "resultImg", "win_en", 0, 150);
        bigCard(card, points: true, withPicture: true);
        bm.resultObj = card;

        bm.homeBtn = SceneKit.Button(panel, "homeBtn", "btn_home", -100, -295, target, "homeClick").gameObject;
        bm.resumeBtn = SceneKit.Button(panel, "resumeBtn", "btn_resume", 100, -135, target, "resumeClick").gameObject;
        bm.replayBtn = SceneKit.Button(panel, "replayBtn", "btn_replay", 100, -295, target, "replayClick").gameObject;
        // Why the match ended when the boards do not say it (a lost connection), under the card.
        var note = label(panel, "resultNoteTxt", "", 0, -120, 26, Soft, 560);
        note.wrap = true;
        note.height = 64;
        bm.resultNoteTxt = note;
        note.gameObject.SetActive(false);
        // The match's figures, bombs included, between the card and the note.
        var stats = label(panel, "resultStatsTxt", "", 0, -50, 20, Soft, 560);
        stats.wrap = true;
        stats.height = 50;
        bm.resultStatsTxt = stats;
        stats.gameObject.SetActive(false);
        bm.searchBtn = SceneKit.Button(panel, "searchBtn", "btn_battle", 120, -295, target, "searchAgain", 240, 80).gameObject;
        bm.searchBtn.SetActive(false);
        var wait = label(panel, "waitTxt", "Waiting for the other player\u2026", 0, -200, 26, Soft, 560);
        bm.waitTxt = wait.gameObject;
        bm.waitTxt.SetActive(false);
        // Under the buttons and their focus frame (down to −371), inside the panel's border.
        var req = SceneKit.Sprite(panel, "replayRequestImg", "replay_request", 0, -418);
        req.AddComponent<Img_local>();
        bm.replayRequestImg = req;
        req.SetActive(false);
        // The keys as the player bound them, on the pause screen (not on the result card).
        var help = label(panel, "helpTxt", KeyBindings.HelpText(), 0, -330, 22, Soft, 580);
        help.wrap = true;
        help.height = 84; // three lines: bound keys make it longer
        bm.helpTxt = help.gameObject;
        bm.helpTxt.SetActive(false);
        // The move sounds switch.
        var sound = SceneKit.Button(panel, "soundBtn", "bt_sound01_01", 250, 262, target, "setSound", 64, 64);
        sound.passSelf = true;
        bm.pausePanel = panel;

        // The pad follows the player's setting as in the other modes (hidden until the mouse is used).
        var touch = new GameObject("touchControls", root).AddComponent<TouchControls>();
        touch.controller = bm;
        touch.battle = true;
        touch.pad.AddRange(new[] { bm.boxBtn, bm.l_btn, bm.r_btn, bm.d_btn, bm.fastDownBtn, bm.lotBtn }.Where(x => x != null));
    }

    /// <summary>The big player card (menu, connect panel, result): picture and class icon, level,
    /// name, flag, and the win, loss and point counts.</summary>
    static void bigCard(GameObject card, bool points, bool withPicture)
    {
        SceneKit.Sprite(card, "back", "panel_card", 0, 0, 420, 160);
        if (withPicture) picture(card, "iconTexture", -150, 16, 88);
        else SceneKit.Sprite(card, "avatar", "icon_avatar", -150, 16, 88, 88).GetComponent<UISprite>().alpha = 0.5f;
        // The class icon over the picture, the level under it, both clear of the card's rim.
        SceneKit.Sprite(card, "levelicon", "class_1_0", -150, 16, 80, 80);
        label(card, "levelTxt", "LV.0", -150, -44, 22, Gold, 120);
        var name = label(card, "nameTxt", "", 20, 44, 26, Text, 250);
        name.bold = true;
        name.shrinkToFit = true;
        SceneKit.Sprite(card, "flag", "-hd", 168, 44, 45, 30);
        label(card, "winCaption", "WIN", -40, -2, 18, Soft, 80);
        label(card, "winTxt", "0", -40, -36, 30, Text, 80).bold = true;
        label(card, "loseCaption", "LOSE", 50, -2, 18, Soft, 80);
        label(card, "loseTxt", "0", 50, -36, 30, Text, 80).bold = true;
        if (points)
        {
            label(card, "pointCaption", "POINT", 140, -2, 18, Soft, 80);
            label(card, "pointTxt", "0", 140, -36, 30, Gold, 80).bold = true;
        }
    }

    // ----- the battle menu -----

    static GameObject buildMenu(BattleManager bm, GameObject root)
    {
        var target = bm.gameObject;
        var panel = new GameObject("menuPanel", root);
        opaque(panel);
        label(panel, "title", "BATTLE", 0, 470, 72, Text, 700).bold = true;
        var card = new GameObject("myObj", panel) { localPosition = new Vector3(0, 290, 0) };
        bigCard(card, points: true, withPicture: true);

        SceneKit.Button(panel, "matchStartBtn", "btn_battle", 0, 110, target, "matchStart");
        // Below the focus frame that marks the button (7 units outside it).
        label(panel, "onlineCaption", "Play online against another player", 0, 30, 24, Soft, 700);

        label(panel, "computerTitle", "Play the computer", 0, -40, 34, Text, 700).bold = true;
        strengthButton(panel, "easyBtn", "Easy", -230, -120, target, "playEasy");
        strengthButton(panel, "normalBtn", "Normal", 0, -120, target, "playNormal");
        strengthButton(panel, "hardBtn", "Hard", 230, -120, target, "playHard");
        label(panel, "computerCaption", "Practice: these matches are not counted", 0, -185, 22, Soft, 700);

        SceneKit.Button(panel, "rankBtn", "btn_rank", 0, -300, target, "openRank");
        SceneKit.Button(panel, "backBtn", "btn_back", -300, 470, target, "homeClick"); // below the banner
        return panel;
    }

    static void strengthButton(GameObject parent, string name, string text, float x, float y, GameObject target, string op) =>
        SceneKit.WordButton(parent, name, text, x, y, 210, 80, target, op);

    // ----- matchmaking -----

    static GameObject buildConnectPanel(BattleManager bm, RTMManager rtm, GameObject root)
    {
        var target = bm.gameObject;
        var panel = new GameObject(RTMManager.ConnectPanelObject, root) { localPosition = BattleManager.ConnectAway };
        opaque(panel);
        var p = panel.AddComponent<Panel_connect>();
        p.manager = target;
        p.rtm = rtm;
        label(panel, "title", "MATCHMAKING", 0, 470, 60, Text, 700).bold = true;

        var me = new GameObject("myObj", panel) { localPosition = new Vector3(0, 250, 0) };
        bigCard(me, points: true, withPicture: true);
        p.myObj = me;
        SceneKit.Sprite(panel, "vs", "icon_vs", 0, 90);

        var guest = new GameObject("guestObj", panel) { localPosition = new Vector3(0, -80, 0) };
        bigCard(guest, points: true, withPicture: false);
        p.guestTexture = picture(guest, "guestTexture", -150, 16, 88);
        p.guestObj = guest;

        p.loading = SceneKit.Sprite(panel, "loading", "icon_searching", 0, -80, 120, 120);
        p.loading.AddComponent<Spinner>();
        p.searchTxt = label(panel, "searchTxt", "", 0, -200, 28, Soft, 700);
        p.searchTxt.wrap = true;
        p.searchTxt.height = 76;
        p.connectingObj = label(panel, "connectingObj", "", 0, -250, 24, Soft, 700).gameObject;
        p.connectingTxt = p.connectingObj.GetComponent<UILabel>();
        p.connectingTxt.wrap = true;
        p.connectingTxt.width = 560;
        p.connectingTxt.height = 70;
        p.exitBtn = SceneKit.Button(panel, "exitBtn", "btn_exit", 0, -400, target, "exitClick").gameObject;
        p.exitBtn.SetActive(false);
        p.startBtn = SceneKit.Button(panel, "startBtn", "btn_start", 0, -520, target, "matchStart").gameObject;
        p.startBtn.SetActive(false);
        return panel;
    }

    // ----- ranking -----

    static GameObject buildRankPanel(BattleManager bm, GameObject root)
    {
        var target = bm.gameObject;
        // Built far to the left, out of view, instead of being switched off.
        var panel = new GameObject("Panel_Rank", root) { localPosition = new Vector3(-3500, 0, 0) };
        opaque(panel);
        var r = panel.AddComponent<Panel_Rank>();
        label(panel, "title", "RANKING", 0, 500, 60, Text, 700).bold = true;
        label(panel, "subtitle", "Battle points", 0, 440, 26, Soft, 700);
        r.panel = new GameObject("panel", panel) { localPosition = new Vector3(0, 340, 0) };
        // A template has no parent, hence the null, and is not itself a row of this panel. The
        // player's own row is a real child, but gets no position here.
        r.listObj = rankRow(null, "listObj", template: true);
        r.myRank = rankRow(panel, "myRank", template: false).GetComponent<rankList>();
        r.emptyTxt = label(panel, "emptyTxt", "", 0, 100, 26, Soft, 700);
        SceneKit.Button(panel, "closeBtn", "btn_close", 0, -540, target, "closeRank");
        return panel;
    }

    static GameObject rankRow(GameObject parent, string name, bool template)
    {
        var row = template ? GameObject.CreateTemplate(name) : new GameObject(name, parent);
        SceneKit.Sprite(row, "back", "panel_score", 0, 0, 640, 88);
        var l = row.AddComponent<rankList>();
        l.rankTxt = label(row, "rankTxt", "1", -280, 0, 32, Gold, 60);
        l.rankTxt.bold = true;
        l.icon = picture(row, "icon", -210, 0, 64);
        // The class icon and the level under it, both inside the row's rim.
        l.levelImg = SceneKit.Sprite(row, "levelImg", "class_1_0", -140, 10, 44, 44).GetComponent<UISprite>();
        l.levelTxt = label(row, "levelTxt", "LV.0", -140, -24, 15, Gold, 80);
        l.nameTxt = label(row, "nameTxt", "", 20, 0, 28, Text, 260);
        l.nameTxt.shrinkToFit = true;
        l.scoreTxt = label(row, "scoreTxt", "0", 240, 0, 32, Text, 140);
        l.scoreTxt.bold = true;
        return row;
    }

    // ----- widgets -----

    static UILabel label(GameObject parent, string name, string text, float x, float y, int size, Color color, int width)
    {
        // The shared helper sets a width of 400 and a height for one line. Only the width is
        // replaced, so callers that wrap text must set the height themselves.
        var l = PlayFieldLayout.label(parent, name, text, x, y, size, color);
        l.width = width;
        return l;
    }

    static UITexture picture(GameObject parent, string name, float x, float y, int size)
    {
        var o = new GameObject(name, parent) { localPosition = new Vector3(x, y, 0) };
        var t = o.AddComponent<UITexture>();
        t.width = size;
        t.height = size;
        // Hidden at first, so no empty square shows before there is a texture to display.
        t.visible = false;
        return t;
    }


    /// <summary>A full screen sheet: the screen under it neither shows nor takes touches.</summary>
    static void opaque(GameObject panel)
    {
        panel.AddComponent<ParkedAside>();
        var bg = SceneKit.Sprite(panel, "bg", "bg", 0, 0, 1400, 1600);
        bg.AddComponent<UIButton>();
        FillScreen.On(bg);
        var dim = SceneKit.Sprite(panel, "dim", "dim", 0, 0, 1400, 1600);
        dim.GetComponent<UISprite>().color = new Color(0.03f, 0.04f, 0.12f, 0.55f);
        FillScreen.On(dim);
    }
}
