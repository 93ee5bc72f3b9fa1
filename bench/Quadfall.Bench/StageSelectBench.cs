using System.Diagnostics;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Bench;

/// <summary>
/// A frame of stage select (1500 stage buttons, the list gliding) against a frame of classic play
/// (Main2, a piece falling). A frame here is the model frame plus the walk the renderer makes over
/// the scene (active objects, depth look-ups, every visible sprite and label it would draw), the
/// part of drawing that depends on the scene; the draw calls themselves are counted.
/// Usage: stageselect [frames, default 20000]
/// </summary>
public static class StageSelectBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20000;
        // A first round warms the code up (the JIT's optimised tier comes after a while); the second counts.
        measure("StageSelect", frames, scrolling: true, quiet: true);
        measure("Main2", frames, scrolling: false, quiet: true);
        var (selectUs, selectDraws) = measure("StageSelect", frames, scrolling: true);
        var (playUs, playDraws) = measure("Main2", frames, scrolling: false);
        double ratio = selectUs / playUs;
        Console.WriteLine($"StageSelect frame {selectUs:0.0} us ({selectDraws:0} draws), Main2 frame {playUs:0.0} us ({playDraws:0} draws): ratio {ratio:0.00} (goal <= 1.1)");
        return ratio <= 1.1 ? 0 : 1;
    }

    private static (double us, double draws) measure(string scene, int frames, bool scrolling, bool quiet = false)
    {
        Settings.Set("ads.house", "off");
        var host = new HeadlessHost(720, 1280, 1);
        if (!SceneManager.Has("StageSelect")) SceneManager.Register("StageSelect", 2, StageSelectScene.Build);
        if (!SceneManager.Has("Main2")) SceneManager.Register("Main2", 1, Main2Scene.Build);
        if (!SceneManager.Has("Level2")) SceneManager.Register("Level2", 3, Level2Scene.Build);
        if (!SceneManager.Has("Title")) SceneManager.Register("Title", 0, TitleScene.Build);
        host.Prefs.SetString(PrefKeys.clearLevel, string.Concat(Enumerable.Repeat("1,", 700)));
        host.LoadScene(scene);
        host.Step();
        var panel = host.Find<Quadfall.Screens.SelectStagePanel>("SelectStagePanel");
        long ticks = 0, stepTicks = 0;
        double draws = 0;
        for (int i = 0; i < frames + 500; i++)
        {
            if (scrolling && i % 120 == 0) Input.AddScroll(i % 2400 < 1200 ? -4 : 4);
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            int d = 0;
            foreach (var r in Engine.RootObjects) walk(r, ref d);
            long t = Stopwatch.GetTimestamp() - t0;
            if (i >= 500) { ticks += t; draws += d; stepTicks += t1 - t0; }
            if (panel == null && i % 600 == 0)
            {
                // Keep the classic game going: the piece falls with gravity.
                var gm = host.Find<Quadfall.Modes.GameManager>("GameManager");
                if (gm != null && gm.gameEnd) gm.replayGame();
            }
        }
        int visits = 0;
        foreach (var r in Engine.RootObjects) count(r, ref visits);
        if (!quiet) Console.WriteLine($"  {scene}: {visits} objects visited per frame; model frame {stepTicks * 1e6 / Stopwatch.Frequency / frames:0.0} us, scene walk {(ticks - stepTicks) * 1e6 / Stopwatch.Frequency / frames:0.0} us");
        return (ticks * 1e6 / Stopwatch.Frequency / frames, draws / frames);
    }

    private static void count(GameObject o, ref int n)
    {
        n++;
        if (o.IsDestroyed || !o.activeSelf) return;
        for (int i = 0; i < o.childCount; i++) count(o.GetChild(i), ref n);
    }

    /// <summary>What the renderer does per object: skip inactive trees, look at every widget, read
    /// each child's depth, go down.</summary>
    private static void walk(GameObject o, ref int draws)
    {
        if (o.IsDestroyed || !o.activeSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.visible) continue;
            if (w is UISprite s && !string.IsNullOrEmpty(s.spriteName) && s.color.a > 0) { _ = o.position; draws++; }
            else if (w is UILabel l && !string.IsNullOrEmpty(l.text)) { _ = o.position; draws++; }
        }
        for (int i = 0; i < o.childCount; i++)
        {
            var c = o.GetChild(i);
            _ = c.GetComponent<Widget>()?.depth;
            walk(c, ref draws);
        }
    }
}
