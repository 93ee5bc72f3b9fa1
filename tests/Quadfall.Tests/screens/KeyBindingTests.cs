/*
 * Checks the key bindings at three levels: the KeyBindings table with its stored text, the title's
 * keys panel that edits it, and running games that read it. Bindings are static and backed by the
 * host's prefs, so the tests that bind or read stored keys build a HeadlessHost, PlayField or
 * ModeField first; the ones that only call Parse need no host. Games get their bindings through
 * the prefs callback, which writes the text before play begins. Refusals come back as a message
 * and success as null, which is what most of the asserts compare.
 */
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;
using Quadfall.Tests.core;

namespace Quadfall.Tests.screens;

public class KeyBindingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the static
    /// settings and the services factory set by the keys panel test do not leak into the next case.
    /// </summary>
    public void Dispose()
    {
        Settings.Clear();
        AdMobManager.gameServicesProvider = null;
    }

    /// <summary>
    /// Bind reports a refusal by returning its reason. The five rows cover the ways to be refused:
    /// a key held by another action, a key in the same action's other slot, and keys reserved from
    /// binding.
    /// </summary>
    [Theory]
    [InlineData(GameAction.Rotate, 0, KeyCode.X, "X is already Hard drop")]        // another action's key
    [InlineData(GameAction.Hold, 1, KeyCode.C, "C is already Hold")]                // the action's other slot
    [InlineData(GameAction.Pause, 1, KeyCode.Escape, "Escape cannot be bound")]     // the back key
    [InlineData(GameAction.Pause, 1, KeyCode.F11, "F11 cannot be bound")]           // full screen
    [InlineData(GameAction.Pause, 1, KeyCode.PadStart, "PadStart cannot be bound")] // the gamepad is fixed
    public void A_key_another_slot_has_is_refused_and_nothing_changes(GameAction action, int slot, KeyCode key, string why)
    {
        var host = new HeadlessHost();
        // The raw stored text is kept as well as the slot's key, so a refusal that still wrote to
        // the prefs would fail even if the table in memory looked right.
        var before = host.Prefs.GetString(PrefKeys.keyBindings);
        var keyBefore = KeyBindings.Get(action, slot);
        Assert.Equal(why, KeyBindings.Bind(action, slot, key));
        Assert.Equal(keyBefore, KeyBindings.Get(action, slot));
        Assert.Equal(before, host.Prefs.GetString(PrefKeys.keyBindings));
    }

    /// <summary>
    /// Follows one action through its states: Rotate begins with Space in slot 0, moves to UpArrow,
    /// takes Space back in slot 1, then loses slot 1 again. Clearing the key that is left must be
    /// refused.
    /// </summary>
    [Fact]
    public void A_free_key_is_bound_stored_and_an_actions_last_key_stays()
    {
        var host = new HeadlessHost();
        Assert.Null(KeyBindings.Bind(GameAction.Rotate, 0, KeyCode.UpArrow));
        Assert.Null(KeyBindings.Bind(GameAction.Rotate, 1, KeyCode.Space)); // free again after the move
        Assert.Contains("Rotate=UpArrow,Space", host.Prefs.GetString(PrefKeys.keyBindings));
        Assert.Null(KeyBindings.Clear(GameAction.Rotate, 1));
        Assert.Equal("Rotate needs a key", KeyBindings.Clear(GameAction.Rotate, 0));
        // Reading the table again after Reload shows that the cleared slot 1 stayed cleared and
        // that the refused clear left UpArrow in slot 0.
        KeyBindings.Reload();
        Assert.Equal(KeyCode.UpArrow, KeyBindings.Get(GameAction.Rotate, 0));
        Assert.Equal(KeyCode.None, KeyBindings.Get(GameAction.Rotate, 1));
    }

    /// <summary>
    /// One bad entry is enough to drop the whole stored text: Parse then gives the default for each
    /// action and slot, not just for the action that was damaged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Rotate=Return,None")]                       // Return is Hard drop's by default
    [InlineData("Rotate=Q,Q")]                               // one key twice
    [InlineData("Rotate=Escape,None")]                       // the back key
    [InlineData("Rotate=None,None")]                         // no key at all
    [InlineData("Rotate=Banana,None;Hold=C,None")]           // no such key
    [InlineData("garbage;;==")]
    public void Damaged_stored_bindings_give_the_defaults(string stored)
    {
        var keys = KeyBindings.Parse(stored);
        // The full table is compared because a half-accepted text could leave Rotate at its
        // default and still change another action.
        foreach (var a in KeyBindings.Actions)
            for (int s = 0; s < KeyBindings.Slots; s++)
                Assert.Equal(KeyBindings.Default(a, s), keys[(int)a, s]);
    }

    /// <summary>
    /// Drives the panel as a player would. A click starts the wait for a key, a refused key leaves
    /// the wait running, and a free key ends it and updates the slot's text and the status line.
    /// </summary>
    [Fact]
    public void The_keys_panel_waits_for_a_key_refuses_a_taken_one_and_binds_a_free_one()
    {
        var host = new HeadlessHost();
        Settings.Clear();
        Settings.Set("ads.house", "off");
        AdMobManager.gameServicesProvider = () => new LocalGameServices();
        // The scenes have to be registered before LoadScene can find Title by its name.
        SceneCatalog.RegisterAll();
        host.LoadScene("Title");
        host.Step();
        var t = host.Find<TitleManager>("TitleManager");
        t.openSetting();
        t.openKeys();
        host.Step();

        // Slot buttons are named by action and slot number, so this is Rotate's second slot, which
        // is empty by default.
        host.Click("key_Rotate_1");
        Assert.True(t.capturing);
        Assert.Equal("press a key", t.keySlotTxt[(int)GameAction.Rotate, 1].text);
        host.Tap(KeyCode.X);
        Assert.True(t.capturing); // still waiting for a free key
        Assert.Equal("X is already Hard drop. Press another key", host.Find<UILabel>("keysStatusTxt").text);
        host.Tap(KeyCode.UpArrow);
        Assert.False(t.capturing);
        Assert.Equal(KeyCode.UpArrow, KeyBindings.Get(GameAction.Rotate, 1));
        Assert.Equal("\u2191", t.keySlotTxt[(int)GameAction.Rotate, 1].text);
        Assert.Equal("Rotate: Space / \u2191", host.Find<UILabel>("keysStatusTxt").text);

        // Chosen from the keyboard: Return on the slot starts the wait, and is not taken as the answer.
        t.focus.Focus("key_Pause_1");
        host.Tap(KeyCode.Return);
        Assert.True(t.capturing);
        // While the panel waits, Backspace empties the slot instead of being bound to it.
        host.Tap(KeyCode.Backspace);
        Assert.Equal(KeyCode.None, KeyBindings.Get(GameAction.Pause, 1));

        // The defaults button also undoes the UpArrow bound to Rotate further up, so its second
        // slot is empty again.
        host.Click("defaultKeysBtn");
        Assert.Equal(KeyCode.None, KeyBindings.Get(GameAction.Rotate, 1));
    }

    /// <summary>
    /// Shows that play follows the stored table and not fixed keys: the old arrow does nothing, and
    /// A, D, W and Q do the work.
    /// </summary>
    [Fact]
    public void A_game_reads_the_bound_keys_and_the_second_rotate_key_turns_the_other_way()
    {
        var f = new PlayField(prefs: p => p.SetString(PrefKeys.keyBindings, "MoveLeft=A,None;MoveRight=D,None;Rotate=W,None;RotateBack=Q,None"));
        var gm = f.gm;
        f.Piece(6, 0, 10, 5);
        var x = gm.moveBlock.gameObject.localPosition.X;
        f.host.Tap(KeyCode.LeftArrow); // no longer a key of the game
        Assert.Equal(x, gm.moveBlock.gameObject.localPosition.X);
        f.host.Tap(KeyCode.A);
        // One press moves the piece 42 units, so A takes it to x - 42 and D brings it back to x.
        Assert.Equal(x - 42, gm.moveBlock.gameObject.localPosition.X);
        f.host.Tap(KeyCode.D);
        Assert.Equal(x, gm.moveBlock.gameObject.localPosition.X);

        // The grid is cloned before the press so that the comparison holds even if a turn writes
        // into the same array.
        var start = (int[,])gm.moveBlock.blockGrid.Clone();
        f.host.Tap(KeyCode.W);
        var turned = (int[,])gm.moveBlock.blockGrid.Clone();
        Assert.Equal(GRID.turn(start, true), turned);
        // Q must undo W exactly: the cells match the first snapshot and Vars.rotate is back at 0,
        // since one turn each way cancels out.
        f.host.Tap(KeyCode.Q);
        Assert.Equal(start, gm.moveBlock.blockGrid);
        Assert.Equal(0, Vars.rotate);
        Assert.Contains("A D move", gm.helpTxt.GetComponent<UILabel>().text);
    }

    /// <summary>
    /// HalfTurn and Restart are optional, unlike the other actions tried here: they start with no
    /// key and may be cleared back to none.
    /// </summary>
    [Fact]
    public void The_half_turn_and_the_restart_have_no_key_until_one_is_bound_and_may_be_left_without()
    {
        var host = new HeadlessHost();
        foreach (var a in new[] { GameAction.HalfTurn, GameAction.Restart })
            Assert.Equal((KeyCode.None, KeyCode.None), (KeyBindings.Get(a, 0), KeyBindings.Get(a, 1)));
        Assert.Null(KeyBindings.Bind(GameAction.HalfTurn, 0, KeyCode.A));
        Assert.Null(KeyBindings.Clear(GameAction.HalfTurn, 0));          // none again: allowed here
        // Clear returns null when it succeeds, so the second call runs only if the first one
        // removed a key. Whether Hold has one key or two, the message comes from the attempt on
        // its last one.
        Assert.Equal("Hold needs a key", KeyBindings.Clear(GameAction.Hold, 0) ?? KeyBindings.Clear(GameAction.Hold, 1));
        // A file from before these actions, and one that leaves them empty, both read as they are.
        var old = KeyBindings.Parse("MoveLeft=A,None;MoveRight=D,None;SoftDrop=S,None;HardDrop=W,None;Rotate=K,None;RotateBack=J,None;Hold=L,None;Pause=P,None");
        // The text names eight actions and leaves out Restart. Reading A for MoveLeft shows the
        // text was accepted, and the absent action simply has no key.
        Assert.Equal(KeyCode.A, old[(int)GameAction.MoveLeft, 0]);
        Assert.Equal(KeyCode.None, old[(int)GameAction.Restart, 0]);
        var empty = KeyBindings.Parse(KeyBindings.Serialize(old));
        // Hard drop's default first key is Return, so W here proves that the serialized text, with
        // its empty actions, was read back and not replaced by the defaults.
        Assert.Equal(KeyCode.W, empty[(int)GameAction.HardDrop, 0]);
        Assert.Equal(KeyCode.None, empty[(int)GameAction.HalfTurn, 1]);
    }

    /// <summary>
    /// The same key must restart from three states in each mode: during play, while paused, and on
    /// the result after a lost game.
    /// </summary>
    [Theory]
    [InlineData("classic")]
    [InlineData("stage")]
    [InlineData("arcade")]
    public void The_restart_key_starts_a_new_game_at_once_in_play_paused_and_on_the_result(string mode)
    {
        using var f = new Quadfall.Tests.modes.ModeField(mode, prefs: p => p.SetString(PrefKeys.keyBindings, "Restart=R,None"));
        var c = f.c;
        Assert.Equal(KeyCode.R, KeyBindings.Get(GameAction.Restart, 0));
        // A score set by hand makes the restart visible, because only a new game brings it back to
        // 0.
        c.score = 500;
        f.host.Tap(KeyCode.R);
        f.host.Run(0.5f);
        Assert.Equal(0, c.score);
        Assert.True(c.isStart && !c.gameEnd && !c.pause);
        // Only Restart is stored, so Pause still answers to its default key P.
        f.host.Tap(KeyCode.P);
        f.host.Step();
        Assert.True(c.pause);
        f.host.Tap(KeyCode.R);
        f.host.Run(0.5f);
        Assert.False(c.pause || c.gameEnd);
        // With no continues left, topping out leads to the result; gameEnd is checked before the
        // key is pressed so that the last restart really starts from there.
        c.continueCount = 0;
        f.TopOut();
        f.host.Run(1f);
        Assert.True(c.gameEnd);
        f.host.Tap(KeyCode.R);
        f.host.Run(0.5f);
        Assert.False(c.pause || c.gameEnd);
    }

    /// <summary>
    /// A half turn adds two to the rotation without moving the piece: 0 becomes 2, and a second
    /// press brings it round to 0.
    /// </summary>
    [Fact]
    public void The_half_turn_key_turns_twice_or_leaves_the_piece_as_it_was()
    {
        var f = new PlayField(prefs: p => p.SetString(PrefKeys.keyBindings, "HalfTurn=A,None"));
        f.Piece(1, 0, 10, 5);
        f.host.Tap(KeyCode.A);
        Assert.Equal(2, f.gm.moveBlock.rotNum);
        Assert.Equal((10, 5), f.Origin);
        f.host.Tap(KeyCode.A);
        Assert.Equal(0, f.gm.moveBlock.rotNum);
        // A standing bar between two walls of cells: one turn would lie flat, the half turn stands.
        f.Board(
            "XXXX.XXXXXX",
            "XXXX.XXXXXX",
            "XXXX.XXXXXX",
            "XXXX.XXXXXX",
            "XXXX.XXXXXX");
        // The piece is placed after the board is filled, so it stands among the walls. Its
        // rotation and position are noted before the press, and both must be unchanged after it:
        // the piece may not be left one turn on.
        f.Piece(7, 1, 2, 4);
        int rot = f.gm.moveBlock.rotNum;
        var at = f.gm.moveBlock.gameObject.localPosition;
        f.host.Tap(KeyCode.A);
        Assert.Equal(rot, f.gm.moveBlock.rotNum);
        Assert.Equal(at, f.gm.moveBlock.gameObject.localPosition);
    }

    /// <summary>
    /// The optional actions follow the same rules as the others when they do have a key: it must
    /// exist, be free and not be reserved, and it may not fill both slots.
    /// </summary>
    [Theory]
    [InlineData("HalfTurn=Escape,None")]                  // a reserved key
    [InlineData("HalfTurn=Return,None")]                  // the hard drop's key
    [InlineData("Restart=Q,Q")]                           // one key twice
    [InlineData("HalfTurn=Bogus,None")]
    public void A_hand_edited_half_turn_or_restart_key_that_cannot_be_gives_the_defaults(string stored)
    {
        var keys = KeyBindings.Parse(stored);
        Assert.Equal(KeyCode.None, keys[(int)GameAction.HalfTurn, 0]);
        Assert.Equal(KeyCode.None, keys[(int)GameAction.Restart, 0]);
        // In the row that gives Return to HalfTurn, Hard drop keeps it: the clash is not settled
        // by taking the key from its default owner.
        Assert.Equal(KeyCode.Return, keys[(int)GameAction.HardDrop, 0]);
    }

    /// <summary>
    /// The numbers go straight into the prefs, so the range check has to happen on reading. 99 and
    /// -1 fall back to WhenMouse, while 1 is in range and must come through as Never.
    /// </summary>
    [Theory]
    [InlineData(99, TouchControlsMode.WhenMouse)]
    [InlineData(-1, TouchControlsMode.WhenMouse)]
    [InlineData(1, TouchControlsMode.Never)]
    public void A_stored_pad_setting_out_of_range_reads_as_the_default(int stored, TouchControlsMode reads)
    {
        var host = new HeadlessHost();
        host.Prefs.SetInt(PrefKeys.touchControls, stored);
        host.Prefs.SetInt(PrefKeys.betweenGamesAds, 7);
        Assert.Equal(reads, DesktopOptions.touchControls);
        Assert.False(DesktopOptions.betweenGamesAds);         // only 1 turns it on
    }
}
