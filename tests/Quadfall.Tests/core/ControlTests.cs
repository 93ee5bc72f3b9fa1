/*
 * Checks how keys, the touch pad and the on-screen buttons move, turn, drop and hold the falling
 * piece, and how the stored control settings change that. A test usually places a piece with
 * PlayField.Piece, sends input through the headless host, steps frames and compares Origin, a
 * (row, col) pair in which a higher row is further up. Input takes effect only when a frame is
 * stepped, so the number of steps after a press is part of what is tested. Preferences are passed
 * to the PlayField constructor, so that the game starts with them.
 */
using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Tests.core;

public class ControlTests
{
    /// <summary>Times (s) at which the origin changed while the key was held.</summary>
    private static List<float> MoveTimes(PlayField f, KeyCode key, float seconds)
    {
        // Origin is compared once a frame, so times are exact to a frame and a press against the
        // wall leaves no entry. A gravity step changes the row and would be recorded too, so the
        // hold has to stay short.
        var times = new List<float>();
        var last = f.Origin;
        var start = Time.time;
        f.host.KeyDown(key);
        while (Time.time - start < seconds)
        {
            f.host.Step();
            if (f.Origin != last) { times.Add(Time.time - start); last = f.Origin; }
        }
        f.host.KeyUp(key);
        // The release is handled in this extra frame; without it the caller would still see the
        // state of a held key.
        f.host.Step();
        return times;
    }

    [Fact]
    public void A_held_side_key_moves_at_once_again_after_0_2_s_and_then_every_0_05_s_until_released()
    {
        var f = new PlayField();
        // Starting at column 0 leaves room to the right for the whole hold, so the wall does not
        // cut the series short.
        f.Piece(4, 0, 10, 0);
        var t = MoveTimes(f, KeyCode.RightArrow, 0.42f);
        // With the first move in the first frame and the second 0.2 s later, about 0.2 s remain,
        // enough for at least three more at 0.05 s.
        Assert.True(t.Count >= 5, string.Join(", ", t));
        Assert.InRange(t[1] - t[0], 0.19f, 0.22f);
        // 0.05 s is three frames; when rounding makes the wait just miss the third, the move comes
        // on the fourth, at 0.067 s, still under the bound.
        for (int i = 2; i < t.Count; i++) Assert.InRange(t[i] - t[i - 1], 0.049f, 0.07f);
        Assert.Equal(1, f.Played("snd_rot"));            // only the first press sounds
        Assert.Equal(0, f.gm.pressNum);                   // the release resets the gate

        var before = f.Origin;
        // Half a second without a key would show a repeat that outlived the release.
        f.host.Step(30);
        Assert.Equal(before, f.Origin);
    }

    [Fact]
    public void A_held_soft_drop_falls_at_once_again_after_about_0_1_s_and_then_every_frame()
    {
        var f = new PlayField();
        f.Piece(4, 0, 17, 3);
        var t = MoveTimes(f, KeyCode.DownArrow, 0.2f);
        Assert.InRange(t[1] - t[0], 0.09f, 0.12f);
        // 0.03 s counted down twice as fast: every second frame at 60 frames a second.
        for (int i = 2; i < t.Count; i++) Assert.InRange(t[i] - t[i - 1], 0.01f, 0.035f);
    }

    /// <summary>
    /// Each case gives dx, dy, the expected vec, then the change in column and in row. The cases
    /// show vec 1 moving a column right, 2 a column left and 3 a row down, with 0 for no direction.
    /// In the notes ky is dy - 20, the height relative to the knob: dy -70 gives ky -90. The angle
    /// for dx 100 is then 180 - atan(90 / 100) = 180 - 42 = 138°. At 127° the pad already chooses
    /// down, so the border between the sectors lies between these two.
    /// </summary>
    public static IEnumerable<object[]> PadCases => new List<object[]>
    {
        // offset of the finger from the pad centre; the knob is 20 units lower
        new object[] { 60f, 20f, 0, 0, 0 },      // level with the knob: the exact border at 180°, nothing
        new object[] { 60f, 0f, 1, 1, 0 },
        new object[] { 100f, -70f, 1, 1, 0 },    // ky -90, 138°: still the right sector
        new object[] { -60f, 0f, 2, -1, 0 },     // to the left: RIGHT
        new object[] { 0f, -10f, 0, 0, 0 },      // ky -30: down sector but above -40, nothing
        new object[] { 0f, -30f, 3, 0, -1 },     // ky -50: soft drop
        new object[] { 80f, -85f, 3, 0, -1 },    // ky -105, 127°: down sector
        new object[] { 80f, -100f, 3, 0, -1 },   // ky -120: below the threshold, down whatever the angle
    };

