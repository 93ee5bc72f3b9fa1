/*
 * Plays through the service panels with keys, clicks and typed characters, and checks what they
 * show and what they answer through their callbacks. ServicePanels holds the open panel, and
 * opening another one takes the first away. An open panel also keeps key presses from the screen
 * beneath until it closes. The callbacks write to local lists or to variables starting at "none",
 * so a test can tell a null answer from no answer at all.
 */
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Screens;
using Quadfall.Services;

namespace Quadfall.Tests.screens;

public class ServicePanelsTests
{
    /// <summary>
    /// Scores fall by 1,000 a rank, so with 25 players rank 1 has 25,000 and rank 18 has 8,000. A
    /// myRank of 0 marks no row and leaves the player's own entry null.
    /// </summary>
    private static LeaderboardView Board(int players, int myRank)
    {
        var v = new LeaderboardView { title = "CLASSIC", total = players };
        for (int i = 1; i <= players; i++)
            v.rows.Add(new LeaderboardView.Row { rank = i, name = "P" + i, score = 1000 * (players - i + 1), isMe = i == myRank });
        v.me = myRank > 0 ? new LeaderboardView.Row { rank = myRank, score = 1000 * (players - myRank + 1), isMe = true } : null;
        return v;
    }

    [Fact]
    public void The_leaderboard_scrolls_through_its_rows_and_keeps_the_players_own_row()
    {
        var host = new HeadlessHost();
        var s = ServicePanels.OpenLeaderboard(Board(25, 18));
        host.Step();
        Assert.Equal(("1", "P1", "25,000"), (s.rankTxt[0].text, s.nameTxt[0].text, s.scoreTxt[0].text));
        Assert.Equal("You: #18 of 25   8,000", s.meTxt.text);

        // The keys work the screen's buttons, as on the title: the page-down arrow button twice.
        Assert.Equal("btn_close", s.focus.focused.gameObject.name);
        // Without tabs the focus starts on the close button, and one step left of it is the
        // page-down arrow.
        host.Tap(KeyCode.LeftArrow);
        Assert.Equal("btn_down", s.focus.focused.gameObject.name);
        host.Tap(KeyCode.Return);
        Assert.Equal("P11", s.nameTxt[0].text);
        host.Tap(KeyCode.Return); // a page past the end stops at the last full page
        // Ten rows show at a time. The first page down goes from 1 to 11; the next would start at
        // 21, so it is held at 25 - 10 + 1 = 16.
        Assert.Equal(("P16", "P25"), (s.nameTxt[0].text, s.nameTxt[9].text));
        Assert.Equal("16-25 of 25", s.positionTxt.text);
        Assert.True(s.rowBack[2].color.a > 0.3f); // the player's own row (18) stands out
        // Page up moves by the same ten rows, from 16 to 6; Home and End then jump to the two
        // limits, 1 and 16.
        host.Click("btn_up");
        Assert.Equal("P6", s.nameTxt[0].text);
        host.Tap(KeyCode.Home);
        Assert.Equal("P1", s.nameTxt[0].text);
        host.Tap(KeyCode.End);
        Assert.Equal("P16", s.nameTxt[0].text);
    }

