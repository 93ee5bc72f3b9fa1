/*
 * Builds the title screen's object tree once and hands the TitleManager references to the parts it
 * changes later. Build makes the menu first, then calls one builder per panel, and each builder
 * parks its panel at a position that TitleManager defines. Buttons hold no logic here: they carry
 * the manager's object and the name of the method to call, taken with nameof so that a rename
 * there breaks the build instead of the button. Small helpers at the end (label, blocker) and
 * among the settings (rowName, icon, stepper, field) keep sizes and places alike. Objects made
 * later lie over earlier ones, so the order of creation matters.
 */
using System.Numerics;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.State;

namespace Quadfall.Scenes;

/// <summary>
/// The title screen: background, logo, star balance, the mode buttons and the row of menu
/// buttons; then, parked out of sight, the settings panel, the key bindings panel, the
/// leaderboard chooser, the exit dialog and the reset question; the star shop template.
/// </summary>
public static class TitleScene
{
    private static readonly Color Soft = new(0.78f, 0.84f, 1f, 1f);
    /// <summary>
    /// Marks what should stand out: the notice line, the leaderboard title and the key binding
    /// status.
    /// </summary>
    private static readonly Color Gold = Color.FromRgb(0xFFD54A);

    public static void Build()
    {
        var root = SceneKit.UIRootObject();
        var managerObject = new GameObject("TitleManager", root);
        var manager = managerObject.AddComponent<TitleManager>();
        // Buttons are given the object, not the component, as their target; the operation is then
        // looked up by name on it.
        var m = managerObject;

        // Comes before the menu and the panels so that it lies behind them.
        manager.bg = SceneKit.Sprite(root, "bg", "bg_title_wide", 0, 0);

        var menu = new GameObject("menu", root);
        manager.menu = menu;
        // Without the logo picture the name is written as text at the same place and under the
        // same object name, so the screen still has a heading.
        if (Assets.HasSprite("title_logo")) SceneKit.Sprite(menu, "logo", "title_logo", 0, 430, 560, 210);
        else
        {
            var name = SceneKit.Label(menu, "logo", "QUADFALL", 0, 430, 120, Color.white);
            name.bold = true;
            name.outline = true;
        }

        SceneKit.Sprite(menu, "starIcon", "icon_star", -30, 292, 40, 40);
        // The left pivot makes the number grow to the right. The icon spans -50 to -10, so a start
        // at -4 keeps a gap of 6 however many digits there are.
        manager.starCountTxt = label(menu, "starCountTxt", "0", -4, 292, 32, Color.white, Pivot.Left, bold: true);

        SceneKit.Button(menu, "btn_start", "btn_start", 0, 205, m, nameof(TitleManager.startClick));
        SceneKit.Button(menu, "levelBtn", "btn_stage", 0, 95, m, nameof(TitleManager.levelClick));
        SceneKit.Button(menu, "arcadeBtn", "btn_arcade", 0, -15, m, nameof(TitleManager.arcadeClick));
        SceneKit.Button(menu, "battleBtn", "btn_battle", 0, -125, m, nameof(TitleManager.battleClick));
        SceneKit.Button(menu, "rankBtn", "btn_rank", -165, -245, m, nameof(TitleManager.selectLeaderBoard), 300, 100);
        SceneKit.Button(menu, "shopBtn", "btn_shop", 165, -245, m, nameof(TitleManager.openShop), 300, 100);
        SceneKit.Button(menu, "settingBtn", "btn_setting", -165, -355, m, nameof(TitleManager.settingClick), 300, 100);
        SceneKit.Button(menu, "moreBtn", "btn_more", 165, -355, m, nameof(TitleManager.moreClick), 300, 100);
        // The replays button is answered by its own small object instead of the manager, so its
        // target is that object and its operation comes from ReplaysLink.
        var replays = new GameObject("replaysLink", menu);
        replays.AddComponent<Quadfall.Replays.ReplaysLink>();
        SceneKit.WordButton(menu, "replaysBtn", "REPLAYS", -165, -465, 300, 100, replays, nameof(Quadfall.Replays.ReplaysLink.open), 34);
        SceneKit.Button(menu, "exitBtn", "btn_exit", 165, -465, m, nameof(TitleManager.exitGame), 300, 100);

        // Starts empty and takes no visible room until a text is put in it.
        manager.noticeTxt = label(menu, "noticeTxt", "", 0, -545, 28, Gold, bold: true);
        var hint = label(menu, "hint", "Arrows choose, Return presses, Esc goes back", 0, -592, 24, new Color(1, 1, 1, 0.8f));
        // Wider than the 560 that label gives, as this line is long.
        hint.width = 700;
        manager.versionTxt = label(menu, "version", "Quadfall", 0, -622, 20, new Color(1, 1, 1, 0.55f));

        // The panels follow the menu so that they cover it when they are brought in. Their order
        // among themselves matters only where two are up at once.
        buildSettingPanel(manager, root, m);
        buildKeysPanel(manager, root, m);
        buildRankPanel(manager, root, m);
        buildExitPanel(manager, root, m);
        buildResetPanel(manager, root, m);

        // Built without a parent, so unlike the panels above it is not part of this screen's tree;
        // the manager only keeps the reference.
        manager.shopPanel = ShopPanelTemplate.Build(null);
        // Made last under the root so that it covers the menu and the panels. The extra 400 units
        // of width reach past the edges of the widest view.
        var blind = SceneKit.Sprite(root, "blind", "dim", 0, 0, SceneKit.WidestView + 400, 2000);
        blind.GetComponent<UISprite>().color = Color.black;
        manager.blind = blind;
    }

