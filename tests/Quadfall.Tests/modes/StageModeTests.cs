/*
 * Runs stage mode on a simulated host: a test writes level files, opens a stage through
 * StageField, brings about a landing, an ending or a key press, lets host time pass and then reads
 * the manager's state. Level files have to be written before OpenStage, since a stage without a
 * readable file shows an error instead of play. The goal strings decide whether the first landing
 * clears the stage, and landOffBoard supplies that landing without adding cells. Preferences,
 * Vars, Application and DevMode are static state.
 */
using System.Numerics;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Tests.modes;

/// <summary>Stage mode around the landing: speeds, the clear with its bonus, Next with the rating
/// prompt, the continue, the developer keys and a level file that cannot be read.</summary>
public class StageModeTests
{
    /// <summary>
    /// The first goal counts down from 999 as rows clear, far more than a test here reaches, so
    /// landings leave the stage open.
    /// </summary>
    private const string NeverDone = "{\"mission1\":\"2_999\",\"mission2\":\"0_0\"}";
    /// <summary>
    /// Both goals start at zero, so the first landing ends the stage with a clear.
    /// </summary>
    private const string DoneAtOnce = "{\"mission1\":\"0_0\",\"mission2\":\"0_0\"}";

    /// <summary>
    /// With max null the maxSpeed key is left out of the JSON instead of being written as zero.
    /// Both hazards are off, so no rising row or grey cell disturbs the board.
    /// </summary>
    private static string status(int startSpeed, int increase = 0, int up = 0, int? max = null) =>
        "{\"startSpeed\":" + startSpeed + ",\"increaseSpeed\":" + increase + ",\"upSpeed\":" + up
        + (max is int m ? ",\"maxSpeed\":" + m : "") + ",\"lineUp\":0,\"makeBlock\":0}";

    /// <summary>
    /// At height 1500 the piece is above the grid, so parking it writes no cell and the landing
    /// pass sees the board just as the test drew it. The piece has to be moved before parkBlock,
    /// which takes it where it stands.
    /// </summary>
    private static void landOffBoard(StageField f)
    {
        f.c.moveBlock.gameObject.localPosition = new Vector3(0, 1500, 0);
        f.c.parkBlock();
        f.RunLanding();
    }

    [Fact]
    public void Speed_ups_every_third_piece_from_0_8_by_0_05()
    {
        using var f = new StageField();
        f.WriteStage(1, StageField.File_(status(20, 3, 5), NeverDone));
        var lm = f.OpenStage(1);
        var seen = new List<float> { lm.downTime }; // piece 1
        for (int piece = 2; piece <= 7; piece++)
        {
            landOffBoard(f);
            seen.Add(lm.downTime);
        }
        // The expected values repeat the subtractions one at a time because the floats are
        // compared exactly. With start 20, step 5 and a change on every third piece, pieces 1 and
        // 2 have 0.8, pieces 3 to 5 have 0.75, and pieces 6 and 7 have 0.7.
        float a = 1f - 20 * 0.01f, b = a - 5 * 0.01f, c = b - 5 * 0.01f;
        Assert.Equal(new[] { a, a, b, b, b, c, c }, seen);
    }

    [Fact]
    public void A_stage_starts_no_faster_than_the_floor_the_previous_stage_left()
    {
        using var f = new StageField();
        f.WriteStage(1, StageField.File_(status(10, max: 50), DoneAtOnce));
        f.WriteStage(2, StageField.File_(status(60, max: 94), NeverDone));
        var lm = f.OpenStage(1);
        Assert.Equal(1f - 50 * 0.01f, lm.maxSpeed);
        landOffBoard(f);
        // The clear and its bonus have to play out before Next; even with 20 pictures they take
        // about 2.2 + 1 + 1.2 = 4.4 seconds.
        f.host.Run(5f);
        lm.nextStage();
        f.host.Run(0.5f);
        Assert.Equal(2, lm.stageNum);
        // Stage 2 asks for 1 - 0.6 = 0.4, but the floor of 0.5 left by stage 1 still holds for its
        // first piece. Its own floor of 0.06 must therefore come into force only after the start
        // speed is set.
        Assert.Equal(0.5f, lm.downTime);
        Assert.Equal(1f - 94 * 0.01f, lm.maxSpeed);
    }

