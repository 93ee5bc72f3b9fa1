using System.Numerics;
using Quadfall.Battle;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;
using static Quadfall.Tests.Battle.BattlePair;

namespace Quadfall.Tests.Battle;

/// <summary>
/// When the local piece may move in a battle, and what the window going to the background does:
/// the result card and a full-screen panel hold the piece as the pause panel does, a pause or resume
/// that arrives after the end changes nothing, and on the desktop a window that lost the focus plays on.
/// </summary>
public class BattleHeldPlayTests : IDisposable
{
    public void Dispose() => KeyBindings.ResetDefaults();

    static readonly KeyCode[] PlayKeys =
        { KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.Space, KeyCode.Z, KeyCode.Return, KeyCode.C, KeyCode.DownArrow,
          KeyCode.PadLeft, KeyCode.PadRight, KeyCode.PadDown, KeyCode.PadUp, KeyCode.PadFaceDown, KeyCode.PadLeftShoulder };

    /// <summary>Every key and every on-screen control of the piece, then: did the piece stay put?</summary>
    static void AssertPieceHeld(BattlePair p)
    {
        var at = p.a.moveBlock.gameObject.localPosition;
        int rot = p.a.moveBlock.rotNum, kind = p.a.moveBlock.blockNum;
        var board = p.a.boardRows();
        foreach (var k in PlayKeys) p.host.Tap(k);
        p.a.LEFT(); p.a.RIGHT(); p.a.DOWN(); p.a.ROTATE_PRESS(); p.a.ROTATE_BACK(); p.a.DOWN_FAST(); p.a.hold();
        p.a.timer = 0.01f; // gravity would step now
        p.host.Step(5);
        Assert.Equal(at, p.a.moveBlock.gameObject.localPosition);
        Assert.Equal((rot, kind), (p.a.moveBlock.rotNum, p.a.moveBlock.blockNum));
        Assert.Equal(board, p.a.boardRows());
        Assert.False(p.a.isPark);
    }

    [Fact]
    public void A_full_screen_panel_over_a_match_holds_the_piece_and_gravity_and_lets_go_when_it_closes()
    {
        var p = new BattlePair(localA: true).Start();
        Piece(p.a, 4, 0, 12, 4);
        var advert = new GameObject("advertStandIn") { localPosition = Vector3.Zero };
        advert.AddComponent<UIModal>();
        p.host.Step();
        AssertPieceHeld(p);

        advert.localPosition = new Vector3(-5000, 0, 0);
        var at = p.a.moveBlock.gameObject.localPosition;
        p.host.Tap(KeyCode.LeftArrow);
        Assert.NotEqual(at, p.a.moveBlock.gameObject.localPosition);
    }

    /// <summary>The scene as the player has it, in a match against the computer that is just beginning.</summary>
    sealed class Scene
    {
        public readonly HeadlessHost host = new(seed: 3);
        public readonly BattleManager bm;

        public Scene()
        {
            Settings.Set("ads.house", "off");
            Multiplayer.Service = new LoopbackMultiplayerService(new LoopbackRoomServer());
            SceneManager.Register("Multi", 905, MultiScene.Build);
            if (!SceneManager.Has("Title")) SceneManager.Register("Title", 900, () => new GameObject("TitleStandIn"));
            host.LoadScene("Multi");
            host.Step(2);
            bm = host.Find<BattleManager>(BattleManager.ObjectName);
            bm.playEasy();
            var end = Time.timeAsDouble + 10;
            while (!bm.isStart) { Assert.True(Time.timeAsDouble < end); host.Step(); }
        }
    }

    [Fact]
    public void The_result_card_holds_the_piece_and_a_pause_or_resume_pressed_just_before_the_end_changes_nothing()
    {
        var s = new Scene();
        var bm = s.bm;
        try
        {
            bm.pauseClick();           // the pause comes 0.3 s later …
            bm.computer.lose();        // … and the opponent's defeat first
            s.host.Run(0.6f);
            Assert.True(bm.gameEnd);
            Assert.True(bm.resultObj.activeSelf);
            Assert.True(bm.replayBtn.activeSelf);
            Assert.False(bm.resumeBtn.activeSelf);
            Assert.False(bm.resultTxt.gameObject.activeSelf);

            var at = bm.moveBlock.gameObject.localPosition;
            var board = bm.boardRows();
            foreach (var k in PlayKeys.Append(KeyCode.P).Append(KeyCode.PadStart)) s.host.Tap(k);
            bm.LEFT(); bm.RIGHT(); bm.DOWN(); bm.ROTATE_PRESS(); bm.DOWN_FAST(); bm.hold();
            bm.resumeClick();
            s.host.Run(0.6f);
            Assert.Equal(at, bm.moveBlock.gameObject.localPosition);
            Assert.Equal(board, bm.boardRows());
            Assert.True(bm.pause);
            Assert.Equal(Vector3.Zero, bm.pausePanel.localPosition);
            Assert.True(bm.resultObj.activeSelf);
            Assert.False(bm.resumeBtn.activeSelf);
            Assert.True(bm.replayBtn.activeSelf);
        }
        finally { Settings.Set("ads.house", "on"); Multiplayer.Service = null; }
    }

    [Fact]
    public void The_pause_key_is_the_one_the_player_chose_on_the_pause_panel_too()
    {
        var p = new BattlePair(localA: true).Start();
        KeyBindings.Bind(GameAction.Pause, 0, KeyCode.Q);
        KeyBindings.Bind(GameAction.Pause, 1, KeyCode.None);
        KeyBindings.Bind(GameAction.Hold, 1, KeyCode.P);
        p.host.Tap(KeyCode.Q);
        Assert.True(p.a.pause);
        p.host.Tap(KeyCode.P); // now a hold key: the pause panel stays
        Assert.True(p.a.pause);
        p.host.Tap(KeyCode.Q);
        Assert.False(p.a.pause);
        p.host.Tap(KeyCode.PadStart);
        Assert.True(p.a.pause);
    }

    public static TheoryData<string, bool, bool> FocusLoss => new()
    {
        // where, the app runs on in the background, the match goes on
        { "desktop window", true, true },
        { "phone", false, false },
    };

    [Theory]
    [MemberData(nameof(FocusLoss))]
    public void Going_to_the_background_forfeits_only_where_the_app_stops(string where, bool runsOn, bool goesOn)
    {
        var p = new BattlePair(localA: true).Start();
        Application.runInBackground = runsOn;
        p.a.timer = 0.2f;
        float y = p.a.moveBlock.gameObject.localPosition.Y;
        Application.SetPaused(true);
        p.Run(1f);
        Assert.True(goesOn == !p.a.gameEnd, where);
        Assert.Equal(!goesOn, Kinds(p.sentA).Contains("END"));
        if (!goesOn) return;

        // Gravity, the keys and the messages all go on behind another window.
        Assert.True(p.a.moveBlock.gameObject.localPosition.Y < y, "the piece fell");
        Assert.False(p.a.pause);
        Hold(p);
        p.b.attack(1);
        Piece(p.b, 4, 0, 10, 0);
        p.b.DOWN_FAST();
        p.Run(2.5f);
        Assert.Equal(10, p.a.boardRows()[^1].Count(ch => ch == '9'));
        Assert.Equal(p.b.boardRows(), p.a.guestRows());
        Application.SetPaused(false);
        p.Run(0.5f);
        Assert.False(p.a.gameEnd || p.b.gameEnd);
        Assert.DoesNotContain("END", Kinds(p.sentA));
    }

    static void Hold(BattlePair p) => p.Hold();
}
