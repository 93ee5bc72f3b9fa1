using System.Collections;
using System.Globalization;
using System.Numerics;
using Quadfall.Core;
using Quadfall.LevelData;
using Quadfall.Platform;
using Quadfall.Screens;

namespace Quadfall.Modes;

/// <summary>
/// What stage mode and arcade mode add to the shared play field: a board read from a level file,
/// the two hazards (the rising row and the dropped grey cell), the bonus column of the clear, and
/// the message on the board when a level file cannot be read. Any board value above 0 is filled.
/// </summary>
public abstract partial class StageFieldController : PlayFieldController, ILevelReceiver
{
    public int stageNum = 1;
    public bool isFirstStage = true;
    public int upCount;
    public int createCount;
    public int lastLine = -1;
    public UILabel stageTxt;
    /// <summary>The bonus column: picture i stands for the i-th row from the top.</summary>
    public List<UISprite> clearImgArr { get; private set; } = new();
    public GameObject breakEffect;

    /// <summary>The message shown on the board when a level file is missing or cannot be read, and
    /// its button back to the previous screen.</summary>
    public GameObject loadErrorPanel;
    public UILabel loadErrorTxt;

    protected static readonly WaitForSeconds Wait005 = new(0.05f);
    protected static readonly WaitForSeconds Wait01 = new(0.1f);

    /// <summary>The sequences this mode runs of its own (landing passes, clear, round start).</summary>
    protected Sequence _pass;
    protected Sequence _clearSeq;

    protected static Levels loader => Levels.Instance;

    /// <summary>Whether a landing pass, the clear or a round start is under way.</summary>
    public bool passRunning => _pass != null && _pass.IsRunning;
    public bool clearRunning => _clearSeq != null && _clearSeq.IsRunning;

    protected void stopModeSequences()
    {
        if (_pass != null) { StopSequence(_pass); _pass = null; }
        if (_clearSeq != null) { StopSequence(_clearSeq); _clearSeq = null; }
        stopPlaySequences();
    }

    /// <summary>The board and its side parts built and placed at the scene's start.</summary>
    protected void setUpBoard()
    {
        startx = -315;
        if (continuePanel != null) continuePanel.localPosition = ContinuePanelAway;
        nextBlock.setNext();
        makeStage();
        setPos();
    }

    /// <summary>A new run from its first level: the mode's sequences stopped, the hold emptied, the
    /// bonus column hidden, the score and the continue price back at the start.</summary>
    protected void beginRun()
    {
        stopModeSequences();
        emptyHold();
        placeBonusColumn();
        score = 0;
        isFirstStage = true;
        continueTime = 0;
    }

    // ----- level values -----

    /// <summary>A status value the mode cannot do without (the loader has checked it is there).</summary>
    protected static float requiredStatus(string key)
    {
        var status = loader?.status ?? throw new LevelFileException("no status line");
        return status.GetFloat(key);
    }

    /// <summary>A status value, 0 when absent or unreadable.</summary>
    protected static float optionalStatus(string key)
    {
        var status = loader?.status;
        return status != null && status.TryGetFloat(key, out var v) ? v : 0f;
    }

    /// <summary>A whole-number status value: fractions are dropped, huge values held at the int range.</summary>
    protected static int statusInt(float v) => v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;

    /// <summary>The countdown that a "lineUp" or "makeBlock" value gives: value + 1, or 0 for none.</summary>
    protected static int countdownOf(int value) => value > 0 ? (value == int.MaxValue ? value : value + 1) : 0;

    /// <summary>The countdown of a hazard or speed-up read from the level's status value <paramref name="key"/>.</summary>
    protected static int hazardCountdown(string key) => countdownOf(statusInt(optionalStatus(key)));

    // ----- reading a level -----

    /// <summary>"Stage" or "Round": the word before the number in this mode's messages about its levels.</summary>
    protected abstract string levelWord { get; }

    /// <summary>Asks the loader for level <paramref name="n"/> of this mode.</summary>
    protected abstract void readLevel(int n);

    /// <summary>Sets the mode up from the level file the loader has read; a missing value throws.</summary>
    protected abstract void resetFromFile();

    /// <summary>Runs when the level file could not be read, before its message shows.</summary>
    protected virtual void onResetFailed() { }

    public void loadLevel(int n)
    {
        if (stageTxt != null) stageTxt.text = n.ToString();
        requestLevel(() => readLevel(n), levelWord + " " + n);
    }

    /// <summary>Start of every level, called by the loader once the level's file has been read.</summary>
    public override void gameReset()
    {
        _notified = true;
        stopModeSequences();
        try { resetFromFile(); }
        catch (LevelFileException e)
        {
            onResetFailed();
            showLoadError(levelWord + " " + stageNum + " could not be read.\n" + e.Message);
        }
    }

    // ----- the board from the level file -----

    /// <summary>Writes the loader's layout into the board. Stage values are kind × 10 + chains;
    /// arcade values are already the kind. A value of 0 or below empties the cell.</summary>
    protected void applyLayout(bool withChains)
    {
        var cubes = loader?.cubes;
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
            {
                int v = cubes != null && r < cubes.GetLength(0) && c < cubes.GetLength(1) ? cubes[r, c] : 0;
                int kind = withChains ? v / 10 : v;
                // A value of 0 or below is no cell at all: nothing of the previous level stays.
                if (v > 0 && kind > 0) setCell(r, c, kind, withChains ? Math.Min(v % 10, 2) : 0);
                else setCell(r, c, 0);
            }
    }

    // ----- hazards -----

    /// <summary>The rising row: every row moves up one, row 0 fills with grey cells but for a gap;
    /// a falling piece that the stack now reaches is lifted.</summary>
    public void lineUp()
    {
        int gap = Platform.Random.Range(0, w);
        board.rise();
        board.greyRow(gap);
        showBoard();
        liftPiece();
        playSnd("snd_move", 0.5f);
    }