    // ----- settings -----

    private const float RowTop = 428f, RowPitch = 50f;
    /// <summary>
    /// The left edge of the row names, 40 units inside the 720 wide panel picture, whose own edge
    /// is at -360. The key bindings panel uses it too.
    /// </summary>
    private const float NameX = -320f;

    /// <summary>
    /// The middle of settings row i, counted from 0 at the top: row 0 is at 428, row 3 at 428 - 150
    /// = 278 and row 14 at -272.
    /// </summary>
    private static float Row(int i) => RowTop - RowPitch * i;

    private static void buildSettingPanel(TitleManager t, GameObject root, GameObject m)
    {
        // Everything below is placed relative to the panel, so moving this one object brings in or
        // parks the whole page.
        var panel = new GameObject("settingPanel", root) { localPosition = TitleManager.SettingPanelAway };
        t.settingPanel = panel;
        blocker(panel);
        SceneKit.Sprite(panel, "back", "panel_setting", 0, -42, 720, 1196);
        var title = SceneKit.Sprite(panel, "title", "title_setting", 0, 500, 322, 70);
        title.AddComponent<Img_local>();

        // The game's own switches.
        rowName(panel, 0, "Music");
        // The row number is given twice, to rowName and to the control, and both must agree or the
        // name and its switch stand on different lines.
        t.bgmBtn = icon(panel, "bgmBtn", "bt_soundon", 20, Row(0), m, nameof(TitleManager.setBgm), 44);
        t.musicVolTxt = stepper(panel, "music", 0, m, nameof(TitleManager.musicDown), nameof(TitleManager.musicUp));
        rowName(panel, 1, "Effects");
        t.sndBtn = icon(panel, "sndBtn", "bt_soundon", 20, Row(1), m, nameof(TitleManager.setSound), 44);
        t.effectsVolTxt = stepper(panel, "effects", 1, m, nameof(TitleManager.effectsDown), nameof(TitleManager.effectsUp));

        rowName(panel, 2, "Hand");
        t.rightBtn = icon(panel, "rightBtn", "bt_check_01", 20, Row(2), m, nameof(TitleManager.setRight), 40);
        // Each word stands clear of the focus frame drawn around its box (up to 41 units from its middle).
        label(panel, "rightTxt", "right", 66, Row(2), 26, Color.white, Pivot.Left);
        // Right and left are two boxes on one row, each with its own operation; their starting
        // pictures are opposite, as only one hand is chosen.
        t.leftBtn = icon(panel, "leftBtn", "bt_check_02", 190, Row(2), m, nameof(TitleManager.setLeft), 40);
        label(panel, "leftTxt", "left", 236, Row(2), 26, Color.white, Pivot.Left);

        rowName(panel, 3, "Rotation");
        var rotate = SceneKit.Button(panel, "rotateBtn", "bt_rotate", 20, Row(3), m, nameof(TitleManager.changeRotate), 44, 44);
        t.rotateBtn = rotate.gameObject;
        t.rotateTxt = label(panel, "rotateTxt", "clockwise", 66, Row(3), 26, Color.white, Pivot.Left);

        rowName(panel, 4, "Ghost piece");
        t.shadowBtn = icon(panel, "shadowBtn", "bt_check_01", 20, Row(4), m, nameof(TitleManager.changeShadow), 40);
        t.shadowLockTxt = label(panel, "shadowLockTxt", TitleManager.LockedLine, 66, Row(4), 18, Soft, Pivot.Left);
        // From 66 the line may run to 356, just inside the panel's right edge at 360.
        t.shadowLockTxt.width = 290;
        rowName(panel, 5, "Quick drop");
        t.quickdownBtn = icon(panel, "quickdownBtn", "bt_check_01", 20, Row(5), m, nameof(TitleManager.changeQuick), 40);
        t.quickdownLockTxt = label(panel, "quickdownLockTxt", TitleManager.LockedLine, 66, Row(5), 18, Soft, Pivot.Left);
        t.quickdownLockTxt.width = 290;

        // The desktop's.
        rowName(panel, 6, "Full screen");
        t.fullScreenBtn = icon(panel, "fullScreenBtn", "bt_check_02", 20, Row(6), m, nameof(TitleManager.changeFullScreen), 40);
        label(panel, "fullScreenHint", "(F11)", 66, Row(6), 22, Soft, Pivot.Left);
        rowName(panel, 7, "Repeat delay");
        t.delayTxt = stepper(panel, "delay", 7, m, nameof(TitleManager.delayDown), nameof(TitleManager.delayUp));
        rowName(panel, 8, "Repeat rate");
        t.rateTxt = stepper(panel, "rate", 8, m, nameof(TitleManager.rateDown), nameof(TitleManager.rateUp));
        rowName(panel, 9, "Soft drop");
        t.softDropTxt = stepper(panel, "softDrop", 9, m, nameof(TitleManager.softDropDown), nameof(TitleManager.softDropUp));
        rowName(panel, 10, "On-screen pad");
        var touch = SceneKit.Button(panel, "touchBtn", "btn_plain", 150, Row(10), m, nameof(TitleManager.changeTouchControls), 300, 46);
        // The label is a child of the button, so its place counts from the button's middle.
        t.touchTxt = label(touch.gameObject, "text", "always", 0, 2, 22, Color.white, bold: true);
        rowName(panel, 11, "House adverts");
        t.houseAdsBtn = icon(panel, "houseAdsBtn", "bt_check_01", 20, Row(11), m, nameof(TitleManager.changeHouseAds), 40);
        rowName(panel, 12, "Between games");
        t.betweenAdsBtn = icon(panel, "betweenAdsBtn", "bt_check_02", 20, Row(12), m, nameof(TitleManager.changeBetweenGamesAds), 40);
        label(panel, "betweenAdsHint", "full-screen adverts", 66, Row(12), 22, Soft, Pivot.Left).width = 300;
        rowName(panel, 13, "Battle server");
        t.battleUrlTxt = field(panel, "battleUrlBtn", 13, m, nameof(TitleManager.editBattleUrl));
        rowName(panel, 14, "Services server");
        t.servicesUrlTxt = field(panel, "servicesUrlBtn", 14, m, nameof(TitleManager.editServicesUrl));

        // The buttons hang from the row after the last setting: Row(15) is -322, so y1 is -338, y2
        // is -428 and the close button is at -520. At 82 high, the first line's top is -297, only
        // 3 units under the fields of row 14. A new settings row therefore needs the 15 raised,
        // which moves all three lines down together.
        float y1 = Row(15) - 16, y2 = y1 - 90;
        SceneKit.Button(panel, "keysBtn", "btn_keys", -220, y1, m, nameof(TitleManager.openKeys), 200, 82);
        SceneKit.Button(panel, "saveBtn", "btn_save", 0, y1, m, nameof(TitleManager.CreateNewSnapshot), 200, 82);
        SceneKit.Button(panel, "loadBtn", "btn_load", 220, y1, m, nameof(TitleManager.ShowSavedGamesUI), 200, 82);
        SceneKit.Button(panel, "reviewBtn", "btn_review", -220, y2, m, nameof(TitleManager.reviewClick), 200, 82);
        // 67 high instead of 82 keeps the 3 to 1 shape of the promotion picture.
        SceneKit.Button(panel, "moreGameBtn", "btn_more", 0, y2, m, nameof(TitleManager.moreGame), 200, 67);
        SceneKit.Button(panel, "resetBtn", "btn_reset", 220, y2, m, nameof(TitleManager.resetClick), 200, 82);
        SceneKit.Button(panel, "closeSettingBtn", "btn_close", 0, y2 - 92, m, nameof(TitleManager.closeSettingClick), 200, 82);
    }

