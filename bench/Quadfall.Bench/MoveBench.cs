using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Bench;

/// <summary>
/// What one move or turn of the falling piece costs on the headless host: a frame with a side step
/// (as a key press gives it: a first press, with its click sound) and a frame with a turn, gravity held,
/// the sound device silent. Goal: 0 B per move.
/// </summary>
public static class MoveBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        var host = new HeadlessHost(seed: 3);
        SoundOutput.Device = new SilentSoundOutput();
        if (!SceneManager.Has("Main2")) SceneCatalog.RegisterAll();
        host.LoadScene("Main2");
        host.Step();
        var gm = host.Find<GameManager>("GameManager");
        gm.timer = float.MaxValue;

        int k = 0;
        var side = FrameStats.Measure(() =>
        {
            gm.PAD_RELEASE();
            if ((k++ & 1) == 0) gm.LEFT(); else gm.RIGHT();
            host.Step();
            gm.timer = float.MaxValue;
        }, 2000, frames);
        var turn = FrameStats.Measure(() =>
        {
            gm.ROTATE_PRESS();
            host.Step();
            gm.timer = float.MaxValue;
        }, 2000, frames);
        Console.WriteLine($"moves: side step + frame: {side}");
        Console.WriteLine($"moves: turn + frame:      {turn}");
        return 0;
    }
}
