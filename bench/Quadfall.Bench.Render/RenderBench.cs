using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Quadfall.Desktop;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Bench.Render;

/// <summary>
/// The real Main2 scene (a piece falling, seeded) drawn by the game's renderer into an off-screen
/// target, frame after frame at the fixed 1/60 s step, uncapped. Per frame it counts the bytes the
/// frame thread allocates and the CPU time of the game's frame: input, model frame, and drawing up to
/// the flush of the target. Then a bare raylib loop replays the very draw calls of one such frame
/// (the same pictures, rectangles, tints and texts, encoded once) with nothing else around them, and
/// the two are compared. Game and bare rounds alternate, so a slow moment of the machine hits both;
/// the median round counts.
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        int frames = 300, rounds = 7, width = 720, height = 1200;
        var sizes = new List<(int w, int h)>();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--sizes")
            {
                // Several window sizes in one run, each against the first: "1920x1080,3840x2160".
                foreach (var one in args[i + 1].Split(','))
                {
                    var wh = one.Split('x');
                    sizes.Add((int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture)));
                }
                continue;
            }
            int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--frames": frames = v; break;
                case "--rounds": rounds = v; break;
                case "--width": width = v; break;
                case "--height": height = v; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (DisplayProbe.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem + " — this benchmark draws in a real window");
            return 1;
        }

        if (sizes.Count == 0) sizes.Add((width, height));
        width = sizes.Max(z => z.w);
        height = sizes.Max(z => z.h);

        var window = new BenchWindow(width, height, seed: 1, "Quadfall render bench");
        var (fonts, textures, renderer, input) = (window.fonts, window.textures, window.renderer, window.input);
        SceneCatalog.RegisterAll();
        var results = new List<(int w, int h, double game, double bytes, long maxBytes)>();
        foreach (var (sw, sh) in sizes)
        {
        // Each size draws into a target of its own size: the frame the window of that size would show.
        var view = ViewLayout.For(sw, sh);
        PlayerPrefs.Store = new MemoryPreferenceStore(); // each size a first game, key help and all
        Screen.SetSize(view.Width, view.Height);
        SceneManager.LoadSceneNow("Main2");
        var target = Raylib.LoadRenderTexture(sw, sh);

        void GameFrame()
        {
            Screen.SetSize(view.Width, view.Height);
            input.Feed(view);
            Engine.Frame(1f / 60f);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
            renderer.Draw(view, UIInput.UIHeight);
            Raylib.EndScissorMode();
            Raylib.EndTextureMode();
        }

        var calls = new List<SceneRenderer.DrawCall>();
        unsafe void BareFrame()
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
            foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls))
            {
                if (c.Text == null) Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, System.Numerics.Vector2.Zero, 0, c.Tint);
                else fixed (byte* t = c.Text) Raylib.DrawTextEx(c.Font, (sbyte*)t, c.Position, c.Size, c.Spacing, c.Tint);
            }
            Raylib.EndScissorMode();
            Raylib.EndTextureMode();
        }

        static void Present()
        {
            // Not timed: the swap, where the software renderer does much of its work.
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }

        // Every game round starts the same game again: the same pieces, a piece falling all along.
        void StartGame()
        {
            PlayerPrefs.Store = new MemoryPreferenceStore();
            Quadfall.Platform.Random.InitState(1);
            SceneManager.LoadSceneNow("Main2");
            for (int i = 0; i < 60; i++) { GameFrame(); Present(); } // the first frames: first use of each picture and font size
        }

        StartGame();
        renderer.Recorder = calls;
        GameFrame();
        renderer.Recorder = null;
        int drawCalls = renderer.DrawCalls, culled = renderer.Culled;
        // The bare program draws only what can be seen.
        calls.RemoveAll(c => !InView(c, view));
        int switches = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            uint id = calls[i].Text != null ? calls[i].Font.Texture.Id : calls[i].Texture.Id;
            uint prev = i == 0 ? 0 : calls[i - 1].Text != null ? calls[i - 1].Font.Texture.Id : calls[i - 1].Texture.Id;
            if (id != prev) switches++;
        }
        Present();
        for (int i = 0; i < 30; i++) { BareFrame(); Present(); }
        // One whole round unmeasured: the pop-ups' sizes of text are rasterised once, on first use.
        for (int f = 0; f < frames; f++) { GameFrame(); Present(); }

        var gameMs = new List<double>();
        var bareMs = new List<double>();
        long bytes = 0, maxBytes = 0;
        double tick = 1000.0 / Stopwatch.Frequency;
        for (int r = 0; r < rounds; r++)
        {
            StartGame();
            long ticks = 0;
            for (int f = 0; f < frames; f++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
                GameFrame();
                long t1 = Stopwatch.GetTimestamp(), b1 = GC.GetAllocatedBytesForCurrentThread();
                ticks += t1 - t0;
                bytes += b1 - b0;
                maxBytes = Math.Max(maxBytes, b1 - b0);
                Present();
            }
            gameMs.Add(ticks * tick / frames);
            ticks = 0;
            for (int f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                BareFrame();
                ticks += Stopwatch.GetTimestamp() - t0;
                Present();
            }
            bareMs.Add(ticks * tick / frames);
        }

        Raylib.UnloadRenderTexture(target);

        double game = Median(gameMs), bare = Median(bareMs);
        results.Add((view.Width, view.Height, game, bytes / (double)(rounds * frames), maxBytes));
        Console.WriteLine($"Main2 {view.Width}×{view.Height}, {rounds} rounds of {frames} frames, uncapped, frames 60 to {60 + frames} of a new game each round");
        Console.WriteLine($"  draw calls per frame: {drawCalls}, of them in view and replayed {calls.Count} ({calls.Count(c => c.Text != null)} texts), {switches} changes of picture (GPU draw calls), widgets outside the view not drawn: {culled}");
        Console.WriteLine($"  game frame (input, model, drawing): {bytes / (double)(rounds * frames):0.0} B allocated per frame (max {maxBytes}), CPU {game:0.000} ms (rounds {string.Join(" ", gameMs.Select(m => m.ToString("0.000", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"  bare raylib replay of the same calls: CPU {bare:0.000} ms (rounds {string.Join(" ", bareMs.Select(m => m.ToString("0.000", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"  game / bare: {game / bare:0.00}×");
        }
        window.Dispose();
        Raylib.CloseWindow();
        if (results.Count > 1)
        {
            var first = results[0];
            Console.WriteLine($"against {first.w}×{first.h} ({first.game:0.000} ms, {first.bytes:0.0} B per frame):");
            foreach (var r in results.Skip(1))
                Console.WriteLine($"  {r.w}×{r.h}: {r.game:0.000} ms, {r.game / first.game:0.00}× the CPU time, {r.bytes:0.0} B per frame (max {r.maxBytes})");
        }
        return 0;
    }

    private static unsafe bool InView(SceneRenderer.DrawCall c, ViewLayout v)
    {
        Rectangle r = c.Dest;
        if (c.Text != null)
        {
            System.Numerics.Vector2 size;
            fixed (byte* t = c.Text) size = Raylib.MeasureTextEx(c.Font, (sbyte*)t, c.Size, c.Spacing);
            r = new Rectangle(c.Position.X, c.Position.Y, size.X, size.Y);
        }
        return r.X < v.X + v.Width && r.X + r.Width > v.X && r.Y < v.Y + v.Height && r.Y + r.Height > v.Y;
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