    /// <summary>
    /// The row number also goes into the object's name, which keeps the names apart within the
    /// panel.
    /// </summary>
    private static void rowName(GameObject panel, int row, string text) =>
        label(panel, "name" + row, text, NameX, Row(row), 28, Soft, Pivot.Left, bold: true);

    private static UISprite icon(GameObject panel, string name, string picture, float x, float y, GameObject m, string op, int size)
    {
        // The touch area is larger than the picture: size 44 gives 56 by 50, where the row pitch
        // cuts 52 down, and size 40 gives 52 by 48. The sprite is returned, not the button,
        // because the picture is what shows the setting's state.
        var b = SceneKit.Button(panel, name, picture, x, y, m, op, size, size);
        b.touchWidth = size + 12;
        b.touchHeight = Math.Min(size + 8, (int)RowPitch); // the rows touch, never overlap
        return b.GetComponent<UISprite>();
    }

    /// <summary>"-" value "+" on a row; returns the value label.</summary>
    private static UILabel stepper(GameObject panel, string name, int row, GameObject m, string down, string up)
    {
        // The buttons cover 88 to 132 and 248 to 292, and the value's 100 units lie between them
        // at 140 to 240. A wider value would run under the buttons.
        float y = Row(row);
        SceneKit.Button(panel, name + "Down", "btn_minus", 110, y, m, down, 44, 44);
        var value = label(panel, name + "Txt", "", 190, y, 26, Color.white, bold: true);
        value.width = 100;
        SceneKit.Button(panel, name + "Up", "btn_plus", 270, y, m, up, 44, 44);
        return value;
    }

