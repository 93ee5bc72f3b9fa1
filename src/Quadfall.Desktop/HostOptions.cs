using System.Globalization;

namespace Quadfall.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class HostOptions
{
    public string Scene = "Title";
    public string? ScreenshotFile;
    public int Frames = 30;
    /// <summary>--frames was given: run that many frames at a fixed step and report their cost.</summary>
    public bool FramesGiven;
    public string? PrefsFile;
    public bool Dev;
    public readonly List<KeyValuePair<string, string>> Settings = new();
    public int? Seed;
    public int? Width;
    public int? Height;
    /// <summary>Frames per second the window aims at; 0 = as fast as it can (for measuring).</summary>
    public int Fps = 60;
    public bool Help;

    /// <summary>No window side is larger than this on any screen made; the screen's own size is
    /// checked when the window opens (<see cref="CheckWindowFits"/>).</summary>
    public const int MaxWindowSide = 16384;

    public const string Usage =
@"Usage: Quadfall.Desktop [options]

  --scene NAME            start in this scene (default: Title)
  --screenshot FILE       render, save the picture of the window to FILE (PNG) and exit
  --frames N              frames to render before the screenshot (default: 30); without a
                          screenshot, run N frames and exit; either way the cost of a frame
                          (bytes allocated, CPU time) is printed
  --prefs FILE            use this preference file (also: environment QUADFALL_PREFS)
  --dev                   developer mode: enables the developer shortcut keys
  --set KEY=VALUE         an installation setting (repeatable; overrides settings.ini)
  --seed N                seed the game's random numbers
  --width N, --height N   initial window size in pixels (at most the screen's size)
  --fps N                 frames per second (default: 60; 0 = uncapped, for measuring)
  --battle-url URL        the battle server's hub (also: QUADFALL_BATTLE_URL, setting battle.url)
  --help                  show this text
";

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message fit for
    /// the player on anything it does not understand.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int Number(int min, int max = int.MaxValue)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    throw new ArgumentException(max == int.MaxValue
                        ? $"{a} needs a whole number of at least {min}, not \"{v}\""
                        : $"{a} needs a whole number from {min} to {max}, not \"{v}\"");
                return n;
            }
            switch (a)
            {
                case "--scene": o.Scene = Value(); break;
                case "--screenshot": o.ScreenshotFile = Value(); break;
                case "--frames": o.Frames = Number(1); o.FramesGiven = true; break;
                case "--prefs": o.PrefsFile = Value(); break;
                case "--dev": o.Dev = true; break;
                case "--seed": o.Seed = Number(int.MinValue); break;
                case "--width": o.Width = Number(100, MaxWindowSide); break;
                case "--height": o.Height = Number(100, MaxWindowSide); break;
                case "--fps": o.Fps = Number(0, 10000); break;
                // The battle service takes "--battle-url URL" out before this; one left here has no value.
                case "--battle-url": Value(); break;
                case "--help" or "-h" or "-?": o.Help = true; break;
                case "--set":
                {
                    var kv = Value();
                    int eq = kv.IndexOf('=');
                    if (eq <= 0) throw new ArgumentException($"--set needs KEY=VALUE, not \"{kv}\"");
                    o.Settings.Add(new(kv[..eq].Trim(), kv[(eq + 1)..].Trim()));
                    break;
                }
                default: throw new ArgumentException($"unknown option \"{a}\"");
            }
        }
        return o;
    }

    /// <summary>The help text with the names of the scenes.</summary>
    public static string UsageWith(IEnumerable<string> scenes) =>
        Usage + "\nScenes: " + string.Join(", ", scenes) + "\n";

    /// <summary>Null when the scene exists, else the message for the player.</summary>
    public string? CheckScene(IEnumerable<string> scenes)
    {
        var names = scenes.ToList();
        return names.Contains(Scene) ? null : $"no scene named \"{Scene}\"; the scenes are: {string.Join(", ", names)}";
    }

    /// <summary>Null when the asked window size fits the screen (or the screen's size is unknown:
    /// 0), else the message for the player.</summary>
    public string? CheckWindowFits(int screenWidth, int screenHeight)
    {
        if (screenWidth > 0 && Width > screenWidth)
            return $"--width {Width} is wider than the screen ({screenWidth} × {screenHeight}); at most {screenWidth}";
        if (screenHeight > 0 && Height > screenHeight)
            return $"--height {Height} is taller than the screen ({screenWidth} × {screenHeight}); at most {screenHeight}";
        return null;
    }
}
