/*
 * Opens the classic, stage and arcade panels through their managers and checks their titles by
 * state and by geometry. The pause and result panels share one picture and one text, so the tests
 * look at the sprite name, the text and its visibility separately. Stage and arcade files are
 * written before the game is opened, and their mission text decides whether a stage can clear.
 * AssertLevel and AssertInside do the measuring, using the boxes from ScreenCheck.
 */
using System.Numerics;
using Quadfall.Platform;
using Quadfall.Tests.core;
using Quadfall.Tests.modes;

namespace Quadfall.Tests.screens;

/// <summary>The play panels' titles: said once (the title picture or the text, never both saying the
/// same word), on one line, and inside their panel.</summary>
public class PanelTitleTests
{
    /// <summary>
    /// The first mission is still open in the tests that use this, so the stage can be previewed or
    /// failed without clearing first.
    /// </summary>
    private const string NeverDone = "{\"mission1\":\"2_999\",\"mission2\":\"0_0\"}";
    /// <summary>
    /// With both missions at 0_0 the stage clears after a single landing, which the clear test
    /// depends on.
    /// </summary>
    private const string DoneAtOnce = "{\"mission1\":\"0_0\",\"mission2\":\"0_0\"}";

    [Fact]
    public void Classic_pause_says_PAUSE_once_and_the_result_says_GAME_OVER_on_one_line_under_RESULT()
    {
        var f = new PlayField();
        var gm = f.gm;
        gm.pauseGame();
        Assert.StartsWith("title_pause_", gm.resultImg.spriteName);
        Assert.False(gm.resultTxt.visible, "PAUSE under the PAUSE picture");
        // The pause must end before the game over, because both write to the same resultImg and
        // resultTxt.
        gm.resumeGame();
        gm.continueCount = 0;
        gm.gameOver();
        Assert.StartsWith("title_result_", gm.resultImg.spriteName);
        Assert.True(gm.resultTxt.visible);
        Assert.Equal("GAME OVER", gm.resultTxt.text);
        // A text printed wider than its label would break onto a second line, so the measured
        // width has to fit.
        Assert.True(gm.resultTxt.printedWidth <= gm.resultTxt.width, "GAME OVER wraps");
    }

    [Fact]
    public void Stage_clear_and_fail_say_it_once_and_the_stage_pause_without_a_picture_keeps_its_text()
    {
        using var f = new StageField();
        f.WriteStage(1, StageField.File_(StageField.PlainStatus, DoneAtOnce));
        var lm = f.OpenStage(1);
        lm.pauseGame();
        // The stage pause has no picture, so here the text must stay visible; hiding it as in the
        // classic game would leave the panel without a title.
        Assert.False(lm.resultImg.gameObject.activeSelf);
        Assert.True(lm.resultTxt.visible && lm.resultTxt.text == "PAUSE");
        lm.resumeGame();
        f.c.moveBlock.gameObject.localPosition = new Vector3(0, 1500, 0);
        // Parking the block and running the landing completes the missions; the run that follows
        // gives the clear panel time to appear.
        f.c.parkBlock();
        f.RunLanding();
        f.host.Run(5f);
        Assert.Equal("CLEAR!!", lm.resultTxt.text);
        Assert.True(lm.resultImg.gameObject.activeSelf);
        // The text is still set when it is hidden, so its content and its visibility are checked
        // apart.
        Assert.False(lm.resultTxt.visible, "CLEAR!! under the CLEAR picture");
        AssertInside(lm.pausePanel.FindChild("panel"), lm.mManager.resultLevelImg.gameObject, lm.mManager.resultLevelTxt.gameObject);
        AssertLevel(lm.mManager.resultLevelImg, lm.mManager.resultLevelTxt);
    }

    [Fact]
    public void Stage_fail_says_FAIL_once()
    {
        using var f = new StageField();
        f.WriteStage(1, StageField.File_(StageField.PlainStatus, NeverDone));
        var lm = f.OpenStage(1);
        lm.continueCount = 0;
        lm.gameOver();
        Assert.Equal("FAIL", lm.resultTxt.text);
        Assert.False(lm.resultTxt.visible, "FAIL under the FAIL picture");
    }

    [Fact]
    public void The_stage_number_stands_level_with_its_title_inside_the_preview()
    {
        using var f = new StageField();
        // A four-digit stage number makes the text wide, which tests the fit harder than stage 1
        // would.
        f.WriteStage(1500, StageField.File_(StageField.PlainStatus, NeverDone));
        var lm = f.OpenStage(1500);
        var mm = lm.mManager;
        Assert.Equal("1500", mm.previewLevelTxt.text);
        AssertInside(lm.missionPreview.FindChild("back"), mm.previewLevelImg.gameObject, mm.previewLevelTxt.gameObject);
        AssertLevel(mm.previewLevelImg, mm.previewLevelTxt);
    }

    /// <summary>
    /// The digits' middle is taken as half a font size below the top of the text box, since the box
    /// may be taller than the line. With a top of 100 and a font size of 40 it is 80, and the
    /// picture's centre may lie from 74 to 86.
    /// </summary>
    private static void AssertLevel(UISprite img, UILabel txt)
    {
        float picture = ScreenCheck.Box(img.gameObject, img).CentreY;
        var t = ScreenCheck.TextBox(txt);
        float digits = t.Top - txt.fontSize / 2f;
        Assert.True(Math.Abs(picture - digits) <= 6, $"the number's middle {digits} against the title's {picture}");
    }

    private static void AssertInside(GameObject back, params GameObject[] parts)
    {
        var panel = ScreenCheck.Box(back, back.GetComponent<UISprite>());
        foreach (var o in parts)
        {
            var w = o.GetComponent<Widget>();
            var box = w is UILabel l ? ScreenCheck.TextBox(l) : ScreenCheck.Box(o, w);
            // A label's box is cut down to one line from its top, so empty space below the text
            // does not count as sticking out. A top of 50 with a font size of 30 gives 20 to 50.
            if (w is UILabel l2) box = new Quadfall.Scenes.LayoutBox(box.Left, box.Top - l2.fontSize, box.Right, box.Top);
            Assert.True(panel.Contains(box), $"{o.name} {box} sticks out of its panel {panel}");
        }
    }

    [Fact]
    public void The_between_rounds_NEXT_button_and_its_focus_frame_stay_inside_the_panel()
    {
        using var f = new StageField();
        f.WriteArcade(1, StageField.File_(StageField.PlainStatus, "{\"mission1\":\"1_99\",\"mission2\":\"0_0\"}", "3.........."));
        var am = f.OpenArcade();
        var back = am.nextPanel.FindChild("panel");
        var next = am.nextPanel.FindChild("clearClick");
        var (w, h) = next.GetComponent<UIButton>().TouchSize;
        // The frame is 22 wider and 18 higher than the touch area, the same margins as
        // ScreenCheck.FocusFrame: a 200 by 80 button needs 222 by 98.
        var frame = Quadfall.Scenes.LayoutBox.Around(next.position.X, next.position.Y, w + 22, h + 18);
        var panel = ScreenCheck.Box(back, back.GetComponent<UISprite>());
        Assert.True(panel.Contains(frame), $"NEXT {frame} sticks out of its panel {panel}");
        AssertInside(back, am.roundimg2.gameObject, am.roundTxt2.gameObject);
        AssertLevel(am.roundimg2, am.roundTxt2);
        AssertLevel(am.resultRoundImg, am.resultRoundTxt);
    }
}
