using System.Globalization;

namespace Quadfall.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class HostOptions
{
    public string Scene = "Title";
    public string ScreenshotFile;
    public int Frames = 30;
    public string PrefsFile;
    public bool Dev;
    public readonly List<KeyValuePair<string, string>> Settings = new();
    public int? Seed;
    public int? Width;
    public int? Height;
    public bool Help;

    public const string Usage =
@"Usage: Quadfall.Desktop [options]

  --scene NAME            start in this scene (default: Title)
  --screenshot FILE       render, save the picture of the window to FILE (PNG) and exit
  --frames N              frames to render before the screenshot (default: 30)
  --prefs FILE            use this preference file (also: environment QUADFALL_PREFS)
  --dev                   developer mode: enables the developer shortcut keys
  --set KEY=VALUE         an installation setting (repeatable; overrides settings.ini)
  --seed N                seed the game's random numbers
  --width N, --height N   initial window size in pixels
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
            int Number(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new ArgumentException($"{a} needs a whole number of at least {min}, not \"{v}\"");
                return n;
            }
            switch (a)
            {
                case "--scene": o.Scene = Value(); break;
                case "--screenshot": o.ScreenshotFile = Value(); break;
                case "--frames": o.Frames = Number(1); break;
                case "--prefs": o.PrefsFile = Value(); break;
                case "--dev": o.Dev = true; break;
                case "--seed": o.Seed = Number(int.MinValue); break;
                case "--width": o.Width = Number(100); break;
                case "--height": o.Height = Number(100); break;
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
}
