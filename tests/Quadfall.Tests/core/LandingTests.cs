/*
 * Checks what happens between a piece touching down and the next spawn: which rows clear, how the
 * others fall, the score, sounds, achievements and gravity interval. A typical test draws a board
 * on PlayField, places a piece, calls DOWN_FAST and steps the headless host until the landing
 * ends, then reads GameManager. ClearRows bundles those steps. Values such as score, lines and
 * downTime are preset before the drop, because the landing works from them.
 */
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Tests.core;

public class LandingTests
{
    /// <summary>
    /// Measures simulated time, which moves in whole frames, so callers allow 2.5 frames above the
    /// nominal wait. RunUntilSpawn gives up after 5 s, so a landing that hangs fails the range
    /// check instead of looping.
    /// </summary>
    private static float LandingSeconds(PlayField f)
    {
        var start = Time.timeAsDouble;
        f.RunUntilSpawn();
        return (float)(Time.timeAsDouble - start);
    }

    [Fact]
    public void Rows_3_and_5_clear_in_one_pass_while_row_4_falls_one_and_the_rows_above_two()
    {
        var f = new PlayField();
        var gm = f.gm;
        // The bar ends in rows 2 to 5 of column 10. Rows 3 and 5 lack only that cell and clear;
        // row 4 keeps a hole in column 0 and row 2 one in column 1. Row 4 has one cleared row
        // below it and drops to 3, row 6 has two and drops to 4.
        f.Board(
            "3..........",
            "2222222222.",
            ".444444444.",
            "5555555555.",
            "6.66666666.",
            "XXXXXXXXX.X",
            "XXXXXXXXX.X");
        f.Piece(7, 1, 14, 10);             // a standing bar over column 10
        gm.DOWN_FAST();
        Assert.Equal((3, 10), f.Origin);   // it rests on row 1's cell and fills rows 2 to 5
        var seconds = LandingSeconds(f);

        // A landing without a full row takes 0.4 s and the two rows add 0.2 s each: 0.4 + 2 * 0.2
        // = 0.8.
        Assert.InRange(seconds, 0.8f, 0.8f + 2.5f / 60);
        Assert.Equal(new[]
        {
            "...........",
            "3..........",
            ".4444444447",
            "6.666666667",
            "111111111.1",
            "111111111.1",
        }, f.Rows(6));
        Assert.Equal(400, gm.score);
        Assert.Equal(2, gm.lines);
        Assert.True(gm.comboImg.gameObject.activeSelf);
        Assert.Equal("x2", gm.comboImg.spriteName);
        Assert.Equal(2, f.Played("snd_break"));
        Assert.Equal(1, f.Played("snd_park"));
        Assert.False(gm.isPark);
    }

    /// <summary>
    /// The level is added to the 100 before multiplying: four rows at level 10 give 4 * 4 * (100 +
    /// 10) = 1760.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 100)]
    [InlineData(2, 0, 400)]
    [InlineData(3, 0, 900)]
    [InlineData(4, 0, 1600)]
    [InlineData(1, 10, 110)]
    [InlineData(4, 10, 1760)]
    public void Clearing_n_rows_at_once_is_worth_n_times_n_times_100_plus_the_mission_level(int rows, int level, int points)
    {
        var f = new PlayField();
        var gm = f.gm;
        Vars.level = level;
        var drawing = new string[4];
        for (int k = 0; k < 4; k++)
        {
            int row = 3 - k;
            // The bar fills column 0 of rows 0 to 3. A row meant to clear lacks only that cell;
            // the others have a second hole in column 5 and stay.
            drawing[k] = row < rows ? ".9999999999" : ".9999.99999";
        }
        f.Board(drawing);
        f.Piece(7, 1, 10, 0);
        gm.DOWN_FAST();
        f.RunUntilSpawn();
        Assert.Equal(points, gm.score);
        Assert.Equal(rows >= 2, gm.comboImg.gameObject.activeSelf);
        var popups = gm.effectPanel.Children.Where(c => c.name == "scoreEffect" && c.activeSelf).ToList();
        Assert.NotEmpty(popups); // the earliest ones of a long landing have already gone
        // A pop-up shows the value before multiplying: it reads "100 + 10" even when four rows
        // score 1760.
        Assert.All(popups, p => Assert.Equal(level > 0 ? "100 + " + level : "100", p.GetComponent<UILabel>().text));
    }

