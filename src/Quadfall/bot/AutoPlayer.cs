using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Bot;

/// <summary>
/// Plays any mode built on <see cref="PlayFieldController"/>: for each new falling piece it searches the
/// best placement on the controller's board and reaches it only through the controller's own
/// operations (<c>ROTATE_PRESS</c>, <c>LEFT</c>, <c>RIGHT</c>, <c>DOWN_FAST</c>), up to
/// <see cref="movesPerFrame"/> of them per frame. Side steps are single steps: the repeat gate is reset
/// with <c>PAD_RELEASE</c> before each step (so it is a first press that acts at once) and at the end of
/// the bot's turn in each frame (so the frame tick never repeats it as a held direction). Remember: <c>LEFT</c> moves towards higher
/// columns. A move that does not do what the plan expects (the board changed, gravity moved the piece)
/// makes it plan again from where the piece stands. Allocates nothing while it plays.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    public PlayFieldController target;

    /// <summary>Controller operations per frame; a large value places a piece within one frame.</summary>
    public int movesPerFrame = 1;

    /// <summary>True: drop the piece once it is in place. False: leave the fall to gravity.</summary>
    public bool hardDrop = true;

    /// <summary>Decline the continue offer at a top-out (through the controller's own decline).</summary>
    public bool declineContinues = true;

    /// <summary>Start a new game when the final result shows.</summary>
    public bool replayAfterGameOver = true;

    /// <summary>Close a full-screen advert as a player would (the back key) once it can be closed. A bot
    /// that plays beside a person (an opponent's board) should leave the screen's adverts to them.</summary>
    public bool closeAdverts = true;

    public readonly PlacementSearch search = new();

    /// <summary>Landings seen (pieces placed), finished games, new plans after a surprise, operations made.</summary>
    public int piecesPlaced;
    public int gamesFinished;
    public int replans;
    public int moves;

    /// <summary>The placement being played, when <see cref="hasPlan"/>.</summary>
    public Placement plan;
    public bool hasPlan;

    private bool _wasPark;
    private int _replansThisPiece;
    private const int MaxReplansPerPiece = 4;

    /// <summary>Adds a player to the controller's object; it acts after the controller in each frame.</summary>
    public static AutoPlayer Attach(PlayFieldController controller, int movesPerFrame = 1, bool hardDrop = true)
    {
        var bot = controller.gameObject.AddComponent<AutoPlayer>();
        bot.target = controller;
        bot.movesPerFrame = movesPerFrame;
        bot.hardDrop = hardDrop;
        return bot;
    }

    /// <summary>Added by hand to a controller's object, the bot plays that controller.</summary>
    public override void Start() => target ??= GetComponent<PlayFieldController>();

    public override void Update()
    {
        var c = target;
        if (c == null || !c.isStart) return;
        play(c);
        // A step leaves its direction in the gate; released here, the frame tick has nothing to
        // repeat, whatever happens before the bot's next move.
        releaseGate(c);
    }

    /// <summary>Returns the repeat gate to idle (<c>PAD_RELEASE</c>) unless it already is.</summary>
    private static void releaseGate(PlayFieldController c)
    {
        if (c.pressNum != 0 || c.padPressTime > 0) c.PAD_RELEASE();
    }

    private void play(PlayFieldController c)
    {
        noteLanding(c);
        // A full-screen panel (the advert after a replay) holds play: wait, or close it as a player
        // would, with the back key's press, as soon as its close button is live.
        var panel = UIModal.Top;
        if (panel != null)
        {
            hasPlan = false;
            if (closeAdverts) panel.Back();
            return;
        }
        if (c.gameEnd)
        {
            hasPlan = false;
            afterTopOut(c);
            return;
        }
        if (c.isPark || c.pause) { hasPlan = false; return; }

        for (int m = 0; m < movesPerFrame; m++)
        {
            if (c.isPark || c.gameEnd || c.pause) { hasPlan = false; return; }
            if (!readPiece(c, out int num, out int rot, out int row, out int col)) return;
            if (!hasPlan || plan.num != num)
            {
                _replansThisPiece = 0;
                if (!makePlan(c, num, rot, row, col)) { drop(c); return; }
            }
            if (rot != plan.rotNum)
            {
                c.ROTATE_PRESS();
                moves++;
                readPiece(c, out _, out int rot2, out _, out int col2);
                if (rot2 == rot && col2 == col) surprise(c, num, rot, row, col);
            }
            else if (col != plan.originCol)
            {
                // LEFT steps towards higher columns, RIGHT towards lower ones. From an idle gate the
                // step is a first press and acts at once.
                releaseGate(c);
                if (col < plan.originCol) c.LEFT(); else c.RIGHT();
                moves++;
                readPiece(c, out _, out _, out _, out int col2);
                if (col2 == col) surprise(c, num, rot, row, col);
            }
            else
            {
                if (hardDrop) drop(c);
                return; // in place: the drop (or gravity) ends this piece
            }
        }
    }

    /// <summary>Counts a landing when one starts.</summary>
    private void noteLanding(PlayFieldController c)
    {
        if (c.isPark && !_wasPark) piecesPlaced++;
        _wasPark = c.isPark;
    }

    private void drop(PlayFieldController c)
    {
        c.DOWN_FAST();
        moves++;
        hasPlan = false;
        noteLanding(c);
    }

    /// <summary>A move did nothing: plan again from here, or drop when the plans keep failing.</summary>
    private void surprise(PlayFieldController c, int num, int rot, int row, int col)
    {
        replans++;
        if (++_replansThisPiece > MaxReplansPerPiece || !makePlan(c, num, rot, row, col))
        {
            drop(c);
        }
    }

    private bool makePlan(PlayFieldController c, int num, int rot, int row, int col)
    {
        search.clockwise = Vars.rotate != 1;
        // The wall markers refuse a side step whose target x is not strictly inside them.
        search.maxCol = c.wall_l != null ? maxColumnLeftOf(c.wall_l.localPosition.X) : col;
        search.minCol = c.wall_r != null ? minColumnRightOf(c.wall_r.localPosition.X) : col;
        hasPlan = search.Find(c.grid, num, rot, row, col, out plan);
        return hasPlan;
    }

    /// <summary>The highest column a side step may reach with the left wall marker at x.</summary>
    public static int maxColumnLeftOf(float x)
    {
        int col = int.MinValue;
        for (int j = 0; j < 64; j++) if (BoardRules.ColumnX(j) < x) col = j;
        return col;
    }

    /// <summary>The lowest column a side step may reach with the right wall marker at x.</summary>
    public static int minColumnRightOf(float x)
    {
        for (int j = -1; j < 64; j++) if (BoardRules.ColumnX(j) > x) return j;
        return int.MaxValue;
    }

    /// <summary>The falling piece's number, rotation and origin cell; false when it is off the board.</summary>
    public static bool readPiece(PlayFieldController c, out int num, out int rot, out int row, out int col)
    {
        var piece = c.moveBlock;
        num = piece.blockNum;
        rot = piece.rotNum;
        var cell = c.originCell(piece);
        (row, col) = cell ?? (-1, -1);
        return cell != null;
    }

    /// <summary>At a top-out: decline the offer, then start the next game from the result.</summary>
    private void afterTopOut(PlayFieldController c)
    {
        if (c.isContinued)
        {
            if (!declineContinues || c.clearingRunning) return;
            c.continueClose();
        }
        if (c.gameEnd && c.pause && !c.isContinued && replayAfterGameOver)
        {
            gamesFinished++;
            c.replayGame();
            _wasPark = c.isPark;
        }
    }
}
