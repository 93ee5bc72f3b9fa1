using System.Globalization;
using Raylib_cs;
using Quadfall.Bot;
using Quadfall.Desktop;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Bench.Render;

/// <summary>
/// A long classic game in the window: the bot steers each piece and gravity brings it down, so the
/// frames are what a player's are (mostly a piece falling, and every landing with its clears,
/// effects and pop-ups). Each window frame (input, model frame, drawing into an off-screen target)
/// counts the bytes the frame thread allocates; the average over all frames is the figure, and the
/// frames of landings are shown apart, split into the model's part and the drawing's.
/// With --drop the bot drops each piece once it is in place: many more landings a minute than a
/// player makes, the hardest case for the figure.
/// Usage: --game [--minutes M (simulated, default 20)] [--drop] [--width W --height H]
/// </summary>
public static class GameAllocBench
{
    public static int Run(string[] args)
    {
        double minutes = 20;
        int width = 720, height = 1200;
        bool drop = args.Contains("--drop");
        args = args.Where(a => a != "--drop").ToArray();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--minutes": minutes = double.Parse(v, CultureInfo.InvariantCulture); break;
                case "--width": width = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--height": height = int.Parse(v, CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (DisplayProbe.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem + " — this benchmark draws in a real window");
            return 1;
        }

        var window = new BenchWindow(width, height, seed: 2, "Quadfall allocation bench");
        var (fonts, textures, renderer, input) = (window.fonts, window.textures, window.renderer, window.input);
        var view = ViewLayout.For(width, height);
        Screen.SetSize(view.Width, view.Height);
        SceneCatalog.RegisterAll();
        SceneManager.LoadSceneNow("Main2");
        var gm = GameObject.Find("GameManager").GetComponent<GameManager>();
        var bot = AutoPlayer.Attach(gm, movesPerFrame: 1, hardDrop: drop);
        var target = Raylib.LoadRenderTexture(width, height);

        long modelBytes = 0, drawBytes = 0;
        void Frame()
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Screen.SetSize(view.Width, view.Height);
            input.Feed(view);
            Engine.Frame(1f / 60f);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
            renderer.Draw(view, UIInput.UIHeight);
            Raylib.EndScissorMode();
            Raylib.EndTextureMode();
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            modelBytes = b1 - b0;
            drawBytes = b2 - b1;
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }

        // A simulated minute first: every picture, font size and pop-up seen once.
        for (int i = 0; i < 60 * 60; i++) Frame();
        long frames = (long)(minutes * 60 * 60);
        long all = 0, landingFrames = 0, landingModel = 0, landingDraw = 0, max = 0;
        int pieces = bot.piecesPlaced, games = bot.gamesFinished, lines = gm.lines;
        for (long f = 0; f < frames; f++)
        {
            bool landing = gm.landingRunning || gm.clearingRunning;
            Frame();
            landing |= gm.landingRunning || gm.clearingRunning;
            long b = modelBytes + drawBytes;
            all += b;
            max = Math.Max(max, b);
            if (landing) { landingFrames++; landingModel += modelBytes; landingDraw += drawBytes; }
        }
        Raylib.UnloadRenderTexture(target);
        window.Dispose();
        Raylib.CloseWindow();

        int placed = bot.piecesPlaced - pieces;
        Console.WriteLine($"classic in the window {view.Width}×{view.Height}: {minutes:0} simulated minutes, {frames} frames, {placed} pieces, {bot.gamesFinished - games} games finished, {(drop ? "each piece dropped once in place" : "gravity brings every piece down")}");
        Console.WriteLine($"  every frame: {(double)all / frames:0.0} B allocated per frame on average (max {max} B in one frame)");
        if (landingFrames > 0)
            Console.WriteLine($"  landing frames ({landingFrames}): model {(double)landingModel / landingFrames:0.0} B, drawing {(double)landingDraw / landingFrames:0.0} B per frame; per piece {(double)(landingModel + landingDraw) / Math.Max(1, placed):0} B");
        return 0;
    }
}
