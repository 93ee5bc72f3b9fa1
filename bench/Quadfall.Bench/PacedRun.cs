using Quadfall.Bot;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Bench;

/// <summary>
/// One stage (or arcade round) played headless by a <see cref="PacedPlayer"/> of one skill through
/// the real stage (or arcade) mode, at the file's own gravity and speed-ups, continues declined,
/// until it is won, lost or the piece budget is spent. The player knows the goals where they change
/// how to build: a goal of doubles, triples or quadruples makes it keep a shaft and hold back
/// smaller clears.
/// </summary>
public static class PacedRun
{
    /// <summary>A frame of 1/30 s: short against the fastest gravity (0.15 s a row) and the fastest hands.</summary>
    public const float FrameSeconds = 1f / 30f;

    private static HeadlessHost newHost(int seed)
    {
        Settings.Set("ads.house", "off");
        var host = new HeadlessHost(720, 1280, seed) { FrameSeconds = FrameSeconds };
        LevelRun.RegisterScenes();
        return host;
    }

    private static ulong botSeed(int seed, Skill skill) => (ulong)seed * 0x9E3779B97F4A7C15UL + (ulong)(skill.name.Length * 7919 + 1);

    public static LevelRun.Result PlayStage(int stage, int seed, Skill skill, int budget, Action<PacedPlayer> attached = null)
    {
        var host = newHost(seed);
        Vars.selectLevel = stage;
        host.LoadScene("Level2");
        host.Step();
        var lm = host.Find<LevelManager>("LevelManager");
        if (lm == null || lm.loadErrorShowing) return new LevelRun.Result(LevelRun.Outcome.Unreadable, 0, 0, 0);
        var p = PacedPlayer.Attach(lm, skill, botSeed(seed, skill));
        p.search.evaluator.wantRowsBelow = LevelRun.StyleOf(seed);
        p.beforePlan = me =>
        {
            var ev = me.search.evaluator;
            ev.wantRows = LevelRun.wantedRows(lm);
            if (ev.wantRows > 0) ev.wellColumn = LevelRun.KeepWell(lm.grid, ev.wellColumn);
        };
        attached?.Invoke(p);
        return run(host, lm, p, budget, () => lm.gameEnd && !lm.isContinued && lm.clearRunning || Vars.levelArr[stage - 1] > 0);
    }

    public static LevelRun.Result PlayArcadeRound(int round, int seed, Skill skill, int budget)
    {
        var host = newHost(seed);
        host.LoadScene("Arcade2");
        host.Step();
        var am = host.Find<AcadeManager>("AcadeManager");
        if (am == null) return new LevelRun.Result(LevelRun.Outcome.Unreadable, 0, 0, 0);
        if (round != 1)
        {
            am.stageNum = round;
            am.loadLevel(round);
        }
        if (am.loadErrorShowing) return new LevelRun.Result(LevelRun.Outcome.Unreadable, 0, 0, 0);
        var p = PacedPlayer.Attach(am, skill, botSeed(seed, skill));
        return run(host, am, p, budget, () => am.gameEnd && am.missionCount == 0 && !am.isContinued);
    }

    private static LevelRun.Result run(HeadlessHost host, StageFieldController c, PacedPlayer p, int budget, Func<bool> won)
    {
        int frames = 0;
        // A piece takes at most a few seconds to come down; a stage that neither ends nor lands
        // pieces (it should not happen) is stopped all the same.
        int frameBudget = budget * 300 + 3000;
        while (frames < frameBudget)
        {
            host.Step();
            frames++;
            double t = frames * (double)FrameSeconds;
            if (won()) return new LevelRun.Result(LevelRun.Outcome.Won, p.piecesPlaced, c.score, t);
            if (c.gameEnd && c.pause && !c.isContinued) return new LevelRun.Result(LevelRun.Outcome.Lost, p.piecesPlaced, c.score, t);
            if (p.piecesPlaced >= budget && !c.isPark) return new LevelRun.Result(LevelRun.Outcome.OutOfPieces, p.piecesPlaced, c.score, t);
        }
        return new LevelRun.Result(LevelRun.Outcome.OutOfPieces, p.piecesPlaced, c.score, frames * (double)FrameSeconds);
    }
}
