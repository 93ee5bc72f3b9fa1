using System.Diagnostics.CodeAnalysis;
using Raylib_cs;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Desktop;

/// <summary>
/// The window. Each displayed frame it sizes the view, hands the input to the game, runs the model
/// ticks that the real time since the last frame adds up to (always 1/60 s each, see
/// <see cref="FixedStep"/>), feeds the audio, and draws the scene graph. With a screenshot file it
/// renders a fixed number of frames, one tick each, saves the picture and closes.
/// </summary>
public sealed class DesktopHost
{
    private readonly HostOptions _options;

    public DesktopHost(HostOptions options) => _options = options;

    /// <summary>
    /// The window can be resized, and it keeps running while minimised (raylib would otherwise wait
    /// for window events there, and a battle against another player would stall). A window that is
    /// in the background runs on, so <see cref="Application.runInBackground"/> is set with it.
    /// </summary>
    public const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;

    public delegate bool NoticeSource([NotNullWhen(true)] out string? text);
    /// <summary>What the player must be told (the preference file's troubles), shown one at a time.</summary>
    public NoticeSource? Notices;
    private double _nextNoticeAt;

    public int Run()
    {
        // raylib goes on after a failed window and crashes later; say what is wrong instead.
        var problem = DisplayProbe.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        var (screenW, screenH) = DisplayProbe.ScreenSize();
        if (_options.CheckWindowFits(screenW, screenH) is { } tooLarge)
        {
            Console.Error.WriteLine(tooLarge);
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags);
        Application.runInBackground = true;
        // The window comes back where the player left it; a new install gets the first size; a size
        // given on the command line is for this run only.
        bool sized = _options.Width != null || _options.Height != null;
        var stored = sized ? null : WindowPlacement.Parse(PlayerPrefs.GetString(WindowPlacement.PrefKey));
        var guess = stored ?? WindowPlacement.First(screenW, screenH);
        int w0 = _options.Width ?? (sized ? 720 : guess.Width), h0 = _options.Height ?? (sized ? 1200 : guess.Height);
        Raylib.InitWindow(w0, h0, "Quadfall");
        // A click pressed and let go between two frames still counts (raylib sees only states).
        ClickCatcher.Install();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened (is there a display?)");
            return 1;
        }
        if (!sized) PlaceWindow(stored);
        Raylib.SetWindowMinSize(Math.Min(WindowPlacement.MinWidth, w0), Math.Min(WindowPlacement.MinHeight, h0));
        Raylib.SetExitKey(KeyboardKey.Null); // escape is the game's back key
        Raylib.SetTargetFPS(_options.Fps);

        var rayAudio = RaylibSoundOutput.TryOpen();
        if (rayAudio == null) Debug.Log("no audio device: sound is off");
        // The player's volumes scale every sound on its way to the device.
        SoundOutput.Device = new SoundMixer(rayAudio != null ? rayAudio : new SilentSoundOutput());

        // Released by hand below: they must go before the window closes.
        var fonts = new FontBank();
        var textures = new TextureCache();
        TextMeasure.Measurer = (text, size) => fonts.Measure(text, size);
        var renderer = new SceneRenderer(textures, fonts);
        var input = new InputFeeder();

        var view = ViewLayout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Screen.SetSize(view.Width, view.Height);
        SceneCatalog.RegisterAll();
        if (_options.CheckScene(SceneManager.Names) is { } noScene)
        {
            Console.Error.WriteLine(noScene);
            Raylib.CloseWindow();
            return 2;
        }
        SceneManager.LoadSceneNow(_options.Scene);

