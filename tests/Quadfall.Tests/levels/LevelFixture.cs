/*
 * Gives level-loading tests a private assets folder and two recording receivers. The constructor
 * points the static Assets.Root at a fresh temporary folder; a test then writes stage or arcade
 * files, loads them through the loader and reads the receivers' call lists. Assets.Root and
 * Settings are shared by the whole process, so a fixture must be disposed, or later tests would go
 * on reading from this folder.
 */
using Quadfall.LevelData;
using Quadfall.Platform;

namespace Quadfall.Tests.levels;

/// <summary>A headless engine with level files of the test's own in a temporary assets folder, and
/// the two mode controllers' objects recording what the loader tells them.</summary>
public sealed class LevelFixture : IDisposable
{
    public const string Status = "{\"startSpeed\":20,\"increaseSpeed\":0,\"upSpeed\":0,\"lineUp\":0,\"makeBlock\":0}";
    public const string Goals = "{\"mission1\":\"2_10\",\"mission2\":\"0_0\"}";

    public sealed class Receiver : Behaviour, ILevelReceiver
    {
        public readonly List<string> calls = new();
        public void gameReset() => calls.Add("gameReset");
        /// <summary>
        /// Only the call's name is kept and the reason is dropped, so tests can check that an error
        /// came and in what order, not its wording.
        /// </summary>
        public void levelError(string why) => calls.Add("levelError");
    }

    public readonly HeadlessHost host;
    public readonly Receiver stage, arcade;
    private readonly string _dir;
    private readonly string _oldRoot;

    public LevelFixture()
    {
        Settings.Clear();
        host = new HeadlessHost();
        _oldRoot = Assets.Root;
        _dir = Path.Combine(Path.GetTempPath(), "quadfall-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_dir, "map", "LEVEL"));
        Directory.CreateDirectory(Path.Combine(_dir, "map", "Arcade"));
        Assets.Root = _dir;
        stage = new GameObject("LevelManager").AddComponent<Receiver>();
        arcade = new GameObject("AcadeManager").AddComponent<Receiver>();
    }

    public Levels loader => Levels.Instance;

    public void WriteStage(int n, string text) => File.WriteAllText(Path.Combine(_dir, "map", "LEVEL", n.ToString()), text);
    public void WriteArcade(int n, string text) => File.WriteAllText(Path.Combine(_dir, "map", "Arcade", n.ToString()), text);

    /// <summary>A file of the status line, the goals line and the given board rows, LF-separated.</summary>
    public static string File_(params string[] rows) => string.Join("\n", new[] { Status, Goals }.Concat(rows)) + "\n";

    /// <summary>
    /// Each value is followed by a comma, the last one too: Row(1, 2) gives "1,2,".
    /// </summary>
    public static string Row(params int[] values) => string.Concat(values.Select(v => v + ",")) ;

    public static string EmptyRow => Row(new int[11]);

    public void ClearCalls()
    {
        stage.calls.Clear();
        arcade.calls.Clear();
    }

    public void Dispose()
    {
        Assets.Root = _oldRoot;
        Settings.Clear();
        // A folder that can't be deleted with an IOException is left behind rather than failing
        // the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
