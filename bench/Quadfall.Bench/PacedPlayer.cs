using Quadfall.Bot;
using Quadfall.Core;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Bench;

/// <summary>How a person of one skill plays: how long a new piece takes to read, how many key
/// presses a second the hands manage, how often the choice is a slip (a random reachable
/// placement) at a gravity of one row a second (hurried, more often: the share grows as the row
/// time shrinks), and whether the piece is hard-dropped once in place or pushed down with soft drops.</summary>
public sealed record Skill(string name, double reactionSeconds, double inputsPerSecond, double slips, bool hardDrop)
{
    public static readonly Skill Casual = new("casual", 0.70, 4.0, 0.03, false);
    public static readonly Skill Regular = new("regular", 0.45, 7.0, 0.012, true);
    public static readonly Skill Expert = new("expert", 0.25, 12.0, 0.0, true);
    public static readonly Skill[] All = { Casual, Regular, Expert };

    public static Skill Named(string name) => All.FirstOrDefault(s => s.name == name)
        ?? throw new ArgumentException($"no skill level \"{name}\" (casual, regular, expert)");
}

/// <summary>
/// Plays a stage or arcade controller as a person does, through the controller's own operations
/// (<c>ROTATE_PRESS</c>, <c>LEFT</c>, <c>RIGHT</c>, <c>DOWN</c>, <c>DOWN_FAST</c>): nothing happens
/// for the skill's reaction time after a new piece appears, then at most one press per
/// 1 / inputs-per-second, turns first, side steps next, then the drop. Gravity keeps running
/// meanwhile, so at the stage's real speed (and after its speed-ups) a piece may land before it
/// gets where it was meant to go. A press that does nothing (the piece is blocked) makes it choose
/// again from where the piece is.
/// </summary>
public sealed class PacedPlayer : Behaviour
{
    public StageFieldController target;
    public Skill skill = Skill.Regular;
    public readonly PlacementSearch search = new();

    /// <summary>Called when a piece is about to be chosen, to set the evaluator's goal terms.</summary>
    public Action<PacedPlayer> beforePlan;

    /// <summary>Called at every press with the seconds since the piece appeared and the press's
    /// number for this piece (1, 2 …).</summary>
    public Action<double, int> pressed;

    /// <summary>Landings, presses, new choices after a blocked press, and pieces that landed before
    /// they got where they were meant to go (gravity was faster than the hands).</summary>
    public int piecesPlaced, presses, replans, landedEarly;
    public Placement plan;
    public bool hasPlan;

    private bool _waitingForPiece = true, _wasPark, _gaveUp, _inPlace;
    private double _clock;
    private int _pressesThisPiece, _replansThisPiece;

    public static PacedPlayer Attach(StageFieldController c, Skill skill, ulong seed)
    {
        var p = c.gameObject.AddComponent<PacedPlayer>();
        p.target = c;
        p.skill = skill;
        p.search.Seed(seed);
        return p;
    }

    public override void Update()
    {
        var c = target;
        if (c == null || !c.isStart) return;
        play(c);
        if (c.pressNum != 0 || c.padPressTime > 0) c.PAD_RELEASE();
    }

    private void play(StageFieldController c)
    {
        if (c.isPark && !_wasPark)
        {
            piecesPlaced++;
            if (hasPlan && !_inPlace) landedEarly++;
        }
        _wasPark = c.isPark;
        if (UIModal.AnyShown) { _waitingForPiece = true; return; } // adverts are off in these runs
        if (c.gameEnd)
        {
            if (c.isContinued && !c.clearingRunning) c.continueClose();
            _waitingForPiece = true;
            return;
        }
        if (c.isPark || c.pause) { _waitingForPiece = true; return; }
        if (_waitingForPiece)
        {
            // A new piece: it is read for the reaction time before the first press.
            _waitingForPiece = false;
            hasPlan = false;
            _gaveUp = false;
            _inPlace = false;
            _clock = -skill.reactionSeconds;
            _pressesThisPiece = 0;
            _replansThisPiece = 0;
            return;
        }
        _clock += Time.deltaTime;
        if (_clock < 0 || _gaveUp) return;
        if (!hasPlan && !choose(c)) { _gaveUp = true; return; }
        // The presses the hands have had time for since the reaction ended.
        while (_pressesThisPiece < 1 + (int)(_clock * skill.inputsPerSecond))
        {
            if (c.isPark || c.gameEnd || c.pause || !press(c)) return;
        }
    }

    /// <summary>One press towards the plan; false when the piece is done with (dropped, or given up).</summary>
    private bool press(StageFieldController c)
    {
        if (!AutoPlayer.readPiece(c, out int num, out int rot, out _, out int col)) return false;
        if (rot == plan.rotNum && col == plan.originCol) _inPlace = true;
        _pressesThisPiece++;
        presses++;
        pressed?.Invoke(_clock + skill.reactionSeconds, _pressesThisPiece);
        if (rot != plan.rotNum)
        {
            c.ROTATE_PRESS();
            AutoPlayer.readPiece(c, out _, out int rot2, out _, out int col2);
            if (rot2 == rot && col2 == col) return surprise(c);
            return true;
        }
        if (col != plan.originCol)
        {
            if (c.pressNum != 0 || c.padPressTime > 0) c.PAD_RELEASE();
            if (col < plan.originCol) c.LEFT(); else c.RIGHT();
            AutoPlayer.readPiece(c, out _, out _, out _, out int col2);
            if (col2 == col) return surprise(c);
            return true;
        }
        if (skill.hardDrop) { c.DOWN_FAST(); return false; }
        if (c.pressNum != 0 || c.padPressTime > 0) c.PAD_RELEASE();
        c.DOWN();
        return true;
    }

    private bool surprise(StageFieldController c)
    {
        replans++;
        if (++_replansThisPiece > 4 || !choose(c)) { _gaveUp = true; return false; }
        return true;
    }

    private bool choose(StageFieldController c)
    {
        if (!AutoPlayer.readPiece(c, out int num, out int rot, out int row, out int col)) return false;
        beforePlan?.Invoke(this);
        search.randomness = skill.slips / Math.Max(0.05, c.downTime);
        search.clockwise = Vars.rotate != 1;
        search.maxCol = c.wall_l != null ? AutoPlayer.maxColumnLeftOf(c.wall_l.localPosition.X) : col;
        search.minCol = c.wall_r != null ? AutoPlayer.minColumnRightOf(c.wall_r.localPosition.X) : col;
        hasPlan = search.Find(c.grid, num, rot, row, col, out plan);
        return hasPlan;
    }
}
