/*
 * Checks when the on-screen pad is shown under the settings Always, Never, UntilKey and WhenMouse,
 * and how the play area uses the room. The setting goes into the preferences before the scene
 * loads; the tests then click, press keys or open panels and compare TouchControls.hidden with the
 * buttons' activeSelf. The two can differ: a covering panel switches the buttons off while hidden
 * stays false. Key repeat settings and the one-time controls hint are checked here too.
 */
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Tests.core;

public class TouchControlsTests
{
    private static TouchControls Controls(PlayField f) => f.host.Find<TouchControls>("touchControls");

    [Fact]
    public void Hidden_by_default_until_the_mouse_is_used_and_gone_again_at_a_key()
    {
        var f = new PlayField();
        var t = Controls(f);
        Assert.True(t.hidden);
        Assert.False(f.gm.boxBtn.activeSelf || f.gm.lotBtn.activeSelf);
        f.host.Click(new System.Numerics.Vector2(-300, 0));   // anywhere on the play screen
        Assert.False(t.hidden);
        Assert.True(f.gm.boxBtn.activeSelf && f.gm.lotBtn.activeSelf);
        f.host.Tap(KeyCode.Space);
        Assert.True(t.hidden);
    }

    [Fact]
    public void While_a_panel_covers_the_board_the_pad_goes_and_comes_back_after_it()
    {
        var f = new PlayField(prefs: PlayField.PadShown);
        var t = Controls(f);
        f.host.Tap(KeyCode.P);
        // One more frame runs before the buttons are read, so the check sees the state after the
        // pause has taken hold.
        f.host.Step();
        Assert.True(f.gm.pause);
        Assert.False(f.gm.boxBtn.activeSelf || f.gm.lotBtn.activeSelf || f.gm.fastDownBtn.activeSelf);
        f.host.Tap(KeyCode.P);
        f.host.Step();
        Assert.True(f.gm.boxBtn.activeSelf && f.gm.lotBtn.activeSelf);
        f.TopOut();
        f.host.Step();
        Assert.False(f.gm.boxBtn.activeSelf);       // the continue offer
        Assert.False(t.hidden);                     // the setting is not changed by it
    }

