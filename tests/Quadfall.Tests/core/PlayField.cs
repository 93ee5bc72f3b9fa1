using System.Numerics;
using Quadfall.Core;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.core;

/// <summary>
/// The classic screen on a headless host, with a board that tests draw as rows of text: the last
/// string is row 0 (the bottom), "." is empty, "X" a filled cell of kind 1 and a digit a filled
/// cell of that kind.
/// </summary>
public sealed class PlayField
{
    public readonly HeadlessHost host;
    public readonly GameManager gm;

    /// <summary>The on-screen pad and buttons shown from the start (the desktop hides them until the mouse is used).</summary>
    public static void PadShown(MemoryPreferenceStore p) => p.SetInt(Quadfall.State.PrefKeys.touchControls, (int)Quadfall.State.TouchControlsMode.Always);

    public PlayField(int seed = 1, Action<MemoryPreferenceStore> prefs = null, int screenWidth = 720, int screenHeight = 1280)
    {
        // Installation settings are process-wide: a test before this one may have switched the
        // adverts off, and this board plays with the installation's defaults.
        Settings.Clear();
        host = new HeadlessHost(screenWidth, screenHeight, seed);
        prefs?.Invoke(host.Prefs);
        // The scene registry lives for the whole test run: build indices other tests do not use.
        SceneManager.Register("Main2", 901, Main2Scene.Build);
        if (!SceneManager.Has("Title")) SceneManager.Register("Title", 900, () => new GameObject("TitleStandIn"));
        host.LoadScene("Main2");
        host.Step();
        gm = host.Find<GameManager>("GameManager");
        // Gravity waits unless a test lets it run.
        gm.timer = float.MaxValue;
    }

    public void Board(params string[] rowsTopDown) => BoardText.Draw(gm, rowsTopDown.Length - 1, rowsTopDown);

    /// <summary>Draws rows from the top of the board down: the first string is row 18.</summary>
    public void BoardTop(params string[] rowsTopDown)
    {
        var all = new string[gm.h];
        for (int k = 0; k < gm.h; k++) all[k] = k < rowsTopDown.Length ? rowsTopDown[k] : "...........";
        Board(all);
    }

    /// <summary>The board as text, top row first, trimmed to the given number of rows.</summary>
    public string[] Rows(int count)
    {
        var rows = new string[count];
        for (int k = 0; k < count; k++)
        {
            int row = count - 1 - k;
            var chars = new char[gm.w];
            for (int j = 0; j < gm.w; j++)
                chars[j] = gm.grid[row, j] == 0 ? '.' : (char)('0' + gm.blocks[row, j].blockNum);
            rows[k] = new string(chars);
        }
        return rows;
    }

    /// <summary>Makes the falling piece number <paramref name="num"/> in rotation <paramref name="rot"/>
    /// with its origin on cell [row, col].</summary>
    public void Piece(int num, int rot, int row, int col)
    {
        gm.moveBlock.makeMoveBlock(num, rot);
        gm.moveBlock.gameObject.localPosition = CellCentre(row, col);
        gm.showPreview();
    }

    public static Vector3 CellCentre(int row, int col) => new(-315 + 42 * col, 42 * row - 337, 0);

    public (int row, int col) Origin => gm.originCell(gm.moveBlock) ?? (-1, -1);

    public List<(int, int)> Cells() => gm.pieceCells().OrderBy(c => c.row).ThenBy(c => c.col).ToList();

    /// <summary>Clears the bottom <paramref name="rows"/> rows (1 to 4; kind 9) at once with a standing
    /// bar (kind 7) dropped in column 0, and runs the landing to the next spawn.</summary>
    public void ClearRows(int rows)
    {
        var drawing = new string[4];
        for (int k = 0; k < 4; k++) drawing[k] = 3 - k < rows ? ".9999999999" : ".9999.99999";
        Board(drawing);
        Piece(7, 1, 10, 0);
        gm.DOWN_FAST();
        RunUntilSpawn();
    }

    public void RunUntilSpawn(float limit = 5f)
    {
        float t = 0;
        while (gm.landingRunning && t < limit) { host.Step(); t += host.FrameSeconds; }
    }

    /// <summary>Tops the game out: the next piece has no room.</summary>
    public void TopOut()
    {
        BoardTop("...........", "XXXXXXXXXX.");
        gm.makeMoveBlock();
        Assert.True(gm.gameEnd);
    }

    public int Played(string key) => host.SoundsPlayed.Count(s => s.Clip == key);
}
