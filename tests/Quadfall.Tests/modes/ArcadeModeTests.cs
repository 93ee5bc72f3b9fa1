/*
 * Plays arcade rounds on a headless host and checks the controller's score, goal, round number and
 * panels. A test writes its round files first, then opens the arcade, because the rounds read
 * their layout and goal from those files. It forces landings with land, often after laying out
 * full rows with Board, and runs the host's clock through the timed steps that follow: the clear,
 * the bonus and the next round's start. The waits are tied to those timings, so changing a delay
 * in the controller can break them.
 */
using System.Numerics;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Tests.modes;

/// <summary>Arcade rounds: points by round, the row goal, the round bonus and the between-rounds
/// panel, the late rounds' files and speeds, the continue and the stored best score.</summary>
public class ArcadeModeTests
{
    private static string goal(int rows) => "{\"mission1\":\"2_" + rows + "\"}";

    /// <summary>
    /// Writes files 1 to count with the same goal and a single filled cell, so no row is complete
    /// until a test lays one out with Board.
    /// </summary>
    private static StageField withRounds(int rows, int count = 30, Action<MemoryPreferenceStore> prefs = null, bool adverts = false)
    {
        var f = new StageField(prefs: prefs, adverts: adverts);
        for (int n = 1; n <= count; n++) f.WriteArcade(n, StageField.File_(StageField.PlainStatus, goal(rows), "3.........."));
        return f;
    }

    /// <summary>
    /// Parks the current piece from a set height instead of playing it down, then runs the landing.
    /// The rows the tests expect to clear are the ones Board laid out.
    /// </summary>
    private static void land(StageField f)
    {
        f.c.moveBlock.gameObject.localPosition = new Vector3(0, 1500, 0);
        f.c.parkBlock();
        f.RunLanding();
    }

    [Fact]
    public void A_landing_in_round_7_is_worth_56_and_three_rows_add_900_with_x3()
    {
        using var f = withRounds(99);
        var am = f.OpenArcade();
        am.stageNum = 7;
        land(f);
        Assert.Equal(56, am.score);
        f.Board("99999999999", "99999999999", "99999999999");
        land(f);
        // A landing is worth 8 times the round, 7 * 8 = 56, and the clear adds 100 * 3 * 3 = 900.
        // The goal falls from 99 to 96.
        Assert.Equal(56 + 56 + 900, am.score);
        Assert.Equal("x3", am.comboImg.spriteName);
        Assert.Equal(96, am.missionCount);
    }

    [Theory]
    [InlineData(0, 0, 1)]   // a round whose goal is 0 ends at its first landing
    [InlineData(1, 2, 2)]   // the last row of the goal cleared with one more: both count
    public void A_round_ends_once_its_rows_are_cleared(int rowsGoal, int fullRows, int landings)
    {
        using var f = withRounds(rowsGoal);
        var am = f.OpenArcade();
        if (fullRows > 0)
        {
            land(f);
            Assert.False(am.gameEnd);
            f.Board(Enumerable.Repeat("99999999999", fullRows).ToArray());
            am.missionCount = 1;
        }
        land(f);
        Assert.True(am.gameEnd);
        // Two rows against a goal of one leave 0, not -1.
        Assert.Equal(0, am.missionCount);
        // For the second case: two landings at 8 points in round 1 and 100 * 2 * 2 for the rows,
        // 416 in all.
        int expected = landings * 8 + (fullRows > 0 ? 100 * fullRows * fullRows : 0);
        Assert.Equal(expected, am.score);
    }

    /// <summary>
    /// Up to 30 a round has its own file; after that the last digit is added to 20, so 39 gives 29
    /// and 40 wraps back to 20.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(31, 21)]
    [InlineData(39, 29)]
    [InlineData(40, 20)]
    public void Rounds_after_30_reuse_files_20_to_29(int round, int file) => Assert.Equal(file, AcadeManager.fileOf(round));