    /// <summary>
    /// Two rows add 400, so 9600 ends on exactly 10000, which counts as reached. 11600 starts above
    /// 10000 and still reports it: the score after the landing decides, not the crossing.
    /// </summary>
    [Theory]
    [InlineData(2500, 2, -1)]    // 2900: below the first threshold
    [InlineData(2600, 2, 0)]     // 3000
    [InlineData(4600, 2, 1)]     // 5000
    [InlineData(9600, 2, 2)]     // 10000
    [InlineData(11600, 2, 2)]    // 12000 by two rows: the 10000 achievement only
    [InlineData(29600, 2, 3)]    // 30000
    [InlineData(49600, 2, 4)]    // 50000
    [InlineData(60000, 1, -1)]   // a single row never reports
    public void A_multi_row_landing_reports_the_highest_score_achievement_reached(int before, int rows, int achievement)
    {
        var f = new PlayField();
        var ads = AdMobManager.Instance;
        ads.login();
        var services = (LocalGameServices)ads.gameServices;
        f.gm.score = before;
        f.ClearRows(rows);
        Assert.Equal(achievement < 0 ? Array.Empty<string>() : new[] { ads.achivementIds[achievement] }, services.unlocked);
    }

    [Fact]
    public void A_better_score_is_shown_and_stored_at_the_landing_a_lower_one_leaves_the_best()
    {
        var f = new PlayField(prefs: p => p.SetInt("bestScore", 1000));
        var gm = f.gm;
        Assert.Equal((1000, "1000"), (gm.bestScore, gm.bestTxt.text));
        // 850 + 100 = 950 stays under the best; the second row makes 1050, which must reach the
        // field, the store and both labels.
        gm.score = 850;
        f.ClearRows(1);
        Assert.Equal((950, 1000, "1000"), (gm.score, f.host.Prefs.GetInt("bestScore"), gm.bestTxt.text));
        f.ClearRows(1);
        Assert.Equal((1050, 1050, "1050", "1050"), (gm.bestScore, f.host.Prefs.GetInt("bestScore"), gm.bestTxt.text, gm.scoreTxt.text));
    }

    [Fact]
    public void The_landing_writes_and_flashes_at_once_scans_after_0_2_s_and_breaks_each_row_0_2_s_after_emptying_it()
    {
        var f = new PlayField();
        var gm = f.gm;
        // The square covers columns 4 and 5, so the open column 10 keeps row 0 from being full.
        f.Board("XXXX..XXXX.");
        f.Piece(4, 0, 5, 4);
        gm.DOWN_FAST();
        // At once: the piece is in the board and flashes, the ghost is away, hold takes no touch.
        Assert.Equal(new[] { "....44.....", "1111441111." }, f.Rows(2));
        Assert.All(gm.moveBlock.blockList, b => Assert.Equal(("rect", 0.5f), (b.img.spriteName, b.img.alpha)));
        Assert.Equal(PlayFieldController.GhostAway, gm.current.gameObject.localPosition);
        Assert.False(gm.holdBtn.GetComponent<UIButton>().isEnabled);
        Assert.Equal(0, f.Played("snd_park"));

        f.host.Step(11);                  // 60 frames a second: 0.183 s
        Assert.Equal(0, f.Played("snd_park"));
        f.host.Step(1);
        // The scan: the piece leaves the board view, the landing sounds, row 0 is not full.
        Assert.Equal(PlayFieldController.PieceAway, gm.moveBlock.gameObject.localPosition);
        Assert.Equal(0.2f, f.host.SoundsPlayed.Single(s => s.Clip == "snd_park").Volume);
        Assert.Equal(new[] { "....44.....", "1111441111." }, f.Rows(2));

        // A full row is emptied at once and breaks with its sound and pop-up 0.2 s later.
        f.RunUntilSpawn();
        f.Board("XXXX..XXXXX");
        f.Piece(4, 0, 5, 4);
        gm.DOWN_FAST();
        f.host.Step(12);
        // Row 1 still hangs above the emptied row; it comes down later in the landing, as the last
        // board check shows.
        Assert.Equal(new[] { "....44.....", "..........." }, f.Rows(2));
        int Popups() => gm.effectPanel.Children.Count(c => c.name == "scoreEffect" && c.activeSelf);
        f.host.Step(11);
        Assert.Equal((0, 0), (f.Played("snd_break"), Popups()));
        f.host.Step(1);
        Assert.Equal((1, 1), (f.Played("snd_break"), Popups()));
        Assert.Equal(1, gm.lines);
        Assert.True(gm.isPark);
        f.RunUntilSpawn();
        Assert.Equal(new[] { "...........", "....44....." }, f.Rows(2));
        Assert.True(gm.holdBtn.GetComponent<UIButton>().isEnabled);
    }

