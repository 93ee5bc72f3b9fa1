/*
 * Checks how missionManager turns a stage's two goals into its panel: pictures, remaining counts,
 * clear marks and the stage number. Panel builds a small UI by hand in a headless host and gives
 * its objects to the component. Tests then pass goals in through Set, report play with checkLine,
 * checkBlock or checkScore, and read the outcome back from labels, sprites and flags. A goal is
 * written type_count, so "2_3" asks for three rows. A fresh count is shown bare, and one that has
 * been counted down gets an x in front.
 */
using System.Numerics;
using Quadfall.LevelData;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.levels;

public class MissionManagerTests
{
    private sealed class Panel
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host already exists when the
        /// constructor starts creating objects.
        /// </summary>
        public readonly HeadlessHost host = new();
        public readonly missionManager m;

        public Panel()
        {
            // Set before the component is created, because the title sprite follows the language:
            // title_stage has become title_stage_en once the constructor is done.
            Vars.countryCode = "en";
            var root = new GameObject("UI Root");
            m = new GameObject("missionManager", root).AddComponent<missionManager>();
            m.mission_1 = MissionSlot.Build(root, "mission_1", -100, 500);
            m.mission_2 = MissionSlot.Build(root, "mission_2", 100, 500);
            m.missionPreview_1 = MissionSlot.Build(root, "missionPreview_1", 0, 0);
            m.missionPreview_2 = MissionSlot.Build(root, "missionPreview_2", 60, -70);
            m.previewLevelImg = SceneKit.Sprite(root, "previewLevelImg", "title_stage", 0, 0).GetComponent<UISprite>();
            m.previewLevelTxt = SceneKit.Label(root, "previewLevelTxt", "", 0, 0, 40, Color.white);
            m.resultLevelImg = SceneKit.Sprite(root, "resultLevelImg", "title_stage_en", 0, 0).GetComponent<UISprite>();
            m.resultLevelTxt = SceneKit.Label(root, "resultLevelTxt", "", 0, 0, 40, Color.white);
            // The first frame runs only after the component's fields are filled, so its start-up
            // work finds them set.
            host.Step();
        }

        /// <summary>
        /// The goals travel as JSON text through LevelRecord.Parse. The out value is dropped, so a
        /// goal that did not parse would show up only in a test's later assertions.
        /// </summary>
        public void Set(string g1, string g2, int stage = 1) =>
            m.setMission(stage, LevelRecord.Parse($"{{\"mission1\":\"{g1}\",\"mission2\":\"{g2}\"}}", out _));

