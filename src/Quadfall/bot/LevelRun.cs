using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Bot;

/// <summary>
/// One stage or one arcade round played headless by the bot from its level file, continues
/// declined, until it is won, lost or the piece budget is spent. The bot knows the stage's goals
/// where they change how to play: a goal of doubles, triples or quadruples makes it build for them.
/// </summary>
public static class LevelRun
{
    public enum Outcome { Won, Lost, OutOfPieces, Unreadable }

    public readonly record struct Result(Outcome outcome, int pieces, int score, double simulatedSeconds);

    /// <summary>Called after every landing with the controller; a check may throw.</summary>
    public delegate void LandingCheck(StageFieldController c);

    /// <summary>The frame length of the runs: long frames, so the waits of a landing take few frames.</summary>
    public const float FrameSeconds = 0.05f;

    public static void RegisterScenes()
    {
        if (!SceneManager.Has("Level2")) SceneManager.Register("Level2", 3, Level2Scene.Build);
        if (!SceneManager.Has("Arcade2")) SceneManager.Register("Arcade2", 4, Arcade2Scene.Build);
        if (!SceneManager.Has("StageSelect")) SceneManager.Register("StageSelect", 2, StageSelectScene.Build);
        if (!SceneManager.Has("Title")) SceneManager.Register("Title", 0, () => new GameObject("Title"));
    }

    private static HeadlessHost newHost(int seed)
    {
        Settings.Set("ads.house", "off");
        var host = new HeadlessHost(720, 1280, seed) { FrameSeconds = FrameSeconds };
        RegisterScenes();
        return host;
    }

    public static Result PlayStage(int stage, int seed, int pieceBudget, LandingCheck check = null)
    {
        var host = newHost(seed);
        Vars.selectLevel = stage;
        host.LoadScene("Level2");
        host.Step();
        var lm = host.Find<LevelManager>("LevelManager");
        if (lm == null || lm.loadErrorShowing) return new Result(Outcome.Unreadable, 0, 0, 0);
        var bot = attach(lm, seed);
        return run(host, lm, bot, pieceBudget, check,
            won: () => lm.gameEnd && !lm.isContinued && lm.clearRunning || Vars.levelArr[stage - 1] > 0,
            goals: () => wantedRows(lm));
    }

    /// <summary>Plays arcade round <paramref name="round"/> (its file, its speed) as the game's first round.</summary>
    public static Result PlayArcadeRound(int round, int seed, int pieceBudget, LandingCheck check = null)
    {
        var host = newHost(seed);
        host.LoadScene("Arcade2");
        host.Step();
        var am = host.Find<AcadeManager>("AcadeManager");
        if (am == null) return new Result(Outcome.Unreadable, 0, 0, 0);
        if (round != 1)
        {
            am.stageNum = round;
            am.loadLevel(round);
        }
        if (am.loadErrorShowing) return new Result(Outcome.Unreadable, 0, 0, 0);
        var bot = attach(am, seed);
        return run(host, am, bot, pieceBudget, check, won: () => am.gameEnd && am.missionCount == 0 && !am.isContinued, goals: () => 0);
    }

    /// <summary>Seeds play in three styles of building for multi-row goals: the stack height up to
    /// which smaller clears are held back is 9, 11 or 13 rows.</summary>
    public static int StyleOf(int seed) => 9 + 2 * (((seed % 3) + 3) % 3);

    private static AutoPlayer attach(StageFieldController c, int seed)
    {
        var bot = AutoPlayer.Attach(c, movesPerFrame: 64, hardDrop: true);
        bot.search.evaluator.wantRowsBelow = StyleOf(seed);
        bot.replayAfterGameOver = false;
        bot.declineContinues = true;
        bot.search.Seed((ulong)seed * 0x9E3779B97F4A7C15UL + 1);
        return bot;
    }

    /// <summary>The well stays where it is until it stands 3 rows above the lowest column.</summary>
    public static int KeepWell(int[,] grid, int well)
    {
        int best = WellColumn(grid);
        return height(grid, well) >= height(grid, best) + 3 ? best : well;
    }

    private static int height(int[,] grid, int c)
    {
        for (int r = grid.GetLength(0) - 1; r >= 0; r--) if (grid[r, c] > 0) return r + 1;
        return 0;
    }

    /// <summary>The column to keep free for a multi-row clear: the lowest one, the one at a wall on a tie.</summary>
    public static int WellColumn(int[,] grid)
    {
        int h = grid.GetLength(0), w = grid.GetLength(1), best = w - 1, bestHeight = int.MaxValue;
        for (int k = 0; k < w; k++)
        {
            int c = k % 2 == 0 ? w - 1 - k / 2 : k / 2; // 10, 0, 9, 1, ... walls first
            int height = 0;
            for (int r = h - 1; r >= 0; r--) if (grid[r, c] > 0) { height = r + 1; break; }
            if (height < bestHeight) { bestHeight = height; best = c; }
        }
        return best;
    }

    /// <summary>The rows a clear must take at once for the stage's open goals: 2, 3 or 4 for a double, triple or quadruple goal, else 0.</summary>
    public static int wantedRows(LevelManager lm)
    {
        var m = lm.mManager;
        if (m == null) return 0;
        int want = 0;
        if (!m.missionClear_1) want = Math.Max(want, multi(m.missionNum_1));
        if (!m.missionClear_2) want = Math.Max(want, multi(m.missionNum_2));
        return want;
    }

    private static int multi(int type) => type is >= 3 and <= 5 ? type - 1 : 0;

    private static Result run(HeadlessHost host, StageFieldController c, AutoPlayer bot, int budget, LandingCheck check,
        Func<bool> won, Func<int> goals)
    {
        int frames = 0;
        bool wasPark = false;
        // A stage that neither ends nor lands pieces (it should not happen) is stopped all the same.
        int frameBudget = budget * 400 + 2000;
        while (frames < frameBudget)
        {
            var ev = bot.search.evaluator;
            ev.wantRows = goals();
            if (ev.wantRows > 0 && !bot.hasPlan) ev.wellColumn = KeepWell(c.grid, ev.wellColumn);
            host.Step();
            frames++;
            bool parked = c.isPark || c.passRunning;
            if (wasPark && !parked) check?.Invoke(c);
            wasPark = parked;
            if (won()) return new Result(Outcome.Won, bot.piecesPlaced, c.score, frames * (double)FrameSeconds);
            if (c.gameEnd && c.pause && !c.isContinued) return new Result(Outcome.Lost, bot.piecesPlaced, c.score, frames * (double)FrameSeconds);
            if (bot.piecesPlaced >= budget && !c.isPark) return new Result(Outcome.OutOfPieces, bot.piecesPlaced, c.score, frames * (double)FrameSeconds);
        }
        return new Result(Outcome.OutOfPieces, bot.piecesPlaced, c.score, frames * (double)FrameSeconds);
    }
}
