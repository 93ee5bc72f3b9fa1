using System.Numerics;
using Quadfall.Core;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.modes;

/// <summary>
/// Stage mode or arcade mode on a headless host, reading level files that the test writes into a
/// temporary assets folder (the pictures' sizes come from the real manifest). Boards are drawn as
/// rows of text, the last string being row 0: "." empty, a digit a cell of that kind, "a" to "i" a
/// cell of kind 1 to 9 with one chain, "A" to "I" with two chains.
/// </summary>
public sealed class StageField : IDisposable
{
    public const string PlainStatus = "{\"startSpeed\":0,\"increaseSpeed\":0,\"upSpeed\":0,\"lineUp\":0,\"makeBlock\":0}";

    public readonly HeadlessHost host;
    private readonly string _dir;
    private readonly string _oldRoot;

    public StageField(int seed = 1, Action<MemoryPreferenceStore> prefs = null, bool adverts = false)
    {
        Settings.Clear();
        // Without adverts nothing full-screen comes between the test and the game.
        if (!adverts) Settings.Set("ads.house", "off");
        host = new HeadlessHost(720, 1280, seed);
        // With adverts, the one between games too (the desktop leaves it off unless asked).
        if (adverts) host.Prefs.SetInt("betweenGamesAds", 1);
        prefs?.Invoke(host.Prefs);
        _oldRoot = Assets.Root;
        _dir = Path.Combine(Path.GetTempPath(), "quadfall-stage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_dir, "sprites"));
        Directory.CreateDirectory(Path.Combine(_dir, "map", "LEVEL"));
        Directory.CreateDirectory(Path.Combine(_dir, "map", "Arcade"));
        File.Copy(Path.Combine(_oldRoot, "sprites", "manifest.txt"), Path.Combine(_dir, "sprites", "manifest.txt"));
        Assets.Root = _dir;
        SceneManager.Register("Level2", 903, Level2Scene.Build);
        SceneManager.Register("Arcade2", 904, Arcade2Scene.Build);
        SceneManager.Register("StageSelect", 902, StageSelectScene.Build);
        if (!SceneManager.Has("Title")) SceneManager.Register("Title", 900, () => new GameObject("TitleStandIn"));
    }

    public LevelManager lm => host.Find<LevelManager>("LevelManager");
    public AcadeManager am => host.Find<AcadeManager>("AcadeManager");
    public StageFieldController c => (StageFieldController)lm ?? am;

    /// <summary>A level file: status, goals and the board drawn as text (bottom-aligned).</summary>
    public static string File_(string status, string goals, params string[] rowsTopDown)
    {
        var lines = new List<string> { status, goals };
        var all = new string[19];
        for (int k = 0; k < 19; k++)
        {
            int from = k - (19 - rowsTopDown.Length);
            all[k] = from >= 0 ? rowsTopDown[from] : "...........";
        }
        foreach (var row in all) lines.Add(string.Concat(row.Select(ch => StageValue(ch) + ",")));
        return string.Join("\n", lines) + "\n";
    }

    public static int StageValue(char ch) => ch switch
    {
        '.' => 0,
        >= '1' and <= '9' => (ch - '0') * 10,
        >= 'a' and <= 'i' => (ch - 'a' + 1) * 10 + 1,
        >= 'A' and <= 'I' => (ch - 'A' + 1) * 10 + 2,
        _ => throw new ArgumentException("cell " + ch),
    };

    public void WriteStage(int n, string text) => File.WriteAllText(Path.Combine(_dir, "map", "LEVEL", n.ToString()), text);
    public void WriteArcade(int n, string text) => File.WriteAllText(Path.Combine(_dir, "map", "Arcade", n.ToString()), text);

    /// <summary>Opens stage mode on stage <paramref name="stage"/> and waits out the goal preview.</summary>
    public LevelManager OpenStage(int stage, bool skipPreview = true)
    {
        Vars.selectLevel = stage;
        host.LoadScene("Level2");
        host.Step();
        if (skipPreview) host.Run(3.1f);
        lm.timer = float.MaxValue;
        return lm;
    }

    public AcadeManager OpenArcade()
    {
        host.LoadScene("Arcade2");
        host.Step();
        am.timer = float.MaxValue;
        return am;
    }

    /// <summary>Draws the board (the last string is row 0) over whatever is there.</summary>
    public void Board(params string[] rowsTopDown)
    {
        var g = c;
        for (int i = 0; i < g.h; i++)
            for (int j = 0; j < g.w; j++) g.setCell(i, j, 0);
        for (int k = 0; k < rowsTopDown.Length; k++)
        {
            int row = rowsTopDown.Length - 1 - k;
            for (int j = 0; j < g.w; j++)
            {
                int v = StageValue(rowsTopDown[k][j]);
                if (v == 0) continue;
                g.setCell(row, j, v / 10, v % 10);
            }
        }
    }

    /// <summary>The bottom rows of the board as text in the same letters.</summary>
    public string[] Rows(int count)
    {
        var g = c;
        var rows = new string[count];
        for (int k = 0; k < count; k++)
        {
            int row = count - 1 - k;
            var chars = new char[g.w];
            for (int j = 0; j < g.w; j++)
            {
                var cell = g.blocks[row, j];
                if (g.grid[row, j] <= 0) { chars[j] = '.'; continue; }
                chars[j] = cell.lockNum switch
                {
                    0 => (char)('0' + cell.blockNum),
                    1 => (char)('a' + cell.blockNum - 1),
                    _ => (char)('A' + cell.blockNum - 1),
                };
            }
            rows[k] = new string(chars);
        }
        return rows;
    }

    public void Piece(int num, int rot, int row, int col)
    {
        var g = c;
        g.moveBlock.makeMoveBlock(num, rot);
        g.moveBlock.gameObject.localPosition = new Vector3(-315 + 42 * col, 42 * row - 337, 0);
        g.showPreview();
    }

    /// <summary>Runs frames until the landing passes are over and the next piece is in (or the clear has begun).</summary>
    public void RunLanding(float limit = 10f)
    {
        float t = 0;
        host.Step();
        while ((c.passRunning || c.isPark && !c.gameEnd) && t < limit) { host.Step(); t += host.FrameSeconds; }
        c.timer = float.MaxValue;
    }

    public void Dispose()
    {
        Assets.Root = _oldRoot;
        Settings.Clear();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