        public string Count(int slot) => (slot == 1 ? m.mission_1 : m.mission_2).FindChild("countTxt").GetComponent<UILabel>().text;
        public string Picture(GameObject slot) => slot.FindChild("img").GetComponent<UISprite>().spriteName;
        /// <summary>
        /// Reads only whether the mark is active, not whether it is drawn: for an empty second slot
        /// this is true although the mark's sprite is invisible.
        /// </summary>
        public bool Marked(int slot) => (slot == 1 ? m.mission_1 : m.mission_2).FindChild("clearObj").activeSelf;
    }

    [Theory]
    [InlineData(1, "mission_score")]
    [InlineData(2, "mission_line")]
    [InlineData(3, "mission_x2")]
    [InlineData(4, "mission_x3")]
    [InlineData(5, "mission_x4")]
    [InlineData(8, "block_8")]
    [InlineData(11, "block_1")]
    [InlineData(17, "block_7")]
    [InlineData(19, "block_9")]
    [InlineData(6, "mission_x4")]  // unknown types keep the picture the slot had
    [InlineData(18, "mission_x4")]
    public void Each_goal_type_shows_its_picture_and_its_bare_count(int type, string picture)
    {
        // A first stage with type 5 leaves mission_x4 in the slot, which gives the rows for types
        // 6 and 18 a known picture to keep.
        var p = new Panel();
        p.Set("5_1", "5_1");
        p.Set($"{type}_12", "5_1");
        Assert.Equal(picture, p.Picture(p.m.mission_1));
        Assert.Equal(picture, p.Picture(p.m.missionPreview_1));
        Assert.Equal("12", p.Count(1));
        Assert.False(p.m.missionClear_1);
        Assert.False(p.Marked(1));
    }

    [Fact]
    public void No_second_goal_completes_slot_two_and_centres_the_preview()
    {
        var p = new Panel();
        p.Set("2_3", "0_0");
        Assert.True(p.m.missionClear_2);
        Assert.False(p.m.missionClear_1);
        Assert.False(p.m.missionPreview_2.activeSelf);
        Assert.Equal(new Vector3(0, -70, 0), p.m.missionPreview_1.localPosition);
        var marker = p.m.mission_2.FindChild("clearObj");
        Assert.True(marker.activeSelf);
        // The slot counts as complete, so its mark is active, but the sprite is hidden because
        // there is no goal to tick off.
        Assert.False(marker.GetComponent<UISprite>().visible);

        p.m.checkLine(4); // 3 rows asked, 4 cleared
        // The count stops at 0 instead of going to -1 when more rows are cleared than were left.
        Assert.Equal(0, p.m.missionCount_1);
        Assert.Equal("x0", p.Count(1));
        Assert.True(p.m.missionClear_1);
        Assert.True(p.Marked(1));

        // The next stage starts over with both slots open and the preview of two goals.
        p.Set("2_3", "13_4");
        Assert.False(p.m.missionClear_1 || p.m.missionClear_2);
        Assert.False(p.Marked(1) || p.Marked(2));
        Assert.True(p.m.missionPreview_2.activeSelf);
        Assert.Equal(new Vector3(-60, -70, 0), p.m.missionPreview_1.localPosition);
        Assert.True(p.m.mission_2.FindChild("clearObj").GetComponent<UISprite>().visible);
        Assert.True(p.m.mission_2.FindChild("img").activeSelf && p.m.mission_2.FindChild("countTxt").activeSelf);
    }

    [Fact]
    public void An_empty_second_slot_shows_no_picture_nor_count_even_after_a_stage_with_two_goals()
    {
        var p = new Panel();
        // The stage with two goals comes first so that slot two has a picture and count to hide; a
        // fresh panel would not prove the hiding.
        p.Set("2_3", "13_4");
        p.Set("2_5", "0_0");
        Assert.False(p.m.mission_2.FindChild("img").activeSelf);
        Assert.False(p.m.mission_2.FindChild("countTxt").activeSelf);
        Assert.True(p.m.mission_1.FindChild("img").activeSelf);
    }

    [Fact]
    public void Both_goals_none_are_complete_at_once()
    {
        var p = new Panel();
        p.Set("0_0", "0_0");
        Assert.True(p.m.missionClear_1 && p.m.missionClear_2);
    }

    /// <summary>
    /// Types 3, 4 and 5 want a landing of exactly type minus 1 rows: with "3_2", clearing 3 or 1
    /// rows leaves 2, and clearing 2 rows gives x1. Such a landing takes off one, not its number of
    /// rows, unlike type 2, where 10 becomes 7 after three rows.
    /// </summary>
    [Fact]
    public void Double_triple_and_quadruple_goals_count_only_their_own_clear()
    {
        var p = new Panel();
        p.Set("3_2", "5_1");
        p.m.checkLine(3);
        p.m.checkLine(1);
        Assert.Equal("2", p.Count(1));
        p.m.checkLine(2);
        Assert.Equal("x1", p.Count(1));
        Assert.Equal("1", p.Count(2));
        p.m.checkLine(4);
        Assert.True(p.m.missionClear_2);
        Assert.False(p.m.missionClear_1);
        p.m.checkLine(2);
        Assert.True(p.m.missionClear_1);

        p.Set("4_1", "2_10");
        p.m.checkLine(3);
        Assert.True(p.m.missionClear_1);
        Assert.Equal("x7", p.Count(2)); // the rows goal counts every row
    }

    /// <summary>
    /// Types 11 to 19 ask for cells of kind type minus 10. In the second stage the calls 3, 4, 9,
    /// 3, 9, 9 hold two 3s, taking 10 to 8, and three 9s, taking 2 to 0 with the extra one ignored;
    /// the 4 belongs to neither goal.
    /// </summary>
    [Fact]
    public void Cell_goals_count_their_kind_and_kind_8_counts_for_8_and_18()
    {
        var p = new Panel();
        p.Set("8_2", "18_1");
        p.m.checkBlock(8);
        Assert.Equal("x1", p.Count(1));
        Assert.True(p.m.missionClear_2);
        p.Set("13_10", "19_2");
        foreach (var k in new[] { 3, 4, 9, 3, 9, 9 }) p.m.checkBlock(k);
        Assert.Equal("x8", p.Count(1));
        Assert.Equal("x0", p.Count(2));
        Assert.Equal(0, p.m.missionCount_2);
        Assert.True(p.m.missionClear_2);
    }

    /// <summary>
    /// A score goal compares the score passed in with its target and does not count down, so 499
    /// leaves it open, 500 meets it exactly and the label still says 500 without an x.
    /// </summary>
    [Fact]
    public void A_score_goal_completes_in_either_slot_and_keeps_showing_its_target()
    {
        var p = new Panel();
        p.Set("2_5", "1_500");
        p.m.checkScore(499);
        Assert.False(p.m.missionClear_2);
        p.m.checkScore(500);
        Assert.True(p.m.missionClear_2);
        Assert.True(p.Marked(2));
        Assert.Equal("500", p.Count(2));
        Assert.Equal(500, p.m.missionCount_2);
        p.Set("1_100", "0_0");
        p.m.checkScore(120);
        Assert.True(p.m.missionClear_1);
    }

    [Fact]
    public void The_stage_number_is_centred_with_its_title_on_the_preview_and_later_on_the_result()
    {
        var p = new Panel();
        Assert.Equal("title_stage_en", p.m.previewLevelImg.spriteName);
        p.Set("2_5", "0_0", stage: 1234);
        int a = p.m.previewLevelImg.width, b = p.m.previewLevelTxt.printedWidth;
        Assert.Equal("1234", p.m.previewLevelTxt.text);
        // Title and number are centred as one group using integer division. The number starts 5
        // past the title's right edge and sits 18 higher.
        Assert.Equal(new Vector3(-((a + b) / 2), 90, 0), p.m.previewLevelImg.gameObject.localPosition);
        Assert.Equal(new Vector3(-((a + b) / 2) + a + 5, 108, 0), p.m.previewLevelTxt.gameObject.localPosition);
        Assert.Equal("", p.m.resultLevelTxt.text);
        // The result labels are filled a little after the preview, which is why the text is still
        // empty before this wait. The expected positions take the result title as 200 wide: for a
        // number 60 wide, the title would be at -130 and the number at 75.
        p.host.Run(0.35f);
        Assert.Equal("1234", p.m.resultLevelTxt.text);
        int b2 = p.m.resultLevelTxt.printedWidth;
        Assert.Equal(new Vector3(-((200 + b2) / 2), 121, 0), p.m.resultLevelImg.gameObject.localPosition);
        Assert.Equal(new Vector3(-((200 + b2) / 2) + 205, 139, 0), p.m.resultLevelTxt.gameObject.localPosition);
    }
}