    private static UILabel field(GameObject panel, string name, int row, GameObject m, string op)
    {
        // Right of the longest row name and the focus frame around the field.
        var b = SceneKit.Button(panel, name, "field", 130, Row(row), m, op, 380, 44);
        // A scale of 1 keeps the field at its full size while it is pressed.
        b.pressScale = 1f;
        // Placed from the field's middle: the field reaches 190 to each side, so a start at -180
        // and a width of 360 leave 10 units free at both ends.
        var text = label(b.gameObject, "text", "", -180, 0, 22, Color.white, Pivot.Left);
        text.width = 360;
        return text;
    }

    // ----- key bindings -----

    private static void buildKeysPanel(TitleManager t, GameObject root, GameObject m)
    {
        var panel = new GameObject("keysPanel", root) { localPosition = TitleManager.KeysPanelAway };
        t.keysPanel = panel;
        blocker(panel);
        SceneKit.Sprite(panel, "back", "panel_setting", 0, -40, 720, 1160);
        SceneKit.Sprite(panel, "title", "title_keys", 0, 470, 322, 70);
        label(panel, "slot0Title", "key", 40, 405, 24, Soft, bold: true);
        label(panel, "slot1Title", "second key", 240, 405, 24, Soft, bold: true);
        // Indexed by the action's numeric value, so the values in Actions must run from 0 to
        // Length - 1 without gaps; one outside that range would fail below.
        t.keySlotTxt = new UILabel[KeyBindings.Actions.Length, KeyBindings.Slots];
        foreach (var a in KeyBindings.Actions)
        {
            // Value 0 stands at 345 and value 1 at 287. The status text begins at -270, so values
            // up to 10 fit, the last button ending at -260; an eleventh step down would overlap
            // it.
            float y = 345 - 58 * (int)a;
            label(panel, "action_" + a, KeyBindings.ActionName(a), NameX, y, 28, Color.white, Pivot.Left, bold: true);
            for (int s = 0; s < KeyBindings.Slots; s++)
            {
                // Slot 0 lands at 40 and slot 1 at 240, under the two column titles, which are
                // placed by hand and must move with them.
                var b = SceneKit.Button(panel, $"key_{a}_{s}", "btn_plain", 40 + 200 * s, y, m, nameof(TitleManager.keySlotClick), 180, 50);
                // Every slot calls the same operation, so the button hands itself over to show
                // which one was clicked.
                b.passSelf = true;
                t.keySlotTxt[(int)a, s] = label(b.gameObject, "text", "", 0, 2, 26, Color.white, bold: true);
            }
        }
        var status = label(panel, "keysStatusTxt", "", 0, -305, 24, Gold);
        // Wrapping needs the fixed box: 70 units hold two lines of this size, and the gamepad hint
        // starts just below.
        status.wrap = true;
        status.width = 640;
        status.height = 70;
        t.keysStatusTxt = status;
        var pad = label(panel, "padHint", "Gamepad: d-pad moves, A rotates, Y rotates back, B or up drops, shoulders hold, Start pauses",
            0, -375, 20, Soft);
        pad.wrap = true;
        pad.width = 640;
        pad.height = 56;
        SceneKit.Button(panel, "defaultKeysBtn", "btn_default", -130, -480, m, nameof(TitleManager.defaultKeys), 200, 82);
        SceneKit.Button(panel, "closeKeysBtn", "btn_close", 130, -480, m, nameof(TitleManager.closeKeysClick), 200, 82);
    }