    /// <summary>
    /// The interval drops by 0.01 s a round from 31 and stays at 0.07 s from round 33.
    /// </summary>
    [Theory]
    [InlineData(31, 0.09f)]
    [InlineData(32, 0.08f)]
    [InlineData(33, 0.07f)]
    [InlineData(40, 0.07f)]
    public void Rounds_after_30_fall_at_a_fixed_faster_speed(int round, float seconds) =>
        Assert.Equal(seconds, AcadeManager.lateRoundSpeed(round), 5);

    /// <summary>
    /// The late rounds' speeds all lie under this limit, so cleared rows leave them unchanged.
    /// </summary>
    [Fact]
    public void The_row_ladder_no_longer_shortens_intervals_of_a_tenth_of_a_second_or_less() =>
        Assert.Equal(0.09f, Quadfall.Core.PlayFieldController.speedUp(0.09f));

    [Fact]
    public void Rounds_1_and_2_go_on_at_once_and_round_3_shows_the_between_rounds_panel()
    {
        using var f = withRounds(0);
        var am = f.OpenArcade();
        for (int round = 1; round <= 3; round++)
        {
            Assert.Equal(round, am.stageNum);
            land(f);
            // 4.1 s in all: 2 s for the clear, 20 bonus steps of 0.05 s, and just over the second
            // that follows.
            f.host.Run(2f + 0.05f * 20 + 1.1f);
            if (round < 3)
            {
                Assert.False(am.isCheckNext);
                f.host.Run(1.5f); // the rest of the bonus column, then the next round's start
                am.timer = float.MaxValue;
            }
        }
        Assert.True(am.isCheckNext);
        Assert.True(am.nextPanel.activeSelf);
        Assert.Equal("3", am.roundTxt2.text);
        // No advert can show here: the next round starts at once.
        am.clearClick();
        f.host.Run(1.5f);
        Assert.False(am.nextPanel.activeSelf);
        Assert.Equal(4, am.stageNum);
        Assert.False(am.gameEnd);
    }

    [Theory]
    [InlineData("...........")]  // the bottom row empty after the clear: no bonus picture left to show
    [InlineData("3..........")]  // no empty row at all
    public void A_replay_during_the_round_start_is_a_new_game_the_old_round_start_leaves_alone(string everyRow)
    {
        using var f = new StageField();
        var rows = Enumerable.Repeat(everyRow, everyRow.Contains('3') ? 19 : 1).ToArray();
        for (int n = 1; n <= 3; n++) f.WriteArcade(n, StageField.File_(StageField.PlainStatus, goal(0), rows));
        var am = f.OpenArcade();
        land(f);                               // the goal of 0 rows: the round is cleared
        f.host.Run(2f + 0.05f * 20 + 1.05f);  // the clear, its bonus and a second: round 2 starts
        Assert.Equal(2, am.stageNum);
        Assert.True(am.isPark);                // its start sequence runs: the piece waits
        am.replayGame();
        Assert.Equal(1, am.stageNum);
        // Keeps the new piece from falling by itself, so a change in the pieces or the position
        // during the next 1.5 s could only come from the old round's start sequence still running.
        am.timer = float.MaxValue;
        var first = (am.moveBlock.blockNum, am.moveBlock.rotNum, am.nextBlock.blockNum, am.moveBlock.gameObject.localPosition);
        f.host.Run(1.5f);
        Assert.Equal(first, (am.moveBlock.blockNum, am.moveBlock.rotNum, am.nextBlock.blockNum, am.moveBlock.gameObject.localPosition));
    }

    [Fact]
    public void With_an_advert_showing_the_next_round_waits_for_its_close()
    {
        using var f = withRounds(0, adverts: true);
        var am = f.OpenArcade();
        f.host.Run(3f); // the adverts load
        // With the play counter at 5 the panel comes up after round 1, which otherwise goes
        // straight on to round 2.
        Vars.playTime = 5;
        land(f);
        f.host.Run(4.5f);
        Assert.True(am.isCheckNext);
        am.clearClick();
        f.host.Run(1.5f);
        Assert.Equal(1, am.stageNum);
        // Plays the part of the advert's close. The message goes by object and method name, so
        // renaming either breaks this step.
        GameObject.SendMessageTo("AcadeManager", "nextStage");
        f.host.Run(1.5f);
        Assert.Equal(2, am.stageNum);
    }

