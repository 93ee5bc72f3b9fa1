using Quadfall.Platform;
using Quadfall.State;
using Quadfall.Tests.modes;

namespace Quadfall.Tests.hostile;

/// <summary>An installed level file edited as a player could: odd cell values are shown as cells
/// the game has pictures for; a damaged file gives the message on the board, never a started stage.</summary>
public class HostileLevelFileTests
{
    private const string Goals = "{\"mission1\":\"2_999\",\"mission2\":\"0_0\"}";

    private static string Real(int stage) => File.ReadAllText(Path.Combine(Assets.Root, "map", "LEVEL", stage.ToString()));

    [Fact]
    public void Cell_values_outside_the_kinds_are_drawn_with_pictures_the_game_has()
    {
        using var f = new StageField();
        var lines = StageField.File_(StageField.PlainStatus, Goals).Split('\n');
        lines[^2] = "45,105,-1,999,2147483647,-2147483648,91,19,100,0,0,";
        f.WriteStage(1, string.Join("\n", lines));
        var lm = f.OpenStage(1);
        Assert.True(lm.isStart);
        Assert.False(lm.loadErrorShowing);
        // The values as written: kind and chains (at most two), a negative value no cell.
        var row = Enumerable.Range(0, 9).Select(c => (lm.grid[0, c] > 0, lm.blocks[0, c].blockNum, lm.blocks[0, c].lockNum)).ToArray();
        Assert.Equal(new[] { (true, 4, 2), (true, 10, 2), (false, 0, 0), (true, 99, 2), (true, 214748364, 2), (false, 0, 0), (true, 9, 1), (true, 1, 2), (true, 10, 0) }, row);
        for (int c = 0; c < 11; c++)
        {
            var picture = lm.blocks[0, c].img.spriteName;
            Assert.True(Assets.HasSprite(picture), $"column {c}: no picture {picture}");
        }
        Assert.Equal("block_9", lm.blocks[0, 1].img.spriteName);
        Assert.DoesNotContain(f.host.Log, l => l.Contains("missing picture: block_"));
        // It plays: a hard drop lands the piece.
        f.host.Tap(KeyCode.Return);
        f.host.Run(1f);
        Assert.DoesNotContain(f.host.Log, l => l.Contains(" failed: "));
    }

    public static IEnumerable<object[]> DamagedFiles()
    {
        var real = Real(5);
        yield return new object[] { "cut in its status line", real[..40] };
        yield return new object[] { "binary garbage", System.Text.Encoding.Latin1.GetString(Enumerable.Range(0, 3000).Select(i => (byte)(i * 7919 % 256)).ToArray()) };
        yield return new object[] { "10 000 commas", new string(',', 10_000) };
        yield return new object[] { "a row of 10 000 commas", string.Join("\n", real.Split('\n').Take(2)) + "\n" + new string(',', 10_000) + "\n" };
        yield return new object[] { "a 30-digit value", real.Replace("0,0,0,0,0,0,0,0,0,0,0,\n", new string('9', 30) + ",0,0,0,0,0,0,0,0,0,0,\n") };
        yield return new object[] { "NUL bytes before the text", "\0\0\0\xff\xfe" + real };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_level_file_shows_its_message_and_leads_back(string what, string text)
    {
        using var f = new StageField(prefs: p => p.SetString(PrefKeys.clearLevel, "1,1,0,"));
        f.WriteStage(3, text);
        var lm = f.OpenStage(3, skipPreview: false);
        Assert.True(lm.loadErrorShowing, what);
        Assert.False(lm.isStart);
        // Short enough to stand above the panel's button; the whole reason goes to the log.
        Assert.StartsWith("Stage 3 could not be read:", lm.loadErrorTxt.text);
        Assert.InRange(lm.loadErrorTxt.text.Length, 1, Quadfall.Modes.StageFieldController.MaxBoardMessage);
        Assert.Contains(f.host.Log, l => l.StartsWith("level file: map/LEVEL/3: "));
        f.host.Tap(KeyCode.DownArrow);
        f.host.Tap(KeyCode.Space);
        for (int r = 0; r < lm.h; r++)
            for (int c = 0; c < lm.w; c++)
                Assert.Equal(0, lm.grid[r, c]);
        Assert.Equal("1,1,0,", PlayerPrefs.GetString(PrefKeys.clearLevel));
        f.host.Tap(KeyCode.Escape);
        f.host.Step();
        Assert.NotNull(f.host.Find("SelectStagePanel"));
    }

    [Fact]
    public void A_level_file_that_never_ends_is_refused_with_its_message()
    {
        using var f = new StageField(prefs: p => p.SetString(PrefKeys.clearLevel, "1,1,0,"));
        // A stage file replaced by a link to an endless device: reading it whole would never end.
        var path = Path.Combine(Assets.Root, "map", "LEVEL", "3");
        File.CreateSymbolicLink(path, "/dev/zero");
        var lm = f.OpenStage(3, skipPreview: false);
        Assert.True(lm.loadErrorShowing);
        Assert.False(lm.isStart);
        Assert.Contains("Stage 3 could not be read", lm.loadErrorTxt.text);
        Assert.Contains("longer than", lm.loadErrorTxt.text);
    }
}
