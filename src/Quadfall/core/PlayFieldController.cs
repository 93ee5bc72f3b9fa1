using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Core;

/// <summary>
/// The play field shared by every mode controller: the board and its cells, the four pieces
/// (falling, next, ghost, hold), gravity and motion, the landing with its line clears and points,
/// the pad, buttons and keys, and the pause, continue and result screens.
///
/// The landing written here is the classic one. A mode adds its own rules to it through
/// <see cref="onCellCleared"/> and <see cref="onLandingEnd"/> (and learns that a landing is over
/// through <see cref="onLandingDone"/>); modes whose landing is different override
/// <see cref="parkBlock"/>, and the few operations that the modes do differently are virtual.
///
/// One class in partial files, one concern each, so that a rule is found by its file name:
/// Board, Pieces (spawn, fit, top-out), Motion (gravity, frame tick, moves), Controls (keys,
/// gamepad, pad, buttons), Focus (keys and gamepad on the screen's panels), HoldNextGhost, Landing,
/// Pause, ContinueResult, Services (adverts, sound).
/// </summary>
public abstract partial class PlayFieldController : Behaviour
{
    protected static readonly WaitForSeconds Wait02 = new(0.2f);

    /// <summary>The first-screen set-up, with the services' start-up in the same first run.</summary>
    protected virtual void firstScreenSetup()
    {
        if (Vars.firstScreenSetup()) ads?.Init();
    }

    public override void Awake() => firstScreenSetup();
}
