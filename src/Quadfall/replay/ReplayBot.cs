using Quadfall.Bot;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Replays;

/// <summary>
/// A player that uses the keys, as a person does: it plans each piece with the placement search and
/// reaches the placement by tapping the player's keys (one press a frame, let go the next), with
/// some soft drops, holds and idle frames thrown in from its own seed. Everything it does goes
/// through the game's input, so a recorder sees all of it (tests and benchmarks of replays).
/// </summary>
public sealed class ReplayBot
{
    public readonly PlacementSearch search = new();
    private readonly System.Random _rng;
    private KeyCode _down = KeyCode.None;
    private int _planFor = -1;
    private Placement _plan;
    private bool _hasPlan;
    private int _pieceSerial;
    private bool _wasPark;
    /// <summary>Chance per frame of a soft drop, a hold, a frame doing nothing.</summary>
    public double holds = 0.01, idle = 0.2;
    private readonly double softDrops = 0.03;

    public ReplayBot(int seed)
    {
        _rng = new System.Random(seed);
        search.randomness = 0.1;
        search.Seed((ulong)(uint)seed * 31UL + 7);
    }

    /// <summary>Sets the keys for the next frame (through <paramref name="key"/>: the host's key call).</summary>
    public void Act(PlayFieldController c, Action<KeyCode, bool> key)
    {
        if (_down != KeyCode.None)
        {
            key(_down, false);
            _down = KeyCode.None;
            return;
        }
        if (c == null || !c.isStart) return;
        if (c.isPark && !_wasPark) _pieceSerial++;
        _wasPark = c.isPark;
        if (UIModal.AnyShown) { Tap(key, KeyCode.Escape); return; }
        if (c.isContinued) { Tap(key, KeyCode.Escape); return; } // declines the offer
        // A round's or a stage's clear: Return goes on to the next (a result with nothing to go on
        // to presses its focused button, after the recording has ended).
        if (c.gameEnd && !c.pause) { if (_rng.NextDouble() < 0.05) Tap(key, KeyCode.Return); return; }
        if (c.gameEnd || c.pause || c.isPark) return;
        if (_rng.NextDouble() < idle) return;
        if (_rng.NextDouble() < holds) { Tap(key, KeyBindings.Get(GameAction.Hold, 0)); _hasPlan = false; return; }
        if (_rng.NextDouble() < softDrops) { Tap(key, KeyBindings.Get(GameAction.SoftDrop, 0)); return; }

        var piece = c.moveBlock;
        var cell = c.originCell(piece);
        if (cell == null) return;
        var (row, col) = cell.Value;
        if (!_hasPlan || _planFor != _pieceSerial * 16 + piece.blockNum)
        {
            _planFor = _pieceSerial * 16 + piece.blockNum;
            search.clockwise = Vars.rotate != 1;
            _hasPlan = search.Find(c.grid, piece.blockNum, piece.rotNum, row, col, out _plan);
            if (!_hasPlan) { Tap(key, KeyBindings.Get(GameAction.HardDrop, 0)); return; }
        }
        if (piece.rotNum != _plan.rotNum) Tap(key, KeyBindings.Get(GameAction.Rotate, 0));
        // The move-right action steps towards higher columns.
        else if (col < _plan.originCol) Tap(key, KeyBindings.Get(GameAction.MoveRight, 0));
        else if (col > _plan.originCol) Tap(key, KeyBindings.Get(GameAction.MoveLeft, 0));
        else { Tap(key, KeyBindings.Get(GameAction.HardDrop, 0)); _hasPlan = false; }
    }

    private void Tap(Action<KeyCode, bool> key, KeyCode k)
    {
        if (k == KeyCode.None) return;
        key(k, true);
        _down = k;
    }
}