    // ----- dialogs -----

    private static void buildRankPanel(TitleManager t, GameObject root, GameObject m)
    {
        var panel = new GameObject("selectRankPanel", root) { localPosition = TitleManager.RankPanelAway };
        t.selectRankPanel = panel;
        blocker(panel);
        SceneKit.Sprite(panel, "back", "panel_dialog", 0, 0, 600, 520);
        label(panel, "title", "LEADERBOARDS", 0, 200, 40, Gold, bold: true);
        SceneKit.Button(panel, "allRankBtn", "btn_leaderboard", -130, 90, m, nameof(TitleManager.leaderBoardClick));
        label(panel, "allRankTxt", "all boards", -130, 20, 22, Soft); // under the button's focus frame
        // Uses the same picture as the arcade mode button in the menu; the caption below tells
        // that it opens a board here.
        SceneKit.Button(panel, "arcadeRankBtn", "btn_arcade", 130, 90, m, nameof(TitleManager.arcadeLeaderBoardClick), 220, 90);
        label(panel, "arcadeRankTxt", "arcade board", 130, 20, 22, Soft);
        SceneKit.Button(panel, "achievementBtn", "btn_achievement", 0, -60, m, nameof(TitleManager.achivementClick));
        SceneKit.Button(panel, "closeRankBtn", "btn_close", 0, -180, m, nameof(TitleManager.closeSelectLeaderBoard));
    }

    private static void buildExitPanel(TitleManager t, GameObject root, GameObject m)
    {
        var panel = new GameObject("exitPanel", root) { localPosition = TitleManager.ExitPanelAway };
        t.exitPanel = panel;
        blocker(panel);
        // Below the medium-rectangle banner that shows with the dialog.
        SceneKit.Sprite(panel, "back", "panel_dialog", 0, -230, 560, 340);
        label(panel, "question", "Quit Quadfall?", 0, -160, 40, Color.white, bold: true);
        SceneKit.Button(panel, "yesBtn", "btn_yes", -125, -290, m, nameof(TitleManager.yesClick));
        SceneKit.Button(panel, "noBtn", "btn_no", 125, -290, m, nameof(TitleManager.noClick));
    }

    private static void buildResetPanel(TitleManager t, GameObject root, GameObject m)
    {
        var panel = new GameObject("resetPanel", root) { localPosition = TitleManager.ResetPanelAway };
        t.resetPanel = panel;
        blocker(panel);
        SceneKit.Sprite(panel, "back", "panel_dialog", 0, 0, 600, 380);
        var q = label(panel, "question", "Erase all progress, stars and settings?", 0, 80, 32, Color.white, bold: true);
        // The question is too long for the single 40 unit line that label would give it, so it
        // wraps in a box of 520 by 90, inside the 600 wide picture.
        q.wrap = true;
        q.width = 520;
        q.height = 90;
        SceneKit.Button(panel, "resetYesBtn", "btn_yes", -125, -75, m, nameof(TitleManager.resetYes));
        SceneKit.Button(panel, "resetNoBtn", "btn_no", 125, -75, m, nameof(TitleManager.resetNo));
    }

    // ----- widgets -----

    private static UILabel label(GameObject parent, string name, string text, float x, float y, int size, Color color,
        Pivot pivot = Pivot.Center, bool bold = false)
    {
        var l = SceneKit.Label(parent, name, text, x, y, size, color);
        // The pivot decides which point of the text x and y mean: its middle by default, its left
        // edge with Pivot.Left.
        l.pivot = pivot;
        l.bold = bold;
        l.outline = true;
        // A default box for one line, 8 units higher than the text size. Callers that need another
        // size set it on the returned label.
        l.width = 560;
        l.height = size + 8;
        return l;
    }

    /// <summary>A see-through sheet over the whole screen, at any shape, that takes every touch under a
    /// panel; the panel, parked at its side place, is neither drawn nor touched (a wide window would show it).</summary>
    private static void blocker(GameObject panel)
    {
        // Added only if missing, so a panel never carries two. Builders call blocker before adding
        // contents, which puts the sheet beneath them.
        if (panel.GetComponent<ParkedAside>() == null) panel.AddComponent<ParkedAside>();
        var dim = SceneKit.Sprite(panel, "dim", "dim", 0, 0, SceneKit.WidestView, 1500);
        dim.GetComponent<UISprite>().color = new Color(0, 0, 0, 0.6f);
        // The button has no operation: it only catches touches, and FocusNavigator leaves it out
        // because both onClick and onPress are unset.
        dim.AddComponent<UIButton>();
    }
}