    [Fact]
    public void Shown_always_when_set_and_the_play_field_stays_where_it_was()
    {
        var f = new PlayField(prefs: PlayField.PadShown);
        var t = Controls(f);
        f.host.Tap(KeyCode.Space);
        Assert.False(t.hidden);
        Assert.True(f.gm.boxBtn.activeSelf);
        // The pad keeps its room in this mode, so the play area is not scaled, unlike under Never.
        Assert.Equal(System.Numerics.Vector3.One, t.playArea.localScale);
        // The board is in the group, the pad and the full-screen panels are not.
        Assert.Same(t.playArea, f.gm.bgPanel.parent);
        // The piece sits two levels below the play area, so it moves and scales with the board.
        Assert.Same(t.playArea, f.gm.moveBlock.gameObject.parent.parent);
        Assert.NotSame(t.playArea, f.gm.boxBtn.parent);
        Assert.NotSame(t.playArea, f.gm.pausePanel.parent);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1152, 1280)]
    public void Never_hides_the_pad_and_the_board_takes_its_room(int w, int h)
    {
        // 720 x 1280 leaves no spare width, so there only the lower position is checked; 1152 x
        // 1280 must also grow the board by more than 1.2.
        var f = new PlayField(prefs: p => p.SetInt(PrefKeys.touchControls, (int)TouchControlsMode.Never), screenWidth: w, screenHeight: h);
        var t = Controls(f);
        Assert.True(t.hidden);
        Assert.False(f.gm.boxBtn.activeSelf);
        Assert.False(f.gm.lotBtn.activeSelf);
        float s = t.playArea.localScale.X;
        // The room below goes to the board: it stands lower, in the middle, and grows as far as
        // the width allows (the narrowest shape has no width to spare).
        Assert.True(t.playArea.localPosition.Y < -50f);
        if (w > 720) Assert.True(s > 1.2f, $"scale {s}");
        // Still on screen: the group's extent fits the view.
        var (l, r, b, top) = TouchControls.Content;
        // Content holds the group's edges before scaling, so each edge is multiplied by the scale
        // and then shifted by the group's position. The bottom limit of -640 is half the view's
        // height of 1280.
        Assert.InRange(l * s + t.playArea.localPosition.X, -UIInput.UIWidth / 2, 0);
        Assert.InRange(r * s + t.playArea.localPosition.X, 0, UIInput.UIWidth / 2);
        Assert.InRange(b * s + t.playArea.localPosition.Y, -640, 0);
        Assert.InRange(top * s + t.playArea.localPosition.Y, 0, top + 0.01f); // the top banner's strip stays free
        // The game plays on in the grown group: a move and a hard drop by key.
        f.Piece(6, 0, 10, 5);
        var x = f.gm.moveBlock.gameObject.localPosition.X;
        f.host.Tap(KeyCode.RightArrow);
        // One column is 42 units in the group's own coordinates, so the step stays 42 whatever the
        // scale.
        Assert.Equal(x + 42, f.gm.moveBlock.gameObject.localPosition.X);
    }

    [Fact]
    public void Until_a_key_shows_the_pad_to_the_first_key_and_a_held_key_keeps_repeating()
    {
        var f = new PlayField(prefs: p => p.SetInt(PrefKeys.touchControls, (int)TouchControlsMode.UntilKey));
        var t = Controls(f);
        f.host.Click(new System.Numerics.Vector2(0, 600));
        Assert.False(t.hidden); // the mouse is not a key
        // Starting at column 2 leaves the piece room to travel right while the key repeats.
        f.Piece(1, 0, 10, 2);
        var x = f.gm.moveBlock.gameObject.localPosition.X;
        f.host.KeyDown(KeyCode.RightArrow);
        // The press moves the piece once, then the default repeat starts after 0.2 s and moves it
        // every 0.05 s. Half a second is therefore ample for three columns, unless hiding the pad
        // on that same key press cuts the hold short.
        f.host.Run(0.5f);
        f.host.KeyUp(KeyCode.RightArrow);
        f.host.Step();
        Assert.True(t.hidden);
        Assert.False(f.gm.boxBtn.activeSelf);
        Assert.True(f.gm.moveBlock.gameObject.localPosition.X >= x + 3 * 42, "the held key stopped repeating");

        // Here the place of the click matters: the board does not bring the pad back, whereas in
        // the default mode a click beside the centre does.
        f.host.Click(new System.Numerics.Vector2(0, 0));    // on the board: nothing
        Assert.True(t.hidden);
        f.host.Click(new System.Numerics.Vector2(0, -600)); // where the pad was: back it comes
        Assert.False(t.hidden);
        Assert.True(f.gm.boxBtn.activeSelf);
        Assert.Equal(System.Numerics.Vector3.One, t.playArea.localScale);
    }

    [Fact]
    public void The_repeat_settings_reach_the_play_field_and_the_first_game_shows_the_keys_once()
    {
        // The preferences hold milliseconds and the play field seconds: 300 becomes 0.3 and 30
        // becomes 0.03.
        var f = new PlayField(prefs: p => { p.SetInt(PrefKeys.repeatDelay, 300); p.SetInt(PrefKeys.repeatRate, 30); });
        Assert.Equal(0.3f, f.gm.firstDelayTime);
        Assert.Equal(0.03f, f.gm.delayTime);
        var hint = f.host.Find("controlsHint").FindChild("text").GetComponent<UILabel>();
        Assert.Contains("Space rotate", hint.text);
        // Showing the hint also stores the flag that keeps it from appearing in a later game.
        Assert.Equal(1, f.host.Prefs.GetInt(PrefKeys.controlsHint));
        f.host.Run(ControlsHint.Seconds + 0.1f);
        Assert.Null(f.host.Find("controlsHint"));

        // The flag is preset and the repeat keys are left unset, so this field shows both the
        // missing hint and the default delays.
        var again = new PlayField(prefs: p => p.SetInt(PrefKeys.controlsHint, 1));
        Assert.Null(again.host.Find("controlsHint"));
        var defaults = again.gm;
        Assert.Equal(0.2f, defaults.firstDelayTime);
        Assert.Equal(0.05f, defaults.delayTime);
    }
}

/// <summary>
/// Runs the mouse and key rule on the match screen, in landscape and portrait, where the result
/// must also take the pad away.
/// </summary>
public class BattleTouchControlsTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void In_a_match_against_the_computer_the_pad_waits_for_the_mouse_as_in_the_other_modes(int w, int h)
    {
        var s = new Quadfall.Tests.scenes.PlayScreenAtSize("Multi", w, h, TouchControlsMode.WhenMouse);
        var c = s.c;
        var t = s.host.Find<TouchControls>("touchControls");
        Assert.True(t.hidden);
        Assert.False(c.boxBtn.activeSelf || c.l_btn.activeSelf || c.r_btn.activeSelf || c.lotBtn.activeSelf,
            $"pad shown: box {c.boxBtn.activeSelf}, left {c.l_btn.activeSelf}, right {c.r_btn.activeSelf}, rotate {c.lotBtn.activeSelf}");
        // The mouse used on the board brings it; a key sends it away; the result covers it.
        s.host.Click(new System.Numerics.Vector2(0, 0));
        Assert.True(c.boxBtn.activeSelf && c.lotBtn.activeSelf);
        s.host.Tap(KeyCode.Space);
        Assert.False(c.boxBtn.activeSelf);
        // The pad is brought back first, so that its absence after the loss is due to the result
        // and not to the earlier key.
        s.host.Click(new System.Numerics.Vector2(0, 0));
        Assert.True(c.boxBtn.activeSelf);
        ((Quadfall.Battle.BattleManager)c).lose();
        s.host.Step(2);
        Assert.False(c.boxBtn.activeSelf || c.lotBtn.activeSelf, "the pad under the result");
    }
}