    [Fact]
    public void A_landing_without_a_full_row_waits_0_4_s_plays_the_landing_sound_once_and_scores_nothing()
    {
        var f = new PlayField();
        f.Piece(4, 0, 5, 5);
        f.gm.DOWN_FAST();
        Assert.True(f.gm.isPark);
        Assert.Equal(PlayFieldController.GhostAway, f.gm.current.gameObject.localPosition);
        var seconds = LandingSeconds(f);
        Assert.InRange(seconds, 0.4f, 0.4f + 2.5f / 60);
        Assert.Equal(1, f.Played("snd_park"));
        Assert.Equal(0, f.gm.score);
        Assert.Equal(new[] { "...........", ".....44....", ".....44...." }, f.Rows(3));
    }

    [Fact]
    public void The_gravity_interval_shortens_by_the_ladder_in_single_precision_down_to_its_floor()
    {
        // Up to row 20 a step leaves 0.8 of the interval, from 25 to 35 it leaves 0.9; 145 and 150
        // are equal because the floor is reached.
        var expected = new Dictionary<int, float>
        {
            [5] = 0.8f, [10] = 0.64f, [15] = 0.512f, [20] = 0.4096f, [25] = 0.36864f, [30] = 0.331776f,
            [35] = 0.298598f, [40] = 0.278692f, [140] = 0.100483f, [145] = 0.096463f, [150] = 0.096463f,
        };
        float d = 1f;
        for (int rows = 5; rows <= 150; rows += 5)
        {
            d = PlayFieldController.speedUp(d);
            if (expected.TryGetValue(rows, out var want)) Assert.Equal(want, d, 6);
        }
    }

    [Fact]
    public void The_fifteenth_row_lowers_the_interval_in_single_precision()
    {
        // In single precision the fifteenth row takes 0.64 to the float just below 0.512; an
        // interval kept in double would hold 0.5119999886 instead.
        var f = new PlayField();
        var gm = f.gm;
        // 14 + 1 reaches 15, a multiple of five, so one speed-up is due; 0.64 is the interval
        // after ten rows.
        gm.lines = 14;
        gm.downTime = 0.64f;
        f.ClearRows(1);
        Assert.Equal(0.51199996f, gm.downTime);
    }

    [Theory]
    [InlineData(3, 4)]   // 3 + 4 passes 5
    [InlineData(9, 2)]   // 9 + 2 passes 10
    public void A_landing_that_passes_a_multiple_of_five_rows_speeds_up_once(int before, int rows)
    {
        var f = new PlayField();
        var gm = f.gm;
        gm.lines = before;
        var drawing = new string[4];
        for (int k = 0; k < 4; k++) drawing[k] = 3 - k < rows ? ".9999999999" : ".9999.99999";
        f.Board(drawing);
        f.Piece(7, 1, 10, 0);
        gm.DOWN_FAST();
        f.RunUntilSpawn();
        // One step takes the starting 1 to 0.8; a second would give 0.64.
        Assert.Equal(0.8f, gm.downTime);
        // PlayField had set the timer to float.MaxValue, so 0.8 shows that the landing reloads it
        // with the new interval.
        Assert.Equal(0.8f, gm.timer);
    }
}
