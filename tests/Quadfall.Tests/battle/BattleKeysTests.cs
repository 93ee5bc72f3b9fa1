using System.Numerics;
using Quadfall.Battle;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.Battle;

/// <summary>
/// The battle's screens with the keyboard and the gamepad alone: the focus frame over the menu, the
/// computer's strengths, the connect panel's way out, the pause panel, the result card and the
/// ranking list, and the keys a panel keeps from what lies behind it.
/// </summary>
public class BattleKeysTests : IDisposable
{
    readonly HeadlessHost host = new(seed: 4);
    readonly LoopbackMultiplayerService mine = new(new LoopbackRoomServer());
    readonly BattleManager bm;

    public BattleKeysTests()
    {
        Settings.Set("ads.house", "off");
        Multiplayer.Service = mine;
        SceneManager.Register("Multi", 905, MultiScene.Build);
        if (!SceneManager.Has("Title")) SceneManager.Register("Title", 900, () => new GameObject("TitleStandIn"));
        host.LoadScene("Multi");
        host.Step(2);
        bm = host.Find<BattleManager>(BattleManager.ObjectName);
    }

    public void Dispose()
    {
        Settings.Set("ads.house", "on");
        Multiplayer.Service = null;
    }

    string Focused => bm.focus.focused?.gameObject.name;
    bool FrameShown => bm.focus.frame.GetComponent<UISprite>().visible;

    void Keys(params KeyCode[] keys)
    {
        foreach (var k in keys) host.Tap(k);
    }

    void RunUntil(Func<bool> done, float seconds)
    {
        var end = Time.timeAsDouble + seconds;
        while (!done()) { Assert.True(Time.timeAsDouble < end, "not reached in time"); host.Step(); }
    }

    [Fact]
    public void A_match_against_the_computer_from_the_menu_to_the_replay_with_keys_alone()
    {
        host.Step();
        Assert.Equal("matchStartBtn", Focused);
        Assert.True(FrameShown);
        Keys(KeyCode.DownArrow);
        Assert.Equal("normalBtn", Focused);
        Keys(KeyCode.RightArrow);
        Assert.Equal("hardBtn", Focused);
        Keys(KeyCode.LeftArrow, KeyCode.LeftArrow);
        Assert.Equal("easyBtn", Focused);
        Keys(KeyCode.PadRight); // the d-pad as well
        Assert.Equal("normalBtn", Focused);
        Keys(KeyCode.Return);
        Assert.True(bm.isOffline);
        Assert.Equal("Computer Normal", bm.computer.computerCard.nickname);
        RunUntil(() => bm.isStart, 8);
        host.Step();
        Assert.False(FrameShown); // in play the keys are the piece's

        Keys(KeyCode.P);
        Assert.True(bm.pause);
        host.Step();
        Assert.Equal("resumeBtn", Focused);
        Keys(KeyCode.LeftArrow);
        Assert.Equal("homeBtn", Focused);
        Keys(KeyCode.RightArrow, KeyCode.Return);
        host.Run(0.4f);
        Assert.False(bm.pause);

        bm.computer.lose();
        RunUntil(() => bm.gameEnd, 2);
        Keys(KeyCode.Return, KeyCode.PadFaceRight); // hard drops pressed as the match ends: no replay, no leaving
        Assert.False(bm.replayUsed);
        Assert.True(bm.isStart && bm.gameEnd);
        host.Run(BattleManager.ResultKeyDelay);
        Assert.Equal("homeBtn", Focused); // home first: a key pressed on asks for no rematch
        Keys(KeyCode.RightArrow);
        Assert.Equal("replayBtn", Focused);
        Keys(KeyCode.PadFaceDown);
        Assert.True(bm.replayUsed);
        // Pressed on and on: the greyed replay button keeps the focus; home is never pressed.
        for (int i = 0; i < 8; i++) Keys(KeyCode.Return);
        Assert.Equal("replayBtn", Focused);
        Assert.Equal("Multi", SceneManager.ActiveSceneName);
        Assert.True(bm.isStart);

        Keys(KeyCode.PadFaceRight); // back: the menu, the practice over
        Assert.False(bm.isStart || bm.isOffline);
        host.Step();
        Assert.Equal("normalBtn", Focused); // back on the button that left the menu
    }

    [Fact]
    public void The_connect_panel_and_the_ranking_are_left_with_the_focused_button_and_keep_the_menu_out_of_reach()
    {
        host.Step();
        Keys(KeyCode.Return); // online: the connect panel, searching
        Assert.Equal(Vector3.Zero, bm.connectPanel.localPosition);
        host.Step(3);
        Assert.True(mine.InRoom);
        host.Run(3.2f); // its exit button comes after 3 s
        Assert.Equal("exitBtn", Focused);
        Keys(KeyCode.DownArrow, KeyCode.LeftArrow); // nothing else to reach there
        Assert.Equal("exitBtn", Focused);
        Keys(KeyCode.Return);
        Assert.Equal(Vector3.Zero, bm.menuPanel.localPosition);
        Assert.False(mine.InRoom);

        Keys(KeyCode.DownArrow, KeyCode.DownArrow);
        Assert.Equal("rankBtn", Focused);
        Keys(KeyCode.Return);
        Assert.True(bm.isRank);
        host.Step();
        Assert.Equal("closeBtn", Focused);
        Keys(KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.LeftArrow);
        Assert.Equal("closeBtn", Focused); // the menu's buttons are behind the panel
        Keys(KeyCode.Return);
        Assert.False(bm.isRank);
        Assert.False(mine.InRoom);
        Keys(KeyCode.Return); // the menu's focus is back on the ranking button
        Assert.True(bm.isRank);
        Keys(KeyCode.PadFaceRight);
        Assert.False(bm.isRank);
        Assert.Equal("Multi", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_ranking_list_shows_eight_rows_at_a_time_and_scrolls_with_keys_and_wheel()
    {
        bm.openRank();
        host.Step(2);
        var rank = bm.rankPanel.GetComponent<Panel_Rank>();
        rank.fill(Enumerable.Range(1, 20).Select(i => new LeaderboardEntry(i, 100 - i, "P" + i, 3, "null")).ToList(), "P5");
        host.Step(2);
        string[] Shown() => Enumerable.Range(0, rank.panel.childCount).Select(rank.panel.GetChild)
            .Where(r => r.activeSelf && !r.IsDestroyed).Select(r => r.name).ToArray();
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "rank_" + i), Shown());
        float top = rank.panel.localPosition.Y;

        Keys(KeyCode.DownArrow, KeyCode.DownArrow);
        Assert.Equal("rank_3", Shown()[0]);
        Assert.Equal(top + 2 * Panel_Rank.RowPitch, rank.panel.localPosition.Y);
        Keys(KeyCode.End);
        Assert.Equal("rank_13", Shown()[0]);
        Assert.Equal("rank_20", Shown()[^1]);
        Keys(KeyCode.PadRightShoulder); // already at the end
        Assert.Equal("rank_13", Shown()[0]);
        Keys(KeyCode.PageUp);
        Assert.Equal("rank_5", Shown()[0]);
        Keys(KeyCode.Home);
        Assert.Equal("rank_1", Shown()[0]);

        // Closed and opened again: the list starts at its top, not where the last one was left.
        Keys(KeyCode.End);
        Keys(KeyCode.Escape);
        bm.openRank();
        host.Step(2);
        Assert.Equal(top, rank.panel.localPosition.Y);
    }
}