    [Theory]
    [MemberData(nameof(PadCases))]
    public void The_pad_chooses_its_direction_by_sector_and_threshold(float dx, float dy, int vec, int dCol, int dRow)
    {
        var f = new PlayField(prefs: PlayField.PadShown);
        var gm = f.gm;
        f.Piece(4, 0, 10, 5);
        var centre = new Vector2(gm.boxBtn.localPosition.X, gm.boxBtn.localPosition.Y);
        // A press at the centre has ky -20, above the -40 limit, so the pad is held without a
        // direction until the finger moves.
        f.host.PointerDownAt(centre);
        f.host.Step();
        Assert.True(gm.btnDown);
        Assert.Equal(0, gm.vec);
        f.host.PointerMoveTo(centre + new Vector2(dx, dy));
        // Exactly one frame: the new direction acts at once, and the first repeat is still 0.2 s
        // away.
        f.host.Step();
        Assert.Equal(vec, gm.vec);
        Assert.Equal((10 + dRow, 5 + dCol), f.Origin);
        Assert.True(gm.boxPoint.activeSelf); // the knob under the pointer
        f.host.PointerUp();
        f.host.Step();
        Assert.False(gm.btnDown);
        Assert.Equal(0, gm.vec);
        Assert.Equal(1000, gm.boxPoint.localPosition.X);
        Assert.False(gm.boxPoint.activeSelf); // parked aside and hidden: 1000 units is on a wide screen
    }

    /// <summary>
    /// The finger is never lifted here. The change of side alone must count as a new press: it
    /// moves at once, sounds again and restarts the 0.2 s wait.
    /// </summary>
    [Fact]
    public void Dragging_from_right_to_left_starts_the_new_direction_with_a_new_first_delay()
    {
        var f = new PlayField(prefs: PlayField.PadShown);
        var gm = f.gm;
        f.Piece(4, 0, 10, 5);
        var centre = new Vector2(gm.boxBtn.localPosition.X, gm.boxBtn.localPosition.Y);
        f.host.PointerDownAt(centre + new Vector2(60, 0));
        f.host.Step();
        Assert.Equal((10, 6), f.Origin);
        Assert.Equal("bt_right_01_2", gm.r_btn.GetComponent<UISprite>().spriteName);
        f.host.PointerMoveTo(centre + new Vector2(-60, 0));
        f.host.Step();
        Assert.Equal((10, 5), f.Origin);
        Assert.Equal(2, gm.vec);
        Assert.Equal("bt_right_01_1", gm.r_btn.GetComponent<UISprite>().spriteName);
        // Close to the full 0.2 s, so the wait has only just begun for the new direction.
        Assert.InRange(gm.padPressTime, 0.15f, 0.2f);
        Assert.Equal(2, f.Played("snd_rot"));
    }

    [Fact]
    public void Hold_works_once_per_piece_and_brings_the_held_piece_back_at_the_top_in_its_rotation()
    {
        var f = new PlayField();
        var gm = f.gm;
        f.Piece(3, 1, 8, 9);
        // Read before the hold, because the hold brings this piece into play and another takes its
        // place as next.
        int nextNum = gm.nextBlock.blockNum, nextRot = gm.nextBlock.rotNum;
        f.host.Tap(KeyCode.C);
        Assert.True(gm.holdBlock.gameObject.activeSelf);
        Assert.Equal((3, 1), (gm.holdBlock.blockNum, gm.holdBlock.rotNum));
        Assert.Equal((nextNum, nextRot), (gm.moveBlock.blockNum, gm.moveBlock.rotNum));
        // The ghost must follow the piece that came in, not stay in the column of the one put
        // away.
        Assert.Equal(gm.moveBlock.gameObject.localPosition.X, gm.current.gameObject.localPosition.X);
        Assert.False(gm.holdBtn.GetComponent<UIButton>().isEnabled);

        // A second press before the next piece does nothing.
        var held = (gm.moveBlock.blockNum, gm.moveBlock.rotNum);
        f.host.Tap(KeyCode.LeftShift);
        Assert.Equal(held, (gm.moveBlock.blockNum, gm.moveBlock.rotNum));
        Assert.Equal(3, gm.holdBlock.blockNum);

        // Landing alone does not free the hold; the button stays off until the next piece has
        // entered.
        gm.DOWN_FAST();
        Assert.False(gm.holdBtn.GetComponent<UIButton>().isEnabled);
        f.RunUntilSpawn();
        Assert.True(gm.holdBtn.GetComponent<UIButton>().isEnabled);
        var falling = (gm.moveBlock.blockNum, gm.moveBlock.rotNum);
        // The hold is occupied now, so this one swaps: the stored piece returns in rotation 1 and
        // the falling piece takes its place.
        f.host.Tap(KeyCode.C);
        Assert.Equal((3, 1), (gm.moveBlock.blockNum, gm.moveBlock.rotNum));
        Assert.Equal(falling, (gm.holdBlock.blockNum, gm.holdBlock.rotNum));
        // It comes back at the entry position, not at row 8, column 9, where it was put away.
        Assert.Equal((17, 5), f.Origin);
    }

