/*
 * Checks the mission ladder of the classic game: loading a stored level, counting progress,
 * levelling up, and the texts and icons shown for it. AtLevel puts level and count into the
 * preferences before the game starts; a test then lands a prepared piece and compares the
 * GameManager's display with Vars and the preferences. Levels 0 to 119 each have an entry in
 * Mission.target, and 120 means the ladder is complete.
 */
using Quadfall.Core;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;
using Quadfall.Tests.core;

namespace Quadfall.Tests.modes;

public class MissionTests
{
    private static PlayField AtLevel(int level, int count = 0) =>
        new(prefs: p => { p.SetInt("level", level); p.SetInt("levelCount", count); });

    /// <summary>
    /// Levels are held within 0 to 120, and the corrected value is written back to the preferences
    /// as well as used for the game.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(500, 120)]
    public void A_stored_mission_level_out_of_range_is_clamped_and_repaired_and_the_game_starts(int stored, int level)
    {
        var f = AtLevel(stored);
        Assert.True(f.gm.isStart);
        Assert.InRange(f.gm.moveBlock.blockNum, 1, 7);
        Assert.Equal(level, Vars.level);
        Assert.Equal(level, f.host.Prefs.GetInt("level"));
        Assert.Equal(level.ToString(), f.gm.missionNumTxt.text);
    }

    [Fact]
    public void A_new_install_completes_its_first_mission_with_cells_of_kind_1_and_every_cell_counts()
    {
        var f = new PlayField();
        var gm = f.gm;
        Assert.Equal((GameManager.TYPE.SINGLE, 1, 2), (gm.type, gm.mColor, gm.mCount));
        Assert.Equal("0/2", gm.missionCountTxt.text);
        Assert.False(gm.missionLevel.visible);
        // The row lacks only its last cell, which the piece fills. Its three X cells are the ones
        // that count for the mission.
        f.Board("XXX9999999.");
        f.Piece(7, 1, 10, 10);
        gm.DOWN_FAST();
        f.host.Step(14);                       // the row has been emptied, its pop-up not yet shown
        // The count may run past the need of 2 until the next piece appears.
        Assert.Equal(3, Vars.levelCount);
        Assert.Equal(3, f.Played("snd_effect"));
        Assert.Equal(3, gm.effectPanel.Children.Count(c => c.name == "missionEffect"));
        f.RunUntilSpawn();

        Assert.Equal(1, Vars.level);
        // The surplus cell is not carried over: the next mission starts at 0 of 25.
        Assert.Equal(0, Vars.levelCount);
        Assert.Equal((1, 0), (f.host.Prefs.GetInt("level"), f.host.Prefs.GetInt("levelCount")));
        Assert.Equal("SINGLE", gm.missionTypeTxt.text);
        Assert.Equal("block_2", gm.missionImg.spriteName);
        Assert.Equal("0/25", gm.missionCountTxt.text);
        Assert.Equal("class_1_1", gm.missionLevel.spriteName);
        Assert.True(gm.missionLevel.visible);
        Assert.Equal(1, f.Played("snd_levelup"));
    }

    /// <summary>
    /// The third part of the mission text is the rows per landing and the fourth the number of
    /// landings. Two rows at once count as one, giving 1/5 and a gauge of 0.2, while three or four
    /// rows count nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    public void A_lines_mission_counts_only_landings_of_exactly_its_row_count(int rows, int counted)
    {
        var f = AtLevel(7);                    // "lines_0_2_5"
        var gm = f.gm;
        Assert.Equal("2LINES", gm.missionTypeTxt.text);
        Assert.Equal("x2", gm.missionImg.spriteName);
        f.ClearRows(rows);
        Assert.Equal(counted, Vars.levelCount);
        Assert.Equal(counted + "/5", gm.missionCountTxt.text);
        Assert.Equal(counted / 5f, gm.missionGuage.fillAmount);
    }

    [Fact]
    public void A_single_row_mission_counts_one_row_and_shows_the_x1_badge()
    {
        var f = AtLevel(13);                   // "lines_0_1_20"
        f.ClearRows(1);
        Assert.Equal(1, Vars.levelCount);
        Assert.True(f.gm.comboImg.gameObject.activeSelf);
        Assert.Equal("x1", f.gm.comboImg.spriteName);
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(35, true)]
    [InlineData(36, false)]
    [InlineData(25, false)]
    public void Some_level_ups_save_the_progress_to_the_cloud(int reached, bool saves)
    {
        // A stored count at or above the mission's need levels up at the end of the next landing.
        var f = AtLevel(reached - 1, 5000);
        var services = new LocalGameServices();
        services.Authenticate(null);
        var ads = Singleton<AdMobManager>.Instance;
        ads.gameServices = services;
        // Progress is saved through the signed-in services, so they are put in place before the
        // landing that levels up.
        ads.isLogin = true;
        f.Piece(4, 0, 5, 5);
        f.gm.DOWN_FAST();
        f.RunUntilSpawn();
        f.host.Step(5);
        Assert.Equal(reached, Vars.level);
        Assert.Equal(saves, services.savedGames.commits > 0);
    }

    [Fact]
    public void The_completed_ladder_shows_MAX_and_counts_nothing()
    {
        var f = AtLevel(120);
        var gm = f.gm;
        Assert.Equal("MAX", gm.missionCountTxt.text);
        Assert.Equal(1f, gm.missionGuage.fillAmount);
        Assert.Equal("icon_best", gm.missionImg.spriteName);
        // Ten X cells would move a mission for that kind forward, so an unchanged count shows that
        // nothing is counted at the top.
        f.Board("XXXXXXXXXX.");
        f.Piece(7, 1, 10, 10);
        gm.DOWN_FAST();
        f.RunUntilSpawn();
        Assert.Equal((120, 0), (Vars.level, Vars.levelCount));
        Assert.Equal(0, f.Played("snd_effect"));
    }

    [Fact]
    public void Above_level_60_the_class_icon_starts_again_in_red()
    {
        // The icon number restarts after 60, so 61 shows 1 in red while 60 still shows its own
        // number in white. The first game is checked before the second is built, because both use
        // the static Vars.
        var f = AtLevel(61);
        Assert.Equal("class_1_1", f.gm.missionLevel.spriteName);
        Assert.Equal(new Color(1, 0, 0, 1), f.gm.missionLevel.color);
        var g = AtLevel(60);
        Assert.Equal("class_1_60", g.gm.missionLevel.spriteName);
        Assert.Equal(Color.white, g.gm.missionLevel.color);
    }

    [Fact]
    public void Every_mission_text_reads_as_its_kind_and_three_numbers()
    {
        Assert.Equal(120, Mission.target.Length);
        for (int level = 0; level < 120; level++)
        {
            var p = Mission.target[level].Split('_');
            Assert.Equal(4, p.Length);
            // The first seven missions are single; from 7 on, odd levels are lines and even ones
            // single. Other tests rely on this when they pick levels 7 and 13 for row missions.
            Assert.Equal(level < 7 || level % 2 == 0 ? "single" : "lines", p[0]);
            Assert.All(p.Skip(1), n => Assert.True(int.TryParse(n, out _)));
        }
    }
}