    [Fact]
    public void The_back_key_on_the_between_rounds_panel_goes_on()
    {
        using var f = withRounds(0);
        var am = f.OpenArcade();
        Vars.playTime = 5;
        land(f);
        f.host.Run(4.5f);
        Assert.True(am.isCheckNext);
        f.host.Tap(KeyCode.Escape);
        f.host.Run(1.5f);
        Assert.Equal(2, am.stageNum);
    }

    [Fact]
    public void A_continue_restores_the_rounds_layout_and_full_goal_and_keeps_the_score()
    {
        using var f = withRounds(12);
        var am = f.OpenArcade();
        f.Board("11111111111", "22222.22222", "11111111111");
        land(f);
        // The two full rows count, 12 - 2 = 10; the row with a gap stays on the board until the
        // continue.
        Assert.Equal(10, am.missionCount);
        int score = am.score;
        Vars.starCount = 100;
        am.gameOver();
        Assert.True(am.isContinued);
        am.continueOk();
        f.host.Run(2f);
        Assert.False(am.isContinued || am.gameEnd);
        Assert.Equal(12, am.missionCount);
        Assert.Equal(score, am.score);
        // The bottom row is the file's again and the one above it is empty, so the leftover row
        // with the gap is gone.
        Assert.Equal("3..........", f.Rows(1)[0]);
        Assert.Equal("...........", f.Rows(2)[0]);
        Assert.True(am.moveBlock.gameObject.localPosition.Y < 500, "one piece in play");
    }

    [Fact]
    public void The_best_score_is_stored_the_moment_it_is_beaten()
    {
        using var f = withRounds(99, prefs: p => p.SetInt(PrefKeys.bestScore_arcade, 10));
        var am = f.OpenArcade();
        Assert.Equal("10", am.bestTxt.text);
        land(f);
        land(f);
        // The first landing's 8 points don't beat 10, the second's 16 do. No game over has come,
        // so the store was written during play.
        Assert.Equal(16, PlayerPrefs.GetInt(PrefKeys.bestScore_arcade));
        Assert.Equal("16", am.bestTxt.text);
    }

    [Fact]
    public void Every_game_over_and_every_round_clear_report_the_best_score_to_the_arcade_board()
    {
        using var f = withRounds(0, prefs: p => p.SetInt(PrefKeys.bestScore_arcade, 500));
        var am = f.OpenArcade();
        var ads = Quadfall.Screens.Singleton<Quadfall.Services.AdMobManager>.Instance;
        ads.login();
        var gs = (Quadfall.Services.LocalGameServices)ads.gameServices;
        land(f);
        f.host.Run(4f);
        am.gameOver();
        // The round's bonus beat the stored 500 already: both reports carry the new best.
        Assert.True(am.bestScore > 500);
        // One entry comes from the round clear and one from gameOver; the 4 s run before it lets
        // the bonus finish counting.
        Assert.Equal(new long[] { am.bestScore, am.bestScore }, gs.scores[Quadfall.Services.GPGSIds.leaderboard_arcade_score]);
    }

    [Fact]
    public void A_missing_round_file_says_so_on_the_board()
    {
        // Only round 1 has a file, so clearing its three rows moves the game to a round that can't
        // be loaded. The round number still advances, and the message names round 2.
        using var f = withRounds(3, count: 1);
        var am = f.OpenArcade();
        land(f);
        f.Board("99999999999", "99999999999", "99999999999");
        land(f);
        f.host.Run(6f);
        Assert.Equal(2, am.stageNum);
        Assert.True(am.loadErrorShowing);
        Assert.Contains("Round 2", am.loadErrorTxt.text);
    }
}
