/*
 * Builds the service panels as object trees under the HouseAds object and connects them to their
 * controller components. Each Open method gets a dimmed sheet and card from Sheet, adds its
 * controller, stores the caller's data and callbacks in it, then creates the labels and buttons
 * the controller uses. Buttons name a controller method, and choices go back to the caller through
 * the stored callbacks. No panel reference is kept here: Open and CloseAll search the children of
 * HouseAds, so a panel must stay under that object to be found.
 */
using System.Globalization;
using System.Numerics;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using static Quadfall.Scenes.AdPanels;

namespace Quadfall.Scenes;

/// <summary>
/// The game-services screens the game draws itself, over whatever screen is up (on the advert
/// overlay, which outlives scene changes): the leaderboard, the achievements, the saved-game
/// chooser and the sign-in prompt. One at a time: opening one closes the one before.
/// </summary>
public static class ServicePanels
{
    public const string LeaderboardName = "Panel_Leaderboard";
    public const string AchievementsName = "Panel_Achievements";
    public const string ChooserName = "Panel_SavedGames";
    public const string SignInName = "Panel_SignIn";

    private static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.9f);
    private static readonly Color Soft = new(0.8f, 0.85f, 0.95f, 1f);

    /// <summary>The panel now up, if any.</summary>
    public static ServicePanel Open => HouseAds.Get().gameObject.GetComponentsInChildren<ServicePanel>().FirstOrDefault(p => !p.isClosed);

    /// <summary>
    /// Does not filter on isClosed as Open does, so Close can reach a panel that is already closed
    /// but still in the tree, and has to accept that.
    /// </summary>
    public static void CloseAll()
    {
        foreach (var p in HouseAds.Get().gameObject.GetComponentsInChildren<ServicePanel>()) p.Close();
    }

    /// <summary>A full-screen sheet that stops touches, and the card on it.</summary>
    private static GameObject Sheet(string name, int cardW, int cardH, out HouseAds ads)
    {
        // Comes before the new object is made, so only older panels are closed. The caller adds
        // the controller after Sheet returns; until then Open cannot find the new panel.
        CloseAll();
        ads = HouseAds.Get();
        var panel = new GameObject(name, ads.gameObject);
        // As wide as the widest window: it still covers the screen after a resize.
        AddSprite(panel, "dim", SceneKit.WidestView, UIInput.UIHeight + 4).color = Dim;
        // The button sits on the panel object itself, together with the dim sprite, and is given
        // no onClick here: it is there to take touches, not to act on them.
        var blocker = panel.AddComponent<UIButton>();
        blocker.target = ads.gameObject;
        var card = new GameObject("card", panel);
        AddSprite(card, "panel_dialog", cardW, cardH, 1);
        return panel;
    }

    /// <summary>
    /// The pivot decides which point of the text x stands for: the right end for Pivot.Right, the
    /// left end for Pivot.Left. A rank ending at -230 and a name starting at -200 therefore keep a
    /// gap of 30 units whatever their lengths.
    /// </summary>
    private static UILabel Text(GameObject parent, string name, string text, int size, float x, float y, Pivot pivot = Pivot.Center, int width = 600)
    {
        var l = AddLabel(parent, name, text, size, new Vector3(x, y, 0));
        l.pivot = pivot;
        l.width = width;
        return l;
    }

    /// <summary>A word button: the glossy blank button, tinted, with its word on it (the same look
    /// as the game's other buttons).</summary>
    private static UIButton WordButton(GameObject parent, string name, string word, float x, float y, int w, Behaviour target, string onClick)
    {
        // Height is fixed at 76 and the word at size 28; callers that need a smaller button change
        // the sprite and the label afterwards.
        var b = AddButton(parent, name, SceneKit.BlankButton, w, 76, new Vector3(x, y, 0), target, onClick);
        b.GetComponent<UISprite>().color = SceneKit.BlankButtonTint;
        var l = AddLabel(b.gameObject, "word", word, 28, new Vector3(0, 2, 0), 4);
        l.bold = true;
        l.outline = true;
        return b;
    }

    /// <param name="tabs">(board, word on its tab) of every board the screen can switch to.</param>
    public static LeaderboardScreen OpenLeaderboard(LeaderboardView view, Action onSignOut = null,
        (string board, string word)[] tabs = null, string board = null, Action<string> onSwitch = null, IGameServices replays = null)
    {
        // A replay service adds a WATCH column, so the card is 860 wide instead of 700. The same
        // test on replays below picks the row width, the score position and whether the buttons
        // exist; change these together.
        var panel = Sheet(LeaderboardName, replays != null ? 860 : 700, 1140, out _);
        var s = panel.AddComponent<LeaderboardScreen>();
        s.view = view;
        s.board = board;
        s.replays = replays;
        s.onSignOut = onSignOut;
        s.onSwitch = onSwitch;
        if (tabs is { Length: > 0 })
        {
            s.boards = tabs.Select(t => t.board).ToArray();
            // IndexOf gives -1 when board is null or not among the tabs; Max turns that into 0, so
            // the first tab is the current one. The board field itself keeps the value passed in.
            s.boardIndex = Math.Max(0, Array.IndexOf(s.boards, board));
            s.tabBack = new UISprite[tabs.Length];
            // The tabs share a strip of 640 units centred on the card. Four tabs get 160 each:
            // centres at -240, -80, 80 and 240, each drawn 154 wide, which leaves gaps of 6.
            float w = 640f / tabs.Length;
            for (int i = 0; i < tabs.Length; i++)
            {
                var b = WordButton(panel, "tab_" + tabs[i].board, tabs[i].word, -320 + w * (i + 0.5f), 520, (int)w - 6, s, nameof(LeaderboardScreen.Tab));
                // All tabs call the same Tab method; the board name in argument tells them apart.
                b.argument = tabs[i].board;
                var sprite = b.GetComponent<UISprite>();
                sprite.height = 56;
                b.gameObject.GetComponentInChildren<UILabel>().fontSize = 20;
                s.tabBack[i] = sprite;
            }
        }
        s.titleTxt = Text(panel, "title", "", 44, 0, 450);
        Text(panel, "head_rank", "#", 24, -230, 392, Pivot.Right, 100).color = Soft;
        Text(panel, "head_name", "PLAYER", 24, -200, 392, Pivot.Left, 300).color = Soft;
        // The right edge of the scores. With replays it is 250, because the WATCH button (110
        // wide, centred on 325) begins at 270 and ends at 380, inside the row's edge at 390.
        // Without replays 290 stays inside a row that ends at 310.
        float scoreRight = replays != null ? 250 : 290;
        Text(panel, "head_score", "SCORE", 24, scoreRight, 392, Pivot.Right, 200).color = Soft;
        int n = LeaderboardScreen.VisibleRows;
        // Parallel arrays: index i means the same visible row in each of them. The number of rows
        // is fixed by VisibleRows, not by the length of the view, and paging is left to the
        // screen.
        s.rankTxt = new UILabel[n]; s.nameTxt = new UILabel[n]; s.scoreTxt = new UILabel[n]; s.rowBack = new UISprite[n];
        // Left unset without a replay service, so code using watchBtn has to check for that first.
        if (replays != null) s.watchBtn = new UIButton[n];
        for (int i = 0; i < n; i++)
        {
            // Rows are 58 high on a step of 64: y is 335, 271, 207 and so on, with 6 units between
            // them.
            float y = 335 - 64 * i;
            var row = new GameObject("row" + i, panel) { localPosition = new Vector3(0, y, 0) };
            s.rowBack[i] = AddSprite(row, "rect", replays != null ? 780 : 620, 58, 1);
            s.rankTxt[i] = Text(row, "rank", "", 30, -230, 0, Pivot.Right, 100);
            s.nameTxt[i] = Text(row, "name", "", 30, -200, 0, Pivot.Left, 300);
            s.scoreTxt[i] = Text(row, "score", "", 30, scoreRight, 0, Pivot.Right, 220);
            if (replays != null)
            {
                var w = WordButton(row, "btn_watch", "WATCH", 325, 0, 110, s, nameof(LeaderboardScreen.Watch));
                // The index of the row on the screen, not a rank or an entry's place in the whole
                // board.
                w.argument = i;
                w.GetComponent<UISprite>().height = 50;
                w.gameObject.GetComponentInChildren<UILabel>().fontSize = 20;
                s.watchBtn[i] = w;
            }
        }
        s.emptyTxt = Text(panel, "empty", "", 30, 0, 120);
        s.positionTxt = Text(panel, "position", "", 22, 0, -305);
        s.positionTxt.color = Soft;
        var meBack = new GameObject("me", panel) { localPosition = new Vector3(0, -362, 0) };
        AddSprite(meBack, "rect", 620, 62, 1).color = new Color(0.95f, 0.72f, 0.15f, 0.45f);
        // A child of the panel, not of the bar behind it, so both carry y = -362 and must be moved
        // together.
        s.meTxt = Text(panel, "me_text", "", 28, 0, -362);

        var up = AddButton(panel, "btn_up", "bt_down_01_1", 84, 84, new Vector3(-275, -470, 0), s, nameof(LeaderboardScreen.PageUp));
        // Both arrows use the same down picture; a y scale of -1 turns this one upward.
        up.gameObject.localScale = new Vector3(1, -1, 1);
        AddButton(panel, "btn_down", "bt_down_01_1", 84, 84, new Vector3(-180, -470, 0), s, nameof(LeaderboardScreen.PageDown));
        // Made only when the caller can handle signing out. It spans -90 to 110, between the down
        // arrow ending at -138 and the close button starting at 120.
        if (onSignOut != null) WordButton(panel, "btn_signout", "SIGN OUT", 10, -470, 200, s, nameof(LeaderboardScreen.SignOut));
        AddButton(panel, "btn_close", "btn_close", 200, 82, new Vector3(220, -470, 0), s, nameof(ServicePanel.Close));
        // Must come last: the title, rows and position were created with empty text, and the
        // controller needs its fields set before it can fill them.
        s.Refresh();
        return s;
    }

    public const string MessageName = "Panel_Message";

    /// <summary>A message; <paramref name="big"/> (a code to type) stands large between its two texts.</summary>
    public static MessagePanel OpenMessage(string title, string body, string big = null, string after = null)
    {
        var panel = Sheet(MessageName, 660, 620, out _);
        var s = panel.AddComponent<MessagePanel>();
        s.titleTxt = Text(panel, "title", title, 40, 0, 220);
        // With a big text the body moves up from 30 to 120, leaving y = 30 for the big line. The
        // after text stays at -70 in both cases.
        s.bodyTxt = Text(panel, "body", body, 28, 0, big == null ? 30 : 120, Pivot.Center, 560);
        s.bodyTxt.wrap = true;
        if (big != null)
        {
            s.bigTxt = Text(panel, "big", big, 52, 0, 30, Pivot.Center, 600);
            s.bigTxt.bold = true;
            s.bigTxt.color = new Color(1f, 0.85f, 0.35f, 1f);
        }
        if (after != null)
        {
            var a = Text(panel, "after", after, 24, 0, -70, Pivot.Center, 560);
            a.wrap = true;
            a.color = Soft;
        }
        AddButton(panel, "btn_close", "btn_close", 220, 90, new Vector3(0, -210, 0), s, nameof(ServicePanel.Close));
        return s;
    }

    public const string QuestionName = "Panel_Question";

    /// <summary>A question answered OK or CANCEL (the answer also when the panel is taken away: false).</summary>
    public static QuestionPanel OpenQuestion(string title, string body, Action<bool> onAnswer)
    {
        var panel = Sheet(QuestionName, 660, 620, out _);
        var s = panel.AddComponent<QuestionPanel>();
        // The callback is stored before the buttons exist, so there is no moment when OK or CANCEL
        // could be pressed without it.
        s.onAnswer = onAnswer;
        s.titleTxt = Text(panel, "title", title, 40, 0, 220);
        s.bodyTxt = Text(panel, "body", body, 28, 0, 40, Pivot.Center, 560);
        s.bodyTxt.wrap = true;
        AddButton(panel, "btn_ok", "btn_ok", 220, 90, new Vector3(-130, -210, 0), s, nameof(QuestionPanel.Yes));
        AddButton(panel, "btn_cancel", "btn_cancel", 220, 90, new Vector3(130, -210, 0), s, nameof(QuestionPanel.No));
        return s;
    }

    public static AchievementsScreen OpenAchievements(IEnumerable<AchievementView> list, Action onSignOut = null, Action onLink = null)
    {
        var panel = Sheet(AchievementsName, 700, 1000, out _);
        var s = panel.AddComponent<AchievementsScreen>();
        // Copied into a list of its own: the sequence is read once, and entries later added to or
        // removed from the caller's collection do not upset the row count taken from it below.
        s.list = list.ToList();
        s.onSignOut = onSignOut;
        Text(panel, "title", "ACHIEVEMENTS", 44, 0, 430);
        // At least five rows are built even for a shorter list, and the arrays are never shorter
        // than the list. Five rows on a step of 125 run from y = 300 down to -200, ending at -254,
        // above the summary at -330.
        int n = Math.Max(5, s.list.Count);
        s.nameTxt = new UILabel[n]; s.stateTxt = new UILabel[n]; s.icon = new UISprite[n];
        for (int i = 0; i < n; i++)
        {
            float y = 300 - 125 * i;
            var row = new GameObject("row" + i, panel) { localPosition = new Vector3(0, y, 0) };
            AddSprite(row, "rect", 620, 108, 1).color = new Color(1, 1, 1, 0.07f);
            var ic = new GameObject("icon", row) { localPosition = new Vector3(-250, 0, 0) };
            s.icon[i] = AddSprite(ic, "bt_check_02", 64, 64, 2);
            s.nameTxt[i] = Text(row, "name", "", 34, -190, 18, Pivot.Left, 480);
            s.stateTxt[i] = Text(row, "state", "", 26, -190, -24, Pivot.Left, 480);
        }
        s.summaryTxt = Text(panel, "summary", "", 26, 0, -330);
        s.summaryTxt.color = Soft;
        s.onLink = onLink;
        if (onLink != null) WordButton(panel, "btn_link", "LINK", -215, -420, 170, s, nameof(AchievementsScreen.Link));
        // The position depends on LINK: beside it SIGN OUT spans -120 to 70, clear of LINK ending
        // at -130; alone it moves left to -225 to -35. The close button is centred only when there
        // is no SIGN OUT.
        if (onSignOut != null) WordButton(panel, "btn_signout", "SIGN OUT", onLink != null ? -25 : -130, -420, 190, s, nameof(AchievementsScreen.SignOut));
        AddButton(panel, "btn_close", "btn_close", 200, 90, new Vector3(onSignOut != null ? 190 : 0, -420, 0), s, nameof(ServicePanel.Close));
        s.Refresh();
        return s;
    }

    /// <summary>The chooser; <paramref name="game"/> null says there is no saved game yet.</summary>
    public static SavedGameChooser OpenChooser(string title, SavedGame game, Action<bool, SavedGame> onChosen)
    {
        var panel = Sheet(ChooserName, 660, 800, out _);
        var s = panel.AddComponent<SavedGameChooser>();
        s.game = game;
        s.onChosen = onChosen;
        Text(panel, "title", title, 44, 0, 320);
        // Needs both a game and a non-empty picture. Otherwise neither frame nor cover is made and
        // the controller's cover field is left unset.
        if (game?.coverPng is { Length: > 0 } png)
        {
            var frame = new GameObject("cover_frame", panel) { localPosition = new Vector3(0, 110, 0) };
            // The frame is 10 units larger than the cover each way, so a border of 5 shows on
            // every side.
            AddSprite(frame, "dim", 556, 247, 1).color = new Color(1, 1, 1, 0.5f);
            var o = new GameObject("cover", panel) { localPosition = new Vector3(0, 110, 0) };
            s.cover = o.AddComponent<UITexture>();
            s.cover.mainTexture = new Texture2D(png);
            s.cover.width = 546;
            s.cover.height = 237;
            // This texture is added without the AddSprite helper, so its depth is set by hand from
            // HouseAds.Depth to lie over the frame.
            s.cover.depth = HouseAds.Depth + 2;
        }
        // With no saved game the text takes the place of the cover at 110; with one it stays at
        // -80, whether or not there is a picture.
        s.infoTxt = Text(panel, "info", InfoText(game), 30, 0, game == null ? 110 : -80, Pivot.Center, 560);
        s.infoTxt.wrap = true;
        if (game != null)
        {
            s.loadBtn = AddButton(panel, "btn_load", "btn_ok", 220, 90, new Vector3(-130, -280, 0), s, nameof(SavedGameChooser.Load)).gameObject;
            AddButton(panel, "btn_cancel", "btn_cancel", 220, 90, new Vector3(130, -280, 0), s, nameof(SavedGameChooser.Cancel));
        }
        else AddButton(panel, "btn_cancel", "btn_close", 220, 90, new Vector3(0, -280, 0), s, nameof(SavedGameChooser.Cancel));
        return s;
    }

    /// <summary>
    /// Handles a missing game and a missing time separately: null gives the two-line hint, while a
    /// game without modifiedAt reads "Saved an unknown time". A known time is shown in local time
    /// on a 24-hour clock, with the invariant culture so the month name does not change with the
    /// system language.
    /// </summary>
    public static string InfoText(SavedGame game)
    {
        if (game == null) return "No saved game yet.\nSave from the title screen first.";
        var when = game.modifiedAt is DateTime t ? t.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture) : "an unknown time";
        return "Saved " + when;
    }

    public static SignInPrompt OpenSignIn(string suggestion, Action<string> onAnswer, Action<string> onCode = null)
    {
        var panel = Sheet(SignInName, 660, 700, out _);
        var s = panel.AddComponent<SignInPrompt>();
        s.onAnswer = onAnswer;
        s.onCode = onCode;
        // A null suggestion becomes an empty string, so the controller starts with text it can
        // append to. It is not put in the label here; nameTxt starts empty.
        s.text = suggestion ?? "";
        s.titleTxt = Text(panel, "title", "SIGN IN", 44, 0, 240);
        s.hintTxt = Text(panel, "hint", SignInPrompt.NameHint, 26, 0, 150, Pivot.Center, 540);
        s.hintTxt.wrap = true;
        s.hintTxt.color = Soft;
        var field = new GameObject("field", panel) { localPosition = new Vector3(0, 20, 0) };
        AddSprite(field, "dim", 540, 84, 1).color = new Color(0, 0, 0, 0.6f);
        // Starts at -250 and is 500 wide inside a field reaching from -270 to 270, which keeps 20
        // units free at both ends.
        s.nameTxt = Text(panel, "name", "", 38, -250, 20, Pivot.Left, 500);
        // The longest name allowed, in wide letters, is wider than the field: drawn smaller, not past it.
        s.nameTxt.shrinkToFit = true;
        Text(panel, "keys", "Return: sign in    Escape: play offline", 22, 0, -65).color = Soft;
        s.okBtn = AddButton(panel, "btn_ok", "btn_ok", 220, 90, new Vector3(-130, -170, 0), s, nameof(SignInPrompt.Ok));
        AddButton(panel, "btn_cancel", "btn_cancel", 220, 90, new Vector3(130, -170, 0), s, nameof(SignInPrompt.Cancel));
        // Without onCode there is no button to switch modes and modeTxt stays unset. With it, the
        // button's label is kept so the controller can change the word.
        if (onCode != null)
        {
            var mode = WordButton(panel, "btn_code", "USE A CODE", 0, -280, 300, s, nameof(SignInPrompt.ToggleMode));
            s.modeTxt = mode.gameObject.GetComponentInChildren<UILabel>();
        }
        // Runs after the optional mode button is made, so the first refresh already sees modeTxt
        // when there is one.
        s.Refresh();
        return s;
    }
}