    [Fact]
    public void The_boards_tabs_change_with_Tab_the_Page_keys_and_the_focus_and_Return_on_the_achievements_presses_its_button()
    {
        var host = new HeadlessHost();
        var asked = new List<string>();
        var s = ServicePanels.OpenLeaderboard(Board(5, 2), tabs: new[] { ("all", "ALL"), ("classic", "CLASSIC"), ("arcade", "ARCADE") },
            board: "all", onSwitch: b => asked.Add(b));
        host.Step();
        // With tabs, the focus starts on the tab of the open board instead of on the close button.
        Assert.Equal("tab_all", s.focus.focused.gameObject.name);
        Assert.True(s.focus.frame.GetComponent<UISprite>().visible);
        host.Tap(KeyCode.Tab);
        host.Tap(KeyCode.PageUp);
        host.Tap(KeyCode.RightArrow);
        host.Tap(KeyCode.RightArrow);
        host.Tap(KeyCode.Return);
        // Five keys give three requests: Tab and PageUp each ask at once, while the arrows only
        // move the focus. Two steps right of ALL is ARCADE, and Return then asks for it.
        Assert.Equal(new[] { "classic", "arcade", "arcade" }, asked);
        host.Tap(KeyCode.Escape);
        host.Step();
        Assert.True(s.isClosed);

        bool linked = false;
        var a = ServicePanels.OpenAchievements(new List<AchievementView>(), onSignOut: () => { }, onLink: () => linked = true);
        host.Step();
        Assert.Equal("btn_close", a.focus.focused.gameObject.name);
        // The loop stops after three presses, so a link button that cannot be reached fails the
        // last assert instead of hanging the test.
        for (int i = 0; i < 3 && a.focus.focused.gameObject.name != "btn_link"; i++) host.Tap(KeyCode.LeftArrow);
        host.Tap(KeyCode.Return);
        Assert.True(linked);
    }

    /// <summary>
    /// The view has no rows and no own entry, so both messages must show and the row labels must be
    /// blank, with no placeholder text left in them.
    /// </summary>
    [Fact]
    public void A_board_without_the_player_says_so_and_an_empty_board_too()
    {
        var host = new HeadlessHost();
        var s = ServicePanels.OpenLeaderboard(new LeaderboardView { title = "STAGES CLEARED" });
        host.Step();
        Assert.Equal("No scores yet", s.emptyTxt.text);
        Assert.Equal("You have no score on this board yet", s.meTxt.text);
        Assert.All(s.nameTxt, l => Assert.Equal("", l.text));
    }

