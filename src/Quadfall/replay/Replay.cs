namespace Quadfall.Replays;

/// <summary>What a replay's game was.</summary>
public enum ReplayMode : byte { Classic = 1, Stage = 2, Arcade = 3, Battle = 4 }

/// <summary>How the recorded game ended.</summary>
public enum ReplayResult : byte { Unfinished = 0, Over = 1, Cleared = 2, Won = 3, Lost = 4, Left = 5 }

public enum ReplayEventKind : byte
{
    /// <summary>A key went down (<see cref="ReplayEvent.a"/> the key code).</summary>
    KeyDown = 1,
    KeyUp = 2,
    /// <summary>The pointer: position in pixels (float bits in a, b), held or not (c).</summary>
    Pointer = 3,
    /// <summary>Wheel notches this frame (float bits in a).</summary>
    Scroll = 4,
    /// <summary>The window's view was resized to a × b pixels.</summary>
    Screen = 5,
    /// <summary>A full-screen advert came up (a = 1) or went away (a = 0): play behind it is held.</summary>
    Advert = 6,
    /// <summary>The advert layer told the game something (an advert closed, a video paid):
    /// <see cref="ReplayCalls"/>[a].</summary>
    Call = 7,
    /// <summary>A battle: what the match heard from the room (the opponent's messages, the opponent
    /// or the server gone), as the operation <see cref="ReplayEvent.text"/> with its argument
    /// (<see cref="ReplayEvent.a"/>: 0 none, 1 the text <see cref="ReplayEvent.arg"/>, 2 false, 3 true).</summary>
    Heard = 8,
}

/// <summary>What the advert layer tells the game's screens, by number in a replay.</summary>
public static class ReplayCalls
{
    public static readonly (string receiver, string operation)[] All =
    {
        ("AcadeManager", "nextStage"),
        ("AcadeManager", "continueGame"),
        ("GameManager", "continueGame"),
        ("LevelManager", "continueGame"),
        ("shop", "adWatchComplete"),
        ("SelectStagePanel", "adWatchComplete"),
        ("shop", "enableAdBtn"),
        ("SelectStagePanel", "enableAdBtn"),
    };

    public static int IndexOf(string receiver, string operation) => Array.IndexOf(All, (receiver, operation));
}

/// <summary>One input of a recorded game, on the frame (counted from the game's start) that read it.</summary>
public struct ReplayEvent
{
    public int frame;
    public ReplayEventKind kind;
    public int a, b, c;
    /// <summary>A battle's room event: the operation and its text argument.</summary>
    public string text, arg;

    public ReplayEvent(int frame, ReplayEventKind kind, int a = 0, int b = 0, int c = 0)
    {
        this.frame = frame;
        this.kind = kind;
        this.a = a;
        this.b = b;
        this.c = c;
    }

    public override string ToString() => text == null ? $"{frame}:{kind}({a},{b},{c})" : $"{frame}:{kind}({text},{a},{arg})";
}

/// <summary>
/// The record of one game: everything needed to play it again exactly (the rules' version, the
/// mode and stage or round, the random seed, the settings that play reads, the screen, and every
/// input with its frame), and what the game came to (score, pieces, frames, a checksum of the board
/// and score after every piece). The file format is in docs/replays.md (<see cref="ReplayFormat"/>).
/// </summary>
public sealed class Replay
{
    /// <summary>The version of the play rules: raised whenever a change to the game would play the same
    /// inputs differently. A replay of another version is refused, never played wrong.</summary>
    public const int CurrentRules = 1;

    public int rules = CurrentRules;
    public ReplayMode mode;
    /// <summary>The stage (stage mode) or the first round (arcade); 0 in classic.</summary>
    public int stage;
    public int seed;
    /// <summary>Recorded with the developer keys working (<c>--dev</c>).</summary>
    public bool dev;
    /// <summary>The length of a model frame in seconds (1/60 in the window).</summary>
    public float tick = 1f / 60f;
    public int screenWidth, screenHeight;
    public long startedUnixMs;

    /// <summary>The preference entries play reads, as they stood at the start (no secrets, no addresses).</summary>
    public readonly List<ReplayPref> prefs = new();
    /// <summary>The game's record in memory at the start (see <see cref="ReplayState"/>).</summary>
    public int[] vars = Array.Empty<int>();
    /// <summary>The play field's control state carried over from the game before (the auto-repeat of
    /// a held direction, the pad): see <see cref="ReplayState.TakeControls"/>.</summary>
    public int[] controls = Array.Empty<int>();
    /// <summary>Keys already held when the game started.</summary>
    public readonly List<int> heldAtStart = new();
    public float pointerX, pointerY;
    public bool pointerHeld, advertAtStart;

    public readonly List<ReplayEvent> events = new();

    // A battle: the opponent's card as the match began, and a hash of the opponent's board at the end.
    public string guest = "";
    public ulong opponentCheck;

    // What the game came to.
    public int frames, score, pieces;
    public ReplayResult result;
    /// <summary>A running hash of the board and the score after every piece (<see cref="ReplayCheck"/>).</summary>
    public ulong check;

    public static string ModeName(ReplayMode m) => m switch
    {
        ReplayMode.Classic => "classic",
        ReplayMode.Stage => "stage",
        ReplayMode.Arcade => "arcade",
        ReplayMode.Battle => "battle",
        _ => "?",
    };

    public static string SceneOf(ReplayMode m) => m switch
    {
        ReplayMode.Classic => "Main2",
        ReplayMode.Stage => "Level2",
        ReplayMode.Arcade => "Arcade2",
        ReplayMode.Battle => "Multi",
        _ => null,
    };

    public double seconds => frames * (double)tick;
}

/// <summary>A preference entry: a number, or a text.</summary>
public readonly record struct ReplayPref(string key, bool isText, int number, string text);