    /// <summary>The dropped grey cell: onto a random column, unless it would stand high or fill a row.</summary>
    public void makeBlock()
    {
        int c = Platform.Random.Range(0, w);
        int t = board.greyDropRow(c);
        if (t < 0) return;
        setCell(t, c, Board.GreyKind);
        playSnd("snd_move", 0.5f);
    }

    /// <summary>The hazards of a landing that cleared no row (stage) or did not end the round (arcade):
    /// the countdowns of the rising row and of the dropped grey cell.</summary>
    public void runHazards()
    {
        if (upCount > 1)
        {
            int was = upCount--;
            if (was == 2)
            {
                upCount = hazardCountdown("lineUp");
                lineUp();
            }
        }
        countDownGreyCell();
    }

    /// <summary>The dropped grey cell's countdown, once per landing that runs the hazards.</summary>
    protected void countDownGreyCell()
    {
        if (createCount <= 1) return;
        int was = createCount--;
        if (was != 2) return;
        createCount = hazardCountdown("makeBlock");
        makeBlock();
    }

    // ----- the bonus column -----

    protected void placeBonusColumn()
    {
        for (int k = 0; k < clearImgArr.Count; k++)
        {
            clearImgArr[k].gameObject.localPosition = new Vector3(0, -GRID.size * k, 0);
            clearImgArr[k].gameObject.SetActive(false);
        }
    }

    protected void setBonus(int i, bool on)
    {
        if (i >= 0 && i < clearImgArr.Count) clearImgArr[i].gameObject.SetActive(on);
    }

    protected void hideBonusColumn()
    {
        for (int k = 0; k < clearImgArr.Count; k++) clearImgArr[k].gameObject.SetActive(false);
    }

    /// <summary>The lowest row whose cells are all empty, −1 when there is none.</summary>
    public int lowestEmptyRow() => board.lowestEmptyRow();

    /// <summary>The clear bonus: one picture and 10 × (i + 1) points per row from the top down to
    /// <see cref="lastLine"/>, one every 0.05 s.</summary>
    protected IEnumerator clearBonus()
    {
        lastLine = lowestEmptyRow();
        int rows = (h - lastLine);
        for (int i = 0; i < rows; i++)
        {
            setBonus(i, true);
            score += 10 * i + 10;
            showScore();
            onBonusStep();
            yield return Wait005;
        }
    }

    protected virtual void onBonusStep() { }

    /// <summary>The opening of a level's clear: play stops, the clear sound, two seconds, then the
    /// clear bonus.</summary>
    protected IEnumerator clearOpening()
    {
        isFirstStage = false;
        stopMusic();
        piecePos = PieceAway;
        gameEnd = true;
        playSnd("snd_levelclear", 0.5f);
        yield return new WaitForSeconds(2f);
        yield return clearBonus();
    }

    // ----- a level that cannot be read -----

    /// <summary>Shows the message on the board; play does not start.</summary>
    protected void showLoadError(string message)
    {
        Debug.Log("level " + stageNum + ": " + message);
        isStart = false;
        gameEnd = true;
        if (moveBlock != null) piecePos = PieceAway;
        if (current != null) current.gameObject.localPosition = GhostAway;
        if (pausePanel != null) pausePanel.localPosition = PausePanelAway;
        if (loadErrorTxt != null) loadErrorTxt.text = boardMessage(message);
        if (loadErrorPanel != null) { loadErrorPanel.SetActive(true); loadErrorPanel.localPosition = Vector3.Zero; }
    }

    /// <summary>The most the message panel holds above its button; the whole text is in the log.</summary>
    public const int MaxBoardMessage = 110;

    /// <summary>The message as the board shows it: cut (with "…") to what fits above the button.</summary>
    public static string boardMessage(string message)
    {
        message ??= "";
        if (message.Length <= MaxBoardMessage) return message;
        int cut = MaxBoardMessage - 1;
        if (char.IsHighSurrogate(message[cut - 1])) cut--;
        return message[..cut].TrimEnd() + "…";
    }

    protected void hideLoadError() => loadErrorPanel?.SetActive(false);

    public bool loadErrorShowing => loadErrorPanel != null && loadErrorPanel.activeSelf;

    /// <summary>The screen the load error's button and the mode's way home lead back to.</summary>
    protected abstract string backScene { get; }

    /// <summary>The load-error panel's button.</summary>
    public void loadErrorBack()
    {
        playSnd("snd_rot", 0.5f);
        stopMusic();
        SceneManager.LoadScene(backScene);
    }

    /// <summary>Asks the loader for a level and says on the board when it did not come.</summary>
    protected void requestLevel(Action load, string what)
    {
        _notified = false;
        _levelName = what;
        hideLoadError();
        try { load(); }
        catch (Exception e)
        {
            Debug.Log(what + ": " + e.Message);
        }
        // A local read answers within the call, with "gameReset" or "levelError"; a download
        // answers on a later frame.
        bool downloading = loader != null && loader.isTest && this is AcadeManager;
        if (!_notified && !downloading) showLoadError(what + " could not be read.");
    }

    protected bool _notified;
    private string _levelName = "";

    /// <summary>The loader could not read the level: say so on the board.</summary>
    public void levelError(string why)
    {
        _notified = true;
        stopModeSequences();
        showLoadError(_levelName + " could not be read:\n" + why);
    }

    /// <summary>Developer key 2: a dropped grey cell.</summary>
    protected override void devKey2()
    {
        if (!isStart) return;
        makeBlock();
    }

    public void speedup() => downTime -= 0.01f;
    public void speeddown() => downTime += 0.01f;
}