        bool screenshot = _options.ScreenshotFile != null;
        bool counted = screenshot || _options.FramesGiven; // a fixed number of frames at a fixed step
        var meter = _options.FramesGiven ? new FrameMeter(_options.Frames) : null;
        var clock = new FixedStep();
        bool hadFocus = false;
        // Runs that were given a size or a number of frames are for pictures and measures: they keep nothing.
        var keeper = sized || counted ? null : new WindowKeeper(stored);
        int frame = 0, exit = 0;
        while (!Raylib.WindowShouldClose() && !Application.quitRequested)
        {
            meter?.BeginFrame();
            // The view is the whole window at every shape; the scenes lay themselves out again
            // when its size changes.
            view = ViewLayout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.SetSize(view.Width, view.Height);
            // A replay being watched plays on its own inputs: the window going to the background does not pause its game.
            if (!screenshot && !Quadfall.Replays.ReplayWatch.Watching) FollowFocus(ref hadFocus);
            keeper?.Follow(Time.realtimeSinceStartup);
            if (!counted) KeepShape();
            input.Feed(view);

            int ticks = counted ? 1 : clock.Advance(Raylib.GetFrameTime());
            for (int t = 0; t < ticks; t++)
            {
                if (Quadfall.Replays.ReplayWatch.Watching) Quadfall.Replays.ReplayWatch.Tick();
                else Engine.Frame(FixedStep.Tick);
                if (t == 0) input.Consumed();
                // Read from the game's input, so a quick tap counts here too.
                if (Quadfall.Replays.ReplayWatch.TakeFullScreenPress()) Raylib.ToggleBorderlessWindowed();
            }
            ShowNotices();
            rayAudio?.Update();
            meter?.ModelDone();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
            renderer.Draw(view, UIInput.UIHeight);
            Raylib.EndScissorMode();
            CoverCapture.Serve(view);
            frame++;
            meter?.DrawDone();
            bool done = counted && frame >= _options.Frames;
            if (done && _options.ScreenshotFile is { } file) exit = SaveScreenshot(file) ? 0 : 1;
            Raylib.EndDrawing();
            meter?.EndFrame();
            if (done) break;
        }
        if (meter != null) Console.Error.WriteLine(meter.Report());
        keeper?.Keep();

        textures.Dispose();
        fonts.Dispose();
        rayAudio?.Dispose();
        SoundOutput.Device = new SilentSoundOutput();
        Raylib.CloseWindow();
        return exit;
    }

    private void ShowNotices()
    {
        if (Notices == null || Time.realtimeSinceStartup < _nextNoticeAt) return;
        if (!Notices(out var text)) return;
        Quadfall.Services.Toast.ShowNotice(text);
        _nextNoticeAt = Time.realtimeSinceStartup + Quadfall.Services.Toast.NoticeSeconds + 0.3;
    }

    /// <summary>A window dragged narrower than 9 : 16 is widened back to it (see
    /// <see cref="WindowPlacement.MinAspect"/>); full screen and maximised windows are the monitor's.</summary>
    private static void KeepShape()
    {
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized() || Raylib.IsWindowFullscreen()
            || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int least = WindowPlacement.MinWidthFor(h);
        if (w < least) Raylib.SetWindowSize(least, h);
    }

    /// <summary>Puts the window where it was kept (back on the monitor when that one is gone), or at
    /// the first size on the monitor it opened on; maximised again when it was.</summary>
    private static void PlaceWindow(WindowPlacement? stored)
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        var at = Raylib.GetMonitorPosition(m);
        int mx = (int)at.X, my = (int)at.Y;
        WindowPlacement p;
        if (stored is { } kept) p = kept.FitTo(mx, my, mw, mh);
        else
        {
            var first = WindowPlacement.First(mw, mh);
            p = first with { X = mx + first.X, Y = my + first.Y };
        }
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
        if (p.Maximised) Raylib.MaximizeWindow();
    }

    /// <summary>The game pauses when the window loses the focus it had or is minimised, and
    /// resumes when it comes back.</summary>
    private static void FollowFocus(ref bool hadFocus)
    {
        FollowFullScreen();
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        if (focused) hadFocus = true;
        bool away = minimised || (hadFocus && !focused);
        Application.SetPaused(away); // nothing happens when the state is unchanged
    }

    private static bool SaveScreenshot(string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // what is batched must reach the screen before it is read
            var image = Raylib.LoadImageFromScreen();
            // The window's alpha channel means nothing; keep the picture opaque.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Console.Error.WriteLine($"screenshot saved to {full}");
            else Console.Error.WriteLine($"screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"screenshot could not be written to {file}: {e.Message}");
            return false;
        }
    }

    private static bool _fullScreenAsked;

    /// <summary>The window takes the whole monitor or goes back as the settings panel's switch
    /// asks; F11 switches the window itself, and the switch (kept in the preference file) follows.</summary>
    private static void FollowFullScreen()
    {
        bool now = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (Screen.fullScreen != _fullScreenAsked)
        {
            _fullScreenAsked = Screen.fullScreen;
            if (now != Screen.fullScreen) Raylib.ToggleBorderlessWindowed();
        }
        else if (now != Screen.fullScreen)
        {
            DesktopOptions.SetFullScreen(now);
            _fullScreenAsked = now;
        }
    }
}
