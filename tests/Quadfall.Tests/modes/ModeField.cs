using System.Numerics;
using Quadfall.Core;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.State;
using Quadfall.Tests.core;

namespace Quadfall.Tests.modes;

/// <summary>
/// One of the three single-player screens ("classic", "stage", "arcade") on a headless host, for the
/// rules the modes share: a plain level file with a goal that is never reached, gravity stopped
/// until a test lets it run, boards drawn as in <see cref="StageField"/>.
/// </summary>
public sealed class ModeField : IDisposable
{
    public const string NeverDone = "{\"mission1\":\"2_999\",\"mission2\":\"0_0\"}";

    public readonly string mode;
    public readonly HeadlessHost host;
    private readonly PlayFieldController _classic;

    /// <summary>The screen's controller (a scene opened again has a new one).</summary>
    public PlayFieldController c => _stage != null ? _stage.c : _classic;
    private readonly StageField _stage;

    public ModeField(string mode, Action<MemoryPreferenceStore> prefs = null, bool adverts = false)
    {
        this.mode = mode;
        if (mode == "classic")
        {
            Settings.Clear();
            if (!adverts) Settings.Set("ads.house", "off");
            var p = new PlayField(prefs: adverts ? s => { s.SetInt("betweenGamesAds", 1); prefs?.Invoke(s); } : prefs);
            host = p.host;
            _classic = p.gm;
        }
        else
        {
            _stage = new StageField(prefs: prefs, adverts: adverts);
            for (int n = 1; n <= 3; n++)
            {
                _stage.WriteStage(n, StageField.File_(StageField.PlainStatus, NeverDone));
                _stage.WriteArcade(n, StageField.File_(StageField.PlainStatus, NeverDone));
            }
            host = _stage.host;
            if (mode == "stage") _stage.OpenStage(1); else _stage.OpenArcade();
        }
        c.timer = float.MaxValue;
    }

    public StageField stage => _stage;

    public (int row, int col) Origin => c.originCell(c.moveBlock) ?? (-1, -1);

    public void Piece(int num, int rot, int row, int col)
    {
        c.moveBlock.makeMoveBlock(num, rot);
        c.moveBlock.gameObject.localPosition = new Vector3(-315 + 42 * col, 42 * row - 337, 0);
        c.showPreview();
    }

    /// <summary>Draws rows from the top of the board down (the first string is row 18); "X" is kind 1.</summary>
    public void BoardTop(params string[] rowsTopDown) => BoardText.Draw(c, c.h - 1, rowsTopDown);

    /// <summary>The board as text, top row first.</summary>
    public string[] Rows()
    {
        var rows = new string[c.h];
        for (int k = 0; k < c.h; k++)
        {
            int row = c.h - 1 - k;
            var chars = new char[c.w];
            for (int j = 0; j < c.w; j++) chars[j] = c.grid[row, j] <= 0 ? '.' : (char)('0' + c.blocks[row, j].blockNum);
            rows[k] = new string(chars);
        }
        return rows;
    }

    /// <summary>What the piece and the board look like: any move, turn, drop or hold changes it.</summary>
    public string Snapshot()
        => $"{Origin} {c.moveBlock.blockNum}/{c.moveBlock.rotNum} hold {c.isHold} park {c.isPark} "
           + string.Join("|", Rows());

    /// <summary>Tops the game out: the next piece has no room.</summary>
    public void TopOut()
    {
        BoardTop("...........", "XXXXXXXXXX.");
        c.makeMoveBlock();
        Assert.True(c.gameEnd);
    }

    public void Dispose()
    {
        _stage?.Dispose();
        Settings.Clear();
    }
}
