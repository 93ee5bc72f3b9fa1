using Quadfall.Platform;
using Quadfall.Replays;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.screens;

/// <summary>The replays list at every window shape, with a file in the folder that cannot be played:
/// its row names the file, the message line says why while it is chosen, all inside the window.</summary>
public class ReplaysLayoutTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qf-replays-layout-").FullName;
    private static readonly byte[] Game = ReplayBotGame.Record(ReplayMode.Classic, 46, maxFrames: 600).bytes;

    public void Dispose()
    {
        ReplayFolder.Current = null;
        Settings.Clear();
        Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<int, int> Sizes => ScreenCheck.Sizes;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_replay_that_cannot_be_played_is_named_and_its_reason_fits_the_list(int w, int h)
    {
        var folder = new ReplayFolder(_dir);
        Assert.True(folder.Save(ReplayFormat.Read(Game), out _));
        var damaged = Path.Combine(_dir, "20990101-000000-000-classic" + ReplayFolder.Extension);
        var bytes = (byte[])Game.Clone();
        bytes[^3] ^= 0x55;
        File.WriteAllBytes(damaged, bytes);
        ReplayFolder.Current = folder;

        var host = new HeadlessHost(w, h);
        Settings.Clear();
        Settings.Set("ads.house", "off");
        SceneCatalog.RegisterAll();
        host.LoadScene("Replays");
        host.Step(2);

        var screen = host.Find<ReplaysScreen>("ReplaysScreen");
        Assert.Equal(Path.GetFileName(damaged) + ": cannot be played", screen.rows[0].text);
        Assert.Contains("damaged", screen.message.text);
        Assert.DoesNotContain("cannot be played", screen.rows[1].text);
        ScreenCheck.AssertClean(host.Find("UI Root"), "the replays list");

        // The good replay chosen: its row is the message line's no more.
        host.Tap(KeyCode.DownArrow);
        host.Step();
        Assert.Equal("", screen.message.text);
        ScreenCheck.AssertClean(host.Find("UI Root"), "the replays list");
    }
}