    [Fact]
    public void A_held_lying_bar_in_rotation_2_comes_back_a_row_lower()
    {
        var f = new PlayField();
        var gm = f.gm;
        f.Piece(7, 2, 10, 5);
        gm.hold();
        gm.DOWN_FAST();
        f.RunUntilSpawn();
        gm.hold();
        // Row 16, one below the row 17 at which the piece in the test above returns.
        Assert.Equal(((16, 5), 7, 2), (f.Origin, gm.moveBlock.blockNum, gm.moveBlock.rotNum));
    }

    [Fact]
    public void The_hand_switch_mirrors_the_controls_and_is_stored()
    {
        var f = new PlayField();
        var gm = f.gm;
        // Half the width of the play area, so E is the right edge and -E the left; positions are
        // written as distances from an edge.
        float E = PlayFieldController.halfWidth;
        Assert.Equal(-E + 149, gm.l_btn.localPosition.X);
        Assert.Equal(E - 147, gm.lotBtn.localPosition.X);
        gm.changeHand();
        Assert.Equal(1, f.host.Prefs.GetInt("hand"));
        // The left button moves from 149 off the left edge to 361 off the right one. The right
        // button then stands at 149 from that edge, so the pair changes sides but keeps its order.
        Assert.Equal(E - 361, gm.l_btn.localPosition.X);
        Assert.Equal(-E + 147, gm.lotBtn.localPosition.X);
        Assert.Equal(E - 256, gm.boxBtn.localPosition.X);
        Assert.True(gm.handBtn.FindChild("left").GetComponent<UISprite>().visible);
        Assert.False(gm.handBtn.FindChild("right").GetComponent<UISprite>().visible);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_controls_stand_where_the_hand_puts_them(int hand)
    {
        var f = new PlayField(prefs: p => p.SetInt("hand", hand));
        var gm = f.gm;
        // s is the side of the movement controls: -1 for left with hand 0, 1 for right with hand
        // 1. lotBtn takes -s, the opposite side. For hand 0, d_btn is at -(E - 256) = -E + 256.
        float E = PlayFieldController.halfWidth, s = hand == 0 ? -1 : 1;
        var expected = new (GameObject o, float x, float y)[]
        {
            (gm.l_btn, hand == 0 ? -E + 149 : E - 361, -485),
            (gm.r_btn, hand == 0 ? -E + 361 : E - 149, -485),
            (gm.d_btn, s * (E - 256), -415),
            (gm.fastDownBtn, s * (E - 256), -575),
            (gm.lotBtn, -s * (E - 147), -505),
            (gm.boxBtn, s * (E - 256), -440),
        };
        foreach (var (o, x, y) in expected)
            Assert.Equal((o.name, x, y), (o.name, o.localPosition.X, o.localPosition.Y));
    }

    [Fact]
    public void With_quick_drop_off_the_drop_button_makes_one_soft_drop_step()
    {
        // A fresh install has quick drop switched off until a first stage is cleared.
        var f = new PlayField(prefs: PlayField.PadShown);
        var gm = f.gm;
        // The value 1 means switched off. The drop button is then bound to DOWN instead of the
        // full drop, and the separate down button is hidden.
        Assert.Equal(1, Vars.quickdown);
        Assert.False(gm.d_btn.activeSelf);
        Assert.Equal("DOWN", gm.fastDownBtn.GetComponent<UIButton>().onPress);
        Assert.Equal("bt_down_01_1", gm.fastDownBtn.GetComponent<UISprite>().spriteName);
        f.Piece(4, 0, 10, 5);
        var p = gm.fastDownBtn.localPosition;
        f.host.Click(new Vector2(p.X, p.Y));
        // One row only, and the piece has not landed: the click ends before the soft drop can
        // repeat.
        Assert.Equal((9, 5), f.Origin);
        Assert.False(gm.isPark);
        // Letting go ends the soft drop: the piece stays, and the next tap is one more step.
        f.host.Step(30);
        Assert.Equal((9, 5), f.Origin);
        f.host.Click(new Vector2(p.X, p.Y));
        Assert.Equal((8, 5), f.Origin);
    }

    [Theory]
    [InlineData(KeyCode.PadRight, 0, 1, false)]
    [InlineData(KeyCode.PadLeft, 0, -1, false)]
    [InlineData(KeyCode.PadDown, -1, 0, false)]
    [InlineData(KeyCode.Return, 0, 0, true)]
    [InlineData(KeyCode.X, 0, 0, true)]
    [InlineData(KeyCode.PadFaceRight, 0, 0, true)]
    [InlineData(KeyCode.PadUp, 0, 0, true)]
    [InlineData(KeyCode.UpArrow, 0, 0, false)]     // the developer move is off outside developer mode
    [InlineData(KeyCode.Alpha1, 0, 0, false)]
    public void Desktop_and_gamepad_keys(KeyCode key, int dRow, int dCol, bool lands)
    {
        var f = new PlayField();
        f.Piece(4, 0, 10, 5);
        // The piece number shows that Alpha1 did not exchange the piece, which the position alone
        // could miss.
        int num = f.gm.moveBlock.blockNum;
        f.host.Tap(key);
        Assert.Equal(lands, f.gm.isPark);
        // After a hard drop the piece is no longer at row 10, so its position is compared only for
        // keys that do not land it.
        if (!lands)
        {
            Assert.Equal((10 + dRow, 5 + dCol), f.Origin);
            Assert.Equal(num, f.gm.moveBlock.blockNum);
        }
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.PadFaceDown)]
    [InlineData(KeyCode.PadFaceLeft)]
    public void Rotate_keys_turn_the_piece(KeyCode key)
    {
        var f = new PlayField();
        f.Piece(1, 0, 10, 5);
        f.host.Tap(key);
        // The piece starts in rotation 0, so a single press is one quarter of the cycle on, not a
        // repeat.
        Assert.Equal(1, f.gm.moveBlock.rotNum);
    }