    [Fact]
    public void A_panel_owns_the_keys_until_it_closes_and_then_gives_them_back()
    {
        var host = new HeadlessHost();
        ServicePanels.OpenAchievements(new[] { new AchievementView { name = "3000 POINTS", score = 3000 } });
        // The key is held down instead of tapped, so both GetKeyDown and GetKey have something to
        // hide when they are read after the step.
        host.KeyDown(KeyCode.Space);
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Space)); // the screen beneath sees nothing
        Assert.False(Input.GetKey(KeyCode.Space));
        // Space must be released here, or the later KeyDown would not count as a new press.
        host.KeyUp(KeyCode.Space);
        host.Tap(KeyCode.Escape);
        Assert.Null(ServicePanels.Open);
        Assert.Null(UIModal.Top);
        host.KeyDown(KeyCode.Space);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
    }

    /// <summary>
    /// Return reaches a different button in each case: without a saved game it answers false, with
    /// one it answers true. The list keeps both answers, so a callback that ran twice would show.
    /// </summary>
    [Fact]
    public void Return_presses_the_choosers_one_button_close_when_there_is_no_saved_game_and_load_when_there_is()
    {
        var host = new HeadlessHost();
        var answers = new List<bool>();
        ServicePanels.OpenChooser("CONTINUE GAME?", null, (picked, _) => answers.Add(picked));
        host.Step();
        host.Tap(KeyCode.Return);
        Assert.Equal(new[] { false }, answers);
        Assert.Null(ServicePanels.Open);

        ServicePanels.OpenChooser("CONTINUE GAME?", new SavedGame { fileName = "SAVE_GAME", modifiedAt = DateTime.UtcNow }, (picked, _) => answers.Add(picked));
        host.Step();
        host.Tap(KeyCode.Return);
        Assert.Equal(new[] { false, true }, answers);
        Assert.Null(ServicePanels.Open);
    }

    /// <summary>
    /// Whoever opened the chooser still needs an answer when another panel replaces it. The two
    /// steps give a second, unwanted answer time to turn up in the list.
    /// </summary>
    [Fact]
    public void A_chooser_taken_away_by_another_panel_answers_nothing_chosen_once()
    {
        var host = new HeadlessHost();
        var answers = new List<bool>();
        ServicePanels.OpenChooser("CONTINUE GAME?", new SavedGame { fileName = "SAVE_GAME", modifiedAt = DateTime.UtcNow }, (picked, _) => answers.Add(picked));
        host.Step();
        ServicePanels.OpenLeaderboard(Board(3, 0));
        host.Step(2);
        Assert.Equal(new[] { false }, answers);
        Assert.IsType<LeaderboardScreen>(ServicePanels.Open);
    }

    /// <summary>
    /// The characters ^ and $ and the outer spaces are dropped from what is typed. If nothing
    /// remains, OK is disabled and Return does nothing; Escape then answers null.
    /// </summary>
    [Theory]
    [InlineData("  ^$ ", null)]
    [InlineData(" Zoë  ", "Zoë")]
    [InlineData("a$b^c", "abc")]
    public void The_sign_in_prompt_takes_a_name_the_nickname_rules_keep(string typed, string used)
    {
        var host = new HeadlessHost();
        string answer = "none";
        var p = ServicePanels.OpenSignIn("", n => answer = n);
        foreach (char c in typed) Input.AddTyped(c);
        host.Step();
        Assert.Equal(used != null, p.okBtn.isEnabled);
        host.Tap(KeyCode.Return);
        if (used == null)
        {
            Assert.Equal("none", answer); // nothing to sign in with: the prompt stays
            host.Tap(KeyCode.Escape);
            Assert.Null(answer);
        }
        else Assert.Equal(used, answer);
    }

    /// <summary>
    /// Sixty of a wide letter go well past the limit, so the field is tested with the widest name
    /// this letter can make, on a landscape and an upright window.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void The_longest_name_a_player_can_type_stays_inside_the_name_field(int w, int h)
    {
        var host = new HeadlessHost(w, h);
        var p = ServicePanels.OpenSignIn("", _ => { });
        foreach (char c in new string('W', 60)) Input.AddTyped(c);
        host.Step();
        var l = p.nameTxt;
        // StartsWith allows the label to show something after the name itself.
        Assert.StartsWith(new string('W', Quadfall.Battle.NicknameRules.MaxLength), l.text);
        // Drawn smaller when it is long (the renderer fits such a label to its width), or short enough.
        Assert.True(l.shrinkToFit || l.printedWidth <= l.width, $"\"{l.text}\" is {l.printedWidth} wide in a field {l.width} wide");
        var field = p.gameObject.FindChild("field").GetComponent<UISprite>();
        // The label's position is taken as its left edge and the field as centred on 0: a field
        // 400 wide allows the label from -200 to 200.
        Assert.True(l.gameObject.localPosition.X >= -field.width / 2f && l.gameObject.localPosition.X + l.width <= field.width / 2f);
    }

    /// <summary>
    /// Case, hyphens and spaces do not matter in a link code, but twelve valid characters do:
    /// ABCD-EFGH-JKM has only eleven, and the exclamation mark does not count as the twelfth.
    /// </summary>
    [Theory]
    [InlineData("abcd-efgh-jkmn", "ABCDEFGHJKMN")]
    [InlineData("ABCD EFGH JKMN", "ABCDEFGHJKMN")]
    [InlineData("ABCD-EFGH-JKM", null)]
    [InlineData("ABCD-EFGH-JKM!", null)]
    public void In_code_mode_the_prompt_answers_a_link_code_instead_of_a_name(string typed, string code)
    {
        var host = new HeadlessHost();
        string name = "none", got = "none";
        var p = ServicePanels.OpenSignIn("Suggested", n => name = n, c => got = c);
        host.Click("btn_code");
        Assert.True(p.codeMode);
        // Switching to code mode clears the suggested name, so it cannot end up in front of the
        // typed code.
        Assert.Equal("", p.text);
        Assert.Equal("SIGN IN WITH A CODE", p.titleTxt.text);
        foreach (char c in typed) Input.AddTyped(c);
        host.Step();
        host.Tap(KeyCode.Return);
        // For a bad code the callback must not run, so the variable is still "none". The name
        // callback stays silent in all four cases.
        Assert.Equal(code ?? "none", got);
        Assert.Equal("none", name);
    }
}
