using Quadfall.Bot;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Battle;

/// <summary>
/// The computer at a battle board: the placement bot, paced by a <see cref="BotStrength"/>, playing
/// only through the controller's own operations, silent, and asking for a replay a while after each
/// result. It acts after its controller in each frame.
/// </summary>
public sealed class BattleBot : Behaviour
{
    public BattleManager target;
    public AutoPlayer player;
    public BotStrength strength = BotStrength.Normal;
    /// <summary>Seconds after a result before the computer asks for a replay; below 0 never.</summary>
    public float replayDelay = 1.5f;

    private int _lastPiece = -1;
    private double _thinkUntil;
    private int _frame;
    private double _resultSince = -1;

    public static BattleBot Attach(BattleManager controller, BotStrength strength, ulong seed = 0)
    {
        var bot = controller.gameObject.AddComponent<BattleBot>();
        bot.target = controller;
        bot.strength = strength;
        var p = controller.gameObject.AddComponent<AutoPlayer>();
        // Driven by this behaviour, never by the frame loop itself.
        p.enabled = false;
        p.target = controller;
        p.movesPerFrame = strength.movesPerFrame;
        p.hardDrop = true;
        p.replayAfterGameOver = false;
        p.search.randomness = strength.randomness;
        if (seed != 0) p.search.Seed(seed);
        bot.player = p;
        return bot;
    }

    public override void Update()
    {
        var c = target;
        if (c == null || player == null || !c.isStart) { _resultSince = -1; return; }
        if (c.gameEnd)
        {
            if (_resultSince < 0) _resultSince = Time.timeAsDouble;
            if (replayDelay >= 0 && c.pause && !c.replayUsed && !c.peerGone
                && Time.timeAsDouble - _resultSince >= replayDelay)
                c.replayClick();
            return;
        }
        _resultSince = -1;
        if (c.isPark || c.pause) return;
        // A new piece: think first.
        if (_lastPiece != c.landings)
        {
            _lastPiece = c.landings;
            _thinkUntil = Time.timeAsDouble + strength.thinkSeconds;
        }
        if (Time.timeAsDouble < _thinkUntil) return;
        if (++_frame % Math.Max(1, strength.framesPerMove) != 0) return;
        // The computer's moves make no sound at the player's screen.
        var sounds = Vars.soundSource;
        Vars.soundSource = null;
        try { player.Update(); }
        finally { Vars.soundSource = sounds; }
    }
}