    [Fact]
    public void Developer_keys_act_only_in_developer_mode()
    {
        var f = new PlayField();
        // The switch is static and outlives this test, so it is reset in the finally block even
        // when an assertion fails; otherwise the tests that expect these keys to be off could
        // break.
        DevMode.Enabled = true;
        try
        {
            f.Piece(4, 0, 10, 5);
            f.host.Tap(KeyCode.UpArrow);
            Assert.Equal((11, 5), f.Origin);
            int next = f.gm.nextBlock.blockNum;
            f.host.Tap(KeyCode.Alpha1);
            // Alpha1 puts the waiting piece into play at once.
            Assert.Equal(next, f.gm.moveBlock.blockNum);
        }
        finally { DevMode.Enabled = false; }
    }

    [Fact]
    public void The_back_key_closes_the_topmost_screen_first()
    {
        var f = new PlayField(prefs: p => p.SetInt("star", 10));
        var gm = f.gm;
        f.host.Tap(KeyCode.Escape);
        Assert.True(gm.pause);
        Assert.Equal(0, gm.pausePanel.localPosition.X);
        f.host.Tap(KeyCode.Escape);
        Assert.False(gm.pause);
        Assert.Equal(-1500, gm.pausePanel.localPosition.X);

        // Called directly, this stands in for a top-out and raises the offer; with three screens
        // open in turn, each Escape must close just the uppermost.
        gm.gameOver();
        Assert.True(gm.isContinued);
        gm.openShop();
        Assert.NotNull(f.host.Find("shop"));
        f.host.Step();                            // shown before the key goes down
        f.host.Tap(KeyCode.Escape);               // the shop first
        Assert.False(gm.isShop);
        Assert.Null(f.host.Find("shop"));
        Assert.True(gm.isContinued);
        f.host.Tap(KeyCode.Escape);               // then the offer: declined, final result
        Assert.False(gm.isContinued);
        Assert.Equal("GAME OVER", gm.resultTxt.text);
        // One for the top-out itself and one for the decline.
        Assert.Equal(2, gm.continueTime);        // the decline counts one more top-out
        // Without this wait the next Escape would come too early to count on the result screen.
        f.host.Run(PlayFieldController.PanelKeyDelay);  // the result takes keys once it has been seen
        f.host.KeyDown(KeyCode.Escape);           // on the result: home
        f.host.Step();
        Assert.Equal("Title", SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData(0, 0, 9, 9)]       // at once: the press, then the wall on the next frame
    [InlineData(-40, -7, 9, 9)]    // a hand-edited file: held at 0
    [InlineData(0, 50, 7, 9)]      // no first wait, then a column every 0.05 s
    [InlineData(200, 0, 6, 9)]     // the usual wait, then the wall at once
    public void A_held_direction_repeats_after_the_set_delay_and_at_rate_0_goes_to_the_wall(int delayMs, int rateMs, int colNextFrame, int colAfter02s)
    {
        // Both settings are in milliseconds and stand in the preferences before the game is built.
        var f = new PlayField(prefs: p => { p.SetInt(PrefKeys.repeatDelay, delayMs); p.SetInt(PrefKeys.repeatRate, rateMs); });
        f.Piece(1, 0, 10, 5);
        // A large timer keeps gravity away, so only the key moves the piece.
        f.gm.timer = 99;
        f.host.KeyDown(KeyCode.RightArrow);
        f.host.Step();
        Assert.Equal(6, f.Origin.col);                 // a press is one step, whatever the settings
        f.host.Step();
        Assert.Equal(colNextFrame, f.Origin.col);
        // One frame after the press has already been stepped, so it is taken off and the check
        // falls 0.21 s after the press. With 200 and 0, the 0.2 s wait has just ended and the
        // piece has gone from column 6 to the wall at 9. With 0 and 50, it went to 7 on the next
        // frame and reached 9 in 0.05 s steps.
        f.host.Run(0.21f - 1f / 60);
        Assert.Equal(colAfter02s, f.Origin.col);
        f.host.KeyUp(KeyCode.RightArrow);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(200, 50)]
    public void A_tap_is_one_column_at_any_repeat_setting(int delayMs, int rateMs)
    {
        var f = new PlayField(prefs: p => { p.SetInt(PrefKeys.repeatDelay, delayMs); p.SetInt(PrefKeys.repeatRate, rateMs); });
        f.Piece(1, 0, 10, 5);
        f.gm.timer = 99;
        f.host.Tap(KeyCode.RightArrow);
        f.host.Tap(KeyCode.RightArrow);
        // Two taps, two columns from 5. With both settings at 0 a key held one frame longer would
        // already reach the wall at 9, so the release must end the repeat in time.
        Assert.Equal(7, f.Origin.col);
    }

    [Fact]
    public void An_instant_soft_drop_takes_the_piece_down_at_once_and_gravity_lands_it()
    {
        var f = new PlayField(prefs: p => p.SetInt(PrefKeys.softDrop, 0));
        f.Piece(1, 0, 15, 5);
        // Gravity is due in 0.5 s. The 11 frames up to the second check take about 0.18 s, so the
        // piece must still be resting there; the later run goes past the half second.
        f.gm.timer = 0.5f;
        f.host.KeyDown(KeyCode.DownArrow);
        f.host.Step();
        Assert.Equal(f.gm.current.gameObject.localPosition, f.gm.moveBlock.gameObject.localPosition);  // on the ghost
        Assert.False(f.gm.isPark);
        f.host.Step(10);
        Assert.False(f.gm.isPark);                     // held on: it rests
        f.host.Run(0.5f);
        // The landing may be over by then and a new piece in play near the top, so a high row
        // counts as landed too.
        Assert.True(f.gm.isPark || f.Origin.row > 1);  // gravity's next step landed it
        f.host.KeyUp(KeyCode.DownArrow);
    }

    [Theory]
    [InlineData(50, 60)]
    [InlineData(-5, 0)]
    [InlineData(9999, 120)]
    [InlineData(30, 30)]
    public void A_stored_soft_drop_speed_reads_as_the_nearest_offered(int stored, int reads)
    {
        var host = new HeadlessHost();
        host.Prefs.SetInt(PrefKeys.softDrop, stored);
        // 50 lies 10 from 60 but 20 from 30, so it reads as 60. Values outside the range go to its
        // ends, 0 and 120, and 30 is offered as it is.
        Assert.Equal(reads, DesktopOptions.softDropMs);
    }
}