    [Theory]
    // Rows 0 to 2 hold cells: 16 empty rows above, 10 + 20 + ... + 160.
    [InlineData(3, 16, 1360)]
    // No empty row at all: 19 − (−1) = 20 pictures, 10 + ... + 200.
    [InlineData(19, 20, 2100)]
    public void The_clear_bonus_pays_each_empty_row_from_the_top(int filledRows, int pictures, int bonus)
    {
        using var f = new StageField();
        f.WriteStage(1, StageField.File_(StageField.PlainStatus, DoneAtOnce));
        var lm = f.OpenStage(1);
        // One cell per row keeps the rows from being full, so the landing scores only its 8 points
        // and clears nothing.
        f.Board(Enumerable.Repeat("1..........", filledRows).ToArray());
        landOffBoard(f);
        // The wait grows with the number of pictures, at 0.05 seconds each; 16 of them need 2.2 +
        // 0.8 + 1.2 = 4.2 seconds.
        f.host.Run(2.2f + 0.05f * pictures + 1.2f);
        Assert.Equal(8 + bonus, lm.score);
        Assert.Equal(pictures, lm.clearImgArr.Count(p => p.gameObject.activeSelf));
        Assert.Equal("CLEAR!!", lm.resultTxt.text);
        Assert.Equal(Vector3.Zero, lm.pausePanel.localPosition);
        Assert.True(lm.nextBtn.activeSelf);
        Assert.Equal(1, Vars.levelArr[0]);
        Assert.Equal("1,", PlayerPrefs.GetString(PrefKeys.clearLevel)[..2]);
    }

    [Fact]
    public void Return_on_the_clear_result_goes_to_the_next_stage()
    {
        using var f = new StageField();
        f.WriteStage(1, StageField.File_(StageField.PlainStatus, DoneAtOnce));
        f.WriteStage(2, StageField.File_(StageField.PlainStatus, NeverDone));
        var lm = f.OpenStage(1);
        landOffBoard(f);
        f.host.Run(5f);
        f.host.Tap(KeyCode.Return);
        f.host.Run(0.5f);
        Assert.Equal(2, lm.stageNum);
        Assert.False(lm.gameEnd);
    }

    [Fact]
    public void A_negative_layout_value_leaves_an_empty_cell_not_the_previous_stages()
    {
        using var f = new StageField();
        f.WriteStage(1, StageField.File_(StageField.PlainStatus, NeverDone));
        var lm = f.OpenStage(1);
        f.Board("A1.........");
        var cubes = Quadfall.LevelData.Levels.Instance.cubes;
        // gameReset rebuilds the board from this shared layout. The negative value lands on the
        // chained cell drawn above, so a leftover would show, while 31 splits into kind 3 and one
        // chain, drawn as c.
        cubes[0, 0] = -21;
        cubes[0, 1] = 31;
        lm.gameReset();
        Assert.Equal(".c.........", f.Rows(1)[0]);
        StageLandingTests.assertBoardAgrees(lm);
    }

    [Fact]
    public void The_last_stage_shows_Home_and_Replay_only()
    {
        using var f = new StageField();
        f.WriteStage(1500, StageField.File_(StageField.PlainStatus, DoneAtOnce));
        var lm = f.OpenStage(1500);
        landOffBoard(f);
        f.host.Run(5f);
        Assert.False(lm.nextBtn.activeSelf);
        Assert.False(lm.resumeBtn.activeSelf);
        Assert.True(lm.homeBtn.activeSelf && lm.replayBtn.activeSelf);
    }

    [Theory]
    [InlineData(4, 0, true)]   // the 5th use of Next
    [InlineData(9, 0, true)]   // the 10th
    [InlineData(5, 0, false)]
    [InlineData(4, 1, false)]  // already rated
    public void Next_asks_for_a_rating_on_its_5th_and_10th_use(int usedBefore, int review, bool asks)
    {
        // The preferences are seeded through the constructor so that they are in place before the
        // stage opens.
        using var f = new StageField(prefs: p => { p.SetInt(PrefKeys.nextTime, usedBefore); p.SetInt(PrefKeys.review, review); });
        f.WriteStage(1, StageField.File_(StageField.PlainStatus, DoneAtOnce));
        f.WriteStage(2, StageField.File_(StageField.PlainStatus, NeverDone));
        var lm = f.OpenStage(1);
        landOffBoard(f);
        f.host.Run(5f);
        lm.nextStage();
        f.host.Run(0.2f);
        Assert.Equal(usedBefore + 1, PlayerPrefs.GetInt(PrefKeys.nextTime));
        Assert.Equal(asks, lm.isReview);
        // When the prompt appears, the stage change waits for the answer, so stage 1 is still
        // current.
        Assert.Equal(asks ? 1 : 2, lm.stageNum);
        if (!asks) return;
        Application.OpenedUrls.Clear();
        // Yes opens the store page once, saves the flag that stops later prompts, and then carries
        // out the stage change that was held back.
        lm.reviewYes();
        f.host.Run(0.6f);
        Assert.Equal(new[] { LevelManager.storeUrl }, Application.OpenedUrls);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.review));
        Assert.False(lm.isReview);
        Assert.Equal(2, lm.stageNum);
    }

    [Fact]
    public void A_continue_empties_rows_8_to_18_and_keeps_the_rest_with_chains_and_the_goals()
    {
        using var f = new StageField();
        f.WriteStage(1, StageField.File_(StageField.PlainStatus, "{\"mission1\":\"2_5\",\"mission2\":\"13_4\"}"));
        var lm = f.OpenStage(1);
        // Index 0 is the top row, so index k stands for row 18 - k, and rows 8 to 18 are indexes 0
        // to 10. Two cells a row leave no row full.
        var rows = Enumerable.Repeat("1.........2", 19).ToArray();
        rows[18] = "A.........3"; // row 0
        rows[11] = "b.........4"; // row 7
        f.Board(rows);
        // A count below the goal's 5 would reveal a continue that starts the goals afresh.
        lm.mManager.missionCount_1 = 3;
        Vars.starCount = 100;
        lm.gameOver();
        Assert.True(lm.isContinued);
        Assert.Equal("LEVEL 1", lm.continueLevelTxt.text);
        lm.continueOk();
        f.host.Run(1.5f);
        Assert.False(lm.isContinued);
        Assert.False(lm.gameEnd);
        var after = f.Rows(19);
        for (int k = 0; k <= 10; k++) Assert.Equal("...........", after[k]);
        Assert.Equal("b.........4", after[11]);
        Assert.Equal("A.........3", after[18]);
        Assert.Equal(3, lm.mManager.missionCount_1);
        // The continue costs 30 of the 100 stars.
        Assert.Equal(70, Vars.starCount);
    }

    [Fact]
    public void The_final_result_of_a_stage_says_FAIL_with_Home_and_Replay()
    {
        using var f = new StageField();
        f.WriteStage(1, StageField.File_(StageField.PlainStatus, NeverDone));
        var lm = f.OpenStage(1);
        // With no continue left, gameOver skips the offer and goes straight to the final result.
        lm.continueCount = 0;
        lm.gameOver();
        Assert.False(lm.isContinued);
        Assert.Equal("FAIL", lm.resultTxt.text);
        Assert.Equal("fail_en", lm.resultImg.spriteName);
        Assert.False(lm.nextBtn.activeSelf || lm.resumeBtn.activeSelf || lm.resultObj.activeSelf);
        Assert.Equal(new Vector3(-100, -370, 0), lm.homeBtn.localPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Digit_1_clears_the_stage_only_in_developer_mode(bool dev)
    {
        using var f = new StageField();
        f.WriteStage(3, StageField.File_(StageField.PlainStatus, NeverDone));
        var lm = f.OpenStage(3);
        // The switch is static, so the finally block turns it off even when an assertion fails;
        // otherwise developer keys would stay live in later tests.
        DevMode.Enabled = dev;
        try
        {
            f.host.Tap(KeyCode.Alpha1);
            f.host.Run(4f);
            Assert.Equal(dev, lm.gameEnd);
            Assert.Equal(dev ? 1 : 0, Vars.levelArr[2]);
        }
        finally { DevMode.Enabled = false; }
    }

    [Theory]
    [InlineData(KeyCode.RightArrow)]
    [InlineData(KeyCode.LeftArrow)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Z)]
    [InlineData(KeyCode.DownArrow)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.C)]
    public void During_the_goal_preview_every_piece_key_acts_and_nothing_falls(KeyCode key)
    {
        using var f = new StageField();
        f.WriteStage(1, StageField.File_(StageField.PlainStatus, NeverDone));
        var lm = f.OpenStage(1, skipPreview: false);
        f.host.Run(0.5f);
        Assert.True(lm.isShowPreview);
        // Gravity waits while the goals show.
        var spawned = (lm.moveBlock.gameObject.localPosition, lm.moveBlock.blockNum, lm.moveBlock.rotNum, lm.isHold);
        // A start speed of 0 gives a downTime of one second, so 1.5 seconds is long enough to show
        // a fall, and the 2 seconds in total are still inside the preview.
        f.host.Run(1.5f);
        Assert.Equal(spawned, (lm.moveBlock.gameObject.localPosition, lm.moveBlock.blockNum, lm.moveBlock.rotNum, lm.isHold));
        f.host.Tap(key);
        Assert.True(lm.isShowPreview);
        // A key may park the piece instead of moving, turning or holding it, so isPark counts as
        // an effect too.
        bool acted = lm.isPark || spawned != (lm.moveBlock.gameObject.localPosition, lm.moveBlock.blockNum, lm.moveBlock.rotNum, lm.isHold);
        Assert.True(acted, key + " did nothing during the goal preview");
    }

    [Fact]
    public void The_window_losing_its_focus_during_the_goal_preview_pauses_and_the_preview_waits()
    {
        using var f = new StageField();
        f.WriteStage(1, StageField.File_(StageField.PlainStatus, NeverDone));
        var lm = f.OpenStage(1, skipPreview: false);
        f.host.Run(1f);
        Application.SetPaused(true);
        f.host.Step();
        Assert.True(lm.pause);
        Assert.Equal(0, lm.pausePanel.localPosition.X);
        var piece = lm.moveBlock.gameObject.localPosition;
        f.host.Run(10f);                               // away: nothing plays
        Assert.Equal(piece, lm.moveBlock.gameObject.localPosition);
        Assert.True(lm.isShowPreview);
        Application.SetPaused(false);
        f.host.Step();
        lm.resumeGame();
        // Only played time counts: 1 second before the pause and 1.5 after it make 2.5, so the
        // preview still shows, and one more second ends it. Had the 10 seconds away counted, it
        // would be gone already.
        f.host.Run(1.5f);
        Assert.True(lm.isShowPreview);                 // the preview's time left runs on after it
        f.host.Run(1f);
        Assert.False(lm.isShowPreview);
    }

    [Fact]
    public void The_back_key_does_nothing_during_the_goal_preview_and_pauses_after_it()
    {
        using var f = new StageField();
        f.WriteStage(1, StageField.File_(StageField.PlainStatus, NeverDone));
        var lm = f.OpenStage(1, skipPreview: false);
        Assert.True(lm.isShowPreview && lm.missionPreview.activeSelf);
        f.host.Tap(KeyCode.Escape);
        Assert.False(lm.pause);
        f.host.Run(3.1f);
        Assert.False(lm.isShowPreview || lm.missionPreview.activeSelf);
        f.host.Tap(KeyCode.Escape);
        Assert.True(lm.pause);
    }

    [Theory]
    [InlineData(null)]                                   // no file at all
    [InlineData("{\"startSpeed\":1}\n[1,2]\n")]         // the goals line is an array
    [InlineData("{\"startSpeed\":0,\"increaseSpeed\":0,\"lineUp\":0,\"makeBlock\":0}\n{\"mission1\":\"2_5\",\"mission2\":\"0_0\"}\n1,2,3,4,5,6,7,8,9,10,11,12,13,\n")]
    public void A_stage_that_cannot_be_read_says_so_on_the_board_and_the_back_key_leads_to_stage_select(string text)
    {
        const string cleared = "1,1,1,0,";
        using var f = new StageField(prefs: p => p.SetString(PrefKeys.clearLevel, cleared));
        if (text != null) f.WriteStage(9, text);
        var lm = f.OpenStage(9, skipPreview: false);
        Assert.True(lm.loadErrorShowing);
        Assert.Contains("Stage 9", lm.loadErrorTxt.text);
        Assert.False(lm.isStart);
        // Play keys do nothing on the message; the back key leads back; progress is untouched.
        f.host.Tap(KeyCode.Alpha1);
        f.host.Tap(KeyCode.Space);
        Assert.Equal(cleared, PlayerPrefs.GetString(PrefKeys.clearLevel));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.playTime));
        f.host.Tap(KeyCode.Escape);
        // One more step lets the change of panel take effect before the search.
        f.host.Step();
        Assert.NotNull(f.host.Find("SelectStagePanel"));
    }
}
